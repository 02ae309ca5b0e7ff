using System.Numerics;
using Bellmoor.Desktop.Rendering;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Rendering;

public class QuadMergerTests
{
    /// <summary>A mesh of the faces that the given blocks add through the face operations.</summary>
    private static Mesh Faces(params (Block block, int x, int y, int z, Block.Direction side)[] faces)
    {
        var data = new MeshData();
        Chunk noChunk = null!;
        foreach (var (b, x, y, z, side) in faces)
        {
            // The last arm takes every side not named above it, so down or south would come out as
            // a west face; callers pass up, north, east or west.
            data = side switch
            {
                Block.Direction.up => b.FaceDataUp(noChunk, x, y, z, data),
                Block.Direction.north => b.FaceDataNorth(noChunk, x, y, z, data),
                Block.Direction.east => b.FaceDataEast(noChunk, x, y, z, data),
                _ => b.FaceDataWest(noChunk, x, y, z, data),
            };
        }
        var mesh = new Mesh();
        mesh.SetVertices(data.vertices);
        mesh.SetTriangles(data.triangles);
        mesh.SetUVs(data.uv);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>The texture coordinate the shader samples at a vertex of the output.</summary>
    private static Vector2 Sampled(in GpuVertex v, Vector2 st) =>
        v.tile.Z > 0 ? new Vector2(v.tile.X, v.tile.Y) + new Vector2(st.X - MathF.Floor(st.X), st.Y - MathF.Floor(st.Y)) * new Vector2(v.tile.Z, v.tile.W) : st;

    [Fact]
    public void A_flat_patch_of_one_cell_becomes_one_quad()
    {
        var faces = new List<(Block, int, int, int, Block.Direction)>();
        for (int x = 0; x < 3; x++)
        {
            for (int z = 0; z < 2; z++)
            {
                faces.Add((new BlockSand(), x, 5, z, Block.Direction.up));
            }
        }
        var m = QuadMerger.Build(Faces(faces.ToArray()), merge: true);
        // Six source faces would need 24 vertices and 36 indices; one joined quad needs 4 and 6.
        Assert.Equal((4, 6), (m.VertexCount, m.IndexCount));
        var v = m.Vertices;
        var min = Vector3.Min(Vector3.Min(v[0].position, v[1].position), Vector3.Min(v[2].position, v[3].position));
        var max = Vector3.Max(Vector3.Max(v[0].position, v[1].position), Vector3.Max(v[2].position, v[3].position));
        // Blocks are centred on whole coordinates and reach half a unit out, so x 0 to 2 spans
        // -0.5 to 2.5, z 0 to 1 spans -0.5 to 1.5, and the top of y 5 lies at 5.5.
        Assert.Equal(new Vector3(-0.5f, 5.5f, -0.5f), min);
        Assert.Equal(new Vector3(2.5f, 5.5f, 1.5f), max);
        // Still wound the same way, so it stays a front face seen from above.
        var n = Vector3.Cross(v[m.Indices[1]].position - v[m.Indices[0]].position, v[m.Indices[2]].position - v[m.Indices[0]].position);
        Assert.True(n.Y > 0);
    }

    [Fact]
    public void Every_point_of_a_joined_face_samples_what_its_own_face_showed()
    {
        // A 2 × 2 wall facing east, then the same cells' own faces for comparison.
        var wall = new List<(Block, int, int, int, Block.Direction)>();
        for (int y = 1; y < 3; y++)
        {
            for (int z = 0; z < 2; z++)
            {
                wall.Add((new BlockSnow(), 4, y, z, Block.Direction.east));
            }
        }
        var original = Faces(wall.ToArray());
        var m = QuadMerger.Build(original, merge: true);
        Assert.Equal(4, m.VertexCount);
        var q = m.Vertices[..4];
        // Bilinear interpolation of st over the joined quad, at each original vertex (nudged inside its face).
        for (int i = 0; i < original.vertexCount; i += 4)
        {
            Vector3 centre = (original.vertices[i] + original.vertices[i + 2]) * 0.5f;
            for (int k = 0; k < 4; k++)
            {
                // Exactly on a face's edge st can be a whole number, where Floor would wrap the
                // sample to the opposite side of the cell. Moving position and expected coordinate
                // the same 1% towards the centre avoids that.
                Vector3 p = Vector3.Lerp(original.vertices[i + k], centre, 0.01f);
                Vector2 expected = Vector2.Lerp(original.uv[i + k], (original.uv[i] + original.uv[i + 2]) * 0.5f, 0.01f);
                Vector2 st = Interpolate(q, p);
                Assert.Equal(expected.X, Sampled(q[0], st).X, 4);
                Assert.Equal(expected.Y, Sampled(q[0], st).Y, 4);
            }
        }
    }

    /// <summary>st at point p on a rectangle given by four corner vertices (any order).</summary>
    private static Vector2 Interpolate(GpuVertex[] q, Vector3 p)
    {
        Vector3 min = q[0].position, max = q[0].position;
        foreach (var v in q)
        {
            min = Vector3.Min(min, v.position);
            max = Vector3.Max(max, v.position);
        }
        Vector3 size = max - min;
        // A face is flat, so one axis has size zero; its fraction is set to 0 to avoid dividing by
        // zero, and its weight below stays 1.
        Vector3 f = new(size.X > 0 ? (p.X - min.X) / size.X : 0, size.Y > 0 ? (p.Y - min.Y) / size.Y : 0, size.Z > 0 ? (p.Z - min.Z) / size.Z : 0);
        Vector2 result = Vector2.Zero;
        foreach (var v in q)
        {
            Vector3 c = new(size.X > 0 ? (v.position.X - min.X) / size.X : 0, size.Y > 0 ? (v.position.Y - min.Y) / size.Y : 0, size.Z > 0 ? (v.position.Z - min.Z) / size.Z : 0);
            float w = 1;
            // A corner at the high end of an axis is weighted by f, one at the low end by 1 - f.
            // With fractions 0.25 and 0.5 the four weights are 0.375, 0.375, 0.125 and 0.125,
            // which add up to 1.
            w *= size.X > 0 ? (c.X > 0.5f ? f.X : 1 - f.X) : 1;
            w *= size.Y > 0 ? (c.Y > 0.5f ? f.Y : 1 - f.Y) : 1;
            w *= size.Z > 0 ? (c.Z > 0.5f ? f.Z : 1 - f.Z) : 1;
            result += v.st * w;
        }
        return result;
    }

    [Fact]
    public void Faces_of_different_cells_directions_or_shapes_stay_apart()
    {
        var faces = Faces(
            (new BlockSand(), 0, 5, 0, Block.Direction.up),
            (new BlockSnow(), 1, 5, 0, Block.Direction.up),      // another atlas cell
            (new BlockSand(), 2, 5, 0, Block.Direction.north),   // another direction
            (new BlockSand(), 4, 5, 0, Block.Direction.up));     // not touching the first
        var m = QuadMerger.Build(faces, merge: true);
        // Four faces stay four quads: 4 × 4 vertices and 4 × 6 indices.
        Assert.Equal((16, 24), (m.VertexCount, m.IndexCount));

        var plant = Faces((new BlockFlower(), 0, 1, 0, Block.Direction.north), (new BlockFlower(), 0, 1, 0, Block.Direction.east));
        m = QuadMerger.Build(plant, merge: true);
        Assert.Equal(12, m.IndexCount);
    }

    /// <summary>
    /// Two neighbouring unit faces showing the same part of a texture: joined when that part lies
    /// within the texture (the GPU vertex keeps the cell as fractions of it), kept apart when it
    /// lies outside, as on a repeating texture, where each vertex keeps its own coordinate.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 4)]
    [InlineData(0f, 1f, 4)]
    [InlineData(1f, 2f, 8)]
    [InlineData(-0.5f, 0.5f, 8)]
    public void Faces_join_only_where_their_cell_lies_within_the_texture(float from, float to, int vertices)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (int x = 0; x < 2; x++)
        {
            int n = positions.Count;
            positions.AddRange([new(x - 0.5f, 0, -0.5f), new(x - 0.5f, 0, 0.5f), new(x + 0.5f, 0, 0.5f), new(x + 0.5f, 0, -0.5f)]);
            uvs.AddRange([new(from, from), new(from, to), new(to, to), new(to, from)]);
            triangles.AddRange([n, n + 1, n + 2, n, n + 2, n + 3]);
        }
        var mesh = new Mesh();
        mesh.SetVertices(positions);
        mesh.SetTriangles(triangles);
        mesh.SetUVs(uvs);
        mesh.RecalculateNormals();
        var m = QuadMerger.Build(mesh, merge: true);
        Assert.Equal(vertices, m.VertexCount);
        if (vertices == 8)
        {
            for (int i = 0; i < 8; i++)
            {
                Assert.Equal(uvs[i], Sampled(m.Vertices[i], m.Vertices[i].st));
            }
            return;
        }
        // Joined: every vertex carries the cell it repeats, as the shader reads it back.
        for (int i = 0; i < 4; i++)
        {
            var tile = m.Vertices[i].tile;
            Assert.Equal(new Vector4(from, from, to - from, to - from), tile, new Vector4Near(1e-4f));
        }
    }

    private sealed class Vector4Near(float within) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= within;

        public int GetHashCode(Vector4 v) => 0;
    }

    [Fact]
    public void Without_joining_every_vertex_keeps_its_texture_coordinate()
    {
        var mesh = Faces((new BlockSand(), 0, 5, 0, Block.Direction.up), (new BlockSand(), 1, 5, 0, Block.Direction.up));
        var m = QuadMerger.Build(mesh, merge: false);
        Assert.Equal((8, 12), (m.VertexCount, m.IndexCount));
        for (int i = 0; i < 8; i++)
        {
            // Output vertices must keep the source order for this index-by-index comparison, and
            // equality is exact, with no rounding allowed.
            Assert.Equal(mesh.uv[i], Sampled(m.Vertices[i], m.Vertices[i].st));
            Assert.Equal(mesh.vertices[i], m.Vertices[i].position);
        }
    }
}
