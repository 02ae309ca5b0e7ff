/*
 * Draws the plant tiles and the two fence tiles into the shared atlas canvas. Paint calls
 * PaintPlants and then PaintFence; PaintPlants hands each plant painter the cell its block class
 * names, then draws the view from above for six of the plants. Pixel coordinates count from the
 * cell's top-left corner with y growing downwards, so row CellSize - 1 is the ground and a smaller
 * y is higher up. The side painters set only the plant's own pixels, working from back to front:
 * blades and stems first, heads over them. Changing the order of calls within a painter therefore
 * changes the picture.
 */
namespace Bellmoor;

// Plants on transparent backgrounds (the crossing quads stand on the bottom row of the cell), and the fence.
public static partial class AtlasPainter
{
    private static readonly Rgba Stem = Rgba.Hex(0x3C8A2C);
    private static readonly Rgba StemDark = Rgba.Hex(0x2A6A20);

    private static void PaintPlants(AtlasCanvas c)
    {
        CrabGrass(c, BlockCrabGrass.sideX, BlockCrabGrass.sideY);
        Flower(c, BlockFlower.sideX, BlockFlower.sideY);
        Seaweed(c, BlockSeaweed.sideX, BlockSeaweed.sideY);
        Daffodil(c, BlockDaffodil.sideX, BlockDaffodil.sideY);
        Wheat(c, BlockWheat.sideX, BlockWheat.sideY);
        Daisy(c, BlockDaisy.sideX, BlockDaisy.sideY);
        Bluebell(c, BlockBluebell.sideX, BlockBluebell.sideY);
        Corn(c, BlockCorn.sideX, BlockCorn.sideY);
        Rose(c, BlockRose.sideX, BlockRose.sideY);
        // Seen from above (these tiles belong to the kinds though no face shows them).
        (int x, int y, Rgba head)[] tops =
        [
            (BlockDaffodil.capX, BlockDaffodil.capY, Rgba.Hex(0xF4D020)), (BlockWheat.capX, BlockWheat.capY, Rgba.Hex(0xD8B048)),
            (BlockDaisy.capX, BlockDaisy.capY, Rgba.Hex(0xF4F4F0)), (BlockBluebell.capX, BlockBluebell.capY, Rgba.Hex(0x5068D8)),
            (BlockCorn.capX, BlockCorn.capY, Rgba.Hex(0xE8CC40)), (BlockRose.capX, BlockRose.capY, Rgba.Hex(0xD02030)),
        ];
        // The index is part of the noise seed (400 to 405), so reordering the array changes the
        // speckle of the caps as well as the order of painting.
        for (int i = 0; i < tops.Length; i++)
        {
            PlantFromAbove(c, tops[i].x, tops[i].y, tops[i].head, 400 + i);
        }
    }

    /// <summary>A blade from the bottom row upwards, leaning by <paramref name="lean"/> pixels over its height.</summary>
    private static void Blade(AtlasCanvas c, int cx, int cy, int x, int height, float lean, Rgba colour)
    {
        // Squaring t keeps the foot upright and puts most of the bend near the tip. With x = 3,
        // height 12 and lean -2, the blade stays in column 3 up to i = 5, moves to column 2 at i =
        // 6 and ends in column 1.
        for (int i = 0; i < height; i++)
        {
            // Runs from 0 at the ground to 1 at the tip, which also brightens the colour from 0.8
            // to 1.15. The Max avoids dividing by zero for a blade one pixel high.
            float t = (float)i / Math.Max(1, height - 1);
            int px = x + (int)MathF.Round(lean * t * t);
            var col = colour.Shade(0.8f + 0.35f * t);
            c.Dot(cx, cy, px, CellSize - 1 - i, col);
            // Integer division: a blade of 14 has four wide rows, and one shorter than 3 has none.
            if (i < height / 3)
            {
                c.Dot(cx, cy, px + 1, CellSize - 1 - i, col.Shade(0.85f)); // wider at the base
            }
        }
    }

    private static void CrabGrass(AtlasCanvas c, int cx, int cy)
    {
        (int x, int h, float lean)[] blades = [(1, 8, -1), (3, 12, -2), (5, 9, 1), (6, 14, 2), (8, 10, -1), (9, 13, 1), (11, 11, 2), (12, 7, 1), (13, 12, -1), (14, 9, 1)];
        for (int i = 0; i < blades.Length; i++)
        {
            // Neighbouring blades take turns through three greens, so they stay distinct where
            // they touch or cross.
            var tone = i % 3 == 0 ? Rgba.Hex(0x4E9A2E) : i % 3 == 1 ? Rgba.Hex(0x62AE38) : Rgba.Hex(0x3E8226);
            Blade(c, cx, cy, blades[i].x, blades[i].h, blades[i].lean, tone);
        }
    }

