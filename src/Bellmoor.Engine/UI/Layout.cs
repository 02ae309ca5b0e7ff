/*
 * Sizes and positions interface elements by walking an object tree from the top down. At each
 * active object LayoutPass first applies the ContentSizeFitter, then lets an enabled LayoutGroup
 * arrange its children, and only then descends, because both steps read rectangles that the step
 * before may have changed. Groups measure children through LayoutUtility, which can call back into
 * a nested group's Preferred, so sizes are gathered upwards by recursion while positions are
 * handed downwards. Results are written straight into each child's RectTransform, and no
 * measurement is kept between passes.
 */
using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>Sizes an element asks of the layout group it is in; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Honoured only while this component is enabled; a disabled element takes part in the layout
    /// like a plain child.
    /// </summary>
    public bool ignoreLayout;
    /// <summary>
    /// Minimums act as a floor under the preferred size in LayoutUtility.GetPreferred; a minimum
    /// alone is enough to make the element answer for that axis.
    /// </summary>
    public float minWidth = -1;
    public float minHeight = -1;
    public float preferredWidth = -1;
    public float preferredHeight = -1;
    /// <summary>
    /// Weight for sharing out a stack's spare main-axis space, not a size: weights 1 and 3 split 80
    /// spare units into 20 and 60.
    /// </summary>
    public float flexibleWidth = -1;
    public float flexibleHeight = -1;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Resizes its element to the preferred size of what it holds (a layout group's children, or its text).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;
}

/// <summary>
/// Base of the layout groups: places the active children that do not ignore layout inside the
/// element's rectangle less <see cref="padding"/>. Children are anchored at the group's upper-left
/// corner and given their size and position each layout pass.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Reading this adds a RectTransform when the object has none, so callers need no null check.
    /// </summary>
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The children taking part in the layout, in sibling order.</summary>
    public List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var t in transform.Children)
        {
            var go = t.gameObject;
            // Tests the child's own flag, not the hierarchy's, so a group can still be measured
            // while one of its ancestors is inactive.
            if (!go.activeSelf)
            {
                continue;
            }
            var rt = go.GetComponent<RectTransform>();
            var le = go.GetComponent<LayoutElement>();
            if (rt != null && (le == null || !le.enabled || !le.ignoreLayout))
            {
                list.Add(rt);
            }
        }
        return list;
    }

    /// <summary>Places the children.</summary>
    public abstract void Arrange();

    /// <summary>The size the group needs for its children (axis 0 = width, 1 = height).</summary>
    public abstract float Preferred(int axis);

    /// <summary>Where the content of the given size starts (offset from the padded area's upper-left), by the alignment.</summary>
    protected Vector2 AlignOffset(Vector2 available, Vector2 content)
    {
        // Reads the anchor as row * 3 + column, each 0 to 2, so value 5 means column 2, row 1.
        // Halving the column or row gives the fraction of free space placed before the content: 0,
        // 0.5 or 1.
        int col = (int)childAlignment % 3;
        int row = (int)childAlignment / 3;
        // When the content is larger than the space the difference is negative, so centred content
        // overflows both sides and far-aligned content overflows at the start.
        return new Vector2((available.X - content.X) * col * 0.5f, (available.Y - content.Y) * row * 0.5f);
    }
}

