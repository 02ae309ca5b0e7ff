using System.Numerics;

namespace Bellmoor.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>
/// A text label drawn with the game's font. Long lines wrap at spaces (and anywhere between
/// wide characters) when <see cref="wrap"/> is set; with <see cref="resizeTextForBestFit"/> the size
/// shrinks from <see cref="resizeTextMaxSize"/> until the text fits, down to <see cref="resizeTextMinSize"/>.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;
    public float lineSpacing = 1f;
    public bool resizeTextForBestFit;
    public float resizeTextMinSize = 10;
    public float resizeTextMaxSize = 40;

    public Text()
    {
        raycastTarget = false;
    }

    /// <summary>Lays the text out in the element's current rectangle (local space). The result is
    /// kept while nothing it depends on changes (the interface is drawn every frame); treat it as read only.</summary>
    public TextLayout Layout()
    {
        var key = new LayoutKey(text, rectTransform.rect, fontSize, fontStyle, alignment, wrap, lineSpacing,
            resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, TextMetrics.Current);
        if (laidOut == null || !key.Equals(laidOutFor))
        {
            laidOut = TextLayout.Lay(text, key.Area, this);
            laidOutFor = key;
        }
        return laidOut;
    }

    private TextLayout? laidOut;
    private LayoutKey laidOutFor;

    private readonly record struct LayoutKey(string Text, Rect Area, float FontSize, FontStyle Style, TextAnchor Alignment, bool Wrap,
        float LineSpacing, bool BestFit, float MinSize, float MaxSize, ITextMetrics Metrics);

    /// <summary>Width and height of the text on one line per paragraph (unwrapped), at <see cref="fontSize"/>.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var lines = text.Split('\n');
            float w = 0;
            foreach (var l in lines)
            {
                w = MathF.Max(w, TextMetrics.Width(l, fontSize, fontStyle));
            }
            return new Vector2(w, lines.Length * TextMetrics.Current.LineHeight(fontSize) * lineSpacing);
        }
    }
}

/// <summary>How wide text is; the backend installs one that asks its font.</summary>
public interface ITextMetrics
{
    float MeasureWidth(string text, float fontSize);

    float LineHeight(float fontSize);
}

/// <summary>
/// A fixed-metric stand-in for headless runs: narrow characters are half the font size wide, wide
/// (CJK) characters a full font size; a line is 1.2 font sizes high.
/// </summary>
public sealed class FixedTextMetrics : ITextMetrics
{
    public float MeasureWidth(string text, float fontSize)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes())
        {
            w += IsWide(r.Value) ? fontSize : fontSize * 0.5f;
        }
        return w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public static bool IsWide(int codePoint) => codePoint >= 0x2E80 && codePoint <= 0xFFEF;
}

/// <summary>A text measure that knows the bold face is wider.</summary>
public interface IStyledTextMetrics : ITextMetrics
{
    float MeasureWidth(string text, float fontSize, FontStyle style);
}

public static class TextMetrics
{
    // The window's fonts measure for the whole process; tests put back the fixed measure.
    static TextMetrics() => EngineState.Register(nameof(TextMetrics), Reset, EngineState.Scope.Process);

    public static ITextMetrics Current { get; set; } = new FixedTextMetrics();

    public static void Reset() => Current = new FixedTextMetrics();

    /// <summary>Width of <paramref name="text"/> in the given style (the plain width where the measure has no styles).</summary>
    public static float Width(string text, float fontSize, FontStyle style) =>
        style != FontStyle.Normal && Current is IStyledTextMetrics styled
            ? styled.MeasureWidth(text, fontSize, style)
            : Current.MeasureWidth(text, fontSize);
}

/// <summary>One laid-out line: its text, its left end and baseline-free top in local space (y up), its width.</summary>
public readonly record struct TextLine(string Text, Vector2 TopLeft, float Width);

/// <summary>The result of laying out a text: the size used and the lines in place.</summary>
public sealed class TextLayout
{
    public float FontSize { get; init; }
    public float LineHeight { get; init; }
    public List<TextLine> Lines { get; } = new();