    /// <summary>Stem from the bottom to <paramref name="top"/> at column <paramref name="x"/>, with two leaves.</summary>
    private static void StemWithLeaves(AtlasCanvas c, int cx, int cy, int x, int top)
    {
        c.Line(cx, cy, x, CellSize - 1, x, top, Stem);
        // Halfway between ground and top, rounded down. For top = 6 this is 10, so the left leaf
        // rises from row 12 to 10 and the right one from 14 to 12; the offset of two rows keeps
        // the pair from looking mirrored.
        int mid = (CellSize - 1 + top) / 2;
        c.Line(cx, cy, x - 1, mid + 2, x - 3, mid, StemDark);
        c.Line(cx, cy, x + 1, mid + 4, x + 3, mid + 2, StemDark);
    }

    /// <summary>
    /// Fills a 3 × 3 block around (x, y). Opposite corners share a shade, slightly darker than the
    /// four straight petals, so the head looks round rather than square.
    /// </summary>
    private static void Petals(AtlasCanvas c, int cx, int cy, int x, int y, Rgba petal, Rgba centre)
    {
        c.Dot(cx, cy, x, y - 1, petal);
        c.Dot(cx, cy, x - 1, y, petal);
        c.Dot(cx, cy, x + 1, y, petal);
        c.Dot(cx, cy, x, y + 1, petal);
        c.Dot(cx, cy, x - 1, y - 1, petal.Shade(0.85f));
        c.Dot(cx, cy, x + 1, y + 1, petal.Shade(0.85f));
        c.Dot(cx, cy, x + 1, y - 1, petal.Shade(0.9f));
        c.Dot(cx, cy, x - 1, y + 1, petal.Shade(0.9f));
        c.Dot(cx, cy, x, y, centre);
    }

    private static void Flower(AtlasCanvas c, int cx, int cy)
    {
        Blade(c, cx, cy, 2, 6, -1, Stem);
        Blade(c, cx, cy, 12, 7, 1, Stem);
        StemWithLeaves(c, cx, cy, 5, 6);
        StemWithLeaves(c, cx, cy, 10, 4);
        // Each head is centred one row above its stem's top, so its lowest petal lands on the
        // stem's last pixel and leaves no gap.
        Petals(c, cx, cy, 5, 5, Rgba.Hex(0xE85AA0), Rgba.Hex(0xF8E040));
        Petals(c, cx, cy, 10, 3, Rgba.Hex(0xB060E0), Rgba.Hex(0xF8E040));
    }

    private static void Seaweed(AtlasCanvas c, int cx, int cy)
    {
        (int x, int h, float phase)[] strands = [(2, 12, 0f), (5, 15, 1.7f), (8, 13, 3.1f), (11, 15, 0.9f), (14, 10, 2.4f)];
        foreach (var (x0, h, phase) in strands)
        {
            for (int i = 0; i < h; i++)
            {
                // The rounded sine moves the strand by -1, 0 or 1 column, and the separate phases
                // keep the strands from swaying in step. The first strand starts in column 2 and
                // has reached column 3 by i = 3.
                int px = x0 + (int)MathF.Round(MathF.Sin(i * 0.55f + phase) * 1.3f);
                var col = Rgba.Hex(0x4E8A30).Lerp(Rgba.Hex(0x8AA038), (float)i / h);
                c.Dot(cx, cy, px, CellSize - 1 - i, col);
                c.Dot(cx, cy, px + 1, CellSize - 1 - i, col.Shade(0.8f));
            }
        }
    }

    private static void Daffodil(AtlasCanvas c, int cx, int cy)
    {
        Blade(c, cx, cy, 3, 9, -1, StemDark);
        Blade(c, cx, cy, 11, 10, 2, StemDark);
        StemWithLeaves(c, cx, cy, 7, 5);
        var yellow = Rgba.Hex(0xF6D428);
        var orange = Rgba.Hex(0xF08A18);
        c.Rect(cx, cy, 5, 3, 10, 6, yellow);
        c.Rect(cx, cy, 6, 2, 9, 2, yellow.Tint(0.2f));
        // Starts inside the yellow and ends one row below it, so it must be drawn after the
        // petals.
        c.Rect(cx, cy, 7, 4, 9, 7, orange); // the trumpet
        c.Dot(cx, cy, 10, 7, orange.Shade(0.8f));
    }