/// <summary>Places children in a row (horizontal) or a column (vertical) with spacing between them.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>
    /// When off, children keep their current size on this axis and are only positioned; when on,
    /// the group sets their size.
    /// </summary>
    public bool childControlWidth;
    public bool childControlHeight;
    /// <summary>
    /// Gives each child a weight of at least 1 on the main axis; on the cross axis it matters only
    /// when the group also controls that size.
    /// </summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;

    /// <summary>
    /// Must be 0 (x, a row) or 1 (y, a column), since Arrange takes the cross axis as 1 minus this.
    /// </summary>
    protected abstract int MainAxis { get; }

    public override float Preferred(int axis)
    {
        var kids = LayoutChildren();
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float total = 0;
        foreach (var k in kids)
        {
            // Must choose between preferred and current size by the same flag as Arrange, or a
            // group fitted to this result would not match what it places.
            float s = control ? LayoutUtility.GetPreferred(k, axis) : LayoutUtility.CurrentSize(k, axis);
            // Sizes add up along the main axis, while across it the largest child decides.
            // Children 50 and 100 wide need 150 in a row but 100 in a column, before spacing and
            // padding.
            total = axis == MainAxis ? total + s : MathF.Max(total, s);
        }
        if (axis == MainAxis && kids.Count > 1)
        {
            total += spacing * (kids.Count - 1);
        }
        return total + pad;
    }

    public override void Arrange()
    {
        var kids = LayoutChildren();
        Rect r = rectTransform.rect;
        Vector2 available = new(r.width - padding.horizontal, r.height - padding.vertical);
        int main = MainAxis;
        int cross = 1 - main;
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = cross == 0 ? childControlWidth : childControlHeight;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;
        float availMain = main == 0 ? available.X : available.Y;
        float availCross = cross == 0 ? available.X : available.Y;

        var sizes = new float[kids.Count];
        var flex = new float[kids.Count];
        // The clamp keeps an empty group from starting with one negative spacing.
        float used = spacing * Math.Max(0, kids.Count - 1);
        float flexTotal = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            sizes[i] = controlMain ? LayoutUtility.GetPreferred(kids[i], main) : LayoutUtility.CurrentSize(kids[i], main);
            float f = LayoutUtility.GetFlexible(kids[i], main);
            // An unset flexible size arrives as -1: it becomes 1 when expanding and 0 otherwise,
            // so it never subtracts from the total.
            flex[i] = expandMain ? MathF.Max(1, f) : MathF.Max(0, f);
            flexTotal += flex[i];
            used += sizes[i];
        }
        // Spare space never goes below zero, so children that do not fit overflow rather than
        // shrink.
        float extra = MathF.Max(0, availMain - used);
        var slots = new float[kids.Count];
        for (int i = 0; i < kids.Count; i++)
        {
            // With 300 available, children of 50 and 100, spacing 10 and weights of 1, 160 is used
            // and 140 is spare; each child gets 70, giving slots of 120 and 170. The zero test
            // avoids dividing by zero when no child is flexible.
            float share = flexTotal > 0 ? extra * flex[i] / flexTotal : 0;
            slots[i] = sizes[i] + share;
            // A controlled child fills its slot; otherwise its size stays and the share becomes
            // empty room around it.
            if (controlMain)
            {
                sizes[i] = slots[i];
            }
        }
        // Once spare space has been shared out the content fills the axis and the start offset is
        // zero; without flexible children the packed block is aligned as a whole.
        float contentMain = used + (flexTotal > 0 ? extra : 0);
        // The cross extent is passed as completely filled, so AlignOffset yields zero there and
        // each child is aligned across the stack separately below.
        Vector2 content = main == 0 ? new Vector2(contentMain, availCross) : new Vector2(availCross, contentMain);
        Vector2 start = AlignOffset(available, content);
        float pos = main == 0 ? start.X : start.Y;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            // A controlled child takes the full cross space, or its preferred size capped to that
            // space; an uncontrolled one keeps its size and may stick out.
            float crossSize = controlCross
                ? (expandCross ? availCross : MathF.Min(LayoutUtility.GetPreferred(k, cross), availCross))
                : LayoutUtility.CurrentSize(k, cross);
            float crossFree = availCross - crossSize;
            int col = (int)childAlignment % 3;
            int row = (int)childAlignment / 3;
            float crossOff = crossFree * (cross == 0 ? col : row) * 0.5f;
            // Within its slot a child that is not resized sits by the alignment too.
            float mainOff = (slots[i] - sizes[i]) * (main == 0 ? col : row) * 0.5f;
            float x, y, w, h;
            if (main == 0)
            {
                x = padding.left + pos + mainOff;
                y = padding.top + crossOff;
                w = sizes[i];
                h = crossSize;
            }
            else
            {
                x = padding.left + crossOff;
                y = padding.top + pos + mainOff;
                w = crossSize;
                h = sizes[i];
            }
            LayoutUtility.Place(k, x, y, w, h);
            // Advances by the slot, not the child's size, so room left around an uncontrolled
            // child is kept.
            pos += slots[i] + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : StackLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

