/*
 * Checks the world's bookkeeping of chunks: finding the chunk of a cell, reading and writing
 * cells, marking neighbours for rebuilding, column heights, position keys and destruction. Tests
 * build a small world with MakeWorld, act through its methods and then inspect the chunks,
 * stepping frames where meshes are involved. Two write paths run through the tests: SetBlock
 * raises a chunk's update flag and leaves heights alone, while SetBlockFromUser raises
 * updateFromUser and lifts the column height. The coordinate tests push the same calls to the ends
 * of the int range.
 */
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.WorldCore;

public class WorldTests : EngineTest
{
    /// <summary>
    /// Keys round down, not towards zero, to multiples of 10 on x and z and 70 on y: -1 gives -10,
    /// -11 gives -20, and y -1 gives -70. At int.MaxValue the corner is 2147483640 across and
    /// 2147483590 in height.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, -1, -10, 0, -10)]
    [InlineData(10, 0, 9, 10, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(9, 69, 9, 0, 0, 0)]
    [InlineData(-10, 0, -11, -10, 0, -20)]
    [InlineData(5, 70, 5, 0, 70, 0)]
    [InlineData(5, -1, 5, 0, -70, 0)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, 2147483640, 2147483590, 2147483640)]
    public void ChunkKeyOfACell(int x, int y, int z, int kx, int ky, int kz)
    {
        Assert.Equal(new WorldPos(kx, ky, kz), World.ChunkKey(x, y, z));

        // The key alone is not enough: GetChunk must arrive at the same chunk object from the
        // cell's coordinates.
        var world = MakeWorld();
        world.CreateChunk(kx, ky, kz);
        Assert.Same(world.chunks[new WorldPos(kx, ky, kz)], world.GetChunk(x, y, z));
    }

    [Fact]
    public void ReadsOutsideLoadedChunksGiveAFreshAirEachTime()
    {
        var world = MakeWorld((0, 0));

        var a = world.GetBlock(20, 5, 5);
        var b = world.GetBlock(20, 5, 5);

        Assert.IsType<BlockAir>(a);
        Assert.IsType<BlockAir>(b);
        // Separate objects mean that a caller who changes one returned block cannot affect later
        // reads.
        Assert.NotSame(a, b);
        // An unfilled cell inside a loaded chunk reads as null, not air. Heights 70 and -1 below
        // lie just outside the chunk's range of 0 to 69 and give air.
        Assert.Null(world.GetBlock(5, 5, 5));
        Assert.IsType<BlockAir>(world.GetBlock(5, 70, 5));
        Assert.IsType<BlockAir>(world.GetBlock(5, -1, 5));
    }

    [Fact]
    public void WritesOutsideLoadedChunksAreDropped()
    {
        var world = MakeWorld((0, 0));

        world.SetBlock(20, 5, 5, new BlockSnow(), false);
        world.SetBlockFromUser(20, 5, 5, new BlockSnow());

        // A write must not bring a chunk into being, so the count stays at one.
        Assert.Single(world.chunks);
        Assert.IsType<BlockAir>(world.GetBlock(20, 5, 5));
    }

    /// <summary>The eight chunks around the origin chunk, and one above and one below it.</summary>
    private static KyVoxel.Chunk[] Neighbourhood(out Bellmoor.World world)
    {
        world = MakeWorld((-10, -10), (-10, 0), (-10, 10), (0, -10), (0, 0), (0, 10), (10, -10), (10, 0), (10, 10));
        // MakeWorld takes x and z pairs, so the chunks above and below are created separately.
        world.CreateChunk(0, 70, 0);
        world.CreateChunk(0, -70, 0);
        return world.chunks.Values.ToArray();
    }

