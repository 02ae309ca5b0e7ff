using System.Numerics;

namespace Bellmoor.Engine;

public enum UIDrawKind
{
    /// <summary>Coloured, optionally textured triangles (every two-dimensional shape).</summary>
    Triangles,

    /// <summary>One line of text.</summary>
    Text,
}

/// <summary>
/// One thing for the backend to draw, in window pixels with the origin at the top left (y down).
/// Texture coordinates have v = 0 at the top of the texture.
/// </summary>
public sealed class UIDrawCommand
{
    public UIDrawKind kind;

    /// <summary>Triangle corners, three per triangle.</summary>
    public Vector2[] positions = [];
    public Vector2[] uvs = [];

    public Vector4 color = Vector4.One;

    /// <summary>Texture name (string), backend texture object, or null for plain colour.</summary>
    public object? texture;

    public string text = "";
    public float fontSize;
    public FontStyle fontStyle;

    /// <summary>Upper-left corner of the text line.</summary>
    public Vector2 origin;

    /// <summary>Turn of the text about <see cref="origin"/> in degrees, clockwise on screen.</summary>
    public float rotation;

    /// <summary>Scissor rectangle, or null.</summary>
    public Rect? clip;

    // The corner arrays this command last had, kept when it is drawn again from a buffer.
    private Vector2[] ownPositions = [];
    private Vector2[] ownUvs = [];

    /// <summary>Back to a plain command, as <c>new UIDrawCommand()</c> gives (the arrays it owns are kept for reuse).</summary>
    internal void Clear()
    {
        kind = UIDrawKind.Triangles;
        positions = [];
        uvs = [];
        color = Vector4.One;
        texture = null;
        text = "";
        fontSize = 0;
        fontStyle = default;
        origin = default;
        rotation = 0;
        clip = null;
    }

    /// <summary>Makes <see cref="positions"/> and <see cref="uvs"/> arrays of <paramref name="count"/> corners, reusing the last ones when they fit.</summary>
    internal void Corners(int count)
    {
        if (ownPositions.Length != count)
        {
            ownPositions = new Vector2[count];
            ownUvs = new Vector2[count];
        }
        positions = ownPositions;
        uvs = ownUvs;
    }
}

/// <summary>
/// The commands of one drawing, kept from frame to frame: a window that draws its interface every
/// frame builds into the same buffer and allocates nothing for an unchanged interface. The list it
/// returns is valid until the next build into the same buffer.
/// </summary>
public sealed class UIDrawBuffer
{
    private readonly List<UIDrawCommand> pool = [];
    internal readonly List<UIDrawCommand> Commands = [];
    internal readonly List<Canvas> Canvases = [];
    internal readonly List<TextMesh> Labels = [];
    internal readonly Action<GameObject, Rect?> Visit;
    internal int Height;

    public UIDrawBuffer() => Visit = (go, clip) => UIDrawList.AddElement(this, go, clip, Height);

    internal void Begin() => Commands.Clear();

    /// <summary>The next command, cleared, already in the list.</summary>
    internal UIDrawCommand Next()
    {
        int i = Commands.Count;
        if (i == pool.Count)
        {
            pool.Add(new UIDrawCommand());
        }
        var cmd = pool[i];
        cmd.Clear();
        Commands.Add(cmd);
        return cmd;
    }
}

/// <summary>
/// Turns the interface of a scene into draw commands: the part of drawing that needs no window.
/// It lays the interface out for the current <see cref="Screen"/> size, which the backend keeps up
/// to date; building the list changes no engine state of its own.
/// </summary>
public static class UIDrawList
{
    private const int RadialSegments = 48;

    /// <summary>The commands of the scene's interface, in new objects of their own.</summary>
    public static List<UIDrawCommand> Build(Scene scene) => Build(scene, new UIDrawBuffer());

    /// <summary>As above into <paramref name="buffer"/>, reusing its commands: the list is the buffer's own, valid until its next build.</summary>
    public static List<UIDrawCommand> Build(Scene scene, UIDrawBuffer buffer)
    {
        int width = Screen.width, height = Screen.height;
        var list = buffer;
        list.Begin();
        list.Height = height;
        scene.FindObjectsOfType(list.Labels);
        foreach (var tm in list.Labels)
        {
            if (tm.isActiveAndEnabled)
            {
                AddTextMesh(list, tm, height);
            }
        }
        UITree.OrderedCanvases(scene, list.Canvases);
        foreach (var canvas in list.Canvases)
        {
            LayoutPass.Run(canvas);
            UITree.Walk(canvas, list.Visit);
        }
        AddToast(list, width, height);
        list.Labels.Clear();
        list.Canvases.Clear();
        return list.Commands;
    }

    private static Rect? Flip(Rect? clip, int height) =>
        clip is Rect c ? new Rect(c.x, height - c.yMax, c.width, c.height) : null;

    private static Vector2 ToWindow(Vector2 p, int height) => new(p.X, height - p.Y);

