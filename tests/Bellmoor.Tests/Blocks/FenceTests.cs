/*
 * Checks how fence posts find each other, draw panels and let go again. Linking happens while a
 * chunk is meshed: a post looks through the static BlockFence.fenceList and stores its choice in
 * targetFence, so the order of Put and UpdateChunkFromUser decides who links to whom. A link also
 * flags the target's chunk for rebuilding through updateFromUser, which is why some tests clear
 * the flags first. Replacing a post or unloading its chunk must clean both the list and the links
 * that pointed at it.
 */
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.Blocks;

public class FenceTests : EngineTest
{
    /// <summary>Panel quads (two per linked post) among the fence quads of a chunk's collidable transparent mesh.</summary>
    private static int Panels(Chunk chunk)
    {
        // Counting has a side effect: it meshes the chunk again, which can create links.
        // Assertions about the state after a particular meshing belong before this call.
        chunk.UpdateChunkFromUser();
        int quads = chunk.transparentFilter!.mesh!.vertexCount / 4;
        int posts = 0;
        foreach (var b in chunk.blocks)
        {
            if (b is BlockFence)
            {
                posts++;
            }
        }
        // Each post accounts for 6 quads and each panel for 2. Two linked posts give 14 quads, so
        // (14 - 12) / 2 = 1 panel. This holds only while fences are the only blocks in the
        // transparent mesh.
        return (quads - 6 * posts) / 2;
    }

    [Fact]
    public void TwoPostsLinkOnceAndDrawOnePanel()
    {
        var chunk = MakeChunk(out var world);
        var first = new BlockFence();
        var second = new BlockFence();
        Put(chunk, 0, 10, 0, first);
        Put(chunk, 3, 10, 0, second);
        // Placing blocks may set flags, so they are cleared to make the later check show what
        // meshing alone requested.
        ClearFlags(world);

        chunk.UpdateChunkFromUser();

        Assert.Null(first.targetFence); // meshed first, it found nothing yet
        Assert.Same(first, second.targetFence);
        Assert.True(chunk.updateFromUser); // the second asked for the first's chunk to be rebuilt
        Assert.Equal(1, Panels(chunk));
        Assert.Null(first.targetFence); // the second links to it, so it stays without a panel of its own
        Assert.Equal(new WorldPos(3, 10, 0), second.pos);
        // The chunk has been meshed twice by now, so a count of 2 also shows that meshing a post
        // again does not list it twice.
        Assert.Equal(2, BlockFence.fenceList.Count);
    }