    private static void Wheat(AtlasCanvas c, int cx, int cy)
    {
        var straw = Rgba.Hex(0xC8A848);
        var grain = Rgba.Hex(0xE8C860);
        foreach (int x in new[] { 2, 5, 8, 11, 14 })
        {
            // Staggers the ears without random numbers: columns 2, 5, 8, 11 and 14 get tops 4, 5,
            // 2, 3 and 4. The smallest, 2, leaves room for the awn in the row above.
            int top = 2 + (x * 7 % 4);
            c.Line(cx, cy, x, CellSize - 1, x, top + 4, straw.Shade(0.85f));
            for (int y = top; y < top + 5; y++)
            {
                c.Dot(cx, cy, x, y, grain);
                // Husks sit on even rows, the right one a row lower than the left, which gives the
                // ear its braided outline.
                if (y % 2 == 0)
                {
                    c.Dot(cx, cy, x - 1, y, grain.Shade(0.85f));
                    c.Dot(cx, cy, x + 1, y + 1, grain.Shade(0.9f));
                }
            }
            c.Dot(cx, cy, x, top - 1, straw.Tint(0.3f)); // awn
        }
    }

    private static void Daisy(AtlasCanvas c, int cx, int cy)
    {
        Blade(c, cx, cy, 2, 7, -1, Stem);
        Blade(c, cx, cy, 13, 6, 1, Stem);
        StemWithLeaves(c, cx, cy, 5, 7);
        StemWithLeaves(c, cx, cy, 10, 4);
        var white = Rgba.Hex(0xF8F8F4);
        var centre = Rgba.Hex(0xF0C020);
        foreach (var (x, y) in new[] { (5, 6), (10, 3) })
        {
            Petals(c, cx, cy, x, y, white, centre);
            // Four more pixels stretch the 3 × 3 head to five across. The lower one falls on the
            // stem, so the heads have to follow the stems.
            c.Dot(cx, cy, x, y - 2, white);
            c.Dot(cx, cy, x, y + 2, white);
            c.Dot(cx, cy, x - 2, y, white);
            c.Dot(cx, cy, x + 2, y, white);
        }
    }

    private static void Bluebell(AtlasCanvas c, int cx, int cy)
    {
        Blade(c, cx, cy, 3, 10, -1, StemDark);
        Blade(c, cx, cy, 12, 9, 1, StemDark);
        // An arching stem with bells hanging from it.
        c.Line(cx, cy, 7, CellSize - 1, 7, 4, Stem);
        c.Line(cx, cy, 7, 4, 11, 2, Stem);
        var blue = Rgba.Hex(0x5070E0);
        // Each pair is the top pixel of a bell three rows high: one pixel, then three, then two
        // tips with a notch between them. Bells overlap the stem and, at (9, 5), each other, where
        // the later one wins.
        foreach (var (x, y) in new[] { (8, 4), (10, 3), (6, 7), (8, 9), (6, 11) })
        {
            c.Dot(cx, cy, x, y, blue.Tint(0.2f));
            c.Dot(cx, cy, x, y + 1, blue);
            c.Dot(cx, cy, x - 1, y + 1, blue.Shade(0.85f));
            c.Dot(cx, cy, x + 1, y + 1, blue.Shade(0.85f));
            c.Dot(cx, cy, x - 1, y + 2, blue.Shade(0.7f));
            c.Dot(cx, cy, x + 1, y + 2, blue.Shade(0.7f));
        }
    }

    private static void Corn(AtlasCanvas c, int cx, int cy)
    {
        var leaf = Rgba.Hex(0x4E9A30);
        c.Line(cx, cy, 7, CellSize - 1, 7, 0, leaf.Shade(0.85f));
        c.Line(cx, cy, 8, CellSize - 1, 8, 1, leaf);
        c.Line(cx, cy, 7, 12, 2, 7, leaf);
        c.Line(cx, cy, 8, 10, 14, 5, leaf);
        c.Line(cx, cy, 7, 6, 3, 2, leaf.Tint(0.1f));
        c.Line(cx, cy, 8, 4, 12, 1, leaf.Tint(0.1f));
        var cob = Rgba.Hex(0xF0CC38);
        // The two columns swap bright and dark on alternate rows, giving a checkerboard of
        // kernels. The cob comes after the leaves because the right-hand leaf starting at row 10
        // passes behind it.
        for (int y = 6; y <= 10; y++)
        {
            c.Dot(cx, cy, 9, y, y % 2 == 0 ? cob : cob.Shade(0.85f));
            c.Dot(cx, cy, 10, y, y % 2 == 1 ? cob : cob.Shade(0.85f));
        }
        c.Dot(cx, cy, 10, 5, Rgba.Hex(0xB88A40)); // silk
    }

