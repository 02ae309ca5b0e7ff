using System.Runtime.InteropServices;

namespace Bellmoor.Engine;

/// <summary>
/// Writes whole files so that a crash at any instant leaves either the old content or the new
/// one, never a torn file: the bytes go to a temporary file in the same folder, are flushed to the
/// disk, the temporary file is renamed over the old one and the folder itself is flushed.
/// Failures (disk full, read-only folder) leave the old file as it was, are logged once per file
/// until that file is written again, and are reported to the caller; nothing is thrown.
/// Safe to call from the background writer and the main thread.
/// </summary>
public static class AtomicFile
{
    public enum Outcome
    {
        /// <summary>The new content is on the disk.</summary>
        Written,

        /// <summary>The file already held exactly these bytes; nothing was written.</summary>
        Unchanged,

        /// <summary>The write failed; the old file, if any, is untouched.</summary>
        Failed,

        /// <summary>
        /// Handed to the background writer and not done yet: its outcome is logged when it fails
        /// and reported through <see cref="SaveQueue.Completed"/>.
        /// </summary>
        Queued,
    }

    /// <summary>The stage a write has reached, for tests that simulate a failing disk.</summary>
    public enum Stage { CreateTemp, WriteTemp, Rename }

    private static readonly object gate = new();
    private static readonly HashSet<string> failing = new(StringComparer.Ordinal);

    /// <summary>Test hook: called at each stage; throwing from it simulates the disk failing there.</summary>
    internal static Action<string, Stage>? FaultInjector { get; set; }

    static AtomicFile() => EngineState.Register("AtomicFile.FaultInjector", () => FaultInjector = null, EngineState.Scope.Process);

    /// <summary>The temporary file a write of <paramref name="path"/> goes through (hidden, never a ".bin").</summary>
    public static string TempPathFor(string path)
    {
        string dir = Path.GetDirectoryName(path) ?? ".";
        return Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp-" + Environment.ProcessId);
    }

    public static Outcome Write(string path, ReadOnlySpan<byte> data)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            ReportFailure(path, e.Message);
            return Outcome.Failed;
        }

        string temp = TempPathFor(full);
        try
        {
            string dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            if (HasContent(full, data))
            {
                ClearFailure(full);
                return Outcome.Unchanged;
            }

            FaultInjector?.Invoke(full, Stage.CreateTemp);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                FaultInjector?.Invoke(full, Stage.WriteTemp);
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            FaultInjector?.Invoke(full, Stage.Rename);
            File.Move(temp, full, overwrite: true);
            FlushFolder(dir);
            ClearFailure(full);
            return Outcome.Written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            ReportFailure(full, e.Message);
            return Outcome.Failed;
        }
    }

    /// <summary>
    /// Removes temporary files that a killed process left in <paramref name="dir"/> (those of a
    /// process that no longer runs). They never hold the only copy of anything: the file they were
    /// meant to replace is still in place. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string dir)
    {
        int removed = 0;
        try
        {
            foreach (string path in Directory.EnumerateFiles(dir, ".*.tmp-*"))
            {
                string name = Path.GetFileName(path);
                string pidText = name[(name.LastIndexOf(".tmp-", StringComparison.Ordinal) + 5)..];
                if (int.TryParse(pidText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
                    && pid != Environment.ProcessId && !IsRunning(pid))
                {
                    TryDelete(path);
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder keeps its leftovers; they cost only disk space.
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>True when the last write of <paramref name="path"/> failed and has not succeeded since.</summary>
    public static bool IsFailing(string path)
    {
        lock (gate)
        {
            return failing.Contains(Path.GetFullPath(path));
        }
    }

    /// <summary>
    /// Moves an unreadable file out of the way as "name.corrupt-UTC timestamp" so that nothing the
    /// player saved is ever deleted, and logs one line naming the file and the reason.
    /// Returns the new path, or null when the file could not be moved (that is logged too).
    /// </summary>
    public static string? MoveAside(string path, string reason, string who)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n;
        }
        try
        {
            // A folder standing where the file should be is moved as a whole; a link is moved itself.
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null)
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }
            Log.Warning($"{who}: cannot read {path} ({reason}); moved it aside as {Path.GetFileName(target)}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{who}: cannot read {path} ({reason}); could not move it aside either: {e.Message}");
            return null;
        }
    }

    private static bool HasContent(string path, ReadOnlySpan<byte> data)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != data.Length)
        {
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            byte[] buffer = new byte[Math.Min(data.Length, 64 * 1024)];
            int offset = 0;
            while (offset < data.Length)
            {
                int n = stream.Read(buffer, 0, Math.Min(buffer.Length, data.Length - offset));
                if (n <= 0 || !buffer.AsSpan(0, n).SequenceEqual(data.Slice(offset, n)))
                {
                    return false;
                }
                offset += n;
            }
            return stream.ReadByte() < 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void ReportFailure(string path, string message)
    {
        bool first;
        lock (gate)
        {
            first = failing.Add(path);
        }
        if (first)
        {
            Log.Error($"AtomicFile: cannot write {path}, the previous file is kept: {message}");
        }
    }

    private static void ClearFailure(string path)
    {
        lock (gate)
        {
            if (failing.Count > 0 && failing.Remove(path))
            {
                Log.Info($"AtomicFile: {path} written again");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write of the same file replaces it.
        }
    }

    /// <summary>Makes the rename itself durable: on POSIX systems the folder entry has to be flushed too.</summary>
    private static void FlushFolder(string dir)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return;
        }
        try
        {
            int fd = Posix.open(dir, 0 /* O_RDONLY */);
            if (fd >= 0)
            {
                Posix.fsync(fd);
                Posix.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libc there is nothing more to flush; the file content itself is on the disk.
        }
    }

    private static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        internal static extern int close(int fd);
    }
}
