/*
 * Checks the life of a fire: it replaces a block, keeps it in overrideBlock, tries to spread about
 * once a second and burns out after three. Burning fires sit in the static BlockFire.FireList, and
 * BlockFire.OnUpdate moves them on by the seconds it is given, so most tests control time by
 * calling it directly. Light does the usual setup, and the chunk must be meshed after a fire is
 * placed before its position, chunk and flames are relied on. The last test lets GameManager drive
 * the same pass through real frames.
 */
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.Blocks;

public class FireTests : EngineTest
{
    /// <summary>Sets <paramref name="burning"/> alight in its cell and meshes the chunk, as the player's fire control does.</summary>
    private static BlockFire Light(Chunk chunk, int x, int y, int z, Block burning)
    {
        Put(chunk, x, y, z, burning);
        var fire = new BlockFire(burning);
        // SetBlockFromUser takes world coordinates, so the chunk's x and z origin is added while y
        // is used as it stands. The assertion sits in the helper so that a refused placement fails
        // here and not later as a confusing timing error.
        Assert.True(Terrain.SetBlockFromUser(new WorldPos(chunk.worldPos.x + x, y, chunk.worldPos.z + z), chunk, fire));
        chunk.UpdateChunkFromUser();
        return fire;
    }

    /// <summary>
    /// What remains depends on height alone: at y = 10 and below the cell fills with water, from 11
    /// up it becomes air.
    /// </summary>
    [Theory]
    [InlineData(20, typeof(BlockAir))]
    [InlineData(11, typeof(BlockAir))]
    [InlineData(10, typeof(BlockWater))]  // the water level itself
    [InlineData(4, typeof(BlockWater))]
    public void ALoneFireBurnsForThreeSecondsThenLeavesAirOrWater(int y, Type left)
    {
        var chunk = MakeChunk(out _);
        var crate = new BlockCrate();
        var fire = Light(chunk, 4, y, 4, crate);
        Assert.Same(fire, chunk.blocks[4, y, 4]);
        Assert.Same(crate, fire.overrideBlock);
        Assert.Equal(new WorldPos(4, y, 4), fire.worldPos);
        // Held in a local because the flames are checked after the fire has been removed.
        var flames = fire.fireObject!;
        Assert.Equal("FIRE", flames.name);

        // Five steps of 0.5 s reach 2.5 s, still short of the limit. Halves are exact in floating
        // point, so the sixth step lands on exactly 3 and shows that the limit itself is enough to
        // burn out.
        for (int i = 0; i < 5; i++)
        {
            BlockFire.OnUpdate(0.5f);
        }
        Assert.Same(fire, chunk.blocks[4, y, 4]);
        Assert.Equal(0.5f, fire.igniteCount, 4); // restarted from 0 at 1 s and 2 s
        BlockFire.OnUpdate(0.5f);
        // The frame runs before the check that the flame object is destroyed, since replacing the
        // cell and destroying the object are separate steps.
        Frame();

        Assert.IsType(left, chunk.blocks[4, y, 4]);
        Assert.Empty(BlockFire.FireList);
        Assert.True(flames.IsDestroyed);
        Assert.Null(fire.overrideBlock);
    }

    /// <summary>
    /// The two steps add up to 1.4 s, which passes the 1 s mark. The spread timer returns to 0 and
    /// not to 0.4, while the burn-out timer keeps the full 1.4. Update is called directly, so no
    /// chunk is needed.
    /// </summary>
    [Fact]
    public void TheSpreadingAttemptDropsTheOvershoot()
    {
        var fire = new BlockFire(new BlockCrate());
        fire.Update(0.7f);
        fire.Update(0.7f);
        Assert.Equal(0f, fire.igniteCount);
        Assert.Equal(1.4f, fire.destroyCount, 4);
    }

