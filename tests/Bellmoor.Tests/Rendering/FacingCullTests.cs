using System.Numerics;
using Bellmoor.Desktop.Rendering;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Rendering;

public class FacingCullTests
{
    public static IEnumerable<object[]> Eyes()
    {
        var rng = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            yield return [new Vector3(rng.Next(-30, 30) + 0.3f, rng.Next(-5, 80) + 0.6f, rng.Next(-30, 30) + 0.1f)];
        }
        yield return [new Vector3(4, 12, 4)];  // inside the box
        yield return [new Vector3(4, 100, 4)]; // straight above
        yield return [new Vector3(4, -20, 4)]; // straight below
    }

    /// <summary>
    /// Skipping a facing group must never drop a face that looks at the eye: every face of a
    /// cube, wherever the cube stands in the box, that faces the eye belongs to a group that
    /// is drawn.
    /// </summary>
    [Theory]
    [MemberData(nameof(Eyes))]
    public void No_face_that_looks_at_the_eye_is_skipped(Vector3 eye)
    {
        var data = new MeshData();
        Chunk noChunk = null!;
        var block = new BlockSand();
        foreach (var (x, y, z) in new[] { (0, 1, 0), (9, 1, 9), (5, 20, 2), (0, 30, 9) })
        {
            data = block.FaceDataUp(noChunk, x, y, z, data);
            data = block.FaceDataDown(noChunk, x, y, z, data);
            data = block.FaceDataNorth(noChunk, x, y, z, data);
            data = block.FaceDataEast(noChunk, x, y, z, data);
            data = block.FaceDataSouth(noChunk, x, y, z, data);
            data = block.FaceDataWest(noChunk, x, y, z, data);
        }
        var v = data.vertices;
        Vector3 min = new(-0.5f, 0.5f, -0.5f), max = new(9.5f, 30.5f, 9.5f);
        for (int i = 0; i < data.triangles.Count; i += 3)
        {
            Vector3 a = v[data.triangles[i]], b = v[data.triangles[i + 1]], c = v[data.triangles[i + 2]];
            // Outward normal of a face wound clockwise from outside in the game's frame.
            Vector3 n = Vector3.Cross(b - a, c - a);
            bool looksAtEye = Vector3.Dot(n, eye - a) > 0;
            int group = GpuMesh.GroupOf(a, b, c);
            if (looksAtEye)
            {
                Assert.True(GpuMesh.GroupCanFace(group, eye, min, max), $"face {i / 6} (group {group}) faces {eye} but is skipped");
            }
        }
    }

    [Fact]
    public void From_above_the_bottoms_and_the_far_sides_are_skipped()
    {
        Vector3 min = new(-0.5f, 0.5f, -0.5f), max = new(9.5f, 30.5f, 9.5f);
        var eye = new Vector3(-20, 50, -20);
        var drawn = Enumerable.Range(0, GpuMesh.GroupCount).Where(g => GpuMesh.GroupCanFace(g, eye, min, max)).ToArray();
        // −y, +x, +z are skipped; −z, −x, +y and the "other" group stay.
        Assert.Equal([1, 3, 4, 6], drawn);
    }
}
