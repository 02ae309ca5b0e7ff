using Bellmoor.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using EngineTexture = Bellmoor.Engine.Texture2D;

namespace Bellmoor.Desktop.Rendering;

/// <summary>
/// The world's copy of a cell atlas: each different cell picture once, spread apart with a border
/// of its own picture (<see cref="CellAtlasPadding.PadDistinct"/>), a full mip chain and sharp pixels up close; the world shader
/// picks the level itself (with a second read along long footprints), since the GL's own choice
/// jumps at the edges of cells; and beside it a small texture of each cell's looks and slot for the shader. Interface images keep using the plain copy.
/// </summary>
internal sealed class GpuCellAtlas : IDisposable
{
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlNearest = 0x2600;
    private const int GlLinearMipmapLinear = 0x2703;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlClampToEdge = 0x812F;

    private sealed class Copy
    {
        public Raylib_cs.Texture2D padded;
        public Raylib_cs.Texture2D looks;
        public int size;
        public int version = -1;
    }

    private readonly Dictionary<EngineTexture, Copy> copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether the texture is drawn through this copy.</summary>
    public static bool Handles(EngineTexture tex)
        => tex.cellsPerSide > 0 && tex.width == tex.height && tex.width % tex.cellsPerSide == 0
           && IsPowerOfTwo(tex.width / tex.cellsPerSide);

    /// <summary>The GPU ids of the padded picture and of the cell looks (0 when it has none), and the picture's width in pixels.</summary>
    public (uint picture, uint looks, int size) For(EngineTexture tex)
    {
        if (!copies.TryGetValue(tex, out var copy))
        {
            copy = new Copy();
            copies[tex] = copy;
        }
        if (copy.version != tex.Version)
        {
            Free(copy);
            int cells = tex.cellsPerSide;
            byte[] padded = CellAtlasPadding.PadDistinct(tex.pixels, tex.width, cells, out int size, out int slotsPerSide, out var slotOf);
            copy.padded = Load(size, size, BottomUp(padded, size, size, 4), PixelFormat.UncompressedR8G8B8A8);
            copy.size = size;
            Raylib.GenTextureMipmaps(ref copy.padded);
            uint id = copy.padded.Id;
            Rlgl.TextureParameters(id, GlTextureWrapS, GlClampToEdge);
            Rlgl.TextureParameters(id, GlTextureWrapT, GlClampToEdge);
            Rlgl.TextureParameters(id, GlTextureMagFilter, GlNearest);
            Rlgl.TextureParameters(id, GlTextureMinFilter, GlLinearMipmapLinear);
            // Red: the cell's look; green and blue: its slot in the padded picture, counted from
            // the bottom as the shader counts.
            var looks = new byte[cells * cells * 4];
            var l = tex.cellLooks is { } given && given.Length == cells * cells ? given : null;
            for (int i = 0; i < cells * cells; i++)
            {
                looks[i * 4] = l?[i] ?? 0;
                looks[i * 4 + 1] = (byte)slotOf[i].x;
                looks[i * 4 + 2] = (byte)(slotsPerSide - 1 - slotOf[i].y);
                looks[i * 4 + 3] = 255;
            }
            copy.looks = Load(cells, cells, BottomUp(looks, cells, cells, 4), PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetTextureFilter(copy.looks, TextureFilter.Point);
            copy.version = tex.Version;
            // The padded copy is all that is drawn: a picture that can be painted again lets go of its pixels.
            tex.DropPixelsAfterUpload();
        }
        return (copy.padded.Id, copy.looks.Id, copy.size);
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    private static byte[] BottomUp(byte[] rgba, int w, int h, int bytesPerPixel)
    {
        var flipped = new byte[rgba.Length];
        int row = w * bytesPerPixel;
        for (int y = 0; y < h; y++)
        {
            Buffer.BlockCopy(rgba, y * row, flipped, (h - 1 - y) * row, row);
        }
        return flipped;
    }

    private static unsafe Raylib_cs.Texture2D Load(int w, int h, byte[] data, PixelFormat format)
    {
        fixed (byte* p = data)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = format };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static void Free(Copy copy)
    {
        if (copy.padded.Id != 0)
        {
            Raylib.UnloadTexture(copy.padded);
            copy.padded = default;
        }
        if (copy.looks.Id != 0)
        {
            Raylib.UnloadTexture(copy.looks);
            copy.looks = default;
        }
    }

    public void Dispose()
    {
        foreach (var copy in copies.Values)
        {
            Free(copy);
        }
        copies.Clear();
    }
}
