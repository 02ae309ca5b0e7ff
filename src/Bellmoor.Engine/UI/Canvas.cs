using System.Numerics;

namespace Bellmoor.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, filling the window.</summary>
    ScreenSpaceOverlay,

    /// <summary>A flat panel placed in the 3D world (labels over objects), drawn projected by the view.</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.scaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the proportions of <see cref="Canvas.referenceResolution"/> as the window grows or shrinks.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of an interface tree. A screen-space canvas covers the window; its size in canvas
/// units is the window size divided by <see cref="ScaleFactor"/>. With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the factor blends (logarithmically, by
/// <see cref="matchWidthOrHeight"/>) between width ÷ reference width and height ÷ reference height.
/// A world-space canvas has the size of its rectangle and is placed by its object's transform.
/// Canvases are drawn world-space first (farthest first), then screen-space by <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    private static int nextOrder;

    static Canvas() => EngineState.Register("Canvas creation order", () => nextOrder = 0);

    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution = new(800, 600);

    /// <summary>0 follows the width, 1 the height, in between a blend.</summary>
    public float matchWidthOrHeight;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>Creation order, breaking ties between canvases of equal sorting order.</summary>
    internal int CreationOrder { get; private set; }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one (a nested canvas is laid out as an element of its parent).</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Pixels per canvas unit (screen space).</summary>
    public float ScaleFactor
    {
        get
        {
            if (renderMode == CanvasRenderMode.WorldSpace)
            {
                return 1f;
            }
            if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            {
                return scaleFactor > 0 ? scaleFactor : 1f;
            }
            float logW = MathF.Log2(Screen.width / referenceResolution.X);
            float logH = MathF.Log2(Screen.height / referenceResolution.Y);
            float t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + (logH - logW) * t);
        }
    }

    /// <summary>Size of the root rectangle in canvas units.</summary>
    internal Vector2 RootSize
    {
        get
        {
            if (renderMode == CanvasRenderMode.WorldSpace)
            {
                return rectTransform.sizeDelta;
            }
            float s = ScaleFactor;
            return new Vector2(Screen.width / s, Screen.height / s);
        }
    }

    /// <summary>The canvas's own local space to screen pixels (y up).</summary>
    internal bool TryGetRootToScreen(out Matrix3x2 m)
    {
        Rect r = rectTransform.rect;
        if (renderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            m = Matrix3x2.CreateTranslation(-r.min) * Matrix3x2.CreateScale(ScaleFactor);
            return true;
        }
        // The plane's projection, taken as flat over the canvas: near enough for small panels.
        float step = MathF.Max(1f, MathF.Max(r.width, r.height) * 0.5f);
        Vector3 o = ScreenProjection.WorldToScreen(transform.TransformPoint(Vector3.Zero));
        Vector3 ax = ScreenProjection.WorldToScreen(transform.TransformPoint(new Vector3(step, 0, 0)));
        Vector3 ay = ScreenProjection.WorldToScreen(transform.TransformPoint(new Vector3(0, step, 0)));
        if (o.Z <= 0 || ax.Z <= 0 || ay.Z <= 0)
        {
            m = Matrix3x2.Identity;
            return false;
        }
        Vector2 x = (new Vector2(ax.X, ax.Y) - new Vector2(o.X, o.Y)) / step;
        Vector2 y = (new Vector2(ay.X, ay.Y) - new Vector2(o.X, o.Y)) / step;
        m = new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X, o.Y);
        return true;
    }

    /// <summary>Distance from the view, for drawing world-space canvases back to front.</summary>
    internal float ViewDepth => ScreenProjection.WorldToScreen(transform.position).Z;

    protected override void Awake()
    {
        CreationOrder = nextOrder++;
        var rt = rectTransform;
        if (renderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            rt.pivot = new Vector2(0.5f, 0.5f);
        }
        EventSystem.EnsureIn(gameObject.scene);
    }
}

/// <summary>
/// How world points reach the screen, for world-space canvases and 3D labels. The renderer sets the
/// view each frame (<see cref="SetView"/>) or installs its own camera's projection in <see cref="Projector"/>.
/// </summary>
public static class ScreenProjection
{
    static ScreenProjection() => EngineState.Register(nameof(ScreenProjection), Reset);

    /// <summary>When set, replaces the built-in projection: world point to (pixel x, pixel y up, depth in front of the view).</summary>
    public static Func<Vector3, Vector3>? Projector { get; set; }

    public static Vector3 viewPosition { get; private set; }

    public static Quaternion viewRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Vertical field of view in degrees.</summary>
    public static float fieldOfView { get; private set; } = 60f;

    public const float NearPlane = 0.05f;

    public static void SetView(Vector3 position, Quaternion rotation, float verticalFieldOfView)
    {
        viewPosition = position;
        viewRotation = rotation;
        fieldOfView = verticalFieldOfView;
    }

    /// <summary>Screen pixels (y up) and depth; a depth at or below zero means behind the view.</summary>
    public static Vector3 WorldToScreen(Vector3 world)
    {
        if (Projector != null)
        {
            return Projector(world);
        }
        Vector3 v = Vector3.Transform(world - viewPosition, Quaternion.Inverse(viewRotation));
        if (v.Z < NearPlane)
        {
            return new Vector3(0, 0, v.Z < NearPlane ? -1 : v.Z);
        }
        float f = Screen.height * 0.5f / MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        return new Vector3(Screen.width * 0.5f + v.X * f / v.Z, Screen.height * 0.5f + v.Y * f / v.Z, v.Z);
    }

    public static void Reset()
    {
        Projector = null;
        SetView(Vector3.Zero, Quaternion.Identity, 60f);
    }
}

/// <summary>Fades and locks a whole interface subtree: alpha multiplies down the tree; either flag off switches it off for every element below.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Product of the alphas of every group on and above <paramref name="go"/>.</summary>
    public static float AlphaOf(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                a *= g.alpha;
            }
        }
        return a;
    }

    public static bool InteractableAt(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable)
            {
                return false;
            }
        }
        return true;
    }

    public static bool BlocksRaycastsAt(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.blocksRaycasts)
            {
                return false;
            }
        }
        return true;
    }
}
