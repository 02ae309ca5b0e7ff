namespace Bellmoor;

// Patterned sets: wool, crosshatch, sparkle, gems and dragon scales.
public static partial class AtlasPainter
{
    // Black, red, orange, yellow, blue.
    private static readonly Rgba[] WoolColours =
        [Rgba.Hex(0x2A2A30), Rgba.Hex(0xC8302C), Rgba.Hex(0xEC8A2C), Rgba.Hex(0xF2D040), Rgba.Hex(0x3A64C8)];

    // White, green, blue, orange, brown, purple, pink, jade, red, burgundy.
    private static readonly Rgba[] CrosshatchColours =
    [
        Rgba.Hex(0xEEEEEA), Rgba.Hex(0x4AAE3E), Rgba.Hex(0x3A72D8), Rgba.Hex(0xEE8A24), Rgba.Hex(0x7E5030),
        Rgba.Hex(0x9444BC), Rgba.Hex(0xF08CB4), Rgba.Hex(0x20A884), Rgba.Hex(0xD42C2C), Rgba.Hex(0x801830),
    ];

    // Red, orange, yellow, green, blue, indigo, purple, pink, black.
    private static readonly Rgba[] SparkleColours =
    [
        Rgba.Hex(0xD02828), Rgba.Hex(0xEC7C1C), Rgba.Hex(0xEEC820), Rgba.Hex(0x38A838), Rgba.Hex(0x2C64D8),
        Rgba.Hex(0x402C98), Rgba.Hex(0x8C38B8), Rgba.Hex(0xEC80B0), Rgba.Hex(0x18181E),
    ];

    // Green, purple, white, red, blue, orange.
    private static readonly Rgba[] GemColours =
    [
        Rgba.Hex(0x28D060), Rgba.Hex(0xA848E8), Rgba.Hex(0xEEF4FF), Rgba.Hex(0xE82838), Rgba.Hex(0x2C88F8), Rgba.Hex(0xF88C1C),
    ];

    // Black, red, blue, orange, green.
    private static readonly Rgba[] ScaleColours =
        [Rgba.Hex(0x26262C), Rgba.Hex(0xC42A24), Rgba.Hex(0x2C5CC8), Rgba.Hex(0xE87A1C), Rgba.Hex(0x2E9A3A)];

    private static void PaintPatterns(AtlasCanvas c)
    {
        for (int i = 0; i < WoolColours.Length; i++)
        {
            var colour = WoolColours[i];
            int seed = 300 + i;
            Strip(c, AtlasCells.WoolX, AtlasCells.WoolY + i, (cv, x, y) => cv.Fill(x, y, (px, py) => Wool(px, py, seed, colour)));
        }
        for (int i = 0; i < CrosshatchColours.Length; i++)
        {
            var colour = CrosshatchColours[i];
            int seed = 320 + i;
            Strip(c, AtlasCells.CrosshatchX, AtlasCells.CrosshatchY + i, (cv, x, y) => cv.Fill(x, y, (px, py) => Crosshatch(px, py, seed, colour)));
        }
        for (int i = 0; i < SparkleColours.Length; i++)
        {
            var colour = SparkleColours[i];
            int seed = 340 + i;
            Strip(c, AtlasCells.SparkleX, AtlasCells.SparkleY + i, (cv, x, y) => Sparkle(cv, x, y, seed, colour));
        }
        for (int i = 0; i < GemColours.Length; i++)
        {
            var colour = GemColours[i];
            Strip(c, AtlasCells.GemX, AtlasCells.GemY + i, (cv, x, y) => cv.Fill(x, y, (px, py) => Gem(px, py, colour)));
        }
        for (int i = 0; i < ScaleColours.Length; i++)
        {
            var colour = ScaleColours[i];
            int seed = 360 + i;
            Strip(c, AtlasCells.ScaleX, AtlasCells.ScaleY + i, (cv, x, y) => cv.Fill(x, y, (px, py) => Scale(px, py, seed, colour)));
        }
    }

    /// <summary>Soft felted wool: curly fibres over a fuzzy ground.</summary>
    private static Rgba Wool(int x, int y, int seed, Rgba colour)
    {
        float fuzz = PaintNoise.Hash(x, y, seed, 1);
        float curl = MathF.Sin((x * 1.3f + PaintNoise.Smooth(x, y, 4, seed) * 5f) * 1.6f)
                   * MathF.Cos((y * 1.3f + PaintNoise.Smooth(y, x, 4, seed + 1) * 5f) * 1.6f);
        bool dark = colour.R + colour.G + colour.B < 0.6f;
        var c = colour.Shade(0.86f + 0.14f * fuzz);
        if (curl > 0.55f)
        {
            c = dark ? c.Tint(0.12f) : c.Tint(0.14f);
        }
        else if (curl < -0.6f)
        {
            c = c.Shade(0.8f);
        }
        return Bevel(c, x, y, 0.5f);
    }