    /// <summary>
    /// Each row holds a cell in the origin chunk and the neighbours that must be marked. Only
    /// chunks sharing a face count: a write at 0,5,0 marks the west and the z -10 chunk, but not
    /// the diagonal one at -10,0,-10.
    /// </summary>
    public static TheoryData<int, int, int, string> BorderWrites => new()
    {
        { 5, 5, 5, "" },
        { 0, 5, 5, "-10,0,0" },
        { 9, 5, 5, "10,0,0" },
        { 5, 5, 0, "0,0,-10" },
        { 5, 5, 9, "0,0,10" },
        { 0, 5, 0, "-10,0,0 0,0,-10" },
        { 9, 5, 9, "10,0,0 0,0,10" },
        { 5, 0, 5, "0,-70,0" },
        { 5, 69, 5, "0,70,0" },
        { 0, 0, 0, "-10,0,0 0,-70,0 0,0,-10" },
        { 9, 69, 0, "10,0,0 0,70,0 0,0,-10" },
    };

    /// <summary>
    /// Lists the marked chunks other than the origin's as text, sorted by position so that the
    /// order in which chunks are stored cannot affect the comparison.
    /// </summary>
    private static string Flagged(Bellmoor.World world, Func<KyVoxel.Chunk, bool> flag)
        => string.Join(" ", world.chunks.Values.Where(c => c.worldPos != new WorldPos(0, 0, 0) && flag(c))
            .Select(c => c.worldPos).OrderBy(p => p.x).ThenBy(p => p.y).ThenBy(p => p.z).Select(p => p.ToString()));

