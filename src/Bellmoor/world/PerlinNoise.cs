namespace Bellmoor;

/// <summary>
/// Smooth 2D gradient noise with values between 0 and 1, spread almost evenly. A fixed
/// permutation makes it the same everywhere and in every run; the terrain's seed offsets the
/// coordinates instead.
/// </summary>
public static class PerlinNoise
{
    private static readonly byte[] perm = BuildPermutation();

    // Raw gradient noise lies in about ±0.7 and bunches around 0. Passing it through tanh with this
    // gain spreads it almost evenly over 0..1 while keeping it smooth, so thresholds such as
    // "noise ≤ 0.1" pick about the share of the land they name.
    private const float Gain = 3f;

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle of 0..255 (an LCG keyed by a constant), doubled to skip wrapping.
        var p = new byte[256];
        for (int i = 0; i < 256; i++)
        {
            p[i] = (byte)i;
        }
        uint state = 0x2545F491u;
        for (int i = 255; i > 0; i--)
        {
            state = state * 1664525u + 1013904223u;
            int j = (int)((state >> 8) % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        var doubled = new byte[512];
        for (int i = 0; i < 512; i++)
        {
            doubled[i] = p[i & 255];
        }
        return doubled;
    }

    /// <summary>Noise at (x, y), about 0 to 1.</summary>
    public static float Sample(float x, float y)
    {
        float fx = MathF.Floor(x);
        float fy = MathF.Floor(y);
        // Wrap the lattice so any coordinate works; the pattern repeats every 256 cells of noise space.
        int xi = (int)((long)fx & 255);
        int yi = (int)((long)fy & 255);
        float xf = x - fx;
        float yf = y - fy;
        float u = Fade(xf);
        float v = Fade(yf);
        int aa = perm[perm[xi] + yi];
        int ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi];
        int bb = perm[perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v);
        return 0.5f + 0.5f * MathF.Tanh(n * Gain);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    private static float Grad(int hash, float x, float y)
    {
        // Eight gradient directions, unit length.
        const float d = 0.70710678f;
        return (hash & 7) switch
        {
            0 => x,
            1 => -x,
            2 => y,
            3 => -y,
            4 => (x + y) * d,
            5 => (-x + y) * d,
            6 => (x - y) * d,
            _ => (-x - y) * d,
        };
    }
}
