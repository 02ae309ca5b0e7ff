/*
 * Makes writes fail, either by an exception from AtomicFile.FaultInjector or by a plain file
 * standing where the world folder belongs, and saves several times over. Both tests count the log
 * lines to show that a repeated failure is reported once. The first test saves in the background,
 * so it calls SaveQueue.Flush before it looks at the disk or the log.
 */
using Bellmoor.Engine;
using static Bellmoor.Tests.Persistence.WorldFixture;

namespace Bellmoor.Tests.Persistence;

/// <summary>A full disk or a folder that cannot be written while the game saves: the game goes on, and loses nothing it had.</summary>
public class FailingDiskTests
{
    [Fact]
    public void Autosaves_on_a_full_disk_keep_the_old_files_log_once_per_file_and_save_later()
    {
        using var tmp = new TempDataFolder();
        SaveQueue.Background = true;
        var world = NewWorld();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.world = world;
        var chunk = Chunk(world, 0, 0);
        chunk.blocks[1, 1, 1] = new BlockSand();
        manager.SaveAll();
        SaveQueue.Flush();
        string path = Path.Combine(tmp.WorldFolder(), "0,0,0.bin");
        byte[] before = File.ReadAllBytes(path);

        AtomicFile.FaultInjector = (_, stage) =>
        {
            // Fails while the temporary file is being written, which is before the real file is
            // replaced, so the old bytes must still be there afterwards.
            if (stage == AtomicFile.Stage.WriteTemp)
            {
                throw new IOException("No space left on device");
            }
        };
        chunk.blocks[2, 2, 2] = new BlockGlass();
        Serialization.SetInt("Quality", 3);
        manager.SaveAll();
        // The second round fails on the same two files and must add no lines to the log.
        manager.SaveAll();
        SaveQueue.Flush();

        Assert.Equal(before, File.ReadAllBytes(path));
        var failures = tmp.Logged.Where(l => l.StartsWith("AtomicFile: cannot write", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, failures.Count); // the chunk file and the preference file, once each
        Assert.Contains(failures, l => l.Contains("0,0,0.bin"));
        Assert.Contains(failures, l => l.Contains(PlayerPrefs.FileName));

        AtomicFile.FaultInjector = null;
        // With the fault gone, quitting must write what the failed saves could not: both blocks
        // and the changed setting.
        manager.OnQuit();
        Assert.Equal(2, ReadBack(path).blocks.Count);
        // Reads the preferences back from disk, so the 3 below is not just the value still held in
        // memory.
        PlayerPrefs.Load();
        Assert.Equal(3, Serialization.GetQuality());
    }

    [Fact]
    public void A_save_folder_that_cannot_be_made_is_reported_once_and_nothing_throws()
    {
        using var tmp = new TempDataFolder();
        Directory.CreateDirectory(Path.Combine(tmp.Root, "voxelGameSaves"));
        // A file already has the name the world folder needs, so creating the folder fails.
        File.WriteAllText(tmp.WorldFolder("blocked"), "a file where the folder should be");
        var world = NewWorld(name: "blocked");
        var chunk = Chunk(world, 0, 0);
        chunk.blocks[1, 1, 1] = new BlockSand();
        for (int i = 0; i < 3; i++)
        {
            Serialization.SaveChunk(chunk);
            Serialization.SaveCreatures([new Creature()], world);
        }
        Assert.Single(tmp.Logged, l => l.StartsWith("Serialization: cannot make the save folder", StringComparison.Ordinal));
        // Three rounds try two files, the chunk's and the creatures', which makes six attempts but
        // one line per file.
        Assert.Equal(2, tmp.Logged.Count(l => l.StartsWith("AtomicFile: cannot write", StringComparison.Ordinal)));
        Assert.Equal(3, Serialization.LoadCreatures(world)!.Count); // the packaged dragons, as in a new world
    }
}
