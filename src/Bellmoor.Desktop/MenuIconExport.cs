using Bellmoor.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Bellmoor.Desktop;

/// <summary>Draws one block kind's menu icon and saves it as a PNG (for checking icons by eye and in tests).</summary>
public static class MenuIconExport
{
    /// <summary>Draws a dragon kind's menu picture through the creature manager and saves it.</summary>
    public static bool SaveDragon(CreatureParts creatures, Creature.CreatureType kind, string path)
    {
        var image = new GameObject("Dragon icon image", creatures.Manager.gameObject.scene).AddComponent<RawImage>();
        creatures.Manager.CreateMenuIcon(creatures.IconCamera, image, new Creature { Type = kind });
        return Write(creatures.Manager.rt, kind.ToString(), path);
    }

    private static unsafe bool Write(RenderTexture? rt, string what, string path)
    {
        byte[]? pixels = rt?.ReadPixels();
        if (pixels == null || rt == null)
        {
            Console.Error.WriteLine($"Bellmoor: the icon of {what} could not be drawn");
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
        Log.Info($"MenuIconExport: saved the icon of {what} to {path}");
        return true;
    }

    public static unsafe bool Save(BlockObj.BlockType kind, string path)
    {
        var holder = new GameObject($"Icon export {kind}");
        var obj = holder.AddComponent<BlockObj>();
        obj.type = kind;
        var camera = CameraRig.CreateIconCamera();
        camera.gameObject.SetActive(true);
        var image = new GameObject("Icon image").AddComponent<RawImage>();
        obj.CreateMenuIcon(camera, image);
        camera.gameObject.SetActive(false);
        byte[]? pixels = obj.rt?.ReadPixels();
        GameObject.Destroy(holder);
        if (pixels == null || obj.rt == null)
        {
            Console.Error.WriteLine($"Bellmoor: the icon of {kind} could not be drawn");
            return false;
        }
        if (IsEmpty(pixels))
        {
            // A kind that builds no block and has no model of its own: there is nothing to show.
            Log.Error($"MenuIconExport: {kind} has no model to draw an icon of; nothing saved");
            return false;
        }
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = obj.rt.width, Height = obj.rt.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(img, path))
            {
                Console.Error.WriteLine($"Bellmoor: cannot write the icon to {path}");
                return false;
            }
        }
        Log.Info($"MenuIconExport: saved the icon of {kind} to {path}");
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
