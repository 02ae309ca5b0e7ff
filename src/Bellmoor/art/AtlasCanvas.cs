namespace Bellmoor;

/// <summary>A colour with float channels (0–1) used while painting.</summary>
internal readonly struct Rgba
{
    public readonly float R, G, B, A;

    public Rgba(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From 0–255 channels.</summary>
    public static Rgba Hex(int rgb, float a = 1f)
        => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    /// <summary>Brightness scaled by <paramref name="f"/> (1 keeps it), alpha kept.</summary>
    public Rgba Shade(float f) => new(R * f, G * f, B * f, A);

    public Rgba WithAlpha(float a) => new(R, G, B, a);

    public Rgba Lerp(Rgba to, float t)
        => new(R + (to.R - R) * t, G + (to.G - G) * t, B + (to.B - B) * t, A + (to.A - A) * t);

    /// <summary>Towards white by <paramref name="t"/>.</summary>
    public Rgba Tint(float t) => Lerp(new Rgba(1, 1, 1, A), t);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// The atlas picture while it is painted: 60 × 60 cells of <see cref="CellSize"/> pixels, RGBA,
/// rows from the top. Cell (cx, cy) is column cx from the left and row cy from the top; a pixel
/// inside a cell is (px, py) from the cell's top-left corner.
/// </summary>
internal sealed class AtlasCanvas
{
    public const int Cells = 60;
    public const int CellSize = 16;
    public const int Size = Cells * CellSize;

    public byte[] Pixels { get; } = new byte[Size * Size * 4];

    public void Set(int cx, int cy, int px, int py, Rgba c)
    {
        if ((uint)px >= CellSize || (uint)py >= CellSize)
        {
            return;
        }
        int i = Index(cx, cy, px, py);
        Pixels[i] = Rgba.ToByte(c.R);
        Pixels[i + 1] = Rgba.ToByte(c.G);
        Pixels[i + 2] = Rgba.ToByte(c.B);
        Pixels[i + 3] = Rgba.ToByte(c.A);
    }

    public Rgba Get(int cx, int cy, int px, int py)
    {
        int i = Index(cx, cy, px, py);
        return new Rgba(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Paints every pixel of a cell from a function of its position.</summary>
    public void Fill(int cx, int cy, Func<int, int, Rgba> paint)
    {
        for (int py = 0; py < CellSize; py++)
        {
            for (int px = 0; px < CellSize; px++)
            {
                Set(cx, cy, px, py, paint(px, py));
            }
        }
    }

    /// <summary>Blends a colour over the pixel by its alpha (wraps inside the cell).</summary>
    public void Blend(int cx, int cy, int px, int py, Rgba c)
    {
        px = Wrap(px);
        py = Wrap(py);
        Rgba under = Get(cx, cy, px, py);
        float a = c.A + under.A * (1 - c.A);
        if (a <= 0)
        {
            Set(cx, cy, px, py, Rgba.Clear);
            return;
        }
        Set(cx, cy, px, py, new Rgba(
            (c.R * c.A + under.R * under.A * (1 - c.A)) / a,
            (c.G * c.A + under.G * under.A * (1 - c.A)) / a,
            (c.B * c.A + under.B * under.A * (1 - c.A)) / a,
            a));
    }

    /// <summary>Paints a pixel if it lies inside the cell; no wrapping (for plants and figures).</summary>
    public void Dot(int cx, int cy, int px, int py, Rgba c)
    {
        if ((uint)px < CellSize && (uint)py < CellSize)
        {
            Set(cx, cy, px, py, c);
        }
    }

    public void Rect(int cx, int cy, int x0, int y0, int x1, int y1, Rgba c)
    {
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                Dot(cx, cy, x, y, c);
            }
        }
    }

    /// <summary>A one-pixel line from (x0, y0) to (x1, y1), clipped to the cell.</summary>
    public void Line(int cx, int cy, int x0, int y0, int x1, int y1, Rgba c)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            Dot(cx, cy, x0, y0, c);
            if (x0 == x1 && y0 == y1)
            {
                return;
            }
            int e2 = 2 * err;
            if (e2 >= dy)
            {
                err += dy;
                x0 += sx;
            }
            if (e2 <= dx)
            {
                err += dx;
                y0 += sy;
            }
        }
    }

    public void Copy(int fromCx, int fromCy, int toCx, int toCy)
    {
        for (int py = 0; py < CellSize; py++)
        {
            int src = Index(fromCx, fromCy, 0, py), dst = Index(toCx, toCy, 0, py);
            Array.Copy(Pixels, src, Pixels, dst, CellSize * 4);
        }
    }

    /// <summary>Makes a cell fully transparent.</summary>
    public void Erase(int cx, int cy) => Fill(cx, cy, (_, _) => Rgba.Clear);

    public bool IsEmpty(int cx, int cy)
    {
        for (int py = 0; py < CellSize; py++)
        {
            for (int px = 0; px < CellSize; px++)
            {
                if (Pixels[Index(cx, cy, px, py) + 3] != 0)
                {
                    return false;
                }
            }
        }
        return true;
    }

    public static int Wrap(int p) => ((p % CellSize) + CellSize) % CellSize;

    private static int Index(int cx, int cy, int px, int py)
        => (((cy * CellSize) + py) * Size + (cx * CellSize) + px) * 4;
}

