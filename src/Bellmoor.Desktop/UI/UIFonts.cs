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
        Font font = face.For(run, fontSize);
        Raylib.DrawTextPro(font, run, origin, new Vector2(-x, -top), rotation, fontSize, 0, color);
        return x + MeasureWidth(run, fontSize, style);
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
        cjk.Dispose();
    }

    /// <summary>
    /// One font file with its rasterised sizes. Each size holds only the code points drawn at it
    /// (a title's few letters at the large sizes, not the whole character set); widths are read
    /// from the file at the measuring size without making a picture.
    /// </summary>
    private sealed class Face : IDisposable
    {
        private readonly string path;
        private readonly int[] knownCodePoints;
        private readonly Dictionary<int, Sized> bySize = new();
        private readonly Dictionary<int, float> advances = new();
        private readonly bool available;

        public Face(string path, IEnumerable<int> codePoints)
        {
            this.path = path;
            knownCodePoints = codePoints.ToArray();
            available = File.Exists(path);
            if (!available)
            {
                Log.Warning($"UIFonts: {path} is missing; the built-in font stands in");
            }
        }

        /// <summary>Width of a code point in the measuring size's pixels.</summary>
        public float Advance(int codePoint)
        {
            if (advances.TryGetValue(codePoint, out float a))
            {
                return a;
            }
            if (codePoint < 32)
            {
                // Drawing shows the fallback glyph for these, and moves on by its width.
                a = Advance(Fallback);
            }
            else if (!available || !Measure(advances.Count == 0 ? [.. knownCodePoints, codePoint] : [codePoint]))
            {
                a = DefaultFontAdvance(codePoint);
            }
            else
            {
                a = advances[codePoint];
            }
            advances[codePoint] = a;
            return a;
        }

        /// <summary>
        /// The glyphs of <paramref name="codePoints"/> at <paramref name="size"/> pixels, read from the
        /// file (free them with UnloadFontData); null when the file cannot be read or holds no font.
        /// The file is read for each call, not kept: new characters are rare once the text is shown.
        /// </summary>
        private unsafe GlyphInfo* LoadGlyphs(int size, int[] codePoints)
        {
            byte[] file;
            try
            {
                file = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"UIFonts: could not read {path} ({e.Message}); the built-in font stands in");
                return null;
            }
            fixed (byte* data = file)
            fixed (int* cps = codePoints)
            {
                return Raylib.LoadFontData(data, file.Length, size, cps, codePoints.Length, FontType.Default);
            }
        }

        /// <summary>Reads the widths of <paramref name="codePoints"/> from the file at the measuring size (the glyph pictures made for it are freed at once).</summary>
        private unsafe bool Measure(int[] codePoints)
        {
            GlyphInfo* glyphs = LoadGlyphs(MeasureSize, codePoints);
            if (glyphs == null)
            {
                return false;
            }
            for (int i = 0; i < codePoints.Length; i++)
            {
                // As the atlas would have it: a glyph without an advance is as wide as its picture, plus its offset.
                var g = glyphs[i];
                advances.TryAdd(codePoints[i], g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width + g.OffsetX);
            }
            Raylib.UnloadFontData(glyphs, codePoints.Length);
            return true;
        }

        private static float DefaultFontAdvance(int codePoint)
        {
            Font f = Raylib.GetFontDefault();
            int index = Raylib.GetGlyphIndex(f, codePoint);
            GlyphInfo g = Raylib.GetGlyphInfo(f, codePoint);
            float a = g.AdvanceX != 0 ? g.AdvanceX : Raylib.GetGlyphAtlasRec(f, index).Width + g.OffsetX;
            return a * MeasureSize / (float)Math.Max(1, f.BaseSize);
        }

        /// <summary>The font for drawing <paramref name="run"/> at <paramref name="fontSize"/>: the nearest size at or above it, with the run's code points in it.</summary>
        public Font For(string run, float fontSize)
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
            if (!bySize.TryGetValue(size, out var sized))
            {
                sized = new Sized();
                if (size <= SeededUpTo)
                {
                    // Text sizes start with the printable ASCII set, so changing numbers and
                    // messages do not make the size again for each new letter; their atlases stay small.
                    for (int c = 32; c <= 126; c++)
                    {
                        sized.codePoints.Add(c);
                    }
                }
                bySize[size] = sized;
            }
            bool added = false;
            foreach (var r in run.EnumerateRunes())
            {
                // A code point a font lacks is drawn as its fallback glyph.
                added |= sized.codePoints.Add(r.Value >= 32 ? r.Value : Fallback);
            }
            if (added && sized.loaded)
            {
                // Made again with the new characters.
                Unload(sized);
            }
            if (!sized.loaded)
            {
                sized.font = Load(size, sized.codePoints);
                sized.loaded = true;
            }
            return sized.font;
        }

        private const int Fallback = '?';

        /// <summary>Sizes up to this start with the printable ASCII set; larger ones (titles) hold only what they draw.</summary>
        private const int SeededUpTo = 48;

        private Font Load(int size, SortedSet<int> codePoints)
        {
            if (!available)
            {
                return Raylib.GetFontDefault();
            }
            var font = Rasterise(size, codePoints.ToArray());
            if (font is not Font made)
            {
                Log.Warning($"UIFonts: could not load {path}; the built-in font stands in");
                return Raylib.GetFontDefault();
            }
            Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
            return made;
        }

        /// <summary>Space kept clear around each glyph in the atlas (drawing samples that far out).</summary>
        private const int Padding = 4;

        /// <summary>
        /// Rasterises the code points at one pixel size and packs them into an atlas of their own,
        /// as the windowing library's font loader does (white, coverage in the alpha), but with an
        /// atlas that always has room for every glyph however few there are. The glyph pictures
        /// are freed once they are in the atlas. Null when the file cannot be read.
        /// </summary>
        private unsafe Font? Rasterise(int size, int[] codePoints)
        {
            GlyphInfo* glyphs = LoadGlyphs(size, codePoints);
            if (glyphs == null)
            {
                return null;
            }
            int count = codePoints.Length;
            var sizes = new (int w, int h)[count];
            for (int i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                sizes[i] = image.Data != null ? (Math.Max(image.Width, 0), Math.Max(image.Height, 0)) : (0, 0);
            }
            var places = GlyphAtlasLayout.Pack(sizes, size, Padding, out int width, out int height);
            // Grey and alpha pairs: white everywhere, the glyph's coverage as alpha.
            byte* atlas = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
            new Span<byte>(atlas, width * height * 2).Fill(255);
            for (int p = 1; p < width * height * 2; p += 2)
            {
                atlas[p] = 0;
            }
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            for (int i = 0; i < count; i++)
            {
                var (x, y) = places[i];
                var (w, h) = sizes[i];
                byte* from = (byte*)glyphs[i].Image.Data;
                for (int row = 0; row < h; row++)
                {
                    for (int col = 0; col < w; col++)
                    {
                        atlas[((y + row) * width + x + col) * 2 + 1] = from[row * w + col];
                    }
                }
                recs[i] = new Rectangle(x, y, w, h);
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            var picture = new Raylib_cs.Image { Data = atlas, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(picture);
            Raylib.MemFree(atlas);
            return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        }

        private static void Unload(Sized sized)
        {
            var def = Raylib.GetFontDefault();
            if (sized.font.Texture.Id != def.Texture.Id)
            {
                // Text already queued this frame still reads from the old picture: draw it first.
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadFont(sized.font);
            }
            sized.font = default;
            sized.loaded = false;
        }

        public void Dispose()
        {
            foreach (var sized in bySize.Values)
            {
                if (sized.loaded)
                {
                    Unload(sized);
                }
            }
            bySize.Clear();
        }

        /// <summary>One rasterised size and the code points drawn at it.</summary>
        private sealed class Sized
        {
            public readonly SortedSet<int> codePoints = new();
            public Font font;
            public bool loaded;
        }
    }
}

