/*
 * Checks what loading gives back for blocks that carry more than their kind, such as a turn, a
 * step size or a link to another fence post. The file tests save a chunk and create it again in a
 * new world, whose ChunkFileStore reads it from disk. The rest work on bytes in memory: Fence
 * builds a node by hand, and Decode encodes such nodes in place of real blocks and reads them
 * back. What the decoder changes or drops is reported in a list of notes, which these tests check
 * along with the blocks.
 */
using Bellmoor.Engine;
using Bellmoor.Nrbf;
using KyVoxel;
using static Bellmoor.Tests.Persistence.WorldFixture;

namespace Bellmoor.Tests.Persistence;

/// <summary>Chunk files with the shaped kinds: their turns, steps and fence links, and what a file cannot be trusted with.</summary>
public class ShapedChunkFileTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so static engine state left by one case is
    /// reset before the next.
    /// </summary>
    public ShapedChunkFileTests() => EngineState.ResetAll();

    [Fact]
    public void ShapedBlocksComeBackTurnedAsTheyWerePlaced()
    {
        using var tmp = new TempDataFolder();
        var chunk = Chunk(NewWorld(), 0, 0);
        chunk.blocks[1, 20, 1] = new BlockStairs(270);
        chunk.blocks[2, 20, 1] = new BlockHalfRoof(90) { thirdVoxSize = 0.25f };
        // Turns must come back as the number given, not brought into the range 0 to 359: -90 stays
        // -90 rather than 270, and the 360 below does not become 0.
        chunk.blocks[3, 20, 1] = new BlockDoorGreen(-90);
        chunk.blocks[4, 20, 1] = new BlockTorchWall(360);
        chunk.blocks[5, 20, 1] = new BlockTrapdoor(180);
        chunk.blocks[6, 20, 1] = new BlockLadder(90);
        chunk.blocks[7, 20, 1] = new BlockRainbow(0);
        Serialization.SaveChunk(chunk);

        var again = Chunk(NewWorld(), 0, 0);

        Assert.Equal(270, Assert.IsType<BlockStairs>(again.blocks[1, 20, 1]).yRot);
        var roof = Assert.IsType<BlockHalfRoof>(again.blocks[2, 20, 1]);
        Assert.Equal((90, 0.25f), (roof.yRot, roof.thirdVoxSize));
        Assert.Equal(-90, Assert.IsType<BlockDoorGreen>(again.blocks[3, 20, 1]).yRot);
        Assert.Equal(360, Assert.IsType<BlockTorchWall>(again.blocks[4, 20, 1]).yRot);
        Assert.Equal(180, Assert.IsType<BlockTrapdoor>(again.blocks[5, 20, 1]).yRot);
        Assert.Equal(90, Assert.IsType<BlockLadder>(again.blocks[6, 20, 1]).yRot);
        Assert.IsType<BlockRainbow>(again.blocks[7, 20, 1]);
        Assert.Empty(tmp.Logged);
    }

    [Fact]
    public void ALinkedPostComesBackLinkedToTheLivePostAtItsTargetsCell()
    {
        using var tmp = new TempDataFolder();
        var chunk = Chunk(NewWorld(), 0, 0);
        using var building = SceneManager.Building(chunk.gameObject.scene);
        chunk.blocks[1, 20, 1] = new BlockFence();
        chunk.BlockHeights[1, 1] = 20;
        chunk.UpdateChunkFromUser();
        // The second post goes in after the first has had its update. The link is held by this
        // later post and points back at the first, which itself has no target.
        chunk.blocks[4, 20, 1] = new BlockFence();
        chunk.BlockHeights[4, 1] = 20;
        chunk.UpdateChunkFromUser();
        Serialization.SaveChunk(chunk);
        EngineState.ResetAll();
        // The second TempDataFolder takes over the data path and the captured log. The chunk file
        // is therefore copied into its world folder, and the log check at the end covers the load
        // alone.
        using var again = new TempDataFolder();
        File.Copy(Path.Combine(tmp.WorldFolder(), "0,0,0.bin"), Path.Combine(Directory.CreateDirectory(again.WorldFolder()).FullName, "0,0,0.bin"));

        var loaded = Chunk(NewWorld(), 0, 0);
        using var buildingAgain = SceneManager.Building(loaded.gameObject.scene);
        var first = Assert.IsType<BlockFence>(loaded.blocks[1, 20, 1]);
        var second = Assert.IsType<BlockFence>(loaded.blocks[4, 20, 1]);
        // Straight after loading only the target's position is checked. That the target is the
        // very post standing in that cell is checked after the updates.
        Assert.Equal(new WorldPos(1, 20, 1), second.targetFence!.pos);
        Assert.Null(first.targetFence);
        Frames(loaded, 3);

        Assert.Same(first, second.targetFence);
        Assert.Empty(again.Logged);
    }

    private static void Frames(Chunk chunk, int count)
    {
        for (int i = 0; i < count; i++)
        {
            chunk.UpdateChunkFromUser();
        }
    }

    [Fact]
    public void ABurningCellIsSavedAsAirAndComesBackAsAir()
    {
        using var tmp = new TempDataFolder();
        var chunk = Chunk(NewWorld(), 0, 0);
        var crate = new BlockCrate();
        chunk.blocks[3, 20, 3] = crate;
        // The fire is built around the crate it burns, yet neither of them is restored: the cell
        // reads back as air.
        chunk.SetBlockFromUser(3, 20, 3, new BlockFire(crate));
        Serialization.SaveChunk(chunk);

        var again = Chunk(NewWorld(), 0, 0);

        Assert.IsType<BlockAir>(again.blocks[3, 20, 3]);
    }

    [Fact]
    public void AFileThatHoldsAFireReadsItAsAir()
    {
        var save = new Save();
        // Encoding a Save directly puts the fire into the bytes, so here it is the decoder that
        // has to turn it into air and note that it did.
        save.blocks[new WorldPos(1, 2, 3)] = new BlockFire();
        var notes = new List<string>();

        var back = SaveFormat.Decode(SaveFormat.Encode(save), SaveFormat.Content.Chunk, notes);

        Assert.IsType<BlockAir>(back.blocks[new WorldPos(1, 2, 3)]);
        Assert.Contains(notes, n => n.Contains("BlockFire as air"));
    }

    /// <summary>
    /// Makes a post's node with whatever target the test wants, including links the game would not
    /// make. A member's place in the layout is also its place in Values, so the slot is found by
    /// name.
    /// </summary>
    private static ClassNode Fence(WorldPos pos, ClassNode? target)
    {
        var kind = BlockKinds.Of(new BlockFence())!;
        var node = kind.ToNode(new BlockFence { pos = pos });
        int at = kind.Layout.Members.Select(m => m.Name).ToList().IndexOf("targetFence");
        node.Values[at] = target;
        return node;
    }

    /// <summary>
    /// Runs hand-made nodes through a real encode and decode. The encoder asks for a node for each
    /// block, so every key gets a plain BlockFence, which is traced back to its key by reference
    /// and answered with that key's node. Keys must differ, since ToDictionary throws on a repeated
    /// one.
    /// </summary>
    private static Save Decode((WorldPos key, ClassNode node)[] entries, List<string> notes)
    {
        var save = new Save();
        foreach (var (key, _) in entries)
        {
            save.blocks[key] = new BlockFence();
        }
        var byKey = entries.ToDictionary(e => e.key, e => e.node);
        byte[] bytes = SaveFormat.Encode(save, (Block b) => byKey[save.blocks.First(kv => ReferenceEquals(kv.Value, b)).Key]);
        return SaveFormat.Decode(bytes, SaveFormat.Content.Chunk, notes);
    }

    [Fact]
    public void APostLinkedToItselfLoadsUnlinkedWithOneNote()
    {
        var self = Fence(new WorldPos(1, 20, 1), null);
        int at = BlockKinds.Of(new BlockFence())!.Layout.Members.Select(m => m.Name).ToList().IndexOf("targetFence");
        // The node must exist before it can be its own target, so it is built with none and the
        // slot is filled afterwards.
        self.Values[at] = self;
        var notes = new List<string>();

        var save = Decode([(new WorldPos(1, 20, 1), self)], notes);

        Assert.Null(Assert.IsType<BlockFence>(save.blocks[new WorldPos(1, 20, 1)]).targetFence);
        Assert.Equal("a BlockFence's targetFence points at itself; read as none", Assert.Single(notes));
    }

    [Fact]
    public void PostsLinkedRoundInACircleLoadWithTheCircleCut()
    {
        WorldPos a = new(1, 20, 1), b = new(3, 20, 1), c = new(2, 20, 3);
        var notes = new List<string>();

        // Each target is a separate node that merely carries the other post's position. No node
        // refers back to itself, and the circle a to b to c to a only appears once targets are
        // matched to the posts in those cells.
        var save = Decode(
        [
            (a, Fence(a, Fence(b, null))),
            (b, Fence(b, Fence(c, null))),
            (c, Fence(c, Fence(a, null))),
        ], notes);

        var posts = save.blocks.Values.Cast<BlockFence>().ToList();
        // Cutting one link is enough to open the circle, so exactly one post loses its target and
        // the other two keep theirs.
        Assert.Single(posts, p => p.targetFence == null);
        Assert.Single(notes, n => n.Contains("round in a circle"));
    }

    [Theory]
    [InlineData(1, 20, 1)]   // its own cell
    [InlineData(9, 20, 1)]   // out of reach
    [InlineData(2, 21, 1)]   // another level
    public void ALinkNoPostCouldMakeIsDropped(int x, int y, int z)
    {
        var pos = new WorldPos(1, 20, 1);
        var notes = new List<string>();

        // The link starts at (1, 20, 1), so the second case lies 8 cells away along x. In the
        // first case the target is a second node sharing the post's position, unlike the self-link
        // test, where it is the same node.
        var save = Decode([(pos, Fence(pos, Fence(new WorldPos(x, y, z), null)))], notes);

        Assert.Null(Assert.IsType<BlockFence>(save.blocks[pos]).targetFence);
        Assert.Single(notes);
    }
}
