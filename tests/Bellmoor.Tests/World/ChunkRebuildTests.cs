/*
 * Checks when a chunk rebuilds its meshes and what the rebuilt parts contain. The update flag
 * leads to UpdateChunkRoutine, which spreads the work over steps, while updateFromUser leads to
 * UpdateChunkFromUser, which finishes in one call. Tests either set flags or write blocks and run
 * Frame, or call one of the two paths directly. RenderCount, vertex counts and the static
 * ProbeBlock.meshed counter show how much work was done, so that counter must be reset before it
 * is read.
 */
using System.Collections;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.WorldCore;

public class ChunkRebuildTests : EngineTest
{
    /// <summary>Fills <paramref name="count"/> cells, one per column level, with probe cubes.</summary>
    private static void FillProbes(Chunk chunk, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // x runs fastest, then z, then y: cell 123 lands at x 3, y 2, z 2. A count of 250
            // fills levels 1 and 2 and half of level 3.
            Put(chunk, i % 10, 1 + i / 100, (i / 10) % 10, new ProbeBlock());
        }
    }

    [Fact]
    public void BothFlagsRebuildThroughTheRoutineFirstAndImmediatelyTheNextFrame()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 5, 5, 5, new BlockSnow());
        // With both flags set, a frame serves only one. The routine's flag goes first, and the
        // user's flag must survive until the next frame instead of being cleared along with it.
        chunk.update = true;
        chunk.updateFromUser = true;

        Frame();
        Assert.False(chunk.update);
        Assert.True(chunk.updateFromUser);
        Assert.Equal(1, chunk.RenderCount);

        Frame();
        Assert.False(chunk.updateFromUser);
        Assert.Equal(2, chunk.RenderCount);

        Frame();
        Assert.Equal(2, chunk.RenderCount);
    }

    [Fact]
    public void AnyNumberOfWritesInOneFrameCostOneRebuild()
    {
        var chunk = MakeChunk(out var world);
        for (int i = 0; i < 10; i++)
        {
            world.SetBlockFromUser(i, 20, 5, new BlockSnow());
        }

        Frame();
        // A second frame would show a late extra rebuild if one were still waiting.
        Frame();

        Assert.Equal(1, chunk.RenderCount);
        // Ten cubes in a row: 60 faces less the 18 shared ones.
        Assert.Equal(42 * 4, chunk.filter!.mesh!.vertexCount);
    }

    [Fact]
    public void RoutineMeshesAHundredCellsPerStepThenRendersAndWaits()
    {
        var chunk = MakeChunk(out _);
        FillProbes(chunk, 250);
        ProbeBlock.meshed = 0;

        // Stepped by hand instead of by the frame loop, so the work between two waits can be
        // measured exactly.
        IEnumerator routine = chunk.UpdateChunkRoutine();
        var meshedPerStep = new List<int>();
        var waits = new List<object?>();
        int before = 0;
        while (routine.MoveNext())
        {
            meshedPerStep.Add(ProbeBlock.meshed - before);
            before = ProbeBlock.meshed;
            waits.Add(routine.Current);
        }

        // Three steps, each ending in a wait until the end of the frame; the last one renders.
        Assert.Equal(new[] { 100, 100, 50 }, meshedPerStep);
        Assert.All(waits, w => Assert.Same(Wait.EndOfFrame, w));
        Assert.Equal(1, chunk.RenderCount);
        // 250 cubes have 1500 faces. In this pattern 1190 are hidden between neighbours, leaving
        // 310 faces or 1240 vertices, and the two parts must add up to 6000.
        Assert.Equal(250 * 6 * 4, chunk.filter!.mesh!.vertexCount + CountHiddenFaces(chunk) * 4);
    }

    // Faces hidden between neighbouring probes in the fill pattern.
    private static int CountHiddenFaces(Chunk chunk)
    {
        int hidden = 0;
        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 70; y++)
            {
                for (int z = 0; z < 10; z++)
                {
                    if (chunk.blocks[x, y, z] == null)
                    {
                        continue;
                    }
                    foreach (var (dx, dy, dz) in new[] { (1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1) })
                    {
                        int nx = x + dx, ny = y + dy, nz = z + dz;
                        // The range checks come first so that the array is not read outside its
                        // bounds. Each touching pair counts twice, once from each side, because
                        // both cubes lose a face. Faces on the chunk's border count as visible.
                        if (Chunk.InRangeX(nx) && Chunk.InRangeY(ny) && Chunk.InRangeZ(nz) && chunk.blocks[nx, ny, nz] != null)
                        {
                            hidden++;
                        }
                    }
                }
            }
        }
        return hidden;
    }

    [Fact]
    public void RoutineInTheFrameLoopRendersInTheSecondFrameAfterDrawing()
    {
        var chunk = MakeChunk(out _);
        FillProbes(chunk, 250);
        ProbeBlock.meshed = 0;
        var seen = new List<(int meshed, int renders)>();
        // The callback runs in the middle of a frame. It sees the routine's first step but not the
        // one resumed at the end of the frame, which is how three steps fit into two frames.
        Game.AfterFrameSteps += () => seen.Add((ProbeBlock.meshed, chunk.RenderCount));
        chunk.update = true;

        Frame();
        Assert.Equal((100, 0), seen[^1]);
        Assert.Equal(200, ProbeBlock.meshed);
        Assert.Equal(0, chunk.RenderCount);

        Frame();
        Assert.Equal((200, 0), seen[^1]);
        Assert.Equal(250, ProbeBlock.meshed);
        Assert.Equal(1, chunk.RenderCount);

        Frame();
        Frame();
        Assert.Equal(250, ProbeBlock.meshed);
        Assert.Equal(1, chunk.RenderCount);
    }

    [Fact]
    public void EmptyCellsCostNothingInTheBudget()
    {
        var chunk = MakeChunk(out _);
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 10; z++)
            {
                // Raises every column to the top so that all 7000 cells are scanned. Only one
                // holds a block, and the routine must still render in its first step, so the
                // budget of 100 counts blocks, not cells visited.
                chunk.BlockHeights[x, z] = 69;
            }
        }
        Put(chunk, 9, 69, 9, new ProbeBlock());

        IEnumerator routine = chunk.UpdateChunkRoutine();
        Assert.True(routine.MoveNext());
        Assert.Equal(1, chunk.RenderCount);
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void ImmediateRebuildRendersAtOnce()
    {
        var chunk = MakeChunk(out _);
        FillProbes(chunk, 250);

        // The 250 probes exceed the routine's budget of 100 per step, yet this call must finish
        // them without any frame running.
        chunk.UpdateChunkFromUser();

        Assert.Equal(1, chunk.RenderCount);
        Assert.True(chunk.filter!.mesh!.vertexCount > 0);
        Assert.Equal(chunk.filter.mesh.vertexCount, chunk.col!.sharedMesh!.vertexCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CellsAboveTheColumnHeightAreNotDrawn(bool immediate)
    {
        var chunk = MakeChunk(out _);
        chunk.BlockHeights[3, 3] = 12;
        // The cube sits at level 30 while its column height stays 12, so it gives no vertices.
        // Once the height is 30 its six faces give 24, so the height itself is included.
        chunk.SetBlock(3, 30, 3, new BlockSnow(), false);

        Rebuild(chunk, immediate);
        Assert.Equal(0, chunk.filter!.mesh!.vertexCount);

        chunk.BlockHeights[3, 3] = 30;
        Rebuild(chunk, immediate);
        Assert.Equal(24, chunk.filter.mesh.vertexCount);
    }

    private static void Rebuild(Chunk chunk, bool immediate)
    {
        if (immediate)
        {
            chunk.UpdateChunkFromUser();
            return;
        }
        IEnumerator r = chunk.UpdateChunkRoutine();
        // The loop needs no body: each MoveNext does a step of work, and the mesh is complete only
        // when the routine has run to its end.
        while (r.MoveNext())
        {
        }
    }

    /// <summary>
    /// The flag picks the part to look at: true for the transparent part, whose collision goes into
    /// the main collider, false for the no-walk part, which has its own.
    /// </summary>
    public static TheoryData<Func<Block>, bool> Parts => new()
    {
        { () => new BlockGlass(), true },
        { () => new BlockGem(42, 0), true },
        { () => new BlockDaisy(), false },
        { () => new BlockSeaweed(), false },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void RemovingTheLastTransparentBlockEmptiesItsPart(Func<Block> make, bool collidable)
    {
        var chunk = MakeChunk(out var world);
        world.SetBlockFromUser(4, 20, 4, make());
        Frame();

        var filter = collidable ? chunk.transparentFilter : chunk.transparentNoWalkFilter;
        Assert.NotNull(filter);
        Assert.True(filter!.mesh!.vertexCount > 0);
        Assert.True(collidable ? chunk.hadTransparency : chunk.hadNoWalkTransparency);
        if (!collidable)
        {
            Assert.True(chunk.transparentNoWalkCollider!.sharedMesh!.vertexCount > 0);
        }

        world.SetBlockFromUser(4, 20, 4, new BlockAir());
        Frame();

        // The filter fetched before the removal is read again: the part stays, but its mesh must
        // be emptied, or the removed block would still be drawn.
        Assert.Equal(0, filter.mesh!.vertexCount);
        Assert.False(collidable ? chunk.hadTransparency : chunk.hadNoWalkTransparency);
        if (!collidable)
        {
            Assert.Equal(0, chunk.transparentNoWalkCollider!.sharedMesh!.vertexCount);
        }
    }

    [Fact]
    public void ARebuildWithoutWaterClearsTheOldWaterMesh()
    {
        var chunk = MakeChunk(out var world);
        world.SetBlockFromUser(4, 20, 4, new BlockWater());
        Frame();
        // A lone water block gives one face of 4 vertices, not a full cube's 24.
        Assert.Equal(4, chunk.waterFilter!.mesh!.vertexCount);

        world.SetBlockFromUser(4, 20, 4, new BlockAir());
        Frame();

        Assert.Equal(0, chunk.waterFilter.mesh!.vertexCount);
    }

    [Fact]
    public void TransparentCollisionIsMergedIntoTheMainCollider()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 2, 20, 2, new BlockSnow());
        Put(chunk, 6, 20, 6, new BlockGlass());
        Put(chunk, 8, 20, 8, new BlockDaisy());

        chunk.UpdateChunkFromUser();

        Assert.Equal(24, chunk.filter!.mesh!.vertexCount);
        Assert.Equal(24, chunk.transparentFilter!.mesh!.vertexCount);
        var collider = chunk.col!.sharedMesh!;
        // Snow and glass bring 24 vertices and 36 indices each, so 48 and 72 together. The indices
        // of the mesh added second must be shifted by 24 to point at its own vertices.
        Assert.Equal(48, collider.vertexCount);
        Assert.Equal(72, collider.triangles.Length);
        Assert.All(collider.triangles, t => Assert.InRange(t, 0, 47));
        // The plant collides only on its own part's collider.
        Assert.Equal(16, chunk.transparentNoWalkCollider!.sharedMesh!.vertexCount);
    }

    [Fact]
    public void PartsAreMadeOnlyWhenTheirBlocksAreMet()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 2, 20, 2, new BlockSnow());

        chunk.UpdateChunkFromUser();

        Assert.Null(chunk.waterChunk);
        Assert.Null(chunk.transparentChunk);
        Assert.Null(chunk.transparentNoWalkChunk);
    }

    [Fact]
    public void RebuildClampsTheChunkHeightAndMarksItRendered()
    {
        var chunk = MakeChunk(out _);
        // 500 is far above the chunk's 70 levels; the rebuild must bring it down to 69, the
        // highest valid y.
        chunk.maxHeight = 500;
        chunk.rendered = false;

        chunk.UpdateChunkFromUser();

        Assert.Equal(69, chunk.maxHeight);
        Assert.True(chunk.rendered);
    }
}
