namespace Bellmoor;

// Built surfaces: bricks, cobbles, roof tiles and glass; and the liquids and volcano rock.
public static partial class AtlasPainter
{
    private static void PaintMasonry(AtlasCanvas c)
    {
        Strip(c, BlockSandBrick.sx, BlockSandBrick.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => Bricks(px, py, 120, Rgba.Hex(0xD8C48A), Rgba.Hex(0xF0E6C4))));
        Strip(c, BlockSandCobble.sx, BlockSandCobble.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => Cobbles(px, py, 130, Rgba.Hex(0xD6C28C), Rgba.Hex(0x9A8660))));
        Strip(c, BlockStoneCobble.sx, BlockStoneCobble.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => Cobbles(px, py, 140, Rgba.Hex(0x8E8E90), Rgba.Hex(0x505052))));
        Strip(c, BlockStoneBrick.sx, BlockStoneBrick.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => Bricks(px, py, 150, Rgba.Hex(0x8A8A8E), Rgba.Hex(0x5A5A5E))));
        Strip(c, BlockRoof.sx, BlockRoof.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => RoofTiles(px, py, 160)));
        Strip(c, BlockGlass.sx, BlockGlass.sy, Glass);
    }

    private static void PaintLiquidsAndVolcano(AtlasCanvas c)
    {
        // The water surface shares its cell with the top of sand cobble; water is far more common.
        c.Fill(BlockWater.sx, BlockWater.sy, (x, y) => Water(x, y, 170));
        Strip(c, BlockLava.sx, BlockLava.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => Lava(px, py, 180)));
        Strip(c, BlockObsidian.sx, BlockObsidian.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => Obsidian(px, py, 190)));
    }

    /// <summary>Running-bond bricks: rows four pixels high, bricks eight wide, every other row offset by half.</summary>
    internal static Rgba Bricks(int x, int y, int seed, Rgba brick, Rgba mortar)
    {
        int row = y / 4;
        int shifted = (x + (row % 2) * 4) % CellSize;
        int brickIndex = shifted / 8;
        if (y % 4 == 3 || shifted % 8 == 7)
        {
            return mortar.Shade(0.95f + 0.08f * PaintNoise.Hash(x, y, seed, 1));
        }
        float tone = 0.88f + 0.16f * PaintNoise.Hash(row, brickIndex, seed, 2);
        var c = brick.Shade(tone + 0.07f * (PaintNoise.Hash(x, y, seed, 3) - 0.5f));
        if (y % 4 == 0)
        {
            c = c.Tint(0.1f);
        }
        else if (y % 4 == 2)
        {
            c = c.Shade(0.92f);
        }
        return c;
    }

    /// <summary>Irregular rounded stones set in mortar.</summary>
    private static Rgba Cobbles(int x, int y, int seed, Rgba stone, Rgba mortar)
    {
        var (d1, d2, i) = PaintNoise.Cells(x, y, 7, seed);
        if (d2 - d1 < 1.1f)
        {
            return mortar.Shade(0.9f + 0.1f * PaintNoise.Hash(x, y, seed, 1));
        }
        float tone = 0.85f + 0.22f * PaintNoise.Hash(i, seed, 2);
        float edge = MathF.Min(1f, (d2 - d1 - 1.1f) / 2.5f);
        return stone.Shade(tone * (0.8f + 0.22f * edge) + 0.05f * (PaintNoise.Hash(x, y, seed, 3) - 0.5f));
    }

    /// <summary>Rounded clay roof tiles: courses eight pixels high, each tile a ridge four wide, lit along its crest, shadowed under the course above.</summary>
    private static Rgba RoofTiles(int x, int y, int seed)
    {
        var clay = Rgba.Hex(0xB0442C);
        int course = y / 8;
        int shifted = (x + course * 2) % CellSize;
        int tile = shifted / 4;
        float across = (shifted % 4 + 0.5f) / 4f; // 0..1 over one ridge
        float ridge = MathF.Sin(across * MathF.PI);
        var c = clay.Shade(0.62f + 0.5f * ridge + 0.08f * (PaintNoise.Hash(course, tile, seed) - 0.5f));
        int inCourse = y % 8;
        if (inCourse == 7)
        {
            return clay.Shade(0.42f); // the lip of the course above
        }
        if (inCourse == 0)
        {
            c = c.Shade(0.75f);
        }
        if (PaintNoise.Hash(x, y, seed, 2) > 0.93f)
        {
            c = c.Shade(0.88f);
        }
        return c;
    }

    /// <summary>Clear glass in a pale frame, with two glints across the pane.</summary>
    private static void Glass(AtlasCanvas c, int cx, int cy)
    {
        var frame = Rgba.Hex(0xDCE8F0);
        c.Fill(cx, cy, (x, y) =>
        {
            bool edge = x == 0 || y == 0 || x == CellSize - 1 || y == CellSize - 1;
            if (edge)
            {
                return (x == CellSize - 1 || y == CellSize - 1) ? frame.Shade(0.8f) : frame;
            }
            return Rgba.Hex(0xC8E6F4, 0.24f);
        });
        var glint = Rgba.Hex(0xFFFFFF, 0.6f);
        c.Line(cx, cy, 3, 7, 7, 3, glint);
        c.Line(cx, cy, 3, 9, 9, 3, glint.WithAlpha(0.45f));
        c.Line(cx, cy, 9, 12, 12, 9, glint.WithAlpha(0.4f));
    }

    /// <summary>Deep blue with lighter ripples; partly see-through, since the water mesh is blended.</summary>
    private static Rgba Water(int x, int y, int seed)
    {
        float n = PaintNoise.Cloudy(x, y, seed);
        var c = Rgba.Hex(0x2A64C2, 0.72f).Shade(0.85f + 0.25f * n);
        float wave = MathF.Sin((x + y * 0.5f + PaintNoise.Smooth(x, y, 8, seed + 1) * 6f) * MathF.PI / 4f);
        if (wave > 0.92f)
        {
            c = Rgba.Hex(0x8CC4F0, 0.8f);
        }
        return c;
    }

    /// <summary>Molten rock: glowing yellow-orange flows between darker crust.</summary>
    private static Rgba Lava(int x, int y, int seed)
    {
        float n = PaintNoise.Smooth(x, y, 8, seed) * 0.65f + PaintNoise.Smooth(x, y, 4, seed + 1) * 0.35f;
        Rgba crust = Rgba.Hex(0x8A1E08), hot = Rgba.Hex(0xF26410), white = Rgba.Hex(0xFFE070);
        Rgba c = n < 0.45f ? crust.Lerp(hot, n / 0.45f) : hot.Lerp(white, MathF.Min(1f, (n - 0.45f) / 0.35f));
        if (PaintNoise.Hash(x, y, seed, 2) > 0.96f)
        {
            c = Rgba.Hex(0xFFF4B0);
        }
        return c;
    }

    /// <summary>Near-black volcanic glass with purple sheen along its facets.</summary>
    private static Rgba Obsidian(int x, int y, int seed)
    {
        var (d1, d2, i) = PaintNoise.Cells(x, y, 6, seed);
        var c = Rgba.Hex(0x1A1226).Shade(0.8f + 0.4f * PaintNoise.Hash(i, seed, 1));
        if (d2 - d1 < 0.8f)
        {
            c = Rgba.Hex(0x4A3070);
        }
        else if (d1 < 1f && PaintNoise.Hash(i, seed, 2) > 0.5f)
        {
            c = Rgba.Hex(0x6A4A9A);
        }
        return c;
    }
}
