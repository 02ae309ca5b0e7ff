using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Bellmoor.Engine.Mesh;

namespace Bellmoor.Desktop.Rendering;

/// <summary>One vertex as the GPU sees it: position, texture coordinate, packed normal and colour (28 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public Vector3 position;
    public Vector2 uv;
    public sbyte nx, ny, nz, nw;
    public uint color;
}

/// <summary>A mesh's GPU copy: one vertex array per part, each part under 65,535 vertices (16-bit indices).</summary>
internal sealed class GpuMesh
{
    public const int MaxVerticesPerPart = 65532;
    private const int GlByte = 0x1400;
    private const int GlUnsignedByte = 0x1401;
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

    public IReadOnlyList<Part> Parts => parts;

    public readonly record struct Part(uint Vao, uint Vbo, uint Ebo, int IndexCount);

    /// <summary>Replaces the GPU copy with the mesh's current geometry.</summary>
    public unsafe void Upload(EngineMesh mesh)
    {
        Free();
        UploadedVersion = mesh.Version;
        var v = mesh.vertices;
        var t = mesh.triangles;
        if (v.Length == 0 || t.Length < 3)
        {
            return;
        }
        var uv = mesh.uv;
        var n = mesh.normals;
        var c = mesh.colors;
        EnsureScratch(v.Length, t.Length);

        int partVerts = 0, partIdx = 0;
        stamp++;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // A triangle that would overflow the part starts the next one.
            if (partVerts + 3 > MaxVerticesPerPart)
            {
                Flush(partVerts, partIdx);
                partVerts = 0;
                partIdx = 0;
                stamp++;
            }
            for (int k = 0; k < 3; k++)
            {
                int g = t[i + k];
                if (remapStamp[g] != stamp)
                {
                    remapStamp[g] = stamp;
                    remap[g] = partVerts;
                    ref var gv = ref vertexScratch[partVerts++];
                    gv.position = v[g];
                    gv.uv = g < uv.Length ? uv[g] : Vector2.Zero;
                    Vector3 nn = g < n.Length ? n[g] : Vector3.UnitY;
                    gv.nx = (sbyte)Math.Clamp(MathF.Round(nn.X * 127), -127, 127);
                    gv.ny = (sbyte)Math.Clamp(MathF.Round(nn.Y * 127), -127, 127);
                    gv.nz = (sbyte)Math.Clamp(MathF.Round(nn.Z * 127), -127, 127);
                    gv.nw = 0;
                    gv.color = g < c.Length ? Pack(c[g]) : 0xFFFFFFFFu;
                }
                indexScratch[partIdx++] = (ushort)remap[g];
            }
        }
        Flush(partVerts, partIdx);
        VertexCount = v.Length;
        TriangleCount = t.Length / 3;
    }

    private unsafe void Flush(int vertexCount, int indexCount)
    {
        if (indexCount == 0)
        {
            return;
        }
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (GpuVertex* pv = vertexScratch)
        {
            vbo = Rlgl.LoadVertexBuffer(pv, vertexCount * Stride, false);
        }
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, Stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, GlByte, true, Stride, 20);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, Stride, 24);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* pi = indexScratch)
        {
            ebo = Rlgl.LoadVertexBufferElement(pi, indexCount * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        parts.Add(new Part(vao, vbo, ebo, indexCount));
    }

    /// <summary>Frees the GPU buffers; the mesh can be uploaded again afterwards.</summary>
    public void Free()
    {
        foreach (var p in parts)
        {
            Rlgl.UnloadVertexBuffer(p.Vbo);
            Rlgl.UnloadVertexBuffer(p.Ebo);
            Rlgl.UnloadVertexArray(p.Vao);
        }
        parts.Clear();
        VertexCount = 0;
        TriangleCount = 0;
        UploadedVersion = -1;
    }

    public unsafe void Draw()
    {
        foreach (var p in parts)
        {
            Rlgl.EnableVertexArray(p.Vao);
            Rlgl.DrawVertexArrayElements(0, p.IndexCount, null);
        }
    }

    private static uint Pack(Vector4 c)
    {
        static uint B(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255), 0, 255);
        return B(c.X) | (B(c.Y) << 8) | (B(c.Z) << 16) | (B(c.W) << 24);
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
        if (remap.Length < vertices)
        {
            int size = Math.Max(vertices, remap.Length * 2);
            remap = new int[size];
            remapStamp = new int[size];
            stamp = 0;
        }
    }
}
