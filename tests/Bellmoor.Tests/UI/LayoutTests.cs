/*
 * Checks interface geometry: canvas scaling, anchors and offsets, layout groups, scroll content
 * size and text breaking. The tests build a small tree with UIBuild and compare screen rectangles,
 * laid out with y growing upwards, with values worked out by hand. Rectangles that depend only on
 * anchors can be read at once, whereas groups and fitters need LayoutPass.Run on the canvas first.
 * Label tests ask Layout directly, and it keeps its result until something it depends on changes.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.UI;

public class LayoutTests : UITest
{
    /// <summary>
    /// The reference size is 1280 by 720. Match blends the width and height ratios by their
    /// logarithms: at 2560 by 720 the ratios are 2 and 1, so 0.5 gives the square root of 2, 0
    /// takes the width's 2 and 1 takes the height's 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    public void AScalingCanvasFollowsTheWindowByItsReferenceSize(int w, int h, float match, float scale)
    {
        var canvas = UIBuild.Canvas("C", match: match);
        Screen.SetSize(w, h);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Rect r = canvas.rectTransform.screenRect;
        // Whatever the scale, the canvas must cover the window exactly; rounding only removes
        // floating point error from the multiplication.
        Assert.Equal(new Rect(0, 0, w, h), new Rect(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height)));
    }

    /// <summary>
    /// Pinned to the upper right corner with a margin of 10, the box starts at 1280 - 10 - 200 =
    /// 1070 and 720 - 10 - 100 = 610. At 1920 by 1080 the scale is 1.5, so margin and size grow
    /// too: 1920 - 15 - 300 = 1605.
    /// </summary>
    [Fact]
    public void AnElementKeepsItsPlaceAndSizeInCanvasUnitsAsTheWindowGrows()
    {
        var canvas = UIBuild.Canvas("C");
        var rt = UIBuild.Element("Box", canvas.transform, new Vector2(200, 100));
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(1, 1);
        rt.anchoredPosition = new Vector2(-10, -10);

        Assert.Equal(new Rect(1070, 610, 200, 100), rt.screenRect);
        Screen.SetSize(1920, 1080);
        Assert.Equal(new Rect(1605, 915, 300, 150), rt.screenRect);
    }

    /// <summary>
    /// offsetMin moves the lower left corner and offsetMax the upper right, so insets on the far
    /// sides are negative. The size left is 1280 - 20 - 40 = 1220 by 720 - 30 - 50 = 640.
    /// </summary>
    [Fact]
    public void StretchedAnchorsWithOffsetsInsetTheParent()
    {
        var canvas = UIBuild.Canvas("C");
        var rt = UIBuild.Stretched("Inset", canvas.transform);
        rt.offsetMin = new Vector2(20, 30);
        rt.offsetMax = new Vector2(-40, -50);

        Assert.Equal(new Rect(20, 30, 1220, 640), rt.screenRect);
    }

    /// <summary>
    /// Scaling makes the bar 400 by 40 and the quarter turn stands it upright, so it reaches 200 up
    /// and down but only 20 sideways. A test against the unturned rectangle would give the opposite
    /// answers.
    /// </summary>
    [Fact]
    public void AScaledAndTurnedElementIsHitWhereItIsDrawn()
    {
        var canvas = UIBuild.Canvas("C");
        var rt = UIBuild.Element("Bar", canvas.transform, new Vector2(200, 20));
        rt.rotationZ = 90;
        rt.transform.localScale = new Vector3(2, 2, 1);

        Assert.True(rt.ContainsScreenPoint(new Vector2(640, 360 + 190)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(640 + 190, 360)));
    }

    [Fact]
    public void AVerticalLayoutStacksChildrenFromTheTopWithPaddingAndSpacing()
    {
        var canvas = UIBuild.Canvas("C");
        var column = UIBuild.Element("Column", canvas.transform, new Vector2(300, 400));
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(10, 10, 20, 0);
        v.spacing = 5;
        v.childForceExpandHeight = false;
        // Makes the group set the width: the children ask for 50 but get 300 less 10 of padding on
        // both sides, 280.
        v.childControlWidth = true;
        var a = UIBuild.Element("A", column.transform, new Vector2(50, 40));
        var b = UIBuild.Element("B", column.transform, new Vector2(50, 60));
        // An inactive child must take neither height nor spacing, so C follows B directly.
        var hidden = UIBuild.Element("Hidden", column.transform, new Vector2(50, 60));
        hidden.gameObject.SetActive(false);
        var c = UIBuild.Element("C", column.transform, new Vector2(50, 30));

        LayoutPass.Run(canvas);

        // Upper edge of the centred column. The children hang below it at 20, 20 + 40 + 5 = 65 and
        // 65 + 60 + 5 = 130.
        float top = 360 + 200;
        Assert.Equal(new Rect(500, top - 20 - 40, 280, 40), a.screenRect);
        Assert.Equal(new Rect(500, top - 65 - 60, 280, 60), b.screenRect);
        Assert.Equal(new Rect(500, top - 130 - 30, 280, 30), c.screenRect);
        // Axis 1 is the vertical one. The sum has two gaps for three visible children, and the
        // bottom padding is 0.
        Assert.Equal(20 + 40 + 5 + 60 + 5 + 30, v.Preferred(1), 3);
    }

    /// <summary>
    /// The preferred widths 100 and 50 leave 250 of the 400 spare. Only Grow has a flexible width,
    /// so it takes the lot and becomes 300. Forced expansion is off, as it would give the fixed
    /// child a share as well.
    /// </summary>
    [Fact]
    public void AHorizontalLayoutSharesSpareRoomByFlexibleWidth()
    {
        var canvas = UIBuild.Canvas("C");
        var row = UIBuild.Element("Row", canvas.transform, new Vector2(400, 50));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.childControlWidth = true;
        h.childForceExpandWidth = false;
        var fixedOne = UIBuild.Element("Fixed", row.transform, new Vector2(100, 50));
        fixedOne.gameObject.AddComponent<LayoutElement>().preferredWidth = 100;
        var grow = UIBuild.Element("Grow", row.transform, new Vector2(10, 50));
        var le = grow.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = 50;
        le.flexibleWidth = 1;

        LayoutPass.Run(canvas);

        Assert.Equal(100, fixedOne.rect.width, 3);
        Assert.Equal(300, grow.rect.width, 3);
        Assert.Equal(fixedOne.screenRect.xMax, grow.screenRect.xMin, 3);
    }

    /// <summary>
    /// Three cells of 100 with two gaps of 10 need 320 and fit in 330; four would need 430. A fixed
    /// count ignores the width: one row puts five cells side by side. An area narrower than a cell
    /// still gets one column.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 330, 3, 2)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 330, 2, 3)]
    [InlineData(GridConstraint.FixedRowCount, 1, 330, 5, 1)]
    [InlineData(GridConstraint.Flexible, 0, 50, 1, 5)]
    public void AGridFillsRowsOfEqualCells(GridConstraint constraint, int count, float width, int cols, int rows)
    {
        var canvas = UIBuild.Canvas("C");
        var area = UIBuild.Element("Grid", canvas.transform, new Vector2(width, 500));
        var grid = area.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 80);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = constraint;
        grid.constraintCount = count;
        var cells = Enumerable.Range(0, 5).Select(i => UIBuild.Element($"Cell{i}", area.transform)).ToList();

        LayoutPass.Run(canvas);

        Assert.Equal((cols, rows), grid.Grid(5, width, 500));
        Rect first = cells[0].screenRect;
        Assert.Equal(new Vector2(100, 80), first.size);
        Assert.Equal(area.screenRect.xMin, first.xMin, 3);
        Assert.Equal(area.screenRect.yMax, first.yMax, 3);
        if (cols > 1)
        {
            Assert.Equal(first.xMin + 110, cells[1].screenRect.xMin, 3);
        }
        // 4 - 4 % cols is the first cell of the last row: index 3 for three columns, 4 for two, 0
        // for five. Rows are 80 + 10 = 90 apart.
        Assert.Equal(first.yMax - 90 * (rows - 1), cells[4 - (4 % cols)].screenRect.yMax, 3);
    }

    /// <summary>
    /// Two columns fit in the 220 wide view, so nine items need five rows, 540 high in total. The
    /// fitter must give the content that height, or the view would have too little to scroll.
    /// </summary>
    [Fact]
    public void AContentSizeFitterGrowsAScrollViewsContentWithItsGrid()
    {
        var canvas = UIBuild.Canvas("C");
        var view = UIBuild.ScrollView("Scroll", canvas.transform, new Vector2(220, 200), Vector4.One);
        var grid = view.content!.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        view.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 9; i++)
        {
            UIBuild.Element($"Item{i}", view.content.transform);
        }

        LayoutPass.Run(canvas);

        Assert.Equal(5 * 100 + 4 * 10, view.content.rect.height, 3);
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);
        // Position 1 is the top and 0 the bottom, where the lower edges of content and viewport
        // meet.
        view.verticalNormalizedPosition = 0;
        Assert.Equal(view.viewport!.screenRect.yMin, view.content.screenRect.yMin, 2);
    }

    /// <summary>
    /// The space at a break is dropped. A word too long for the line is cut where it stops fitting,
    /// here after six letters. Wide characters may be parted without a space, two fitting in 35,
    /// and a line feed breaks however wide the line is.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 100, new[] { "one two", "three four" })]
    [InlineData("supercalifragilistic", 50, new[] { "superc", "alifra", "gilist", "ic" })]
    [InlineData("方块已解锁", 35, new[] { "方块", "已解", "锁" })]
    [InlineData("a\nb", 1000, new[] { "a", "b" })]
    public void TextBreaksAtSpacesAndBetweenWideCharacters(string text, float width, string[] lines)
        => Assert.Equal(lines, TextLayout.Break(text, 16, width));

    [Fact]
    public void BestFitShrinksTheTextUntilItFits()
    {
        var canvas = UIBuild.Canvas("C");
        var label = UIBuild.Label("L", canvas.transform, "a fairly long caption", 40, Vector4.One, TextAnchor.MiddleCenter, new Vector2(200, 30));
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = 40;
        label.resizeTextMinSize = 8;
        // Without wrapping the caption has to fit on one line, so its width decides the size.
        label.wrap = false;

        var layout = label.Layout();

        Assert.True(layout.FontSize < 40);
        Assert.True(TextMetrics.Current.MeasureWidth(label.text, layout.FontSize) <= 200.01f);
        // One size larger must overflow, so the chosen size is the largest that fits and not just
        // some size that does.
        Assert.True(TextMetrics.Current.MeasureWidth(label.text, layout.FontSize + 1) > 200f);
    }

    /// <summary>
    /// Layout may hand back its stored result only while nothing relevant has changed. The text,
    /// the box size, the font size and the wrap setting are changed in turn, with a fresh call
    /// after them to show that no outdated result is returned.
    /// </summary>
    [Fact]
    public void TheKeptLayoutFollowsEveryChangeOfTheLabel()
    {
        var canvas = UIBuild.Canvas("C");
        var label = UIBuild.Label("L", canvas.transform, "one two three four", 16, Vector4.One, TextAnchor.UpperLeft, new Vector2(100, 200));
        var first = label.Layout();
        Assert.Same(first, label.Layout()); // nothing changed: laid out once
        Assert.Equal(2, first.Lines.Count);

        label.text = "one";
        Assert.Single(label.Layout().Lines);

        label.text = "one two three four";
        label.rectTransform.sizeDelta = new Vector2(1000, 200);
        Assert.Single(label.Layout().Lines);

        label.fontSize = 60;
        Assert.Equal(60, label.Layout().FontSize);

        // With wrapping off, four words stay on one line even in a box 10 wide, so both changes
        // must reach the stored layout.
        label.wrap = false;
        label.rectTransform.sizeDelta = new Vector2(10, 200);
        Assert.Single(label.Layout().Lines);
    }
}
