using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The local event log standing in for the analytics and attribution services: one JSON object
/// a line (event name, parameters in order, UTC time) appended to <c>&lt;data&gt;/logs/events.jsonl</c>.
/// Lines are made on the caller's thread and written by a writer thread of the log's own, so the
/// game never waits for the disk. At <see cref="RotateBytes"/> the file is renamed to
/// <c>events.1.jsonl</c> (replacing the older one) and a new file started.
/// </summary>
public sealed class EventLog : IDisposable
{
    public const long RotateBytes = 5L * 1024 * 1024;
    public const string FileName = "events.jsonl";

    private readonly BlockingCollection<string?> lines = new();
    private readonly long rotateAt;
    private readonly object idleGate = new();
    private Thread? writer;
    private int queued;
    private bool writeFailureLogged;

    public EventLog(string path, long rotateAt = RotateBytes)
    {
        Path = path;
        this.rotateAt = Math.Max(1024, rotateAt);
    }

    public static string DefaultPath => System.IO.Path.Combine(DataFolder.Path, "logs", FileName);

    public string Path { get; }

    /// <summary>The file the log moves to when it is full.</summary>
    public string OldPath => System.IO.Path.ChangeExtension(Path, null) + ".1.jsonl";

    /// <summary>
    /// Starts the writer, which opens the file; <paramref name="opened"/> is told on the main thread
    /// (through the engine) whether the file could be opened.
    /// </summary>
    public void Open(Action<bool> opened)
    {
        if (writer != null)
        {
            return;
        }
        int run = MainThread.CurrentRun;
        writer = new Thread(() => Run(ok => MainThread.Post(() => opened(ok), run))) { IsBackground = true, Name = "Bellmoor event log" };
        writer.Start();
    }

    /// <summary>Hands one event to the writer. Values are written as JSON numbers when they are numbers, else as text.</summary>
    public void Append(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (lines.IsAddingCompleted)
        {
            return;
        }
        Interlocked.Increment(ref queued);
        lines.Add(MakeLine(name, parameters, DateTime.UtcNow));
    }

    /// <summary>One line of the log.</summary>
    public static string MakeLine(string name, IReadOnlyList<KeyValuePair<string, object>> parameters, DateTime utc)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case double d when double.IsFinite(d):
                        w.WriteNumber(key, d);
                        break;
                    case float f when float.IsFinite(f):
                        w.WriteNumber(key, f);
                        break;
                    case int i:
                        w.WriteNumber(key, i);
                        break;
                    default:
                        w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }
            w.WriteEndObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Waits until every line handed in so far is written (or dropped).</summary>
    public void Flush()
    {
        lock (idleGate)
        {
            while (Volatile.Read(ref queued) > 0 && writer != null && writer.IsAlive)
            {
                Monitor.Wait(idleGate, 100);
            }
        }
    }

    public void Dispose()
    {
        if (!lines.IsAddingCompleted)
        {
            lines.CompleteAdding();
        }
        writer?.Join(TimeSpan.FromSeconds(5));
    }

    private void Run(Action<bool> opened)
    {
        FileStream? file = OpenFile();
        opened(file != null);
        try
        {
            foreach (var line in lines.GetConsumingEnumerable())
            {
                if (file != null && line != null)
                {
                    file = Write(file, Encoding.UTF8.GetBytes(line + "\n"));
                }
                Interlocked.Decrement(ref queued);
                lock (idleGate)
                {
                    Monitor.PulseAll(idleGate);
                }
            }
        }
        finally
        {
            file?.Dispose();
            Interlocked.Exchange(ref queued, 0);
            lock (idleGate)
            {
                Monitor.PulseAll(idleGate);
            }
        }
    }

    private FileStream? OpenFile()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"EventLog: cannot open {Path}: {e.Message}");
            return null;
        }
    }

    private FileStream? Write(FileStream file, byte[] bytes)
    {
        try
        {
            if (file.Length > 0 && file.Length + bytes.Length > rotateAt)
            {
                file.Dispose();
                File.Move(Path, OldPath, overwrite: true);
                file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            }
            file.Write(bytes);
            file.Flush();
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                Log.Warning($"EventLog: writing {Path} failed, later events may be lost: {e.Message}");
            }
            try
            {
                return file.CanWrite ? file : OpenFile();
            }
            catch (ObjectDisposedException)
            {
                return OpenFile();
            }
        }
    }
}
