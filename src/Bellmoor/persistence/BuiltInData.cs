using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The game's packaged read-only data ("SaveData/0,0,10", "SaveData/dragons"), embedded in the
/// game assembly under those exact names. Tests may put data of their own in front of it.
/// </summary>
public static class BuiltInData
{
    private static readonly Dictionary<string, byte[]?> overrides = new(StringComparer.Ordinal);

    // Overrides are a test hook: every test starts with the packaged data.
    static BuiltInData() => EngineState.Register("BuiltInData overrides", ClearOverrides, EngineState.Scope.Process);

    /// <summary>The bytes packaged under <paramref name="path"/>, or null when there are none.</summary>
    public static byte[]? Get(string path)
    {
        if (overrides.TryGetValue(path, out var replaced))
        {
            return replaced;
        }
        using var stream = typeof(BuiltInData).Assembly.GetManifestResourceStream(path);
        if (stream == null)
        {
            return null;
        }
        using var buffer = new MemoryStream((int)stream.Length);
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    /// <summary>Every packaged save-data path (the assembly's other resources, such as word lists, are not save data).</summary>
    public static IEnumerable<string> Paths => typeof(BuiltInData).Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith("SaveData/", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal);

    /// <summary>The packaged save data of a new world (the other packaged files are texts such as word lists).</summary>
    public static IEnumerable<string> SaveDataPaths => Paths.Where(p => p.StartsWith("SaveData/", StringComparison.Ordinal));

    /// <summary>Replaces (or, with null, hides) a packaged file until <see cref="ClearOverrides"/>.</summary>
    internal static void Override(string path, byte[]? bytes) => overrides[path] = bytes;

    internal static void ClearOverrides() => overrides.Clear();
}
