using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// The placement of an interface element inside its parent's rectangle. Interface space has y up
/// and is measured in canvas units (screen pixels divided by the canvas's scale factor).
/// The two anchors are fractions of the parent's rectangle; with equal anchors the element has a
/// fixed size (<see cref="sizeDelta"/>), with spread anchors it stretches and <see cref="sizeDelta"/>
/// is added to the anchored span. <see cref="anchoredPosition"/> places the <see cref="pivot"/>
/// relative to the anchor point. The object's local scale (x, y) and its turn about z apply about
/// the pivot, for drawing and hit tests; layout ignores them.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle of the parent element, or null at the top of an interface tree.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The canvas this element belongs to (the nearest one on it or above it).</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The element's own rectangle in its local space: the pivot is at the origin.</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = Size();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offsetMaxNow = offsetMax;
            sizeDelta = offsetMaxNow - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offsetMinNow = offsetMin;
            sizeDelta = value - offsetMinNow;
            anchoredPosition = offsetMinNow + sizeDelta * pivot;
        }
    }

    private Vector2 Size()
    {
        var c = OwnCanvasRoot();
        if (c != null)
        {
            return c.RootSize;
        }
        var p = parentRect;
        Vector2 parentSize = p == null ? Vector2.Zero : p.Size();
        return (anchorMax - anchorMin) * parentSize + sizeDelta;
    }

    /// <summary>The canvas on this object when it is the root of an interface tree (its size comes from the canvas).</summary>
    private Canvas? OwnCanvasRoot()
    {
        var c = gameObject.GetComponent<Canvas>();
        return c != null && c.isRootCanvas ? c : null;
    }

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public Vector2 PivotInParent()
    {
        var p = parentRect;
        if (p == null)
        {
            return anchoredPosition;
        }
        Rect pr = p.rect;
        Vector2 aMin = pr.min + anchorMin * pr.size;
        Vector2 aMax = pr.min + anchorMax * pr.size;
        return Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
    }

    /// <summary>Turn about the view axis in degrees (counter-clockwise on screen), read from the local rotation.</summary>
    public float rotationZ
    {
        get
        {
            Quaternion q = transform.localRotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
        }
        set => transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>Local space to parent local space: scale, turn, then move the pivot into place.</summary>
    public Matrix3x2 LocalToParent()
    {
        Vector3 s = transform.localScale;
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(rotationZ * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(PivotInParent());
    }

    /// <summary>
    /// Local space to screen pixels (y up, origin at the lower left of the window). World-space
    /// canvases give the projection of their plane through the view; false when it is behind the view.
    /// </summary>
    public bool TryGetLocalToScreen(out Matrix3x2 m)
    {
        var c = OwnCanvasRoot();
        if (c != null)
        {
            return c.TryGetRootToScreen(out m);
        }
        var p = parentRect;
        if (p == null)
        {
            m = LocalToParent();
            return true;
        }
        if (!p.TryGetLocalToScreen(out var pm))
        {
            m = Matrix3x2.Identity;
            return false;
        }
        m = LocalToParent() * pm;
        return true;
    }

    public Matrix3x2 localToScreen => TryGetLocalToScreen(out var m) ? m : Matrix3x2.Identity;

    /// <summary>The four corners in screen pixels (y up): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Rect r = rect;
        Matrix3x2 m = localToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>The screen-pixel bounds of the element (y up).</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Turns a screen point (pixels, y up) into this element's local space; false when it cannot be mapped.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (TryGetLocalToScreen(out var m) && Matrix3x2.Invert(m, out var inv))
        {
            local = Vector2.Transform(screen, inv);
            return true;
        }
        local = default;
        return false;
    }

    /// <summary>True when the screen point (pixels, y up) lies on the element, turns and scales included.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && rect.Contains(local);

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors as they are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var p = parentRect;
        Vector2 parentSize = p == null ? Vector2.Zero : p.rect.size;
        if (axis == 0)
        {
            sizeDelta = new Vector2(size - (anchorMax.X - anchorMin.X) * parentSize.X, sizeDelta.Y);
        }
        else
        {
            sizeDelta = new Vector2(sizeDelta.X, size - (anchorMax.Y - anchorMin.Y) * parentSize.Y);
        }
    }

    /// <summary>Places the element with fixed anchors at its parent's upper-left corner, its upper-left corner at (<paramref name="left"/>, <paramref name="top"/>) below and right of it.</summary>
    public void PlaceFromTopLeft(float left, float top, float width, float height)
    {
        anchorMin = anchorMax = new Vector2(0, 1);
        sizeDelta = new Vector2(width, height);
        anchoredPosition = new Vector2(left + pivot.X * width, -top - (1 - pivot.Y) * height);
    }
}