    [Fact]
    public void TwoFiresBurnOutInTheSameFrameWhereverTheyAreInTheList()
    {
        var chunk = MakeChunk(out _);
        // Building a fire is enough to list it: this one is never placed, yet it is expected in
        // the list at the end. Built first, it stands ahead of the two that burn out.
        var waiting = new BlockFire(new BlockCrate());
        var a = Light(chunk, 1, 20, 1, new BlockCrate());
        var b = Light(chunk, 8, 20, 8, new BlockCrate());
        // After the 3 s step its timer is only at -7, so it survives while both others reach 3.
        // Removing those two during one pass must neither skip a fire nor drop this one.
        waiting.destroyCount = -10f;

        BlockFire.OnUpdate(3f);

        Assert.IsType<BlockAir>(chunk.blocks[1, 20, 1]);
        Assert.IsType<BlockAir>(chunk.blocks[8, 20, 8]);
        Assert.Equal([waiting], BlockFire.FireList);
        _ = (a, b);
    }

    [Fact]
    public void AFlammableNeighbourCatchesWithChance31In100AndStoneNever()
    {
        var chunk = MakeChunk(out _);
        var at = new WorldPos(5, 20, 5);
        // The block that must not catch is snow, which is not flammable. It touches the same cell
        // from above and so faces each of the 3000 attempts.
        Put(chunk, 5, 21, 5, new BlockSnow());
        int caught = 0;
        const int tries = 3000;
        for (int i = 0; i < tries; i++)
        {
            // Wood is put back on each try, because a cell that caught now holds a fire and would
            // not be a fresh sample.
            Put(chunk, 4, 20, 5, new BlockWood());
            Terrain.IgniteNeighbours(at, chunk);
            if (chunk.blocks[4, 20, 5] is BlockFire fire)
            {
                Assert.IsType<BlockWood>(fire.overrideBlock);
                caught++;
            }
            // Each catch lists a new fire, so the list is emptied to stop hundreds of them piling
            // up.
            BlockFire.FireList.Clear();
        }

        // The expected count is 0.31 × 3000 = 930 and the accepted band is 810 to 1050. That is
        // over four standard deviations either way, wide enough for chance but narrow enough to
        // notice a changed probability.
        Assert.InRange(caught, tries * 0.27, tries * 0.35);
        Assert.IsType<BlockSnow>(chunk.blocks[5, 21, 5]);
    }

