using System.Numerics;

namespace Bellmoor.Engine;

// The physics surface the game codes against: query options, hits, contacts and layers. Queries
// look at the colliders of the active scene (Physics.cs); the capsule mover is CharacterMover.cs.

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>Where the last capsule move touched something.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

public enum ForceMode
{
    Force = 0,
    Acceleration = 5,
    Impulse = 1,
    VelocityChange = 2,
}

/// <summary>One hit of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>World point of contact (for a sphere cast: on the collider's surface).</summary>
    public Vector3 point;

    /// <summary>Surface normal at the contact, unit length, facing the caster.</summary>
    public Vector3 normal;

    /// <summary>Distance travelled along the cast direction to the contact.</summary>
    public float distance;

    public Collider collider;

    /// <summary>The hit triangle of a mesh collider, or −1.</summary>
    public int triangleIndex;

    public readonly Transform transform => collider.transform;
}

/// <summary>What a capsule move touched, for the mover's hit callback.</summary>
public readonly record struct ControllerColliderHit(Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
{
    public GameObject gameObject => collider.gameObject;

    /// <summary>The rigid body on the touched collider's object, if any.</summary>
    public Rigidbody? rigidbody => collider.gameObject.GetComponent<Rigidbody>();
}

/// <summary>Layer numbers 0–31 and masks of them; the game names its layers at start.</summary>
public static class LayerMask
{
    private static readonly string?[] names = new string?[32];

    // The game names its layers once at start, for the whole process.
    static LayerMask() => EngineState.Register(nameof(LayerMask), Reset, EngineState.Scope.Process);

    public const int AllLayers = ~0;

    /// <summary>Gives layer <paramref name="layer"/> a name (0 is "Default").</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32)
        {
            Log.Warning($"LayerMask: layer {layer} is outside 0–31; \"{name}\" not named");
            return;
        }
        names[layer] = name;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] ?? (layer == 0 ? "Default" : "") : "";

    public static int NameToLayer(string name)
    {
        int i = Array.IndexOf(names, name);
        return i >= 0 ? i : name == "Default" ? 0 : -1;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }
        return mask;
    }

    internal static void Reset() => Array.Clear(names);
}
