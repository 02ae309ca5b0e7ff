/*
 * Builds the interface's draw list from small canvases and checks the commands in it: corners,
 * colours, texture coordinates, clipping, text and order. Positions are window pixels with y
 * counted from the top, and commands come in painting order, so a later one covers an earlier one.
 * Most tests need no frame, because the list is built straight from the scene as it stands. The
 * last test builds the same scene with and without a reused buffer and requires equal results.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.UI;

public class DrawListTests : UITest
{
    private static List<UIDrawCommand> Draw() => UIDrawList.Build(SceneManager.ActiveScene);

    /// <summary>
    /// The smallest upright rectangle around the corners, so a shape can be checked without relying
    /// on the order of its triangles. It needs at least one corner, since Min and Max throw on an
    /// empty sequence.
    /// </summary>
    private static Rect Bounds(UIDrawCommand c)
    {
        float x0 = c.positions.Min(p => p.X), x1 = c.positions.Max(p => p.X);
        float y0 = c.positions.Min(p => p.Y), y1 = c.positions.Max(p => p.Y);
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// The full panel covers 590 to 690 across and 310 to 410 down. Origin 0 fills from the left or
    /// the bottom, origin 1 from the right or the top: a quarter from the right starts at 690 − 25
    /// = 665, and the lower half starts at y = 360.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 590, 310, 25, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 665, 310, 25, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 590, 360, 100, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 590, 310, 100, 50)]
    public void AFilledImageDrawsOnlyItsFilledPart(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var canvas = UIBuild.Canvas("C");
        var img = UIBuild.Panel("Bar", canvas.transform, Vector4.One, new Vector2(100, 100));
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;

        var quad = Draw().Single();

        Assert.Equal(new Rect(x, y, w, h), Bounds(quad));
    }

    /// <summary>
    /// An empty fill draws nothing and a full one is a plain quad of two triangles; only a part
    /// fill is cut into the many thin triangles of a pie.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 24)]
    [InlineData(1f, 2)]
    public void ARadialFillSweepsAPieOfItsAmount(float amount, int triangles)
    {
        var canvas = UIBuild.Canvas("C");
        var img = UIBuild.Panel("Pie", canvas.transform, Vector4.One, new Vector2(100, 100));
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillAmount = amount;

        var drawn = Draw();

        Assert.Equal(triangles, drawn.Sum(c => c.positions.Length / 3));
    }

    /// <summary>
    /// Nested groups multiply: the alpha is 0.8 × 1 × 0.5 × 0.5 = 0.2. The groups leave the other
    /// channels alone, so red is 1 × 0.5 from the tint only.
    /// </summary>
    [Fact]
    public void TheDrawnColourIsTheColourTimesTheStateTintTimesTheGroupsAlpha()
    {
        var canvas = UIBuild.Canvas("C");
        var outer = UIBuild.Element("Outer", canvas.transform);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var img = UIBuild.Panel("Img", outer.transform, new Vector4(1, 0.5f, 0.25f, 0.8f));
        img.tint = new Vector4(0.5f, 1, 1, 1);
        img.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;

        var quad = Draw().Single();

        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0.2f), quad.color);
    }

    [Fact]
    public void AnImageGivesItsTextureAndTheTexturesOwnRowOrder()
    {
        var canvas = UIBuild.Canvas("C");
        var img = UIBuild.Panel("Img", canvas.transform, Vector4.One, new Vector2(100, 100));
        img.sprite = "UIDial";
        // This rectangle counts v from the bottom of the picture, the drawn coordinates from its
        // top, so 0.5 to 1 here comes out as 0.5 to 0.
        img.spriteRect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);

        var quad = Draw().Single();

        Assert.Equal("UIDial", quad.texture);
        // The upper-right quarter of the picture: rows from the top, so v runs 0 … 0.5.
        Assert.Equal(0.5f, quad.uvs.Min(u => u.X), 4);
        Assert.Equal(1f, quad.uvs.Max(u => u.X), 4);
        Assert.Equal(0f, quad.uvs.Min(u => u.Y), 4);
        Assert.Equal(0.5f, quad.uvs.Max(u => u.Y), 4);
    }

    [Fact]
    public void WhatIsInsideAScrollViewIsClippedToItsViewport()
    {
        var canvas = UIBuild.Canvas("C");
        var view = UIBuild.ScrollView("Scroll", canvas.transform, new Vector2(200, 100), Vector4.One);
        // Three times as tall as the viewport, so it really does stick out of it.
        UIBuild.Panel("Item", view.content!.transform, Vector4.One, new Vector2(150, 300));

        var drawn = Draw();

        // The view's own background comes first and is not clipped. The item after it carries the
        // 200 × 100 viewport centred in the window: 640 − 100 = 540 and 360 − 50 = 310.
        Assert.Null(drawn[0].clip);
        Assert.Equal(new Rect(540, 310, 200, 100), drawn[1].clip);
    }

    [Fact]
    public void TextKeepsTheGamesChineseLabelsAndItsStyle()
    {
        var canvas = UIBuild.Canvas("C");
        var label = UIBuild.Label("Unlocked", canvas.transform, "方块已解锁", 30, Vector4.One, TextAnchor.MiddleCenter, new Vector2(400, 60));
        label.fontStyle = FontStyle.Bold;

        var text = Draw().Single();

        Assert.Equal(UIDrawKind.Text, text.kind);
        Assert.Equal("方块已解锁", text.text);
        Assert.Equal(FontStyle.Bold, text.fontStyle);
        Assert.Equal(30, text.fontSize);
        // Five wide characters of 30 centred in the window; the line box (1.2 × size) centred too.
        Assert.Equal(new Vector2(640 - 75, 360 - 18), text.origin);
    }

    [Fact]
    public void TextGrowsWithTheCanvasScale()
    {
        var canvas = UIBuild.Canvas("C");
        UIBuild.Label("L", canvas.transform, "PLAY", 40, Vector4.One);
        // Both sides grow by 1.5 over 1280 × 720, so size 40 is drawn at 60. No frame runs in
        // between: the list must pick up the new screen size by itself.
        Screen.SetSize(1920, 1080);

        var text = UIDrawList.Build(SceneManager.ActiveScene).Single();

        Assert.Equal(60, text.fontSize, 3);
    }

    [Fact]
    public void AWorldCanvasIsDrawnWhereTheViewSeesItAndNotBehindIt()
    {
        // The viewer stands at the origin and looks along +z, so a positive z is in front and a
        // negative one behind.
        ScreenProjection.SetView(Vector3.Zero, Quaternion.Identity, 90);
        // 100 units at a scale of 0.01 make the canvas 1 world unit wide.
        var meter = UIBuild.WorldCanvas("Meter", new Vector2(100, 20), 0.01f);
        meter.transform.position = new Vector3(0, 0, 2);
        var fill = UIBuild.Panel("Fill", meter.transform, Vector4.One);
        fill.rectTransform.Stretch();

        var near = Bounds(Draw().Single());
        // Twice the distance shows twice the height of world, 8 units in 720 pixels, so the meter
        // shrinks from 180 to 90 pixels.
        meter.transform.position = new Vector3(0, 0, 4);
        var far = Bounds(Draw().Single());
        meter.transform.position = new Vector3(0, 0, -2);
        var behind = Draw();

        // 1 world unit wide at distance 2 with a 90° view: a quarter of the window height per unit.
        Assert.Equal(180, near.width, 1);
        Assert.Equal(640, near.center.X, 1);
        Assert.Equal(360, near.center.Y, 1);
        Assert.Equal(near.width / 2, far.width, 1);
        Assert.Empty(behind);
    }

    [Fact]
    public void TheLoadingOverlayShowsItsCaptionOverEverythingElse()
    {
        var parts = GameApp.StartInGame();
        Frame();

        var drawn = UIDrawList.Build(parts.Scene);
        var captions = drawn.Where(c => c.kind == UIDrawKind.Text).Select(c => c.text).ToList();

        Assert.Contains("BUILDING WORLD", captions);
        // The first shape that fills the whole window is taken as the overlay's backdrop.
        var cover = drawn.First(c => c.kind == UIDrawKind.Triangles && Bounds(c) == new Rect(0, 0, 1280, 720));
        int coverAt = drawn.IndexOf(cover);
        var compass = drawn.FindIndex(c => Equals(c.texture, UIArt.Dial));
        // FindIndex gives −1 when the dial is not drawn at all, which would pass the order check
        // alone; hence the first condition.
        Assert.True(compass >= 0 && compass < coverAt);
    }
    /// <summary>
    /// Turns a command into text so that two separate objects compare by content. The arrays are
    /// joined element by element, since printing an array directly would show only its type.
    /// </summary>
    private static string Describe(UIDrawCommand c) => string.Join(" ",
        c.kind, string.Join(",", c.positions), string.Join(",", c.uvs), c.color, c.texture, c.text, c.fontSize, c.fontStyle, c.origin, c.rotation, c.clip);

    [Fact]
    public void AReusedBufferDrawsWhatAFreshListDrawsAsTheInterfaceChanges()
    {
        var canvas = UIBuild.Canvas("C");
        var pie = UIBuild.Panel("Pie", canvas.transform, Vector4.One, new Vector2(100, 100));
        pie.type = ImageType.Filled;
        pie.fillMethod = FillMethod.Radial360;
        pie.fillAmount = 0.5f;
        var label = UIBuild.Label("L", canvas.transform, "first", 20, Vector4.One);
        var buffer = new UIDrawBuffer();
        // Each step changes how much the buffer has to hold or what kind of command comes first,
        // so corners, text or commands left from the round before would show up as a difference.
        // The pie alone goes from 24 triangles to 2 in the second step.
        var steps = new Action[]
        {
            () => { },
            () => pie.fillAmount = 1f, // fewer corners in the same command
            () => pie.gameObject.SetActive(false), // the label's text lands in the pie's command
            () => { pie.gameObject.SetActive(true); label.text = "second"; },
            () => label.gameObject.SetActive(false),
        };
        // Null in the first round, when there is no earlier command to compare with. From then on
        // the buffer's first command must stay the same object, even where it changes from the
        // pie's triangles to the label's text.
        UIDrawCommand? firstBefore = null;
        foreach (var step in steps)
        {
            step();
            // Built without the buffer, this is the reference the reused commands must match.
            var fresh = UIDrawList.Build(SceneManager.ActiveScene).Select(Describe).ToList();
            var reused = UIDrawList.Build(SceneManager.ActiveScene, buffer);
            Assert.Equal(fresh, reused.Select(Describe).ToList());
            // The same objects are drawn again: an unchanged interface makes no new commands.
            Assert.True(firstBefore == null || ReferenceEquals(firstBefore, reused[0]));
            firstBefore = reused[0];
        }
    }
}