/// <summary>Places children in cells of one size, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridCorner startCorner = GridCorner.UpperLeft;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read only by the two fixed constraints; values below 1 count as 1.
    /// </summary>
    public int constraintCount = 2;

    /// <summary>Columns and rows for <paramref name="count"/> cells in a padded width of <paramref name="width"/>.</summary>
    public (int cols, int rows) Grid(int count, float width, float height)
    {
        count = Math.Max(count, 0);
        // Working with at least one cell keeps the divisors below from reaching zero; the empty
        // case is turned into (0, 0) at the end.
        int n = Math.Max(1, count);
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                // Integer division rounded up: 5 cells in 2 columns give (5 + 1) / 2 = 3 rows.
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (startAxis == GridAxis.Horizontal)
                {
                    // A row of k cells has k - 1 gaps, so adding one spacing to the width makes
                    // each cell cost cell plus spacing. Width 320 with cells of 100 and spacing 10
                    // gives 330 / 110 = 3 columns; the 0.001 keeps rounding error from losing a
                    // column that fits exactly.
                    cols = Math.Max(1, (int)MathF.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    // Columns without children would widen the content and shift its alignment, so
                    // there are never more columns than cells here.
                    cols = Math.Min(cols, n);
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((height + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    rows = Math.Min(rows, n);
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        return count == 0 ? (0, 0) : (cols, rows);
    }

    public override float Preferred(int axis)
    {
        Rect r = rectTransform.rect;
        // With a flexible constraint the result depends on the group's current rectangle: five
        // default cells without spacing in a padded width of 320 need 3 columns and 2 rows, so 300
        // by 200 plus padding.
        var (cols, rows) = Grid(LayoutChildren().Count, r.width - padding.horizontal, r.height - padding.vertical);
        return axis == 0
            ? padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    public override void Arrange()
    {
        var kids = LayoutChildren();
        Rect r = rectTransform.rect;
        Vector2 available = new(r.width - padding.horizontal, r.height - padding.vertical);
        var (cols, rows) = Grid(kids.Count, available.X, available.Y);
        Vector2 content = new(cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X, rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        Vector2 start = AlignOffset(available, content);
        bool fromRight = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < kids.Count; i++)
        {
            // With 3 columns, child 4 lands in column 1, row 1 when filling rows. An empty group
            // has zero columns and rows, but the loop then never runs, so nothing divides by zero.
            int col = startAxis == GridAxis.Horizontal ? i % cols : i / rows;
            int row = startAxis == GridAxis.Horizontal ? i / cols : i % rows;
            if (fromRight)
            {
                // Mirrors the index inside the grid, so with 3 columns the first child goes to
                // column 2 and a partly filled row leaves its gap on the left.
                col = cols - 1 - col;
            }
            if (fromBottom)
            {
                row = rows - 1 - row;
            }
            float x = padding.left + start.X + col * (cellSize.X + spacing.X);
            float y = padding.top + start.Y + row * (cellSize.Y + spacing.Y);
            LayoutUtility.Place(kids[i], x, y, cellSize.X, cellSize.Y);
        }
    }
}

public static class LayoutUtility
{
    public static float CurrentSize(RectTransform rt, int axis) => axis == 0 ? rt.rect.width : rt.rect.height;

    /// <summary>Preferred size of an element: its layout element's, else its layout group's, else its text's, else its current size.</summary>
    public static float GetPreferred(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le != null && le.enabled)
        {
            float p = axis == 0 ? le.preferredWidth : le.preferredHeight;
            float m = axis == 0 ? le.minWidth : le.minHeight;
            // Zero counts as set. The larger value wins, so an unset -1 loses to the other:
            // preferred 20 with minimum 40 gives 40. With both unset the search goes on to the
            // group and text.
            if (p >= 0 || m >= 0)
            {
                return MathF.Max(p, m);
            }
        }
        var group = rt.gameObject.GetComponent<LayoutGroup>();
        if (group != null && group.enabled)
        {
            // A nested stack calls back into this method for children it controls, so the
            // measurement recurses down the tree.
            return group.Preferred(axis);
        }
        var text = rt.gameObject.GetComponent<Text>();
        if (text != null && text.enabled)
        {
            Vector2 s = text.PreferredSize;
            return axis == 0 ? s.X : s.Y;
        }
        return CurrentSize(rt, axis);
    }

    public static float GetFlexible(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le != null && le.enabled)
        {
            return axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        }
        // Same marker as an unset field; Arrange clamps it before use.
        return -1;
    }

    /// <summary>Anchors a child at its parent's upper-left and puts its rectangle at (x, y) from there (y downwards).</summary>
    public static void Place(RectTransform child, float x, float y, float w, float h)
    {
        // Overwrites the child's anchors, size and position but keeps its pivot, which is
        // compensated for: a centred pivot with x 10, y 20 and size 100 by 40 gives an anchored
        // position of (60, -40).
        child.PlaceFromTopLeft(x, y, w, h);
    }
}

/// <summary>Runs the layout of an interface tree: parents first, so children see their final rectangle.</summary>
public static class LayoutPass
{
    public static void Run(Canvas canvas) => Visit(canvas.gameObject);

    public static void Run(GameObject root) => Visit(root);

    private static void Visit(GameObject go)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            var fitter = go.GetComponent<ContentSizeFitter>();
            if (fitter != null && fitter.enabled)
            {
                var group = go.GetComponent<LayoutGroup>();
                var text = go.GetComponent<Text>();
                if (fitter.horizontalFit == FitMode.PreferredSize)
                {
                    // A group takes precedence over text; with neither, the current width is
                    // written back and the size does not change.
                    float w = group != null ? group.Preferred(0) : text != null ? text.PreferredSize.X : rt.rect.width;
                    rt.SetSizeWithCurrentAnchors(0, w);
                }
                // Height comes after width because a flexible grid counts its columns from the
                // rectangle just resized, and so its rows too.
                if (fitter.verticalFit == FitMode.PreferredSize)
                {
                    float h = group != null ? group.Preferred(1) : text != null ? text.PreferredSize.Y : rt.rect.height;
                    rt.SetSizeWithCurrentAnchors(1, h);
                }
            }
            var layout = go.GetComponent<LayoutGroup>();
            if (layout != null && layout.enabled)
            {
                // Runs after the fitter so the children are placed inside the fitted rectangle.
                layout.Arrange();
            }
        }
        // Every frame over the whole interface: an index loop makes no enumerator.
        var children = go.transform.Children;
        // Descends even when this object has no RectTransform, so elements below a plain object
        // are still laid out.
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].gameObject);
        }
    }
}
