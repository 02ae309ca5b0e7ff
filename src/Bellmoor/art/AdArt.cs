/*
 * Paints the advert poster in code and registers it as a texture. RegisterAll looks the texture up
 * by name and, when it is missing, calls PaintPoster, which fills a float-colour Canvas with sky,
 * sun, two rows of hills and a dragon. There is no depth: later shapes cover earlier ones, so the
 * order of the calls is the order from back to front. Coordinates are pixels with y growing
 * downwards, and shapes may reach past the picture because the drawing methods clip them. Bytes
 * finally turns the colours into RGBA rows from the top.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The pictures of the game's own advert network: a poster of a dragon flying over blocky hills
/// at sunset-blue sky, used by the full-screen adverts, the video and the banner.
/// </summary>
public static class AdArt
{
    public const string Poster = "AdPoster";
    public const int PosterWidth = 640;
    public const int PosterHeight = 360;

    public static void RegisterAll()
    {
        // The lookup makes repeated calls cheap: the poster is not painted again once a texture of
        // this name is found.
        if (Texture2D.Find(Poster) == null)
        {
            var t = PaintPoster(PosterWidth, PosterHeight);
            t.filterMode = FilterMode.Bilinear;
            Texture2D.Register(t);
        }
    }

    /// <summary>
    /// Inside AdArt this name hides the engine's interface Canvas. Pixels hold no alpha, so the
    /// picture is opaque and blending mixes towards the new colour.
    /// </summary>
    private sealed class Canvas
    {
        public readonly int W, H;
        public readonly Vector3[] Px;

        public Canvas(int w, int h)
        {
            W = w;
            H = h;
            Px = new Vector3[w * h];
        }

        public void Blend(int x, int y, Vector3 c, float a)
        {
            // The cast turns a negative coordinate into a huge number (-1 becomes 4294967295), so
            // one comparison rejects both sides.
            if ((uint)x < (uint)W && (uint)y < (uint)H && a > 0)
            {
                // The ref is needed so that the blend writes into the array and not into a copy.
                ref var p = ref Px[y * W + x];
                p = Vector3.Lerp(p, c, Math.Clamp(a, 0, 1));
            }
        }

        /// <summary>
        /// x1 and y1 are exclusive, and an empty or reversed range paints nothing. Pixels are
        /// overwritten without blending.
        /// </summary>
        public void Rect(int x0, int y0, int x1, int y1, Vector3 c)
        {
            for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
            {
                for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++)
                {
                    Px[y * W + x] = c;
                }
            }
        }

        /// <summary>
        /// The angle is in radians; with y down, a positive one turns the shape clockwise on
        /// screen.
        /// </summary>
        public void Ellipse(float cx, float cy, float rx, float ry, float angle, Vector3 c, float alpha = 1)
        {
            float r = MathF.Max(rx, ry) + 2;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
            {
                for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                    // Turns the offset into the ellipse's own axes and divides by the radii, which
                    // puts the edge at d = 1.
                    float u = (dx * cos + dy * sin) / rx, v = (-dx * sin + dy * cos) / ry;
                    float d = MathF.Sqrt(u * u + v * v);
                    // Softens the edge over about a pixel along the short radius: for the sun's
                    // radius of 36, coverage is 1 at 35.5 pixels, 0.5 at 36 and 0 at 36.5.
                    Blend(x, y, c, alpha * Math.Clamp((1 - d) * MathF.Min(rx, ry) + 0.5f, 0, 1));
                }
            }
        }

        /// <summary>A round glow fading smoothly to nothing at <paramref name="radius"/>.</summary>
        public void Glow(float cx, float cy, float radius, Vector3 c, float alpha)
        {
            for (int y = (int)(cy - radius); y <= (int)(cy + radius); y++)
            {
                for (int x = (int)(cx - radius); x <= (int)(cx + radius); x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                    float d = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy) / radius, 0, 1);
                    // Squaring makes the fade gentle at the rim: halfway out, an alpha of 0.55 has
                    // dropped to about 0.14.
                    Blend(x, y, c, alpha * d * d);
                }
            }
        }

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector3 col)
        {
            int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int y0 = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
            float area = Cross(b - a, c - a);
            // A triangle with almost no area is skipped, since the weights below divide by it.
            if (MathF.Abs(area) < 1e-3f)
            {
                return;
            }
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    // Coverage from four samples per pixel keeps the edges soft.
                    int inside = 0;
                    for (int s = 0; s < 4; s++)
                    {
                        var p = new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1));
                        // Dividing by the signed area makes the weights positive inside for either
                        // winding, so callers may give the corners in any order.
                        float w0 = Cross(b - a, p - a) / area, w1 = Cross(c - b, p - b) / area, w2 = Cross(a - c, p - c) / area;
                        if (w0 >= 0 && w1 >= 0 && w2 >= 0)
                        {
                            inside++;
                        }
                    }
                    Blend(x, y, col, inside / 4f);
                }
            }
        }

        private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

        public byte[] Bytes()
        {
            var b = new byte[W * H * 4];
            for (int i = 0; i < Px.Length; i++)
            {
                // The cast truncates, so 0.5 becomes 127.
                b[i * 4] = (byte)Math.Clamp(Px[i].X * 255f, 0, 255);
                b[i * 4 + 1] = (byte)Math.Clamp(Px[i].Y * 255f, 0, 255);
                b[i * 4 + 2] = (byte)Math.Clamp(Px[i].Z * 255f, 0, 255);
                b[i * 4 + 3] = 255;
            }
            return b;
        }
    }

    /// <summary>The poster: sky, sun, two rows of blocky hills, and a dragon in flight (rows from the top).</summary>
    public static Texture2D PaintPoster(int w, int h)
    {
        var c = new Canvas(w, h);
        var skyTop = new Vector3(0.16f, 0.36f, 0.72f);
        var skyLow = new Vector3(0.98f, 0.74f, 0.52f);
        for (int y = 0; y < h; y++)
        {
            // The power keeps the upper blue longer: halfway down, t is about 0.41 instead of 0.5.
            float t = MathF.Pow(y / (float)h, 1.3f);
            var col = Vector3.Lerp(skyTop, skyLow, t);
            for (int x = 0; x < w; x++)
            {
                c.Px[y * w + x] = col;
            }
        }
        // Sun and dragon scale with the width alone, while hill heights follow h, so another
        // aspect ratio shifts them against each other.
        float s = w / 640f;
        // Sun with a wide soft glow.
        c.Glow(470 * s, 150 * s, 170 * s, new Vector3(1f, 0.86f, 0.6f), 0.55f);
        c.Ellipse(470 * s, 150 * s, 36 * s, 36 * s, 0, new Vector3(1f, 0.95f, 0.78f));
        // Far hills: pale, big blocks.
        Hills(c, block: (int)(28 * s), baseY: h * 0.62f, amplitude: h * 0.16f, phase: 1.7f,
            top: new Vector3(0.52f, 0.66f, 0.60f), side: new Vector3(0.45f, 0.55f, 0.58f));
        // Near hills: grass over dirt, smaller blocks with their seams drawn.
        Hills(c, block: (int)(20 * s), baseY: h * 0.78f, amplitude: h * 0.12f, phase: 0.3f,
            top: new Vector3(0.36f, 0.72f, 0.30f), side: new Vector3(0.52f, 0.36f, 0.22f));
        Dragon(c, 210 * s, 128 * s, s);
        return new Texture2D(Poster, w, h, c.Bytes());
    }

    /// <summary>
    /// The block size must be at least 1, as it is both the column step and a divisor.
    /// </summary>
    private static void Hills(Canvas c, int block, float baseY, float amplitude, float phase, Vector3 top, Vector3 side)
    {
        var seam = side * 0.82f;
        for (int bx = 0; bx * block < c.W; bx++)
        {
            float u = bx * 0.45f + phase;
            // The three weights add up to 1, so the height stays within plus or minus the
            // amplitude. The same phase gives the same skyline.
            float height = amplitude * (0.55f * MathF.Sin(u) + 0.3f * MathF.Sin(u * 2.3f + 1) + 0.15f * MathF.Sin(u * 5.1f));
            // Snaps the surface to whole blocks: with baseY 280.8, height 10 and block 20, 13.54
            // rounds to 14 and the surface is at 280.
            int surface = (int)(MathF.Round((baseY - height) / block) * block);
            c.Rect(bx * block, surface, bx * block + block, c.H, side);
            // Painted over the side colour, so it must follow it; a block of 20 gets a cap of 6
            // pixels.
            c.Rect(bx * block, surface, bx * block + block, surface + block / 3, top);
            // Starts one block down, so no seam runs along the top of the cap.
            for (int y = surface + block; y < c.H; y += block)
            {
                c.Rect(bx * block, y, bx * block + block, y + 1, seam);
            }
            c.Rect(bx * block, surface, bx * block + 1, c.H, seam);
        }
    }

    /// <summary>
    /// (x, y) is the centre of the body, and the offsets are pixels of a 640-wide poster. The head
    /// points right.
    /// </summary>
    private static void Dragon(Canvas c, float x, float y, float s)
    {
        var body = new Vector3(0.55f, 0.12f, 0.22f);
        var wing = new Vector3(0.40f, 0.08f, 0.20f);
        var belly = new Vector3(0.95f, 0.65f, 0.30f);
        // Far wing behind the body.
        c.Triangle(new(x - 10 * s, y - 6 * s), new(x + 40 * s, y - 8 * s), new(x + 30 * s, y - 78 * s), wing * 0.8f);
        // Tail: a chain of shrinking ovals ending in a spade.
        for (int i = 0; i < 9; i++)
        {
            float t = i / 8f;
            // As t goes from 0 to 1, the ovals move from 40 to 110 left of the centre and their
            // radii shrink from 14 by 9 to 5 by 3.5.
            c.Ellipse(x - (40 + 70 * t) * s, y + (10 * MathF.Sin(t * 3.2f) + 12 * t) * s, (14 - 9 * t) * s, (9 - 5.5f * t) * s, 0.2f, body);
        }
        c.Triangle(new(x - 118 * s, y + 22 * s), new(x - 134 * s, y + 10 * s), new(x - 132 * s, y + 32 * s), body);
        c.Ellipse(x, y, 46 * s, 17 * s, -0.12f, body);
        c.Ellipse(x + 4 * s, y + 8 * s, 34 * s, 7 * s, -0.12f, belly, 0.9f);
        // Neck and head.
        c.Ellipse(x + 48 * s, y - 16 * s, 22 * s, 9 * s, -0.7f, body);
        c.Ellipse(x + 68 * s, y - 34 * s, 16 * s, 10 * s, -0.2f, body);
        c.Triangle(new(x + 60 * s, y - 42 * s), new(x + 52 * s, y - 60 * s), new(x + 68 * s, y - 44 * s), body);
        c.Ellipse(x + 72 * s, y - 37 * s, 2.6f * s, 2.6f * s, 0, new Vector3(1f, 0.9f, 0.3f));
        // Near wing over the body.
        c.Triangle(new(x - 22 * s, y - 4 * s), new(x + 28 * s, y - 6 * s), new(x - 8 * s, y - 96 * s), wing);
        // Shares an edge with the triangle before it; the slightly darker shade makes the fold
        // visible.
        c.Triangle(new(x - 8 * s, y - 96 * s), new(x - 60 * s, y - 60 * s), new(x - 22 * s, y - 4 * s), wing * 0.92f);
        // Legs tucked under.
        c.Ellipse(x + 14 * s, y + 18 * s, 8 * s, 4 * s, 0.5f, body);
        c.Ellipse(x - 20 * s, y + 16 * s, 8 * s, 4 * s, 0.5f, body);
    }
}
