using System.Numerics;
using System.Runtime.InteropServices;
using Bellmoor.Engine;
using Raylib_cs;
using EngineMesh = Bellmoor.Engine.Mesh;

namespace Bellmoor.Desktop.Rendering;

/// <summary>
/// One vertex as the GPU sees it (36 bytes): position; texture coordinate — or, on joined faces,
/// a coordinate counted in atlas cells — and the cell it repeats (u, v, width, height within the
/// texture, kept as 16-bit fractions; zero width for ordinary vertices); packed normal and colour.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public Vector3 position;
    public Vector2 st;
    private ushort tu, tv, tw, th;
    public sbyte nx, ny, nz, nw;
    public uint color;

    /// <summary>
    /// The repeated cell as the shader reads it (each part within 0–1, to 1/65,535: a cell of the
    /// world's atlas, a 60th of it, is still found exactly, see the world shader's cell lookup).
    /// </summary>
    public Vector4 tile
    {
        readonly get => new Vector4(tu, tv, tw, th) / ushort.MaxValue;
        set
        {
            tu = Fraction(value.X);
            tv = Fraction(value.Y);
            tw = Fraction(value.Z);
            th = Fraction(value.W);
        }
    }

    /// <summary>Whether a repeated cell's place can be kept: within 0–1, and not so small that its size would read as none.</summary>
    public static bool Keeps(float u, float v, float w, float h)
        => u >= 0 && v >= 0 && w >= 1f / ushort.MaxValue && h >= 1f / ushort.MaxValue && u + w <= 1 && v + h <= 1;

    private static ushort Fraction(float f) => (ushort)MathF.Round(Math.Clamp(f, 0f, 1f) * ushort.MaxValue);

    public static uint PackNormal(Vector3 n)
    {
        static uint B(float f) => (uint)(byte)(sbyte)Math.Clamp(MathF.Round(f * 127), -127, 127);
        return B(n.X) | (B(n.Y) << 8) | (B(n.Z) << 16);
    }

    public static void SetNormal(ref GpuVertex v, Vector3 n) => SetPackedNormal(ref v, PackNormal(n));

    public static void SetPackedNormal(ref GpuVertex v, uint packed)
    {
        v.nx = (sbyte)(byte)packed;
        v.ny = (sbyte)(byte)(packed >> 8);
        v.nz = (sbyte)(byte)(packed >> 16);
        v.nw = 0;
    }

    public static uint Pack(Vector4 c)
    {
        static uint B(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255), 0, 255);
        return B(c.X) | (B(c.Y) << 8) | (B(c.Z) << 16) | (B(c.W) << 24);
    }
}

/// <summary>A mesh's GPU copy: one vertex array per part, each part under 65,535 vertices (16-bit indices).</summary>
internal sealed class GpuMesh
{
    public const int MaxVerticesPerPart = 65532;
    private const int GlByte = 0x1400;
    private const int GlUnsignedByte = 0x1401;
    private const int GlUnsignedShort = 0x1403;
    private const int GlFloat = 0x1406;
    private static readonly int Stride = Marshal.SizeOf<GpuVertex>();

    // Grow-only scratch space shared by every upload.
    private static GpuVertex[] vertexScratch = new GpuVertex[4096];
    private static ushort[] indexScratch = new ushort[8192];
    private static int[] remap = new int[4096];
    private static int[] remapStamp = new int[4096];
    private static int stamp;

    private readonly List<Part> parts = new(1);

    public int UploadedVersion = -1;

    public int VertexCount { get; private set; }

    public int TriangleCount { get; private set; }

    /// <summary>Bytes of vertices and indices in the GPU buffers.</summary>
    public long Bytes { get; private set; }

    public IReadOnlyList<Part> Parts => parts;

    /// <summary>Triangles are grouped by the way they face, so that groups facing away from the eye can be skipped.</summary>
    public const int GroupCount = 7;

