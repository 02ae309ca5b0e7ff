using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// A scene object: a name, an active flag, a placement in the transform hierarchy and a list of
/// components. Which scene a new object joins is decided by <see cref="SceneManager.SceneForNewObject"/>:
/// the scene it is given, the scene being built, or the scene whose frame is running.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject") : this(name, SceneManager.SceneForNewObject(name))
    {
    }

    public GameObject(string name, Scene scene)
    {
        this.name = name;
        transform = new Transform(this);
        this.scene = scene;
        scene.AddRoot(this);
    }

    public string name { get; set; }

    public Transform transform { get; }

    public Scene scene { get; }

    /// <summary>Collision layer (0–31) used by physics queries and by the renderer's culling mask.</summary>
    public int layer { get; set; }

    public string tag { get; set; } = "Untagged";

    /// <summary>True once the object has been destroyed; a destroyed object does nothing more.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and in every ancestor.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.gameObject.activeSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive)
        {
            PropagateActive(nowActive);
        }
    }

    internal void PropagateActive(bool nowActive)
    {
        foreach (var c in components.ToArray())
        {
            if (nowActive)
            {
                c.HandleActivated();
            }
            else
            {
                c.HandleDeactivated();
            }
        }
        foreach (var child in transform.Children.ToArray())
        {
            if (child.gameObject.activeSelf)
            {
                child.gameObject.PropagateActive(nowActive);
            }
        }
    }

    internal void OnParentChanged()
    {
        scene.OnParentChanged(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (one that needs constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"GameObject: cannot add a component to destroyed {name}");
        }
        c.Bind(this);
        components.Add(c);
        scene.Register(c);
        if (activeInHierarchy)
        {
            c.HandleActivated();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null)
            {
                return own;
            }
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].gameObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
    }

    /// <summary>Destroys the object at the end of the current frame's update phase (before drawing).</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending)
        {
            return;
        }
        obj.DestroyPending = true;
        obj.scene.QueueDestroy(obj);
    }

    /// <summary>Destroys the object, its components and its children at once.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }
        obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        foreach (var child in transform.Children.ToArray())
        {
            child.gameObject.DestroyNow();
        }
        IsDestroyed = true;
        foreach (var c in components.ToArray())
        {
            c.HandleDestroyed();
            scene.Unregister(c);
        }
        components.Clear();
        transform.DetachAllForDestroy();
        scene.RemoveObject(this);
    }

    /// <summary>Makes a new object at a place, optionally under a parent (then in the parent's scene).</summary>
    public static GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var go = parent != null ? new GameObject(name, parent.gameObject.scene) : new GameObject(name);
        if (parent != null)
        {
            go.transform.SetParent(parent, false);
        }
        go.transform.localPosition = position;
        return go;
    }

    public override string ToString() => name;
}
