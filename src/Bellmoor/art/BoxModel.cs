using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Collects coloured boxes into one mesh for the blocky models (dragons, eggs): every face has
/// its own four corners and the box's colour as vertex colour, wound clockwise seen from outside
/// as the chunk geometry is. A model is lit like the world, so the colour is all it needs.
/// </summary>
internal sealed class BoxModel
{
    private readonly List<Vector3> vertices = new();
    private readonly List<int> triangles = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Vector4> colours = new();

    public int VertexCount => vertices.Count;

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/> in <paramref name="colour"/> (linear 0–1 RGB).</summary>
    public BoxModel Box(Vector3 min, Vector3 max, Vector3 colour)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        var c = new Vector4(colour, 1f);
        Quad(new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), new(x0, y1, z0), Vector3.UnitY, c);
        Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Vector3.UnitY, c);
        Quad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), Vector3.UnitZ, c);
        Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitX, c);
        Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), -Vector3.UnitZ, c);
        Quad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), -Vector3.UnitX, c);
        return this;
    }

    /// <summary>A box given by its centre and full size.</summary>
    public BoxModel Cube(Vector3 centre, Vector3 size, Vector3 colour) => Box(centre - size / 2, centre + size / 2, colour);

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector4 colour)
    {
        int n = vertices.Count;
        vertices.AddRange([a, b, c, d]);
        for (int i = 0; i < 4; i++)
        {
            normals.Add(normal);
            colours.Add(colour);
        }
        uv.AddRange([new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, 0)]);
        triangles.AddRange([n, n + 1, n + 2, n, n + 2, n + 3]);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetUVs(uv);
        mesh.SetNormals(normals.ToArray());
        mesh.SetColors(colours.ToArray());
        return mesh;
    }
}
