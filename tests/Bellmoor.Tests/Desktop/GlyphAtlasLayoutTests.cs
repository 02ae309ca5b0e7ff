using Bellmoor.Desktop;

namespace Bellmoor.Tests.Desktop;

/// <summary>
/// A font size holds only the characters drawn at it, so its atlas is often tiny: a title's single
/// wide letter, a few digits, glyphs taller than the size. Every glyph must still get its own place
/// with clear space all round, or it is drawn empty or with a neighbour's edge.
/// </summary>
public class GlyphAtlasLayoutTests
{
    private const int Padding = 4;

    public static TheoryData<string, int, (int w, int h)[]> Sets => new()
    {
        // One glyph wider than the size: a square atlas from the size alone would leave it out.
        { "one wide glyph", 20, [(22, 15)] },
        { "one em dash", 20, [(60, 3)] },
        // A few digits fill more rows than a half-height atlas has.
        { "ten digits", 20, [.. Enumerable.Repeat((11, 15), 10)] },
        // Glyphs that reach above and below the size must not run into the next row.
        { "tall glyphs", 16, [(9, 22), (9, 22), (9, 22), (9, 22), (9, 22), (9, 22), (9, 22), (9, 22)] },
        { "a space and nothing drawn", 28, [(8, 28), (0, 0)] },
        { "a whole Latin set", 64, [.. Enumerable.Range(0, 205).Select(i => (20 + i % 37, 30 + i % 41))] },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_gets_a_place_of_its_own_with_clear_space_round_it(string set, int fontSize, (int w, int h)[] glyphs)
    {
        var places = GlyphAtlasLayout.Pack(glyphs, fontSize, Padding, out int width, out int height);

        Assert.True(IsPowerOfTwo(width) && IsPowerOfTwo(height), $"{set}: atlas {width} x {height}");
        var boxes = new List<(int x0, int y0, int x1, int y1)>();
        for (int i = 0; i < glyphs.Length; i++)
        {
            var (x, y) = places[i];
            var (w, h) = glyphs[i];
            // The glyph and its padding lie inside the atlas.
            Assert.True(x - Padding >= 0 && y - Padding >= 0 && x + w + Padding <= width && y + h + Padding <= height,
                $"{set}: glyph {i} ({w} x {h}) at {x},{y} leaves the {width} x {height} atlas");
            boxes.Add((x - Padding, y - Padding, x + w + Padding, y + h + Padding));
        }
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i];
                var b = boxes[j];
                bool apart = a.x1 <= b.x0 || b.x1 <= a.x0 || a.y1 <= b.y0 || b.y1 <= a.y0;
                Assert.True(apart, $"{set}: glyphs {i} and {j} share padding ({a} and {b})");
            }
        }
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
