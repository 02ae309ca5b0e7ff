using System.Numerics;
using Bellmoor.Desktop.Rendering;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.Looks;

public class AmbientOcclusionTests : EngineTest
{
    /// <summary>The shade of the top face of (x, y, z) at the corner nearest (cx, cz), after a rebuild.</summary>
    private static float TopCorner(Chunk chunk, int x, int y, int z, float cx, float cz)
    {
        var mesh = chunk.filter!.mesh!;
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            var p = mesh.vertices[i];
            if (Math.Abs(p.Y - (y + 0.5f)) < 1e-4f && Math.Abs(p.X - cx) < 1e-4f && Math.Abs(p.Z - cz) < 1e-4f
                && Math.Abs(mesh.normals[i].Y - 1) < 1e-3f && IsCornerOf(p, x, z))
            {
                return mesh.colors[i].X;
            }
        }
        throw new InvalidOperationException($"no top corner at {cx},{cz}");
    }

    private static bool IsCornerOf(Vector3 p, int x, int z) => Math.Abs(p.X - x) < 0.51f && Math.Abs(p.Z - z) < 0.51f;

    [Fact]
    public void CornersAndCreasesAreDarkerAndOpenGroundIsNot()
    {
        var chunk = MakeChunk(out _);
        for (int x = 0; x < 6; x++)
        {
            for (int z = 0; z < 6; z++)
            {
                Put(chunk, x, 5, z, new Block());
            }
        }
        // A wall along x = 0 and one along z = 0 on top of the floor: an inside corner at (1, 1).
        for (int i = 0; i < 6; i++)
        {
            Put(chunk, 0, 6, i, new Block());
            Put(chunk, i, 6, 0, new Block());
        }
        chunk.UpdateChunkFromUser();

        Assert.Equal(chunk.filter!.mesh!.vertexCount, chunk.filter.mesh.colors.Length);
        // Open floor, away from the walls: full light at every corner.
        Assert.Equal(AmbientOcclusion.Levels[0], TopCorner(chunk, 4, 5, 4, 4.5f, 4.5f));
        Assert.Equal(AmbientOcclusion.Levels[0], TopCorner(chunk, 4, 5, 4, 3.5f, 3.5f));
        // Along one wall: the corners at its foot are shaded by one side.
        Assert.Equal(AmbientOcclusion.Levels[2], TopCorner(chunk, 1, 5, 4, 0.5f, 4.5f));
        Assert.Equal(AmbientOcclusion.Levels[0], TopCorner(chunk, 1, 5, 4, 1.5f, 4.5f));
        // In the inside corner both walls meet: the darkest.
        Assert.Equal(AmbientOcclusion.Levels[3], TopCorner(chunk, 1, 5, 1, 0.5f, 0.5f));
    }

    public static TheoryData<bool, bool, bool, int> Corners => new()
    {
        { false, false, false, 0 },
        { false, false, true, 1 },
        { true, false, false, 1 },
        { true, false, true, 2 },
        { true, true, false, 3 },
        { true, true, true, 3 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void BothSidesShutTheCornerWhateverIsAcross(bool side1, bool side2, bool corner, int occlusion)
        => Assert.Equal(occlusion, AmbientOcclusion.Occlusion(side1, side2, corner));

    [Fact]
    public void WaterGlassAndAirLetTheLightThrough()
    {
        Assert.False(AmbientOcclusion.Blocks(null));
        Assert.False(AmbientOcclusion.Blocks(new BlockAir()));
        Assert.False(AmbientOcclusion.Blocks(new BlockWater()));
        Assert.False(AmbientOcclusion.Blocks(new BlockGlass()));
        Assert.True(AmbientOcclusion.Blocks(new BlockSand()));
    }

    [Fact]
    public void EvenlyShadedFacesStillJoinButUnevenOnesDoNot()
    {
        var chunk = MakeChunk(out _);
        // A floor 6 × 6 with one block standing in the middle of it.
        for (int x = 0; x < 6; x++)
        {
            for (int z = 0; z < 6; z++)
            {
                Put(chunk, x, 5, z, new BlockSand());
            }
        }
        Put(chunk, 3, 6, 3, new BlockSand());
        chunk.UpdateChunkFromUser();
        var mesh = chunk.filter!.mesh!;

        var merged = QuadMerger.Build(mesh, merge: true);
        int unevenTops = 0, quads = 0;
        for (int i = 0; i + 3 < mesh.vertexCount; i += 4)
        {
            if (mesh.normals[i].Y > 0.9f && mesh.vertices[i].Y < 5.6f)
            {
                quads++;
                var c = mesh.colors;
                if (c[i] != c[i + 1] || c[i] != c[i + 2] || c[i] != c[i + 3])
                {
                    unevenTops++;
                }
            }
        }
        Assert.Equal(36 - 1, quads);
        // The eight floor cells around the standing block are shaded unevenly and stay on their own.
        Assert.Equal(8, unevenTops);
        // Fewer quads than faces (the evenly lit floor joined), but at least one per uneven face.
        int outQuads = merged.IndexCount / 6;
        Assert.InRange(outQuads, unevenTops + 1, mesh.triangles.Length / 6 - 1);
        // Every output vertex keeps a shade from its input; the joined ones are fully lit.
        for (int i = 0; i < merged.VertexCount; i++)
        {
            Assert.NotEqual(0u, merged.Vertices[i].color);
        }
    }
}
