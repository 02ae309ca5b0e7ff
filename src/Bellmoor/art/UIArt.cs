using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The interface pictures painted by code: the compass dial and needle, the loading spinner and
/// the soft shade behind titles. Each is registered under its name for interface images.
/// </summary>
public static class UIArt
{
    public const string Dial = "UIDial";
    public const string Needle = "UINeedle";
    public const string Spinner = "UISpinner";
    public const string ShadeDown = "UIShadeDown";
    public const string Disc = "UIDisc";
    public const string Glow = "UIGlow";

    /// <summary>Paints and registers every picture (again only when missing).</summary>
    public static void RegisterAll()
    {
        Ensure(Dial, () => PaintDial(128));
        Ensure(Needle, () => PaintNeedle(32, 128));
        Ensure(Spinner, () => PaintSpinner(96));
        Ensure(ShadeDown, () => PaintShade(4, 128));
        Ensure(Disc, () => PaintDisc(64));
        Ensure(Glow, () => PaintGlow(128));
    }

    private static void Ensure(string name, Func<Texture2D> paint)
    {
        if (Texture2D.Find(name) == null)
        {
            var t = paint();
            t.filterMode = FilterMode.Bilinear;
            Texture2D.Register(t);
        }
    }

    private static void Put(byte[] px, int w, int x, int y, float r, float g, float b, float a)
    {
        int i = (y * w + x) * 4;
        px[i] = (byte)Math.Clamp(r * 255f, 0, 255);
        px[i + 1] = (byte)Math.Clamp(g * 255f, 0, 255);
        px[i + 2] = (byte)Math.Clamp(b * 255f, 0, 255);
        px[i + 3] = (byte)Math.Clamp(a * 255f, 0, 255);
    }

    /// <summary>Coverage of a soft edge: 1 inside, 0 outside, smooth over one pixel.</summary>
    private static float Inside(float distanceInside) => Math.Clamp(distanceInside + 0.5f, 0f, 1f);

    /// <summary>A round dial: a dark glassy disc with a light rim and four small ticks.</summary>
    public static Texture2D PaintDial(int size)
    {
        var px = new byte[size * size * 4];
        float c = size / 2f, outer = size / 2f - 1.5f, rim = outer - size * 0.06f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float disc = Inside(outer - d);
                if (disc <= 0)
                {
                    continue;
                }
                float inRim = Inside(d - rim);
                // Ticks at the four quarters, just inside the rim.
                bool tick = d < rim && d > rim - size * 0.1f && (MathF.Abs(dx) < size * 0.015f + 0.5f || MathF.Abs(dy) < size * 0.015f + 0.5f);
                float shade = 0.10f + 0.06f * (1f - y / (float)size);
                float r = shade, g = shade + 0.02f, b = shade + 0.05f, a = 0.72f;
                if (tick)
                {
                    r = g = b = 0.85f;
                    a = 0.9f;
                }
                r += (0.92f - r) * inRim;
                g += (0.92f - g) * inRim;
                b += (0.95f - b) * inRim;
                a += (0.95f - a) * inRim;
                Put(px, size, x, y, r, g, b, a * disc);
            }
        }
        return new Texture2D(Dial, size, size, px);
    }

    /// <summary>A compass needle pointing up: the upper half red, the lower half white, a dark pin in the middle.</summary>
    public static Texture2D PaintNeedle(int w, int h)
    {
        var px = new byte[w * h * 4];
        float cx = w / 2f, cy = h / 2f, half = w / 2f - 1f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                // Rows from the top: the diamond narrows to the tips at both ends.
                float along = MathF.Abs(fy - cy) / cy;
                float width = half * (1f - along);
                float inside = Inside((width - MathF.Abs(fx - cx)) * 1.0f);
                if (inside <= 0)
                {
                    continue;
                }
                bool top = fy < cy;
                float lit = fx < cx ? 1f : 0.82f;
                float r = top ? 0.90f * lit : 0.95f * lit;
                float g = top ? 0.20f * lit : 0.95f * lit;
                float b = top ? 0.18f * lit : 0.95f * lit;
                float pin = MathF.Sqrt((fx - cx) * (fx - cx) + (fy - cy) * (fy - cy));
                if (pin < w * 0.16f)
                {
                    r = g = b = 0.15f;
                }
                Put(px, w, x, y, r, g, b, inside);
            }
        }
        return new Texture2D(Needle, w, h, px);
    }

    /// <summary>A ring three quarters round whose tail fades out, for spinning.</summary>
    public static Texture2D PaintSpinner(int size)
    {
        var px = new byte[size * size * 4];
        float c = size / 2f, outer = size / 2f - 2f, inner = outer - size * 0.12f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float ring = MathF.Min(Inside(outer - d), Inside(d - inner));
                if (ring <= 0)
                {
                    continue;
                }
                float angle = (MathF.Atan2(dy, dx) / (2 * MathF.PI) + 1f) % 1f;
                float a = angle < 0.75f ? angle / 0.75f : 0f;
                Put(px, size, x, y, 1, 1, 1, ring * a);
            }
        }
        return new Texture2D(Spinner, size, size, px);
    }

    /// <summary>Black at the top fading to clear at the bottom.</summary>
    public static Texture2D PaintShade(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            float t = 1f - y / (float)(h - 1);
            float a = t * t * (3 - 2 * t);
            for (int x = 0; x < w; x++)
            {
                Put(px, w, x, y, 0, 0, 0, a);
            }
        }
        return new Texture2D(ShadeDown, w, h, px);
    }

    /// <summary>A plain white disc with a soft edge (tinted by the image colour).</summary>
    public static Texture2D PaintDisc(int size)
    {
        var px = new byte[size * size * 4];
        float c = size / 2f, r = size / 2f - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float a = Inside(r - MathF.Sqrt(dx * dx + dy * dy));
                if (a > 0)
                {
                    Put(px, size, x, y, 1, 1, 1, a);
                }
            }
        }
        return new Texture2D(Disc, size, size, px);
    }

    /// <summary>A white glow, strongest in the middle and fading smoothly to nothing at the edge.</summary>
    public static Texture2D PaintGlow(int size)
    {
        var px = new byte[size * size * 4];
        float c = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - c) / c, dy = (y + 0.5f - c) / c;
                float d = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                Put(px, size, x, y, 1, 1, 1, d * d * (3 - 2 * d));
            }
        }
        return new Texture2D(Glow, size, size, px);
    }
}
