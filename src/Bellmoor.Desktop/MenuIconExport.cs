using Bellmoor.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Bellmoor.Desktop;

/// <summary>Draws block kinds' and dragon kinds' menu icons and saves them as PNGs (for checking icons by eye and in tests).</summary>
public static class MenuIconExport
{
    /// <summary>An icon drawn and waiting to be written: its picture and what it shows.</summary>
    public sealed record Drawn(RenderTexture? Picture, string What);

    /// <summary>Draws a dragon kind's menu picture through the creature manager.</summary>
    public static Drawn DrawDragon(CreatureParts creatures, Creature.CreatureType kind)
    {
        var image = new GameObject("Dragon icon image", creatures.Manager.gameObject.scene).AddComponent<RawImage>();
        creatures.Manager.CreateMenuIcon(creatures.IconCamera, image, new Creature { Type = kind });
        return new Drawn(creatures.Manager.rt, kind.ToString());
    }

    /// <summary>Draws a block kind's menu icon.</summary>
    public static Drawn Draw(BlockObj.BlockType kind)
    {
        var holder = new GameObject($"Icon export {kind}");
        var obj = holder.AddComponent<BlockObj>();
        obj.type = kind;
        var camera = CameraRig.CreateIconCamera();
        camera.gameObject.SetActive(true);
        var image = new GameObject("Icon image").AddComponent<RawImage>();
        obj.CreateMenuIcon(camera, image);
        camera.gameObject.SetActive(false);
        GameObject.Destroy(holder);
        return new Drawn(obj.rt, kind.ToString());
    }

    /// <summary>Reads a drawn icon back and writes it as a PNG; a block kind with nothing to show is an error and writes nothing.</summary>
    public static unsafe bool Write(Drawn icon, string path, bool isBlock)
    {
        var rt = icon.Picture;
        byte[]? pixels = rt?.ReadPixels();
        if (pixels == null || rt == null)
        {
            Console.Error.WriteLine($"Bellmoor: the icon of {icon.What} could not be drawn");
            return false;
        }
        if (isBlock && IsEmpty(pixels))
        {
            // A kind that builds no block and has no model of its own: there is nothing to show.
            Log.Error($"MenuIconExport: {icon.What} has no model to draw an icon of; nothing saved");
            return false;
        }
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = rt.width, Height = rt.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(img, path))
            {
                Console.Error.WriteLine($"Bellmoor: cannot write the icon to {path}");
                return false;
            }
        }
        Log.Info($"MenuIconExport: saved the icon of {icon.What} to {path}");
        return true;
    }

    /// <summary>Whether an RGBA picture has no pixel that is not fully transparent.</summary>
    public static bool IsEmpty(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 0)
            {
                return false;
            }
        }
        return true;
    }
}
