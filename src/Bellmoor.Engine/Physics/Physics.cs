/*
 * Answers ray and sphere queries in two steps: the active scene's PhysicsWorld gathers the
 * colliders whose boxes overlap the query's box, then exact shape tests decide among them. Ray
 * queries pass through PrepareRay and GatherRay first, while sphere queries build their own box
 * and test capsule-like shapes by their segment and other shapes by their triangles. The candidate
 * and triangle lists are reused by the queries of a thread, so a query must be done with them
 * before another starts there, and each is emptied after use. Gravity and the trigger setting are
 * shared by all threads.
 */
using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// Ray and sphere queries over the active scene's colliders. Mesh colliders are hit from both sides
/// (the normal faces the caster); boxes and capsules are not hit by a ray or sphere that starts
/// inside them, as a solid would not be.
/// </summary>
public static partial class Physics
{
    public const int DefaultRaycastLayers = LayerMask.AllLayers;

    /// <summary>Queries with no distance limit still stop this far out.</summary>
    private const float FarLimit = 100_000f;

    /// <summary>
    /// Must stay above gravity: static initialisers run in textual order, so gravity would
    /// otherwise start as zero.
    /// </summary>
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// One list per thread. An initialiser here would run on one thread only, so the lists start
    /// null and are made on first use.
    /// </summary>
    [ThreadStatic] private static List<Collider>? candidates;
    [ThreadStatic] private static List<ShapeTriangle>? triangles;

