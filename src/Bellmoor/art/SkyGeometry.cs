using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Collects boxes and quads into one mesh for the sky's models (sun, moon, clouds, rain). Every
/// face has its own four corners, so normals stay flat, and faces are wound clockwise seen from
/// outside, as the chunk geometry is.
/// </summary>
internal sealed class SkyGeometry
{
    private readonly List<Vector3> vertices = new();
    private readonly List<int> triangles = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();

    public int VertexCount => vertices.Count;

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>; <paramref name="skipBottom"/> leaves its underside out.</summary>
    public SkyGeometry Box(Vector3 min, Vector3 max, bool skipBottom = false)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        Quad(new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), new(x0, y1, z0), Vector3.UnitY);
        if (!skipBottom)
        {
            Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Vector3.UnitY);
        }
        Quad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), Vector3.UnitZ);
        Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitX);
        Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), -Vector3.UnitZ);
        Quad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), -Vector3.UnitX);
        return this;
    }

    /// <summary>
    /// A square of half size <paramref name="half"/> centred on <paramref name="centre"/>, facing
    /// along <paramref name="facing"/>, drawn from both sides.
    /// </summary>
    public SkyGeometry Square(Vector3 centre, Vector3 facing, float half)
    {
        facing = Vector3.Normalize(facing);
        Vector3 helper = MathF.Abs(facing.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        Vector3 right = Vector3.Normalize(Vector3.Cross(helper, facing)) * half;
        Vector3 up = Vector3.Normalize(Vector3.Cross(facing, right)) * half;
        Vector3 a = centre - right - up, b = centre - right + up, c = centre + right + up, d = centre + right - up;
        Quad(d, c, b, a, facing);
        Quad(a, b, c, d, -facing);
        return this;
    }

    /// <summary>A thin upright streak (two crossed quads, both sides), from <paramref name="top"/> down by <paramref name="length"/>.</summary>
    public SkyGeometry Streak(Vector3 top, float length, float width)
    {
        float w = width / 2;
        Vector3 bottom = top - new Vector3(0, length, 0);
        Quad(bottom + new Vector3(-w, 0, 0), top + new Vector3(-w, 0, 0), top + new Vector3(w, 0, 0), bottom + new Vector3(w, 0, 0), -Vector3.UnitZ);
        Quad(bottom + new Vector3(w, 0, 0), top + new Vector3(w, 0, 0), top + new Vector3(-w, 0, 0), bottom + new Vector3(-w, 0, 0), Vector3.UnitZ);
        Quad(bottom + new Vector3(0, 0, -w), top + new Vector3(0, 0, -w), top + new Vector3(0, 0, w), bottom + new Vector3(0, 0, w), Vector3.UnitX);
        Quad(bottom + new Vector3(0, 0, w), top + new Vector3(0, 0, w), top + new Vector3(0, 0, -w), bottom + new Vector3(0, 0, -w), -Vector3.UnitX);
        return this;
    }

    /// <summary>Four corners in clockwise order seen from the side <paramref name="normal"/> points to.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int n = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        vertices.Add(d);
        for (int i = 0; i < 4; i++)
        {
            normals.Add(normal);
        }
        uv.Add(new Vector2(1, 0));
        uv.Add(new Vector2(1, 1));
        uv.Add(new Vector2(0, 1));
        uv.Add(new Vector2(0, 0));
        triangles.AddRange([n, n + 1, n + 2, n, n + 2, n + 3]);
    }

    /// <summary>
    /// The collected mesh. With <paramref name="shadeByFace"/> every face gets a fixed brightness
    /// by the way it faces (tops brightest, bottoms darkest) as vertex colours, which shows the
    /// shape of models drawn without light.
    /// </summary>
    public Mesh ToMesh(string name, bool shadeByFace = false)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetUVs(uv);
        mesh.SetNormals(normals.ToArray());
        if (shadeByFace)
        {
            var colours = new Vector4[normals.Count];
            for (int i = 0; i < colours.Length; i++)
            {
                var n = normals[i];
                float b = n.Y > 0.5f ? 1f : n.Y < -0.5f ? 0.74f : MathF.Abs(n.X) > 0.5f ? 0.86f : 0.92f;
                colours[i] = new Vector4(b, b, b, 1f);
            }
            mesh.SetColors(colours);
        }
        return mesh;
    }

    /// <summary>An object that draws <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static GameObject MakeObject(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.transform.SetParent(parent, false);
        }
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().material = material;
        return go;
    }
}