    /// <summary>
    /// Reach is a straight-line distance that must stay below 5: offsets 4 and 3 give exactly 5 and
    /// fail, 4 and 2 give the root of 20 and pass. The last row is only about 1.41 away, so it is
    /// the level that rules it out.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, false)]   // five apart: out of reach
    [InlineData(4, 0, 3, false)]   // exactly 5 apart diagonally
    [InlineData(4, 0, 2, true)]    // about 4.47: in reach
    [InlineData(1, 1, 0, false)]   // another level
    public void PostsLinkOnlyOnTheirLevelAndWithinReach(int dx, int dy, int dz, bool links)
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 0, 10, 0, new BlockFence());
        var other = new BlockFence();
        Put(chunk, dx, 10 + dy, dz, other);

        chunk.UpdateChunkFromUser();

        Assert.Equal(links, other.targetFence != null);
    }

    [Fact]
    public void APostLinksToTheNearestAndTheFirstOfEqualOnes()
    {
        var chunk = MakeChunk(out _);
        var near = new BlockFence();
        var far = new BlockFence();
        var alsoNear = new BlockFence();
        Put(chunk, 2, 10, 0, far);
        Put(chunk, 4, 10, 1, near);
        Put(chunk, 4, 10, 5, alsoNear);
        // Meshes the three candidates first, so that they are all listed before the new post
        // searches.
        chunk.UpdateChunkFromUser();
        var post = new BlockFence();
        // From z = 3 both near posts are 2 away, and the far one is about 3.6 away. The tie goes
        // to the post at z = 1, which was placed earlier and also has the lower z.
        Put(chunk, 4, 10, 3, post);

        chunk.UpdateChunkFromUser();

        Assert.Same(near, post.targetFence);
    }

    [Fact]
    public void APanelToANeighbouringChunkCrossesTheBorderAndFlagsThatChunkOnce()
    {
        var world = MakeWorld((0, 0), (10, 0));
        var west = world.chunks[new WorldPos(0, 0, 0)];
        var east = world.chunks[new WorldPos(10, 0, 0)];
        var target = new BlockFence();
        Put(west, 8, 10, 5, target);
        west.UpdateChunkFromUser();
        ClearFlags(world);
        var post = new BlockFence();
        // The post stands at world x = 11 and the target at x = 8, so they are 3 apart although
        // they are in different chunks.
        Put(east, 1, 10, 5, post);

        east.UpdateChunkFromUser();

        Assert.Same(target, post.targetFence);
        Assert.True(west.updateFromUser);
        // Vertices are relative to the chunk that draws them. The target at world x = 8 is
        // therefore at 8 - 10 = -2 for the east chunk, outside its own cells.
        var vertices = east.transparentFilter!.mesh!.vertices;
        Assert.Contains(vertices, v => v.X == -2f); // the target's cell in the east chunk's frame
        west.updateFromUser = false;
        east.UpdateChunkFromUser();
        Assert.False(west.updateFromUser); // linked once, it does not look again
    }

    [Fact]
    public void ReplacingATargetUnlinksItsPostWhichSearchesAgain()
    {
        var chunk = MakeChunk(out _);
        var a = new BlockFence();
        var b = new BlockFence();
        var c = new BlockFence();
        Put(chunk, 1, 10, 1, a);
        chunk.UpdateChunkFromUser();
        Put(chunk, 3, 10, 1, b);
        chunk.UpdateChunkFromUser();
        Assert.Same(a, b.targetFence);

        chunk.SetBlockFromUser(1, 10, 1, new BlockAir());
        // Checked before any meshing: the replacement itself must clear the link, or b would keep
        // pointing at a post that is gone.
        Assert.Null(b.targetFence);
        Assert.DoesNotContain(a, BlockFence.fenceList);
        Put(chunk, 5, 10, 1, c);
        chunk.UpdateChunkFromUser();
        // A post meshed before the other was listed finds nothing the first time, so a second pass
        // gives it another chance. Either direction is accepted, because only one of the two needs
        // to hold the link.
        chunk.UpdateChunkFromUser();

        Assert.True(b.targetFence == c || c.targetFence == b);
    }

    [Fact]
    public void UnloadingAChunkTakesItsPostsOutOfTheListAndUnlinksPostsThatPointedAtThem()
    {
        var world = MakeWorld((0, 0), (10, 0));
        var west = world.chunks[new WorldPos(0, 0, 0)];
        var east = world.chunks[new WorldPos(10, 0, 0)];
        var gone = new BlockFence();
        Put(west, 9, 10, 5, gone);
        west.UpdateChunkFromUser();
        var stays = new BlockFence();
        Put(east, 1, 10, 5, stays);
        east.UpdateChunkFromUser();
        Assert.Same(gone, stays.targetFence);

        // The posts are at world x = 9 and 11, so the link crosses the border. The east chunk is
        // not meshed again, so unloading alone must clear it.
        world.DestroyChunk(0, 0, 0);

        Assert.Equal([stays], BlockFence.fenceList);
        Assert.Null(stays.targetFence);
    }

    [Fact]
    public void PostsAndPanelsCollideAndBurn()
    {
        var post = new BlockFence();
        // Transparency and collision are independent here: a post is drawn in the transparent
        // mesh, which Panels reads, and still stops the player.
        Assert.True(post.IsTransparent());
        Assert.True(post.ShouldCollide());
        Assert.True(post.IsFlammable());
        Assert.Equal(0.1f, post.halfVoxSizeX);
        Assert.Equal(new Block.Tile(2, 14), post.TexturePosition(Block.Direction.west));
        Assert.Equal(new Block.Tile(4, 14), post.TexturePosition(Block.Direction.up));
    }
}
