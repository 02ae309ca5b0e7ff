using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bellmoor.Engine;

/// <summary>
/// Triangle geometry: positions, indices (three per triangle), texture coordinates and normals.
/// <see cref="Version"/> rises with every change so a backend knows when to upload it again.
/// The lists keep their room from one change to the next, so a mesh that is filled again and
/// again (a chunk's) allocates only when it grows. Code that runs every rebuild reads them
/// through the span properties; the array properties hand out a copy that stays as it is.
/// </summary>
public sealed class Mesh
{
    private Store<Vector3> vertexStore;
    private Store<int> triangleStore;
    private Store<Vector2> uvStore;
    private Store<Vector3> normalStore;
    private Store<Vector4> colorStore;

    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }

    /// <summary>The positions, as an array that later changes of the mesh leave alone.</summary>
    public Vector3[] vertices => vertexStore.Snapshot();
    public int[] triangles => triangleStore.Snapshot();
    public Vector2[] uv => uvStore.Snapshot();
    public Vector3[] normals => normalStore.Snapshot();

    /// <summary>Optional per-vertex colours (RGBA, 0–1).</summary>
    public Vector4[] colors => colorStore.Snapshot();

    /// <summary>The current positions without a copy; valid until the mesh next changes.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => vertexStore.Span;
    public ReadOnlySpan<int> TriangleSpan => triangleStore.Span;
    public ReadOnlySpan<Vector2> UVSpan => uvStore.Span;
    public ReadOnlySpan<Vector3> NormalSpan => normalStore.Span;
    public ReadOnlySpan<Vector4> ColorSpan => colorStore.Span;

    public int vertexCount => vertexStore.Count;

    /// <summary>Number of triangle corner indices (three per triangle).</summary>
    public int indexCount => triangleStore.Count;

    public int Version { get; private set; }

    /// <summary>Set once the mesh has been released; a backend frees its GPU copy.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Axis-aligned bounds in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Backend-owned data (GPU buffers); the engine never looks at it.</summary>
    public object? BackendData { get; set; }

    /// <summary>Bytes held for the geometry on this side (the lists' room), for memory reports.</summary>
    public long HeldBytes => vertexStore.HeldBytes + triangleStore.HeldBytes + uvStore.HeldBytes + normalStore.HeldBytes + colorStore.HeldBytes;

    /// <summary>Empties the mesh; its lists keep their room for the next fill.</summary>
    public void Clear()
    {
        vertexStore.Clear();
        triangleStore.Clear();
        uvStore.Clear();
        normalStore.Clear();
        colorStore.Clear();
        BoundsMin = BoundsMax = Vector3.Zero;
        Version++;
    }

    public void SetVertices(List<Vector3> list) => SetVertices(CollectionsMarshal.AsSpan(list));

    public void SetVertices(ReadOnlySpan<Vector3> span)
    {
        vertexStore.Set(span);
        ComputeBounds();
        Version++;
    }

    public void SetTriangles(List<int> list) => SetTriangles(CollectionsMarshal.AsSpan(list));

    public void SetTriangles(ReadOnlySpan<int> span)
    {
        uint count = (uint)vertexStore.Count;
        foreach (int i in span)
        {
            if ((uint)i >= count)
            {
                throw new ArgumentOutOfRangeException(nameof(span), $"Mesh: triangle index {i} outside {count} vertices in {name}");
            }
        }
        triangleStore.Set(span);
        Version++;
    }

    public void SetUVs(List<Vector2> list) => SetUVs(CollectionsMarshal.AsSpan(list));

    public void SetUVs(ReadOnlySpan<Vector2> span)
    {
        uvStore.Set(span);
        Version++;
    }

    public void SetColors(ReadOnlySpan<Vector4> span)
    {
        colorStore.Set(span);
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> span)
    {
        normalStore.Set(span);
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' face normals.
    /// Faces are wound clockwise seen from outside in the game's left-handed frame.</summary>
    public void RecalculateNormals()
    {
        var v = vertexStore.Span;
        var t = triangleStore.Span;
        Span<Vector3> n = normalStore.Prepare(v.Length);
        n.Clear();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // The cross product is the same formula in either handedness; in the left-handed frame
            // (b − a) × (c − a) of a clockwise (seen from outside) triangle points outwards.
            Vector3 fn = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += fn;
            n[b] += fn;
            n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    /// <summary>Frees the mesh; it must not be used afterwards.</summary>
    public void Release()
    {
        Clear();
        vertexStore.Free();
        triangleStore.Free();
        uvStore.Free();
        normalStore.Free();
        colorStore.Free();
        IsReleased = true;
    }

    private void ComputeBounds()
    {
        var v = vertexStore.Span;
        if (v.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = v[0], max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>
    /// One list of the mesh: an array with room to spare and the part of it in use. An array
    /// handed out by <see cref="Snapshot"/> is never written again: the next change starts a new one.
    /// </summary>
    private struct Store<T>
    {
        private T[]? items;
        private int count;
        private T[]? snapshot;
        private bool itemsHandedOut;

        public readonly int Count => count;

        public readonly ReadOnlySpan<T> Span => items == null ? default : new ReadOnlySpan<T>(items, 0, count);

        public readonly long HeldBytes => items == null || itemsHandedOut ? 0 : (long)items.Length * Unsafe.SizeOf<T>();

        public T[] Snapshot()
        {
            if (snapshot != null)
            {
                return snapshot;
            }
            if (count == 0)
            {
                return snapshot = Array.Empty<T>();
            }
            if (items!.Length == count)
            {
                itemsHandedOut = true;
                return snapshot = items;
            }
            return snapshot = Span.ToArray();
        }

        public void Set(ReadOnlySpan<T> source) => source.CopyTo(Prepare(source.Length));

        /// <summary>Makes the list <paramref name="length"/> long and returns it to be written.</summary>
        public Span<T> Prepare(int length)
        {
            snapshot = null;
            if (items == null || itemsHandedOut || items.Length < length)
            {
                // Room for a few more faces, so a mesh that grows a little keeps its array.
                items = length == 0 ? Array.Empty<T>() : new T[length + length / 8];
                itemsHandedOut = false;
            }
            count = length;
            return new Span<T>(items, 0, length);
        }

        public void Clear()
        {
            count = 0;
            snapshot = null;
        }

        public void Free()
        {
            items = null;
            count = 0;
            snapshot = null;
            itemsHandedOut = false;
        }
    }
}
