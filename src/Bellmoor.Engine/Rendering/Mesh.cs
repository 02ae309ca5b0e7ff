using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bellmoor.Engine;

/// <summary>
/// Triangle geometry: positions, indices (three per triangle), texture coordinates and normals.
/// <see cref="Version"/> rises with every change so a backend knows when to upload it again.
/// The lists keep their room from one change to the next, so a mesh that is filled again and
/// again allocates only when it grows. Code that runs every rebuild reads them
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

    public int vertexCount => isReadable ? vertexStore.Count : droppedVertexCount;

    /// <summary>Number of triangle corner indices (three per triangle).</summary>
    public int indexCount => isReadable ? triangleStore.Count : droppedIndexCount;

    /// <summary>
    /// Whether the backend may let go of the lists on this side once it holds its own copy of the
    /// geometry (meshes that are only drawn: nothing reads them back). The counts and bounds stay;
    /// the next fill makes the mesh readable again.
    /// </summary>
    public bool dropListsAfterUpload { get; set; }

    /// <summary>Marks a mesh that is only drawn (<see cref="dropListsAfterUpload"/>) and returns it,
    /// for models built once and never read back.</summary>
    public Mesh DrawnOnly()
    {
        dropListsAfterUpload = true;
        return this;
    }

    /// <summary>False while the lists have been let go after an upload (see <see cref="dropListsAfterUpload"/>).</summary>
    public bool isReadable { get; private set; } = true;

    private int droppedVertexCount;
    private int droppedIndexCount;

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

    /// <summary>
    /// Lets go of the lists once the backend has its copy, when the mesh allows it: their arrays
    /// go back to be reused by the next fill of any mesh. Counts, bounds and version stay.
    /// </summary>
    public void DropListsAfterUpload()
    {
        if (!dropListsAfterUpload || !isReadable)
        {
            return;
        }
        droppedVertexCount = vertexStore.Count;
        droppedIndexCount = triangleStore.Count;
        FreeStores();
        isReadable = false;
    }

    private void FreeStores()
    {
        vertexStore.Free();
        triangleStore.Free();
        uvStore.Free();
        normalStore.Free();
        colorStore.Free();
    }

    /// <summary>Empties the mesh; its lists keep their room for the next fill.</summary>
    public void Clear()
    {
        MakeReadable();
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
        MakeReadable();
        vertexStore.Set(span);
        ComputeBounds();
        Version++;
    }

    public void SetTriangles(List<int> list) => SetTriangles(CollectionsMarshal.AsSpan(list));

    public void SetTriangles(ReadOnlySpan<int> span)
    {
        MakeReadable();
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
        MakeReadable();
        uvStore.Set(span);
        Version++;
    }

    public void SetColors(ReadOnlySpan<Vector4> span)
    {
        MakeReadable();
        colorStore.Set(span);
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> span)
    {
        MakeReadable();
        normalStore.Set(span);
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' face normals.
    /// Faces are wound clockwise seen from outside in the game's left-handed frame.</summary>
    public void RecalculateNormals()
    {
        MakeReadable();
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
        FreeStores();
        IsReleased = true;
    }

    /// <summary>A fill after the lists were let go starts from an empty mesh, as after <see cref="Clear"/>.</summary>
    private void MakeReadable()
    {
        if (!isReadable)
        {
            isReadable = true;
            droppedVertexCount = droppedIndexCount = 0;
        }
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
                if (items != null && !itemsHandedOut)
                {
                    Spare<T>.Give(items);
                }
                // Room for a few more faces, so a mesh that grows a little keeps its array.
                items = length == 0 ? Array.Empty<T>() : Spare<T>.Take(length) ?? new T[length + length / 8];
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
            if (items != null && !itemsHandedOut)
            {
                Spare<T>.Give(items);
            }
            items = null;
            count = 0;
            snapshot = null;
            itemsHandedOut = false;
        }
    }

    /// <summary>
    /// Arrays let go by meshes (released, or dropped after an upload), kept a while for the next
    /// fill of any mesh, so meshes made and dropped again and again do not make the same arrays again and
    /// again. Bounded: a few dozen arrays of each kind. Arrays handed out are never kept here.
    /// </summary>
    private static class Spare<T>
    {
        private const int Capacity = 16;
        private static readonly T[]?[] arrays = new T[Capacity][];
        private static readonly object gate = new();

        public static void Give(T[] array)
        {
            if (array.Length == 0)
            {
                return;
            }
            lock (gate)
            {
                int smallest = -1;
                for (int i = 0; i < Capacity; i++)
                {
                    var a = arrays[i];
                    if (a == null)
                    {
                        arrays[i] = array;
                        return;
                    }
                    if (smallest < 0 || a.Length < arrays[smallest]!.Length)
                    {
                        smallest = i;
                    }
                }
                // Full: the larger array is the more useful one to keep.
                if (arrays[smallest]!.Length < array.Length)
                {
                    arrays[smallest] = array;
                }
            }
        }

        /// <summary>A kept array of at least <paramref name="length"/> (and not wastefully larger), or null.</summary>
        public static T[]? Take(int length)
        {
            lock (gate)
            {
                int best = -1;
                for (int i = 0; i < Capacity; i++)
                {
                    var a = arrays[i];
                    if (a != null && a.Length >= length && a.Length <= length + length / 2 + 64
                        && (best < 0 || a.Length < arrays[best]!.Length))
                    {
                        best = i;
                    }
                }
                if (best < 0)
                {
                    return null;
                }
                var found = arrays[best];
                arrays[best] = null;
                return found;
            }
        }
    }
}