/// <summary>
/// Where each glyph of a font size goes in its atlas: rows from the top left, every glyph with
/// clear space of <c>padding</c> all round (twice that between neighbours), in a picture whose
/// sides are powers of two and which always has room for every glyph, however few or wide.
/// </summary>
internal static class GlyphAtlasLayout
{
    public static (int x, int y)[] Pack(IReadOnlyList<(int w, int h)> glyphs, int fontSize, int padding, out int width, out int height)
    {
        long area = 0;
        int widest = 0;
        foreach (var (w, h) in glyphs)
        {
            area += (long)(w + 2 * padding) * (Math.Max(h, fontSize) + 2 * padding);
            widest = Math.Max(widest, w);
        }
        width = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest + 2 * padding, (int)Math.Ceiling(Math.Sqrt(area))));
        var places = new (int x, int y)[glyphs.Count];
        while (true)
        {
            int x = padding, y = padding, row = 0;
            for (int i = 0; i < glyphs.Count; i++)
            {
                var (w, h) = glyphs[i];
                if (x + w + padding > width)
                {
                    x = padding;
                    y += row + 2 * padding;
                    row = 0;
                }
                places[i] = (x, y);
                x += w + 2 * padding;
                row = Math.Max(row, h);
            }
            height = (int)BitOperations.RoundUpToPowerOf2((uint)(y + row + padding));
            if (height <= width)
            {
                return places;
            }
            width *= 2;
        }
    }
}
