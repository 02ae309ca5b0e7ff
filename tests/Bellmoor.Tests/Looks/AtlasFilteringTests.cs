/*
 * Checks how block pictures are prepared for filtered drawing: the padding round atlas cells, the
 * look flags of each cell, and the overlap of joined faces. Padding puts a cell of n pixels in the
 * middle of a slot of 2n, with a border of n/2 that repeats the cell's own picture. NumberedAtlas
 * paints cells whose colours tell where a pixel came from, so the padding tests can work out the
 * expected pixel by index alone. The last tests go through the real block classes, the registered
 * atlas and QuadMerger.
 */
using System.Numerics;
using Bellmoor.Desktop.Rendering;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Looks;

public class AtlasFilteringTests
{
    /// <summary>A small atlas of 3 × 3 cells of 4 pixels: red carries the cell's number, green a pattern inside it.</summary>
    private static byte[] NumberedAtlas(int cells, int n)
    {
        int size = cells * n;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                // Cell 0 gets 10, cell 1 gets 30 and cell 8 gets 170. In a 4 × 4 atlas the last
                // three cells pass 255 and wrap, cell 15 from 310 to 54, which still matches no
                // other cell.
                px[i] = (byte)(10 + 20 * ((y / n) * cells + x / n));
                // With n = 4 the sixteen pixels of a cell get different values, from 0 to 171, so
                // a shifted or mirrored copy is noticed.
                px[i + 1] = (byte)((x % n) * 50 + (y % n) * 7);
                px[i + 3] = 255;
            }
        }
        return px;
    }

    [Fact]
    public void EveryCellSitsInTheMiddleOfItsSlotWithItsOwnPictureRepeatedAround()
    {
        const int cells = 3, n = 4;
        var atlas = NumberedAtlas(cells, n);
        var padded = CellAtlasPadding.Pad(atlas, cells * n, cells, out int size);
        Assert.Equal(cells * 2 * n, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int cx = x / (2 * n), cy = y / (2 * n);
                // The source pixel this one repeats: the slot's border wraps round the cell.
                int sx = cx * n + ((x % (2 * n) - n / 2 + n) % n);
                // With n = 4, slot rows 0 and 1 repeat cell rows 2 and 3, rows 2 to 5 are the cell
                // itself, and rows 6 and 7 start again at row 0. Adding n keeps the left side of %
                // from going negative, where C# would give a negative remainder.
                int sy = cy * n + ((y % (2 * n) - n / 2 + n) % n);
                int d = (y * size + x) * 4, s = (sy * cells * n + sx) * 4;
                // Red proves the right cell and green the right place inside it.
                Assert.Equal((atlas[s], atlas[s + 1]), (padded[d], padded[d + 1]));
            }
        }
    }

    [Fact]
    public void BoxFilteredLevelsNeverMixNeighbouringCells()
    {
        const int cells = 3, n = 4;
        var padded = CellAtlasPadding.Pad(NumberedAtlas(cells, n), cells * n, cells, out int size);
        var level = padded;
        // Level 0 is the padded picture itself, so halving starts at 1 and goes on for as many
        // levels as CleanLevels promises to keep unmixed.
        for (int l = 1; l < CellAtlasPadding.CleanLevels(n); l++)
        {
            int half = size / 2;
            var next = new byte[half * half * 4];
            for (int y = 0; y < half; y++)
            {
                for (int x = 0; x < half; x++)
                {
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = level[((2 * y) * size + 2 * x) * 4 + c] + level[((2 * y) * size + 2 * x + 1) * 4 + c]
                            + level[((2 * y + 1) * size + 2 * x) * 4 + c] + level[((2 * y + 1) * size + 2 * x + 1) * 4 + c];
                        // Four equal reds divide back exactly, so integer division adds no
                        // rounding error to the check on red.
                        next[(y * half + x) * 4 + c] = (byte)(sum / 4);
                    }
                    // Red is the cell's number: an average over two cells would land between numbers.
                    int slot = 2 * n >> l;
                    // At level 1 a slot of 8 pixels has shrunk to 4, so x = 5, y = 0 lies in cell
                    // 1 and must still be 30.
                    int expected = 10 + 20 * ((y / slot) * cells + x / slot);
                    Assert.Equal(expected, next[(y * half + x) * 4]);
                }
            }
            // Picture and width move on together, because the index sums above use size as the row
            // length of level.
            level = next;
            size = half;
        }
    }

    [Fact]
    public void EachDifferentCellPictureIsPaddedOnceAndEveryCellFindsItsOwn()
    {
        // 4 × 4 cells of 4 pixels: cells 0, 5 and 10 show one picture, the last row is empty, the rest differ.
        const int cells = 4, n = 4, size = cells * n;
        var atlas = NumberedAtlas(cells, n);
        for (int c = 0; c < cells * cells; c++)
        {
            int cx = c % cells, cy = c / cells;
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    int i = ((cy * n + y) * size + cx * n + x) * 4;
                    if (c is 5 or 10)
                    {
                        // Copying red alone makes the pictures equal, because green, blue and
                        // alpha are already the same in each cell.
                        atlas[i] = atlas[((y * size) + x) * 4];
                    }
                    if (cy == cells - 1)
                    {
                        atlas[i] = atlas[i + 1] = atlas[i + 2] = atlas[i + 3] = 0;
                    }
                }
            }
        }
        // The plain padding serves as the reference: a packed slot must hold the same pixels as
        // the cell's slot here.
        var full = CellAtlasPadding.Pad(atlas, size, cells, out int fullSize);
        var packed = CellAtlasPadding.PadDistinct(atlas, size, cells, out int packedSize, out int perSide, out var slotOf);

        // 16 cells, 3 alike and 4 empty: 11 pictures, in 4 × 4 slots of 8 pixels.
        var distinct = slotOf.Distinct().Count();
        // Two of the alike cells and three of the empty ones drop out: 16 - 2 - 3 = 11. A 3 × 3
        // square holds only 9, so the side is 4 and the width 4 × 8 = 32.
        Assert.Equal((11, 4, 4 * 2 * n), (distinct, perSide, packedSize));
        Assert.Equal(slotOf[0], slotOf[5]);
        Assert.Equal(slotOf[0], slotOf[10]);
        Assert.Equal(slotOf[12], slotOf[15]);
        Assert.NotEqual(slotOf[1], slotOf[2]);
        for (int c = 0; c < cells * cells; c++)
        {
            var (sx, sy) = slotOf[c];
            Assert.InRange(sx, 0, perSide - 1);
            Assert.InRange(sy, 0, perSide - 1);
            int slot = 2 * n;
            for (int y = 0; y < slot; y++)
            {
                // One row of a slot, border included. The reference is addressed by the cell's own
                // column and row, the packed picture by the slot that slotOf names.
                var want = full.AsSpan((((c / cells) * slot + y) * fullSize + (c % cells) * slot) * 4, slot * 4);
                var got = packed.AsSpan(((sy * slot + y) * packedSize + sx * slot) * 4, slot * 4);
                Assert.True(want.SequenceEqual(got), $"cell {c}, row {y} of its slot");
            }
        }
    }

    /// <summary>
    /// Both sizes divide evenly, into cells of 10 and 6 pixels, so it is the power-of-two rule that
    /// refuses them.
    /// </summary>
    [Theory]
    [InlineData(30, 3, 4)]
    [InlineData(24, 4, 4)]
    public void PicturesThatAreNotWholeCellsOfAPowerOfTwoAreRefused(int size, int cells, int bytesPerPixel)
    {
        var px = new byte[size * size * bytesPerPixel];
        Assert.Throws<ArgumentException>(() => CellAtlasPadding.Pad(px, size, cells, out _));
        Assert.Throws<ArgumentException>(() => CellAtlasPadding.PadDistinct(px, size, cells, out _, out _, out _));
    }

    [Fact]
    public void TheGroundThatCoversLargeAreasIsTurnedAndLavaFlows()
    {
        var looks = AtlasCellLooks.Build();
        Tile(looks, new BlockGrass(), Block.Direction.up, CellLook.Varied);
        Tile(looks, new BlockSand(), Block.Direction.north, CellLook.Varied);
        Tile(looks, new Block(), Block.Direction.east, CellLook.Varied);
        Tile(looks, new BlockWater(), Block.Direction.up, CellLook.Varied | CellLook.KeepsGrain);
        Tile(looks, new BlockLava(), Block.Direction.up, CellLook.FlowingGlow);
        Tile(looks, new BlockLavaSmoke(), Block.Direction.south, CellLook.FlowingGlow);
        // Pictures with a right way up keep it: the grass side, wood, bricks.
        Tile(looks, new BlockGrass(), Block.Direction.north, CellLook.None);
        Tile(looks, new BlockWood(), Block.Direction.north, CellLook.None);
        Tile(looks, new BlockStoneBrick(), Block.Direction.up, CellLook.None);

        // Finds the cell through the block's own TexturePosition and compares the whole flag
        // value, so an extra flag fails as a missing one does.
        static void Tile(byte[] looks, Block b, Block.Direction side, CellLook look)
        {
            var t = b.TexturePosition(side);
            Assert.Equal(look, AtlasCellLooks.Of(looks, t.x, t.y));
        }
    }

    [Fact]
    public void TheAtlasTellsTheRendererItIsACellAtlas()
    {
        var atlas = AtlasPainter.EnsureRegistered();
        Assert.Equal(AtlasPainter.Cells, atlas.cellsPerSide);
        Assert.Equal(AtlasPainter.Cells * AtlasPainter.Cells, atlas.cellLooks!.Length);
        Assert.True(GpuCellAtlas.Handles(atlas));
        // A texture created without cell data must be left to ordinary handling.
        Assert.False(GpuCellAtlas.Handles(new Texture2D("plain", 16, 16)));
    }

    [Fact]
    public void SealedJoinedFacesOverlapTheirNeighboursAndKeepTheirPicture()
    {
        var data = new MeshData();
        KyVoxel.Chunk noChunk = null!;
        for (int x = 0; x < 3; x++)
        {
            // Each call gets the data returned by the one before, so the three top faces gather in
            // one mesh as a row along x.
            data = new BlockSand().FaceDataUp(noChunk, x, 5, 0, data);
        }
        var mesh = new Mesh();
        mesh.SetVertices(data.vertices);
        mesh.SetTriangles(data.triangles);
        mesh.SetUVs(data.uv);
        // Comes after vertices and triangles, since the normals are computed from them.
        mesh.RecalculateNormals();

        var plain = QuadMerger.Build(mesh, merge: true);
        var plainCorners = Corners(plain);
        // The result is the merger's shared scratch: keep a copy before building again.
        var plainVertices = plain.Vertices[..4];
        var sealedMesh = QuadMerger.Build(mesh, merge: true, sealJoins: true);
        var sealedCorners = Corners(sealedMesh);
        float e = QuadMerger.SealOverlap;
        // Blocks are centred on whole coordinates, so x from 0 to 2 spans -0.5 to 2.5, and the top
        // of y = 5 lies at 5.5.
        Assert.Equal(new Vector3(-0.5f, 5.5f, -0.5f), plainCorners.min);
        Assert.Equal(new Vector3(2.5f, 5.5f, 0.5f), plainCorners.max);
        // The overlap grows the face within its own plane, in X and Z; its height must stay the
        // same.
        Assert.Equal(new Vector3(-0.5f - e, 5.5f, -0.5f - e), sealedCorners.min);
        Assert.Equal(new Vector3(2.5f + e, 5.5f, 0.5f + e), sealedCorners.max);
        // The picture stays put: the cell coordinate grows with the position, one cell a unit.
        for (int i = 0; i < 4; i++)
        {
            var v = sealedMesh.Vertices[i];
            // Pairs corners by their side of the quad's centre at x = 1, z = 0, so the two builds
            // may list their vertices in a different order.
            var p = Array.Find(plainVertices, q => Math.Sign(q.position.X - 1) == Math.Sign(v.position.X - 1) && Math.Sign(q.position.Z) == Math.Sign(v.position.Z));
            // Each of the two cell coordinates shifts by e, hence 2e. Adding absolute values makes
            // the check independent of how the picture is turned on the face.
            Assert.Equal(2 * e, Math.Abs(v.st.X - p.st.X) + Math.Abs(v.st.Y - p.st.Y), 4);
        }
    }

    private static (Vector3 min, Vector3 max) Corners(MergedMesh m)
    {
        // Four vertices mean that the three faces became a single quad; otherwise the bounds below
        // would describe only part of the mesh.
        Assert.Equal(4, m.VertexCount);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            min = Vector3.Min(min, m.Vertices[i].position);
            max = Vector3.Max(max, m.Vertices[i].position);
        }
        return (min, max);
    }
}