    /// <summary>Fine diagonal lines both ways over the colour.</summary>
    private static Rgba Crosshatch(int x, int y, int seed, Rgba colour)
    {
        var c = colour.Shade(0.95f + 0.06f * PaintNoise.Hash(x, y, seed));
        bool a = (x + y) % 4 == 0, b = (x - y + CellSize) % 4 == 0;
        bool lightColour = colour.R + colour.G + colour.B > 2.4f;
        if (a && b)
        {
            c = colour.Shade(lightColour ? 0.62f : 0.55f);
        }
        else if (a || b)
        {
            c = colour.Shade(lightColour ? 0.8f : 0.74f);
        }
        return Bevel(c, x, y, 0.6f);
    }

    /// <summary>A glossy colour with a scatter of four-pointed glints.</summary>
    private static void Sparkle(AtlasCanvas c, int cx, int cy, int seed, Rgba colour)
    {
        c.Fill(cx, cy, (x, y) =>
        {
            var b = colour.Shade(0.8f + 0.3f * PaintNoise.Cloudy(x, y, seed));
            if (PaintNoise.Hash(x, y, seed, 1) > 0.9f)
            {
                b = b.Tint(0.35f);
            }
            return Bevel(b, x, y, 0.6f);
        });
        var glint = new Rgba(1, 1, 1, 1);
        var halo = colour.Tint(0.7f);
        (int x, int y)[] stars = [(3, 3), (11, 5), (6, 10), (13, 13), (1, 13)];
        for (int i = 0; i < stars.Length; i++)
        {
            int sx = stars[i].x + (int)(PaintNoise.Hash(i, seed, 2) * 2), sy = stars[i].y + (int)(PaintNoise.Hash(i, seed, 3) * 2) - 1;
            bool big = i % 2 == 0;
            c.Blend(cx, cy, sx, sy, glint);
            c.Blend(cx, cy, sx + 1, sy, halo);
            c.Blend(cx, cy, sx - 1, sy, halo);
            c.Blend(cx, cy, sx, sy + 1, halo);
            c.Blend(cx, cy, sx, sy - 1, halo);
            if (big)
            {
                c.Blend(cx, cy, sx + 2, sy, halo.WithAlpha(0.5f));
                c.Blend(cx, cy, sx - 2, sy, halo.WithAlpha(0.5f));
                c.Blend(cx, cy, sx, sy + 2, halo.WithAlpha(0.5f));
                c.Blend(cx, cy, sx, sy - 2, halo.WithAlpha(0.5f));
            }
        }
    }

    /// <summary>A cut stone seen face on: rings of facets, lit from the top left, slightly see-through.</summary>
    private static Rgba Gem(int x, int y, Rgba colour)
    {
        float dx = x - 7.5f, dy = y - 7.5f;
        float ring = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        float diag = MathF.Abs(dx) + MathF.Abs(dy);
        var c = colour;
        if (ring > 6.6f)
        {
            c = colour.Shade(0.6f); // setting around the stone
            return c.WithAlpha(0.95f);
        }
        // Facets: each quarter of each ring gets its own light.
        float light = (dx < 0 ? 0.12f : -0.1f) + (dy < 0 ? 0.12f : -0.12f);
        if (diag < 4f)
        {
            light += 0.18f; // the table facet
        }
        else if (ring > 4.5f)
        {
            light -= 0.05f;
        }
        c = light > 0 ? c.Tint(light) : c.Shade(1 + light);
        if ((int)diag == 4 || (int)ring == 5 && ((x + y) % 2 == 0))
        {
            c = c.Shade(0.82f);
        }
        if (x >= 3 && x <= 4 && y >= 3 && y <= 4)
        {
            c = new Rgba(1, 1, 1);
        }
        return c.WithAlpha(0.82f);
    }

    /// <summary>
    /// Overlapping round scales: rows four pixels apart, scales eight wide, every other row
    /// offset by half a scale; each upper scale lies over the one below, so every scale shows its
    /// rounded lower edge, outlined dark, and is lighter at its crown.
    /// </summary>
    private static Rgba Scale(int x, int y, int seed, Rgba colour)
    {
        const float radius = 4.7f;
        for (int k = (int)MathF.Floor((y - radius + 1) / 4f); k <= y / 4; k++)
        {
            float dy = y + 0.5f - 4 * k;
            float shift = (k & 1) * 4;
            float dx = ((x + 0.5f - shift) % 8 + 8) % 8 - 4;
            float dist = MathF.Sqrt(dx * dx + dy * dy);
            if (dy < 0 || dist >= radius)
            {
                continue;
            }
            float t = dist / radius;
            int scaleId = (((int)MathF.Floor((x + 4 - shift) / 8f)) % 2 + 2) % 2 + 2 * (((k % 4) + 4) % 4);
            var c = colour.Shade(1.12f - 0.3f * t + 0.08f * (PaintNoise.Hash(scaleId, seed, 1) - 0.5f));
            if (t > 0.8f)
            {
                return colour.Shade(0.5f);
            }
            if (colour.R + colour.G + colour.B < 0.5f)
            {
                c = c.Tint(0.16f * (1 - t)); // a sheen, so dark scales still show their shape
            }
            return c;
        }
        return colour.Shade(0.5f);
    }
}
