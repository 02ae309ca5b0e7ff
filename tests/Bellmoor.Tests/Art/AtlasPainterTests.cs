/*
 * Checks the painted block atlas by its pixels: the tiles that blocks ask for are painted, cells
 * have the expected transparency and leading colour, and the registered texture and the PNG
 * encoder keep the bytes intact. Most tests read one shared copy, Atlas, through
 * AtlasPainter.PixelOf, with cells counted from the top left. The texture tests clear the static
 * registry before they register the atlas. WriteZoom and WriteTiled only make pictures for a
 * person to look at, and run when an environment variable names an output file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Art;

/// <summary>
/// Several places write a cell's side as 16 and its area as 256 where others use
/// AtlasPainter.CellSize; they hold only while the two agree, so change them together.
/// </summary>
public class AtlasPainterTests : EngineTest
{
    /// <summary>
    /// Static because xUnit makes a new instance for each test, and painting once is enough. It is
    /// shared, so tests must only read it.
    /// </summary>
    private static readonly byte[] Atlas = AtlasPainter.PaintPixels();

    /// <summary>Every block a chunk can hold that shows atlas tiles, by the kinds' own tile answers.</summary>
    private static IEnumerable<Block> TiledBlocks()
    {
        // Going through the enum brings a new block type into the face test by itself; a class
        // that Build does not return has to be added by hand below.
        foreach (BlockObj.BlockType type in Enum.GetValues<BlockObj.BlockType>())
        {
            var block = BlockObj.Build(type);
            if (block is not BlockAir)
            {
                yield return block;
            }
        }
        yield return new Block(); // the generator's mud layer
        yield return new BlockRockyEarth();
        yield return new BlockSnowGrass();
        yield return new BlockLavaSmoke();
        yield return new BlockWool(24, 12);
        yield return new BlockCrosshatch(30, 18);
        yield return new BlockMulticolour(12, 15);
    }

    /// <summary>Tiles of the shaped kinds (stairs, half roof, torch post, fence post and panel).</summary>
    private static readonly (int x, int y)[] ShapedKindTiles =
    [
        (0, 7), (1, 7), (2, 7), (3, 7), (4, 7), (5, 7),
        (0, 8), (1, 8), (2, 8), (3, 8), (4, 8), (5, 8),
        (0, 12), (1, 12), (2, 12), (3, 12), (4, 12), (5, 12),
        (4, 14), (2, 14),
    ];

    /// <summary>The atlas pixel that texture coordinate (u, v) samples: v counts from the bottom, rows from the top.</summary>
    private static (int x, int y) Texel(float u, float v)
        => ((int)MathF.Floor(u * AtlasPainter.Size), (int)MathF.Floor((1f - v) * AtlasPainter.Size));

    private static byte AlphaAt(int x, int y) => Atlas[(y * AtlasPainter.Size + x) * 4 + 3];

    /// <summary>
    /// Counts pixels with any alpha at all, so faint ones count as opaque here; the result runs
    /// from 0 to the cell's full pixel count.
    /// </summary>
    private static int OpaquePixels(int cellX, int cellY)
    {
        int n = 0;
        for (int py = 0; py < AtlasPainter.CellSize; py++)
        {
            for (int px = 0; px < AtlasPainter.CellSize; px++)
            {
                n += AtlasPainter.PixelOf(Atlas, cellX, cellY, px, py).a > 0 ? 1 : 0;
            }
        }
        return n;
    }

    [Fact]
    public void PaintingTwiceGivesTheSameBytes()
    {
        Assert.Equal(AtlasPainter.Size * AtlasPainter.Size * 4, Atlas.Length);
        // Two fresh paintings must agree, which fails if the painter uses unseeded randomness or
        // leftover state. The next check ties the shared copy to them, and would also show that
        // something had written into it.
        Assert.True(AtlasPainter.PaintFresh().AsSpan().SequenceEqual(AtlasPainter.PaintFresh()));
        Assert.True(Atlas.AsSpan().SequenceEqual(AtlasPainter.PaintFresh()));
    }

    [Fact]
    public void ObjectStripIsFullyTransparent()
    {
        // These six cells are checked for alpha only; colour bytes under a zero alpha are not
        // looked at.
        for (int x = 42; x <= 47; x++)
        {
            Assert.Equal(0, OpaquePixels(x, 19));
        }
    }

    [Fact]
    public void EveryFaceOfEveryKindSamplesAPaintedCell()
    {
        // Blocks and bare tiles go into one list so that both pass the same checks; the text names
        // the culprit when one fails.
        var faces = new List<(string what, Block.Tile tile, System.Numerics.Vector2[] uv)>();
        foreach (var block in TiledBlocks())
        {
            foreach (Block.Direction d in Enum.GetValues<Block.Direction>())
            {
                faces.Add(($"{block.GetType().Name} {d}", block.TexturePosition(d), block.FaceUVs(d)));
            }
        }
        foreach (var (x, y) in ShapedKindTiles)
        {
            // The probe answers the same tile for every direction, so one direction is enough.
            var probe = new TileProbe(x, y);
            faces.Add(($"shaped kind tile ({x}, {y})", probe.TexturePosition(Block.Direction.up), probe.FaceUVs(Block.Direction.up)));
        }
        foreach (var (what, tile, uv) in faces)
        {
            // The middle of the face's texture rectangle lands inside the tile's cell ...
            var mid = (uv[0] + uv[2]) / 2;
            // Corners 0 and 2 are taken as opposite, so their mean is the centre, where rounding
            // at a cell's edge cannot tip it into a neighbour. With an atlas side of 960 and cells
            // of 16, (0.5, 0.75) gives pixel (480, 240), which is tile (30, 15).
            var (tx, ty) = Texel(mid.X, mid.Y);
            Assert.True(tx / AtlasPainter.CellSize == tile.x && ty / AtlasPainter.CellSize == tile.y, $"{what}: samples ({tx}, {ty}), not tile {tile}");
            // ... and the cell has paint on it (the transparent strip is checked separately).
            if (tile.y != AtlasPainter.ObjectStripY || tile.x < AtlasPainter.ObjectStripX)
            {
                // More than 20 of a cell's 256 pixels, about 8 percent, must have some alpha.
                // Tiles in the strip's row but left of ObjectStripX are held to this too.
                Assert.True(OpaquePixels(tile.x, tile.y) > 20, $"{what}: tile {tile} is (almost) empty");
            }
        }
    }

    /// <summary>
    /// xUnit finds this by name, so it stays public and static, with its columns in the order of
    /// the test's parameters. Both percentages are inclusive.
    /// </summary>
    public static TheoryData<string, int, int, int, int> SeeThrough => new()
    {
        // name, cell, least and most share of see-through pixels (percent)
        { "leaves", 0, 3, 10, 45 },
        { "autumn leaves", 0, 15, 10, 45 },
        { "crab grass", 0, 14, 40, 95 },
        { "flower", 1, 14, 40, 95 },
        { "seaweed", 5, 14, 40, 95 },
        { "daffodil", 6, 19, 40, 95 },
        { "rose", 11, 19, 40, 95 },
        { "fence panel", 2, 14, 25, 75 },
        { "stone", 0, 6, 0, 0 },
        { "fence post", 4, 14, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(SeeThrough))]
    public void CellsHaveTheirSeeThroughShare(string name, int cx, int cy, int minPercent, int maxPercent)
    {
        // See-through means alpha 0 exactly. The division rounds down: 64 clear pixels of 256 give
        // 25 percent, and one or two give 0.
        int clear = AtlasPainter.CellSize * AtlasPainter.CellSize - OpaquePixels(cx, cy);
        int percent = clear * 100 / (AtlasPainter.CellSize * AtlasPainter.CellSize);
        Assert.InRange(percent, minPercent, maxPercent);
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Fact]
    public void GlassHasAnOpaqueFrameAndAClearPane()
    {
        // Pixel (0, 8) lies on the cell's left edge, in the frame; (12, 5) lies in the pane, which
        // may keep a faint tint as long as its alpha is below 100.
        Assert.Equal(255, AtlasPainter.PixelOf(Atlas, 0, 1, 0, 8).a);
        Assert.True(AtlasPainter.PixelOf(Atlas, 0, 1, 12, 5).a < 100);
        // Plants stand on the bottom of their cell: the top corners are empty, the bottom row is not.
        Assert.Equal(0, AtlasPainter.PixelOf(Atlas, 0, 14, 0, 0).a);
        // Rows count from the top, so row 15 is the bottom one; a single painted pixel there is
        // enough.
        Assert.Contains(Enumerable.Range(0, 16), px => AtlasPainter.PixelOf(Atlas, 0, 14, px, 15).a > 0);
    }

    public static TheoryData<string, int, int, char> Colours => new()
    {
        // name, cell, the channel that must lead the mean colour
        { "grass top", 0, 2, 'g' },
        { "sand", 0, 5, 'r' },
        { "water", 0, 11, 'b' },
        { "lava", 42, 6, 'r' },
        { "red metal", 6, 7, 'r' },
        { "red brick", 6, 8, 'r' },
        { "green base", 6, 18, 'g' },
        { "blue metal", 12, 0, 'b' },
        { "blue base", 12, 2, 'b' },
        { "red wool", 24, 13, 'r' },
        { "blue wool", 24, 16, 'b' },
        { "green crosshatch", 30, 10, 'g' },
        { "green sparkle", 36, 3, 'g' },
        { "green gem", 42, 0, 'g' },
        { "blue gem", 42, 4, 'b' },
        { "red scale", 42, 9, 'r' },
        { "green scale", 42, 12, 'g' },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void CellsReadAsTheirColour(string name, int cx, int cy, char leading)
    {
        // Sums stand in for means, since each channel has the same 256 pixels; the division is
        // done only for the message. Alpha is ignored, so see-through pixels weigh in with their
        // stored colour.
        double r = 0, g = 0, b = 0;
        for (int py = 0; py < 16; py++)
        {
            for (int px = 0; px < 16; px++)
            {
                var p = AtlasPainter.PixelOf(Atlas, cx, cy, px, py);
                r += p.r;
                g += p.g;
                b += p.b;
            }
        }
        // Any letter other than r or g is read as blue. A tie passes: the named channel must only
        // not be beaten by another.
        double lead = leading switch { 'r' => r, 'g' => g, _ => b };
        Assert.True(lead >= Math.Max(r, Math.Max(g, b)), $"{name}: mean colour ({r / 256:0}, {g / 256:0}, {b / 256:0}) does not lead with {leading}");
    }

    [Fact]
    public void RegisteringGivesOneNamedPointFilteredTexture()
    {
        // The registry is static, so it is emptied to make the first EnsureRegistered start
        // without an atlas; the second call must then hand back the same object.
        Texture2D.ClearRegistry();
        var t = AtlasPainter.EnsureRegistered();
        Assert.Same(t, Texture2D.Find("Atlas"));
        Assert.Same(t, AtlasPainter.EnsureRegistered());
        Assert.Equal(960, t.width);
        // Point filtering takes the nearest pixel, so neighbouring cells are not blended into a
        // face.
        Assert.Equal(FilterMode.Point, t.filterMode);
        Assert.True(t.pixels.AsSpan().SequenceEqual(Atlas));
    }

    [Fact]
    public void The_registered_atlas_let_go_after_its_upload_reads_back_the_same_pixels()
    {
        // The window lets go of the atlas's pixels once its padded copy is on the graphics side;
        // whatever reads them later (an interface image of a block cell) must get the same picture.
        Texture2D.ClearRegistry();
        var t = AtlasPainter.EnsureRegistered();
        t.DropPixelsAfterUpload();
        // Must be asserted before pixels is read, because the read itself brings the pixels back,
        // as the last of these checks shows.
        Assert.False(t.HoldsPixels);
        Assert.True(t.pixels.AsSpan().SequenceEqual(Atlas));
        Assert.True(t.HoldsPixels);

        // A picture that cannot be painted again keeps its pixels, and what was written into them.
        var written = new Texture2D("Written", 2, 2);
        // Written after construction, so no repainting could bring this byte back; dropping it
        // would lose data.
        written.pixels[5] = 200;
        written.DropPixelsAfterUpload();
        Assert.True(written.HoldsPixels);
        Assert.Equal(200, written.pixels[5]);
    }

    [Fact]
    public void PngFileHoldsThePictureRows()
    {
        string? dump = Environment.GetEnvironmentVariable("BELLMOOR_ATLAS_PNG");
        // With the variable unset or empty, only the encoder check further down runs.
        if (!string.IsNullOrEmpty(dump))
        {
            AtlasPainter.WritePng(dump);
            // Enlarged views over magenta (which shows see-through pixels) for looking closely.
            WriteZoom(dump + ".left.png", 0, 0, 18, 21, 4);
            WriteZoom(dump + ".right.png", 24, 0, 48, 20, 3);
            WriteZoom(dump + ".plants.png", 0, 13, 12, 19, 6);
            WriteZoom(dump + ".ground1.png", 0, 0, 6, 10, 6);
            WriteZoom(dump + ".ground2.png", 0, 10, 6, 20, 6);
            WriteZoom(dump + ".special.png", 36, 0, 48, 13, 5);
            WriteTiled(dump + ".tiled.png", [(0, 2), (2, 2), (1, 2), (0, 5), (0, 6), (0, 7), (0, 3), (0, 15), (2, 9), (0, 4),
                (0, 16), (0, 19), (0, 8), (0, 11), (42, 6), (42, 9), (24, 13), (30, 9), (6, 9), (12, 0), (6, 8), (0, 13), (2, 13), (0, 12)]);
        }
        // Three by two pixels of four bytes make 24 bytes; the largest value is 23 * 9 = 207, so
        // none wraps and all differ, and a swapped byte would show.
        byte[] rgba = new byte[3 * 2 * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            rgba[i] = (byte)(i * 9);
        }
        byte[] png = PngFile.Encode(rgba, 3, 2);
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        // After the 8-byte signature come the header chunk's length and type, so width is at 16
        // and height at 20. Its 13 data bytes and checksum end at 33, where the next chunk starts:
        // length at 33, type at 37, data at 41. The fixed offsets need IDAT to follow the header
        // directly and hold the whole picture.
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        int idatLength = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(png, 37, 4));
        using var z = new ZLibStream(new MemoryStream(png, 41, idatLength), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        // Each row of 12 bytes is led by a filter byte, 0 for none, so 26 bytes are expected.
        byte[] expected = [0, .. rgba[..12], 0, .. rgba[12..]];
        Assert.Equal(expected, raw.ToArray());
    }

    /// <summary>
    /// Takes a range of cells, the end cell excluded: (0, 0) to (18, 21) at scale 4 makes 1152 by
    /// 1344 pixels. Nothing is clamped, so the range must lie inside the atlas.
    /// </summary>
    private static void WriteZoom(string path, int cellX0, int cellY0, int cellX1, int cellY1, int scale)
    {
        int w = (cellX1 - cellX0) * 16 * scale, h = (cellY1 - cellY0) * 16 * scale;
        var outPixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int sx = cellX0 * 16 + x / scale, sy = cellY0 * 16 + y / scale;
                int i = (sy * AtlasPainter.Size + sx) * 4, o = (y * w + x) * 4;
                float a = Atlas[i + 3] / 255f;
                // The first row and column of each enlarged cell become a dark grid line, hiding
                // part of that cell's edge pixels.
                bool grid = x % (16 * scale) == 0 || y % (16 * scale) == 0;
                // Blends over magenta (255, 0, 255): alpha 0 shows pure magenta and alpha 255 the
                // atlas colour. Green needs no background term because magenta has none.
                outPixels[o] = grid ? (byte)40 : (byte)(Atlas[i] * a + 255 * (1 - a));
                outPixels[o + 1] = grid ? (byte)40 : (byte)(Atlas[i + 1] * a);
                outPixels[o + 2] = grid ? (byte)40 : (byte)(Atlas[i + 2] * a + 255 * (1 - a));
                outPixels[o + 3] = 255;
            }
        }
        PngFile.Write(path, outPixels, w, h);
    }

    /// <summary>Each cell repeated three by three, enlarged, to show how it tiles across neighbouring blocks.</summary>
    private static void WriteTiled(string path, (int x, int y)[] cells)
    {
        // A block is 16 * 3 * 3 = 144 pixels wide, and with its 4-pixel gap takes up 148.
        const int scale = 3, rep = 3, block = 16 * rep * scale, perRow = 6;
        // Rounds up, so a part-filled last row gets its space: 24 cells give 4 rows, 25 would give
        // 5.
        int rows = (cells.Length + perRow - 1) / perRow;
        int w = perRow * (block + 4), h = rows * (block + 4);
        var outPixels = new byte[w * h * 4];
        for (int n = 0; n < cells.Length; n++)
        {
            // Cell 7 goes to column 1 of row 1, at (148, 148). The gaps are never written and stay
            // fully transparent.
            int ox = n % perRow * (block + 4), oy = n / perRow * (block + 4);
            for (int y = 0; y < block; y++)
            {
                for (int x = 0; x < block; x++)
                {
                    // Dividing enlarges and the remainder repeats: at x = 47 the source column is
                    // 15, and at 48 it is 0 again, where the second copy starts.
                    var p = AtlasPainter.PixelOf(Atlas, cells[n].x, cells[n].y, x / scale % 16, y / scale % 16);
                    float a = p.a / 255f;
                    int o = ((oy + y) * w + ox + x) * 4;
                    // See-through pixels are blended over a fixed light blue, (120, 170, 230), so
                    // the written block is opaque.
                    outPixels[o] = (byte)(p.r * a + 120 * (1 - a));
                    outPixels[o + 1] = (byte)(p.g * a + 170 * (1 - a));
                    outPixels[o + 2] = (byte)(p.b * a + 230 * (1 - a));
                    outPixels[o + 3] = 255;
                }
            }
        }
        PngFile.Write(path, outPixels, w, h);
    }

    /// <summary>A cube showing one tile on every side, standing in for kinds drawn with that tile.</summary>
    private sealed class TileProbe(int x, int y) : Block
    {
        /// <summary>
        /// Only the tile is replaced; FaceUVs is inherited, so the probe tests the texture
        /// coordinates that Block itself works out.
        /// </summary>
        public override Tile TexturePosition(Direction direction) => new(x, y);
    }
}
