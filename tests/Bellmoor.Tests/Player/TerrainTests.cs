using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using KyVoxel;
using Xunit;

namespace Bellmoor.Tests.Player;

public sealed class TerrainTests : EngineTest
{
    private static RaycastHit Hit(Vector3 point, Vector3 normal, Collider? collider = null)
        => new() { point = point, normal = normal, collider = collider!, distance = 1 };

    [Theory]
    // On the face x = 3.5: the hit cell lies behind the face, the adjacent one in front of it.
    [InlineData(3.5f, 10.2f, 7.9f, 1f, 0f, 0f, false, 3, 10, 8)]
    [InlineData(3.5f, 10.2f, 7.9f, 1f, 0f, 0f, true, 4, 10, 8)]
    [InlineData(-2.5f, 4.0f, 0.3f, -1f, 0f, 0f, false, -2, 4, 0)]
    [InlineData(-2.5f, 4.0f, 0.3f, -1f, 0f, 0f, true, -3, 4, 0)]
    // Not exactly on a half: no nudge, whatever adjacent says.
    [InlineData(3.4999998f, 1f, 1f, 1f, 0f, 0f, false, 3, 1, 1)]
    [InlineData(3.4999998f, 1f, 1f, 1f, 0f, 0f, true, 3, 1, 1)]
    // A top face at y = 10.5 seen from above.
    [InlineData(2.2f, 10.5f, -4.8f, 0f, 1f, 0f, false, 2, 10, -5)]
    [InlineData(2.2f, 10.5f, -4.8f, 0f, 1f, 0f, true, 2, 11, -5)]
    public void HitsAddressTheCellBehindOrInFrontOfTheFace(float px, float py, float pz, float nx, float ny, float nz, bool adjacent, int x, int y, int z)
        => Assert.Equal(new WorldPos(x, y, z), Terrain.GetBlockPos(Hit(new(px, py, pz), new(nx, ny, nz)), adjacent));

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.49f, 0)]
    public void PointsRoundHalvesToEven(float x, int expected) => Assert.Equal(expected, Terrain.GetBlockPos(new Vector3(x, 0, 0)).x);

    [Fact]
    public void WritesGoThroughTheHitChunksWorldButNeverIntoTheBottomLayer()
    {
        var chunk = MakeChunk(out var world);
        var col = chunk.GetComponent<MeshCollider>()!;

        Assert.True(Terrain.SetBlockFromUser(Hit(new(4, 5.5f, 4), Vector3.UnitY, col), new BlockGrass(), adjacent: true));
        Assert.IsType<BlockGrass>(world.GetBlock(4, 6, 4));

        // Aimed at the bottom layer: reported handled, nothing written.
        Assert.True(Terrain.SetBlockFromUser(Hit(new(4, 0.5f, 4), Vector3.UnitY, col), new BlockGrass(), adjacent: false));
        Assert.Null(world.GetBlock(4, 0, 4));
        Assert.True(Terrain.SetBlockFromUser(new WorldPos(1, 0, 1), chunk, new BlockGrass()));
        Assert.Null(world.GetBlock(1, 0, 1));

        // Not a chunk: nothing.
        var stray = new GameObject("Rock").AddComponent<BoxCollider>();
        Assert.False(Terrain.SetBlockFromUser(Hit(new(4, 5.5f, 4), Vector3.UnitY, stray), new BlockGrass(), true));
        Assert.False(Terrain.SetBlockFromUser(new WorldPos(1, 5, 1), null, new BlockGrass()));
    }

    [Fact]
    public void ReadsSeeTheChunkButNotItsWalkThroughPart()
    {
        var chunk = MakeChunk(out var world);
        var stone = new BlockSnow();
        world.SetBlock(4, 5, 4, stone, false);
        var col = chunk.GetComponent<MeshCollider>()!;
        Assert.Same(stone, Terrain.GetBlock(Hit(new(4, 5.5f, 4), Vector3.UnitY, col), false));

        // A child part of the chunk (the plants' collider) finds no chunk on its own object or below.
        var part = new GameObject("TransparentNoWalk");
        part.transform.SetParent(chunk.transform, false);
        var partCol = part.AddComponent<MeshCollider>();
        Assert.Null(Terrain.GetBlock(Hit(new(4, 5.5f, 4), Vector3.UnitY, partCol), false));
        // …while a write through it still reaches the chunk above it.
        Assert.True(Terrain.SetBlockFromUser(Hit(new(4, 5.5f, 4), Vector3.UnitY, partCol), new BlockAir(), false));
        Assert.IsType<BlockAir>(world.GetBlock(4, 5, 4));
    }

    [Fact]
    public void AKnownCellWriteRaisesTheColumnOfItsChunk()
    {
        var chunk = MakeChunk(out var world);
        Terrain.SetBlockFromUser(new WorldPos(3, 40, 2), chunk, new BlockSnow());
        Assert.Equal(40, chunk.BlockHeights[3, 2]);
        Assert.True(chunk.maxHeight >= 40);
        Assert.IsType<BlockSnow>(world.GetBlock(3, 40, 2));
    }
}
