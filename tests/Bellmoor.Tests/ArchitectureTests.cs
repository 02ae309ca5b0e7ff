/*
 * Holds the source tree to three rules by reading its C# files as text: the engine's vocabulary, a
 * reset for static state, and no interface types in world and block code. Source finds the src
 * folder from where the tests run, Files lists the code below a folder, and each test puts a
 * pattern over that text. Offenders are gathered before the assert, so one failure lists them
 * together. As the files are read and not compiled, a word in a comment or a string counts like
 * one in code, and the checkout must be on disk around the test binaries.
 */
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

    /// <summary>
    /// Joins the parts below src; with no parts it gives src itself, as the static-state test
    /// needs.
    /// </summary>
    private static string Source(params string[] parts)
    {
        // The test binaries lie some levels below the solution file, so the walk climbs parent by
        // parent until a folder holds it, or ends with null above the root.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Bellmoor.slnx")))
        {
            dir = dir.Parent;
        }
        // Null means no checkout was found; stopping here keeps the rules from being judged on the
        // wrong folder.
        Assert.NotNull(dir);
        return Path.Combine([dir!.FullName, "src", .. parts]);
    }

    /// <summary>
    /// Build output is left out, as it can hold generated sources. The separators on both sides
    /// match a whole folder name, so a folder called "objects" would stay in.
    /// </summary>
    private static IEnumerable<string> Files(string folder)
        => Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    /// <summary>
    /// No indent is allowed before the declaration, so indented nested types are passed over. Group
    /// 1 ends before type parameters: "public sealed class Foo&lt;T&gt;" gives Foo.
    /// </summary>
    [GeneratedRegex(@"^(?:public |internal )?(?:static |sealed |abstract |partial |readonly )*(?:class|struct|record|enum|interface) ([A-Z][A-Za-z0-9_]*)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [Fact]
    public void The_engine_names_nothing_of_the_game()
    {
        // Matches whole words in either case: "Chunk" is found but "ChunkMap" is not, which is why
        // plurals have their own entries.
        var pattern = new Regex(@"\b(" + string.Join('|', GameWords) + @")\b", RegexOptions.IgnoreCase);
        var found = Files(Source("Bellmoor.Engine"))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => pattern.IsMatch(x.line))
            .Select(x => $"{Path.GetFileName(x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, "the engine speaks of the game:\n" + string.Join('\n', found));
    }

    /// <summary>
    /// Files whose static state is not reset with the engine's, and why. Every other file with
    /// static state registers its reset with EngineState.
    /// </summary>
    private static readonly Dictionary<string, string> StaticsWithoutReset = new()
    {
        ["Bellmoor.Engine/Core/EngineState.cs"] = "the registry itself",
        ["Bellmoor.Engine/Core/Log.cs"] = "file, handlers, capture and console switch belong to whoever set them",
        ["Bellmoor.Engine/Core/SceneBuilding.cs"] = "its scopes are cleared by SceneManager's reset",
        ["Bellmoor.Engine/Core/SceneLoading.cs"] = "the loads are cleared by SceneManager's reset; the builders are code",
        ["Bellmoor.Engine/Core/Resources.cs"] = "templates registered by code, the same for every run",
        ["Bellmoor.Engine/Core/Component.cs"] = "a cache of which steps a component type has",
        ["Bellmoor.Engine/Persistence/DataFolder.cs"] = "set once by the options or the test harness; a reset must never point at real saves",
        ["Bellmoor.Engine/Persistence/SavedFile.cs"] = "whether the system's open call works, learnt once",
        ["Bellmoor.Engine/Rendering/Textures.cs"] = "pictures made by code, the same for every run",
        ["Bellmoor/art/AtlasPainter.cs"] = "the painted atlas, the same for every run",
        ["Bellmoor/art/DragonModels.cs"] = "meshes made by code, the same for every run",
        ["Bellmoor/art/EggModel.cs"] = "meshes made by code, the same for every run",
        ["Bellmoor/art/StructureLibrary.cs"] = "kind descriptors made by code, the same for every run",
        ["Bellmoor/persistence/BlockKinds.cs"] = "the table of kinds",
        ["Bellmoor/persistence/SaveFormat.cs"] = "a cache of class layouts",
        ["Bellmoor/persistence/Serialization.cs"] = "the save folder's name",
        ["Bellmoor/persistence/Serialization.Prefs.cs"] = "the player's id in preference keys",
        ["Bellmoor/services/RemoteAnswer.cs"] = "the table of accepted ranges",
        ["Bellmoor/world/AmbientOcclusion.cs"] = "a grow-only scratch buffer, filled anew by every call",
        ["Bellmoor/world/RingReach.cs"] = "reaches worked out from the fixed table of ring positions, the same for every run",
        ["Bellmoor/world/Chunk.cs"] = "the chunk's size; the rebuilds' spare geometry lists, empty between rebuilds",
        ["Bellmoor.Engine/UI/UITree.cs"] = "a scratch list, emptied after each use",
        ["Bellmoor/player/Targeting.cs"] = "a scratch list of hits, emptied after each use",
    };

    /// <summary>
    /// Finds a static that can change: a field ending in ";" or "=", a property with a setter, or a
    /// readonly collection, whose contents can still change. "=[^&gt;]" passes over expression
    /// bodies, and methods fall out because "(" fits nowhere in the pattern. So "private static int
    /// n = 3;" matches and "private static int N =&gt; 3;" does not.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:public|private|internal|protected)\s+static\s+(?![^\n]*\boperator\b)(?:(?!readonly|extern|class|void|partial|event|operator|implicit|explicit)[\w<>\[\]?,. ]+\s+\w+\s*(?:=[^>]|;|\{ get; (?:private |protected |internal )?set; \})|readonly (?:List|Dictionary|Queue|ConcurrentQueue|ConcurrentDictionary|Stack)<)", RegexOptions.Multiline)]
    private static partial Regex MutableStatic();

    [Fact]
    public void Every_static_state_registers_its_reset_or_says_why_not()
    {
        string src = Source();
        var missing = new List<string>();
        foreach (string folder in new[] { "Bellmoor.Engine", "Bellmoor" })
        {
            foreach (string file in Files(Path.Combine(src, folder)))
            {
                string text = File.ReadAllText(file);
                // Relative to src with forward slashes on every system, to equal the keys of
                // StaticsWithoutReset; a moved or renamed file needs its key changed too.
                string name = Path.GetRelativePath(src, file).Replace(Path.DirectorySeparatorChar, '/');
                // The first match is enough, because a file is judged as a whole: one registration
                // or one listed reason covers its statics.
                var m = MutableStatic().Match(text);
                if (m.Success && !text.Contains("EngineState.Register(", StringComparison.Ordinal) && !StaticsWithoutReset.ContainsKey(name))
                {
                    missing.Add($"{name}: {m.Value.Trim()}");
                }
            }
        }
        Assert.True(missing.Count == 0, "static state with no registered reset (register it with EngineState, or say why not here):\n" + string.Join('\n', missing));
    }

    [Theory]
    [InlineData("world")]
    [InlineData("blocks")]
    public void World_and_block_code_name_no_interface_type(string folder)
    {
        // A partial type is declared in several files, hence Distinct.
        var uiTypes = Files(Source("Bellmoor", "ui"))
            .SelectMany(f => TopLevelType().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct()
            .ToList();
        // With no names the pattern below would be an empty group between word boundaries, which
        // matches nearly every line; this fails with the real cause instead.
        Assert.NotEmpty(uiTypes);
        // Case counts here, unlike in the engine test, because these are exact type names and a
        // lower-case word in a comment may be ordinary English.
        var pattern = new Regex(@"\b(" + string.Join('|', uiTypes) + @")\b");
        var found = Files(Source("Bellmoor", folder))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => pattern.IsMatch(x.line))
            .Select(x => $"{Path.GetFileName(x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, $"{folder}/ reaches into the interface:\n" + string.Join('\n', found));
    }
}
