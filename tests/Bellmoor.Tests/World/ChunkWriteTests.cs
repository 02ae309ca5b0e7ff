/*
 * Exercises the two ways of writing a block into a chunk: SetBlock, which world code uses, and
 * SetBlockFromUser, which stands for a player's action. The tests plant blocks straight into the
 * blocks array, so the starting state raises no flag and touches no height record, and then make
 * the write under test. The results are read back from the array, from the update and
 * updateFromUser flags that ask for a rebuild, and from the removed counters on the probe blocks.
 * Coordinates outside the chunk are passed on through the world, so those tests also look at the
 * neighbouring chunks.
 */
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.WorldCore;

public class ChunkWriteTests : EngineTest
{
    [Fact]
    public void OnlyIfEmptyLeavesAirInPlaceButStillAsksForARebuild()
    {
        var chunk = MakeChunk(out _);
        var air = new BlockAir();
        chunk.blocks[2, 3, 4] = air;

        // An air block object counts as occupied for onlyIfEmpty, so the snow is refused. The
        // rebuild flag goes up even though nothing was stored.
        chunk.SetBlock(2, 3, 4, new BlockSnow(), onlyIfEmpty: true);

        Assert.Same(air, chunk.blocks[2, 3, 4]);
        Assert.True(chunk.update);
        Assert.False(chunk.updateFromUser);
    }

    [Fact]
    public void WorldWriteReplacesWithoutRemovalOrHeightChanges()
    {
        var chunk = MakeChunk(out _);
        var old = new ProbeBlock();
        chunk.blocks[2, 30, 4] = old;

        var block = new BlockSnow();
        chunk.SetBlock(2, 30, 4, block, onlyIfEmpty: false);

        Assert.Same(block, chunk.blocks[2, 30, 4]);
        Assert.Equal(0, old.removed);
        // The new block sits at height 30, yet both height records keep their zero: neither the
        // direct array store nor SetBlock touches them. Code that relies on the heights can't
        // expect a world write to maintain them.
        Assert.Equal(0, chunk.BlockHeights[2, 4]);
        Assert.Equal(0, chunk.maxHeight);
        Assert.True(block.changed);
        Assert.True(chunk.update);
    }

    [Fact]
    public void PlayerWriteIntoAnEmptyCellStoresIt()
    {
        var chunk = MakeChunk(out _);
        var block = new BlockSnow();

        chunk.SetBlockFromUser(2, 30, 4, block);

        Assert.Same(block, chunk.blocks[2, 30, 4]);
        Assert.True(chunk.updateFromUser);
        Assert.False(chunk.update);
    }

    [Fact]
    public void PlacingOntoAPlantReplacesItAndRemovesIt()
    {
        var chunk = MakeChunk(out _);
        var plant = new ProbeGrass();
        chunk.blocks[2, 30, 4] = plant;
        var block = new BlockSnow();

        // A plant gives up its own cell instead of pushing the new block to 31, and it is told
        // once that it was removed. Unlike the world write, this path records the height, 30.
        chunk.SetBlockFromUser(2, 30, 4, block);

        Assert.Same(block, chunk.blocks[2, 30, 4]);
        Assert.Null(chunk.blocks[2, 31, 4]);
        Assert.Equal(1, plant.removed);
        Assert.Equal(30, chunk.BlockHeights[2, 4]);
        Assert.Equal(30, chunk.maxHeight);
        Assert.True(chunk.updateFromUser);
    }

    [Fact]
    public void PlacingIntoASolidCellPutsTheBlockOneHigherAndRemovesWhatItOverwrites()
    {
        var chunk = MakeChunk(out _);
        var below = new ProbeBlock();
        var above = new ProbeBlock();
        chunk.blocks[2, 30, 4] = below;
        chunk.blocks[2, 31, 4] = above;
        var block = new BlockSnow();

        // The target cell is solid, so the write moves from 30 to 31. Only the block overwritten
        // there is removed; the one that was aimed at stays untouched.
        chunk.SetBlockFromUser(2, 30, 4, block);

        Assert.Same(below, chunk.blocks[2, 30, 4]);
        Assert.Same(block, chunk.blocks[2, 31, 4]);
        Assert.Equal(0, below.removed);
        Assert.Equal(1, above.removed); // a door, torch or fire up there would otherwise leave its object behind
        Assert.Equal(31, chunk.BlockHeights[2, 4]);
        Assert.Equal(31, chunk.maxHeight);
        Assert.True(chunk.updateFromUser);
    }

    [Fact]
    public void PlacingIntoASolidCellAtTheTopStoresNothingButAsksForARebuild()
    {
        var chunk = MakeChunk(out _);
        var top = new ProbeBlock();
        // A chunk has 70 layers, so 69 is the last index and one higher would fall outside the
        // array.
        chunk.blocks[2, 69, 4] = top;

        chunk.SetBlockFromUser(2, 69, 4, new BlockSnow());

        Assert.Same(top, chunk.blocks[2, 69, 4]);
        Assert.Equal(0, top.removed);
        Assert.True(chunk.updateFromUser);
    }

