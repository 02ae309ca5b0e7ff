/*
 * Checks PlayerPrefs, the store of int, float and string values by key that is kept in one JSON
 * file in the data folder. Set and Get work on values in memory, Save writes them out, and Load
 * replaces what is in memory with what the file holds. The store is static, so each test opens a
 * TempDataFolder first to work on a folder of its own. The tests go through round trips, a change
 * of folder, broken files, a failed save and leftover temporary files.
 */
using Bellmoor.Engine;

namespace Bellmoor.Tests.Persistence;

public class PlayerPrefsTests
{
    [Fact]
    public void Values_of_every_type_survive_a_save_and_a_fresh_load()
    {
        using var tmp = new TempDataFolder();
        PlayerPrefs.SetInt("Stone", 1);
        PlayerPrefs.SetInt("min", int.MinValue);
        PlayerPrefs.SetFloat("Playerworld2x", -12.345678f);
        // A third has no short decimal form, so the file must hold enough digits to give back the
        // same float.
        PlayerPrefs.SetFloat("third", 1f / 3f);
        // JSON has no number literal for NaN or the infinities, so these two need a form of their
        // own in the file.
        PlayerPrefs.SetFloat("nan", float.NaN);
        PlayerPrefs.SetFloat("inf", float.NegativeInfinity);
        PlayerPrefs.SetString("timesincedragon", "05/06/2024 10:11:12 \"quoted\" \\ 已解锁 \n");
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.SetInt("Chunk Distance Divider", 3);
        PlayerPrefs.SetFloat("Chunk Distance Divider", 1.5f); // the last write decides the type
        Assert.True(PlayerPrefs.Save());

        // Clearing the memory first makes sure that the values checked below come from the file.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Load();

        Assert.Equal(1, PlayerPrefs.GetInt("Stone"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("min"));
        Assert.Equal(-12.345678f, PlayerPrefs.GetFloat("Playerworld2x"));
        Assert.Equal(1f / 3f, PlayerPrefs.GetFloat("third"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, PlayerPrefs.GetFloat("inf"));
        Assert.Equal("05/06/2024 10:11:12 \"quoted\" \\ 已解锁 \n", PlayerPrefs.GetString("timesincedragon"));
        Assert.Equal("", PlayerPrefs.GetString("empty", "x"));
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("Chunk Distance Divider"));
        // A key holds one value of one type: the float replaced the int 3, so asking for an int
        // gives the default 7.
        Assert.Equal(7, PlayerPrefs.GetInt("Chunk Distance Divider", 7));
        Assert.Empty(tmp.Logged);
    }

    [Fact]
    public void The_store_is_read_on_first_use_of_a_data_folder()
    {
        using var tmp = new TempDataFolder();
        string other = Path.Combine(tmp.Root, "other");
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(other, PlayerPrefs.FileName),
            """{ "format": "bellmoor-preferences", "version": 1, "int": { "Rated": 1 }, "float": { "Sensitivity": 3.5 }, "string": { "k": "v" } }""");
        PlayerPrefs.SetInt("Rated", 0); // the first folder's store is in use
        // Changing the path is enough: the next Get reads the other folder's file without a call
        // to Load. "Rated" turns from 0 to 1, so nothing of the first store is carried over.
        DataFolder.Path = other;
        Assert.Equal(1, PlayerPrefs.GetInt("Rated"));
        Assert.Equal(3.5f, PlayerPrefs.GetFloat("Sensitivity"));
        Assert.Equal("v", PlayerPrefs.GetString("k"));
    }

    /// <summary>
    /// The rows break the file at different depths: no content, cut off, not JSON, wrong root,
    /// foreign format, unknown version, and entries of the wrong type. 99999999999 is valid JSON
    /// but exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"format\": \"bellmoor-preferences\", \"version\": 1, \"int\": { \"a\": 1 ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"format\": \"something else\", \"version\": 1 }")]
    [InlineData("{ \"format\": \"bellmoor-preferences\", \"version\": 99 }")]
    [InlineData("{ \"format\": \"bellmoor-preferences\", \"version\": 1, \"int\": { \"a\": \"one\" } }")]
    [InlineData("{ \"format\": \"bellmoor-preferences\", \"version\": 1, \"int\": { \"a\": 99999999999 } }")]
    [InlineData("{ \"format\": \"bellmoor-preferences\", \"version\": 1, \"float\": [] }")]
    [InlineData("{ \"format\": \"bellmoor-preferences\", \"version\": 1, \"string\": { \"a\": 5 } }")]
    public void A_broken_file_is_moved_aside_and_the_store_starts_from_the_defaults(string content)
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.Root, PlayerPrefs.FileName);
        File.WriteAllText(path, content);

        PlayerPrefs.Load();

        // Nothing of a broken file is used, not even an entry that stood before the break, as "a"
        // does in the row that is cut off.
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(-1, PlayerPrefs.GetInt("Quality", -1));
        Assert.False(File.Exists(path));
        string aside = Assert.Single(Directory.GetFiles(tmp.Root, PlayerPrefs.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(tmp.Logged, l => l.StartsWith("PlayerPrefs: cannot read", StringComparison.Ordinal));

        // The store works on: the next save writes a good file again.
        PlayerPrefs.SetInt("a", 2);
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.Load();
        Assert.Equal(2, PlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_and_the_values_in_memory()
    {
        using var tmp = new TempDataFolder();
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        // The injected exception makes the write fail. Save must report that by returning false
        // and not let the exception through.
        AtomicFile.FaultInjector = (_, _) => throw new UnauthorizedAccessException("read-only file system");
        PlayerPrefs.SetInt("a", 2);
        Assert.False(PlayerPrefs.Save());
        Assert.Equal(2, PlayerPrefs.GetInt("a"));
        // The hook is static and would make later writes fail too, so it is cleared once the
        // failure has been seen.
        AtomicFile.FaultInjector = null;
        // Memory held 2, but the failed save left 1 in the file, and Load goes by the file.
        PlayerPrefs.Load();
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default()
    {
        using var tmp = new TempDataFolder();
        PlayerPrefs.SetString("SoundOn", "1");
        // Types are not converted: the string "1" is not parsed into a number.
        Assert.Equal(5, PlayerPrefs.GetInt("SoundOn", 5));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("SoundOn", 0.5f));
    }

    [Fact]
    public void Starting_removes_what_killed_runs_left_half_written_beside_the_store()
    {
        using var tmp = new TempDataFolder();
        string dead = Path.Combine(tmp.Root, "." + PlayerPrefs.FileName + ".tmp-2147483646");
        string mine = AtomicFile.TempPathFor(PlayerPrefs.FilePath);
        PlayerPrefs.SetInt("a", 3);
        PlayerPrefs.Save();
        // Both temporary files are planted after Save, so whatever is missing afterwards was
        // removed by Load.
        File.WriteAllBytes(dead, [1]);
        File.WriteAllBytes(mine, [2]);

        PlayerPrefs.Load();

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(mine)); // this process may still be writing it
        Assert.Equal(3, PlayerPrefs.GetInt("a"));
        Assert.Empty(tmp.Logged);
    }
}
