using System.Text;

namespace Bellmoor.Engine;

/// <summary>
/// Game-wide logging. Messages name their class before a colon ("KyMsgBox: PanelParent is null").
/// Lines go to standard error (so tools that read standard output get only what they asked for)
/// and, once <see cref="OpenFile"/> has been called, to a log file as well.
/// </summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    private static readonly object gate = new();
    private static StreamWriter? file;

    // The log file and the Logged handlers belong to whoever opened or added them; a reset only
    // ends a capture and puts the console back.
    static Log() => EngineState.Register(nameof(Log), () =>
    {
        lock (gate)
        {
            Captured = null;
        }
        ToConsole = true;
    }, EngineState.Scope.Process);

    /// <summary>Set to false to keep log lines off the console (tests, benchmarks).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Every line logged, for tests that want to read what was said. Null when not capturing.</summary>
    public static List<string>? Captured { get; set; }

    public static event Action<Level, string>? Logged;

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file?.Dispose();
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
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
            file?.Dispose();
            file = null;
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
                Console.Error.WriteLine(message);
            }
            if (file != null)
            {
                try
                {
                    file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level,-7} {message}");
                }
                catch (IOException)
                {
                    // A full disk must not stop the game; the console still has the line.
                }
            }
        }
        Logged?.Invoke(level, message);
    }
}