    [Fact]
    public void SolidPlacementAtTheWaterHeightReplacesInPlace()
    {
        var chunk = MakeChunk(out _);
        var old = new ProbeBlock();
        chunk.blocks[2, 10, 4] = old;
        var block = new BlockSnow();

        // At height 10 a solid block is replaced where it stands, which is the exception to
        // stacking one higher.
        chunk.SetBlockFromUser(2, 10, 4, block);

        Assert.Same(block, chunk.blocks[2, 10, 4]);
        Assert.Null(chunk.blocks[2, 11, 4]);
        Assert.Equal(1, old.removed);
    }

    [Fact]
    public void ABurningBlockDoesNotRemoveTheBlockItBurns()
    {
        var chunk = MakeChunk(out _);
        var old = new ProbeBlock();
        chunk.blocks[2, 30, 4] = old;
        var fire = new ProbeFire();

        // Fire takes the solid block's cell instead of moving up, and the old block gets no
        // removal call, unlike the other replacements made by a player.
        chunk.SetBlockFromUser(2, 30, 4, fire);

        Assert.Same(fire, chunk.blocks[2, 30, 4]);
        Assert.Equal(0, old.removed);
        Assert.True(chunk.updateFromUser);
    }

    /// <summary>
    /// The rows hold factories instead of blocks, so each case starts with a fresh probe whose
    /// removed count is zero.
    /// </summary>
    public static TheoryData<Func<ProbeBlock>> Dug => new() { () => new ProbeBlock(), () => new ProbeGrass() };

    [Theory]
    [MemberData(nameof(Dug))]
    public void DiggingRemovesTheOldBlockAndLeavesAir(Func<ProbeBlock> make)
    {
        var chunk = MakeChunk(out _);
        var old = make();
        chunk.blocks[2, 30, 4] = old;

        // Digging is a player write of air. Air must go into the aimed cell even when that is
        // solid; stacked one higher, it would leave the block standing.
        chunk.SetBlockFromUser(2, 30, 4, new BlockAir());

        Assert.IsType<BlockAir>(chunk.blocks[2, 30, 4]);
        Assert.Equal(1, old.removed);
    }

    [Fact]
    public void PlacingIntoAirReplacesTheAir()
    {
        var chunk = MakeChunk(out _);
        chunk.blocks[2, 30, 4] = new BlockAir();
        var block = new BlockSnow();

        chunk.SetBlockFromUser(2, 30, 4, block);

        Assert.Same(block, chunk.blocks[2, 30, 4]);
        Assert.Null(chunk.blocks[2, 31, 4]);
    }

    [Theory]
    [InlineData(-1, 5, 5, -10, 0)]
    [InlineData(10, 5, 5, 10, 0)]
    [InlineData(5, 5, -1, 0, -10)]
    public void WritesOutsideTheChunkReachTheNeighbour(int x, int y, int z, int neighbourX, int neighbourZ)
    {
        // Chunks are keyed by their lowest corner in steps of ten, so x = -1 belongs to the chunk
        // at -10 and x = 10 to the one at 10.
        var world = MakeWorld((0, 0), (-10, 0), (10, 0), (0, -10));
        var chunk = world.chunks[new WorldPos(0, 0, 0)];
        var block = new BlockSnow();

        chunk.SetBlock(x, y, z, block, false);
        var player = new BlockSand();
        chunk.SetBlockFromUser(x, y + 1, z, player);

        var target = world.GetChunk(x, y, z)!;
        Assert.Equal(new WorldPos(neighbourX, 0, neighbourZ), target.worldPos);
        // Local indices are the distance from the target's corner: -1 - (-10) = 9 is the last
        // column, and 10 - 10 = 0 the first.
        int lx = x - target.worldPos.x, lz = z - target.worldPos.z;
        Assert.Same(block, target.blocks[lx, y, lz]);
        Assert.Same(player, target.blocks[lx, y + 1, lz]);
        // Reading through the first chunk with the same outside coordinates must arrive at the
        // same cell as the write did.
        Assert.Same(block, chunk.GetBlock(x, y, z));
    }

    [Fact]
    public void WritesOutsideTheChunkWithNoNeighbourAreDropped()
    {
        var chunk = MakeChunk(out var world);

        // The first write misses for lack of a western neighbour, the other two because heights 70
        // and -1 lie outside the layers 0 to 69. None of them may create a chunk or flag this one
        // for a rebuild.
        chunk.SetBlock(-1, 5, 5, new BlockSnow(), false);
        chunk.SetBlockFromUser(5, 70, 5, new BlockSnow());
        chunk.SetBlockFromUser(5, -1, 5, new BlockSnow());

        Assert.Single(world.chunks);
        Assert.IsType<BlockAir>(chunk.GetBlock(-1, 5, 5));
        Assert.False(chunk.update);
        Assert.False(chunk.updateFromUser);
    }

    [Fact]
    public void GeneratedContentIsMarkedUnchanged()
    {
        var chunk = MakeChunk(out _);
        chunk.blocks[1, 1, 1] = new BlockSnow();
        chunk.blocks[1, 2, 1] = new BlockAir();

        // SetBlock marks the block it stores as changed; this call clears that mark across the
        // chunk, on air objects as well as solid blocks.
        chunk.SetBlocksUnmodified();

        Assert.False(chunk.blocks[1, 1, 1]!.changed);
        Assert.False(chunk.blocks[1, 2, 1]!.changed);
    }
}
