using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bellmoor.Engine;

/// <summary>
/// The primitive tests the queries and the capsule mover are built from: rays against triangles,
/// boxes, spheres and capsules, closest points between segments and triangles, and a sphere swept
/// against a triangle. Triangles are two-sided; convex shapes are not hit by rays that start inside.
/// </summary>
internal static class Geometry
{
    /// <summary>Slack on barycentric tests so rays through a shared edge never slip between two triangles.</summary>
    private const float EdgeSlack = 1e-5f;

    /// <summary>Ray parameter t of the hit on triangle abc (both sides), or false. <paramref name="d"/> need not be unit length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1f + EdgeSlack)
        {
            return false;
        }
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack)
        {
            return false;
        }
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }

    /// <summary>Entry and exit parameters of a ray through an axis-aligned box (t may be negative when inside).</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter, out float tExit, out int enterAxis)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        enterAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], lo = min[i], hi = max[i];
            if (MathF.Abs(di) < 1e-20f)
            {
                if (oi < lo || oi > hi)
                {
                    return false;
                }
                continue;
            }
            float inv = 1f / di;
            float t0 = (lo - oi) * inv, t1 = (hi - oi) * inv;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            if (t0 > tEnter)
            {
                tEnter = t0;
                enterAxis = i;
            }
            if (t1 < tExit)
            {
                tExit = t1;
            }
            if (tEnter > tExit)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>First t ≥ 0 where the ray enters the sphere; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 centre, float radius, out float t)
    {
        t = 0;
        Vector3 m = o - centre;
        float a = Vector3.Dot(d, d);
        float b = Vector3.Dot(m, d);
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c < 0)
        {
            return false;
        }
        if (b > 0)
        {
            return false;
        }
        float disc = b * b - a * c;
        if (disc < 0)
        {
            return false;
        }
        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0;
    }

    /// <summary>First t ≥ 0 where the ray enters the capsule around segment pq; false when it misses or starts inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p, Vector3 q, float radius, out float t)
    {
        t = float.PositiveInfinity;
        if (SegmentPointDistanceSq(p, q, o) < radius * radius)
        {
            return false;
        }
        bool any = false;
        Vector3 axis = q - p;
        float axisLenSq = Vector3.Dot(axis, axis);
        if (axisLenSq > 1e-12f)
        {
            // Infinite cylinder, then keep hits between the caps.
            Vector3 m = o - p;
            float md = Vector3.Dot(m, axis), nd = Vector3.Dot(d, axis);
            float a = axisLenSq * Vector3.Dot(d, d) - nd * nd;
            float k = Vector3.Dot(m, m) - radius * radius;
            float c = axisLenSq * k - md * md;
            float b = axisLenSq * Vector3.Dot(m, d) - nd * md;
            if (MathF.Abs(a) > 1e-12f)
            {
                float disc = b * b - a * c;
                if (disc >= 0)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    float s = md + tc * nd;
                    if (tc >= 0 && s >= 0 && s <= axisLenSq)
                    {
                        t = tc;
                        any = true;
                    }
                }
            }
        }
        if (RaySphere(o, d, p, radius, out float tp) && tp < t)
        {
            t = tp;
            any = true;
        }
        if (RaySphere(o, d, q, radius, out float tq) && tq < t)
        {
            t = tq;
            any = true;
        }
        return any;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 q, Vector3 x)
    {
        Vector3 ab = q - p;
        float len = Vector3.Dot(ab, ab);
        if (len < 1e-12f)
        {
            return p;
        }
        float t = Math.Clamp(Vector3.Dot(x - p, ab) / len, 0f, 1f);
        return p + ab * t;
    }

    public static float SegmentPointDistanceSq(Vector3 p, Vector3 q, Vector3 x) => Vector3.DistanceSquared(ClosestPointOnSegment(p, q, x), x);

    /// <summary>Closest points between segments p1q1 and p2q2; returns the squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float Eps = 1e-12f;
        if (a <= Eps && e <= Eps)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }
        if (a <= Eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>The point of triangle abc nearest to x.</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 x, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = x - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0)
        {
            return a;
        }
        Vector3 bp = x - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3)
        {
            return b;
        }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
        {
            return a + ab * (d1 / (d1 - d3));
        }
        Vector3 cp = x - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6)
        {
            return c;
        }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
        {
            return a + ac * (d2 / (d2 - d6));
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
        {
            return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        }
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>
    /// Closest points between segment pq and triangle abc: <paramref name="onSeg"/> on the segment,
    /// <paramref name="onTri"/> on the triangle. Returns the squared distance (0 when they cross).
    /// </summary>
    public static float ClosestSegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSeg, out Vector3 onTri)
    {
        Vector3 d = q - p;
        if (d.LengthSquared() > 1e-12f && RayTriangle(p, d, a, b, c, out float t) && t <= 1f)
        {
            onSeg = onTri = p + d * t;
            return 0;
        }
        onSeg = p;
        onTri = ClosestPointOnTriangle(p, a, b, c);
        float best = Vector3.DistanceSquared(onSeg, onTri);
        Vector3 cq = ClosestPointOnTriangle(q, a, b, c);
        float dq = Vector3.DistanceSquared(q, cq);
        if (dq < best)
        {
            best = dq;
            onSeg = q;
            onTri = cq;
        }
        Edge(p, q, a, b, ref best, ref onSeg, ref onTri);
        Edge(p, q, b, c, ref best, ref onSeg, ref onTri);
        Edge(p, q, c, a, ref best, ref onSeg, ref onTri);
        return best;
    }

    private static void Edge(Vector3 p, Vector3 q, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onSeg, ref Vector3 onTri)
    {
        float ds = ClosestSegmentSegment(p, q, e0, e1, out Vector3 s, out Vector3 t);
        if (ds < best)
        {
            best = ds;
            onSeg = s;
            onTri = t;
        }
    }

    /// <summary>
    /// Sweeps a sphere from <paramref name="o"/> along unit <paramref name="d"/>: the first distance at
    /// which it touches triangle abc, within <paramref name="maxT"/>. A sphere that overlaps the
    /// triangle at the start does not hit it.
    /// </summary>
    public static bool SphereSweepTriangle(Vector3 o, Vector3 d, float radius, float maxT, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = float.PositiveInfinity;
        float r2 = radius * radius;
        if (Vector3.DistanceSquared(ClosestPointOnTriangle(o, a, b, c), o) < r2 * 0.9999f)
        {
            return false;
        }
        Vector3 n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (nl < 1e-12f)
        {
            return false;
        }
        n /= nl;
        float dn = Vector3.Dot(d, n);
        if (dn > 0)
        {
            n = -n;
            dn = -dn;
        }
        // The face: the sphere's leading point meets the plane inside the triangle.
        if (dn < -1e-9f)
        {
            float dist = Vector3.Dot(o - a, n);
            float tf = (dist - radius) / -dn;
            if (tf >= 0 && tf <= maxT)
            {
                Vector3 contact = o + d * tf - n * radius;
                if (RayTriangle(contact + n, -n, a, b, c, out _))
                {
                    t = tf;
                    return true;
                }
            }
        }
        // Otherwise an edge or a corner: the ray against the rounded edges.
        bool any = false;
        SweepEdge(o, d, radius, a, b, ref t, ref any);
        SweepEdge(o, d, radius, b, c, ref t, ref any);
        SweepEdge(o, d, radius, c, a, ref t, ref any);
        if (!any || t > maxT)
        {
            return false;
        }
        // A sphere that only grazes an edge while gliding along its surface is not stopped by it.
        Vector3 at = o + d * t;
        Vector3 away = at - ClosestPointOnTriangle(at, a, b, c);
        return Vector3.Dot(away, d) < -1e-4f * radius;
    }

    private static void SweepEdge(Vector3 o, Vector3 d, float radius, Vector3 e0, Vector3 e1, ref float t, ref bool any)
    {
        if (RayCapsule(o, d, e0, e1, radius, out float te) && te < t)
        {
            t = te;
            any = true;
        }
    }
}
