/*
 * Checks how chunks are streamed in and out around a player. LoadChunks scans a table of offsets
 * ordered by distance, puts missing positions into buildList, builds them together with their
 * neighbours, and spends each eleventh update on deleting far chunks instead. The tests call
 * OnUpdate, FindChunksToLoad or BuildChunk by hand, which makes frame counts exact and lets them
 * read the streamer's counters between steps. The divider stored in PlayerPrefs shortens the scan,
 * so a test that needs one sets it before the first update.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.WorldCore;

public class LoadChunksTests : EngineTest
{
    private static LoadChunks MakeStreamer(Bellmoor.World world, Vector3 position)
    {
        var go = new GameObject("Player");
        go.transform.position = position;
        var streamer = go.AddComponent<LoadChunks>();
        streamer.world = world;
        return streamer;
    }

    private static WorldPos P(int x, int z) => new(x, 0, z);

    [Fact]
    public void OffsetTableIsOrderedByDistanceThenXThenZ()
    {
        var t = LoadChunks.chunkPositions;

        Assert.Equal(193, t.Length);
        Assert.Equal(new[] { P(0, 0), P(-1, 0), P(0, -1), P(0, 1), P(1, 0), P(-1, -1), P(-1, 1), P(1, -1), P(1, 1), P(-2, 0), P(0, -2), P(0, 2), P(2, 0), P(-2, -1) }, t.Take(14));
        // The table ends with the eight points whose squared distance is 36 + 25 = 61, again
        // sorted by x and then z.
        Assert.Equal(new[] { P(-6, -5), P(-6, 5), P(-5, -6), P(-5, 6), P(5, -6), P(5, 6), P(6, -5), P(6, 5) }, t.Skip(185));
        Assert.All(t, p => Assert.True(p.x * p.x + p.z * p.z <= 61 && p.y == 0));
        // Exactly 193 grid points have a squared distance of at most 61, so the count, the bound
        // and the lack of duplicates together prove that the disc has no gaps.
        Assert.Equal(t.Length, t.Distinct().Count());
    }

    /// <summary>Runs the scan, loading each queued candidate (alone) until the first pass ends.</summary>
    private static List<WorldPos> Candidates(Bellmoor.World world, LoadChunks streamer)
    {
        var found = new List<WorldPos>();
        // The guard turns a scan that never finishes into a failed assertion below instead of a
        // hanging test run.
        for (int guard = 0; guard < 10_000 && !streamer.doneOnce; guard++)
        {
            streamer.FindChunksToLoad();
            foreach (var c in streamer.buildList)
            {
                found.Add(c);
                // The chunk is created through the world and not with BuildChunk, which would also
                // create eight neighbours; those would then count as loaded and never show up as
                // candidates.
                world.CreateChunk(c.x, c.y, c.z);
            }
            streamer.buildList.Clear();
        }
        Assert.True(streamer.doneOnce);
        return found;
    }

    /// <summary>
    /// The expected count is 193 over the divider, rounded up: 96.5 gives 97 and 64.33 gives 65.
    /// </summary>
    [Theory]
    [InlineData(1f, 193)]
    [InlineData(2f, 97)]
    [InlineData(3f, 65)]
    public void DividerShortensTheTable(float divider, int expected)
    {
        PlayerPrefs.SetFloat("Chunk Distance Divider", divider);
        var world = MakeWorld();
        var streamer = MakeStreamer(world, new Vector3(5, 40, 5));

        var found = Candidates(world, streamer);

        Assert.Equal(expected, found.Count);
        // A player at (5, 5) stands in the chunk at the origin, so the candidates are simply the
        // table's offsets times ten, in table order.
        Assert.Equal(LoadChunks.chunkPositions.Take(expected).Select(o => P(o.x * 10, o.z * 10)), found);
        Assert.Equal(expected, streamer.chunkyCount);
    }

    [Fact]
    public void DividerThreeEndsWithMinusTwoFour()
    {
        PlayerPrefs.SetFloat("Chunk Distance Divider", 3f);
        var world = MakeWorld();
        var streamer = MakeStreamer(world, new Vector3(5, 40, 5));

        var found = Candidates(world, streamer);

        // Index 64 is the last of the 65 entries. The cut falls inside the ring of squared
        // distance 20, so (-2, 4) is still scanned while its neighbour in the order, (2, -4), is
        // not.
        Assert.Equal(P(-20, 40), found[64]);
        Assert.DoesNotContain(P(20, -40), found);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void DamagedDividerCountsAsOne(float divider)
    {
        // Zero, negative, non-finite and below-one values must not reach the division as they are:
        // 0.5 would ask for 386 entries from a table of 193.
        PlayerPrefs.SetFloat("Chunk Distance Divider", divider);
        var world = MakeWorld();
        var streamer = MakeStreamer(world, new Vector3(5, 40, 5));

        Assert.Equal(193, Candidates(world, streamer).Count);
        // Thirty more updates include the deletion frames 11 and 22, and they must run without
        // throwing.
        for (int i = 0; i < 30; i++)
        {
            streamer.OnUpdate(0.016f);
        }
    }

    [Fact]
    public void DividerStoredAsAnotherTypeCountsAsOne()
    {
        PlayerPrefs.SetString("Chunk Distance Divider", "three");
        Assert.Equal(1f, LoadChunks.Divider());
    }

    /// <summary>
    /// A chunk goes when its corner is more than 150 away. Exactly 150 stays, as with (90, 120),
    /// while 150.5 is deleted. The player stands at height 200, which would put each of these
    /// chunks out of range if height counted.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 150, 0, false)]
    [InlineData(-0.5f, 0f, 150, 0, true)]
    [InlineData(0f, 0f, 90, 120, false)]
    [InlineData(0f, 0f, -150, 0, false)]
    [InlineData(0.5f, 0f, -150, 0, true)]
    [InlineData(0f, 0.5f, 0, -150, true)]
    public void FarChunksGoOnTheEleventhFrame(float px, float pz, int cx, int cz, bool deleted)
    {
        var world = MakeWorld((cx, cz));
        var streamer = MakeStreamer(world, new Vector3(px, 200, pz));
        // Keep the streamer from building: every candidate counts as loaded far away.
        PlayerPrefs.SetFloat("Chunk Distance Divider", 193f * 2);

        for (int i = 0; i < 10; i++)
        {
            streamer.OnUpdate(0.016f);
            Assert.True(world.chunks.ContainsKey(P(cx, cz)));
        }
        streamer.OnUpdate(0.016f);

        Assert.Equal(deleted, !world.chunks.ContainsKey(P(cx, cz)));
        // The timer restarts whether or not a chunk was deleted, so the rhythm of eleven frames
        // holds.
        Assert.Equal(0, streamer.timer);
    }

    [Fact]
    public void DeletionFramesNeitherQueueNorBuild()
    {
        var world = MakeWorld();
        var streamer = MakeStreamer(world, new Vector3(5, 40, 5));
        for (int i = 0; i < 10; i++)
        {
            streamer.OnUpdate(0.016f);
        }
        // The counters are read after ten updates, so that the next one is the deletion frame.
        int built = streamer.PositionsBuilt;
        int chunkI = streamer.chunkI;
        int queued = streamer.chunkyCount;

        streamer.OnUpdate(0.016f);

        Assert.Equal(built, streamer.PositionsBuilt);
        Assert.Equal(chunkI, streamer.chunkI);
        Assert.Equal(queued, streamer.chunkyCount);
    }

    [Fact]
    public void WindowMovesTenEntriesPerFrameWhenEverythingIsLoaded()
    {
        var world = MakeWorld();
        foreach (var o in LoadChunks.chunkPositions)
        {
            world.CreateChunk(o.x * 10, 0, o.z * 10);
        }
        var streamer = MakeStreamer(world, new Vector3(5, 40, 5));

        int moves = 0;
        // Counts window moves and not frames, because the deletion on frame 11 moves nothing; 20
        // moves therefore take 21 frames.
        for (int frame = 1; moves < 20; frame++)
        {
            int before = streamer.chunkI;
            streamer.OnUpdate(0.016f);
            if (frame % 11 == 0)
            {
                Assert.Equal(before, streamer.chunkI);
                continue;
            }
            moves++;
            // Nineteen moves bring the index to 190. The twentieth passes the end at 193, so the
            // index wraps to 0 and the first pass is done.
            Assert.Equal(moves < 20 ? before + 10 : 0, streamer.chunkI);
            Assert.Equal(moves == 20, streamer.doneOnce);
        }
        Assert.Empty(streamer.buildList);
        Assert.Equal(0, streamer.PositionsBuilt);
    }

    [Fact]
    public void BuildingAPositionCreatesItAndItsEightNeighbours()
    {
        var world = MakeWorld((10, 10));
        // One of the nine positions, (10, 10), is already loaded and has to be accepted as it is.
        var streamer = MakeStreamer(world, Vector3.Zero);

        streamer.BuildChunk(P(0, 0));

        Assert.Equal(9, world.chunks.Count);
        Assert.All(world.chunks.Keys, k => Assert.True(Math.Abs(k.x) <= 10 && Math.Abs(k.z) <= 10 && k.y == 0));
    }

    [Fact]
    public void LoadingClosesAfterTheFirstPassOnceEveryQueuedPositionIsBuilt()
    {
        var world = MakeWorld();
        var streamer = MakeStreamer(world, new Vector3(5, 40, 5));
        // Streaming closes the overlay only once there is one to close.
        new GameObject("Loading").AddComponent<Loading>();
        // The loop below runs only while the overlay is showing, so it needs a frame to start
        // before the first update.
        Frame();

        int frames = 0;
        while (Loading.Showing && frames < 2000)
        {
            streamer.OnUpdate(0.016f);
            frames++;
            // Until the first pass has ended and every queued position is built, the overlay stays.
            if (!streamer.doneOnce || streamer.buildList.Count > 0 || streamer.chunkyCount != streamer.chunksDone)
            {
                Assert.True(Loading.Showing);
            }
        }

        Assert.False(Loading.Showing);
        Assert.True(streamer.doneOnce);
        Assert.Empty(streamer.buildList);
        Assert.Equal(streamer.chunkyCount, streamer.chunksDone);
        Assert.Equal(193, streamer.RingPositionsLoaded());
    }

    /// <summary>
    /// The large values lie at or beyond the int range: as a float, 2147483600 rounds to
    /// 2147483648, one more than int.MaxValue. NaN has no chunk at all.
    /// </summary>
    [Theory]
    [InlineData(float.MaxValue, 0f)]
    [InlineData(-float.MaxValue, 0f)]
    [InlineData(float.NaN, float.NaN)]
    [InlineData(2147483600f, 2147483600f)]
    [InlineData(-2147483600f, 2147483600f)]
    public void StreamingAtTheEdgeOfTheCoordinateRangeKeepsGoing(float x, float z)
    {
        var world = MakeWorld();
        var streamer = MakeStreamer(world, new Vector3(x, 40, z));

        for (int i = 0; i < 40; i++)
        {
            streamer.OnUpdate(0.016f);
        }

        // Every chunk made is at a true chunk corner.
        Assert.All(world.chunks.Keys, k => Assert.Equal(Bellmoor.World.ChunkKey(k.x, k.y, k.z), k));
    }

    /// <summary>
    /// Corners within ten of the int limits: 2147483630 + 10 still fits, but 2147483640 + 10 would
    /// overflow and wrap to the far side of the world.
    /// </summary>
    [Theory]
    [InlineData(2147483630, 0)]
    [InlineData(2147483640, 2147483640)]
    [InlineData(-2147483640, -2147483640)]
    public void BuildingAtTheLastCornersCreatesOnlyRealChunks(int x, int z)
    {
        var world = MakeWorld();
        var streamer = MakeStreamer(world, Vector3.Zero);

        streamer.BuildChunk(P(x, z));

        // Neighbours that don't fit the range are left out, so fewer than nine chunks are allowed,
        // but at least one must exist.
        Assert.InRange(world.chunks.Count, 1, 9);
        Assert.All(world.chunks.Keys, k => Assert.Equal(Bellmoor.World.ChunkKey(k.x, k.y, k.z), k));
    }
}
