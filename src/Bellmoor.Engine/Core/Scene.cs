/*
 * Holds a scene's objects and components and drives the components through their start, update,
 * routine and destroy passes. A GameObject joins through AddRoot when it is constructed, and its
 * components join through Register, which files them in the step lists their mask names. Removal
 * is lazy: a removed component stays in the lists until Compact runs, so code that walks them must
 * skip dead entries. SceneManager holds the active scene and unloads it on reset.
 */
namespace Bellmoor.Engine;

/// <summary>
/// A set of scene objects and the components on them, stepped by <see cref="Game"/>.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> roots = new();
    /// <summary>
    /// Every object of the scene, children included, whereas roots holds only those without a
    /// parent.
    /// </summary>
    private readonly HashSet<GameObject> objects = new();
    private readonly List<Component> all = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> fixedUpdaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> startQueue = new();
    private readonly List<GameObject> destroyQueue = new();
    private int removedSinceCompact;

    public Scene(string name) => this.name = name;

    public string name { get; }

    /// <summary>The colliders of this scene, for physics queries.</summary>
    internal PhysicsWorld Physics { get; } = new();

    public bool IsUnloaded { get; private set; }

    internal bool InEndOfFrame { get; private set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    public int ObjectCount => objects.Count;

    /// <summary>Called on every scene object that is being drawn or queried; the renderer reads this.</summary>
    public IReadOnlyCollection<GameObject> AllObjects => objects;

    internal void AddRoot(GameObject go)
    {
        objects.Add(go);
        roots.Add(go);
    }

    internal void OnParentChanged(GameObject go)
    {
        if (go.transform.parent == null)
        {
            // The constructor has already listed the object as a root, so the check prevents a
            // second entry. An object that returns to the top level goes to the end of the list.
            if (!roots.Contains(go))
            {
                roots.Add(go);
            }
        }
        else
        {
            roots.Remove(go);
        }
    }

    internal void RemoveObject(GameObject go)
    {
        objects.Remove(go);
        roots.Remove(go);
    }

    internal void Register(Component c)
    {
        all.Add(c);
        if ((c.Steps & Component.StepMask.Update) != 0)
        {
            updaters.Add(c);
        }
        if ((c.Steps & Component.StepMask.FixedUpdate) != 0)
        {
            fixedUpdaters.Add(c);
        }
        if ((c.Steps & Component.StepMask.LateUpdate) != 0)
        {
            lateUpdaters.Add(c);
        }
        // Every component is queued whatever its mask, because Step passes over components that
        // have not been started.
        startQueue.Add(c);
    }

    /// <summary>
    /// Stops the routines at once but leaves the component in the step lists, which may be in the
    /// middle of a pass. The 65th removal since the last compaction triggers a sweep, sparing a
    /// scan of every list for each removal.
    /// </summary>
    internal void Unregister(Component c)
    {
        removedSinceCompact++;
        c.StopAllRoutines();
        if (removedSinceCompact > 64)
        {
            Compact();
        }
    }

    private void Compact()
    {
        removedSinceCompact = 0;
        // The Contains test catches a component taken off an object that is itself still alive.
        static bool Dead(Component x) => x.gameObject.IsDestroyed || !x.gameObject.Components.Contains(x);
        all.RemoveAll(Dead);
        updaters.RemoveAll(Dead);
        fixedUpdaters.RemoveAll(Dead);
        lateUpdaters.RemoveAll(Dead);
        startQueue.RemoveAll(Dead);
    }

    internal void QueueDestroy(GameObject go) => destroyQueue.Add(go);

    /// <summary>
    /// Returns the first match in registration order, inactive ones included. The extra tests skip
    /// removed components that Compact has not swept yet.
    /// </summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in all)
        {
            if (c is T t && !c.gameObject.IsDestroyed && c.gameObject.Components.Contains(c))
            {
                return t;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in all)
        {
            if (c is T t && !c.gameObject.IsDestroyed && c.gameObject.Components.Contains(c))
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The same into a list the caller keeps (emptied first).</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var c in all)
        {
            if (c is T t && !c.gameObject.IsDestroyed && c.gameObject.Components.Contains(c))
            {
                into.Add(t);
            }
        }
    }

    /// <summary>
    /// Objects come from a hash set, so when several share a name, which one is returned is not
    /// defined. Inactive objects are found too.
    /// </summary>
    public GameObject? Find(string objectName)
    {
        foreach (var go in objects)
        {
            if (go.name == objectName && !go.IsDestroyed)
            {
                return go;
            }
        }
        return null;
    }

    internal void RunStarts()
    {
        if (startQueue.Count == 0)
        {
            return;
        }
        // Components made during a Start are started in the same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.Started)
            {
                continue;
            }
            // An inactive component stays queued and is tried again on the next call, so its Start
            // waits until it is active.
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            // Set before the call so that a Start that throws is reported once and not repeated;
            // the component still gets its later steps.
            c.Started = true;
            try
            {
                c.RunStart();
            }
            catch (Exception e)
            {
                Report(c, "Start", e);
            }
        }
        startQueue.RemoveAll(c => c.Started);
    }

    /// <summary>
    /// The static lambdas capture nothing, so passing them does not allocate on each step.
    /// </summary>
    internal void RunFixedStep() => Step(fixedUpdaters, static c => c.RunFixedUpdate(), "FixedUpdate");

    internal void RunUpdate() => Step(updaters, static c => c.RunUpdate(), "Update");

    internal void RunLateUpdate() => Step(lateUpdaters, static c => c.RunLateUpdate(), "LateUpdate");

    private void Step(List<Component> list, Action<Component> call, string what)
    {
        // The count is taken up front so that components appended during the pass wait for the
        // next one. The list is also checked on each turn because a destroy inside a call can
        // trigger Compact and shorten it.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || !c.Started)
            {
                continue;
            }
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Report(c, what, e);
            }
        }
    }

    private static void Report(Component c, string what, Exception e)
    {
        Log.Error($"{c.GetType().Name}: {what} failed: {e}");
    }

    internal void ResumeRoutines(Routine.Phase phase)
    {
        // Routine.Step reads this flag when a routine yields EndOfFrame. During the end-of-frame
        // pass of frame 10 it resumes in frame 11; yielded earlier in frame 10, it resumes in that
        // same frame.
        InEndOfFrame = phase == Routine.Phase.EndOfFrame;
        try
        {
            int frame = Time.frameCount;
            double gt = Time.time;
            double rt = Time.realtimeSinceStartup;
            for (int i = 0; i < all.Count; i++)
            {
                var owner = all[i];
                var routines = owner.Routines;
                if (routines.Count == 0)
                {
                    continue;
                }
                // Routines added to this owner during the loop wait for a later pass. Finished
                // ones are removed only after the loop, so the indices hold while routines run.
                int n = routines.Count;
                for (int j = 0; j < n && j < routines.Count; j++)
                {
                    var r = routines[j];
                    if (r.ReadyFor(phase, frame, InEndOfFrame, gt, rt))
                    {
                        r.Step(this);
                    }
                }
                routines.RemoveAll(static r => r.IsDone);
            }
        }
        finally
        {
            InEndOfFrame = false;
        }
    }

    internal void FlushDestroys()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            // Emptied before the batch runs, so objects queued by destroy handlers land in a fresh
            // queue and the outer loop picks them up. A child already destroyed along with its
            // parent is harmless, since DestroyNow returns early.
            destroyQueue.Clear();
            foreach (var go in batch)
            {
                go.DestroyNow();
            }
        }
    }

    /// <summary>Destroys every object in the scene.</summary>
    public void Unload()
    {
        // Iterates over a copy because DestroyNow removes each object from roots; children go with
        // their parents.
        foreach (var go in roots.ToArray())
        {
            go.DestroyNow();
        }
        // Unregister leaves entries behind, so the lists are emptied here to release the destroyed
        // components.
        all.Clear();
        updaters.Clear();
        fixedUpdaters.Clear();
        lateUpdaters.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        IsUnloaded = true;
    }
}

/// <summary>Which scene the game steps and draws (new objects go where <see cref="SceneManager.SceneForNewObject"/> says).</summary>
public static partial class SceneManager
{
    private static Scene? active;

    // First of all resets: unloading the scenes lets their objects leave the registries they joined.
    static SceneManager() => EngineState.Register("SceneManager", Reset, EngineState.Scope.Run, order: -100);

    public static Scene ActiveScene
    {
        // Reading creates an empty scene when none is set, so callers never get null. Setting a
        // scene does not unload the previous one.
        get => active ??= new Scene("Untitled");
        set => active = value;
    }

    /// <summary>Drops every scene (tests start from nothing).</summary>
    public static void Reset()
    {
        // Uses the field, since reading ActiveScene would create a scene just to unload it. The
        // field is cleared only afterwards, so destroy handlers that ask for the active scene
        // still get this one.
        active?.Unload();
        active = null;
        ClearLoads();
        targets.Clear();
    }
}
