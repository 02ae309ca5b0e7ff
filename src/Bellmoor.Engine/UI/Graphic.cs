using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// Something drawn on an interface element. <see cref="color"/> is the authored colour; buttons and
/// toggles multiply their state tint into <see cref="tint"/> without touching it. A graphic with
/// <see cref="raycastTarget"/> catches the pointer.
/// </summary>
public abstract class Graphic : Component
{
    public Vector4 color = Vector4.One;

    /// <summary>State colour of a selectable (normal, highlighted, pressed, disabled), multiplied in when drawn.</summary>
    public Vector4 tint = Vector4.One;

    public bool raycastTarget = true;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The colour as drawn: authored colour × state tint × the alpha of enclosing canvas groups.</summary>
    public Vector4 DrawColor()
    {
        Vector4 c = color * tint;
        c.W *= CanvasGroup.AlphaOf(gameObject);
        return c;
    }

    /// <summary>Every graphic has a rectangle: it is made now if the object has none yet.</summary>
    protected override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() == null)
        {
            gameObject.AddComponent<RectTransform>();
        }
    }
}

public enum ImageType
{
    Simple,

    /// <summary>Only a part is drawn, by <see cref="Image.fillAmount"/> and <see cref="Image.fillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie: the slice grows from <see cref="Image.fillOrigin"/> (0 bottom, 1 right, 2 top, 3 left).</summary>
    Radial360,
}

/// <summary>A picture (a texture by name) or a plain rectangle of colour when it has none.</summary>
public sealed class Image : Graphic
{
    /// <summary>Texture name as the renderer knows it (for example "Atlas"); null draws a plain rectangle.</summary>
    public string? sprite;

    /// <summary>Part of the texture used (0 … 1 in both axes, y up).</summary>
    public Rect spriteRect = new(0, 0, 1, 1);

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>For horizontal: 0 fills from the left, 1 from the right; vertical: 0 from the bottom, 1 from the top; radial: the start side.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    private float _fillAmount = 1f;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>A texture object (for example a camera's render texture) drawn as it is, with a texture rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture: a backend texture object, a render texture, or a texture name (string).</summary>
    public object? texture;

    /// <summary>Part of the texture shown, in 0 … 1 coordinates (y up).</summary>
    public Rect uvRect = new(0, 0, 1, 1);
}

/// <summary>Clips the drawing and the pointer hits of everything below it to its rectangle (scroll view viewports).</summary>
public sealed class RectMask2D : Component
{
}
