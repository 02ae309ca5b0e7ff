/*
 * Warms a path up, then counts the bytes the calling thread allocates while that path runs once
 * more. The rebuild test takes a landscape chunk from GeneratedChunk, rebuilds it until its meshes
 * and lists exist, and measures through AllocatedBy both an unchanged rebuild and one after a dig.
 * The frame test does the same with whole engine frames once loading has ended. The collider test
 * checks results instead of bytes, so a rebuild that saves memory by leaving stale colliders fails
 * here. Warm-up has to come before measuring, or one-time growth counts against the budget.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.WorldCore;

/// <summary>
/// Rebuilding a chunk and running a steady frame make almost no garbage: a budget check on the
/// bytes this thread allocates (not a timing), with room to spare over what they make today.
/// </summary>
public class RebuildBudgetTests : EngineTest
{
    private const long RebuildBudgetBytes = 4 * 1024;
    /// <summary>
    /// An average: the frame test compares the total with 1024 × 120 = 122,880 bytes, so a single
    /// costlier frame can pass.
    /// </summary>
    private const long FrameBudgetBytes = 1024;

    /// <summary>The first corner along a strip whose generated columns pass the test, built with its eight neighbours.</summary>
    private static Chunk GeneratedChunk(World world, Func<int, int, bool> accept)
    {
        var probe = new GameObject("Probe").AddComponent<Chunk>();
        var gen = new TerrainGen { Trees = world.Trees, PineTrees = world.PineTrees, Grass = world.Grass, Seaweed = world.Seaweed };
        for (int i = 0; i < 4000; i++)
        {
            // Walks rows of 100 corners, x from 0 to 990 and z from 200 to 590: i = 205 gives x
            // 50, z 220.
            var corner = new WorldPos(i % 100 * 10, 0, 200 + i / 100 * 10);
            // The one probe is reused for each candidate, so cells, heights and maximum must be
            // renewed or the last candidate's columns would affect the verdict.
            probe.blocks = new ChunkCells();
            probe.BlockHeights = new int[10, 10];
            probe.maxHeight = 0;
            probe.worldPos = corner;
            gen.ChunkGen(probe);
            int minTop = int.MaxValue;
            foreach (int h in probe.BlockHeights)
            {
                minTop = Math.Min(minTop, h);
            }
            if (!accept(minTop, probe.maxHeight))
            {
                continue;
            }
            GameObject.DestroyImmediate(probe.gameObject);
            // Creates the accepted corner and its eight neighbours in the world itself; the probe
            // only served to judge the columns.
            for (int dx = -10; dx <= 10; dx += 10)
            {
                for (int dz = -10; dz <= 10; dz += 10)
                {
                    world.CreateChunk(corner.x + dx, 0, corner.z + dz);
                }
            }
            return world.chunks[corner];
        }
        throw new InvalidOperationException("no such chunk");
    }

    private static long AllocatedBy(Action action)
    {
        // The counter covers this thread only, so work the action hands to other threads is not
        // measured. The delegate is made before the first reading and is not counted either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public static TheoryData<string> Kinds => new() { "land", "sea" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RebuildingAGeneratedChunkStaysWithinItsBudget(string kind)
    {
        var parts = GameSceneBuilder.Build(new Vector3(0, 60, 0));
        // Land needs all recorded heights within 16 to 29; sea needs none above 10, the layer of
        // the water sheet.
        var chunk = kind == "land"
            ? GeneratedChunk(parts.World, (minTop, maxTop) => minTop >= 16 && maxTop < 30)
            : GeneratedChunk(parts.World, (minTop, maxTop) => maxTop <= 10);
        // The first rebuilds make the chunk's meshes and grow the shared lists.
        chunk.UpdateChunkFromUser();
        chunk.UpdateChunkFromUser();
        Assert.Equal(kind == "sea", chunk.waterChunk != null);
        int vertices = chunk.filter!.mesh!.vertexCount;
        Assert.True(vertices > 0);

        long same = AllocatedBy(chunk.UpdateChunkFromUser);

        // A dug block changes a few faces; the meshes' spare room takes them.
        int top = chunk.BlockHeights[5, 5];
        // The recorded height can lie above the ground, so this steps down past empty cells, water
        // and air blocks. With sand up to 4 under water at 10, it stops at 4.
        while (chunk.blocks[5, top, 5] is not Block b || b.IsWater() || b is BlockAir)
        {
            top--;
        }
        chunk.blocks[5, top, 5] = null;
        long afterDig = AllocatedBy(chunk.UpdateChunkFromUser);

        Assert.True(same <= RebuildBudgetBytes, $"a {kind} rebuild allocated {same} bytes");
        Assert.True(afterDig <= RebuildBudgetBytes, $"a {kind} rebuild after a dig allocated {afterDig} bytes");
        // Proves the dig reached the mesh; otherwise the second measurement would only repeat the
        // first.
        Assert.NotEqual(vertices, chunk.filter.mesh.vertexCount);
    }

    [Fact]
    public void EveryRebuildMarksTheCollidersChangedAndGivesThemTheNewGeometry()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 5, 5, 5, new Block());
        Put(chunk, 2, 5, 2, new BlockDaisy());
        chunk.UpdateChunkFromUser();
        var main = chunk.col!;
        var noWalk = chunk.transparentNoWalkCollider!;
        int mainVersion = main.Version, noWalkVersion = noWalk.Version;
        int solidVertices = main.sharedMesh!.vertexCount;

        // Touches neither earlier block, so no faces are hidden and the main collider's vertices
        // exactly double.
        Put(chunk, 7, 5, 7, new Block());
        chunk.UpdateChunkFromUser();

        Assert.NotEqual(mainVersion, main.Version);
        Assert.NotEqual(noWalkVersion, noWalk.Version);
        Assert.Equal(solidVertices * 2, main.sharedMesh!.vertexCount);
        Assert.Equal(chunk.filter!.mesh!.vertices, main.sharedMesh.vertices);
        // These vertices come from the daisy alone: its collider gets a new version although its
        // geometry is unchanged.
        Assert.Equal(16, noWalk.sharedMesh!.vertexCount);
    }

    [Fact]
    public void ASteadyGameFrameStaysWithinItsBudget()
    {
        var parts = GameSceneBuilder.Build();
        // The cap of 5000 frames ends a load that never finishes; the assertion below then reports
        // a loading screen that is still up.
        for (int i = 0; i < 5000 && (Loading.Showing || parts.Streamer.RingPositionsLoaded() < LoadChunks.chunkPositions.Length); i++)
        {
            Frame();
        }
        Assert.False(Loading.Showing);
        // Let the last spread-out rebuilds finish, then measure well before the first autosave.
        Frames(120);

        const int measured = 120;
        long bytes = AllocatedBy(() => Frames(measured));

        Assert.True(bytes <= FrameBudgetBytes * measured, $"{measured} steady frames allocated {bytes} bytes, {bytes / measured} a frame");
    }
}
