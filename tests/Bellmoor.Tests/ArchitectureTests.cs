using System.Text.RegularExpressions;

namespace Bellmoor.Tests;

/// <summary>
/// The folders keep their boundaries: the world and the block kinds never reach into the
/// interface, and the engine speaks of nothing the game is about. Read from the sources.
/// </summary>
public partial class ArchitectureTests
{
    /// <summary>Words of the game the engine must not use, in code or comments.</summary>
    private static readonly string[] GameWords =
        ["block", "blocks", "chunk", "chunks", "dragon", "dragons", "fairy", "fairies", "fish", "pony", "ponies",
         "seahorse", "creature", "creatures", "voxel", "voxels", "KyVoxel", "terrain", "egg", "eggs", "lava"];

    private static string Source(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Bellmoor.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return Path.Combine([dir!.FullName, "src", .. parts]);
    }

    private static IEnumerable<string> Files(string folder)
        => Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    [GeneratedRegex(@"^(?:public |internal )?(?:static |sealed |abstract |partial |readonly )*(?:class|struct|record|enum|interface) ([A-Z][A-Za-z0-9_]*)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [Fact]
    public void The_engine_names_nothing_of_the_game()
    {
        var pattern = new Regex(@"\b(" + string.Join('|', GameWords) + @")\b", RegexOptions.IgnoreCase);
        var found = Files(Source("Bellmoor.Engine"))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => pattern.IsMatch(x.line))
            .Select(x => $"{Path.GetFileName(x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, "the engine speaks of the game:\n" + string.Join('\n', found));
    }

    [Theory]
    [InlineData("world")]
    [InlineData("blocks")]
    public void World_and_block_code_name_no_interface_type(string folder)
    {
        var uiTypes = Files(Source("Bellmoor", "ui"))
            .SelectMany(f => TopLevelType().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct()
            .ToList();
        Assert.NotEmpty(uiTypes);
        var pattern = new Regex(@"\b(" + string.Join('|', uiTypes) + @")\b");
        var found = Files(Source("Bellmoor", folder))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => pattern.IsMatch(x.line))
            .Select(x => $"{Path.GetFileName(x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, $"{folder}/ reaches into the interface:\n" + string.Join('\n', found));
    }
}