    private static void Rose(AtlasCanvas c, int cx, int cy)
    {
        var thorn = Rgba.Hex(0x2A5A1C);
        c.Line(cx, cy, 8, CellSize - 1, 8, 6, StemDark);
        c.Line(cx, cy, 7, 12, 4, 10, Stem);
        c.Line(cx, cy, 9, 10, 12, 8, Stem);
        c.Dot(cx, cy, 9, 13, thorn);
        c.Dot(cx, cy, 7, 9, thorn);
        var red = Rgba.Hex(0xD41C2C);
        c.Rect(cx, cy, 6, 2, 10, 5, red);
        c.Rect(cx, cy, 7, 1, 9, 1, red.Tint(0.1f));
        c.Dot(cx, cy, 8, 3, red.Shade(0.6f)); // the spiral of the bud
        c.Dot(cx, cy, 7, 3, red.Shade(0.8f));
        c.Dot(cx, cy, 9, 4, red.Shade(0.75f));
        // Cuts the upper corners off the red rectangle to round the bud, so this has to come after
        // the rectangle is filled.
        c.Dot(cx, cy, 6, 2, Rgba.Clear);
        c.Dot(cx, cy, 10, 2, Rgba.Clear);
        // With the stem's top pixel in column 8, these two form a green cup directly under the
        // bud's last row.
        c.Dot(cx, cy, 7, 6, StemDark);
        c.Dot(cx, cy, 9, 6, StemDark);
    }

    /// <summary>A tuft of leaves with a flower head in the middle, as seen from above.</summary>
    private static void PlantFromAbove(AtlasCanvas c, int cx, int cy, Rgba head, int seed)
    {
        c.Fill(cx, cy, (x, y) =>
        {
            // The middle of a 16-pixel cell lies between pixels 7 and 8, hence 7.5.
            float dx = x - 7.5f, dy = y - 7.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r < 2.6f)
            {
                return head.Shade(0.9f + 0.2f * PaintNoise.Hash(x, y, seed));
            }
            // The absolute sine of 2.5 times the angle peaks five times in a full turn, making
            // five leaves. It has the same value at both ends of Atan2's range, so no seam shows
            // on the left.
            float arms = MathF.Abs(MathF.Sin(MathF.Atan2(dy, dx) * 2.5f));
            // The outline swings between radius 4 in the notches and 7 at the leaf tips, which
            // keeps the tuft inside the cell.
            if (r < 4f + 3f * arms)
            {
                return Stem.Shade(0.8f + 0.3f * PaintNoise.Hash(x, y, seed, 1));
            }
            return Rgba.Clear;
        });
    }

    /// <summary>The fence post (its every face) and the panel drawn to the next post: two rails with gaps.</summary>
    private static void PaintFence(AtlasCanvas c)
    {
        var wood = Rgba.Hex(0xA87A48);
        c.Fill(AtlasCells.FencePostX, AtlasCells.FencePostY, (x, y) =>
        {
            // Multiplying x by 4 makes the noise change faster across the post than along it, so
            // the streaks run upright. The panel below scales y instead, and its grain runs along
            // the rails.
            var p = wood.Shade(0.86f + 0.2f * PaintNoise.Smooth(x * 4, y, 8, 420));
            if (x % 5 == 2)
            {
                p = p.Shade(0.8f); // grain along the post
            }
            return Bevel(p, x, y, 0.8f);
        });
        c.Fill(AtlasCells.FencePanelX, AtlasCells.FencePanelY, (x, y) =>
        {
            // Two rails of four rows each, the full width of the cell. Their shading depends on
            // the row, light on top and dark beneath, with no bevel at the left and right ends
            // that would draw a line there.
            bool rail = (y >= 2 && y <= 5) || (y >= 10 && y <= 13);
            if (!rail)
            {
                return Rgba.Clear;
            }
            var p = wood.Shade(0.88f + 0.16f * PaintNoise.Smooth(x, y * 4, 8, 421));
            if (y == 2 || y == 10)
            {
                p = p.Tint(0.15f);
            }
            else if (y == 5 || y == 13)
            {
                p = p.Shade(0.7f);
            }
            return p;
        });
    }
}
