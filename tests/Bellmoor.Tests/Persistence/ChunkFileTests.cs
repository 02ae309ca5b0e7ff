/*
 * Checks chunk files from the outside: their names and folder, what a save puts in them, and how a
 * chunk looks when it is created again over them. A typical test opens a TempDataFolder, gets a
 * world and a chunk from WorldFixture, changes blocks and saves through SaveChunk or DestroyChunk.
 * It then decodes the file with ReadBack, or creates the chunk anew and looks at its cells and
 * heights. The temporary folder has to come first, because the expected paths are built from it.
 * Indexes into chunk.blocks are local to the chunk, while SetBlockFromUser takes world
 * coordinates.
 */
using Bellmoor.Engine;
using KyVoxel;
using static Bellmoor.Tests.Persistence.WorldFixture;

namespace Bellmoor.Tests.Persistence;

public class ChunkFileTests
{
    /// <summary>
    /// The last case uses the ends of the int range, so a sign and ten digits must come out in
    /// full, without grouping marks.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "0,0,0.bin")]
    [InlineData(-10, 0, 20, "-10,0,20.bin")]
    [InlineData(-10, 0, -20, "-10,0,-20.bin")]
    [InlineData(int.MinValue, 0, 2147483640, "-2147483648,0,2147483640.bin")]
    public void FileName_is_the_corner_in_decimal_with_commas(int x, int y, int z, string expected)
        => Assert.Equal(expected, Serialization.FileName(new WorldPos(x, y, z)));

    [Fact]
    public void SaveLocation_is_the_world_folder_and_is_made_when_missing()
    {
        using var tmp = new TempDataFolder();
        string dir = Serialization.SaveLocation("world2");
        // The returned path ends in a separator, so a file name can be appended to it directly.
        Assert.Equal(tmp.WorldFolder() + Path.DirectorySeparatorChar, dir);
        Assert.True(Directory.Exists(dir));
    }

