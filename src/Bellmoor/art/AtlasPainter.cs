using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Paints the block atlas: one 960 × 960 RGBA texture of 60 × 60 cells of 16 pixels, rows from
/// the top, named "Atlas". A block's tile (x, y) is the cell x from the left and y from the top;
/// its texture coordinates (v from the bottom) land on that cell once the picture's top row is
/// drawn at v = 1. The picture depends on nothing but this code, so it is the same on every run.
/// </summary>
public static partial class AtlasPainter
{
    public const string TextureName = "Atlas";

    /// <summary>Pixels along one side of a cell.</summary>
    public const int CellSize = AtlasCanvas.CellSize;

    /// <summary>Cells along one side of the atlas.</summary>
    public const int Cells = AtlasCanvas.Cells;

    /// <summary>Pixels along one side of the atlas.</summary>
    public const int Size = AtlasCanvas.Size;

    /// <summary>The cells of the kinds drawn by a 3D object instead: left fully transparent.</summary>
    public const int ObjectStripX = AtlasCells.ObjectStripX, ObjectStripY = AtlasCells.ObjectStripY;

    private static byte[]? painted;

    /// <summary>The eleven colours of the metal, brick and base sets, in the order of their kinds.</summary>
    internal static readonly Rgba[] SetColours =
    [
        Rgba.Hex(0xBFC4CC), // silver
        Rgba.Hex(0xF08CB8), // pink
        Rgba.Hex(0xD42A26), // red
        Rgba.Hex(0xF0841E), // orange
        Rgba.Hex(0xF5D22E), // yellow
        Rgba.Hex(0x4CB040), // green
        Rgba.Hex(0x3472E6), // blue
        Rgba.Hex(0x4A349E), // indigo
        Rgba.Hex(0x9A40BE), // purple
        Rgba.Hex(0xFCC094), // peach
        Rgba.Hex(0x80522E), // brown
    ];

    /// <summary>The atlas texture, painted and registered on first use; later calls return the registered one.</summary>
    public static Texture2D EnsureRegistered()
    {
        var existing = Texture2D.Find(TextureName);
        if (existing != null && existing.width == Size && existing.height == Size)
        {
            return existing;
        }
        // The texture takes the kept painting itself, so the game holds one copy of it, not two;
        // a later PaintPixels paints again (the same pixels).
        byte[] pixels = painted ?? Paint();
        painted = null;
        var texture = new Texture2D(TextureName, Size, Size, pixels)
        {
            filterMode = FilterMode.Point,
            cellsPerSide = Cells,
            cellLooks = AtlasCellLooks.Build(),
            // Painted the same every time: the window may let go of the pixels once its copy is made.
            repaint = Paint,
        };
        texture.Apply();
        Texture2D.Register(texture);
        return texture;
    }

    /// <summary>A fresh copy of the painted atlas pixels (RGBA, rows from the top).</summary>
    public static byte[] PaintPixels()
    {
        painted ??= Paint();
        return (byte[])painted.Clone();
    }

    /// <summary>Writes the atlas as a PNG file, for looking at it.</summary>
    public static void WritePng(string path) => PngFile.Write(path, PaintPixels(), Size, Size);

    /// <summary>The RGBA bytes of one pixel of a painted atlas; (px, py) from the cell's top-left corner.</summary>
    public static (byte r, byte g, byte b, byte a) PixelOf(byte[] atlas, int cellX, int cellY, int px, int py)
    {
        int i = ((cellY * CellSize + py) * Size + cellX * CellSize + px) * 4;
        return (atlas[i], atlas[i + 1], atlas[i + 2], atlas[i + 3]);
    }

    /// <summary>Paints the atlas anew, bypassing the kept copy.</summary>
    internal static byte[] PaintFresh() => Paint();

    private static byte[] Paint()
    {
        var c = new AtlasCanvas();
        PaintMud(c, 0, 0);
        PaintGround(c);
        PaintTrees(c);
        PaintMasonry(c);
        PaintLiquidsAndVolcano(c);
        PaintColourSets(c);
        PaintPatterns(c);
        PaintPlants(c);
        PaintFence(c);
        for (int x = ObjectStripX; x < ObjectStripX + 6; x++)
        {
            c.Erase(x, ObjectStripY);
        }
        return c.Pixels;
    }

    /// <summary>Paints the same picture into the six cells of a strip.</summary>
    private static void Strip(AtlasCanvas c, int sx, int sy, Action<AtlasCanvas, int, int> paint)
    {
        paint(c, sx, sy);
        for (int i = 1; i < 6; i++)
        {
            c.Copy(sx, sy, sx + i, sy);
        }
    }

    /// <summary>The up tile, the down tile and the four sides of a strip painted separately.</summary>
    private static void Strip(AtlasCanvas c, int sx, int sy, Action<AtlasCanvas, int, int> up,
        Action<AtlasCanvas, int, int> down, Action<AtlasCanvas, int, int> side)
    {
        up(c, sx, sy);
        down(c, sx + 1, sy);
        side(c, sx + 2, sy);
        for (int i = 3; i < 6; i++)
        {
            c.Copy(sx + 2, sy, sx + i, sy);
        }
    }

    /// <summary>
    /// Cell (0, 0): what the plain base block shows, the mud of the generator's middle layers
    /// (and the fallback of any side without a tile of its own).
    /// </summary>
    private static void PaintMud(AtlasCanvas c, int cx, int cy)
        => c.Fill(cx, cy, (x, y) => Dirt(x, y, 10).Shade(0.9f));

    /// <summary>A one-pixel lighter top-left and darker bottom-right edge, so each block reads as a block.</summary>
    internal static Rgba Bevel(Rgba c, int x, int y, float strength = 1f)
    {
        if (x == 0 || y == 0)
        {
            return c.Tint(0.12f * strength);
        }
        if (x == CellSize - 1 || y == CellSize - 1)
        {
            return c.Shade(1f - 0.2f * strength);
        }
        return c;
    }
}
