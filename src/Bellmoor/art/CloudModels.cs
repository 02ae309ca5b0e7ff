using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The cloud and rain-cloud templates: flat clusters of boxes, one mesh each, shaped from fixed
/// seeds so every game has the same clouds. Rain clouds are darker and carry sheets of falling rain.
/// </summary>
public static class CloudModels
{
    public const string RainTextureName = "Rain";

    /// <summary>Resource paths of the ordinary cloud templates.</summary>
    public static readonly string[] CloudPaths = ["Clouds/Cloud", "Clouds/Cloud2", "Clouds/Cloud3"];

    /// <summary>Resource paths of the rain cloud templates.</summary>
    public static readonly string[] RainCloudPaths = ["Clouds/RainCloud", "Clouds/RainCloud2"];

    // Clouds are drawn without light or fog; CloudLook darkens them at night and fades them out
    // towards the edge of the view instead, so they stay white and crisp by day.
    public static readonly Material CloudMaterial = new("Cloud", null, RenderMode.Transparent) { color = new Vector4(1f, 1f, 1f, 1f), unlit = true };
    public static readonly Material RainCloudMaterial = new("RainCloud", null, RenderMode.Transparent) { color = new Vector4(0.6f, 0.62f, 0.68f, 1f), unlit = true };
    public static readonly Material RainMaterial = new("Rain", RainTextureName, RenderMode.Transparent)
    {
        color = new Vector4(0.78f, 0.84f, 0.95f, 0.8f),
        mainTextureScale = new Vector2(3f, 6f),
        unlit = true,
    };

    /// <summary>How far below a rain cloud its rain reaches.</summary>
    public const float RainLength = 45f;

    /// <summary>Registers the templates under their paths (and the rain texture); safe to call again.</summary>
    public static void EnsureRegistered()
    {
        if (Texture2D.Find(RainTextureName) == null)
        {
            Texture2D.Register(PaintRain());
        }
        for (int i = 0; i < CloudPaths.Length; i++)
        {
            if (!Resources.Contains(CloudPaths[i]))
            {
                var mesh = CloudMesh(1000 + i, 1f);
                Resources.Register(CloudPaths[i], new ObjectTemplate(CloudPaths[i], () => MakeCloud("Cloud", mesh, false)));
            }
        }
        for (int i = 0; i < RainCloudPaths.Length; i++)
        {
            if (!Resources.Contains(RainCloudPaths[i]))
            {
                var mesh = CloudMesh(2000 + i, 1.25f);
                var rain = RainMesh(3000 + i, 1.25f);
                Resources.Register(RainCloudPaths[i], new ObjectTemplate(RainCloudPaths[i], () => MakeCloud("RainCloud", mesh, true, rain)));
            }
        }
    }

    public static List<ObjectTemplate> CloudTemplates() => Load(CloudPaths);

    public static List<ObjectTemplate> RainCloudTemplates() => Load(RainCloudPaths);

    private static List<ObjectTemplate> Load(string[] paths)
    {
        EnsureRegistered();
        var list = new List<ObjectTemplate>();
        foreach (var p in paths)
        {
            if (Resources.Load(p) is { } t)
            {
                list.Add(t);
            }
        }
        return list;
    }

    private static GameObject MakeCloud(string name, Mesh mesh, bool rainy, Mesh? rain = null)
    {
        var go = SkyGeometry.MakeObject(name, mesh, rainy ? RainCloudMaterial : CloudMaterial);
        if (rain != null)
        {
            var r = SkyGeometry.MakeObject("Rain", rain, RainMaterial, go.transform);
            r.AddComponent<RainFall>();
        }
        go.AddComponent<CloudLook>();
        return go;
    }

    /// <summary>A flat main slab with smaller slabs on and around it, one to two units thick.</summary>
    internal static Mesh CloudMesh(int seed, float size)
    {
        var rng = new GameRandom(seed);
        var g = new SkyGeometry();
        float length = rng.RandInt(14, 22) * size, depth = rng.RandInt(8, 13) * size;
        g.Box(new Vector3(-length / 2, 0, -depth / 2), new Vector3(length / 2, 2, depth / 2));
        int bumps = rng.RandInt(3, 6);
        for (int i = 0; i < bumps; i++)
        {
            float w = rng.RandInt(5, 10) * size, d = rng.RandInt(4, 8) * size;
            float cx = rng.RandFloat(-length / 2 + w / 2, length / 2 - w / 2);
            float cz = rng.RandFloat(-depth / 2, depth / 2);
            bool onTop = i % 2 == 0;
            float y0 = onTop ? 2 : 0.5f, y1 = onTop ? 3 : 1.5f;
            g.Box(new Vector3(cx - w / 2, y0, cz - d / 2), new Vector3(cx + w / 2, y1, cz + d / 2), skipBottom: onTop);
        }
        return g.ToMesh("Cloud", shadeByFace: true).DrawnOnly();
    }

    /// <summary>Sheets of rain hanging below the cloud, crossing so they show from every side.</summary>
    internal static Mesh RainMesh(int seed, float size)
    {
        var rng = new GameRandom(seed);
        var g = new SkyGeometry();
        float half = 7f * size;
        for (int i = 0; i < 4; i++)
        {
            float angle = i * MathF.PI / 4f + rng.RandFloat(-0.2f, 0.2f);
            var along = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * half;
            var offset = new Vector3(rng.RandFloat(-2, 2), 0, rng.RandFloat(-2, 2));
            Vector3 topA = offset - along, topB = offset + along;
            Vector3 down = new(0, -RainLength, 0);
            var facing = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
            g.Quad(topA + down, topA, topB, topB + down, facing);
            g.Quad(topB + down, topB, topA, topA + down, -facing);
        }
        return g.ToMesh("Rain").DrawnOnly();
    }

    /// <summary>Short light streaks on a clear ground, repeating in both directions.</summary>
    internal static Texture2D PaintRain()
    {
        const int size = 32;
        var pixels = new byte[size * size * 4];
        var rng = new GameRandom(4242);
        for (int n = 0; n < 22; n++)
        {
            int x = rng.RandInt(0, size), y0 = rng.RandInt(0, size), len = rng.RandInt(3, 7);
            for (int k = 0; k < len; k++)
            {
                int y = (y0 + k) % size;
                int i = (y * size + x) * 4;
                byte a = (byte)(110 + 140 * k / len);
                pixels[i] = 220;
                pixels[i + 1] = 232;
                pixels[i + 2] = 255;
                pixels[i + 3] = Math.Max(pixels[i + 3], a);
            }
        }
        return new Texture2D(RainTextureName, size, size, pixels) { repeat = true, filterMode = FilterMode.Point };
    }
}

/// <summary>Scrolls the rain texture downwards so the streaks fall.</summary>
public sealed class RainFall : Component
{
    /// <summary>Texture repeats per second.</summary>
    public const float Speed = 1.6f;

    private MeshRenderer? sheet;

    protected override void Update()
    {
        sheet ??= GetComponent<MeshRenderer>();
        if (sheet?.material != null)
        {
            sheet.material.mainTextureOffset = new Vector2(0, (float)(Time.time * Speed % 1.0));
        }
    }
}
