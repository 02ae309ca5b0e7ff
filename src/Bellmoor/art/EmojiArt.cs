using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The happiness meter's five faces, painted by code from saddest to happiest: crying, sad,
/// unsure, smiling, and beaming with heart eyes. Registered as interface pictures "Emoji0" … "Emoji4".
/// </summary>
public static class EmojiArt
{
    public const int Count = 5;
    public const int Size = 64;

    public static string Name(int face) => "Emoji" + face;

    public static void RegisterAll()
    {
        for (int i = 0; i < Count; i++)
        {
            if (Texture2D.Find(Name(i)) == null)
            {
                var t = Paint(i, Size);
                t.filterMode = FilterMode.Bilinear;
                Texture2D.Register(t);
            }
        }
    }

    private static float Inside(float d) => Math.Clamp(d + 0.5f, 0f, 1f);

    /// <summary>Face <paramref name="face"/> (0 saddest … 4 happiest) on a <paramref name="size"/>-pixel square.</summary>
    public static Texture2D Paint(int face, int size)
    {
        face = Math.Clamp(face, 0, Count - 1);
        var px = new byte[size * size * 4];
        float c = size / 2f, r = size / 2f - 1.5f;
        // The mouth: a curve y = mid + bend·(x² − w²)/w², bending up for a smile and down for a frown.
        float bend = (face - 2) * 0.055f * size;
        float mouthY = c + size * 0.2f, mouthW = size * (face == 4 ? 0.26f : 0.2f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float fx = x + 0.5f - c, fy = y + 0.5f - c;
                float d = MathF.Sqrt(fx * fx + fy * fy);
                float disc = Inside(r - d);
                if (disc <= 0)
                {
                    continue;
                }
                // A warm disc, lit from the top left, with a darker rim.
                float light = 1f - 0.25f * Math.Clamp((fx + fy) / (2 * r) + 0.5f, 0f, 1f);
                float rim = Inside(d - (r - size * 0.05f));
                float cr = 1.0f * light, cg = (0.80f + face * 0.02f) * light, cb = 0.25f * light;
                cr -= 0.25f * rim;
                cg -= 0.3f * rim;
                cb -= 0.1f * rim;

                // Eyes: hearts on the happiest face, round dots otherwise (narrowed when sad).
                foreach (float side in new[] { -1f, 1f })
                {
                    float ex = fx - side * size * 0.17f, ey = fy + size * 0.1f;
                    float eye;
                    if (face == 4)
                    {
                        // A heart from two circles and a point below.
                        float hx = MathF.Abs(ex) / (size * 0.1f), hy = -ey / (size * 0.1f);
                        float left = MathF.Sqrt((hx - 0.5f) * (hx - 0.5f) + (hy - 0.3f) * (hy - 0.3f));
                        bool heart = left < 0.55f || (hy < 0.3f && hy > -1.1f + hx * 1.05f && hx < 1.05f);
                        eye = heart ? 1f : 0f;
                        if (eye > 0)
                        {
                            cr = 0.9f;
                            cg = 0.12f;
                            cb = 0.2f;
                        }
                        continue;
                    }
                    float rx = size * 0.06f, ry = size * (face <= 1 ? 0.05f : 0.085f);
                    eye = Inside((1f - MathF.Sqrt(ex * ex / (rx * rx) + ey * ey / (ry * ry))) * rx);
                    if (eye > 0)
                    {
                        cr += (0.2f - cr) * eye;
                        cg += (0.12f - cg) * eye;
                        cb += (0.05f - cb) * eye;
                    }
                }

                // Mouth line.
                if (MathF.Abs(fx) < mouthW)
                {
                    float t = fx / mouthW;
                    float curve = mouthY - c - bend * (t * t - 1f) - bend;
                    float thick = size * 0.035f;
                    float m = Inside(thick - MathF.Abs(fy - curve));
                    if (face == 4 && fy > curve && fy < curve + bend * (1 - t * t) * 0.9f)
                    {
                        m = 1f; // a wide open grin
                    }
                    cr += (0.35f - cr) * m;
                    cg += (0.12f - cg) * m;
                    cb += (0.08f - cb) * m;
                }

                // A tear under the left eye on the saddest face.
                if (face == 0)
                {
                    float tx = fx + size * 0.19f, ty = fy - size * 0.05f;
                    float tear = Inside((1f - MathF.Sqrt(tx * tx / (size * size * 0.0025f) + ty * ty / (size * size * 0.006f))) * size * 0.05f);
                    cr += (0.35f - cr) * tear;
                    cg += (0.65f - cg) * tear;
                    cb += (1.0f - cb) * tear;
                }
                int i = (y * size + x) * 4;
                px[i] = (byte)Math.Clamp(cr * 255f, 0, 255);
                px[i + 1] = (byte)Math.Clamp(cg * 255f, 0, 255);
                px[i + 2] = (byte)Math.Clamp(cb * 255f, 0, 255);
                px[i + 3] = (byte)Math.Clamp(disc * 255f, 0, 255);
            }
        }
        return new Texture2D(Name(face), size, size, px);
    }
}
