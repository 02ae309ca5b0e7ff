/*
 * Checks how stair-shaped blocks pick their turn when placed and what mesh they build. The
 * geometry tests put a block into a test chunk through Mesh and read the resulting vertices by
 * position, so they depend on the order in which the quads are emitted. Blocks are centred on
 * their coordinates: the cell at x = 4 runs from 3.5 to 4.5.
 */
using System.Numerics;
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.Blocks;

public class StairsTests : EngineTest
{
    /// <summary>
    /// The block is meshed into an empty MeshData, so the counts and indices in the result belong
    /// to this block alone.
    /// </summary>
    private static MeshData Mesh(Block block, Chunk chunk, int x = 4, int y = 10, int z = 4)
    {
        Put(chunk, x, y, z, block);
        return block.BlockData(chunk, x, y, z, new MeshData());
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(44f, 0)]
    [InlineData(45f, 0)]     // 0.5 rounds to the even 0
    [InlineData(46f, 90)]
    [InlineData(100f, 90)]
    [InlineData(135f, 180)]  // 1.5 rounds to the even 2
    [InlineData(225f, 180)]  // 2.5 rounds to the even 2
    [InlineData(315f, 360)]  // 3.5 rounds to the even 4
    [InlineData(359f, 360)]
    [InlineData(-90f, 270)]  // yaws are taken in [0, 360)
    [InlineData(720f + 91f, 90)]
    public void PlacingTurnsTheStairsToTheSnappedYaw(float yaw, int yRot)
    {
        // The yaw source must be in place before the blocks are built, because the constructors
        // without an argument take their turn from it. A yaw of 46 gives 46 / 90 = 0.51, rounds to
        // 1 and yields 90; 359 yields 360, which is not wrapped back to 0.
        PlacingFacing.YawSource = () => yaw;

        Assert.Equal(yRot, new BlockStairs().yRot);
        Assert.Equal(yRot, new BlockHalfRoof().yRot);
        Assert.Equal(yRot, ((SteppedBlock)BlockObj.Build(BlockObj.BlockType.Stairs)).yRot);
    }

    [Fact]
    public void AStaircaseIsFourteenCollidingQuadsWhateverSurroundsIt()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 3, 10, 4, new BlockSnow());
        Put(chunk, 5, 10, 4, new BlockSnow());
        Put(chunk, 4, 11, 4, new BlockSnow());

        var data = Mesh(new BlockStairs(0), chunk);

        // Fourteen quads of four vertices make 56, and two triangles each make 14 * 6 = 84
        // indices.
        Assert.Equal(56, data.vertices.Count);
        Assert.Equal(84, data.triangles.Count);
        Assert.Equal(56, data.uv.Count);
        Assert.Equal(data.vertices, data.colliderVertices);
        Assert.Equal(data.triangles, data.colliderTriangles);
        // It covers nothing: the stone beside it still shows its face towards it.
        Assert.All(Enum.GetValues<Block.Direction>(), d => Assert.False(new BlockStairs(0).IsSolid(d)));
    }

    [Fact]
    public void AtNoTurnTheTopTreadLiesAlongTheNorthEdgeAndTheBackWallFacesNorth()
    {
        var chunk = MakeChunk(out _);
        var v = Mesh(new BlockStairs(0), chunk).vertices;

        // Quads in order: three treads, the bottom, the back wall, three east bands, three risers, three west bands.
        var topTread = v.GetRange(8, 4);
        Assert.All(topTread, p => Assert.Equal(10.5f, p.Y, 5));
        Assert.Equal(4.5f, topTread.Max(p => p.Z), 5);
        // Each step is a third of a block deep and high: the top tread starts at 4.5 - 1/3 = 4 +
        // 1/6, and the low tread lies at 9.5 + 1/3 = 10 - 1/6.
        Assert.Equal(4f + 1f / 6f, topTread.Min(p => p.Z), 4);
        var lowTread = v.GetRange(0, 4);
        Assert.All(lowTread, p => Assert.Equal(10f - 1f / 6f, p.Y, 4));
        var backWall = v.GetRange(16, 4);
        Assert.All(backWall, p => Assert.Equal(4.5f, p.Z, 5));
    }

    [Fact]
    public void AQuarterTurnPutsTheBackWallEastAndTheLowRiserFacingWest()
    {
        var chunk = MakeChunk(out _);
        var v = Mesh(new BlockStairs(90), chunk).vertices;

        var backWall = v.GetRange(16, 4);
        Assert.All(backWall, p => Assert.Equal(4.5f, p.X, 4));
        // Eight quads come before the first riser (three treads, bottom, back wall, three east
        // bands), so it starts at vertex 8 * 4 = 32.
        var lowRiser = v.GetRange(32, 4);
        Assert.All(lowRiser, p => Assert.Equal(3.5f, p.X, 4));
    }

    [Fact]
    public void AFullTurnDrawsLikeNoTurn()
    {
        var chunk = MakeChunk(out _);
        var none = Mesh(new BlockStairs(0), chunk);
        var full = Mesh(new BlockStairs(360), chunk);

        Assert.Equal(none.vertices.Count, full.vertices.Count);
        for (int i = 0; i < none.vertices.Count; i++)
        {
            // Turning by 360 degrees goes through floating-point sines and cosines, so positions
            // are compared by distance and not for equality.
            Assert.True(Vector3.Distance(none.vertices[i], full.vertices[i]) < 1e-4f, $"vertex {i}");
        }
    }

    [Fact]
    public void AHalfRoofHasTheStairsShapeWithRoofTiles()
    {
        var chunk = MakeChunk(out _);
        var stairs = Mesh(new BlockStairs(180), chunk);
        var roof = Mesh(new BlockHalfRoof(180), chunk);

        Assert.Equal(stairs.vertices, roof.vertices);
        Assert.NotEqual(stairs.uv, roof.uv);
        Assert.Equal(new Block.Tile(0, 7), new BlockStairs(0).TexturePosition(Block.Direction.up));
        Assert.Equal(new Block.Tile(5, 8), new BlockHalfRoof(0).TexturePosition(Block.Direction.west));
        // A direction outside the enum falls back to tile (0, 0).
        Assert.Equal(new Block.Tile(0, 0), new BlockHalfRoof(0).TexturePosition((Block.Direction)9));
    }

    [Fact]
    public void AStaircaseReadFromAFileGetsItsTurnOnItsFirstMeshing()
    {
        var chunk = MakeChunk(out _);
        // The initializer sets yRot after the constructor has run with 0, so the mesh matches only
        // if the turn is taken from yRot when meshing.
        var loaded = new BlockStairs(0) { yRot = 90 };
        var placed = new BlockStairs(90);

        Assert.Equal(Mesh(placed, chunk).vertices, Mesh(loaded, chunk).vertices);
    }
}
