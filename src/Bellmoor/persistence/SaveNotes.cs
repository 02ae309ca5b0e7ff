using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// What is said and kept when a saved file is read only in part: one log line per kind of entry
/// left out or mended, and a copy of the original file beside it, so that whatever a later save
/// writes, nothing the file held is lost.
/// </summary>
internal static class SaveNotes
{
    /// <summary>At most this many different lines for one file; the rest are counted in one more.</summary>
    private const int MaxLines = 10;

    /// <summary>Logs the notes of <paramref name="source"/>, the same note once with its count.</summary>
    public static void Report(string source, List<string> notes, string? keptAs)
    {
        if (notes.Count == 0)
        {
            return;
        }
        string kept = keptAs != null ? $"; the original is kept as {Path.GetFileName(keptAs)}" : "";
        var groups = notes.GroupBy(n => n, StringComparer.Ordinal).ToList();
        foreach (var group in groups.Take(MaxLines))
        {
            string times = group.Count() > 1 ? string.Create(CultureInfo.InvariantCulture, $" ({group.Count()} times)") : "";
            Log.Warning($"Serialization: {source}: {group.Key}{times}; the rest is read{kept}");
        }
        if (groups.Count > MaxLines)
        {
            int more = groups.Skip(MaxLines).Sum(g => g.Count());
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Serialization: {source}: {more} more entries left out or mended"));
        }
    }

    /// <summary>
    /// Keeps a copy of <paramref name="bytes"/>, the original content of <paramref name="path"/>,
    /// as "name.original-UTC timestamp" beside it, unless such a copy is already there. Returns
    /// the copy's path when one was made now, null otherwise.
    /// </summary>
    public static string? KeepOriginal(string path, byte[] bytes)
    {
        string dir = Path.GetDirectoryName(path) ?? ".";
        string name = Path.GetFileName(path);
        try
        {
            foreach (string other in Directory.EnumerateFiles(dir, name + ".original-*"))
            {
                if (SavedFile.TryRead(other, bytes.Length, out byte[] kept, out _) == SavedFile.Result.Read && kept.AsSpan().SequenceEqual(bytes))
                {
                    return null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unlistable: a second copy costs only disk space.
        }
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".original-" + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = path + ".original-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return AtomicFile.Write(target, bytes) == AtomicFile.Outcome.Failed ? null : target;
    }
}
