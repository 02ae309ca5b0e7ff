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
}

/// <summary>
/// Turns the interface of a scene into draw commands: the part of drawing that needs no window.
/// It lays the interface out for the current <see cref="Screen"/> size, which the backend keeps up
/// to date; building the list changes no engine state of its own.
/// </summary>
public static class UIDrawList
{
    private const int RadialSegments = 48;

    public static List<UIDrawCommand> Build(Scene scene)
    {
        int width = Screen.width, height = Screen.height;
        var list = new List<UIDrawCommand>();
        foreach (var tm in scene.FindObjectsOfType<TextMesh>())
        {
            if (tm.isActiveAndEnabled)
            {
                AddTextMesh(list, tm, height);
            }
        }
        foreach (var canvas in UITree.OrderedCanvases(scene))
        {
            LayoutPass.Run(canvas);
            UITree.Walk(canvas, (go, clip) => AddElement(list, go, clip, height));
        }
        AddToast(list, width, height);
        return list;
    }

    private static Rect? Flip(Rect? clip, int height) =>
        clip is Rect c ? new Rect(c.x, height - c.yMax, c.width, c.height) : null;

    private static Vector2 ToWindow(Vector2 p, int height) => new(p.X, height - p.Y);

    private static void AddElement(List<UIDrawCommand> list, GameObject go, Rect? clip, int height)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt == null || !rt.TryGetLocalToScreen(out var m))
        {
            return;
        }
        Rect? wclip = Flip(clip, height);
        foreach (var c in go.Components)
        {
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

    private static void AddImage(List<UIDrawCommand> list, Image img, Rect r, Matrix3x2 m, Rect? clip, int height)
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

    private static void AddRadial(List<UIDrawCommand> list, Image img, Rect r, Rect uv, Matrix3x2 m, Vector4 color, object? tex, Rect? clip, int height)
    {
        float start = img.fillOrigin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * img.fillAmount * (img.fillClockwise ? -1 : 1);
        int segs = Math.Max(1, (int)MathF.Ceiling(RadialSegments * img.fillAmount));
        Vector2 c = r.center;
        var pos = new List<Vector2>();
        var uvs = new List<Vector2>();
        Vector2 prev = EdgePoint(r, start);
        for (int i = 1; i <= segs; i++)
        {
            Vector2 next = EdgePoint(r, start + sweep * i / segs);
            foreach (var p in new[] { c, prev, next })
            {
                pos.Add(ToWindow(Vector2.Transform(p, m), height));
                uvs.Add(Uv(r, uv, p));
            }
            prev = next;
        }
        list.Add(new UIDrawCommand { kind = UIDrawKind.Triangles, positions = pos.ToArray(), uvs = uvs.ToArray(), color = color, texture = tex, clip = clip });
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

    private static void AddQuad(List<UIDrawCommand> list, Rect r, Rect uv, Matrix3x2 m, Vector4 color, object? tex, Rect? clip, int height)
    {
        if (color.W <= 0 || r.width <= 0 || r.height <= 0)
        {
            return;
        }
        Vector2 a = new(r.xMin, r.yMin), b = new(r.xMin, r.yMax), c = new(r.xMax, r.yMax), d = new(r.xMax, r.yMin);
        Vector2[] corners = [a, b, c, a, c, d];
        var pos = new Vector2[6];
        var uvs = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            pos[i] = ToWindow(Vector2.Transform(corners[i], m), height);
            uvs[i] = Uv(r, uv, corners[i]);
        }
        list.Add(new UIDrawCommand { kind = UIDrawKind.Triangles, positions = pos, uvs = uvs, color = color, texture = tex, clip = clip });
    }

    private static void AddText(List<UIDrawCommand> list, Text text, Matrix3x2 m, Rect? clip, int height)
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
            list.Add(new UIDrawCommand
            {
                kind = UIDrawKind.Text,
                text = line.Text,
                fontSize = layout.FontSize * scale,
                fontStyle = text.fontStyle,
                origin = ToWindow(Vector2.Transform(line.TopLeft, m), height),
                rotation = -angle,
                color = color,
                clip = clip,
            });
        }
    }

    private static void AddCaret(List<UIDrawCommand> list, InputField field, Rect? clip, int height)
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

    private static void AddTextMesh(List<UIDrawCommand> list, TextMesh tm, int height)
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
            list.Add(new UIDrawCommand
            {
                kind = UIDrawKind.Text,
                text = lines[i],
                fontSize = px,
                origin = new Vector2(s.X - w * col * 0.5f, top + i * lh),
                color = tm.color,
            });
        }
    }

    private static void AddToast(List<UIDrawCommand> list, int width, int height)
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
        list.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Triangles,
            positions = [a, b, c, a, c, d],
            uvs = [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero],
            color = new Vector4(0.1f, 0.1f, 0.1f, 0.8f * alpha),
        });
        list.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Text,
            text = msg,
            fontSize = size,
            origin = new Vector2(box.xMin + pad, box.yMin + pad),
            color = new Vector4(1, 1, 1, alpha),
        });
    }
}
