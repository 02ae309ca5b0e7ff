/*
 * Loads an image through Raylib into a managed byte array, so tests can read pixels after the
 * native image is released. The indexer and Share both work on that copy.
 */
using Raylib_cs;

namespace Bellmoor.Desktop.Tests;

/// <summary>A decoded PNG: RGBA bytes, rows from the top.</summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgba;

    public unsafe Picture(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"cannot read {path}");
        try
        {
            // Forces four bytes per pixel, which the copy's length and the indexer's arithmetic
            // rely on.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Width = image.Width;
            Height = image.Height;
            rgba = new ReadOnlySpan<byte>(image.Data, Width * Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (int r, int g, int b, int a) this[int x, int y]
    {
        get
        {
            // With Width 1280, pixel (2, 1) starts at byte (1280 + 2) * 4 = 5128. Keep x below
            // Width, or the index runs into the next row.
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>Fraction of the pixels in rows y0..y1 for which <paramref name="test"/> holds.</summary>
    public double Share(int y0, int y1, Func<(int r, int g, int b, int a), bool> test, Func<int, int, bool>? skip = null)
    {
        // Row y1 itself is excluded, and skipped pixels count in neither total; with none left the
        // share is 0.
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (skip != null && skip(x, y))
                {
                    continue;
                }
                all++;
                if (test(this[x, y]))
                {
                    hits++;
                }
            }
        }
        return all == 0 ? 0 : (double)hits / all;
    }
}
