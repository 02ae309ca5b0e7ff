namespace Bellmoor;

// Wood and foliage: leaves, autumn leaves, planks, bark and the crate.
public static partial class AtlasPainter
{
    private static readonly Rgba PlankBrown = Rgba.Hex(0xB08450);
    private static readonly Rgba BarkBrown = Rgba.Hex(0x6B4A2C);

    private static void PaintTrees(AtlasCanvas c)
    {
        Rgba[] green = [Rgba.Hex(0x2F7A22), Rgba.Hex(0x3E8E2A), Rgba.Hex(0x4FA232), Rgba.Hex(0x286A1E)];
        Rgba[] autumn = [Rgba.Hex(0xD8701E), Rgba.Hex(0xE08A24), Rgba.Hex(0xC8501C), Rgba.Hex(0xD8701E), Rgba.Hex(0xE8B030)];
        Strip(c, BlockLeaves.sx, BlockLeaves.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => Leaves(px, py, 80, green)));
        Strip(c, BlockAutumLeaves.sx, BlockAutumLeaves.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => Leaves(px, py, 81, autumn)));
        Strip(c, BlockWood.sx, BlockWood.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => Planks(px, py, 90, PlankBrown)));
        Strip(c, BlockBark.sx, BlockBark.sy,
            (cv, x, y) => cv.Fill(x, y, (px, py) => Rings(px, py, 100)),
            (cv, x, y) => cv.Fill(x, y, (px, py) => Rings(px, py, 101)),
            (cv, x, y) => cv.Fill(x, y, (px, py) => Bark(px, py, 102)));
        Strip(c, BlockCrate.sx, BlockCrate.sy, Crate);
    }

    /// <summary>Clusters of leaves in several shades with see-through gaps between them.</summary>
    internal static Rgba Leaves(int x, int y, int seed, Rgba[] shades)
    {
        // Gaps: about one 2 × 2 patch in six, plus a few single pixels, scattered over the cell.
        bool patchGap = PaintNoise.Hash((x + (y / 2 % 2)) / 2, y / 2, seed, 1) < 0.17f;
        bool pixelGap = PaintNoise.Hash(x, y, seed, 3) < 0.06f;
        if (patchGap || pixelGap)
        {
            return Rgba.Clear;
        }
        float clump = PaintNoise.Smooth(x, y, 4, seed);
        var c = shades[(int)(PaintNoise.Hash(x / 2 + y, y / 2, seed, 2) * shades.Length) % shades.Length];
        c = c.Shade(0.78f + 0.4f * clump);
        // Leaves under a gap are in shadow; a few catch the light.
        if (y % 2 == 0 && PaintNoise.Hash((x + ((y - 1) / 2 % 2)) / 2, (y - 1) / 2, seed, 1) < 0.17f)
        {
            c = c.Shade(0.75f);
        }
        else if (PaintNoise.Hash(x, y, seed, 4) > 0.93f)
        {
            c = c.Tint(0.25f);
        }
        return c;
    }

    /// <summary>Horizontal planks, four pixels high, with staggered joints and grain.</summary>
    internal static Rgba Planks(int x, int y, int seed, Rgba wood)
    {
        int row = y / 4;
        int joint = (row * 7 + 3) % CellSize;
        float plankTone = 0.88f + 0.16f * PaintNoise.Hash(row, seed, 1);
        var c = wood.Shade(plankTone);
        float grain = PaintNoise.Smooth(x, row * 4, 8, seed + row);
        c = c.Shade(0.9f + 0.14f * grain);
        if (PaintNoise.Hash(x / 3, y, seed, 2) > 0.82f)
        {
            c = c.Shade(0.9f); // grain streak
        }
        if (y % 4 == 3)
        {
            return wood.Shade(0.55f); // gap between planks
        }
        if (x == joint)
        {
            return wood.Shade(0.62f);
        }
        if (y % 4 == 0)
        {
            c = c.Tint(0.08f);
        }
        return c;
    }

    /// <summary>The sawn end of a trunk: growth rings inside a rim of bark.</summary>
    private static Rgba Rings(int x, int y, int seed)
    {
        float dx = x - 7.5f, dy = y - 7.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) + PaintNoise.Smooth(x, y, 4, seed) * 0.9f;
        if (x == 0 || y == 0 || x == CellSize - 1 || y == CellSize - 1)
        {
            return Bark(x, y, seed);
        }
        var heart = Rgba.Hex(0xC49A62);
        var c = heart.Shade(0.92f + 0.1f * PaintNoise.Hash(x, y, seed, 3));
        if ((int)r % 3 == 0)
        {
            c = heart.Shade(0.72f);
        }
        if (r > 7.2f)
        {
            c = BarkBrown.Shade(0.9f);
        }
        return c;
    }

    /// <summary>Bark: dark vertical furrows between ridges.</summary>
    private static Rgba Bark(int x, int y, int seed)
    {
        float ridge = PaintNoise.Smooth(x * 4, y, 8, seed) * 0.5f + PaintNoise.Hash(x, y / 3, seed, 4) * 0.5f;
        var c = BarkBrown.Shade(0.78f + 0.4f * ridge);
        int furrow = (x + (int)(PaintNoise.Smooth(0, y, 4, seed + 1) * 2.5f)) % 4;
        if (furrow == 0)
        {
            c = c.Shade(0.62f);
        }
        if (PaintNoise.Hash(x, y, seed, 5) > 0.95f)
        {
            c = Rgba.Hex(0x7E7A4E); // a fleck of moss
        }
        return c;
    }

    /// <summary>A wooden crate: a dark frame, lighter boards and a diagonal brace.</summary>
    private static void Crate(AtlasCanvas c, int cx, int cy)
    {
        var board = Rgba.Hex(0xC49256);
        c.Fill(cx, cy, (x, y) =>
        {
            var b = board.Shade(0.9f + 0.12f * PaintNoise.Smooth(x, y, 8, 110) + 0.05f * PaintNoise.Hash(x, y, 110));
            if (x % 4 == 3)
            {
                b = board.Shade(0.68f); // board joints run vertically
            }
            return b;
        });
        var frame = Rgba.Hex(0x7A5430);
        for (int i = 0; i < CellSize; i++)
        {
            for (int t = 0; t < 2; t++)
            {
                c.Dot(cx, cy, i, t, frame.Shade(t == 0 ? 1.1f : 1f));
                c.Dot(cx, cy, i, CellSize - 1 - t, frame.Shade(t == 0 ? 0.75f : 0.9f));
                c.Dot(cx, cy, t, i, frame.Shade(t == 0 ? 1.1f : 1f));
                c.Dot(cx, cy, CellSize - 1 - t, i, frame.Shade(t == 0 ? 0.75f : 0.9f));
            }
        }
        c.Line(cx, cy, 2, 13, 13, 2, frame);
        c.Line(cx, cy, 2, 12, 12, 2, frame.Shade(1.15f));
        c.Line(cx, cy, 3, 13, 13, 3, frame.Shade(0.7f));
        // Nails at the corners.
        foreach (var (nx, ny) in new[] { (1, 1), (14, 1), (1, 14), (14, 14) })
        {
            c.Dot(cx, cy, nx, ny, Rgba.Hex(0x3A3A3A));
        }
    }
}
