using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// A recipe for a scene object: instantiating it runs the builder, which makes a fresh object
/// (with children and components) in the active scene. Templates stand in for authored prefabs.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameObject> build;

    public ObjectTemplate(string name, Func<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public string name { get; }

    public GameObject Instantiate() => build();

    /// <summary>A new copy at a place; under a parent it joins the parent's scene.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = parent != null ? BuildIn(parent.gameObject.scene) : build();
        if (parent != null)
        {
            go.transform.SetParent(parent, false);
        }
        go.transform.position = position;
        go.transform.rotation = rotation;
        return go;
    }

    /// <summary>A new copy under <paramref name="parent"/>, in the parent's scene.</summary>
    public GameObject Instantiate(Transform parent)
    {
        var go = BuildIn(parent.gameObject.scene);
        go.transform.SetParent(parent, false);
        return go;
    }

    private GameObject BuildIn(Scene scene)
    {
        using var building = SceneManager.Building(scene);
        return build();
    }

    public override string ToString() => name;
}

/// <summary>
/// Templates and other assets registered under resource paths ("Objects/Fire", "Particles/Sparks"),
/// loaded by path as a packaged resource would be.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> byPath = new(StringComparer.Ordinal);

    public static void Register(string path, object asset) => byPath[path] = asset;

    public static void Unregister(string path) => byPath.Remove(path);

    public static bool Contains(string path) => byPath.ContainsKey(path);

    /// <summary>The asset at <paramref name="path"/> if it exists and is a <typeparamref name="T"/>, else null.</summary>
    public static T? Load<T>(string path) where T : class
        => byPath.TryGetValue(path, out var o) ? o as T : null;

    public static ObjectTemplate? Load(string path) => Load<ObjectTemplate>(path);

    public static void Clear() => byPath.Clear();
}
