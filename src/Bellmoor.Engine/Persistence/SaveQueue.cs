namespace Bellmoor.Engine;

/// <summary>
/// Hands finished file contents to the disk. By default every write happens at once on the
/// caller's thread. With <see cref="Background"/> set, writes go to one writer thread that works
/// through them in the order they were handed in, so the frame that saves only pays for encoding;
/// a file handed in again before its turn keeps its place and takes the newest content.
/// Content may also be handed in as a function that makes the bytes; it then runs on the writer,
/// so the main thread pays only for taking a snapshot of what is saved.
/// Readers ask <see cref="TryGetPending"/> first so that they always see the newest content, and
/// quitting calls <see cref="Flush"/>, which waits until everything is on the disk (or, with a
/// disk that does not answer, gives up after a while and says so).
/// </summary>
public static class SaveQueue
{
    private static readonly object gate = new();
    private static readonly Queue<string> order = new();
    private static readonly Dictionary<string, Lazy<byte[]>> pending = new(StringComparer.Ordinal);
    private static string? inFlightPath;
    private static Lazy<byte[]>? inFlightData;
    private static Lazy<byte[]>? stuckOn; // the write a flush last gave up on
    private static Thread? worker;
    private static bool background;

    // Tests end with every write on the disk and writes back on the caller's thread.
    static SaveQueue() => EngineState.Register(nameof(SaveQueue), () => Background = false, EngineState.Scope.Process);

    /// <summary>
    /// Called (on the writer thread) after each write with the file and its outcome, before
    /// <see cref="Flush"/> returns; a handler must not wait for the queue itself.
    /// </summary>
    public static event Action<string, AtomicFile.Outcome>? Completed;

    /// <summary>Whether writes run on the background writer. Turning it off waits for the queue first.</summary>
    public static bool Background
    {
        get => background;
        set
        {
            if (!value)
            {
                Flush();
            }
            background = value;
        }
    }

    /// <summary>Number of writes waiting or running.</summary>
    public static int PendingCount
    {
        get
        {
            lock (gate)
            {
                return pending.Count + (inFlightPath != null ? 1 : 0);
            }
        }
    }

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/> atomically, now or on the writer.
    /// The array must not be changed afterwards. Returns the outcome when written at once, or
    /// <see cref="AtomicFile.Outcome.Queued"/> when handed to the background writer.
    /// </summary>
    public static AtomicFile.Outcome Write(string path, byte[] data) => Write(path, new Lazy<byte[]>(data));

    /// <summary>
    /// As <see cref="Write(string, byte[])"/>, with the bytes made by <paramref name="produce"/>
    /// on the writer (at once when writes are not in the background). <paramref name="produce"/>
    /// must depend only on data that no longer changes, and may run on any thread, at most once.
    /// </summary>
    public static AtomicFile.Outcome Write(string path, Func<byte[]> produce)
        => Write(path, new Lazy<byte[]>(produce, LazyThreadSafetyMode.ExecutionAndPublication));

    private static AtomicFile.Outcome Write(string path, Lazy<byte[]> data)
    {
        string full = Path.GetFullPath(path);
        if (!background)
        {
            AtomicFile.Outcome outcome;
            try
            {
                outcome = AtomicFile.Write(full, data.Value);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"SaveQueue: making the content of {full} failed, the previous file is kept: {e.Message}");
                outcome = AtomicFile.Outcome.Failed;
            }
            Completed?.Invoke(full, outcome);
            return outcome;
        }
        lock (gate)
        {
            if (!pending.ContainsKey(full))
            {
                order.Enqueue(full);
            }
            pending[full] = data;
            if (worker == null)
            {
                worker = new Thread(Run) { IsBackground = true, Name = "Bellmoor save writer" };
                worker.Start();
            }
            Monitor.PulseAll(gate);
        }
        return AtomicFile.Outcome.Queued;
    }

    /// <summary>The newest content handed in for <paramref name="path"/> that may not be on the disk yet.</summary>
    public static bool TryGetPending(string path, out byte[] data)
    {
        string full = Path.GetFullPath(path);
        Lazy<byte[]>? found = null;
        lock (gate)
        {
            if (pending.TryGetValue(full, out var queued))
            {
                found = queued;
            }
            else if (inFlightPath == full && inFlightData != null)
            {
                found = inFlightData;
            }
        }
        data = [];
        if (found == null)
        {
            return false;
        }
        try
        {
            data = found.Value; // made here if the writer has not got to it yet; made once either way
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>How long <see cref="Flush"/> waits before it says it is still waiting.</summary>
    internal static TimeSpan FlushWarnAfter { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long <see cref="Flush"/> waits in all before it gives up.</summary>
    internal static TimeSpan FlushGiveUpAfter { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Waits until every write handed in so far is finished (or failed and was logged). A disk that
    /// does not answer cannot hold the game for ever: after <see cref="FlushWarnAfter"/> one line
    /// says what is still waiting, and after <see cref="FlushGiveUpAfter"/> Flush gives up with
    /// another line and returns false; the writer goes on with the files in the background.
    /// </summary>
    public static bool Flush()
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        bool warned = false;
        lock (gate)
        {
            if (stuckOn != null && ReferenceEquals(inFlightData, stuckOn))
            {
                // The write a flush gave up on has not come back: waiting again would only hold up quitting.
                Log.Error($"SaveQueue: the writer is still held up by {inFlightPath}; not waiting for it again");
                return false;
            }
            while (pending.Count > 0 || inFlightPath != null)
            {
                var limit = warned ? FlushGiveUpAfter : FlushWarnAfter;
                var left = limit - started.Elapsed;
                if (left <= TimeSpan.Zero)
                {
                    int waiting = pending.Count + (inFlightPath != null ? 1 : 0);
                    string current = inFlightPath ?? order.FirstOrDefault() ?? "";
                    if (!warned)
                    {
                        warned = true;
                        Log.Warning($"SaveQueue: still waiting for {waiting} file(s) to reach the disk after {FlushWarnAfter.TotalSeconds:0.#} s (now {current})");
                        continue;
                    }
                    Log.Error($"SaveQueue: gave up waiting after {FlushGiveUpAfter.TotalSeconds:0.#} s; {waiting} file(s) not yet on the disk (now {current}); their previous versions are kept");
                    stuckOn = inFlightData;
                    return false;
                }
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    private static void Run()
    {
        while (true)
        {
            string path;
            Lazy<byte[]> data;
            lock (gate)
            {
                while (order.Count == 0)
                {
                    Monitor.Wait(gate);
                }
                path = order.Dequeue();
                data = pending[path];
                pending.Remove(path);
                inFlightPath = path;
                inFlightData = data;
            }

            var outcome = AtomicFile.Outcome.Failed;
            try
            {
                outcome = AtomicFile.Write(path, data.Value);
            }
            catch (Exception e)
            {
                Log.Error($"SaveQueue: writing {path} failed: {e.Message}");
            }

            // Told before the write counts as finished, so that Flush also waits for the handlers.
            try
            {
                Completed?.Invoke(path, outcome);
            }
            catch (Exception e)
            {
                Log.Error($"SaveQueue: a completion handler failed: {e.Message}");
            }
            lock (gate)
            {
                if (ReferenceEquals(stuckOn, data))
                {
                    stuckOn = null;
                }
                inFlightPath = null;
                inFlightData = null;
                Monitor.PulseAll(gate);
            }
        }
    }
}
