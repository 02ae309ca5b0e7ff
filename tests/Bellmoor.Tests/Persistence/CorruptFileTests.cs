/*
 * Covers chunk files, built-in overlays and a preference file that cannot be decoded or opened.
 * Most tests plant the bad data where the game will look and then create a chunk or call
 * PlayerPrefs.Load, so the planting must come first. They check that a bad file is renamed with a
 * ".corrupt-" ending, that the log tells of it, and that a later save writes a good file under the
 * usual name. DamagedFiles supplies the damaged bytes.
 */
using Bellmoor.Engine;
using KyVoxel;
using static Bellmoor.Tests.Persistence.WorldFixture;

namespace Bellmoor.Tests.Persistence;

public class CorruptFileTests
{
    [Theory]
    [MemberData(nameof(DamagedFiles.ChunkCaseNames), MemberType = typeof(DamagedFiles))]
    public void A_damaged_chunk_file_is_moved_aside_with_one_line_and_the_chunk_keeps_its_generated_cells(string name)
    {
        // The theory passes just the case name, and the bytes are looked up here, which keeps
        // large arrays out of the test data.
        var (bytes, reason) = DamagedFiles.ChunkCases()[name];
        using var tmp = new TempDataFolder();
        // The reference chunk belongs to a world with another name, so its folder is not the one
        // that receives the damaged file. The comparison at the end relies on both worlds
        // generating the same cells.
        var generated = Chunk(NewWorld(generate: true, name: "fresh"), 0, 0);
        string path = Path.Combine(tmp.WorldFolder(), "0,0,0.bin");
        Directory.CreateDirectory(tmp.WorldFolder());
        File.WriteAllBytes(path, bytes);

        var chunk = Chunk(NewWorld(generate: true), 0, 0);

        Assert.False(File.Exists(path), name);
        string aside = Assert.Single(tmp.FilesIn(tmp.WorldFolder(), "0,0,0.bin.corrupt-*"));
        Assert.Matches(@"^0,0,0\.bin\.corrupt-\d{8}T\d{6}Z$", aside);
        // The renamed file must hold the same bytes, so the player's data is still there to be
        // examined or recovered.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(tmp.WorldFolder(), aside)));
        string line = Assert.Single(tmp.Logged);
        Assert.StartsWith($"Serialization: cannot read {path} (", line);
        Assert.Contains(reason, line);
        for (int x = 0; x < KyVoxel.Chunk.chunkSizeX; x++)
        {
            for (int y = 0; y < KyVoxel.Chunk.chunkSizeY; y++)
            {
                for (int z = 0; z < KyVoxel.Chunk.chunkSizeZ; z++)
                {
                    // Compares classes rather than instances, with an empty cell matching an empty
                    // cell, so nothing from the damaged file may have reached the chunk before it
                    // was refused.
                    Assert.Equal(generated.blocks[x, y, z]?.GetType(), chunk.blocks[x, y, z]?.GetType());
                }
            }
        }
    }

    [Fact]
    public void The_next_save_writes_a_good_file_beside_the_one_moved_aside()
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.WorldFolder(), "0,0,0.bin");
        Directory.CreateDirectory(tmp.WorldFolder());
        File.WriteAllBytes(path, DamagedFiles.Good()[..40]);
        var world = NewWorld();
        Chunk(world, 0, 0).blocks[2, 2, 2] = new BlockGlass();
        world.DestroyChunk(0, 0, 0);

        Assert.IsType<BlockGlass>(Assert.Single(ReadBack(path).blocks).Value);
        Assert.Single(tmp.FilesIn(tmp.WorldFolder(), "0,0,0.bin.corrupt-*"));
    }

    [Fact]
    public void A_damaged_packaged_overlay_is_ignored_and_logged_once()
    {
        using var tmp = new TempDataFolder();
        BuiltInData.Override("SaveData/30,0,30", DamagedFiles.Good()[..50]);
        var world = NewWorld();
        Chunk(world, 30, 30);
        world.DestroyChunk(30, 0, 30);
        // The overlay is tried up to three times here, twice on creation and once by this call,
        // yet it may be logged once. Load gives false because the unchanged chunk wrote no file
        // and the overlay is unreadable.
        Assert.False(Serialization.Load(Chunk(world, 30, 30)));
        Assert.Single(tmp.Logged, l => l.StartsWith("Serialization: the built-in SaveData/30,0,30 cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_chunk_file_may_not_carry_creatures_nor_a_creature_file_blocks()
    {
        var save = new Save();
        // Both files are well formed, so it is the kind of content asked for that makes TryDecode
        // refuse them.
        save.SaveCreatures([new Creature()]);
        Assert.False(Serialization.TryDecode(SaveFormat.Encode(save), SaveFormat.Content.Chunk, out _, out _));
        Assert.False(Serialization.TryDecode(DamagedFiles.Good(), SaveFormat.Content.Creatures, out _, out _));
    }

    /// <summary>An entry that exists but cannot be opened (here a link to itself, as root can open any file).</summary>
    private static void MakeUnopenable(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The target is a bare file name, which is resolved against the link's own folder, so the
        // link leads back to itself and opening it fails.
        File.CreateSymbolicLink(path, Path.GetFileName(path));
    }

    [Fact]
    public void A_chunk_file_that_cannot_be_opened_is_kept_aside_so_a_later_save_does_not_replace_it()
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.WorldFolder(), "0,0,0.bin");
        MakeUnopenable(path);

        var world = NewWorld();
        var chunk = Chunk(world, 0, 0);
        chunk.blocks[1, 1, 1] = new BlockSand();
        // By now the link has been renamed, so this save creates a regular file at the path, which
        // ReadBack can open below.
        world.DestroyChunk(0, 0, 0);

        Assert.Single(tmp.FilesIn(tmp.WorldFolder(), "0,0,0.bin.corrupt-*"));
        Assert.Single(ReadBack(path).blocks);
        Assert.Contains(tmp.Logged, l => l.StartsWith($"Serialization: cannot read {path}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_preference_file_that_cannot_be_opened_is_kept_aside_so_saving_does_not_replace_it()
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.Root, PlayerPrefs.FileName);
        MakeUnopenable(path);

        // Load is what moves the unreadable entry aside; it has to run before Save puts a new file
        // under the same name.
        PlayerPrefs.Load();
        PlayerPrefs.SetInt("a", 1);
        Assert.True(PlayerPrefs.Save());

        Assert.Single(Directory.GetFiles(tmp.Root, PlayerPrefs.FileName + ".corrupt-*"));
        Assert.Contains(tmp.Logged, l => l.StartsWith($"PlayerPrefs: cannot read {path}", StringComparison.Ordinal));
    }
}
