/*
 * Checks how water and lava are meshed and how they affect the blocks around them. Water draws one
 * lowered top quad, has no collision and does not hide its neighbours' faces, while lava behaves
 * like an ordinary solid cube. Most tests call BlockData on a single cell to see only its output;
 * the last one meshes the whole chunk to see which of its parts receives the water.
 */
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.Blocks;

public class LiquidTests : EngineTest
{
    [Fact]
    public void LoneWaterDrawsALoweredSurfaceWithoutCollision()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 4, 20, 4, new BlockWater());

        var m = chunk.blocks[4, 20, 4]!.BlockData(chunk, 4, 20, 4, new MeshData());

        Assert.Equal(4, m.vertices.Count);
        // Cells are centred on whole coordinates, so a full cube at y = 20 would end at 20.5. The
        // water surface sits 0.2 lower.
        Assert.All(m.vertices, v => Assert.Equal(20.3f, v.Y, 5));
        Assert.Empty(m.colliderVertices);
        Assert.Empty(m.colliderTriangles);
        Assert.Equal(new Block().FaceUVs(Block.Direction.up).Length, m.uv.Count);
        Assert.Equal(new BlockWater().FaceUVs(Block.Direction.up), m.uv);
    }

    /// <summary>
    /// Pairs the block above with the vertices expected: 4 for the one surface quad, 0 when it is
    /// hidden. An empty cell (null) leaves the surface open, whereas a BlockNull instance covers
    /// it.
    /// </summary>
    public static TheoryData<Block?, int> Above => new()
    {
        { null, 4 },
        { new BlockSnow(), 0 },
        { new BlockWater(), 4 },
        { new BlockCrabGrass(), 4 },
        { new BlockGlass(), 4 },
        { new BlockNull(), 0 },
    };

    [Theory]
    [MemberData(nameof(Above))]
    public void SurfaceShowsUnlessSomethingSolidLiesOnIt(Block? above, int vertices)
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 4, 20, 4, new BlockWater());
        Put(chunk, 4, 21, 4, above);

        Assert.Equal(vertices, chunk.blocks[4, 20, 4]!.BlockData(chunk, 4, 20, 4, new MeshData()).vertices.Count);
    }

    /// <summary>
    /// Layer 0 has no cell beneath it, and the surface must not depend on one. Plants differ here:
    /// they draw nothing in this layer.
    /// </summary>
    [Fact]
    public void WaterInTheBottomLayerStillDrawsItsSurface()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 4, 0, 4, new BlockWater());

        var m = chunk.blocks[4, 0, 4]!.BlockData(chunk, 4, 0, 4, new MeshData());

        Assert.Equal(4, m.vertices.Count);
        Assert.All(m.vertices, v => Assert.Equal(0.3f, v.Y, 5));
    }

    [Fact]
    public void GroundBesideWaterStaysDrawn()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 4, 20, 4, new BlockSand());
        Put(chunk, 5, 20, 4, new BlockWater());
        Put(chunk, 4, 21, 4, new BlockWater());

        // All 6 faces remain, 6 × 4 = 24 vertices, although water touches the sand on the side and
        // on top. Hidden faces would leave holes visible through the water.
        Assert.Equal(24, chunk.blocks[4, 20, 4]!.BlockData(chunk, 4, 20, 4, new MeshData()).vertices.Count);
    }

    [Fact]
    public void LavaSmokeMeshesExactlyLikeLava()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 4, 20, 4, new BlockLava());
        // The snow hides one side, leaving 5 faces or 20 vertices, so the comparison covers the
        // dropping of faces as well as the full shape.
        Put(chunk, 5, 20, 4, new BlockSnow());
        var lava = new BlockLava().BlockData(chunk, 4, 20, 4, new MeshData());
        // The smoke is never placed. Both instances are meshed for the same cell with the same
        // neighbours, so any difference would come from the class.
        var smoke = new BlockLavaSmoke().BlockData(chunk, 4, 20, 4, new MeshData());

        Assert.Equal(20, lava.vertices.Count);
        Assert.Equal(lava.vertices, smoke.vertices);
        Assert.Equal(lava.triangles, smoke.triangles);
        Assert.Equal(lava.uv, smoke.uv);
        Assert.Equal(lava.colliderVertices, smoke.colliderVertices);
    }

    [Fact]
    public void LavaHidesItsNeighboursLikeStone()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 4, 20, 4, new BlockSnow());
        Put(chunk, 5, 20, 4, new BlockLava());

        // The face towards the lava is dropped, leaving 5 × 4 = 20. Water in the same place would
        // leave 24.
        Assert.Equal(20, chunk.blocks[4, 20, 4]!.BlockData(chunk, 4, 20, 4, new MeshData()).vertices.Count);
    }

    [Fact]
    public void WaterGoesIntoTheWaterPartOnly()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 4, 20, 4, new BlockWater());

        chunk.UpdateChunkFromUser();

        Assert.NotNull(chunk.waterChunk);
        Assert.Equal(4, chunk.waterFilter!.mesh!.vertexCount);
        // The main mesh and the collider mesh exist but are empty, so water can neither be drawn
        // twice nor walked on.
        Assert.Equal(0, chunk.filter!.mesh!.vertexCount);
        Assert.Equal(0, chunk.col!.sharedMesh!.vertexCount);
    }
}