    /// <summary>Gravity in units per second squared.</summary>
    public static Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    // A new game starts with the standard gravity and trigger setting.
    static Physics() => EngineState.Register("Physics settings", () =>
    {
        gravity = DefaultGravity;
        queriesHitTriggers = true;
    });

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!PrepareRay(ref direction, ref maxDistance))
        {
            return false;
        }
        var list = Candidates();
        GatherRay(origin, direction, maxDistance, list);
        bool triggers = HitsTriggers(queryTriggerInteraction);
        // Shrinks to the nearest hit so far, so later colliders are tested over a shorter ray.
        float best = maxDistance;
        bool found = false;
        foreach (var c in list)
        {
            if (!Accepts(c, layerMask, triggers))
            {
                continue;
            }
            // Cheap box test before the exact shape. The small padding keeps flat boxes and
            // grazing rays from being lost to rounding. A box behind the origin, or entered beyond
            // the best hit, is skipped: with a hit at 5, a box entered at 7 cannot win.
            if (!Geometry.RayBox(origin, direction, c.boundsMin - new Vector3(1e-3f), c.boundsMax + new Vector3(1e-3f), out float enter, out float exit, out _)
                || exit < 0 || enter > best)
            {
                continue;
            }
            // The first hit may lie exactly at the limit; after that only a strictly nearer one
            // replaces it, so on a tie the earlier candidate stays.
            if (c.RaycastShape(origin, direction, best, out var hit) && hit.distance <= best && (!found || hit.distance < hitInfo.distance))
            {
                hitInfo = hit;
                best = hit.distance;
                found = true;
            }
        }
        // Gather only appends, so a list left full would feed these colliders into the next query.
        list.Clear();
        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray hits (the nearest hit on each), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(origin, direction, hits, maxDistance, layerMask, queryTriggerInteraction);
        return hits.Count == 0 ? Array.Empty<RaycastHit>() : hits.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/>, into <paramref name="hits"/> (cleared first): for a ray cast every frame.</summary>
    public static void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> hits, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Cleared before the ray is checked, so a rejected ray leaves an empty list and not the
        // previous results.
        hits.Clear();
        if (!PrepareRay(ref direction, ref maxDistance))
        {
            return;
        }
        var list = Candidates();
        GatherRay(origin, direction, maxDistance, list);
        bool triggers = HitsTriggers(queryTriggerInteraction);
        foreach (var c in list)
        {
            // Unlike Raycast, each collider is tested over the full distance, since a near hit
            // must not hide those behind it.
            if (Accepts(c, layerMask, triggers) && c.RaycastShape(origin, direction, maxDistance, out var hit) && hit.distance <= maxDistance)
            {
                hits.Add(hit);
            }
        }
        list.Clear();
        // This sort is not stable, so hits at equal distances come in no fixed order.
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; the first collider
    /// it would touch. Colliders the sphere already overlaps at the start are not reported.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        // Written as a negated comparison so that a NaN radius is refused along with a negative
        // one.
        if (!PrepareRay(ref direction, ref maxDistance) || !(radius >= 0))
        {
            return false;
        }
        if (radius == 0)
        {
            return Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
        }
        // The box encloses the whole swept sphere: from x = 0 along +x for 10 with radius 0.5, it
        // spans -0.5 to 10.5 in x.
        Vector3 end = origin + direction * maxDistance;
        Vector3 min = Vector3.Min(origin, end) - new Vector3(radius), max = Vector3.Max(origin, end) + new Vector3(radius);
        var list = Candidates();
        SceneManager.ActiveScene.Physics.Gather(min, max, list);
        bool triggers = HitsTriggers(queryTriggerInteraction);
        var tris = Triangles();
        float best = maxDistance;
        bool found = false;
        foreach (var c in list)
        {
            if (!Accepts(c, layerMask, triggers))
            {
                continue;
            }
            // Sweeping a sphere against a capsule equals casting a ray against a capsule fattened
            // by the sphere's radius: radii 0.5 and 0.3 give a ray against 0.8.
            if (c.TryGetSegment(out var p, out var q, out float cr))
            {
                if (Geometry.RayCapsule(origin, direction, p, q, cr + radius, out float t) && t <= best)
                {
                    Vector3 centre = origin + direction * t;
                    // The contact lies on the collider's own surface, cr out from the axis towards
                    // the sphere's centre, not on the fattened one.
                    Vector3 onAxis = Geometry.ClosestPointOnSegment(p, q, centre);
                    Vector3 n = SafeNormal(centre - onAxis, -direction);
                    hitInfo = new RaycastHit { point = onAxis + n * cr, normal = n, distance = t, collider = c, triangleIndex = -1 };
                    best = t;
                    found = true;
                }
                continue;
            }
            // A box holding the starting centre is left out before any of its faces are swept.
            if (c is BoxCollider box && box.Contains(origin))
            {
                continue;
            }
            // Emptied for each collider so that a triangle hit is credited to the collider it came
            // from.
            tris.Clear();
            c.CollectTriangles(min, max, tris);
            foreach (var tri in tris)
            {
                // best is the limit across triangles and colliders alike, so each accepted hit
                // shortens the remaining sweeps.
                if (Geometry.SphereSweepTriangle(origin, direction, radius, best, tri.a, tri.b, tri.c, out float t) && t <= best)
                {
                    Vector3 centre = origin + direction * t;
                    Vector3 point = Geometry.ClosestPointOnTriangle(centre, tri.a, tri.b, tri.c);
                    hitInfo = new RaycastHit { point = point, normal = SafeNormal(centre - point, -direction), distance = t, collider = c, triangleIndex = tri.index };
                    best = t;
                    found = true;
                }
            }
        }
        tris.Clear();
        list.Clear();
        return found;
    }

    /// <summary>True when any collider overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // One sum checks all three components, as a NaN or infinity in any of them makes it
        // non-finite. A radius of zero is allowed and tests a point.
        if (!(radius >= 0) || !float.IsFinite(position.X + position.Y + position.Z))
        {
            return false;
        }
        Vector3 min = position - new Vector3(radius), max = position + new Vector3(radius);
        var list = Candidates();
        SceneManager.ActiveScene.Physics.Gather(min, max, list);
        bool triggers = HitsTriggers(queryTriggerInteraction);
        var tris = Triangles();
        bool found = false;
        float r2 = radius * radius;
        foreach (var c in list)
        {
            if (!Accepts(c, layerMask, triggers))
            {
                continue;
            }
            if (c.TryGetSegment(out var p, out var q, out float cr))
            {
                // Squared distances avoid a root, and touching counts: radii 0.5 and 0.25 overlap
                // up to a squared distance of 0.5625.
                found = Geometry.SegmentPointDistanceSq(p, q, position) <= (cr + radius) * (cr + radius);
            }
            else if (c is BoxCollider box && box.Contains(position))
            {
                // The triangle test measures distance to the surface only, so a small sphere deep
                // inside a large box would be missed without this case.
                found = true;
            }
            else
            {
                tris.Clear();
                c.CollectTriangles(min, max, tris);
                foreach (var tri in tris)
                {
                    if (Vector3.DistanceSquared(Geometry.ClosestPointOnTriangle(position, tri.a, tri.b, tri.c), position) <= r2)
                    {
                        found = true;
                        break;
                    }
                }
            }
            // One overlap is enough. Leaving the loop instead of returning lets the shared lists
            // be emptied below.
            if (found)
            {
                break;
            }
        }
        tris.Clear();
        list.Clear();
        return found;
    }

    /// <summary>
    /// Hands out the thread's shared list as it is, without clearing it; the caller empties it when
    /// done.
    /// </summary>
    internal static List<Collider> Candidates() => candidates ??= new List<Collider>();

    internal static List<ShapeTriangle> Triangles() => triangles ??= new List<ShapeTriangle>();

    /// <summary>
    /// Layer 3 tests bit value 8. Layer 31 is the sign bit, so the result is compared with != 0 and
    /// not &gt; 0.
    /// </summary>
    internal static bool Accepts(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << c.gameObject.layer)) != 0 && (triggers || !c.isTrigger);

    /// <summary>
    /// UseGlobal, like any unlisted value, reads queriesHitTriggers once for the query.
    /// </summary>
    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    /// <summary>Normalises the direction and limits the distance; false for a ray that cannot hit anything.</summary>
    private static bool PrepareRay(ref Vector3 direction, ref float maxDistance)
    {
        // The negated comparisons also refuse NaN. A direction of (0, 0, 5) with infinite distance
        // becomes (0, 0, 1) and FarLimit, so distances are in world units whatever length was
        // passed. The finite limit matters because zero times infinity is NaN, which would spoil
        // the end point.
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance >= 0))
        {
            return false;
        }
        direction /= len;
        maxDistance = MathF.Min(maxDistance, FarLimit);
        return true;
    }

    /// <summary>
    /// For a non-finite origin nothing is added, so the caller's loop finds no hit.
    /// </summary>
    private static void GatherRay(Vector3 origin, Vector3 direction, float maxDistance, List<Collider> into)
    {
        if (!float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return;
        }
        Vector3 end = origin + direction * maxDistance;
        // The ends are sorted per axis because the direction may be negative: from x = 10 along -x
        // for 4, the box runs from 6 to 10.
        SceneManager.ActiveScene.Physics.Gather(Vector3.Min(origin, end), Vector3.Max(origin, end), into);
    }

    /// <summary>
    /// Dividing by a near-zero length would give a NaN or meaningless normal, as when the sphere's
    /// centre lies on the contact point; callers pass the reversed cast direction instead.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : fallback;
    }
}
