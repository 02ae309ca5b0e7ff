using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// A scroll view: <see cref="content"/> (a child of <see cref="viewport"/>) moves inside the
/// viewport by the mouse wheel and by dragging, and is kept from leaving it. Normalized positions
/// run from 0 (left / bottom) to 1 (right / top), as they do for a scroll bar.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;

    /// <summary>The visible window; the scroll view's own rectangle when null.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;
    public bool vertical = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 30f;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    private RectTransform View => viewport ?? gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        if (content == null)
        {
            return default;
        }
        Rect r = content.rect;
        Vector2 at = content.PivotInParent();
        return new Rect(r.x + at.X, r.y + at.Y, r.width, r.height);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (content == null)
        {
            return 0;
        }
        Rect view = View.rect;
        Rect c = ContentBounds();
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float cMin = axis == 0 ? c.xMin : c.yMin;
        float excess = axis == 0 ? c.width - view.width : c.height - view.height;
        if (excess <= 0)
        {
            // Content smaller than the view: it rests at the start (left, top).
            return axis == 0 ? 0 : 1;
        }
        return Math.Clamp((viewMin - cMin) / excess, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null)
        {
            return;
        }
        Rect view = View.rect;
        Rect c = ContentBounds();
        float excess = axis == 0 ? c.width - view.width : c.height - view.height;
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float cMin = axis == 0 ? c.xMin : c.yMin;
        float wantMin = viewMin - MathF.Max(0, excess) * Math.Clamp(value, 0f, 1f);
        if (excess <= 0)
        {
            // Short content keeps to the top (vertical) or the left (horizontal).
            wantMin = axis == 0 ? view.xMin : view.yMax - c.height;
        }
        Move(axis, wantMin - cMin);
    }

    private void Move(int axis, float by)
    {
        if (content == null || by == 0)
        {
            return;
        }
        content.anchoredPosition += axis == 0 ? new Vector2(by, 0) : new Vector2(0, by);
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Moves the content by a distance in canvas units, kept inside the limits.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content == null)
        {
            return;
        }
        if (horizontal && delta.X != 0)
        {
            ClampedMove(0, delta.X);
        }
        if (vertical && delta.Y != 0)
        {
            ClampedMove(1, delta.Y);
        }
    }

    private void ClampedMove(int axis, float by)
    {
        Rect view = View.rect;
        Rect c = ContentBounds();
        float size = axis == 0 ? c.width : c.height;
        float viewSize = axis == 0 ? view.width : view.height;
        float excess = MathF.Max(0, size - viewSize);
        float cMin = axis == 0 ? c.xMin : c.yMin;
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        // Content min may range over [viewMin - excess, viewMin] horizontally; vertically content hangs from the top.
        float lo = axis == 0 ? viewMin - excess : view.yMax - size;
        float hi = axis == 0 ? viewMin : view.yMax - size + excess;
        float target = Math.Clamp(cMin + by, lo, hi);
        Move(axis, target - cMin);
    }

    public void OnScroll(PointerEventData e)
    {
        Vector2 d = e.scrollDelta * scrollSensitivity;
        if (!vertical && horizontal)
        {
            d = new Vector2(-d.Y, 0);
        }
        else
        {
            // Wheel away from the player shows what is above: the content moves down.
            d = new Vector2(0, -d.Y);
        }
        ScrollBy(d);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        float scale = 1f;
        var canvas = gameObject.GetComponentInParent<Canvas>();
        if (canvas != null)
        {
            scale = canvas.ScaleFactor;
        }
        ScrollBy(e.delta / scale);
    }

    public void OnEndDrag(PointerEventData e) { }
}