    [Fact]
    public void ABurningCellKeepsTheLookAndCollisionOfWhatBurnsAndCannotBeLitAgain()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 2, 20, 2, new BlockWood());
        chunk.UpdateChunkFromUser();
        // Measured with only the unlit wood in the chunk. Equality later means that burning wood
        // keeps its faces and that neither flames nor the burning glass add to the main mesh.
        int plain = chunk.filter!.mesh!.vertexCount;
        var glassFire = Light(chunk, 6, 20, 6, new BlockGlass());
        // Wraps the block already in the cell, so it must be read before the fire takes its place.
        var woodFire = new BlockFire((Block)chunk.blocks[2, 20, 2]!);
        chunk.SetBlockFromUser(2, 20, 2, woodFire);
        chunk.UpdateChunkFromUser();

        Assert.Equal(plain, chunk.filter.mesh!.vertexCount);
        Assert.True(chunk.hadTransparency); // the burning glass is still in the transparent mesh
        // Wood itself is flammable, so this answer must come from the fire and not from what it
        // keeps. Otherwise a burning cell could catch again.
        Assert.False(woodFire.IsFlammable());
        Assert.Equal(new BlockWood().TexturePosition(Block.Direction.north), woodFire.TexturePosition(Block.Direction.north));
        Assert.True(glassFire.IsTransparent());
        Assert.True(woodFire.isFire);
    }

    [Fact]
    public void AFireBesideAChunkBorderSpreadsIntoTheNeighbouringChunk()
    {
        var world = MakeWorld((0, 0), (10, 0));
        var west = world.chunks[new WorldPos(0, 0, 0)];
        var east = world.chunks[new WorldPos(10, 0, 0)];
        Put(east, 0, 20, 3, new BlockCrate());
        var fire = Light(west, 9, 20, 3, new BlockCrate());
        ClearFlags(world);

        // Spreading is random, so it is tried up to 100 times. At 31 in 100 the chance that all of
        // them miss is negligible, and the loop stops at the first catch.
        for (int i = 0; i < 100 && east.blocks[0, 20, 3] is not BlockFire; i++)
        {
            Terrain.IgniteNeighbours(fire.worldPos, fire.chunk);
        }
        var spread = Assert.IsType<BlockFire>(east.blocks[0, 20, 3]);
        Assert.True(east.updateFromUser);
        // Meshing comes before the checks on the new fire's chunk and position. Cell 0 of the east
        // chunk must then report world x = 10, not an offset from the west chunk where the fire
        // began.
        east.UpdateChunkFromUser();

        Assert.Same(east, spread.chunk);
        Assert.Equal(new WorldPos(10, 20, 3), spread.worldPos);
    }

    [Fact]
    public void AFireThatBurnsAFencePostAwayUnlinksThePostsThatPointedAtIt()
    {
        var chunk = MakeChunk(out _);
        var burning = new BlockFence();
        var linked = new BlockFence();
        Put(chunk, 1, 20, 1, burning);
        chunk.UpdateChunkFromUser();
        Put(chunk, 3, 20, 1, linked);
        chunk.UpdateChunkFromUser();
        Assert.Same(burning, linked.targetFence);
        var fire = new BlockFire(burning);
        chunk.SetBlockFromUser(1, 20, 1, fire);
        chunk.UpdateChunkFromUser();

        // One step of 3 s burns the post away at once. The linked post is two cells off, so it is
        // not a neighbour that could catch, and nothing is meshed afterwards that could give it a
        // new link.
        BlockFire.OnUpdate(3f);

        Assert.Null(linked.targetFence);
        Assert.Equal([linked], BlockFence.fenceList);
    }

    [Fact]
    public void UnloadingAChunkPutsItsFiresOut()
    {
        var world = MakeWorld((0, 0), (10, 0));
        var west = world.chunks[new WorldPos(0, 0, 0)];
        var east = world.chunks[new WorldPos(10, 0, 0)];
        Light(west, 2, 20, 2, new BlockCrate());
        var stays = Light(east, 2, 20, 2, new BlockCrate());

        world.DestroyChunk(0, 0, 0);

        Assert.Equal([stays], BlockFire.FireList);
    }

    [Fact]
    public void AnObjectBlockOnFireLosesItsObjectWhenTheFireBurnsOut()
    {
        var chunk = MakeChunk(out _);
        var ladder = new BlockLadder(0);
        Put(chunk, 3, 20, 3, ladder);
        chunk.UpdateChunkFromUser();
        // Taken before the fire so that the same object can be followed through burning and
        // burn-out.
        var holder = ladder.ladderObject!;
        var fire = new BlockFire(ladder);
        chunk.SetBlockFromUser(3, 20, 3, fire);
        chunk.UpdateChunkFromUser();
        Assert.Same(holder, ladder.ladderObject); // the fire keeps what it burns, object and all

        BlockFire.OnUpdate(3f);
        Frame();

        Assert.True(holder.IsDestroyed);
    }

    [Fact]
    public void TheGameRunsTheFirePassOnceAFrameAfterEverythingElse()
    {
        var chunk = MakeChunk(out _);
        // Nothing in this test calls BlockFire.OnUpdate, so the game manager has to do it for time
        // to pass.
        new GameObject("GameManager").AddComponent<GameManager>();
        var fire = Light(chunk, 4, 20, 4, new BlockCrate());

        // At 60 frames a second, 170 frames are 2.83 s and 185 are 3.08 s. Staying clear of frame
        // 180 keeps rounding in the summed frame times from deciding the result.
        Frames(170); // 2.83 s
        Assert.Same(fire, chunk.blocks[4, 20, 4]);
        Frames(15);  // past 3 s

        Assert.IsType<BlockAir>(chunk.blocks[4, 20, 4]);
    }
}
