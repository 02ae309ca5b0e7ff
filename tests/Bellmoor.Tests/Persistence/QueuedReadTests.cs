/*
 * Stalls the save writer with a HeldWriter, then saves and loads through Serialization or
 * PlayerPrefs while the new bytes are still in SaveQueue. Disposing the HeldWriter releases the
 * writer and flushes the queue. Checks on the waiting state therefore have to stand inside the
 * using block, and checks on the finished files after it. Files that must already be on the disk
 * are written before the writer is held.
 */
using Bellmoor.Engine;
using static Bellmoor.Tests.Persistence.WorldFixture;

namespace Bellmoor.Tests.Persistence;

/// <summary>
/// Reading a file whose new content is still waiting for the save writer: the waiting content is
/// what is read, and the file on the disk is never judged by it.
/// </summary>
public class QueuedReadTests
{
    /// <summary>Holds the save writer on a file of its own until disposed, so that later writes wait in the queue.</summary>
    private sealed class HeldWriter : IDisposable
    {
        private readonly ManualResetEventSlim gate = new();

        public HeldWriter(string folder)
        {
            // The job below ends only when Dispose sets the gate, so it must run on another thread
            // than the test's; run here, it would never return.
            SaveQueue.Background = true;
            SaveQueue.Write(Path.Combine(folder, "hold.bin"), () =>
            {
                gate.Wait();
                return [0];
            });
        }

        public void Dispose()
        {
            // The gate is opened before the flush, because the queue cannot drain while its first
            // job is still waiting.
            gate.Set();
            SaveQueue.Flush();
        }
    }

    /// <summary>
    /// Writes the file directly, without the queue, so it is on the disk at once.
    /// </summary>
    private static void WriteCreatureFile(TempDataFolder tmp, params Creature[] creatures)
    {
        var save = new Save();
        save.SaveCreatures([.. creatures]);
        Directory.CreateDirectory(tmp.WorldFolder());
        File.WriteAllBytes(Path.Combine(tmp.WorldFolder(), Serialization.CreatureFileName), SaveFormat.Encode(save));
    }

    [Fact]
    public void Creatures_saved_but_not_yet_written_are_what_a_load_reads()
    {
        using var tmp = new TempDataFolder();
        WriteCreatureFile(tmp, new Creature { CreatureName = "Old", happiness = 0.5f });
        string path = Path.Combine(tmp.WorldFolder(), Serialization.CreatureFileName);
        byte[] old = File.ReadAllBytes(path);
        var world = NewWorld();
        List<Creature> back;
        using (new HeldWriter(tmp.Root))
        {
            Serialization.SaveCreatures([new Creature { CreatureName = "New", happiness = float.NaN }], world);
            back = Serialization.LoadCreatures(world)!;
            // The disk still holds the old bytes, so what was loaded can only have come from the
            // queue.
            Assert.Equal(old, File.ReadAllBytes(path));
        }

        // The NaN comes back as 0, just as it does after a round trip through the file.
        Assert.Equal(("New", 0f), (Assert.Single(back).CreatureName, back[0].happiness));
        Assert.Empty(tmp.FilesIn(tmp.WorldFolder(), "*.corrupt-*"));
        Assert.Empty(tmp.Logged);
        // The queue is empty by now, so this load reads the new content from the disk.
        Assert.Equal("New", Assert.Single(Serialization.LoadCreatures(world)!).CreatureName);
    }

    [Fact]
    public void Waiting_content_that_cannot_be_read_back_leaves_the_file_on_the_disk_alone()
    {
        using var tmp = new TempDataFolder();
        WriteCreatureFile(tmp, new Creature { CreatureName = "Old", happiness = 0.5f });
        string path = Path.Combine(tmp.WorldFolder(), Serialization.CreatureFileName);
        List<Creature> back;
        using (new HeldWriter(tmp.Root))
        {
            // These three bytes are no creature file, so the load falls back to the one on the
            // disk. They are still written there when the block ends, which is why the creatures
            // are loaded inside it.
            SaveQueue.Write(path, [1, 2, 3]);
            back = Serialization.LoadCreatures(NewWorld())!;
            Assert.True(File.Exists(path));
        }

        Assert.Equal("Old", Assert.Single(back).CreatureName);
        Assert.Empty(tmp.FilesIn(tmp.WorldFolder(), "*.corrupt-*"));
        Assert.StartsWith($"Serialization: the content waiting to be written to {path} cannot be read back", Assert.Single(tmp.Logged));
    }

    [Fact]
    public void Preferences_waiting_for_the_writer_are_what_a_load_reads()
    {
        using var tmp = new TempDataFolder();
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        using (new HeldWriter(tmp.Root))
        {
            PlayerPrefs.SetInt("a", 2);
            PlayerPrefs.Save();
            // Load discards the values in memory, so the 2 must come from the waiting content.
            PlayerPrefs.Load();
            Assert.Equal(2, PlayerPrefs.GetInt("a"));
        }
        Assert.Empty(tmp.FilesIn(tmp.Root, "*.corrupt-*"));
        Assert.Empty(tmp.Logged);
    }
}