    /// <summary>Triangles are also sorted into horizontal slabs this tall, culled one by one against the view.</summary>
    public const int SectionHeight = 16;

    public const int SectionCount = 5;

    public const int RangeCount = GroupCount * SectionCount;

    // Group order: −y, −z, +x, +y, −x, +z, other. Whichever x side and z side face the eye
    // together with the tops, they make at most two runs of neighbouring groups.
    private const int GroupOther = 6;

    public readonly record struct Part(uint Vbo, uint Ebo, int IndexCount, GroupRanges Groups);

    // One vertex array object for every mesh: a part binds its two buffers into it before it is
    // drawn. The driver keeps some 2 KB for each vertex array object, and the world has hundreds of
    // small meshes (a patch of sea is one joined quad).
    private static uint sharedArray;

    [System.Runtime.CompilerServices.InlineArray(RangeCount * 2)]
    public struct GroupRanges
    {
        private int first;
    }

    private static byte[] triangleGroup = new byte[4096];
    private static readonly int[] groupFill = new int[RangeCount];

    /// <summary>Replaces the GPU copy with the mesh's current geometry (flat neighbouring faces joined;
    /// with <paramref name="sealJoins"/>, joined faces overlap their neighbours a hair so no crack shows between them).</summary>
    public unsafe void Upload(EngineMesh mesh, bool sealJoins = false)
    {
        Free();
        UploadedVersion = mesh.Version;
        if (mesh.VertexSpan.Length == 0 || mesh.TriangleSpan.Length < 3)
        {
            return;
        }
        var merged = QuadMerger.Build(mesh, merge: true, sealJoins);
        var v = merged.Vertices;
        var t = merged.Indices;
        int vertexCount = merged.VertexCount;
        int triangles = merged.IndexCount / 3;
        EnsureScratch(vertexCount, triangles * 3);
        for (int i = 0; i < triangles; i++)
        {
            Vector3 a = v[t[i * 3]].position, b = v[t[i * 3 + 1]].position, c = v[t[i * 3 + 2]].position;
            triangleGroup[i] = (byte)(SectionOf(Math.Min(a.Y, Math.Min(b.Y, c.Y))) * GroupCount + GroupOf(a, b, c));
        }

        // Cut the triangles into parts that each stay under the 16-bit vertex limit.
        int partStart = 0, partVerts = 0;
        stamp++;
        for (int i = 0; i < triangles; i++)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (remapStamp[t[i * 3 + k]] != stamp)
                {
                    fresh++;
                }
            }
            if (partVerts + fresh > MaxVerticesPerPart)
            {
                Flush(v, t, partStart, i, partVerts);
                partStart = i;
                partVerts = 0;
                stamp++;
            }
            for (int k = 0; k < 3; k++)
            {
                int g = t[i * 3 + k];
                if (remapStamp[g] != stamp)
                {
                    remapStamp[g] = stamp;
                    remap[g] = partVerts++;
                }
            }
        }
        Flush(v, t, partStart, triangles, partVerts);
        VertexCount = vertexCount;
        TriangleCount = triangles;
    }

    /// <summary>The slab of a triangle by its lowest corner (cells are centred on whole numbers).</summary>
    private static int SectionOf(float minY) => Math.Clamp((int)MathF.Floor((minY + 0.5f) / SectionHeight), 0, SectionCount - 1);

    /// <summary>Which way a triangle faces: one of the six axis directions, or "other".</summary>
    internal static byte GroupOf(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f)
        {
            return GroupOther;
        }
        n /= len;
        const float Axis = 0.999f;
        if (n.Y < -Axis) return 0;
        if (n.Z < -Axis) return 1;
        if (n.X > Axis) return 2;
        if (n.Y > Axis) return 3;
        if (n.X < -Axis) return 4;
        if (n.Z > Axis) return 5;
        return GroupOther;
    }

    /// <summary>Whether any triangle of a group can face an eye at <paramref name="eye"/>, for geometry inside min..max.</summary>
    public static bool GroupCanFace(int group, Vector3 eye, Vector3 min, Vector3 max) => group switch
    {
        0 => eye.Y < max.Y,
        1 => eye.Z < max.Z,
        2 => eye.X > min.X,
        3 => eye.Y > min.Y,
        4 => eye.X < max.X,
        5 => eye.Z > min.Z,
        _ => true,
    };

    /// <summary>Uploads triangles [first, last) as one part, vertices in the remapped order, indices grouped by facing.</summary>
    private unsafe void Flush(GpuVertex[] v, int[] t, int first, int last, int vertexCount)
    {
        if (last <= first)
        {
            return;
        }
        // The remap of this part is still current: copy each vertex once to its new place.
        for (int i = first * 3; i < last * 3; i++)
        {
            vertexScratch[remap[t[i]]] = v[t[i]];
        }
        Array.Clear(groupFill);
        for (int i = first; i < last; i++)
        {
            groupFill[triangleGroup[i]] += 3;
        }
        var ranges = new GroupRanges();
        int offset = 0;
        for (int g = 0; g < RangeCount; g++)
        {
            ranges[g * 2] = offset;
            ranges[g * 2 + 1] = groupFill[g];
            int count = groupFill[g];
            groupFill[g] = offset;
            offset += count;
        }
        for (int i = first; i < last; i++)
        {
            int at = groupFill[triangleGroup[i]];
            indexScratch[at] = (ushort)remap[t[i * 3]];
            indexScratch[at + 1] = (ushort)remap[t[i * 3 + 1]];
            indexScratch[at + 2] = (ushort)remap[t[i * 3 + 2]];
            groupFill[triangleGroup[i]] = at + 3;
        }
        int indexCount = offset;

        // Loading the index buffer binds it to the vertex array bound: the shared one, which each draw binds anew.
        EnableSharedArray();
        uint vbo, ebo;
        fixed (GpuVertex* pv = vertexScratch)
        {
            vbo = Rlgl.LoadVertexBuffer(pv, vertexCount * Stride, false);
        }
        fixed (ushort* pi = indexScratch)
        {
            ebo = Rlgl.LoadVertexBufferElement(pi, indexCount * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        parts.Add(new Part(vbo, ebo, indexCount, ranges));
        Bytes += (long)vertexCount * Stride + indexCount * sizeof(ushort);
    }

    /// <summary>Frees the GPU buffers; the mesh can be uploaded again afterwards.</summary>
    public void Free()
    {
        foreach (var p in parts)
        {
            Rlgl.UnloadVertexBuffer(p.Vbo);
            Rlgl.UnloadVertexBuffer(p.Ebo);
        }
        parts.Clear();
        Bytes = 0;
        VertexCount = 0;
        TriangleCount = 0;
        UploadedVersion = -1;
    }

    /// <summary>Draws every part; returns the number of draw calls.</summary>
    public unsafe int Draw()
    {
        foreach (var p in parts)
        {
            Bind(p);
            Rlgl.DrawVertexArrayElements(0, p.IndexCount, null);
        }
        return parts.Count;
    }

    /// <summary>
    /// Draws, slab by slab, only what can be seen: slabs outside the view are skipped, and so
    /// are the facing groups that cannot face the eye (geometry placed without rotation or
    /// scale at <paramref name="offset"/>, inside the world box min..max). Neighbouring ranges
    /// are joined into one call. Returns the draw calls and the triangles sent.
    /// </summary>
    public unsafe (int calls, int triangles) DrawVisible(Vector3 eye, Vector3 offset, Vector3 min, Vector3 max, in Frustum frustum, float far)
    {
        int calls = 0, sent = 0;
        foreach (var p in parts)
        {
            bool bound = false;
            var r = p.Groups;
            int runStart = -1, runEnd = -1;
            for (int s = 0; s < SectionCount; s++)
            {
                int first = s * GroupCount;
                int sectionEnd = r[(first + GroupCount - 1) * 2] + r[(first + GroupCount - 1) * 2 + 1];
                if (sectionEnd == r[first * 2])
                {
                    continue;
                }
                var sMin = new Vector3(min.X, Math.Max(min.Y, offset.Y + s * SectionHeight - 0.5f), min.Z);
                var sMax = new Vector3(max.X, Math.Min(max.Y, offset.Y + (s + 1) * SectionHeight + 0.5f), max.Z);
                if (s == SectionCount - 1)
                {
                    sMax.Y = max.Y;
                }
                if (sMin.Y > sMax.Y || !frustum.Intersects(sMin, sMax) || Vector3.Distance(eye, Vector3.Clamp(eye, sMin, sMax)) > far)
                {
                    continue;
                }
                for (int g = 0; g < GroupCount; g++)
                {
                    int count = r[(first + g) * 2 + 1];
                    if (count == 0 || !GroupCanFace(g, eye, sMin, sMax))
                    {
                        continue;
                    }
                    int start = r[(first + g) * 2];
                    if (start == runEnd)
                    {
                        runEnd = start + count;
                        continue;
                    }
                    if (runStart >= 0)
                    {
                        Submit(p, ref bound, runStart, runEnd, ref calls, ref sent);
                    }
                    runStart = start;
                    runEnd = start + count;
                }
            }
            if (runStart >= 0)
            {
                Submit(p, ref bound, runStart, runEnd, ref calls, ref sent);
            }
        }
        return (calls, sent / 3);
    }

    private static unsafe void Submit(in Part p, ref bool bound, int start, int end, ref int calls, ref int sent)
    {
        if (!bound)
        {
            bound = true;
            Bind(p);
        }
        Rlgl.DrawVertexArrayElements(start, end - start, null);
        calls++;
        sent += end - start;
    }

    /// <summary>Binds the shared vertex array (made on first use, its attributes switched on once).</summary>
    private static void EnableSharedArray()
    {
        if (sharedArray == 0)
        {
            sharedArray = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(sharedArray);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.EnableVertexAttribute(4);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.EnableVertexAttribute(3);
            return;
        }
        Rlgl.EnableVertexArray(sharedArray);
    }

    /// <summary>Binds a part's buffers into the shared vertex array and points the attributes at its vertices.</summary>
    private static void Bind(in Part p)
    {
        EnableSharedArray();
        Rlgl.EnableVertexBuffer(p.Vbo);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Stride, 0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, Stride, 12);
        Rlgl.SetVertexAttribute(4, 4, GlUnsignedShort, true, Stride, 20);
        Rlgl.SetVertexAttribute(2, 3, GlByte, true, Stride, 28);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, Stride, 32);
        Rlgl.EnableVertexBufferElement(p.Ebo);
    }

    /// <summary>Frees the shared vertex array (when the window closes).</summary>
    public static void UnloadShared()
    {
        if (sharedArray != 0)
        {
            Rlgl.UnloadVertexArray(sharedArray);
            sharedArray = 0;
        }
    }

    private static void EnsureScratch(int vertices, int indices)
    {
        int partVerts = Math.Min(vertices, MaxVerticesPerPart) + 3;
        if (vertexScratch.Length < partVerts)
        {
            vertexScratch = new GpuVertex[Math.Max(partVerts, vertexScratch.Length * 2)];
        }
        if (indexScratch.Length < indices)
        {
            indexScratch = new ushort[Math.Max(indices, indexScratch.Length * 2)];
        }
        if (triangleGroup.Length < indices / 3)
        {
            triangleGroup = new byte[Math.Max(indices / 3, triangleGroup.Length * 2)];
        }
        if (remap.Length < vertices)
        {
            int size = Math.Max(vertices, remap.Length * 2);
            remap = new int[size];
            remapStamp = new int[size];
            stamp = 0;
        }
    }
}
