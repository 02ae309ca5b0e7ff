/*
 * Checks how WorldFolderName.Of turns a world's name into a folder name. A name that a folder can
 * carry comes back unchanged, while others are altered and marked with a tail, as a/b becomes a_b~
 * and twelve hex digits. Two tests compare the names alone, and the last saves and loads chunks to
 * show that worlds with similar names do not share files.
 */
using System.Text;
using static Bellmoor.Tests.Persistence.WorldFixture;

namespace Bellmoor.Tests.Persistence;

/// <summary>World names and their folders: one folder per name, every folder one the file system takes.</summary>
public class WorldFolderNameTests
{
    /// <summary>
    /// The last case has a tilde but only ten digits after it, too few to look like a twelve-digit
    /// tail, so it stays as it is.
    /// </summary>
    [Theory]
    [InlineData("world2")]
    [InlineData("world61")]
    [InlineData("a_b")]
    [InlineData("_")]
    [InlineData("My world 2")]
    [InlineData("ünïcødé \U0001F409")]
    [InlineData(".hidden")]
    [InlineData("x~0123456789")]
    public void A_name_a_folder_can_carry_is_its_own_folder(string name)
        => Assert.Equal(name, WorldFolderName.Of(name));

    /// <summary>
    /// Names that need changing, next to plain ones they could collide with, such as a/b and a_b.
    /// Length has to be judged in UTF-8 bytes: 200 of U+00E9 take 400 bytes, and 100 of U+1F409
    /// also take 400.
    /// </summary>
    private static readonly string[] Hard =
    [
        "a/b", "a_b", "a\0b", "a\\b", "a:b", "", "_", ".", "..", "__", "a\uD800b", "a\uDBFFb", "a\u0001b", "trail.", "trail_", "space ",
        new string('n', 300), new string('n', 301), new string('n', 255), new string('n', 256), new string('\u00E9', 200), new string('\u00E9', 201),
        string.Concat(Enumerable.Repeat("\U0001F409", 100)), "x~0123456789ab", "a_b~" + "0123456789ab",
    ];

    [Fact]
    public void Names_that_need_changing_get_folders_of_their_own_the_file_system_takes()
    {
        // A folder name made for one world may itself be typed as a world's name. Feeding two
        // results back in checks that such a world gets a different folder from the one it
        // imitates.
        var names = Hard.Append(WorldFolderName.Of("a/b")).Append(WorldFolderName.Of("")).ToArray();
        var folders = names.Select(WorldFolderName.Of).ToArray();

        Assert.Equal(names.Length, folders.Distinct(StringComparer.Ordinal).Count());
        Assert.All(folders, f =>
        {
            Assert.InRange(Encoding.UTF8.GetByteCount(f), 1, WorldFolderName.MaxBytes);
            Assert.DoesNotContain(f, c => c < ' ' || c is '/' or '\\');
            Assert.Equal(f, SaveLimits.ValidText(f)); // no lone surrogate
            Assert.NotEqual(".", f);
            Assert.NotEqual("..", f);
        });
        // Readable: what could be kept of the name comes first.
        Assert.Matches("^a_b~[0-9a-f]{12}$", WorldFolderName.Of("a/b"));
        Assert.StartsWith(new string('n', 200), WorldFolderName.Of(new string('n', 300)));
    }

    [Fact]
    public void Worlds_with_colliding_names_keep_their_chunks_apart()
    {
        using var tmp = new TempDataFolder();
        string[] names = ["a/b", "a_b", "a\0b", "", "_", new string('w', 300)];
        for (int i = 0; i < names.Length; i++)
        {
            var world = NewWorld(name: names[i]);
            Chunk(world, 0, 0).blocks[i, 1, 1] = new BlockSand();
            // Destroying the chunk writes it out, so the second loop has a file to read for each
            // name.
            world.DestroyChunk(0, 0, 0);
        }
        for (int i = 0; i < names.Length; i++)
        {
            var chunk = Chunk(NewWorld(name: names[i]), 0, 0);
            for (int x = 0; x < names.Length; x++)
            {
                // World i put sand at x = i alone. For a_b, which is 1, sand at x = 0 would mean
                // it had read the chunk of a/b.
                Assert.Equal(x == i, chunk.blocks[x, 1, 1] is BlockSand);
            }
        }
        Assert.Equal(names.Length, Directory.GetDirectories(Path.Combine(tmp.Root, Serialization.saveFolderName)).Length);
        Assert.Empty(tmp.Logged);
    }
}
