using System.Numerics;

namespace Bellmoor.Engine;

// The physics surface the game codes against. Queries look at the colliders of the active scene.
// The bodies below are placeholders until the real queries and the capsule mover land; the
// signatures are the contract.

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
    public static void SetLayerName(int layer, string name) => names[layer] = name;

    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] ?? (layer == 0 ? "Default" : "") : "";

    public static int NameToLayer(string name)
    {
        if (name == "Default")
        {
            return 0;
        }
        return Array.IndexOf(names, name);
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

/// <summary>Ray and sphere queries over the active scene's colliders.</summary>
public static partial class Physics
{
    public const int DefaultRaycastLayers = LayerMask.AllLayers;

    static Physics() => EngineState.Register("Physics settings", () =>
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = true;
    });

    /// <summary>Gravity in units per second squared.</summary>
    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Array.Empty<RaycastHit>();

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; the first collider it would touch.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return false;
    }

    /// <summary>True when any collider overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) => false;
}

/// <summary>A capsule collider standing along y, centred on the object plus <see cref="center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center { get; set; }
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;
}

/// <summary>
/// A vertical capsule moved by displacement: collide and slide against colliders, with skin width,
/// step offset and slope limit; never tunnels (moves are split into steps no longer than the radius).
/// </summary>
public sealed class CharacterMover : Collider
{
    public Vector3 center { get; set; }
    public float radius { get; set; } = 0.4f;
    public float height { get; set; } = 1.8f;
    public float skinWidth { get; set; } = 0.02f;
    public float stepOffset { get; set; } = 0.3f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>Layers the capsule collides with.</summary>
    public int collisionMask { get; set; } = LayerMask.AllLayers;

    /// <summary>True when the last move ended standing on something.</summary>
    public bool isGrounded { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Velocity of the last move (displacement over the frame or step time).</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Called for each collider the capsule touched during a move.</summary>
    public event Action<ControllerColliderHit>? ControllerColliderHit;

    /// <summary>Moves the capsule by <paramref name="motion"/> (world units), sliding along what it hits.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        transform.position += motion;
        velocity = Time.deltaTime > 0 ? motion / Time.deltaTime : Vector3.Zero;
        isGrounded = false;
        collisionFlags = CollisionFlags.None;
        _ = ControllerColliderHit;
        return collisionFlags;
    }
}

/// <summary>A body that can be pushed; kinematic bodies are moved by code only.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity { get; set; }
    public float mass { get; set; } = 1f;
    public bool isKinematic { get; set; }
    public bool useGravity { get; set; } = true;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForceAtPosition(force, transform.position, mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }
        velocity += mode switch
        {
            ForceMode.Impulse => force / mass,
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * Time.fixedDeltaTime,
            _ => force * Time.fixedDeltaTime / mass,
        };
    }
}
