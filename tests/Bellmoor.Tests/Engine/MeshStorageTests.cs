using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor.Tests.EngineCore;

/// <summary>A mesh reuses its lists between fills; what it has handed out must stay as it was.</summary>
public class MeshStorageTests
{
    private static Vector3[] Points(int n, float at) => Enumerable.Range(0, n).Select(i => new Vector3(at, i, 0)).ToArray();

    private static void Fill(Mesh m, int vertices, float at)
    {
        m.Clear();
        m.SetVertices(Points(vertices, at));
        m.SetTriangles(Enumerable.Range(0, vertices / 3 * 3).ToArray());
        m.SetUVs(Enumerable.Repeat(new Vector2(at, at), vertices).ToArray());
        m.RecalculateNormals();
    }

    [Theory]
    [InlineData(7, 7)] // an array exactly full is handed out itself, so the next fill must not reuse it
    [InlineData(30, 30)] // same size: the arrays are filled in place
    [InlineData(30, 27)] // smaller: fits the room left
    [InlineData(30, 90)] // larger: new arrays
    public void ArraysHandedOutKeepTheirContentWhenTheMeshIsFilledAgain(int first, int second)
    {
        var m = new Mesh();
        Fill(m, first, 1);
        var vertices = m.vertices;
        var triangles = m.triangles;
        var uv = m.uv;
        var normals = m.normals;

        Fill(m, second, 2);

        Assert.All(vertices, v => Assert.Equal(1f, v.X));
        Assert.Equal(first, vertices.Length);
        Assert.Equal(first / 3 * 3, triangles.Length);
        Assert.All(uv, t => Assert.Equal(new Vector2(1, 1), t));
        Assert.Equal(first, normals.Length);
        Assert.Equal(Points(second, 2), m.vertices);
        Assert.Equal(second, m.vertexCount);
        Assert.Equal(second / 3 * 3, m.indexCount);
        Assert.Equal(m.vertices, m.VertexSpan.ToArray());
        Assert.Equal(m.normals, m.NormalSpan.ToArray());
    }

    [Fact]
    public void EveryChangeRaisesTheVersionAndTheBoundsFollowTheVertices()
    {
        var m = new Mesh();
        int v0 = m.Version;
        Fill(m, 9, 3);
        Assert.True(m.Version > v0);
        Assert.Equal(new Vector3(3, 0, 0), m.BoundsMin);
        Assert.Equal(new Vector3(3, 8, 0), m.BoundsMax);

        int v1 = m.Version;
        m.Clear();
        Assert.True(m.Version > v1);
        Assert.Equal(0, m.vertexCount);
        Assert.Empty(m.vertices);
        Assert.True(m.VertexSpan.IsEmpty);
    }

    [Fact]
    public void TrianglesOutsideTheVerticesAreRefused()
    {
        var m = new Mesh("Probe");
        m.SetVertices(Points(3, 0));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles(new[] { 0, 1, 3 }));
        Assert.Contains("Probe", e.Message);
    }

    [Fact]
    public void ListsAreDroppedAfterUploadOnlyWhenTheMeshAllowsIt()
    {
        var kept = new Mesh();
        Fill(kept, 12, 1);
        kept.DropListsAfterUpload();
        Assert.True(kept.isReadable);
        Assert.Equal(12, kept.vertices.Length);

        var drawn = new Mesh { dropListsAfterUpload = true };
        Fill(drawn, 12, 1);
        int version = drawn.Version;
        var min = drawn.BoundsMin;
        var max = drawn.BoundsMax;
        drawn.DropListsAfterUpload();

        Assert.False(drawn.isReadable);
        Assert.Equal(0, drawn.HeldBytes);
        Assert.True(drawn.VertexSpan.IsEmpty);
        // What the renderer goes by stays: counts, bounds and version (no new upload).
        Assert.Equal(12, drawn.vertexCount);
        Assert.Equal(12, drawn.indexCount);
        Assert.Equal((min, max), (drawn.BoundsMin, drawn.BoundsMax));
        Assert.Equal(version, drawn.Version);

        // The next fill makes it whole again.
        Fill(drawn, 6, 5);
        Assert.True(drawn.isReadable);
        Assert.Equal(Points(6, 5), drawn.vertices);
        Assert.Equal(6, drawn.uv.Length);
    }

    [Fact]
    public void ArraysLetGoByOneMeshNeverShowInAnother()
    {
        // A released mesh's arrays are reused by later fills: the new mesh sees only its own data,
        // and the array a caller kept from the released mesh is not among those reused.
        var old = new Mesh();
        Fill(old, 7, 7);
        var kept = old.vertices; // exactly full: the mesh's own array
        old.Release();

        var fresh = new Mesh();
        Fill(fresh, 7, 8);

        Assert.Equal(Points(7, 8), fresh.vertices);
        Assert.Equal(7, fresh.uv.Length);
        Assert.All(fresh.uv, t => Assert.Equal(new Vector2(8, 8), t));
        Assert.All(kept, v => Assert.Equal(7f, v.X));
        Assert.True(old.IsReleased);
        Assert.Equal(0, old.vertexCount);
    }
}
