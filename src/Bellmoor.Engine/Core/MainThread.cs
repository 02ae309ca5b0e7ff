using System.Collections.Concurrent;

namespace Bellmoor.Engine;

/// <summary>
/// Brings work done on other threads (network answers, file results) back to the game: actions
/// posted from any thread run on the main thread at the start of the next frame, in the order
/// they were posted. A reset (a new game, a test) drops what is still waiting, and an action
/// posted for an earlier run is dropped instead of reaching the new one.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<(int run, Action action)> queue = new();
    private static int run;

    // A new run drops what the last one posted and has not run yet.
    static MainThread() => EngineState.Register(nameof(MainThread), Reset);

    /// <summary>Identifies the current run; take it when work starts and post with it.</summary>
    public static int CurrentRun => Volatile.Read(ref run);

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame (any thread may call).</summary>
    public static void Post(Action action) => queue.Enqueue((CurrentRun, action));

    /// <summary>As <see cref="Post(Action)"/>, dropped if the game was reset since <paramref name="forRun"/>.</summary>
    public static void Post(Action action, int forRun) => queue.Enqueue((forRun, action));

    /// <summary>Number of actions waiting.</summary>
    public static int PendingCount => queue.Count;

    /// <summary>Runs the actions posted so far (main thread); one that throws is logged and the rest still run.</summary>
    public static void RunPending()
    {
        int n = queue.Count;
        int now = CurrentRun;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            if (item.run != now)
            {
                continue;
            }
            try
            {
                item.action();
            }
            catch (Exception e)
            {
                Log.Error($"MainThread: a posted action failed: {e}");
            }
        }
    }

    internal static void Reset()
    {
        Interlocked.Increment(ref run);
        queue.Clear();
    }
}
