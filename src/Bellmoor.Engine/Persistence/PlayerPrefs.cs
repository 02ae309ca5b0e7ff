using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bellmoor.Engine;

/// <summary>
/// The key-value preference store: keys to 32-bit integers, 32-bit floats or strings.
/// Reading a key of another type gives the default. Values live in memory and reach the disk
/// when <see cref="Save"/> runs: one JSON file, <see cref="FileName"/> under <see cref="DataFolder.Path"/>,
/// written atomically. The file is read on first use (or by <see cref="Load"/>); a file that cannot
/// be read is moved aside and the store starts from the defaults. Main thread only.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "preferences.json";
    private const string FormatName = "bellmoor-preferences";
    private const int FormatVersion = 1;
    private const int MaxFileBytes = 16 * 1024 * 1024;

    private static readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private static string? loadedFrom;

    // The file's path, worked out again only when the data folder changes: the store is read
    // every frame, and joining the path each time made garbage.
    private static FileIn? filePath;

    private sealed record FileIn(string Folder, string Path);

    // Tests start each case from an empty store in memory; the file is left alone.
    static PlayerPrefs() => EngineState.Register(nameof(PlayerPrefs), DeleteAll, EngineState.Scope.Process);

    /// <summary>The file the store is kept in.</summary>
    public static string FilePath
    {
        get
        {
            string folder = DataFolder.Path;
            var cached = filePath;
            if (cached == null || !ReferenceEquals(cached.Folder, folder))
            {
                filePath = cached = new FileIn(folder, Path.Combine(folder, FileName));
            }
            return cached.Path;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Values[key] = value;

    public static void SetFloat(string key, float value) => Values[key] = value;

    public static void SetString(string key, string value) => Values[key] = value ?? "";

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key) => Values.Remove(key);

    public static void DeleteAll() => Values.Clear();

    /// <summary>
    /// Writes every value to the store's file (atomically, through <see cref="SaveQueue"/>).
    /// Returns false when the write failed; the failure is logged and the old file kept. With the
    /// background writer the file is only handed over here, so true then means "not failed yet":
    /// a later failure is logged, and <see cref="SaveQueue.Flush"/> waits for the outcome.
    /// </summary>
    public static bool Save()
    {
        byte[] bytes = Encode(Values);
        return SaveQueue.Write(FilePath, bytes) != AtomicFile.Outcome.Failed;
    }

    /// <summary>
    /// Reads the store's file, replacing what is in memory. A missing file gives an empty store;
    /// an unreadable one is moved aside (one log line) and the store starts from the defaults.
    /// </summary>
    public static void Load()
    {
        string path = FilePath;
        values.Clear();
        loadedFrom = path;
        // What a killed run left half-written beside the store is of no use: the store itself is whole.
        AtomicFile.RemoveStaleTemporaries(DataFolder.Path);
        bool queued = SaveQueue.TryGetPending(path, out byte[] bytes);
        if (!queued)
        {
            var found = SavedFile.TryRead(path, MaxFileBytes, out bytes, out string reason);
            if (found == SavedFile.Result.Missing)
            {
                return;
            }
            if (found != SavedFile.Result.Read)
            {
                // Kept aside like a damaged file: left in place, the next save would replace it.
                AtomicFile.MoveAside(path, reason + ", starting from the defaults", "PlayerPrefs");
                return;
            }
        }

        try
        {
            Decode(bytes, values);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            values.Clear();
            if (queued)
            {
                // The file on the disk is not to blame for what is waiting to replace it.
                Log.Error($"PlayerPrefs: the content waiting to be written to {path} cannot be read back ({e.Message}); starting from the defaults");
                return;
            }
            AtomicFile.MoveAside(path, e.Message, "PlayerPrefs");
        }
    }

    private static Dictionary<string, object> Values
    {
        get
        {
            if (!string.Equals(loadedFrom, FilePath, StringComparison.Ordinal))
            {
                Load();
            }
            return values;
        }
    }

    internal static byte[] Encode(Dictionary<string, object> source)
    {
        var keys = source.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            WriteSection(w, "int", keys, source, v => v is int, (w, v) => w.WriteNumberValue((int)v));
            WriteSection(w, "float", keys, source, v => v is float, WriteFloat);
            WriteSection(w, "string", keys, source, v => v is string, (w, v) => w.WriteStringValue((string)v));
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter w, string name, string[] keys, Dictionary<string, object> source,
        Func<object, bool> isType, Action<Utf8JsonWriter, object> write)
    {
        w.WriteStartObject(name);
        foreach (string key in keys)
        {
            object v = source[key];
            if (isType(v))
            {
                w.WritePropertyName(key);
                write(w, v);
            }
        }
        w.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter w, object v)
    {
        float f = (float)v;
        if (float.IsFinite(f))
        {
            w.WriteNumberValue(f);
        }
        else
        {
            // JSON has no infinities or NaN; keep them as the words float.Parse understands.
            w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
        }
    }

    internal static void Decode(byte[] bytes, Dictionary<string, object> into)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("not a preference file");
        }
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
        {
            throw new FormatException("not a preference file");
        }
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetInt32() > FormatVersion)
        {
            throw new FormatException("unknown preference file version");
        }
        ReadSection(root, "int", into, e => e.GetInt32());
        ReadSection(root, "float", into, ReadFloat);
        ReadSection(root, "string", into, e => e.ValueKind == JsonValueKind.String
            ? e.GetString()!
            : throw new FormatException("a string value is not a string"));
    }

    private static object ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        return e.GetSingle();
    }

    private static void ReadSection(JsonElement root, string name, Dictionary<string, object> into, Func<JsonElement, object> read)
    {
        if (!root.TryGetProperty(name, out var section))
        {
            return;
        }
        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"section \"{name}\" is not an object");
        }
        foreach (var property in section.EnumerateObject())
        {
            into[property.Name] = read(property.Value);
        }
    }
}
