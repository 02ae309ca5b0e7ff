using Bellmoor.Engine;

namespace Bellmoor.Tests.ChildProcesses;

/// <summary>
/// A fresh temporary data folder handed to a child process, and the child's files read back by
/// path. Nothing here sets the engine's data folder, preferences or log: those belong to the
/// process, and these tests share theirs with each other.
/// </summary>
public sealed class ChildDataFolder : IDisposable
{
    public ChildDataFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "bellmoor-child-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string WorldFolder(string world = "world2") => Path.Combine(Root, "voxelGameSaves", world);

    public string PreferencesFile => Path.Combine(Root, PlayerPrefs.FileName);

    public string[] FilesIn(string folder, string pattern = "*")
        => Directory.Exists(folder) ? Directory.GetFiles(folder, pattern).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>The preferences the child wrote, read with the store's own reader; empty when it wrote none.</summary>
    public Dictionary<string, object> Preferences()
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        if (File.Exists(PreferencesFile))
        {
            PlayerPrefs.Decode(File.ReadAllBytes(PreferencesFile), values);
        }
        return values;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
