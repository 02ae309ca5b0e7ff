using System.Numerics;

namespace Bellmoor.Engine;

// The capsule mover's ledge attempt, its touch test and the gathering of what is near it.
public sealed partial class CharacterMover
{
    /// <summary>
    /// Walks up a low ledge: rise by the step offset, take the step there, then settle back down.
    /// Accepted when it lands on ground and gets further than the blocked step did.
    /// </summary>
    private bool TryStepUp(Vector3 from, Vector3 step, Vector3 blocked, out Vector3 result)
    {
        result = blocked;
        float rise = stepOffset;
        Vector3 horizontal = new(step.X, 0, step.Z);
        float down = rise + MathF.Max(-step.Y, 0f) + MathF.Max(skinWidth, 0f);
        // Everything the whole attempt can touch, gathered once.
        Gather(Vector3.Min(from, from + horizontal) - new Vector3(0, down - rise, 0), Vector3.Max(from, from + horizontal) + new Vector3(0, rise, 0));
        Vector3 pos = from;
        Advance(ref pos, new Vector3(0, rise, 0), record: false, gather: false);
        float gained = pos.Y - from.Y;
        if (gained < rise * 0.5f)
        {
            return false;
        }
        Advance(ref pos, horizontal, record: false, gather: false);
        float progressBlocked = Vector3.Dot(new Vector3(blocked.X - from.X, 0, blocked.Z - from.Z), horizontal);
        if (Vector3.Dot(new Vector3(pos.X - from.X, 0, pos.Z - from.Z), horizontal) <= progressBlocked + MathF.Max(1e-4f, 0.1f * horizontal.LengthSquared()))
        {
            return false; // as blocked up there as down here: a wall, not a ledge
        }
        // Settle: the downward sweep stops on the ledge's top, or falls short of nothing.
        float settle = gained + MathF.Max(-step.Y, 0f) + MathF.Max(skinWidth, 0f);
        Vector3 before = pos;
        Advance(ref pos, new Vector3(0, -settle, 0), record: false, gather: false);
        bool landed = pos.Y > before.Y - settle + 1e-5f;
        if (!landed || !Touching(pos, Vector3.UnitY, gather: false))
        {
            return false;
        }
        float progressUp = Vector3.Dot(new Vector3(pos.X - from.X, 0, pos.Z - from.Z), horizontal);
        // Only a real climb counts: higher than the blocked step, and clearly further along.
        float need = MathF.Max(1e-4f, 0.1f * horizontal.LengthSquared());
        if (progressUp <= progressBlocked + need || pos.Y <= blocked.Y + 1e-3f)
        {
            return false;
        }
        result = pos;
        return true;
    }

    /// <summary>True when a surface within the skin faces the capsule roughly along <paramref name="facing"/>.</summary>
    private bool Touching(Vector3 pos, Vector3 facing, bool walkableOnly = false, bool gather = true)
    {
        float reach = MathF.Max(skinWidth, 0.005f) * 2f;
        if (gather)
        {
            Gather(pos, pos - facing * reach);
        }
        Segment(pos, out var p, out var q);
        float touch = _radius + reach;
        float cosLimit = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * (MathF.PI / 180f));
        float need = walkableOnly ? cosLimit - 1e-4f : 0.1f;
        foreach (var tri in tris)
        {
            float d2 = Geometry.ClosestSegmentTriangle(p, q, tri.a, tri.b, tri.c, out var onSeg, out var onTri);
            if (d2 < touch * touch && d2 > 1e-12f && Vector3.Dot((onSeg - onTri) / MathF.Sqrt(d2), facing) > need)
            {
                return true;
            }
        }
        foreach (var cap in capsules)
        {
            float d2 = Geometry.ClosestSegmentSegment(p, q, cap.p, cap.q, out var onSeg, out var onOther);
            float reachCap = touch + cap.radius;
            if (d2 < reachCap * reachCap && d2 > 1e-12f && Vector3.Dot((onSeg - onOther) / MathF.Sqrt(d2), facing) > need)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Collects the triangles and capsules near the capsule's sweep from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private void Gather(Vector3 a, Vector3 b)
    {
        tris.Clear();
        capsules.Clear();
        near.Clear();
        var physics = gameObject.scene.Physics;
        float margin = _radius + MathF.Max(skinWidth, 0f) + 0.05f;
        Segment(a, out var pa, out var qa);
        Segment(b, out var pb, out var qb);
        Vector3 min = Vector3.Min(Vector3.Min(pa, qa), Vector3.Min(pb, qb)) - new Vector3(margin);
        Vector3 max = Vector3.Max(Vector3.Max(pa, qa), Vector3.Max(pb, qb)) + new Vector3(margin);
        physics.Gather(min, max, near);
        var self = gameObject;
        int mask = collisionMask;
        foreach (var c in near)
        {
            if (c == this || c.isTrigger || c.gameObject == self || (mask & (1 << c.gameObject.layer)) == 0)
            {
                continue;
            }
            if (c.TryGetSegment(out var p, out var q, out float r))
            {
                capsules.Add(new Capsule { p = p, q = q, radius = r, collider = c });
            }
            else
            {
                c.CollectTriangles(min, max, tris);
            }
        }
        near.Clear();
    }
}
