using System.Text;

namespace Bellmoor.Engine;

/// <summary>
/// Game-wide logging. Messages name their class before a colon ("KyMsgBox: PanelParent is null").
/// Lines go to standard error (so tools that read standard output get only what they asked for)
/// and, once <see cref="OpenFile"/> has been called, to a log file as well. Logging never
/// throws: a full disk, a closed console or a failing handler costs only the line.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    private static readonly object gate = new();
    private static StreamWriter? file;

    // Not reset with the engine's state: the log file, the Logged handlers, a capture and the
    // console switch each belong to whoever opened, added or set them, and they undo it.

    /// <summary>Set to false to keep log lines off the console (tests, benchmarks).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Every line logged, for tests that want to read what was said. Null when not capturing.</summary>
    public static List<string>? Captured { get; set; }

    /// <summary>
    /// Raised after each line is written, on the thread that logged it: handlers may run on any
    /// thread (the save writer logs too) and must hand work to the main thread themselves.
    /// An exception from a handler is dropped.
    /// </summary>
    public static event Action<Level, string>? Logged;

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                CloseQuietly();
                // Unbuffered under the writer: a line the disk refuses (full) is dropped, not kept for a flush
                // that would fail again when the file is closed.
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"Log: cannot open {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            CloseQuietly();
        }
    }

    /// <summary>Closes the file; what could not be flushed (a full disk) is lost, nothing is thrown.</summary>
    private static void CloseQuietly()
    {
        var closing = file;
        file = null;
        if (closing == null)
        {
            return;
        }
        try
        {
            closing.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // The last bytes could not be flushed; the game is closing the log anyway.
        }
    }

    public static void Info(string message) => Write(Level.Info, message);
    public static void Warning(string message) => Write(Level.Warning, message);
    public static void Error(string message) => Write(Level.Error, message);

    private static void Write(Level level, string message)
    {
        lock (gate)
        {
            Captured?.Add(message);
            if (ToConsole)
            {
                try
                {
                    Console.Error.WriteLine(message);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A closed or full console loses the line; the file may still have it.
                }
            }
            if (file != null)
            {
                try
                {
                    file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level,-7} {message}");
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A full disk must not stop the game; the console still has the line.
                }
            }
        }
        var handlers = Logged;
        if (handlers == null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Level, string>)handler)(level, message);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A handler that fails must not make logging fail; the line itself is written.
            }
        }
    }
}