    /// <summary>
    /// Puts an expected list in the order Flagged uses, comparing numbers instead of text: "10,0,0
    /// 0,70,0 0,0,-10" becomes "0,0,-10 0,70,0 10,0,0". An empty list stays empty.
    /// </summary>
    private static string Sorted(string list)
        => string.Join(" ", list.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.Split(',').Select(int.Parse).ToArray())
            .OrderBy(p => p[0]).ThenBy(p => p[1]).ThenBy(p => p[2]).Select(p => $"{p[0]},{p[1]},{p[2]}"));

    [Theory]
    [MemberData(nameof(BorderWrites))]
    public void WorldWriteOnABorderMarksTheChunksAcrossIt(int lx, int ly, int lz, string expected)
    {
        Neighbourhood(out var world);
        // Clears what the setup may have raised, so the flags seen below come from this one write.
        ClearFlags(world);

        world.SetBlock(lx, ly, lz, new BlockSnow(), false);

        Assert.True(world.chunks[new WorldPos(0, 0, 0)].update);
        Assert.Equal(Sorted(expected), Flagged(world, c => c.update));
        Assert.Equal("", Flagged(world, c => c.updateFromUser));
    }

    [Theory]
    [MemberData(nameof(BorderWrites))]
    public void PlayerWriteOnABorderMarksTheChunksAcrossItForAnImmediateRebuild(int lx, int ly, int lz, string expected)
    {
        Neighbourhood(out var world);
        ClearFlags(world);

        world.SetBlockFromUser(lx, ly, lz, new BlockSnow());

        Assert.True(world.chunks[new WorldPos(0, 0, 0)].updateFromUser);
        Assert.Equal(Sorted(expected), Flagged(world, c => c.updateFromUser));
        // The two flags must stay apart: a player's write may not also queue the ordinary update
        // on neighbours.
        Assert.Equal("", Flagged(world, c => c.update));
    }

    [Fact]
    public void BorderRebuildShowsTheFaceBetweenChunks()
    {
        var world = MakeWorld((0, 0), (-10, 0));
        var west = world.chunks[new WorldPos(-10, 0, 0)];
        var east = world.chunks[new WorldPos(0, 0, 0)];
        world.SetBlockFromUser(-1, 20, 5, new BlockSnow());
        world.SetBlockFromUser(0, 20, 5, new BlockSnow());
        Frame();
        // A lone cube has 6 faces of 4 vertices. The two cubes touch across the border, so each
        // drops one face: 5 * 4 = 20.
        Assert.Equal(20, west.filter!.mesh!.vertexCount);
        Assert.Equal(20, east.filter!.mesh!.vertexCount);

        world.SetBlockFromUser(0, 20, 5, new BlockAir());
        Frame();

        // The write went to the east chunk, yet the west mesh must regain its sixth face, 6 * 4 =
        // 24. That happens only if the border write also rebuilds the neighbour.
        Assert.Equal(24, west.filter.mesh.vertexCount);
        Assert.Equal(0, east.filter.mesh.vertexCount);
    }

    [Fact]
    public void PlayerWriteOfAirRaisesTheColumnHeight()
    {
        var world = MakeWorld((0, 0));
        var chunk = world.chunks[new WorldPos(0, 0, 0)];
        // Starts from a lower recorded height, so the rise to 30 is due to the write, even though
        // the block written is air.
        chunk.BlockHeights[3, 4] = 12;
        chunk.maxHeight = 12;

        world.SetBlockFromUser(3, 30, 4, new BlockAir());

        Assert.Equal(30, chunk.BlockHeights[3, 4]);
        Assert.Equal(30, chunk.maxHeight);
    }

    [Fact]
    public void WorldWriteLeavesTheColumnHeightAlone()
    {
        var world = MakeWorld((0, 0));
        var chunk = world.chunks[new WorldPos(0, 0, 0)];

        world.SetBlock(3, 30, 4, new BlockSnow(), false);

        Assert.Equal(0, chunk.BlockHeights[3, 4]);
        Assert.Equal(0, chunk.maxHeight);
    }

    /// <summary>
    /// The hash is x * 1619 ^ y * 31337 ^ z * 6971 with wrapping arithmetic. For example, 1,1,0
    /// gives 31802, and int.MaxValue on x wraps to 2147482029. Checked arithmetic would throw on
    /// the extreme rows.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1619)]
    [InlineData(0, 1, 0, 31337)]
    [InlineData(0, 0, 1, 6971)]
    [InlineData(1, 1, 0, 1619 ^ 31337)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(int.MaxValue, 0, 0, unchecked(int.MaxValue * 1619))]
    [InlineData(int.MinValue, int.MinValue, int.MinValue, unchecked((int.MinValue * 1619) ^ (int.MinValue * 31337) ^ (int.MinValue * 6971)))]
    public void PositionHash(int x, int y, int z, int hash)
    {
        Assert.Equal(hash, new WorldPos(x, y, z).GetHashCode());
        // Equal positions must hash alike, or looking up a chunk by a newly made key would miss
        // it.
        Assert.Equal(new WorldPos(x, y, z).GetHashCode(), new WorldPos(x, y, z).GetHashCode());
    }

    [Fact]
    public void PositionEquality()
    {
        var p = new WorldPos(1, 2, 3);
        Assert.Equal(p, new WorldPos(1, 2, 3));
        Assert.True(p == new WorldPos(1, 2, 3));
        Assert.NotEqual(p, new WorldPos(1, 2, 4));
        Assert.NotEqual(p, new WorldPos(3, 2, 1));
        // The string matches the position's printed form, yet a value of another type must never
        // be equal.
        Assert.False(p.Equals((object)"1,2,3"));
        Assert.False(p.Equals(null));
        Assert.True(p.Equals((object)new WorldPos(1, 2, 3)));
    }

    [Fact]
    public void DestroyingAChunkRemovesItsObjectAndParts()
    {
        var world = MakeWorld((0, 0));
        var chunk = world.chunks[new WorldPos(0, 0, 0)];
        world.SetBlockFromUser(1, 5, 1, new BlockWater());
        world.SetBlockFromUser(2, 5, 1, new BlockGlass());
        world.SetBlockFromUser(3, 5, 1, new BlockDaisy());
        Frame();
        // References are taken while the chunk is alive, so the parts can still be examined after
        // it has been destroyed.
        var parts = new[] { chunk.waterChunk!, chunk.transparentChunk!, chunk.transparentNoWalkChunk! };

        world.DestroyChunk(0, 0, 0);
        // The second call finds no chunk and must do nothing.
        world.DestroyChunk(0, 0, 0);

        Assert.Empty(world.chunks);
        Assert.True(chunk.gameObject.IsDestroyed);
        Assert.All(parts, p => Assert.True(p.IsDestroyed));
        Assert.IsType<BlockAir>(world.GetBlock(1, 5, 1));
    }

    /// <summary>
    /// Pairs each edge value with three placements, so x, y and z all meet the extremes. The set
    /// drops repeats: the value 0 produces the cell 0,0,0 twice.
    /// </summary>
    public static IEnumerable<object[]> Extremes()
    {
        int[] values = [int.MinValue, int.MinValue + 1, -2147483641, -2147483640, -1, 0, 9, 10, 69, 70, 2147483639, 2147483640, int.MaxValue - 1, int.MaxValue];
        var seen = new HashSet<(int, int, int)>();
        foreach (int v in values)
        {
            foreach (var cell in new[] { (v, 5, v), (v, v, 0), (0, v, v) })
            {
                if (seen.Add(cell))
                {
                    yield return [cell.Item1, cell.Item2, cell.Item3];
                }
            }
        }
    }

    /// <summary>
    /// Only the absence of exceptions is tested. Rounding int.MinValue down to a multiple of 10
    /// would give -2147483650, which does not fit an int, so key arithmetic has to cope with
    /// overflow.
    /// </summary>
    [Theory]
    [MemberData(nameof(Extremes))]
    public void NothingThrowsOnAnyCoordinate(int x, int y, int z)
    {
        var world = MakeWorld((0, 0), (-2147483640, -2147483640), (2147483640, 2147483640), (2147483640, 0), (0, 2147483640));
        world.CreateChunk(0, 2147483590, 0);

        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    // Neighbours wrap on purpose: int.MaxValue + 1 becomes int.MinValue, so one
                    // case covers both ends of the range.
                    int cx = unchecked(x + dx), cy = unchecked(y + dy), cz = unchecked(z + dz);
                    world.GetChunk(cx, cy, cz);
                    world.GetBlock(cx, cy, cz);
                    world.SetBlock(cx, cy, cz, new BlockSnow(), false);
                    world.SetBlock(cx, cy, cz, new BlockSnow(), true);
                    world.SetBlockFromUser(cx, cy, cz, new BlockSnow());
                    world.SetBlockFromUser(cx, cy, cz, new BlockAir());
                    world.SetBlockFromUser(cx, cy, cz, null);
                    // Chunks also get the raw coordinates directly, including ones far outside
                    // their own cells.
                    foreach (var chunk in world.chunks.Values)
                    {
                        chunk.GetBlock(cx, cy, cz);
                        chunk.SetBlock(cx, cy, cz, new BlockSand(), false);
                        chunk.SetBlockFromUser(cx, cy, cz, new BlockSand());
                    }
                }
            }
        }
        foreach (var chunk in world.chunks.Values)
        {
            // Rebuilding reads across chunk borders, which at the outermost chunks means
            // coordinates near or past the int limits.
            chunk.UpdateChunkFromUser();
        }
        Frames(2);
    }

    [Fact]
    public void CellsAtTheLargestCornerAreReachable()
    {
        var world = MakeWorld((2147483640, 2147483640));
        var block = new BlockSnow();

        world.SetBlockFromUser(int.MaxValue, 5, int.MaxValue, block);

        Assert.Same(block, world.GetBlock(int.MaxValue, 5, int.MaxValue));
        // 2147483647 - 2147483640 = 7, so the last reachable cell of this chunk is 7 on x and z; 8
        // and 9 have no world coordinate.
        Assert.Same(block, world.chunks[new WorldPos(2147483640, 0, 2147483640)].blocks[7, 5, 7]);
    }
}
