namespace Bellmoor;

// The coloured sets: metal, brick and base in eleven colours, and the two multicolour blocks.
public static partial class AtlasPainter
{
    private static readonly Rgba[] Rainbow =
    [
        Rgba.Hex(0xE03030), Rgba.Hex(0xF08A20), Rgba.Hex(0xF4D830), Rgba.Hex(0x48B840),
        Rgba.Hex(0x3878E0), Rgba.Hex(0x8848C8),
    ];

    private static void PaintColourSets(AtlasCanvas c)
    {
        for (int i = 0; i < SetColours.Length; i++)
        {
            var colour = SetColours[i];
            var start = AtlasCells.ColourSetStart(i);
            int x = start.x, y = start.y;
            int seed = 200 + i * 3;
            Strip(c, x, y, (cv, cx, cy) => Metal(cv, cx, cy, colour, seed));
            Strip(c, x, y + 1, (cv, cx, cy) => cv.Fill(cx, cy, (px, py) => Bricks(px, py, seed + 1, colour, MortarFor(colour))));
            Strip(c, x, y + 2, (cv, cx, cy) => cv.Fill(cx, cy, (px, py) => Base(px, py, seed + 2, colour)));
        }
        Strip(c, AtlasCells.MulticolourX, AtlasCells.MulticolourHorY, (cv, cx, cy) => cv.Fill(cx, cy, (px, py) => HorizontalBands(px, py, 260)));
        Strip(c, AtlasCells.MulticolourX, AtlasCells.MulticolourVerY, (cv, cx, cy) => cv.Fill(cx, cy, (px, py) => VerticalBands(px, py, 261)));
    }

    /// <summary>Mortar a little lighter than pale bricks and clearly lighter than dark ones.</summary>
    private static Rgba MortarFor(Rgba brick)
    {
        float lum = 0.3f * brick.R + 0.59f * brick.G + 0.11f * brick.B;
        return lum > 0.7f ? brick.Shade(0.72f) : Rgba.Hex(0xDAD6CE);
    }

    /// <summary>A brushed metal plate with a bevelled rim and four rivets.</summary>
    private static void Metal(AtlasCanvas c, int cx, int cy, Rgba colour, int seed)
    {
        c.Fill(cx, cy, (x, y) =>
        {
            float brush = PaintNoise.Hash(0, y, seed, 1) * 0.6f + PaintNoise.Hash(x / 4, y, seed, 2) * 0.4f;
            var m = colour.Shade(0.86f + 0.16f * brush);
            // A soft sheen across the plate from the top left.
            m = m.Tint(MathF.Max(0, 0.18f - MathF.Abs(x - y) * 0.025f));
            if (x == 0 || y == 0)
            {
                return m.Tint(0.35f);
            }
            if (x == CellSize - 1 || y == CellSize - 1)
            {
                return m.Shade(0.55f);
            }
            if (x == 1 || y == 1)
            {
                return m.Tint(0.15f);
            }
            if (x == CellSize - 2 || y == CellSize - 2)
            {
                return m.Shade(0.75f);
            }
            return m;
        });
        foreach (var (rx, ry) in new[] { (3, 3), (12, 3), (3, 12), (12, 12) })
        {
            c.Dot(cx, cy, rx, ry, colour.Tint(0.6f));
            c.Dot(cx, cy, rx + 1, ry + 1, colour.Shade(0.5f));
            c.Dot(cx, cy, rx + 1, ry, colour.Shade(0.8f));
            c.Dot(cx, cy, rx, ry + 1, colour.Shade(0.8f));
        }
    }

    /// <summary>A plain block of colour, faintly mottled, with a thin rim so blocks read apart.</summary>
    internal static Rgba Base(int x, int y, int seed, Rgba colour)
    {
        var c = colour.Shade(0.94f + 0.08f * PaintNoise.Cloudy(x, y, seed));
        return Bevel(c, x, y, 0.7f);
    }

    private static Rgba HorizontalBands(int x, int y, int seed)
    {
        // Six bands across sixteen rows: three rows each, the last band four.
        int band = Math.Min(y / 3, Rainbow.Length - 1);
        var c = Rainbow[band].Shade(0.94f + 0.08f * PaintNoise.Hash(x, y, seed));
        if (y % 3 == 0 && y > 0 && band * 3 == y)
        {
            c = c.Tint(0.15f);
        }
        return Bevel(c, x, y, 0.6f);
    }

    private static Rgba VerticalBands(int x, int y, int seed)
    {
        int band = Math.Min(x / 3, Rainbow.Length - 1);
        var c = Rainbow[band].Shade(0.94f + 0.08f * PaintNoise.Hash(x, y, seed));
        return Bevel(c, x, y, 0.6f);
    }
}
