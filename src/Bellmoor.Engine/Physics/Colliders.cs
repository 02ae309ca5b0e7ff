using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// Base of everything physics queries can hit. A collider takes part in its scene's queries while
/// it is enabled on an active object; it is placed by its object's transform (position, rotation
/// and scale).
/// </summary>
public abstract class Collider : Component
{
    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    internal bool dirty;
    internal int queryStamp;

    // Where the broad phase filed it (cells of the scene's grid), and its world box.
    internal bool filed;
    internal bool filedWide;
    internal int cellX0, cellZ0, cellX1, cellZ1;
    internal Vector3 boundsMin, boundsMax;

    // The object's placement as last read.
    private int placementVersion = -1;
    internal Matrix4x4 toWorld = Matrix4x4.Identity;
    internal Matrix4x4 toLocal = Matrix4x4.Identity;
    internal Vector3 translation;
    internal bool translationOnly = true;

    /// <summary>A trigger reports contacts but stops nothing; queries may skip it.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The collider's box in world space, as the broad phase last saw it.</summary>
    internal (Vector3 min, Vector3 max) WorldBounds
    {
        get
        {
            world?.Refresh();
            if (world == null)
            {
                ComputeWorldBounds(out var min, out var max);
                return (min, max);
            }
            return (boundsMin, boundsMax);
        }
    }

    protected override void OnEnable()
    {
        var t = transform;
        (t.colliders ??= new List<Collider>(1)).Add(this);
        gameObject.scene.Physics.Add(this);
    }

    protected override void OnDisable()
    {
        transform.colliders?.Remove(this);
        world?.Remove(this);
    }

    /// <summary>Asks the broad phase to look at this collider's box again before the next query.</summary>
    internal void MarkMoved()
    {
        if (!dirty && world != null)
        {
            dirty = true;
            world.dirtyList.Add(this);
        }
    }

    /// <summary>Reads the object's placement again when it has changed.</summary>
    internal void RefreshPlacement()
    {
        var t = transform;
        if (t.Version == placementVersion)
        {
            return;
        }
        placementVersion = t.Version;
        toWorld = t.localToWorldMatrix;
        translation = toWorld.Translation;
        translationOnly = IsTranslationOnly(toWorld);
        toLocal = translationOnly ? Matrix4x4.CreateTranslation(-translation) : Matrix4x4.Invert(toWorld, out var inv) ? inv : Matrix4x4.Identity;
    }

    private static bool IsTranslationOnly(in Matrix4x4 m) =>
        m.M11 == 1 && m.M12 == 0 && m.M13 == 0 && m.M21 == 0 && m.M22 == 1 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0 && m.M33 == 1;

    internal Vector3 ToWorldPoint(Vector3 p) => translationOnly ? p + translation : Vector3.Transform(p, toWorld);
    internal Vector3 ToLocalPoint(Vector3 p) => translationOnly ? p - translation : Vector3.Transform(p, toLocal);
    internal Vector3 ToLocalDirection(Vector3 d) => translationOnly ? d : Vector3.TransformNormal(d, toLocal);

    /// <summary>A surface normal from local to world space (by the inverse transpose), unit length.</summary>
    internal Vector3 ToWorldNormal(Vector3 n)
    {
        if (translationOnly)
        {
            return n;
        }
        var w = Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal));
        float len = w.Length();
        return len > 1e-20f ? w / len : n;
    }

    /// <summary>Transforms a local box to a world box (all eight corners).</summary>
    internal void LocalBoxToWorld(Vector3 min, Vector3 max, out Vector3 wmin, out Vector3 wmax)
    {
        if (translationOnly)
        {
            wmin = min + translation;
            wmax = max + translation;
            return;
        }
        TransformBox(toWorld, min, max, out wmin, out wmax);
    }

    /// <summary>Transforms a world box to this collider's local space (all eight corners).</summary>
    internal void WorldBoxToLocal(Vector3 min, Vector3 max, out Vector3 lmin, out Vector3 lmax)
    {
        if (translationOnly)
        {
            lmin = min - translation;
            lmax = max - translation;
            return;
        }
        TransformBox(toLocal, min, max, out lmin, out lmax);
    }

    private static void TransformBox(in Matrix4x4 m, Vector3 min, Vector3 max, out Vector3 omin, out Vector3 omax)
    {
        omin = new Vector3(float.MaxValue);
        omax = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var w = Vector3.Transform(corner, m);
            omin = Vector3.Min(omin, w);
            omax = Vector3.Max(omax, w);
        }
    }

    /// <summary>World box of the collider at its object's current placement.</summary>
    internal abstract void ComputeWorldBounds(out Vector3 min, out Vector3 max);

    /// <summary>Nearest hit of a ray (world space, unit direction) within <paramref name="maxDistance"/>.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit);

    /// <summary>Adds the collider's triangles near a world box (world space) to <paramref name="into"/>.</summary>
    internal virtual void CollectTriangles(Vector3 min, Vector3 max, List<ShapeTriangle> into) { }

    /// <summary>The capsule's axis in world space, for capsule-shaped colliders.</summary>
    internal virtual bool TryGetSegment(out Vector3 p, out Vector3 q, out float radius)
    {
        p = q = default;
        radius = 0;
        return false;
    }

    /// <summary>A box in its own space, for box colliders.</summary>
    internal virtual bool TryGetBox(out Vector3 min, out Vector3 max)
    {
        min = max = default;
        return false;
    }
}