    public static TextLayout Lay(string text, Rect area, Text t)
    {
        float size = t.fontSize;
        if (t.resizeTextForBestFit)
        {
            size = t.resizeTextMaxSize;
            while (size > t.resizeTextMinSize && !Fits(text, area, size, t))
            {
                size -= 1;
            }
            size = MathF.Max(size, t.resizeTextMinSize);
        }
        return Place(text, area, size, t);
    }

    private static bool Fits(string text, Rect area, float size, Text t)
    {
        var m = TextMetrics.Current;
        var lines = Break(text, size, t.wrap ? area.width : float.PositiveInfinity, t.fontStyle);
        if (lines.Count * m.LineHeight(size) * t.lineSpacing > area.height + 0.01f)
        {
            return false;
        }
        foreach (var l in lines)
        {
            if (TextMetrics.Width(l, size, t.fontStyle) > area.width + 0.01f)
            {
                return false;
            }
        }
        return true;
    }

    private static TextLayout Place(string text, Rect area, float size, Text t)
    {
        var m = TextMetrics.Current;
        float lh = m.LineHeight(size) * t.lineSpacing;
        var layout = new TextLayout { FontSize = size, LineHeight = lh };
        var lines = Break(text, size, t.wrap ? area.width : float.PositiveInfinity, t.fontStyle);
        float textHeight = lines.Count * lh;
        int col = (int)t.alignment % 3;
        int row = (int)t.alignment / 3;
        float top = row switch
        {
            0 => area.yMax,
            1 => area.center.Y + textHeight * 0.5f,
            _ => area.yMin + textHeight,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            float w = TextMetrics.Width(lines[i], size, t.fontStyle);
            float x = col switch
            {
                0 => area.xMin,
                1 => area.center.X - w * 0.5f,
                _ => area.xMax - w,
            };
            layout.Lines.Add(new TextLine(lines[i], new Vector2(x, top - i * lh), w));
        }
        return layout;
    }

    /// <summary>Splits into lines: at newlines, then greedily at spaces, breaking words (and runs of wide characters) that do not fit.</summary>
    public static List<string> Break(string text, float size, float maxWidth, FontStyle style = FontStyle.Normal)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || TextMetrics.Width(paragraph, size, style) <= maxWidth)
            {
                result.Add(paragraph);
                continue;
            }
            var line = new System.Text.StringBuilder();
            foreach (var word in SplitKeepingSpaces(paragraph))
            {
                string candidate = line.ToString() + word;
                if (TextMetrics.Width(candidate.TrimEnd(), size, style) <= maxWidth)
                {
                    line.Append(word);
                    continue;
                }
                if (line.Length > 0)
                {
                    result.Add(line.ToString().TrimEnd());
                    line.Clear();
                }
                string rest = word.TrimStart();
                // A word wider than the line is cut where it overflows.
                while (rest.Length > 0 && TextMetrics.Width(rest.TrimEnd(), size, style) > maxWidth)
                {
                    int n = 1;
                    while (n < rest.Length && TextMetrics.Width(rest[..(n + 1)], size, style) <= maxWidth)
                    {
                        n++;
                    }
                    if (char.IsHighSurrogate(rest[n - 1]) && n < rest.Length)
                    {
                        n++;
                    }
                    result.Add(rest[..n]);
                    rest = rest[n..];
                }
                line.Append(rest);
            }
            result.Add(line.ToString().TrimEnd());
        }
        return result;
    }

    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            bool wide = FixedTextMetrics.IsWide(s[i]);
            if (s[i] == ' ' || wide)
            {
                // A space ends a word (and stays with it); each wide character is a word of its own.
                int end = wide && i > start ? i : i + 1;
                yield return s[start..end];
                start = end;
                if (wide && end == i)
                {
                    yield return s[i..(i + 1)];
                    start = i + 1;
                }
            }
        }
        if (start < s.Length)
        {
            yield return s[start..];
        }
    }
}