    internal static void AddElement(UIDrawBuffer list, GameObject go, Rect? clip, int height)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt == null || !rt.TryGetLocalToScreen(out var m))
        {
            return;
        }
        Rect? wclip = Flip(clip, height);
        // By index: a foreach over the read-only list would box its enumerator for every element, every frame.
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            switch (c)
            {
                case Image img:
                    AddImage(list, img, rt.rect, m, wclip, height);
                    break;
                case RawImage raw:
                    AddQuad(list, rt.rect, raw.uvRect, m, raw.DrawColor(), raw.texture, wclip, height);
                    break;
                case Text text:
                    AddText(list, text, m, wclip, height);
                    break;
                case InputField field when field.CaretVisible && field.textComponent != null:
                    AddCaret(list, field, wclip, height);
                    break;
            }
        }
    }

    private static void AddImage(UIDrawBuffer list, Image img, Rect r, Matrix3x2 m, Rect? clip, int height)
    {
        Vector4 color = img.DrawColor();
        if (color.W <= 0)
        {
            return;
        }
        object? tex = img.sprite;
        Rect uv = img.spriteRect;
        if (img.type != ImageType.Filled || img.fillAmount >= 1f)
        {
            AddQuad(list, r, uv, m, color, tex, clip, height);
            return;
        }
        float f = img.fillAmount;
        if (f <= 0)
        {
            return;
        }
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float w = r.width * f;
                    bool fromRight = img.fillOrigin == 1;
                    var part = new Rect(fromRight ? r.xMax - w : r.xMin, r.y, w, r.height);
                    var uvPart = new Rect(uv.x + uv.width * (fromRight ? 1 - f : 0), uv.y, uv.width * f, uv.height);
                    AddQuad(list, part, uvPart, m, color, tex, clip, height);
                    break;
                }
            case FillMethod.Vertical:
                {
                    float h = r.height * f;
                    bool fromTop = img.fillOrigin == 1;
                    var part = new Rect(r.x, fromTop ? r.yMax - h : r.yMin, r.width, h);
                    var uvPart = new Rect(uv.x, uv.y + uv.height * (fromTop ? 1 - f : 0), uv.width, uv.height * f);
                    AddQuad(list, part, uvPart, m, color, tex, clip, height);
                    break;
                }
            default:
                AddRadial(list, img, r, uv, m, color, tex, clip, height);
                break;
        }
    }

    private static void AddRadial(UIDrawBuffer list, Image img, Rect r, Rect uv, Matrix3x2 m, Vector4 color, object? tex, Rect? clip, int height)
    {
        float start = img.fillOrigin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * img.fillAmount * (img.fillClockwise ? -1 : 1);
        int segs = Math.Max(1, (int)MathF.Ceiling(RadialSegments * img.fillAmount));
        Vector2 c = r.center;
        var cmd = list.Next();
        cmd.Corners(segs * 3);
        Vector2 prev = EdgePoint(r, start);
        for (int i = 1; i <= segs; i++)
        {
            Vector2 next = EdgePoint(r, start + sweep * i / segs);
            int k = (i - 1) * 3;
            Corner(cmd, k, c, r, uv, m, height);
            Corner(cmd, k + 1, prev, r, uv, m, height);
            Corner(cmd, k + 2, next, r, uv, m, height);
            prev = next;
        }
        cmd.color = color;
        cmd.texture = tex;
        cmd.clip = clip;
    }

    private static void Corner(UIDrawCommand cmd, int i, Vector2 p, Rect r, Rect uv, Matrix3x2 m, int height)
    {
        cmd.positions[i] = ToWindow(Vector2.Transform(p, m), height);
        cmd.uvs[i] = Uv(r, uv, p);
    }

    /// <summary>Where a ray from the rectangle's centre at <paramref name="degrees"/> meets its edge.</summary>
    private static Vector2 EdgePoint(Rect r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
        float hx = r.width * 0.5f;
        float hy = r.height * 0.5f;
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return r.center + d * MathF.Min(tx, ty);
    }

    private static Vector2 Uv(Rect r, Rect uv, Vector2 p)
    {
        float u = r.width > 0 ? (p.X - r.xMin) / r.width : 0;
        float v = r.height > 0 ? (p.Y - r.yMin) / r.height : 0;
        // Interface textures have v up; the backend's have v down.
        return new Vector2(uv.x + u * uv.width, 1 - (uv.y + v * uv.height));
    }

    private static void AddQuad(UIDrawBuffer list, Rect r, Rect uv, Matrix3x2 m, Vector4 color, object? tex, Rect? clip, int height)
    {
        if (color.W <= 0 || r.width <= 0 || r.height <= 0)
        {
            return;
        }
        Vector2 a = new(r.xMin, r.yMin), b = new(r.xMin, r.yMax), c = new(r.xMax, r.yMax), d = new(r.xMax, r.yMin);
        var cmd = list.Next();
        cmd.Corners(6);
        Corner(cmd, 0, a, r, uv, m, height);
        Corner(cmd, 1, b, r, uv, m, height);
        Corner(cmd, 2, c, r, uv, m, height);
        Corner(cmd, 3, a, r, uv, m, height);
        Corner(cmd, 4, c, r, uv, m, height);
        Corner(cmd, 5, d, r, uv, m, height);
        cmd.color = color;
        cmd.texture = tex;
        cmd.clip = clip;
    }

    private static void AddText(UIDrawBuffer list, Text text, Matrix3x2 m, Rect? clip, int height)
    {
        Vector4 color = text.DrawColor();
        if (color.W <= 0 || string.IsNullOrEmpty(text.text))
        {
            return;
        }
        var layout = text.Layout();
        float scale = new Vector2(m.M11, m.M12).Length();
        float angle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        foreach (var line in layout.Lines)
        {
            if (line.Text.Length == 0)
            {
                continue;
            }
            var cmd = list.Next();
            cmd.kind = UIDrawKind.Text;
            cmd.text = line.Text;
            cmd.fontSize = layout.FontSize * scale;
            cmd.fontStyle = text.fontStyle;
            cmd.origin = ToWindow(Vector2.Transform(line.TopLeft, m), height);
            cmd.rotation = -angle;
            cmd.color = color;
            cmd.clip = clip;
        }
    }

    private static void AddCaret(UIDrawBuffer list, InputField field, Rect? clip, int height)
    {
        var t = field.textComponent!;
        var trt = t.rectTransform;
        if (!trt.TryGetLocalToScreen(out var m))
        {
            return;
        }
        var layout = t.Layout();
        string before = field.text[..Math.Min(field.caretPosition, field.text.Length)];
        float x;
        float top;
        if (layout.Lines.Count > 0)
        {
            var line = layout.Lines[0];
            x = line.TopLeft.X + TextMetrics.Current.MeasureWidth(before, layout.FontSize);
            top = line.TopLeft.Y;
        }
        else
        {
            Rect r = trt.rect;
            x = r.xMin;
            top = r.center.Y + layout.LineHeight * 0.5f;
        }
        var caret = new Rect(x, top - layout.LineHeight, MathF.Max(1f, layout.FontSize * 0.08f), layout.LineHeight);
        AddQuad(list, caret, new Rect(0, 0, 1, 1), m, t.DrawColor(), null, clip, height);
    }

    private static void AddTextMesh(UIDrawBuffer list, TextMesh tm, int height)
    {
        if (string.IsNullOrEmpty(tm.text) || tm.color.W <= 0)
        {
            return;
        }
        Vector3 s = ScreenProjection.WorldToScreen(tm.transform.position);
        if (s.Z <= 0)
        {
            return;
        }
        float worldLine = tm.characterSize * tm.fontSize / 10f;
        float f = Screen.height * 0.5f / MathF.Tan(ScreenProjection.fieldOfView * 0.5f * MathF.PI / 180f);
        float px = worldLine * f / s.Z;
        if (px < 2f)
        {
            return;
        }
        var m = TextMetrics.Current;
        var lines = tm.text.Split('\n');
        float lh = m.LineHeight(px);
        float textHeight = lines.Length * lh;
        int col = (int)tm.anchor % 3;
        int row = (int)tm.anchor / 3;
        float top = height - s.Y - textHeight * row * 0.5f;
        for (int i = 0; i < lines.Length; i++)
        {
            float w = m.MeasureWidth(lines[i], px);
            var cmd = list.Next();
            cmd.kind = UIDrawKind.Text;
            cmd.text = lines[i];
            cmd.fontSize = px;
            cmd.origin = new Vector2(s.X - w * col * 0.5f, top + i * lh);
            cmd.color = tm.color;
        }
    }

    private static void AddToast(UIDrawBuffer list, int width, int height)
    {
        string? msg = Toast.Current;
        if (msg == null)
        {
            return;
        }
        float alpha = Toast.Alpha;
        float size = MathF.Max(14f, height / 36f);
        var m = TextMetrics.Current;
        float w = m.MeasureWidth(msg, size);
        float lh = m.LineHeight(size);
        float pad = size * 0.6f;
        var box = new Rect(width * 0.5f - w * 0.5f - pad, height - height * 0.08f - lh - pad * 2, w + pad * 2, lh + pad * 2);
        Vector2 a = new(box.xMin, box.yMin), b = new(box.xMax, box.yMin), c = new(box.xMax, box.yMax), d = new(box.xMin, box.yMax);
        var back = list.Next();
        back.Corners(6);
        back.positions[0] = a;
        back.positions[1] = b;
        back.positions[2] = c;
        back.positions[3] = a;
        back.positions[4] = c;
        back.positions[5] = d;
        Array.Clear(back.uvs);
        back.color = new Vector4(0.1f, 0.1f, 0.1f, 0.8f * alpha);
        var line = list.Next();
        line.kind = UIDrawKind.Text;
        line.text = msg;
        line.fontSize = size;
        line.origin = new Vector2(box.xMin + pad, box.yMin + pad);
        line.color = new Vector4(1, 1, 1, alpha);
    }
}
