/*
 * Paints the ground cells of the atlas, from plain grass to gravel grass. PaintGround gives Strip
 * one or three painters per block, and each fills its cell by asking a pixel function for the
 * colour at (px, py). Those functions keep no state: a colour comes from the position, a seed and
 * PaintNoise, so they can be layered. Dirt and Gravel serve as faces of their own and also lie
 * beneath the fringe in GrassSide, while RockyEarth and GravelGrassTop start from Dirt and
 * GrassTop.
 */
namespace Bellmoor;

// Ground: grass, sand, stone, gravel, rocky earth and gravel grass.
public static partial class AtlasPainter
{
    private static readonly Rgba GrassGreen = Rgba.Hex(0x5C9E34);
    private static readonly Rgba DirtBrown = Rgba.Hex(0x8A6240);
    private static readonly Rgba StoneGrey = Rgba.Hex(0x8A8A8E);

    private static void PaintGround(AtlasCanvas c)
    {
        // Each layer has its own seed, so the dirt under the fringe (23) is not a copy of the
        // plain dirt face (21).
        Strip(c, BlockGrass.sx, BlockGrass.sy,
            (cv, x, y) => cv.Fill(x, y, (px, py) => GrassTop(px, py, 20)),
            (cv, x, y) => cv.Fill(x, y, (px, py) => Dirt(px, py, 21)),
            (cv, x, y) => cv.Fill(x, y, (px, py) => GrassSide(px, py, 22, Dirt(px, py, 23))));
        Strip(c, BlockSand.sx, BlockSand.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => Sand(px, py, 30)));
        // The BlockSnow cells get the stone picture, whatever the name suggests.
        Strip(c, BlockSnow.sx, BlockSnow.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => Stone(px, py, 40)));
        Strip(c, BlockGravel.sx, BlockGravel.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => Gravel(px, py, 50)));
        Strip(c, BlockRockyEarth.sx, BlockRockyEarth.sy, (cv, x, y) => cv.Fill(x, y, (px, py) => RockyEarth(px, py, 60)));
        Strip(c, BlockGravelGrass.sx, BlockGravelGrass.sy,
            (cv, x, y) => cv.Fill(x, y, (px, py) => GravelGrassTop(px, py, 70)),
            (cv, x, y) => cv.Fill(x, y, (px, py) => Gravel(px, py, 71)),
            (cv, x, y) => cv.Fill(x, y, (px, py) => GrassSide(px, py, 72, Gravel(px, py, 73), dry: true)));
    }

    private static Rgba GrassTop(int x, int y, int seed)
    {
        float n = PaintNoise.Cloudy(x, y, seed);
        float speck = PaintNoise.Hash(x, y, seed, 1);
        // Noise of 0.6 leaves the green unchanged (0.82 + 0.18 = 1); lower values darken it and
        // higher ones lighten it.
        var c = GrassGreen.Shade(0.82f + 0.3f * n);
        if (speck > 0.9f)
        {
            c = c.Tint(0.18f); // sunlit blade tips
        }
        else if (speck < 0.08f)
        {
            c = c.Shade(0.78f);
        }
        return c;
    }

    private static Rgba Dirt(int x, int y, int seed)
    {
        float n = PaintNoise.Cloudy(x, y, seed);
        float speck = PaintNoise.Hash(x, y, seed, 2);
        var c = DirtBrown.Shade(0.8f + 0.32f * n);
        if (speck > 0.93f)
        {
            c = Rgba.Hex(0xA08870); // small light grit
        }
        else if (speck < 0.07f)
        {
            c = c.Shade(0.7f);
        }
        return c;
    }

    /// <summary>A side with a grass fringe of uneven depth over <paramref name="below"/>.</summary>
    private static Rgba GrassSide(int x, int y, int seed, Rgba below, bool dry = false)
    {
        // The hash leaves out y, so a whole column agrees on one depth. A hash of 0.5 gives 3 + 1
        // = 4: grass in rows 0 to 3, shadow in row 4, the lower material from row 5.
        int depth = 3 + (int)(PaintNoise.Hash(x, seed, 5) * 3.2f);
        if (y < depth)
        {
            var g = GrassTop(x, y, seed);
            return dry ? DryGrass(g) : g;
        }
        if (y == depth)
        {
            return below.Shade(0.72f); // shadow under the fringe
        }
        return below;
    }

    private static Rgba Sand(int x, int y, int seed)
    {
        float n = PaintNoise.Smooth(x, y, 8, seed);
        float grain = PaintNoise.Hash(x, y, seed, 3);
        var c = Rgba.Hex(0xE2D196).Shade(0.92f + 0.1f * n + 0.06f * grain);
        // The same grain value that brightens a pixel picks the few that turn into flat dark
        // grains.
        if (grain > 0.94f)
        {
            c = Rgba.Hex(0xC8B27A);
        }
        return c;
    }

    private static Rgba Stone(int x, int y, int seed)
    {
        float n = PaintNoise.Cloudy(x, y, seed);
        var c = StoneGrey.Shade(0.8f + 0.3f * n);
        float speck = PaintNoise.Hash(x, y, seed, 4);
        if (speck > 0.92f)
        {
            c = c.Tint(0.15f);
        }
        else if (speck < 0.1f)
        {
            c = c.Shade(0.8f);
        }
        return c;
    }

    /// <summary>Round pebbles of greys and browns, each lit on its upper left, over dark grit.</summary>
    private static Rgba Gravel(int x, int y, int seed)
    {
        Rgba[] tones = [Rgba.Hex(0x9A948E), Rgba.Hex(0x7E7874), Rgba.Hex(0xA89E92), Rgba.Hex(0x706C6A), Rgba.Hex(0x8C8074)];
        var grit = Rgba.Hex(0x55504C).Shade(0.85f + 0.3f * PaintNoise.Hash(x, y, seed, 5));
        var (d1, _, i) = PaintNoise.Cells(x, y, 22, seed);
        // Hashed from the pebble index, not the pixel, so every pixel of a pebble agrees on its
        // size; the tone below works the same way.
        float radius = 2.1f + 1.3f * PaintNoise.Hash(i, seed, 7);
        if (d1 > radius)
        {
            return grit;
        }
        // The remainder keeps the index inside the array should the hash reach 1.
        var stone = tones[(int)(PaintNoise.Hash(i, seed, 4) * tones.Length) % tones.Length];
        // Rebuilds the pebble's centre from its index; the shading only sits right if channels 11
        // and 13 match how PaintNoise.Cells places its points.
        float sx = PaintNoise.Hash(i, seed, 11) * CellSize, sy = PaintNoise.Hash(i, seed, 13) * CellSize;
        // Wraps the offset into -8 to 8, so a pebble crossing the cell's edge is lit as one. With
        // x = 15 and sx = 1, 14.5 becomes -1.5, just left of the centre.
        float ox = ((x + 0.5f - sx) % CellSize + CellSize * 1.5f) % CellSize - CellSize / 2f;
        float oy = ((y + 0.5f - sy) % CellSize + CellSize * 1.5f) % CellSize - CellSize / 2f;
        // Positive towards the upper left: with radius 2.5 and both offsets -0.7, light is 1.4 / 7
        // = 0.2, a shade of 1.044 before any rim darkening.
        float light = -(ox + oy) / (radius * 2.8f);
        return stone.Shade(1f + 0.22f * light - (d1 > radius - 0.8f ? 0.15f : 0f));
    }

    /// <summary>Brown earth with grey stones pressed into it.</summary>
    private static Rgba RockyEarth(int x, int y, int seed)
    {
        var (d1, _, i) = PaintNoise.Cells(x, y, 9, seed);
        // Decided per point, so a point gives a whole stone or none.
        bool stone = PaintNoise.Hash(i, seed, 8) < 0.55f;
        var earth = Dirt(x, y, seed + 1).Shade(0.88f);
        // Distance makes rings: stone up to 2.0, its shadow up to 2.6, plain earth beyond.
        if (!stone || d1 > 2.6f)
        {
            return earth;
        }
        if (d1 > 2.0f)
        {
            return earth.Shade(0.7f); // the stone's shadow in the earth
        }
        var grey = Rgba.Hex(0x8C8884).Shade(0.85f + 0.25f * PaintNoise.Hash(i, seed, 9));
        return grey.Shade(1.08f - d1 * 0.08f);
    }

    /// <summary>Short, drier grass with stones showing through.</summary>
    private static Rgba GravelGrassTop(int x, int y, int seed)
    {
        var (d1, _, i) = PaintNoise.Cells(x, y, 8, seed);
        if (PaintNoise.Hash(i, seed, 10) < 0.4f && d1 < 1.7f)
        {
            return Rgba.Hex(0x7C7A76).Shade(1.1f - d1 * 0.15f);
        }
        return DryGrass(GrassTop(x, y, seed + 1));
    }

    /// <summary>
    /// Keeps 70% of the grass colour, so its light and dark specks still show.
    /// </summary>
    private static Rgba DryGrass(Rgba grass) => grass.Lerp(Rgba.Hex(0x8A9A4A), 0.3f);
}
