using System.Numerics;
using System.Runtime.InteropServices;

namespace Bellmoor;

/// <summary>
/// Geometry collected while a chunk is meshed: render vertices, triangles and texture coordinates,
/// and the collision lists. While <see cref="useRenderDataForCol"/> is set, every render vertex and
/// triangle is mirrored into the collision lists.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> vertices = new();
    public List<int> triangles = new();
    public List<Vector2> uv = new();
    public List<Vector3> colliderVertices = new();
    public List<int> colliderTriangles = new();
    public bool useRenderDataForCol = true;

    public MeshData()
    {
    }

    /// <summary>Starts the lists with room for about <paramref name="vertexCapacity"/> vertices.</summary>
    public MeshData(int vertexCapacity)
    {
        vertices = new List<Vector3>(vertexCapacity);
        uv = new List<Vector2>(vertexCapacity);
        triangles = new List<int>(vertexCapacity * 3 / 2);
        colliderVertices = new List<Vector3>(vertexCapacity);
        colliderTriangles = new List<int>(vertexCapacity * 3 / 2);
    }

    /// <summary>Empties the lists, keeping their room, and mirrors into the collider again: as new.</summary>
    public void Clear()
    {
        vertices.Clear();
        triangles.Clear();
        uv.Clear();
        colliderVertices.Clear();
        colliderTriangles.Clear();
        useRenderDataForCol = true;
    }

    /// <summary>Appends <paramref name="count"/> texture coordinates and returns them to be written.</summary>
    public Span<Vector2> AddUVs(int count)
    {
        int at = uv.Count;
        CollectionsMarshal.SetCount(uv, at + count);
        return CollectionsMarshal.AsSpan(uv).Slice(at, count);
    }

    public void AddVertex(Vector3 vertex)
    {
        vertices.Add(vertex);
        if (useRenderDataForCol)
        {
            colliderVertices.Add(vertex);
        }
    }

    /// <summary>Adds one triangle corner. The collider index is re-based from the end of the render
    /// list to the end of the collider list, so kinds may add corners relative to their latest vertices.</summary>
    public void AddTriangle(int tri)
    {
        triangles.Add(tri);
        if (useRenderDataForCol)
        {
            colliderTriangles.Add(colliderVertices.Count + tri - vertices.Count);
        }
    }

    /// <summary>Closes the four most recent vertices into two triangles (0, 1, 2) and (0, 2, 3).</summary>
    public void AddQuadTriangles()
    {
        int n = vertices.Count;
        triangles.Add(n - 4);
        triangles.Add(n - 3);
        triangles.Add(n - 2);
        triangles.Add(n - 4);
        triangles.Add(n - 2);
        triangles.Add(n - 1);
        if (useRenderDataForCol)
        {
            int m = colliderVertices.Count;
            colliderTriangles.Add(m - 4);
            colliderTriangles.Add(m - 3);
            colliderTriangles.Add(m - 2);
            colliderTriangles.Add(m - 4);
            colliderTriangles.Add(m - 2);
            colliderTriangles.Add(m - 1);
        }
    }
}
