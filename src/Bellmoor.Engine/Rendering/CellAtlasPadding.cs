namespace Bellmoor.Engine;

/// <summary>
/// Lays the cells of a cell atlas out for filtering: each cell of n pixels gets a slot of 2n,
/// with the cell in the middle and a border of n/2 pixels on every side that carries on the
/// cell's own picture as if it repeated. With cells a power of two apart, every level of a
/// box-filtered mip chain down to one texel a cell averages only pixels of one cell, and a filter
/// that reaches over the edge of a cell (bilinear, anisotropic, or a repeat of the cell across
/// a joined face) finds the same cell there, never its neighbour.
/// </summary>
public static class CellAtlasPadding
{
    /// <summary>The coarsest mip level that is still clean: one texel a cell, two a slot.</summary>
    public static int CleanLevels(int cellPixels) => (int)Math.Log2(cellPixels) + 1;

    /// <summary>
    /// The padded picture (RGBA, rows in the same order as <paramref name="rgba"/>) of a square
    /// atlas <paramref name="size"/> pixels wide made of <paramref name="cells"/> × <paramref name="cells"/> cells.
    /// </summary>
    public static byte[] Pad(byte[] rgba, int size, int cells, out int paddedSize)
    {
        if (cells <= 0 || size % cells != 0 || rgba.Length != size * size * 4)
        {
            throw new ArgumentException($"CellAtlasPadding: a {size}-pixel picture of {rgba.Length} bytes is not {cells} cells a side");
        }
        int n = size / cells;
        if ((n & (n - 1)) != 0)
        {
            throw new ArgumentException($"CellAtlasPadding: cells of {n} pixels are not a power of two");
        }
        int slot = 2 * n, pad = n / 2;
        paddedSize = cells * slot;
        var padded = new byte[paddedSize * paddedSize * 4];
        for (int cy = 0; cy < cells; cy++)
        {
            for (int py = 0; py < slot; py++)
            {
                int sy = cy * n + (((py - pad) % n) + n) % n;
                int dstRow = (cy * slot + py) * paddedSize;
                int srcRow = sy * size;
                for (int cx = 0; cx < cells; cx++)
                {
                    for (int px = 0; px < slot; px++)
                    {
                        int sx = cx * n + (((px - pad) % n) + n) % n;
                        int d = (dstRow + cx * slot + px) * 4;
                        int s = (srcRow + sx) * 4;
                        padded[d] = rgba[s];
                        padded[d + 1] = rgba[s + 1];
                        padded[d + 2] = rgba[s + 2];
                        padded[d + 3] = rgba[s + 3];
                    }
                }
            }
        }
        return padded;
    }
}
