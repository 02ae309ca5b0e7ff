using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// A vertical capsule moved by displacement: collide and slide against mesh, box and capsule
/// colliders, with skin width, step offset and slope limit. A move is split into steps no longer
/// than half the radius, and after each step the capsule is pushed out of whatever it overlaps
/// (deepest contact first), so it never passes through a surface, however thin, and slides along
/// walls, floors and the seams between them. Triggers and the colliders of its own object are ignored.
/// The mover is itself a capsule collider that rays and other capsules see.
/// </summary>
public sealed partial class CharacterMover : Collider
{
    private const int MaxPushes = 8;
    private const float PushMargin = 1e-4f;

    private readonly List<Collider> near = new();
    private readonly List<ShapeTriangle> tris = new();
    private readonly List<Capsule> capsules = new();
    private readonly List<ControllerColliderHit> touched = new();
    private ControllerColliderHit[] reported = new ControllerColliderHit[8];

    private Vector3 _center;
    private float _radius = 0.4f;
    private float _height = 1.8f;

    private struct Capsule
    {
        public Vector3 p, q;
        public float radius;
        public Collider collider;
    }

    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkMoved(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; MarkMoved(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; MarkMoved(); }
    }

    /// <summary>Contacts closer than this count as touching (for the flags), though they are not pushed out.</summary>
    public float skinWidth { get; set; } = 0.02f;

    /// <summary>The highest ledge the capsule walks up onto without a jump.</summary>
    public float stepOffset { get; set; } = 0.3f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>Layers the capsule collides with.</summary>
    public int collisionMask { get; set; } = LayerMask.AllLayers;

    /// <summary>True when the last move ended standing on something.</summary>
    public bool isGrounded { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Velocity of the last move: how far it really went over the frame or step time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Called for each collider the capsule touched during a move.</summary>
    public event Action<ControllerColliderHit>? ControllerColliderHit;

    internal override bool TryGetSegment(out Vector3 p, out Vector3 q, out float r)
    {
        Segment(transform.position, out p, out q);
        r = _radius;
        return true;
    }

    private void Segment(Vector3 bodyPosition, out Vector3 p, out Vector3 q)
    {
        Vector3 c = bodyPosition + _center;
        float half = MathF.Max(_height * 0.5f - _radius, 0f);
        p = c - new Vector3(0, half, 0);
        q = c + new Vector3(0, half, 0);
    }

    internal override void ComputeWorldBounds(out Vector3 min, out Vector3 max) => CapsuleShape.Bounds(this, out min, out max);

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        CapsuleShape.Raycast(this, origin, direction, maxDistance, out hit);

    /// <summary>Moves the capsule by <paramref name="motion"/> (world units), sliding along what it hits.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            Log.Warning($"CharacterMover: ignored a move of {motion} on {name}");
            motion = Vector3.Zero;
        }
        var t = transform;
        Vector3 start = t.position;
        Vector3 pos = start;
        bool wasGrounded = isGrounded;
        var flags = CollisionFlags.None;
        touched.Clear();

