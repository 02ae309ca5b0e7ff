using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Bellmoor.Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. Override the lifecycle hooks that matter:
/// <see cref="Awake"/> when the component first becomes active, <see cref="Start"/> before its
/// first frame step, <see cref="Update"/> each frame, <see cref="FixedUpdate"/> each physics step,
/// <see cref="LateUpdate"/> after every frame step, <see cref="OnDestroy"/> when it goes away.
/// Only components that override a step are called for it (found by reflection, which is why
/// every component keeps its methods when the game is compiled ahead of time).
/// </summary>
[DynamicallyAccessedMembers(StepMethods)]
public abstract class Component
{
    private const DynamicallyAccessedMemberTypes StepMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
    private static readonly ConcurrentDictionary<Type, StepMask> stepsByType = new();
    private GameObject? owner;
    private bool _enabled = true;

    [Flags]
    internal enum StepMask
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component: not attached to an object");

    public Transform transform => gameObject.transform;

    public string name => gameObject.name;

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool IsActiveAndEnabledFlag { get; private set; }
    internal StepMask Steps { get; private set; }

    /// <summary>Routines started by this component, run by the scene.</summary>
    internal List<Routine> Routines { get; } = new();

    /// <summary>A disabled component gets no steps; its object stays as it is.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (owner == null || !owner.activeInHierarchy)
            {
                return;
            }
            if (value)
            {
                BecomeLive();
            }
            else
            {
                BecomeDormant();
            }
        }
    }

    public bool isActiveAndEnabled => IsActiveAndEnabledFlag;

    internal void Bind(GameObject go)
    {
        owner = go;
        Type type = GetType();
        if (!stepsByType.TryGetValue(type, out var steps))
        {
            steps = stepsByType.GetOrAdd(type, StepFinder.Find(type));
        }
        Steps = steps;
    }

    /// <summary>Which frame steps a component class overrides (kept out of the class, whose own methods are all kept).</summary>
    private static class StepFinder
    {
        public static StepMask Find([DynamicallyAccessedMembers(StepMethods)] Type t)
        {
            StepMask m = StepMask.None;
            if (Overrides(t, nameof(Update)))
            {
                m |= StepMask.Update;
            }
            if (Overrides(t, nameof(FixedUpdate)))
            {
                m |= StepMask.FixedUpdate;
            }
            if (Overrides(t, nameof(LateUpdate)))
            {
                m |= StepMask.LateUpdate;
            }
            return m;
        }

        private static bool Overrides([DynamicallyAccessedMembers(StepMethods)] Type t, string method)
        {
            var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return mi != null && mi.DeclaringType != typeof(Component);
        }
    }

    internal void HandleActivated()
    {
        if (!Awoken)
        {
            Awoken = true;
            Awake();
        }
        if (_enabled && owner != null && !owner.IsDestroyed)
        {
            BecomeLive();
        }
    }

    internal void HandleDeactivated()
    {
        if (IsActiveAndEnabledFlag)
        {
            BecomeDormant();
        }
    }

    private void BecomeLive()
    {
        if (IsActiveAndEnabledFlag)
        {
            return;
        }
        IsActiveAndEnabledFlag = true;
        OnEnable();
    }

    private void BecomeDormant()
    {
        if (!IsActiveAndEnabledFlag)
        {
            return;
        }
        IsActiveAndEnabledFlag = false;
        StopAllRoutines();
        OnDisable();
    }

    internal void HandleDestroyed()
    {
        if (IsActiveAndEnabledFlag)
        {
            BecomeDormant();
        }
        if (Awoken)
        {
            OnDestroy();
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();

    /// <summary>
    /// Starts a routine: its first part runs now, up to its first wait; the scene resumes it after
    /// each wait. It stops when this component is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        var r = new Routine(this, steps);
        if (owner == null || owner.IsDestroyed)
        {
            r.Stop();
            return r;
        }
        Routines.Add(r);
        r.Step(owner.scene);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        routine?.Stop();
    }

    public void StopAllRoutines()
    {
        foreach (var r in Routines)
        {
            r.Stop();
        }
        Routines.Clear();
    }

    /// <summary>Removes this component from its object.</summary>
    public static void Destroy(Component? c)
    {
        if (c?.owner == null)
        {
            return;
        }
        var go = c.owner;
        c.HandleDestroyed();
        go.RemoveComponent(c);
        go.scene.Unregister(c);
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
}
