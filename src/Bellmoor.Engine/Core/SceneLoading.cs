namespace Bellmoor.Engine;

/// <summary>
/// A scene loading in the background. Its progress climbs to 0.9 over
/// <see cref="SceneManager.BackgroundLoadFrames"/> frames, when the scene is built (its objects
/// made, not yet stepped); while <see cref="allowSceneActivation"/> is false it waits there.
/// Once allowed, the scene replaces the active one at the end of the frame, progress becomes 1 and
/// the operation is done.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName, bool allowActivation)
    {
        this.sceneName = sceneName;
        allowSceneActivation = allowActivation;
    }

    public string sceneName { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>True when a later single load replaced this one before it finished.</summary>
    public bool isCancelled { get; internal set; }

    public bool allowSceneActivation { get; set; }

    /// <summary>The scene, once built.</summary>
    public Scene? scene { get; internal set; }

    internal int framesLoaded;

    /// <summary>Runs once the scene has become active.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete() => completed?.Invoke(this);
}

public static partial class SceneManager
{
    /// <summary>Progress at which a held-back load waits for activation.</summary>
    public const float HeldBackProgress = 0.9f;

    private static readonly Dictionary<string, Func<Scene>> builders = new(StringComparer.Ordinal);
    private static readonly List<AsyncOperation> loading = new();
    private static string? pendingSingle;

    // The builders are the game's code, registered once for the process; the loads belong to a run
    // (SceneManager's reset drops them) and so does the background load speed.

    /// <summary>Frames a background load takes to reach <see cref="HeldBackProgress"/>.</summary>
    public static int BackgroundLoadFrames { get; set; } = 3;

    /// <summary>
    /// Registers how the scene named <paramref name="name"/> is made. The builder makes a new
    /// <see cref="Scene"/>, builds its objects inside <see cref="Building"/> for it, and returns it.
    /// </summary>
    public static void RegisterBuilder(string name, Func<Scene> build) => builders[name] = build;

    public static bool HasBuilder(string name) => builders.ContainsKey(name);

    /// <summary>Loads a scene in place of the active one at the end of this frame; pending background loads are dropped.</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"SceneManager: no scene named '{name}' is registered");
            return;
        }
        pendingSingle = name;
    }

    /// <summary>Starts loading a scene in the background; null when no such scene is registered.</summary>
    public static AsyncOperation? LoadSceneAsync(string name, bool allowSceneActivation = true)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"SceneManager: no scene named '{name}' is registered");
            return null;
        }
        var op = new AsyncOperation(name, allowSceneActivation);
        loading.Add(op);
        return op;
    }

    /// <summary>Background loads not finished yet.</summary>
    public static IReadOnlyList<AsyncOperation> PendingLoads => loading;

    /// <summary>Advances loads; run by the frame loop at the end of every frame.</summary>
    public static void ProcessLoads()
    {
        if (pendingSingle != null)
        {
            string name = pendingSingle;
            pendingSingle = null;
            foreach (var op in loading)
            {
                op.isCancelled = true;
                if (op.scene != null && op.scene != active)
                {
                    op.scene.Unload();
                }
            }
            loading.Clear();
            var old = active;
            var scene = Build(name);
            Switch(old, scene);
            return;
        }
        foreach (var op in loading.ToArray())
        {
            if (op.scene == null)
            {
                op.framesLoaded++;
                int frames = Math.Max(1, BackgroundLoadFrames);
                // Exactly the held-back mark once built: callers compare against it.
                op.progress = op.framesLoaded >= frames ? HeldBackProgress : HeldBackProgress * op.framesLoaded / frames;
                if (op.framesLoaded >= frames)
                {
                    var keep = active;
                    op.scene = Build(op.sceneName);
                    active = keep;
                }
            }
            if (op.scene != null && op.allowSceneActivation)
            {
                loading.Remove(op);
                Switch(active, op.scene);
                op.progress = 1f;
                op.isDone = true;
                op.Complete();
                // One activation per frame: the rest wait for the next frame.
                return;
            }
        }
    }

    private static Scene Build(string name)
    {
        var before = active;
        var scene = builders[name]();
        if (active == before)
        {
            // A builder that made its objects without switching: the scene it returned is the new one.
            active = scene;
        }
        return scene;
    }

    private static void Switch(Scene? old, Scene next)
    {
        active = next;
        if (old != null && old != next && !old.IsUnloaded)
        {
            old.Unload();
        }
        Log.Info($"SceneManager: '{next.name}' is active");
    }

    private static void ClearLoads()
    {
        foreach (var op in loading)
        {
            if (op.scene != null && op.scene != active)
            {
                op.scene.Unload();
            }
        }
        loading.Clear();
        pendingSingle = null;
        BackgroundLoadFrames = 3;
    }
}
