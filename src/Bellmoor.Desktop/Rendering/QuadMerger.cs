using System.Numerics;
using EngineMesh = Bellmoor.Engine.Mesh;

namespace Bellmoor.Desktop.Rendering;

/// <summary>
/// Turns a mesh into GPU vertices and indices, joining neighbouring unit faces that lie in one
/// plane, face the same way and show the same atlas cell the same way round into one larger
/// quad. The cell is repeated across the joined quad in the shader (the vertex carries the cell's
/// place in the atlas and a coordinate counted in cells), so the picture is unchanged while a
/// flat patch of grass or a cliff of dirt costs two triangles instead of two per cell. Faces with
/// vertex colours (corner shading) join only when all four corners share one colour, so the
/// shading is never stretched; a face shaded unevenly is split along the diagonal that keeps its
/// dark corners apart. Everything else is passed through as it is.
/// </summary>
internal static class QuadMerger
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// How far a sealed joined face reaches past its cells on every side. A joined face's edge
    /// runs past the corners of the smaller faces beside it (a T-junction), and the rasteriser's
    /// rounding along such an edge leaves single pixels uncovered; this overlap closes them while
    /// staying far below a pixel at any distance the ground is seen from.
    /// </summary>
    public const float SealOverlap = 1f / 512f;

    private static float seal;

    // Scratch kept between builds so that meshing a chunk allocates nothing; a result refers to it.
    private static GpuVertex[] Vertices = new GpuVertex[4096];
    private static int VertexCount;
    private static int[] Indices = new int[8192];
    private static int IndexCount;

    private struct Quad
    {
        public long sortKey;
        public int key;
        public int a, b;
    }

    /// <summary>What must agree for two faces to join: plane, facing, cell, and how the cell lies on the face.</summary>
    private readonly record struct QuadKey(int Axis, float Plane, int Facing, float U, float V, float W, float H, int Corners, int StBits, uint Normal, uint Colour);

    private static Quad[] quads = new Quad[1024];
    private static int quadCount;
    private static readonly Dictionary<QuadKey, int> keyIndex = new();
    private static QuadKey[] keys = new QuadKey[256];
    private static int[] remap = new int[4096];
    private static int[] remapStamp = new int[4096];
    private static int stamp;
    private static readonly Dictionary<(int a0, int len), int> open = new();
    private static (int a0, int len, int b0, int rows, int lastB)[] rects = new (int, int, int, int, int)[256];

    /// <summary>
    /// Builds the GPU form of <paramref name="mesh"/>. The result's arrays are shared scratch: they
    /// hold the answer until the next build (main thread only).
    /// </summary>
    public static MergedMesh Build(EngineMesh mesh, bool merge, bool sealJoins = false)
    {
        seal = sealJoins ? SealOverlap : 0f;
        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan;
        var uv = mesh.UVSpan;
        var n = mesh.NormalSpan;
        var c = mesh.ColorSpan;
        VertexCount = 0;
        IndexCount = 0;
        quadCount = 0;
        keyIndex.Clear();
        Grow(ref Vertices, v.Length);
        Grow(ref Indices, t.Length);
        if (remap.Length < v.Length)
        {
            remap = new int[Math.Max(v.Length, remap.Length * 2)];
            remapStamp = new int[remap.Length];
            stamp = 0;
        }
        stamp++;
        bool canMerge = merge && uv.Length == v.Length && (c.Length == 0 || c.Length == v.Length);
        int i = 0;
        while (i + 2 < t.Length)
        {
            if (canMerge && i + 5 < t.Length && TryQuad(v, uv, n, c, t, i))
            {
                i += 6;
                continue;
            }
            if (c.Length == v.Length && i + 5 < t.Length && IsQuad(t, i, v.Length) && ShouldTurn(c, t[i]))
            {
                // The other diagonal: the two brighter corners are joined, so the shading reads as a smooth fall-off.
                int q = t[i];
                ReadOnlySpan<int> turned = [q, q + 1, q + 3, q + 1, q + 2, q + 3];
                foreach (int g in turned)
                {
                    Indices[IndexCount++] = Plain(v, uv, n, c, g);
                }
                i += 6;
                continue;
            }
            for (int k = 0; k < 3; k++)
            {
                Indices[IndexCount++] = Plain(v, uv, n, c, t[i + k]);
            }
            i += 3;
        }
        EmitMerged();
        return new MergedMesh(Vertices, VertexCount, Indices, IndexCount);
    }

    private static int Plain(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector3> n, ReadOnlySpan<Vector4> c, int g)
    {
        if (remapStamp[g] == stamp)
        {
            return remap[g];
        }
        remapStamp[g] = stamp;
        int at = VertexCount++;
        remap[g] = at;
        ref var gv = ref Vertices[at];
        gv.position = v[g];
        gv.st = g < uv.Length ? uv[g] : Vector2.Zero;
        gv.tile = Vector4.Zero;
        GpuVertex.SetNormal(ref gv, g < n.Length ? n[g] : Vector3.UnitY);
        gv.color = g < c.Length ? GpuVertex.Pack(c[g]) : 0xFFFFFFFFu;
        return at;
    }

    private static bool IsQuad(ReadOnlySpan<int> t, int i, int vertexCount)
    {
        int q = t[i];
        return t[i + 1] == q + 1 && t[i + 2] == q + 2 && t[i + 3] == q && t[i + 4] == q + 2 && t[i + 5] == q + 3 && q + 3 < vertexCount;
    }

    private static float Brightness(Vector4 c) => c.X + c.Y + c.Z;

    /// <summary>Whether the corners 0 and 2 together are darker than 1 and 3: then the quad is split along 1–3.</summary>
    private static bool ShouldTurn(ReadOnlySpan<Vector4> c, int q)
        => Brightness(c[q]) + Brightness(c[q + 2]) < Brightness(c[q + 1]) + Brightness(c[q + 3]) - 1e-4f;

    /// <summary>Records the two triangles at <paramref name="i"/> as a joinable face if they are one unit face of an atlas cell.</summary>
    private static bool TryQuad(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector3> n, ReadOnlySpan<Vector4> c, ReadOnlySpan<int> t, int i)
    {
        int q = t[i];
        if (!IsQuad(t, i, v.Length))
        {
            return false;
        }
        uint colour = 0xFFFFFFFFu;
        if (c.Length > 0)
        {
            colour = GpuVertex.Pack(c[q]);
            if (GpuVertex.Pack(c[q + 1]) != colour || GpuVertex.Pack(c[q + 2]) != colour || GpuVertex.Pack(c[q + 3]) != colour)
            {
                return false;
            }
        }
        Vector3 min = Vector3.Min(Vector3.Min(v[q], v[q + 1]), Vector3.Min(v[q + 2], v[q + 3]));
        Vector3 max = Vector3.Max(Vector3.Max(v[q], v[q + 1]), Vector3.Max(v[q + 2], v[q + 3]));
        Vector3 ext = max - min;
        int axis = ext.X < Eps ? 0 : ext.Y < Eps ? 1 : ext.Z < Eps ? 2 : -1;
        if (axis < 0)
        {
            return false;
        }
        int axA = (axis + 1) % 3, axB = (axis + 2) % 3;
        if (Math.Abs(Get(ext, axA) - 1) > Eps || Math.Abs(Get(ext, axB) - 1) > Eps)
        {
            return false;
        }
        float ca = Get(min, axA) + 0.5f, cb = Get(min, axB) + 0.5f;
        int ia = (int)MathF.Round(ca), ib = (int)MathF.Round(cb);
        if (Math.Abs(ca - ia) > Eps || Math.Abs(cb - ib) > Eps)
        {
            return false;
        }
        Vector2 uvMin = Vector2.Min(Vector2.Min(uv[q], uv[q + 1]), Vector2.Min(uv[q + 2], uv[q + 3]));
        Vector2 uvMax = Vector2.Max(Vector2.Max(uv[q], uv[q + 1]), Vector2.Max(uv[q + 2], uv[q + 3]));
        Vector2 size = uvMax - uvMin;
        if (size.X < Eps * 0.01f || size.Y < Eps * 0.01f || !GpuVertex.Keeps(uvMin.X, uvMin.Y, size.X, size.Y))
        {
            return false;
        }
        // For each vertex: which corner of the cell it is (a, b bits) and which corner of the texture cell it shows.
        int corners = 0, stBits = 0, seen = 0;
        for (int k = 0; k < 4; k++)
        {
            Vector3 p = v[q + k];
            Vector2 w = uv[q + k];
            int alpha = Get(p, axA) > Get(min, axA) + 0.5f ? 1 : 0;
            int beta = Get(p, axB) > Get(min, axB) + 0.5f ? 1 : 0;
            bool uLow = Math.Abs(w.X - uvMin.X) < Eps * 0.01f, uHigh = Math.Abs(w.X - uvMax.X) < Eps * 0.01f;
            bool vLow = Math.Abs(w.Y - uvMin.Y) < Eps * 0.01f, vHigh = Math.Abs(w.Y - uvMax.Y) < Eps * 0.01f;
            if (!(uLow || uHigh) || !(vLow || vHigh))
            {
                return false;
            }
            int corner = alpha | (beta << 1);
            seen |= 1 << corner;
            corners |= corner << (k * 2);
            stBits |= ((uHigh ? 1 : 0) | ((vHigh ? 1 : 0) << 1)) << (corner * 2);
        }
        if (seen != 0xF)
        {
            return false;
        }
        Vector3 fn = Vector3.Cross(v[q + 1] - v[q], v[q + 2] - v[q]);
        int facing = Get(fn, axis) > 0 ? 1 : -1;
        uint normal = GpuVertex.PackNormal(q < n.Length ? n[q] : Vector3.UnitY);
        var key = new QuadKey(axis, Get(min, axis), facing, uvMin.X, uvMin.Y, size.X, size.Y, corners, stBits, normal, colour);
        if (!keyIndex.TryGetValue(key, out int index))
        {
            index = keyIndex.Count;
            keyIndex[key] = index;
            Grow(ref keys, index + 1);
            keys[index] = key;
        }
        Grow(ref quads, quadCount + 1);
        quads[quadCount++] = new Quad
        {
            key = index,
            a = ia,
            b = ib,
            sortKey = ((long)index << 40) | ((long)(ib + (1 << 19)) << 20) | (long)(ia + (1 << 19)),
        };
        return true;
    }

    /// <summary>Joins the recorded faces: runs along a within each row, then equal runs of following rows.</summary>
    private static void EmitMerged()
    {
        if (quadCount == 0)
        {
            return;
        }
        Array.Sort(quads, 0, quadCount, SortKeyOrder.Instance);
        int i = 0;
        while (i < quadCount)
        {
            int key = quads[i].key;
            open.Clear();
            int rectCount = 0;
            while (i < quadCount && quads[i].key == key)
            {
                int b = quads[i].b, a0 = quads[i].a, len = 1;
                i++;
                while (i < quadCount && quads[i].key == key && quads[i].b == b && quads[i].a == a0 + len)
                {
                    len++;
                    i++;
                }
                if (open.TryGetValue((a0, len), out int r) && rects[r].lastB == b - 1)
                {
                    rects[r].rows++;
                    rects[r].lastB = b;
                }
                else
                {
                    Grow(ref rects, rectCount + 1);
                    rects[rectCount] = (a0, len, b, 1, b);
                    open[(a0, len)] = rectCount++;
                }
            }
            for (int r = 0; r < rectCount; r++)
            {
                Emit(keys[key], rects[r].a0, rects[r].b0, rects[r].len, rects[r].rows);
            }
        }
    }

    private static void Emit(in QuadKey k, int a0, int b0, int width, int rows)
    {
        Grow(ref Vertices, VertexCount + 4);
        Grow(ref Indices, IndexCount + 6);
        int axA = (k.Axis + 1) % 3, axB = (k.Axis + 2) % 3;
        // The texture-cell corner shown at the cell corners (0,0), (1,0) and (0,1) fixes how the cell repeats.
        Vector2 st00 = StAt(k.StBits, 0), st10 = StAt(k.StBits, 1), st01 = StAt(k.StBits, 2);
        int first = VertexCount;
        for (int vtx = 0; vtx < 4; vtx++)
        {
            int corner = (k.Corners >> (vtx * 2)) & 3;
            int alpha = corner & 1, beta = corner >> 1;
            var p = Vector3.Zero;
            Set(ref p, k.Axis, k.Plane);
            float da = alpha * width + (alpha * 2 - 1) * seal;
            float db = beta * rows + (beta * 2 - 1) * seal;
            Set(ref p, axA, a0 - 0.5f + da);
            Set(ref p, axB, b0 - 0.5f + db);
            ref var gv = ref Vertices[VertexCount++];
            gv.position = p;
            gv.st = st00 + (st10 - st00) * da + (st01 - st00) * db;
            gv.tile = new Vector4(k.U, k.V, k.W, k.H);
            GpuVertex.SetPackedNormal(ref gv, k.Normal);
            gv.color = k.Colour;
        }
        Indices[IndexCount++] = first;
        Indices[IndexCount++] = first + 1;
        Indices[IndexCount++] = first + 2;
        Indices[IndexCount++] = first;
        Indices[IndexCount++] = first + 2;
        Indices[IndexCount++] = first + 3;
    }

    private static Vector2 StAt(int stBits, int corner)
    {
        int bits = (stBits >> (corner * 2)) & 3;
        return new Vector2(bits & 1, bits >> 1);
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else if (axis == 1)
        {
            v.Y = value;
        }
        else
        {
            v.Z = value;
        }
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
        }
    }

    private sealed class SortKeyOrder : IComparer<Quad>
    {
        public static readonly SortKeyOrder Instance = new();

        public int Compare(Quad x, Quad y) => x.sortKey.CompareTo(y.sortKey);
    }
}

/// <summary>
/// The vertices and indices one <see cref="QuadMerger.Build"/> made: the first <see cref="VertexCount"/>
/// and <see cref="IndexCount"/> entries of the arrays, valid until the next build.
/// </summary>
internal readonly record struct MergedMesh(GpuVertex[] Vertices, int VertexCount, int[] Indices, int IndexCount);
