using System.Numerics;
using Bellmoor.Engine;
using Raylib_cs;

namespace Bellmoor.Desktop;

/// <summary>
/// The interface fonts: DejaVu Sans (regular and bold) for Latin text and Droid Sans Fallback for
/// the CJK labels. Each face is rasterised with only the code points it needs, at a few pixel
/// sizes (made the first time a size is asked for), so text is crisp at every size. A code point
/// that is met for the first time is added and its face made again. Widths come from one measuring
/// size per face, so layout does not depend on which size draws the text.
/// It is also the engine's text measure while a window is open.
/// </summary>
internal sealed class UIFonts : IStyledTextMetrics, IDisposable
{
    /// <summary>Pixel sizes rasterised; text is drawn from the nearest size at or above its own.</summary>
    private static readonly int[] Sizes = [10, 12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128, 160];
    private const int MeasureSize = 64;

    /// <summary>The wide (CJK) characters the game's own texts use.</summary>
    public const string GameCjk = "已解锁方块：，。！？（）";

    private readonly Face regular;
    private readonly Face bold;
    private readonly Face cjk;

    public UIFonts(string fontFolder)
    {
        var latin = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            latin.Add(c);
        }
        for (int c = 160; c <= 255; c++)
        {
            latin.Add(c);
        }
        // Punctuation the interface uses beyond Latin-1.
        latin.AddRange("–—‘’“”•…←→↑↓✓×".EnumerateRunes().Select(r => r.Value));
        var wide = GameCjk.EnumerateRunes().Select(r => r.Value).ToList();
        regular = new Face(Path.Combine(fontFolder, "DejaVuSans.ttf"), latin);
        bold = new Face(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"), latin);
        cjk = new Face(Path.Combine(fontFolder, "DroidSansFallback.ttf"), wide);
    }

    /// <summary>True for code points drawn with the CJK face.</summary>
    public static bool UsesWideFace(int codePoint) => FixedTextMetrics.IsWide(codePoint);

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public float MeasureWidth(string text, float fontSize) => MeasureWidth(text, fontSize, FontStyle.Normal);

    public float MeasureWidth(string text, float fontSize, FontStyle style)
    {
        float w = 0;
        var latin = style == FontStyle.Bold ? bold : regular;
        foreach (var r in text.EnumerateRunes())
        {
            var face = UsesWideFace(r.Value) ? cjk : latin;
            w += face.Advance(r.Value) * fontSize / MeasureSize;
        }
        return w;
    }

    /// <summary>Draws one line: each run of characters with its face, from <paramref name="origin"/> (top left, window pixels), turned by <paramref name="rotation"/> degrees clockwise.</summary>
    public void Draw(string text, Vector2 origin, float fontSize, FontStyle style, float rotation, Color color)
    {
        if (fontSize < 1 || text.Length == 0)
        {
            return;
        }
        var latin = style == FontStyle.Bold ? bold : regular;
        if (rotation == 0)
        {
            // Upright text on whole pixels stays sharp.
            origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        }
        // The glyph box (one font size high) sits in the middle of the line.
        float top = (LineHeight(fontSize) - fontSize) * 0.5f;
        float x = 0;
        // Runs of one face are drawn as parts of the line; a line in one face (the usual case) is
        // drawn as it is, without making strings every frame.
        int runStart = 0, at = 0;
        bool runWide = false;
        foreach (var r in text.EnumerateRunes())
        {
            bool wide = UsesWideFace(r.Value);
            if (at > runStart && wide != runWide)
            {
                x = DrawRun(Part(text, runStart, at), runWide ? cjk : latin, style, origin, x, top, fontSize, rotation, color);
                runStart = at;
            }
            runWide = wide;
            at += r.Utf16SequenceLength;
        }
        if (at > runStart)
        {
            DrawRun(Part(text, runStart, at), runWide ? cjk : latin, style, origin, x, top, fontSize, rotation, color);
        }
    }

    private static string Part(string text, int start, int end)
        => start == 0 && end == text.Length ? text : text.Substring(start, end - start);

    private float DrawRun(string run, Face face, FontStyle style, Vector2 origin, float x, float top, float fontSize, float rotation, Color color)
    {
        face.Include(run);
        Font font = face.At(fontSize);
        Raylib.DrawTextPro(font, run, origin, new Vector2(-x, -top), rotation, fontSize, 0, color);
        return x + MeasureWidth(run, fontSize, style);
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
        cjk.Dispose();
    }

    /// <summary>One font file with its code point set and its rasterised sizes.</summary>
    private sealed class Face : IDisposable
    {
        private readonly string path;
        private readonly SortedSet<int> codePoints;
        private readonly Dictionary<int, Font> bySize = new();
        private readonly Dictionary<int, float> advances = new();
        private readonly bool available;

        public Face(string path, IEnumerable<int> codePoints)
        {
            this.path = path;
            this.codePoints = new SortedSet<int>(codePoints);
            available = File.Exists(path);
            if (!available)
            {
                Log.Warning($"UIFonts: {path} is missing; the built-in font stands in");
            }
        }

        /// <summary>Adds the code points of <paramref name="text"/> that the face does not have yet.</summary>
        public void Include(string text)
        {
            bool added = false;
            foreach (var r in text.EnumerateRunes())
            {
                if (r.Value >= 32 && codePoints.Add(r.Value))
                {
                    added = true;
                }
            }
            if (added)
            {
                // Made again with the new characters the next time each size is drawn.
                Unload();
            }
        }

        public float Advance(int codePoint)
        {
            if (advances.TryGetValue(codePoint, out float a))
            {
                return a;
            }
            if (!codePoints.Contains(codePoint) && codePoint >= 32)
            {
                codePoints.Add(codePoint);
                Unload();
            }
            Font f = At(MeasureSize);
            int index = Raylib.GetGlyphIndex(f, codePoint);
            GlyphInfo g = Raylib.GetGlyphInfo(f, codePoint);
            a = g.AdvanceX != 0 ? g.AdvanceX : Raylib.GetGlyphAtlasRec(f, index).Width + g.OffsetX;
            // Measured in the measuring size's pixels, scaled by the caller.
            a *= MeasureSize / (float)Math.Max(1, f.BaseSize);
            advances[codePoint] = a;
            return a;
        }

        public Font At(float fontSize)
        {
            int size = Sizes[^1];
            foreach (int s in Sizes)
            {
                if (s >= fontSize - 0.5f)
                {
                    size = s;
                    break;
                }
            }
            if (bySize.TryGetValue(size, out var font))
            {
                return font;
            }
            if (!available)
            {
                font = Raylib.GetFontDefault();
            }
            else
            {
                int[] cps = codePoints.ToArray();
                font = Raylib.LoadFontEx(path, size, cps, cps.Length);
                if (!Raylib.IsFontValid(font))
                {
                    Log.Warning($"UIFonts: could not load {path}; the built-in font stands in");
                    font = Raylib.GetFontDefault();
                }
                else
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                }
            }
            bySize[size] = font;
            return font;
        }

        private void Unload()
        {
            if (available && bySize.Count > 0)
            {
                // Text already queued this frame still reads from the old pictures: draw it first.
                Rlgl.DrawRenderBatchActive();
                var def = Raylib.GetFontDefault();
                foreach (var f in bySize.Values)
                {
                    if (f.Texture.Id != def.Texture.Id)
                    {
                        Raylib.UnloadFont(f);
                    }
                }
            }
            bySize.Clear();
            advances.Clear();
        }

        public void Dispose() => Unload();
    }
}
