using System.Numerics;
using System.Runtime.InteropServices;

namespace Bellmoor.Engine;

/// <summary>
/// Triangle geometry: positions, indices (three per triangle), texture coordinates and normals.
/// <see cref="Version"/> rises with every change so a backend knows when to upload it again.
/// </summary>
public sealed class Mesh
{
    private static readonly Vector3[] NoVectors = Array.Empty<Vector3>();

    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }

    public Vector3[] vertices { get; private set; } = NoVectors;
    public int[] triangles { get; private set; } = Array.Empty<int>();
    public Vector2[] uv { get; private set; } = Array.Empty<Vector2>();
    public Vector3[] normals { get; private set; } = NoVectors;

    /// <summary>Optional per-vertex colours (RGBA, 0–1).</summary>
    public Vector4[] colors { get; private set; } = Array.Empty<Vector4>();

    public int vertexCount => vertices.Length;

    public int Version { get; private set; }

    /// <summary>Set once the mesh has been released; a backend frees its GPU copy.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Axis-aligned bounds in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Backend-owned data (GPU buffers); the engine never looks at it.</summary>
    public object? BackendData { get; set; }

    public void Clear()
    {
        vertices = NoVectors;
        triangles = Array.Empty<int>();
        uv = Array.Empty<Vector2>();
        normals = NoVectors;
        colors = Array.Empty<Vector4>();
        BoundsMin = BoundsMax = Vector3.Zero;
        Version++;
    }

    public void SetVertices(List<Vector3> list) => SetVertices(CollectionsMarshal.AsSpan(list));

    public void SetVertices(ReadOnlySpan<Vector3> span)
    {
        vertices = span.ToArray();
        ComputeBounds();
        Version++;
    }

    public void SetTriangles(List<int> list) => SetTriangles(CollectionsMarshal.AsSpan(list));

    public void SetTriangles(ReadOnlySpan<int> span)
    {
        foreach (int i in span)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(span), $"Mesh: triangle index {i} outside {vertices.Length} vertices in {name}");
            }
        }
        triangles = span.ToArray();
        Version++;
    }

    public void SetUVs(List<Vector2> list) => SetUVs(CollectionsMarshal.AsSpan(list));

    public void SetUVs(ReadOnlySpan<Vector2> span)
    {
        uv = span.ToArray();
        Version++;
    }

    public void SetColors(ReadOnlySpan<Vector4> span)
    {
        colors = span.ToArray();
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> span)
    {
        normals = span.ToArray();
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' face normals.
    /// Faces are wound clockwise seen from outside in the game's left-handed frame.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        var v = vertices;
        var t = triangles;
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
        normals = n;
        Version++;
    }

    /// <summary>Frees the mesh; it must not be used afterwards.</summary>
    public void Release()
    {
        Clear();
        IsReleased = true;
    }

    private void ComputeBounds()
    {
        if (vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var p in vertices)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