/// <summary>One world-space triangle of a collider, gathered for sphere casts and capsule moves.</summary>
internal struct ShapeTriangle
{
    public Vector3 a, b, c;
    public Vector3 min, max;
    public Collider collider;
    public int index;
}

/// <summary>Collides with a triangle mesh in the object's own space; hit from both sides.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private readonly List<int> scratch = new();

    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            Version++;
            MarkMoved();
        }
    }

    /// <summary>Rises when the mesh is swapped, so acceleration structures are rebuilt.</summary>
    public int Version { get; private set; }

    /// <summary>Query-side data (a grid over the triangles), owned by the physics code.</summary>
    public object? QueryData { get; set; }

    private int builtVersion = -1;
    private int boundsMeshVersion = -1;

    /// <summary>True when the mesh's own version moved on since its box was last read.</summary>
    internal bool MeshChangedInPlace => mesh != null && mesh.Version != boundsMeshVersion;

    /// <summary>The triangle grid, rebuilt first when the mesh was swapped or changed.</summary>
    internal MeshGrid Grid
    {
        get
        {
            var grid = QueryData as MeshGrid;
            if (grid == null)
            {
                grid = new MeshGrid();
                QueryData = grid;
                builtVersion = -1;
            }
            if (builtVersion != Version || !grid.IsCurrent(mesh))
            {
                // A mesh edited in place (not swapped) may have grown: file the collider again too.
                if (builtVersion == Version)
                {
                    MarkMoved();
                }
                grid.Build(mesh);
                builtVersion = Version;
            }
            return grid;
        }
    }

    /// <summary>Builds the triangle grid now, so the first query after a mesh swap pays nothing (otherwise it is built on first use).</summary>
    public void Prepare() => _ = Grid;

    internal override void ComputeWorldBounds(out Vector3 min, out Vector3 max)
    {
        RefreshPlacement();
        boundsMeshVersion = mesh?.Version ?? -1;
        if (mesh == null || mesh.vertexCount == 0)
        {
            min = max = ToWorldPoint(Vector3.Zero);
            return;
        }
        LocalBoxToWorld(mesh.BoundsMin, mesh.BoundsMax, out min, out max);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        RefreshPlacement();
        var grid = Grid;
        Vector3 o = ToLocalPoint(origin), d = ToLocalDirection(direction);
        if (!grid.Raycast(o, d, maxDistance, out float t, out int tri))
        {
            return false;
        }
        grid.Read().Get(tri, out var a, out var b, out var c);
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Vector3 point = origin + direction * t;
        if (translationOnly)
        {
            // A face that lies on a plane of constant x, y or z reports exactly that coordinate, so a
            // face at k + 0.5 reads as exactly k + 0.5 to code that rounds hit points to a lattice.
            if (a.X == b.X && b.X == c.X)
            {
                point.X = a.X + translation.X;
            }
            if (a.Y == b.Y && b.Y == c.Y)
            {
                point.Y = a.Y + translation.Y;
            }
            if (a.Z == b.Z && b.Z == c.Z)
            {
                point.Z = a.Z + translation.Z;
            }
        }
        n = ToWorldNormal(n);
        if (Vector3.Dot(n, direction) > 0)
        {
            n = -n;
        }
        hit = new RaycastHit { point = point, normal = n, distance = t, collider = this, triangleIndex = tri };
        return true;
    }

    internal override void CollectTriangles(Vector3 min, Vector3 max, List<ShapeTriangle> into)
    {
        RefreshPlacement();
        var grid = Grid;
        WorldBoxToLocal(min, max, out var lmin, out var lmax);
        scratch.Clear();
        grid.Overlap(lmin, lmax, scratch);
        var corners = grid.Read();
        foreach (int t in scratch)
        {
            corners.Get(t, out var a, out var b, out var c);
            a = ToWorldPoint(a);
            b = ToWorldPoint(b);
            c = ToWorldPoint(c);
            var tmin = Vector3.Min(a, Vector3.Min(b, c));
            var tmax = Vector3.Max(a, Vector3.Max(b, c));
            if (tmax.X < min.X || tmax.Y < min.Y || tmax.Z < min.Z || tmin.X > max.X || tmin.Y > max.Y || tmin.Z > max.Z)
            {
                continue;
            }
            into.Add(new ShapeTriangle { a = a, b = b, c = c, min = tmin, max = tmax, collider = this, index = t });
        }
    }
}