    /// <summary>
    /// A name that cannot serve as a folder as it stands has its separators, or its dots when it is
    /// just "..", turned into underscores and gains a tilde with twelve hex digits. An empty name
    /// becomes that suffix alone, and "my world" passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("../../escape", @"^\.\._\.\._escape~[0-9a-f]{12}$")]
    [InlineData("..", "^__~[0-9a-f]{12}$")]
    [InlineData("", "^~[0-9a-f]{12}$")]
    [InlineData("my world", "^my world$")]
    public void A_world_name_cannot_lead_outside_the_save_folder(string name, string folder)
    {
        using var tmp = new TempDataFolder();
        string dir = Serialization.SaveLocation(name);
        // The trailing separator is trimmed first, because GetDirectoryName would otherwise strip
        // just that separator and return the world folder itself instead of its parent.
        Assert.Equal(Path.Combine(tmp.Root, "voxelGameSaves") + Path.DirectorySeparatorChar, Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(dir)) + Path.DirectorySeparatorChar);
        Assert.Matches(folder, Path.GetFileName(Path.TrimEndingDirectorySeparator(dir)));
    }

    [Fact]
    public void Digging_a_generated_block_and_leaving_writes_one_empty_cell_entry()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld(generate: true);
        var chunk = Chunk(world, 0, 0);
        // This chunk's corner is (0, 0, 0), so local and world coordinates coincide and the same
        // three numbers serve for both the array and SetBlockFromUser.
        int top = chunk.BlockHeights[3, 4];
        Assert.NotNull(chunk.blocks[3, top, 4]);
        world.SetBlockFromUser(3, top, 4, new BlockAir());

        // Leaving the chunk is what writes the file here; nothing earlier in the test saves.
        world.DestroyChunk(0, 0, 0);

        var save = ReadBack(Path.Combine(tmp.WorldFolder(), "0,0,0.bin"));
        // Untouched generated cells are not written. The dug cell is stored as an explicit
        // BlockAir, since a missing entry would let the generated block come back on the next
        // load.
        var (pos, block) = Assert.Single(save.blocks);
        Assert.Equal(new WorldPos(3, top, 4), pos);
        Assert.IsType<BlockAir>(block);
        Assert.True(block.changed);
        Assert.Empty(save.creatures);
    }

    [Fact]
    public void A_chunk_saved_and_created_again_shows_the_changes_over_the_generated_cells()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld(generate: true);
        var chunk = Chunk(world, -10, 20);
        int top = chunk.BlockHeights[0, 0];
        // With the corner at (-10, 0, 20), world (-10, top, 20) is local [0, top, 0], and world
        // (-9, 60, 21) is local [1, 60, 1].
        world.SetBlockFromUser(-10, top, 20, new BlockAir());
        world.SetBlockFromUser(-9, 60, 21, BlockObj.Build(BlockObj.BlockType.BaseBlue));
        world.DestroyChunk(-10, 0, 20);
        Assert.True(File.Exists(Path.Combine(tmp.WorldFolder(), "-10,0,20.bin")));

        // Creating the chunk again generates its cells and then lays the file over them, so both
        // edits must win over what the generator put there.
        chunk = Chunk(world, -10, 20);
        Assert.IsType<BlockAir>(chunk.blocks[0, top, 0]);
        var placed = Assert.IsType<BlockBase>(chunk.blocks[1, 60, 1]);
        Assert.Equal((12, 2), (placed.startX, placed.startY));
        Assert.True(placed.changed);
        // The height of the column has to follow the loaded block as well; the generator alone
        // does not know about the block at 60.
        Assert.Equal(60, chunk.BlockHeights[1, 1]);
        Assert.True(chunk.maxHeight >= 60);
        Assert.False(chunk.blocks[5, 1, 5]?.changed ?? false); // generated content stays unchanged
    }

    [Fact]
    public void A_burning_block_is_saved_as_an_empty_cell()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        var chunk = Chunk(world, 0, 0);
        // The two blocks differ in isFire and height alone, so the second one shows that it is the
        // fire, not the kind, that turns the saved cell into air.
        chunk.blocks[2, 5, 2] = new BlockWood { isFire = true };
        chunk.blocks[2, 6, 2] = new BlockWood();

        Serialization.SaveChunk(chunk);

        var save = ReadBack(Path.Combine(tmp.WorldFolder(), "0,0,0.bin"));
        Assert.IsType<BlockAir>(save.blocks[new WorldPos(2, 5, 2)]);
        Assert.IsType<BlockWood>(save.blocks[new WorldPos(2, 6, 2)]);
    }

    [Fact]
    public void An_unchanged_chunk_writes_nothing_and_keeps_its_earlier_file()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        var chunk = Chunk(world, 0, 0);
        // Nothing has been placed yet, so there is no changed cell to write and no file may
        // appear.
        Serialization.SaveChunk(chunk);
        Assert.Empty(tmp.FilesIn(tmp.WorldFolder()));

        chunk.blocks[1, 1, 1] = new BlockSand();
        Serialization.SaveChunk(chunk);
        string path = Path.Combine(tmp.WorldFolder(), "0,0,0.bin");
        byte[] before = File.ReadAllBytes(path);
        // Clearing the changed marks leaves the next save with nothing to write. It must then
        // leave the file alone, because replacing it with an empty one would lose the sand on the
        // next load.
        chunk.SetBlocksUnmodified();
        Serialization.SaveChunk(chunk);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_loaded_entry_above_everything_generated_raises_the_heights()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        var chunk = Chunk(world, 0, 0);
        chunk.blocks[4, 65, 7] = new BlockGlass();
        Serialization.SaveChunk(chunk);

        var fresh = NewWorld();
        // Without a chunk store, creating the chunk does not read the file, so the heights start
        // at 0 and the effect of the explicit Load below can be seen.
        fresh.chunkStore = null;
        var again = Chunk(fresh, 0, 0);
        Assert.Equal(0, again.maxHeight);
        Assert.True(Serialization.Load(again));
        Assert.Equal(65, again.maxHeight);
        Assert.Equal(65, again.BlockHeights[4, 7]);
        // The neighbouring column stays at 0, so loading raises just the column that holds the
        // block.
        Assert.Equal(0, again.BlockHeights[4, 6]);
    }

    [Fact]
    public void Every_block_kind_comes_back_with_its_fields()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        var chunk = Chunk(world, 0, 0);
        // Starts with one block per BlockType value and adds by hand further classes and atlas
        // cells to cover.
        var kinds = Enum.GetValues<BlockObj.BlockType>().Select(BlockObj.Build)
            .Concat([new BlockNull(), new BlockLavaSmoke(), new BlockRockyEarth(), new BlockSnowGrass(), new BlockWool(24, 13),
                     new BlockCrosshatch(30, 10), new BlockMulticolour(12, 15)]).ToList();
        for (int i = 0; i < kinds.Count; i++)
        {
            // Gives each block its own height, such as 0.263 for i = 13, so entries that swap
            // places are noticed even when their classes match.
            kinds[i].halfVoxSizeY = 0.25f + i / 1000f;
            // Lays the blocks out in rows of ten on the z = 0 plane: i = 23 goes to [3, 2, 0]. The
            // loop that reads them back must use the same arithmetic.
            chunk.blocks[i % 10, i / 10, 0] = kinds[i];
        }
        var water = new BlockWater { waterHeightMod = -0.45f };
        chunk.blocks[0, 69, 9] = water;
        Serialization.SaveChunk(chunk);

        // A new world object has no chunks in memory, so these cells can come from the file alone.
        var again = Chunk(NewWorld(), 0, 0);
        for (int i = 0; i < kinds.Count; i++)
        {
            var back = again.blocks[i % 10, i / 10, 0]!;
            Assert.IsType(kinds[i].GetType(), back);
            Assert.Equal(kinds[i].halfVoxSizeY, back.halfVoxSizeY);
            Assert.Equal(kinds[i].halfVoxSizeX, back.halfVoxSizeX);
            if (kinds[i] is BlockMetal or BlockBrick or BlockBase or BlockSparkle or BlockGem or BlockScale)
            {
                // Reads startX and startY by name at run time from whichever of the six classes
                // this is. The casts to int let the compiler pick the Assert.Equal overload.
                dynamic k = kinds[i], b = back;
                Assert.Equal((int)k.startX, (int)b.startX);
                Assert.Equal((int)k.startY, (int)b.startY);
            }
        }
        Assert.Equal(-0.45f, Assert.IsType<BlockWater>(again.blocks[0, 69, 9]).waterHeightMod);
    }

    [Fact]
    public void Every_class_of_the_block_table_is_a_block_with_a_unique_name()
    {
        Assert.All(BlockKinds.All, k => Assert.True(typeof(Block).IsAssignableFrom(k.ClrType)));
        Assert.Equal(BlockKinds.All.Count, BlockKinds.All.Select(k => k.SimpleName).Distinct().Count());
        // Looks in the other direction: a concrete block class added to the game without a table
        // entry fails here. UnknownBlock below is in the test assembly, so it is not among the
        // types searched.
        var blockClasses = typeof(Block).Assembly.GetTypes().Where(t => typeof(Block).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(Block));
        Assert.All(blockClasses, t => Assert.Contains(BlockKinds.All, k => k.ClrType == t));
    }

    [Fact]
    public void A_built_in_overlay_is_used_when_the_chunk_has_no_file_and_the_file_wins_once_there()
    {
        using var tmp = new TempDataFolder();
        var overlay = new Save();
        overlay.blocks[new WorldPos(1, 30, 1)] = new BlockGlass();
        // The key is the chunk's corner as in its file name, without the ".bin" ending.
        BuiltInData.Override("SaveData/-20,0,0", SaveFormat.Encode(overlay));

        var world = NewWorld();
        var chunk = Chunk(world, -20, 0);
        Assert.IsType<BlockGlass>(chunk.blocks[1, 30, 1]);
        Assert.Equal(30, chunk.maxHeight);

        // The air is a change of its own, so DestroyChunk writes a file, and that file must hide
        // the overlay's glass when the chunk is created again.
        chunk.blocks[1, 30, 1] = new BlockAir();
        world.DestroyChunk(-20, 0, 0);
        chunk = Chunk(world, -20, 0);
        Assert.IsType<BlockAir>(chunk.blocks[1, 30, 1]);
    }

    [Fact]
    public void Load_is_false_with_neither_file_nor_overlay()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        world.chunkStore = null;
        Assert.False(Serialization.Load(Chunk(world, 1000, 1000)));
    }

    [Fact]
    public void A_block_outside_the_table_is_left_out_and_the_rest_is_saved()
    {
        using var tmp = new TempDataFolder();
        var chunk = Chunk(NewWorld(), 0, 0);
        chunk.blocks[0, 0, 0] = new UnknownBlock();
        chunk.blocks[0, 1, 0] = new BlockSand();
        // Saving twice shows that the notice about the unknown class is logged once, not once per
        // save.
        Serialization.SaveChunk(chunk);
        Serialization.SaveChunk(chunk);
        var save = ReadBack(Path.Combine(tmp.WorldFolder(), "0,0,0.bin"));
        Assert.IsType<BlockSand>(Assert.Single(save.blocks).Value);
        Assert.Single(tmp.Logged, l => l.Contains("UnknownBlock is not in the block table"));
    }

    private sealed class UnknownBlock : Block
    {
    }
}
