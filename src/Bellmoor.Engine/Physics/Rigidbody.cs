using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// A body that can be pushed; kinematic bodies are moved by code only. Each physics step a free
/// body falls (when it uses gravity) and moves by its velocity. With a collider on its object it
/// moves as a sphere inside the collider's box and stops at what it meets, keeping the part of its
/// velocity along the surface. There is no rotation and no resting contact solver: enough for a
/// push and a fall, not a stack of crates.
/// </summary>
public sealed class Rigidbody : Component
{
    private readonly List<Collider> near = new();
    private readonly List<ShapeTriangle> tris = new();

    public Vector3 velocity { get; set; }
    public float mass { get; set; } = 1f;
    public bool isKinematic { get; set; }
    public bool useGravity { get; set; } = true;

    /// <summary>Share of the velocity lost per second (0 keeps it all).</summary>
    public float drag { get; set; }

    /// <summary>Sliding friction against the ground, as a share of gravity: a pushed body comes to rest.</summary>
    public float friction { get; set; } = 0.6f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForceAtPosition(force, transform.position, mode);

    /// <summary>
    /// Changes the velocity. The signature is the one the game's scripts call; rotation is not
    /// simulated, so <paramref name="position"/> has no effect.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(force.X + force.Y + force.Z))
        {
            return;
        }
        float m = mass > 1e-6f ? mass : 1e-6f;
        velocity += mode switch
        {
            ForceMode.Impulse => force / m,
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * Time.fixedDeltaTime,
            _ => force * Time.fixedDeltaTime / m,
        };
    }

    protected override void FixedUpdate() => Step(Time.fixedDeltaTime);

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (isKinematic || dt <= 0)
        {
            return;
        }
        var v = velocity;
        if (useGravity)
        {
            v += Physics.gravity * dt;
        }
        if (drag > 0)
        {
            v *= MathF.Max(0f, 1f - drag * dt);
        }
        Vector3 motion = v * dt;
        var own = GetComponent<Collider>();
        bool onGround = false;
        if (own != null && motion.LengthSquared() > 1e-12f)
        {
            motion = Sweep(own, motion, ref v, out onGround);
        }
        if (onGround && friction > 0)
        {
            Vector3 slide = new(v.X, 0, v.Z);
            float speed = slide.Length();
            float slower = MathF.Max(0f, speed - friction * Physics.gravity.Length() * dt);
            v = speed > 1e-9f ? new Vector3(v.X * slower / speed, v.Y, v.Z * slower / speed) : v;
        }
        velocity = v;
        if (motion != Vector3.Zero)
        {
            transform.position += motion;
        }
    }

    /// <summary>
    /// Where the body's sphere gets along <paramref name="motion"/>: up to what it meets, then on
    /// along that surface (a few times), keeping only the velocity along it.
    /// </summary>
    private Vector3 Sweep(Collider own, Vector3 motion, ref Vector3 v, out bool onGround)
    {
        onGround = false;
        var (min, max) = own.WorldBounds;
        Vector3 start = (min + max) * 0.5f;
        Vector3 ext = (max - min) * 0.5f;
        float radius = MathF.Max(0.01f, MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z)));
        Vector3 centre = start;
        Vector3 left = motion;
        for (int pass = 0; pass < 3 && left.LengthSquared() > 1e-12f; pass++)
        {
            float length = left.Length();
            Vector3 dir = left / length;
            if (!FirstContact(centre, dir, length, radius, out float t, out Vector3 normal))
            {
                centre += left;
                break;
            }
            centre += dir * MathF.Max(0f, t - 1e-3f);
            onGround |= normal.Y > 0.5f;
            float into = Vector3.Dot(v, normal);
            if (into < 0)
            {
                v -= normal * into;
            }
            left = dir * (length - t);
            left -= normal * MathF.Min(0f, Vector3.Dot(left, normal));
        }
        return centre - start;
    }

    private bool FirstContact(Vector3 centre, Vector3 dir, float length, float radius, out float best, out Vector3 normal)
    {
        Vector3 end = centre + dir * length;
        Vector3 qmin = Vector3.Min(centre, end) - new Vector3(radius), qmax = Vector3.Max(centre, end) + new Vector3(radius);
        near.Clear();
        gameObject.scene.Physics.Gather(qmin, qmax, near);
        best = length;
        normal = default;
        bool found = false;
        foreach (var c in near)
        {
            if (c.gameObject == gameObject || c.isTrigger)
            {
                continue;
            }
            if (c.TryGetSegment(out var p, out var q, out float cr))
            {
                if (Geometry.RayCapsule(centre, dir, p, q, cr + radius, out float t) && t < best)
                {
                    best = t;
                    Vector3 at = centre + dir * t;
                    normal = Vector3.Normalize(at - Geometry.ClosestPointOnSegment(p, q, at));
                    found = true;
                }
                continue;
            }
            tris.Clear();
            c.CollectTriangles(qmin, qmax, tris);
            foreach (var tri in tris)
            {
                if (Geometry.SphereSweepTriangle(centre, dir, radius, best, tri.a, tri.b, tri.c, out float t) && t < best)
                {
                    best = t;
                    Vector3 at = centre + dir * t;
                    normal = Vector3.Normalize(at - Geometry.ClosestPointOnTriangle(at, tri.a, tri.b, tri.c));
                    found = true;
                }
            }
        }
        near.Clear();
        tris.Clear();
        return found;
    }
}