        float r = MathF.Max(_radius, 0.01f);
        float maxStep = r * 0.5f;
        float length = motion.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / maxStep));
        Vector3 step = motion / steps;
        Vector3 horizontal = new(step.X, 0, step.Z);
        bool tryStepUp = stepOffset > 0 && horizontal.LengthSquared() > 1e-12f;

        for (int i = 0; i < steps; i++)
        {
            Vector3 before = pos;
            var stepFlags = Advance(ref pos, step, record: true);
            // Held back by something low ahead while on the ground: try walking up onto it.
            bool heldBack = tryStepUp && Vector3.Dot(new Vector3(pos.X - before.X, 0, pos.Z - before.Z), horizontal) < 0.9f * horizontal.LengthSquared();
            if (heldBack && (wasGrounded || (flags & CollisionFlags.Below) != 0 || (stepFlags & CollisionFlags.Below) != 0))
            {
                if (TryStepUp(before, step, pos, out Vector3 climbed))
                {
                    pos = climbed;
                    stepFlags = (stepFlags & ~CollisionFlags.Sides) | CollisionFlags.Below;
                }
            }
            flags |= stepFlags;
        }
        // A step that started grounded and ended just above the ground (a tiny rise of the motion)
        // still counts as grounded while the ground is within the skin.
        if ((flags & CollisionFlags.Below) == 0 && motion.Y <= 0 && Touching(pos, Vector3.UnitY))
        {
            flags |= CollisionFlags.Below;
        }

        if (pos != start)
        {
            t.position = pos;
        }
        float dt = Time.inFixedTimeStep ? Time.fixedDeltaTime : Time.deltaTime;
        velocity = dt > 0 ? (pos - start) / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;

        if (touched.Count > 0 && ControllerColliderHit != null)
        {
            // A copy, so a handler may move the capsule again without upsetting this list.
            int count = touched.Count;
            if (reported.Length < count)
            {
                reported = new ControllerColliderHit[Math.Max(count, 8)];
            }
            touched.CopyTo(reported);
            for (int i = 0; i < count; i++)
            {
                var h = reported[i];
                try
                {
                    ControllerColliderHit(h with { moveDirection = length > 0 ? motion / length : Vector3.Zero, moveLength = length });
                }
                catch (Exception e)
                {
                    Log.Error($"CharacterMover: ControllerColliderHit handler failed on {name}: {e}");
                }
            }
        }
        return flags;
    }

    /// <summary>
    /// One step: across first (then pushed out of whatever it overlaps), then up or down as a sweep
    /// that stops on the first surface met, then pushed out once more.
    /// </summary>
    private CollisionFlags Advance(ref Vector3 pos, Vector3 step, bool record, bool gather = true)
    {
        if (gather)
        {
            Gather(pos, pos + step);
        }
        Vector3 across = new(step.X, 0, step.Z);
        Vector3 target = pos + across;
        var flags = Depenetrate(ref target, across, record);
        if (step.Y != 0)
        {
            flags |= SweepVertical(ref target, step.Y, record);
            flags |= Depenetrate(ref target, step, record);
        }
        pos = target;
        return flags;
    }

    /// <summary>Moves up or down by <paramref name="dy"/>, stopping where the leading sphere first touches something.</summary>
    private CollisionFlags SweepVertical(ref Vector3 target, float dy, bool record)
    {
        Segment(target, out var bottom, out var top);
        Vector3 from = dy < 0 ? bottom : top;
        Vector3 dir = dy < 0 ? -Vector3.UnitY : Vector3.UnitY;
        float length = MathF.Abs(dy);
        float r = _radius;
        float best = length;
        Collider? hitCollider = null;
        Vector3 hitPoint = default;
        Vector3 end = from + dir * length;
        Vector3 boxMin = Vector3.Min(from, end) - new Vector3(r), boxMax = Vector3.Max(from, end) + new Vector3(r);
        foreach (var tri in tris)
        {
            if (tri.max.X < boxMin.X || tri.max.Y < boxMin.Y || tri.max.Z < boxMin.Z || tri.min.X > boxMax.X || tri.min.Y > boxMax.Y || tri.min.Z > boxMax.Z)
            {
                continue;
            }
            if (Geometry.SphereSweepTriangle(from, dir, r, best, tri.a, tri.b, tri.c, out float t) && t < best)
            {
                best = t;
                hitCollider = tri.collider;
                hitPoint = Geometry.ClosestPointOnTriangle(from + dir * t, tri.a, tri.b, tri.c);
            }
        }
        foreach (var cap in capsules)
        {
            if (Geometry.RayCapsule(from, dir, cap.p, cap.q, cap.radius + r, out float t) && t < best)
            {
                best = t;
                hitCollider = cap.collider;
                Vector3 at = from + dir * t;
                Vector3 axis = Geometry.ClosestPointOnSegment(cap.p, cap.q, at);
                hitPoint = axis + Vector3.Normalize(at - axis) * cap.radius;
            }
        }
        if (hitCollider == null)
        {
            target += dir * length;
            return CollisionFlags.None;
        }
        target += dir * MathF.Max(0f, best - PushMargin);
        Vector3 centre = from + dir * best;
        Vector3 n = centre - hitPoint;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        if (!record)
        {
            return CollisionFlags.None;
        }
        Touch(hitCollider, hitPoint, n);
        return Classify(n);
    }

    /// <summary>Pushes the capsule at <paramref name="target"/> out of everything it overlaps, deepest first.</summary>
    private CollisionFlags Depenetrate(ref Vector3 target, Vector3 step, bool record)
    {
        var flags = CollisionFlags.None;
        float r = _radius;
        float touch = r + MathF.Max(skinWidth, 0f);
        for (int push = 0; push < MaxPushes; push++)
        {
            Segment(target, out var p, out var q);
            Vector3 boxMin = Vector3.Min(p, q) - new Vector3(touch), boxMax = Vector3.Max(p, q) + new Vector3(touch);
            float deepest = PushMargin;
            Vector3 pushDir = default;
            Collider? pushCollider = null;
            Vector3 pushPoint = default;
            for (int k = 0; k < tris.Count; k++)
            {
                var tri = tris[k];
                if (tri.max.X < boxMin.X || tri.max.Y < boxMin.Y || tri.max.Z < boxMin.Z || tri.min.X > boxMax.X || tri.min.Y > boxMax.Y || tri.min.Z > boxMax.Z)
                {
                    continue;
                }
                float d2 = Geometry.ClosestSegmentTriangle(p, q, tri.a, tri.b, tri.c, out var onSeg, out var onTri);
                if (d2 >= touch * touch)
                {
                    continue;
                }
                Vector3 n;
                float pen;
                if (d2 < 1e-12f)
                {
                    // The axis crosses the triangle: push out along the face, towards where the capsule came from.
                    n = Vector3.Normalize(Vector3.Cross(tri.b - tri.a, tri.c - tri.a));
                    Vector3 from = (p + q) * 0.5f - step;
                    if (Vector3.Dot(from - tri.a, n) < 0)
                    {
                        n = -n;
                    }
                    float below = MathF.Max(Vector3.Dot(tri.a - p, n), Vector3.Dot(tri.a - q, n));
                    pen = r + MathF.Max(below, 0f);
                }
                else
                {
                    float d = MathF.Sqrt(d2);
                    n = (onSeg - onTri) / d;
                    pen = r - d;
                }
                if (pen > deepest)
                {
                    deepest = pen;
                    pushDir = n;
                    pushCollider = tri.collider;
                    pushPoint = onTri;
                }
                if (record && push == 0 && (pen > PushMargin || Vector3.Dot(step, n) < 0))
                {
                    Touch(tri.collider, onTri, n);
                }
            }
            for (int k = 0; k < capsules.Count; k++)
            {
                var cap = capsules[k];
                float d2 = Geometry.ClosestSegmentSegment(p, q, cap.p, cap.q, out var onSeg, out var onOther);
                float reach = touch + cap.radius;
                if (d2 >= reach * reach)
                {
                    continue;
                }
                float d = MathF.Sqrt(d2);
                Vector3 n = d > 1e-6f ? (onSeg - onOther) / d : SideAway(step);
                float pen = r + cap.radius - d;
                Vector3 point = onOther + n * cap.radius;
                if (pen > deepest)
                {
                    deepest = pen;
                    pushDir = n;
                    pushCollider = cap.collider;
                    pushPoint = point;
                }
                if (record && push == 0 && (pen > PushMargin || Vector3.Dot(step, n) < 0))
                {
                    Touch(cap.collider, point, n);
                }
            }
            if (pushCollider == null)
            {
                break;
            }
            // The flags say where the capsule was pushed from: what really held it, not every
            // triangle within the skin (a quad's far half would tilt the normal).
            if (record)
            {
                flags |= Classify(pushDir);
                Touch(pushCollider, pushPoint, pushDir);
            }
            target += Resolve(pushDir, deepest + PushMargin, step, target, pushPoint);
        }
        return flags;
    }

    /// <summary>
    /// The push out of a contact. Ground under the capsule (walkable ground, or an edge it is not
    /// walking into) pushes straight up, so the capsule neither creeps down slopes nor slides off a
    /// ledge it stands over. Surfaces steeper than the slope limit that it walks into push sideways
    /// only, so they cannot be climbed by walking. Everything else pushes along the contact normal.
    /// </summary>
    private Vector3 Resolve(Vector3 n, float depth, Vector3 step, Vector3 body, Vector3 contact)
    {
        float cosLimit = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * (MathF.PI / 180f));
        if (n.Y <= 0.1f)
        {
            return n * depth;
        }
        Vector3 side = new(n.X, 0, n.Z);
        float sideLen = side.Length();
        bool walksInto = sideLen > 1e-4f && Vector3.Dot(new Vector3(step.X, 0, step.Z), side) < 0;
        if (n.Y < cosLimit && walksInto && step.Y <= 1e-6f && sideLen > 0.1f)
        {
            side /= sideLen;
            return side * (depth / sideLen);
        }
        if (n.Y >= cosLimit || !walksInto)
        {
            // Rise until the bottom sphere clears the contact point again.
            Segment(body, out var bottom, out _);
            float r = _radius + PushMargin;
            float dx = bottom.X - contact.X, dz = bottom.Z - contact.Z;
            float across2 = dx * dx + dz * dz;
            if (across2 < r * r * 0.99f)
            {
                float rise = MathF.Sqrt(r * r - across2) - (bottom.Y - contact.Y);
                if (rise > 0)
                {
                    return new Vector3(0, rise, 0);
                }
            }
        }
        return n * depth;
    }

    private static Vector3 SideAway(Vector3 step)
    {
        Vector3 h = new(-step.X, 0, -step.Z);
        return h.LengthSquared() > 1e-12f ? Vector3.Normalize(h) : Vector3.UnitX;
    }

    /// <summary>Below for contacts under the capsule, Above over it, Sides otherwise.</summary>
    private static CollisionFlags Classify(Vector3 n) => n.Y > 0.1f ? CollisionFlags.Below : n.Y < -0.1f ? CollisionFlags.Above : CollisionFlags.Sides;

    private void Touch(Collider c, Vector3 point, Vector3 normal)
    {
        foreach (var h in touched)
        {
            if (h.collider == c)
            {
                return;
            }
        }
        touched.Add(new ControllerColliderHit(c, point, normal, Vector3.Zero, 0));
    }
}
