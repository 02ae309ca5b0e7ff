/*
 * Puts pipes, device links and folders where the chunk, creature and preference files belong, then
 * loads through the game's normal calls. Each of these tests creates a TempDataFolder, places the
 * entry with Make, runs the load inside WithoutBlocking and checks the result with
 * AssertMovedAside; the chunk and preference tests then save and read back. The last test covers
 * SavedFile.TryRead alone, with its size limit and a missing path.
 */
using System.Runtime.InteropServices;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using static Bellmoor.Tests.Persistence.WorldFixture;

namespace Bellmoor.Tests.Persistence;

/// <summary>
/// Things other than a regular file standing where a save file should be: a named pipe, a link
/// to an endless device, a folder. None is read, none blocks, each is moved aside like a damaged
/// file with one line, and the next save writes a real file in its place.
/// </summary>
public class NonRegularFileTests
{
    /// <summary>
    /// .NET has no call of its own for making a named pipe, so this uses the C library's; it
    /// returns 0 on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// The texts are more than labels: Make switches on them, and AssertMovedAside takes the
    /// expected kind from them, including the "folder" prefix.
    /// </summary>
    public static TheoryData<string> Entries() => new() { "named pipe", "link to /dev/zero", "link to /dev/urandom", "folder", "folder with files" };

    private static void Make(string entry, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (entry)
        {
            case "named pipe":
                // The mode 0x180 is octal 600, read and write for the owner only; C# has no octal
                // literals.
                Assert.Equal(0, mkfifo(path, 0x180));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to /dev/urandom":
                File.CreateSymbolicLink(path, "/dev/urandom");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                Directory.CreateDirectory(path);
                // The content lets AssertMovedAside prove that the folder was moved whole, not
                // emptied or made anew.
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
        }
    }

    /// <summary>Runs <paramref name="read"/>; a read that blocks on a pipe is freed by opening the pipe's other end, and fails the test.</summary>
    private static T WithoutBlocking<T>(string path, Func<T> read)
    {
        // Opening a pipe for reading waits until someone opens it for writing, so the read runs on
        // another thread where the test can give up on it.
        var task = Task.Run(read);
        if (!task.Wait(TimeSpan.FromSeconds(60)))
        {
            // Opening and at once closing the write end lets the waiting reader go on and see the
            // end of the data, so its thread does not stay stuck after the test.
            using (new FileStream(path, FileMode.Open, FileAccess.Write))
            {
            }
            Assert.Fail($"reading {path} blocked");
        }
        return task.Result;
    }

    /// <summary>
    /// Expects exactly one entry set aside and exactly one logged line, so callers must remove
    /// unrelated log lines first.
    /// </summary>
    private static void AssertMovedAside(TempDataFolder tmp, string folder, string path, string entry)
    {
        string name = Path.GetFileName(path);
        string aside = Assert.Single(Directory.GetFileSystemEntries(folder, name + ".corrupt-*"));
        // Folders must still be folders after the move; a pipe or a link to a device must not turn
        // into one.
        Assert.Equal(entry.StartsWith("folder", StringComparison.Ordinal), Directory.Exists(aside));
        if (entry == "folder with files")
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        }
        string line = Assert.Single(tmp.Logged);
        Assert.StartsWith($"{(name == PlayerPrefs.FileName ? "PlayerPrefs" : "Serialization")}: cannot read {path} (", line);
        // The links are expected to be reported as a device, by what they point to and not as
        // links.
        Assert.Contains(entry.StartsWith("folder", StringComparison.Ordinal) ? "a folder" : entry == "named pipe" ? "a named pipe" : "a device", line);
    }

    [LinuxTheory]
    [MemberData(nameof(Entries))]
    public void A_chunk_file_that_is_not_a_file_is_moved_aside_and_saved_again(string entry)
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.WorldFolder(), "0,0,0.bin");
        Make(entry, path);
        var world = NewWorld();

        var chunk = WithoutBlocking(path, () => Chunk(world, 0, 0));

        AssertMovedAside(tmp, tmp.WorldFolder(), path, entry);
        // Gives the chunk a change to save; destroying it then writes the file, which must hold
        // just this one block.
        chunk.blocks[1, 1, 1] = new BlockSand();
        world.DestroyChunk(0, 0, 0);
        Assert.IsType<BlockSand>(Assert.Single(ReadBack(path).blocks).Value);
        // Still the single line from loading: the save into the freed place must not log another.
        Assert.Single(tmp.Logged);
    }

    [LinuxTheory]
    [MemberData(nameof(Entries))]
    public void A_creature_file_that_is_not_a_file_gives_the_starting_dragons(string entry)
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.WorldFolder(), Serialization.CreatureFileName);
        Make(entry, path);

        var creatures = WithoutBlocking(path, () => Serialization.LoadCreatures(NewWorld()));

        Assert.Equal(3, creatures!.Count);
        // Loading the starting dragons logs lines of its own, which would break the single-line
        // check that follows.
        tmp.Logged.RemoveAll(l => l.StartsWith("LOAD DRAGON ", StringComparison.Ordinal));
        AssertMovedAside(tmp, tmp.WorldFolder(), path, entry);
    }

    [LinuxTheory]
    [MemberData(nameof(Entries))]
    public void A_preference_file_that_is_not_a_file_starts_the_defaults_and_saves_again(string entry)
    {
        using var tmp = new TempDataFolder();
        Make(entry, PlayerPrefs.FilePath);

        // WithoutBlocking needs a function with a result, and Load is called for its effect, so a
        // dummy 0 is returned.
        WithoutBlocking(PlayerPrefs.FilePath, () =>
        {
            PlayerPrefs.Load();
            return 0;
        });

        AssertMovedAside(tmp, tmp.Root, PlayerPrefs.FilePath, entry);
        PlayerPrefs.SetInt("a", 4);
        // The save must succeed at the path where the entry stood, and the value must still be
        // there after loading again.
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.Load();
        Assert.Equal(4, PlayerPrefs.GetInt("a"));
    }

    /// <summary>
    /// The limit itself is allowed: 8,388,608 bytes are read, and one byte more is refused as
    /// TooLarge.
    /// </summary>
    [Theory]
    [InlineData(8 * 1024 * 1024, true)]
    [InlineData(8 * 1024 * 1024 + 1, false)]
    public void No_more_than_the_limit_is_ever_read(int length, bool read)
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.Root, "big.bin");
        using (var f = File.Create(path))
        {
            // Setting the length gives a file of the wanted size without building its content in
            // memory.
            f.SetLength(length);
        }
        var result = SavedFile.TryRead(path, 8 * 1024 * 1024, out byte[] bytes, out string reason);
        Assert.Equal(read ? SavedFile.Result.Read : SavedFile.Result.TooLarge, result);
        // A refused file gives an empty array, not null, together with a reason; a file that was
        // read has an empty reason.
        Assert.Equal(read ? length : 0, bytes.Length);
        Assert.Equal(read, reason.Length == 0);
        // Here the folder is absent as well as the file, and that too counts as Missing and does
        // not throw.
        Assert.Equal(SavedFile.Result.Missing, SavedFile.TryRead(Path.Combine(tmp.Root, "none", "x.bin"), 10, out _, out _));
    }
}