/// <summary>Collides with a box centred on the object plus <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkMoved(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; MarkMoved(); }
    }

    internal override bool TryGetBox(out Vector3 min, out Vector3 max)
    {
        Vector3 half = Vector3.Abs(_size) * 0.5f;
        min = _center - half;
        max = _center + half;
        return true;
    }

    internal override void ComputeWorldBounds(out Vector3 min, out Vector3 max)
    {
        RefreshPlacement();
        TryGetBox(out var lmin, out var lmax);
        LocalBoxToWorld(lmin, lmax, out min, out max);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        RefreshPlacement();
        TryGetBox(out var min, out var max);
        Vector3 o = ToLocalPoint(origin), d = ToLocalDirection(direction);
        if (!Geometry.RayBox(o, d, min, max, out float tEnter, out _, out int axis) || tEnter < 0 || tEnter > maxDistance || axis < 0)
        {
            return false;
        }
        Vector3 n = Vector3.Zero;
        n[axis] = d[axis] > 0 ? -1 : 1;
        Vector3 local = o + d * tEnter;
        local[axis] = n[axis] < 0 ? min[axis] : max[axis];
        hit = new RaycastHit { point = ToWorldPoint(local), normal = ToWorldNormal(n), distance = tEnter, collider = this, triangleIndex = -1 };
        return true;
    }

    internal override void CollectTriangles(Vector3 min, Vector3 max, List<ShapeTriangle> into)
    {
        RefreshPlacement();
        TryGetBox(out var lo, out var hi);
        Span<Vector3> v = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            v[i] = ToWorldPoint(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z));
        }
        // Two triangles per face: −x, +x, −y, +y, −z, +z.
        ReadOnlySpan<byte> faces = [0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5, 0, 1, 5, 0, 5, 4, 2, 6, 7, 2, 7, 3, 0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6];
        for (int f = 0; f < 12; f++)
        {
            Vector3 a = v[faces[3 * f]], b = v[faces[3 * f + 1]], c = v[faces[3 * f + 2]];
            var tmin = Vector3.Min(a, Vector3.Min(b, c));
            var tmax = Vector3.Max(a, Vector3.Max(b, c));
            if (tmax.X < min.X || tmax.Y < min.Y || tmax.Z < min.Z || tmin.X > max.X || tmin.Y > max.Y || tmin.Z > max.Z)
            {
                continue;
            }
            into.Add(new ShapeTriangle { a = a, b = b, c = c, min = tmin, max = tmax, collider = this, index = -1 });
        }
    }

    /// <summary>True when the world point lies inside the box.</summary>
    internal bool Contains(Vector3 worldPoint)
    {
        RefreshPlacement();
        TryGetBox(out var min, out var max);
        var p = ToLocalPoint(worldPoint);
        return p.X > min.X && p.Y > min.Y && p.Z > min.Z && p.X < max.X && p.Y < max.Y && p.Z < max.Z;
    }
}

/// <summary>A capsule collider standing along the object's y axis, centred on the object plus <see cref="center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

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

    internal override bool TryGetSegment(out Vector3 p, out Vector3 q, out float r)
    {
        // The axis follows the object's rotation; the radius and height are not scaled.
        var t = transform;
        Vector3 c = t.position + Vector3.Transform(_center, t.rotation);
        Vector3 up = t.up * MathF.Max(_height * 0.5f - _radius, 0f);
        p = c - up;
        q = c + up;
        r = _radius;
        return true;
    }

    internal override void ComputeWorldBounds(out Vector3 min, out Vector3 max) => CapsuleShape.Bounds(this, out min, out max);

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        CapsuleShape.Raycast(this, origin, direction, maxDistance, out hit);
}

/// <summary>What capsule-shaped colliders (the capsule collider, the character mover) share.</summary>
internal static class CapsuleShape
{
    public static void Bounds(Collider c, out Vector3 min, out Vector3 max)
    {
        c.TryGetSegment(out var p, out var q, out float r);
        min = Vector3.Min(p, q) - new Vector3(r);
        max = Vector3.Max(p, q) + new Vector3(r);
    }

    public static bool Raycast(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        c.TryGetSegment(out var p, out var q, out float r);
        if (!Geometry.RayCapsule(origin, direction, p, q, r, out float t) || t > maxDistance)
        {
            return false;
        }
        Vector3 point = origin + direction * t;
        Vector3 n = point - Geometry.ClosestPointOnSegment(p, q, point);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : -direction;
        hit = new RaycastHit { point = point, normal = n, distance = t, collider = c, triangleIndex = -1 };
        return true;
    }
}
