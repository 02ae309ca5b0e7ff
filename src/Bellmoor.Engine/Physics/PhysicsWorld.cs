using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// The colliders of one scene and the broad phase over them: a grid of 8-unit columns over x and z,
/// each listing the colliders whose world box reaches into it, so a query looks only at the
/// colliders near it (a few meshes, not the whole scene). Colliders that move or change
/// are filed anew just before the next query.
/// </summary>
internal sealed class PhysicsWorld
{
    public const float CellSize = 8f;
    private const float InvCell = 1f / CellSize;

    /// <summary>A collider reaching into more columns than this is kept in one list that every query checks.</summary>
    private const int MaxColumnsPerCollider = 256;

    private readonly List<Collider> all = new();
    private readonly List<Collider> wide = new();
    private readonly Dictionary<long, List<Collider>> columns = new();
    internal readonly List<Collider> dirtyList = new();
    private int stamp;
    private int polledFrame = -1;

    public int Count => all.Count;

    public void Add(Collider c)
    {
        if (c.world == this)
        {
            return;
        }
        c.world?.Remove(c);
        c.world = this;
        c.worldIndex = all.Count;
        all.Add(c);
        c.filed = false;
        c.dirty = false;
        c.MarkMoved();
    }

    public void Remove(Collider c)
    {
        if (c.world != this)
        {
            return;
        }
        Unfile(c);
        int i = c.worldIndex;
        int last = all.Count - 1;
        if (i >= 0 && i <= last && all[i] == c)
        {
            all[i] = all[last];
            all[i].worldIndex = i;
            all.RemoveAt(last);
        }
        c.world = null;
        c.worldIndex = -1;
        if (c.dirty)
        {
            dirtyList.Remove(c);
            c.dirty = false;
        }
    }

    /// <summary>Files again every collider that moved or changed since the last query.</summary>
    public void Refresh()
    {
        if (Time.frameCount != polledFrame)
        {
            // Once a frame: meshes edited in place (not handed to their collider again) are noticed too.
            polledFrame = Time.frameCount;
            foreach (var c in all)
            {
                if (c is MeshCollider mc && mc.MeshChangedInPlace)
                {
                    mc.MarkMoved();
                }
            }
        }
        if (dirtyList.Count == 0)
        {
            return;
        }
        for (int i = 0; i < dirtyList.Count; i++)
        {
            var c = dirtyList[i];
            c.dirty = false;
            if (c.world != this)
            {
                continue;
            }
            c.ComputeWorldBounds(out c.boundsMin, out c.boundsMax);
            int x0 = Cell(c.boundsMin.X), z0 = Cell(c.boundsMin.Z), x1 = Cell(c.boundsMax.X), z1 = Cell(c.boundsMax.Z);
            if (c.filed && x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1)
            {
                continue;
            }
            Unfile(c);
            c.cellX0 = x0;
            c.cellZ0 = z0;
            c.cellX1 = x1;
            c.cellZ1 = z1;
            c.filed = true;
            long span = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (span > MaxColumnsPerCollider)
            {
                c.filedWide = true;
                wide.Add(c);
                continue;
            }
            c.filedWide = false;
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    long key = Key(x, z);
                    if (!columns.TryGetValue(key, out var list))
                    {
                        list = new List<Collider>(4);
                        columns[key] = list;
                    }
                    list.Add(c);
                }
            }
        }
        dirtyList.Clear();
    }

    private void Unfile(Collider c)
    {
        if (!c.filed)
        {
            return;
        }
        c.filed = false;
        if (c.filedWide)
        {
            wide.Remove(c);
            return;
        }
        for (int z = c.cellZ0; z <= c.cellZ1; z++)
        {
            for (int x = c.cellX0; x <= c.cellX1; x++)
            {
                long key = Key(x, z);
                if (columns.TryGetValue(key, out var list))
                {
                    list.Remove(c);
                    if (list.Count == 0)
                    {
                        columns.Remove(key);
                    }
                }
            }
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f) * InvCell);

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>Adds each live collider whose world box overlaps the given box, once.</summary>
    public void Gather(Vector3 min, Vector3 max, List<Collider> into)
    {
        Refresh();
        int s = ++stamp;
        int x0 = Cell(min.X), z0 = Cell(min.Z), x1 = Cell(max.X), z1 = Cell(max.Z);
        long span = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (span > all.Count)
        {
            foreach (var c in all)
            {
                if (c.filed && Overlaps(c, min, max))
                {
                    into.Add(c);
                }
            }
            return;
        }
        foreach (var c in wide)
        {
            if (c.queryStamp != s && Overlaps(c, min, max))
            {
                c.queryStamp = s;
                into.Add(c);
            }
        }
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (!columns.TryGetValue(Key(x, z), out var list))
                {
                    continue;
                }
                foreach (var c in list)
                {
                    if (c.queryStamp != s)
                    {
                        c.queryStamp = s;
                        if (Overlaps(c, min, max))
                        {
                            into.Add(c);
                        }
                    }
                }
            }
        }
    }

    private static bool Overlaps(Collider c, Vector3 min, Vector3 max) =>
        c.boundsMax.X >= min.X && c.boundsMax.Y >= min.Y && c.boundsMax.Z >= min.Z &&
        c.boundsMin.X <= max.X && c.boundsMin.Y <= max.Y && c.boundsMin.Z <= max.Z;
}
