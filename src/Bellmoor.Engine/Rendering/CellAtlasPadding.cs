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
    /// <summary>
    /// As <see cref="Pad"/>, but each different cell picture gets one slot, however many cells of
    /// the atlas show it (most of an atlas is empty, and many kinds share a picture): the slots
    /// are laid out row by row, <paramref name="slotsPerSide"/> a side, and
    /// <paramref name="slotOf"/> gives, for every cell (row by row from the top), the column and
    /// row of its slot. A slot holds exactly what the full padded picture holds at its cell.
    /// </summary>
    public static byte[] PadDistinct(byte[] rgba, int size, int cells, out int paddedSize, out int slotsPerSide, out (int x, int y)[] slotOf)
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
        // The first cell showing each picture stands for all of them.
        var firstOf = new Dictionary<CellPicture, int>();
        var cellSlot = new int[cells * cells];
        var sources = new List<int>();
        for (int c = 0; c < cells * cells; c++)
        {
            var key = new CellPicture(rgba, size, n, c % cells, c / cells);
            if (!firstOf.TryGetValue(key, out int slot))
            {
                slot = sources.Count;
                firstOf[key] = slot;
                sources.Add(c);
            }
            cellSlot[c] = slot;
        }
        slotsPerSide = (int)Math.Ceiling(Math.Sqrt(sources.Count));
        int slotPixels = 2 * n, pad = n / 2;
        paddedSize = slotsPerSide * slotPixels;
        var padded = new byte[paddedSize * paddedSize * 4];
        for (int s = 0; s < sources.Count; s++)
        {
            int cx = sources[s] % cells, cy = sources[s] / cells;
            int ox = (s % slotsPerSide) * slotPixels, oy = (s / slotsPerSide) * slotPixels;
            for (int py = 0; py < slotPixels; py++)
            {
                int sy = cy * n + (((py - pad) % n) + n) % n;
                for (int px = 0; px < slotPixels; px++)
                {
                    int sx = cx * n + (((px - pad) % n) + n) % n;
                    Buffer.BlockCopy(rgba, (sy * size + sx) * 4, padded, ((oy + py) * paddedSize + ox + px) * 4, 4);
                }
            }
        }
        slotOf = new (int x, int y)[cells * cells];
        for (int c = 0; c < slotOf.Length; c++)
        {
            slotOf[c] = (cellSlot[c] % slotsPerSide, cellSlot[c] / slotsPerSide);
        }
        return padded;
    }

    /// <summary>One cell's pixels of an atlas, compared by content.</summary>
    private readonly struct CellPicture(byte[] rgba, int size, int n, int cx, int cy) : IEquatable<CellPicture>
    {
        private readonly int hash = Hash(rgba, size, n, cx, cy);

        private ReadOnlySpan<byte> Row(int y) => rgba.AsSpan(((cy * n + y) * size + cx * n) * 4, n * 4);

        public bool Equals(CellPicture other)
        {
            if (hash != other.hash)
            {
                return false;
            }
            for (int y = 0; y < n; y++)
            {
                if (!Row(y).SequenceEqual(other.Row(y)))
                {
                    return false;
                }
            }
            return true;
        }

        public override bool Equals(object? obj) => obj is CellPicture p && Equals(p);

        public override int GetHashCode() => hash;

        private static int Hash(byte[] rgba, int size, int n, int cx, int cy)
        {
            var h = new HashCode();
            for (int y = 0; y < n; y++)
            {
                h.AddBytes(rgba.AsSpan(((cy * n + y) * size + cx * n) * 4, n * 4));
            }
            return h.ToHashCode();
        }
    }
}
