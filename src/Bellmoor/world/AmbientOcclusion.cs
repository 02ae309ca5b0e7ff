using System.Numerics;
using System.Runtime.InteropServices;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// Soft light in corners and creases: each corner of a block face is darkened by the solid cells
/// that touch it from in front of the face (the two beside the corner and the one across it), so
/// the foot of a wall, the inside of a pit and the underside of an overhang read at a glance.
/// Worked out from the neighbour cells while the chunk is meshed, handed to the mesh as vertex
/// colours, and never saved. Faces other than whole cube faces (plants, stairs, water) stay unshaded.
/// </summary>
public static class AmbientOcclusion
{
    /// <summary>Brightness of a corner by how many of its three neighbours are solid (both sides count as all three).</summary>
    public static readonly float[] Levels = [1f, 0.82f, 0.68f, 0.55f];

    private const float Eps = 1e-3f;

    // Grow-only: a rebuild of the world's busiest chunk allocates nothing here after the first.
    private static Vector4[] shades = new Vector4[4096];

    /// <summary>
    /// The shade of every vertex of <paramref name="data"/> (white where nothing occludes), in a
    /// buffer reused by the next call: hand it to the mesh before meshing again.
    /// </summary>
    public static ReadOnlySpan<Vector4> Shade(Chunk chunk, MeshData data)
    {
        var v = CollectionsMarshal.AsSpan(data.vertices);
        var t = CollectionsMarshal.AsSpan(data.triangles);
        if (shades.Length < v.Length)
        {
            shades = new Vector4[Math.Max(v.Length, shades.Length * 2)];
        }
        var result = shades.AsSpan(0, v.Length);
        result.Fill(Vector4.One);
        int i = 0;
        while (i + 5 < t.Length)
        {
            int q = t[i];
            if (t[i + 1] == q + 1 && t[i + 2] == q + 2 && t[i + 3] == q && t[i + 4] == q + 2 && t[i + 5] == q + 3 && q + 3 < v.Length)
            {
                ShadeFace(chunk, v.Slice(q, 4), result.Slice(q, 4));
                i += 6;
            }
            else
            {
                i += 3;
            }
        }
        return result;
    }

    /// <summary>How many of a corner's neighbours block the light: 0 to 3.</summary>
    public static int Occlusion(bool side1, bool side2, bool corner)
        => side1 && side2 ? 3 : (side1 ? 1 : 0) + (side2 ? 1 : 0) + (corner ? 1 : 0);

    /// <summary>Whether a cell's content keeps the light from a corner beside it.</summary>
    public static bool Blocks(Block? b) => b != null && b is not BlockAir && !b.IsTransparent() && !b.IsWater();

    private static void ShadeFace(Chunk chunk, ReadOnlySpan<Vector3> p, Span<Vector4> shade)
    {
        Vector3 min = Vector3.Min(Vector3.Min(p[0], p[1]), Vector3.Min(p[2], p[3]));
        Vector3 max = Vector3.Max(Vector3.Max(p[0], p[1]), Vector3.Max(p[2], p[3]));
        Vector3 ext = max - min;
        int axis = ext.X < Eps ? 0 : ext.Y < Eps ? 1 : ext.Z < Eps ? 2 : -1;
        if (axis < 0)
        {
            return;
        }
        int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
        if (MathF.Abs(Get(ext, a1) - 1) > Eps || MathF.Abs(Get(ext, a2) - 1) > Eps)
        {
            return;
        }
        Vector3 centre = (min + max) * 0.5f;
        // Only faces on a cell boundary: the cell in front of the face is then a whole cell away.
        float plane = Get(centre, axis);
        if (MathF.Abs(plane - MathF.Round(plane - 0.5f) - 0.5f) > Eps)
        {
            return;
        }
        Vector3 normal = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
        int sign = Get(normal, axis) > 0 ? 1 : -1;
        Span<int> front = stackalloc int[3];
        for (int k = 0; k < 3; k++)
        {
            front[k] = (int)MathF.Round(Get(centre, k));
        }
        front[axis] = (int)MathF.Round(plane + sign * 0.5f);
        for (int c = 0; c < 4; c++)
        {
            int d1 = Get(p[c], a1) > Get(centre, a1) ? 1 : -1;
            int d2 = Get(p[c], a2) > Get(centre, a2) ? 1 : -1;
            bool s1 = BlocksAt(chunk, front, a1, d1, a2, 0);
            bool s2 = BlocksAt(chunk, front, a1, 0, a2, d2);
            bool corner = !(s1 && s2) && BlocksAt(chunk, front, a1, d1, a2, d2);
            float level = Levels[Occlusion(s1, s2, corner)];
            shade[c] = new Vector4(level, level, level, 1f);
        }
    }

    private static bool BlocksAt(Chunk chunk, ReadOnlySpan<int> front, int a1, int d1, int a2, int d2)
    {
        Span<int> cell = stackalloc int[3];
        front.CopyTo(cell);
        cell[a1] += d1;
        cell[a2] += d2;
        if ((uint)cell[1] >= (uint)Chunk.chunkSizeY)
        {
            return false;
        }
        return Blocks(chunk.GetBlock(cell[0], cell[1], cell[2]));
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
