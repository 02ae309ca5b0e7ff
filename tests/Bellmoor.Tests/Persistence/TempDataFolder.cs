using Bellmoor.Engine;

namespace Bellmoor.Tests.Persistence;

/// <summary>
/// Points the data folder at a fresh temporary folder for one test, with an empty preference
/// store, no packaged-data overrides, writes at once, and every log line captured.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "bellmoor-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        SaveQueue.Background = false;
        DataFolder.Path = Root;
        PlayerPrefs.Load();
        BuiltInData.ClearOverrides();
        Serialization.Reset();
        AtomicFile.FaultInjector = null;
        Log.ToConsole = false;
        Log.Captured = [];
    }

    public string Root { get; }

    public List<string> Logged => Log.Captured!;

    public string WorldFolder(string world = "world2") => Path.Combine(Root, "voxelGameSaves", world);

    public string[] FilesIn(string folder, string pattern = "*")
        => Directory.Exists(folder) ? Directory.GetFiles(folder, pattern).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : [];

    public void Dispose()
    {
        SaveQueue.Background = false;
        AtomicFile.FaultInjector = null;
        BuiltInData.ClearOverrides();
        Log.Captured = null;
        Log.ToConsole = true;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        DataFolder.Path = TestDataFolderGuard.Idle;
    }
}