/// <summary>
/// Position-hashed noise for painting: every value depends only on its inputs, so the picture is
/// the same however often or in whatever order it is painted. Smooth noise wraps at the cell
/// size, so neighbouring blocks join without seams.
/// </summary>
internal static class PaintNoise
{
    /// <summary>A value in 0..1 from four integers.</summary>
    public static float Hash(int a, int b, int c, int d = 0)
    {
        uint h = 2166136261u;
        h = Mix(h, (uint)a);
        h = Mix(h, (uint)b);
        h = Mix(h, (uint)c);
        h = Mix(h, (uint)d);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (h & 0xFFFFFF) / 16777215f;
    }

    private static uint Mix(uint h, uint v)
    {
        h ^= v * 0x9E3779B1u;
        h = (h << 13) | (h >> 19);
        return h * 0x85EBCA77u;
    }

    /// <summary>Smooth value noise over a lattice of <paramref name="period"/> pixels that wraps at the cell size.</summary>
    public static float Smooth(int px, int py, int period, int seed)
    {
        int n = AtlasCanvas.CellSize / period;
        float fx = (float)px / period, fy = (float)py / period;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float v00 = Lattice(x0, y0, n, seed), v10 = Lattice(x0 + 1, y0, n, seed);
        float v01 = Lattice(x0, y0 + 1, n, seed), v11 = Lattice(x0 + 1, y0 + 1, n, seed);
        float a = v00 + (v10 - v00) * tx, b = v01 + (v11 - v01) * tx;
        return a + (b - a) * ty;
    }

    /// <summary>Two octaves of <see cref="Smooth"/>.</summary>
    public static float Cloudy(int px, int py, int seed)
        => Smooth(px, py, 8, seed) * 0.6f + Smooth(px, py, 4, seed + 1) * 0.3f + Hash(px, py, seed, 7) * 0.1f;

    private static float Lattice(int x, int y, int n, int seed)
        => Hash(((x % n) + n) % n, ((y % n) + n) % n, seed, 3);

    /// <summary>
    /// Distances to the nearest and second-nearest of <paramref name="count"/> wrapped points and
    /// the index of the nearest: the cells of cobbles, pebbles and scales.
    /// </summary>
    public static (float d1, float d2, int nearest) Cells(int px, int py, int count, int seed)
    {
        float d1 = float.MaxValue, d2 = float.MaxValue;
        int nearest = 0;
        int size = AtlasCanvas.CellSize;
        for (int i = 0; i < count; i++)
        {
            float sx = Hash(i, seed, 11) * size, sy = Hash(i, seed, 13) * size;
            float dx = MathF.Abs(px + 0.5f - sx), dy = MathF.Abs(py + 0.5f - sy);
            dx = MathF.Min(dx, size - dx);
            dy = MathF.Min(dy, size - dy);
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < d1)
            {
                d2 = d1;
                d1 = d;
                nearest = i;
            }
            else if (d < d2)
            {
                d2 = d;
            }
        }
        return (d1, d2, nearest);
    }
}
