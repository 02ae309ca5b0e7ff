namespace Bellmoor.Engine;

/// <summary>
/// The one owner of process-wide engine state. Every static that holds state registers how to
/// put it back here (from its static constructor, so a static that was never touched has nothing
/// to reset), and there are exactly two ways to reset:
/// <list type="bullet">
/// <item><see cref="ResetRun"/>: what one run of the game owns (scenes, render settings, the loading
/// flag, registries, singletons). A new <see cref="Game"/> calls it, and so does the window warm-up.</item>
/// <item><see cref="ResetAll"/>: all of that plus the process's services (preference store in memory,
/// log capture, text metrics, the shared random generator, seeded). The test bases call it.</item>
/// </list>
/// The clock, input and screen belong to the <see cref="Game"/> instance itself, so a new game starts
/// them fresh without an entry here. A new static needs a reason to be static and a registered reset.
/// Main thread only.
/// </summary>
public static class EngineState
{
    /// <summary>Who a piece of state belongs to, which decides which reset puts it back.</summary>
    public enum Scope
    {
        /// <summary>Belongs to one run of the game: reset by every new <see cref="Game"/>.</summary>
        Run,

        /// <summary>A service of the process (set up once by the program or the test harness): reset by <see cref="ResetAll"/> only.</summary>
        Process,
    }

    private sealed record Entry(string Name, Scope Scope, int Order, Action Reset);

    private static readonly List<Entry> entries = new();
    private static bool resetting;

    /// <summary>Seed given to the shared random generator by <see cref="ResetAll"/> unless another is asked for.</summary>
    public const int TestSeed = 12345;

    /// <summary>The names of the registered pieces of state, in reset order.</summary>
    public static IReadOnlyList<string> Registered
    {
        get
        {
            lock (entries)
            {
                return Ordered().Select(e => e.Name).ToArray();
            }
        }
    }

    /// <summary>
    /// Registers how to reset one piece of static state. <paramref name="order"/> runs lower first
    /// (the scenes are unloaded before the registries their objects leave). Registering a name again
    /// replaces the earlier entry.
    /// </summary>
    public static void Register(string name, Action reset, Scope scope = Scope.Run, int order = 0)
    {
        lock (entries)
        {
            entries.RemoveAll(e => e.Name == name);
            entries.Add(new Entry(name, scope, order, reset));
        }
    }

    /// <summary>Puts back what one run of the game owns.</summary>
    public static void ResetRun() => Reset(includeProcess: false);

    /// <summary>Puts back everything (the test bases): the run's state and the process's services,
    /// and seeds the shared random generator so the test repeats.</summary>
    public static void ResetAll(int seed = TestSeed)
    {
        Reset(includeProcess: true);
        GameRandom.SeedShared(seed);
    }

    private static void Reset(bool includeProcess)
    {
        if (resetting)
        {
            // A reset that starts another (a component's clean-up making a new game) would
            // undo half of what the first one did.
            Log.Error("EngineState: a reset was asked for while one was running; ignored");
            return;
        }
        resetting = true;
        try
        {
            Entry[] list;
            lock (entries)
            {
                list = Ordered().ToArray();
            }
            foreach (var e in list)
            {
                if (e.Scope == Scope.Run || includeProcess)
                {
                    try
                    {
                        e.Reset();
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"EngineState: resetting {e.Name} failed: {ex}");
                    }
                }
            }
        }
        finally
        {
            resetting = false;
        }
    }

    private static IEnumerable<Entry> Ordered() => entries.OrderBy(e => e.Order);
}
