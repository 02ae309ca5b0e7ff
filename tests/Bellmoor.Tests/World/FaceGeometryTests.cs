/*
 * Checks the geometry that blocks write into a MeshData: which faces appear, where their corners
 * lie, how triangles are wound and which texture coordinates they get. Most tests place blocks in
 * a chunk, mesh one cell through the Mesh helper and count four vertices for each face. The later
 * MeshData tests call its add methods directly, where the useRenderDataForCol flag decides at the
 * moment of each call whether the collider lists receive the data too. Because the render and
 * collider lists can differ in length, triangle indices have to be worked out separately for each.
 */
using System.Numerics;
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.WorldCore;

public class FaceGeometryTests : EngineTest
{
    /// <summary>
    /// Meshes one cell into a fresh MeshData, so the counts cover that block's faces alone. The
    /// cell must hold a block; the chunk is passed along so that the block can look at its
    /// neighbours.
    /// </summary>
    private static MeshData Mesh(Chunk chunk, int x, int y, int z)
        => chunk.blocks[x, y, z]!.BlockData(chunk, x, y, z, new MeshData());

    [Fact]
    public void LoneCubeHasSixFacesMirroredIntoTheCollider()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 5, 30, 5, new Block());

        var m = Mesh(chunk, 5, 30, 5);

        // Six faces with four corners each give 24 vertices, and two triangles for each face give
        // 6 × 6 = 36 indices.
        Assert.Equal(24, m.vertices.Count);
        Assert.Equal(36, m.triangles.Count);
        Assert.Equal(24, m.uv.Count);
        Assert.Equal(m.vertices, m.colliderVertices);
        Assert.Equal(m.triangles, m.colliderTriangles);
        // Every corner lies on the cube's surface, half a cell from its centre.
        Assert.All(m.vertices, v => Assert.Equal(0.5f, Vector3.Abs(v - new Vector3(5, 30, 5)).X));
    }

    [Fact]
    public void FacesAreWoundClockwiseSeenFromOutside()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 5, 30, 5, new Block());
        var m = Mesh(chunk, 5, 30, 5);
        var centre = new Vector3(5, 30, 5);
        for (int t = 0; t < m.triangles.Count; t += 3)
        {
            Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
            // In a left-handed frame a triangle wound clockwise as seen from outside has its
            // (b − a) × (c − a) normal pointing out of the cube.
            Vector3 n = Vector3.Cross(b - a, c - a);
            // The triangle's centroid minus the cube's centre points out through its face, so a
            // positive dot product means that the normal points outward as well.
            Vector3 outward = (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(n, outward) > 0, $"triangle {t / 3} is wound the wrong way");
        }
    }

    [Fact]
    public void TwoAdjacentCubesHideTheirSharedFaces()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 4, 30, 4, new Block());
        Put(chunk, 5, 30, 4, new Block());

        // Each cube has six faces and loses the one that touches the other, so 12 - 2 = 10 faces
        // remain, or 40 vertices.
        int faces = (Mesh(chunk, 4, 30, 4).vertices.Count + Mesh(chunk, 5, 30, 4).vertices.Count) / 4;

        Assert.Equal(10, faces);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void BottomLayerShowsOnlyItsTop(bool solidAbove, int expectedFaces)
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 5, 0, 5, new Block());
        if (solidAbove)
        {
            Put(chunk, 5, 1, 5, new Block());
        }

        var m = Mesh(chunk, 5, 0, 5);

        Assert.Equal(expectedFaces * 4, m.vertices.Count);
        // Blocks are centred on whole coordinates, so the top of layer 0 lies at 0.5. With a solid
        // block above, the list is empty and this check has nothing to compare.
        Assert.All(m.vertices, v => Assert.Equal(0.5f, v.Y));
    }

    [Theory]
    [InlineData(0, 3, 3, 1, 0, 0)]  // west face towards the unloaded chunk at x − 10
    [InlineData(9, 3, 3, -1, 0, 0)] // east face
    [InlineData(3, 3, 0, 0, 0, 1)]  // south face
    [InlineData(3, 3, 9, 0, 0, -1)] // north face
    public void FaceTowardsAnUnloadedChunkIsDrawn(int x, int y, int z, int ix, int iy, int iz)
    {
        var chunk = MakeChunk(out _);
        Put(chunk, x, y, z, new Block());
        // Fill the inner side so that only the border face and the others remain.
        Put(chunk, x + ix, y + iy, z + iz, new Block());

        var m = Mesh(chunk, x, y, z);

        // The inner block hides one of the six faces. Five left over means that the face on the
        // chunk border was drawn although no chunk is loaded beyond it.
        Assert.Equal(5 * 4, m.vertices.Count);
    }

    [Fact]
    public void FaceTowardsALoadedNeighbourChunkIsCulled()
    {
        var world = MakeWorld((0, 0), (-10, 0));
        var chunk = world.chunks[new WorldPos(0, 0, 0)];
        var west = world.chunks[new WorldPos(-10, 0, 0)];
        Put(chunk, 0, 5, 5, new Block());
        // Local column 9 of the chunk at -10 is world x = -1, directly beside column 0 of the
        // first chunk.
        Put(west, 9, 5, 5, new Block());

        var m = Mesh(chunk, 0, 5, 5);

        Assert.Equal(5 * 4, m.vertices.Count);
        // No face lies wholly in the plane x = −0.5 shared with the neighbour.
        for (int f = 0; f < m.vertices.Count; f += 4)
        {
            // Four consecutive vertices form one face. The faces next to the shared plane touch it
            // with two corners, so only a face lying in it would have all four at -0.5.
            Assert.False(m.vertices.Skip(f).Take(4).All(v => v.X == -0.5f));
        }
    }

    [Fact]
    public void TileZeroMapsToTheTopLeftAtlasCell()
    {
        var uvs = new Block().FaceUVs(Block.Direction.up);

        // The atlas is 60 cells wide and high, and v grows upwards, so the top row runs from 59/60
        // to 1. The corners go from lower right to upper right, upper left and lower left.
        const float cell = 1f / 60f;
        Assert.Equal(new Vector2(cell, 59f * cell), uvs[0]);
        Assert.Equal(new Vector2(cell, 59f * cell + cell), uvs[1]);
        Assert.Equal(new Vector2(0, 59f * cell + cell), uvs[2]);
        Assert.Equal(new Vector2(0, 59f * cell), uvs[3]);
        // Compared to five decimals, because 59 × cell + cell in float arithmetic need not be
        // exactly 1.
        Assert.Equal(1f, uvs[1].Y, 5);
    }

    [Fact]
    public void EveryKindMeshesTheTextureCoordinatesItsFaceUVsGives()
    {
        // The mesher writes coordinates in place; a kind that changed only the array form would
        // show other coordinates on screen than it reports.
        foreach (BlockObj.BlockType type in Enum.GetValues<BlockObj.BlockType>())
        {
            // Kinds and directions are taken from the enums, so a newly added value is checked
            // without touching this test.
            var block = BlockObj.Build(type);
            foreach (Block.Direction d in Enum.GetValues<Block.Direction>())
            {
                var m = new MeshData();
                m.uv.Add(new Vector2(-1, -1)); // something already in the list stays
                block.AddFaceUVs(m, d);
                Assert.Equal(new Vector2(-1, -1), m.uv[0]);
                Assert.Equal(block.FaceUVs(d), m.uv.Skip(1).ToArray());
            }
        }
    }

    [Fact]
    public void ClearedMeshDataIsLikeNew()
    {
        var m = new MeshData { useRenderDataForCol = false };
        // A vertex is added once with the flag off and once with it on, so both vertex lists hold
        // something for Clear to empty.
        m.AddVertex(Vector3.One);
        m.AddTriangle(0);
        m.AddUVs(4);
        m.useRenderDataForCol = true;
        m.AddVertex(Vector3.One);

        m.Clear();

        Assert.True(m.useRenderDataForCol);
        Assert.Empty(m.vertices);
        Assert.Empty(m.triangles);
        Assert.Empty(m.uv);
        Assert.Empty(m.colliderVertices);
        Assert.Empty(m.colliderTriangles);
    }

    [Fact]
    public void RenderOnlyDataIsNotMirroredAndLaterTrianglesAreRebased()
    {
        var m = new MeshData { useRenderDataForCol = false };
        for (int i = 0; i < 4; i++)
        {
            m.AddVertex(new Vector3(i, 0, 0));
        }
        m.AddQuadTriangles();
        Assert.Empty(m.colliderVertices);
        Assert.Empty(m.colliderTriangles);

        // Switching the flag partway leaves four render vertices without a collider twin, so from
        // here on the two lists number the same corner differently.
        m.useRenderDataForCol = true;
        m.AddVertex(new Vector3(9, 9, 9));
        m.AddVertex(new Vector3(8, 8, 8));
        m.AddVertex(new Vector3(7, 7, 7));
        // Corners relative to the end of the render list (5, 6 of 7 vertices) map to 0, 1 of 3 collider vertices.
        m.AddTriangle(4);
        m.AddTriangle(5);
        m.AddTriangle(6);

        Assert.Equal(7, m.vertices.Count);
        Assert.Equal(3, m.colliderVertices.Count);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6 }, m.triangles);
        // Render corners 4, 5 and 6 become 0, 1 and 2: the lists hold 7 and 3 vertices, and that
        // difference of four is the shift.
        Assert.Equal(new[] { 0, 1, 2 }, m.colliderTriangles);
    }

    [Fact]
    public void QuadTrianglesCloseTheLastFourVerticesOfEachList()
    {
        var m = new MeshData { useRenderDataForCol = false };
        for (int i = 0; i < 4; i++)
        {
            m.AddVertex(Vector3.Zero);
        }
        m.useRenderDataForCol = true;
        for (int i = 0; i < 4; i++)
        {
            m.AddVertex(Vector3.One);
        }
        // One call closes a quad in both lists, counting back from each list's own end: 8 render
        // vertices give corners 4 to 7, 4 collider vertices give 0 to 3. The first four render
        // vertices stay without triangles.
        m.AddQuadTriangles();

        Assert.Equal(new[] { 4, 5, 6, 4, 6, 7 }, m.triangles);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, m.colliderTriangles);
    }

    public static TheoryData<Block> Empties => new() { new BlockAir(), new BlockNull() };

    [Theory]
    [MemberData(nameof(Empties))]
    public void AirAndNullDrawNothing(Block empty)
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 5, 5, 5, empty);

        var m = Mesh(chunk, 5, 5, 5);

        Assert.Empty(m.vertices);
        Assert.Empty(m.triangles);
        Assert.Empty(m.uv);
        Assert.Empty(m.colliderVertices);
    }

    /// <summary>
    /// BlockNull hides the face beside it just as a solid block does, although it draws nothing
    /// itself. It is not the same as an untouched cell, which leaves the lone cube's faces visible.
    /// </summary>
    [Theory]
    [InlineData(typeof(BlockAir), 6)]
    [InlineData(typeof(BlockNull), 5)]
    [InlineData(typeof(Block), 5)]
    public void AirShowsTheFaceBesideItNullHidesIt(Type neighbour, int expectedFaces)
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 5, 5, 5, new Block());
        // Attribute arguments can carry a type but not a block instance, so the neighbour is
        // created here.
        Put(chunk, 6, 5, 5, (Block)Activator.CreateInstance(neighbour)!);

        Assert.Equal(expectedFaces * 4, Mesh(chunk, 5, 5, 5).vertices.Count);
    }
}
