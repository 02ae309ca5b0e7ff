using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The sun-and-moon object: a square sun with a soft glow and a pale moon opposite it, drawn unlit.</summary>
public static class SkyModels
{
    /// <summary>Distance of the sun and the moon from the object's centre before it is scaled to the camera's reach.</summary>
    public const float Distance = 80f;

    public static readonly Material SunMaterial = new("Sun") { color = new Vector4(1f, 0.95f, 0.72f, 1f), unlit = true };
    public static readonly Material SunGlowMaterial = new("SunGlow", null, RenderMode.Transparent) { color = new Vector4(1f, 0.98f, 0.88f, 0.4f), unlit = true };
    public static readonly Material MoonMaterial = new("Moon") { color = new Vector4(0.86f, 0.89f, 0.96f, 1f), unlit = true };
    public static readonly Material MoonShadeMaterial = new("MoonShade") { color = new Vector4(0.68f, 0.72f, 0.82f, 1f), unlit = true };

    /// <summary>Builds the object, centred on the origin, with the sun along <see cref="DayNightCycle.SunDirection"/>.</summary>
    public static GameObject BuildCelestialBody()
    {
        var root = new GameObject("Sun And Moon");
        Vector3 sunAt = DayNightCycle.SunDirection * Distance;
        Vector3 moonAt = -sunAt;
        Vector3 inwardFromSun = -DayNightCycle.SunDirection, inwardFromMoon = DayNightCycle.SunDirection;

        var sun = new GameObject("Sun");
        sun.transform.SetParent(root.transform, false);
        SkyGeometry.MakeObject("Sun Disc", new SkyGeometry().Square(sunAt + inwardFromSun * 0.5f, inwardFromSun, 5f).ToMesh("Sun"), SunMaterial, sun.transform);
        SkyGeometry.MakeObject("Sun Glow", new SkyGeometry().Square(sunAt, inwardFromSun, 9f).ToMesh("SunGlow"), SunGlowMaterial, sun.transform);

        var moon = new GameObject("Moon");
        moon.transform.SetParent(root.transform, false);
        SkyGeometry.MakeObject("Moon Disc", new SkyGeometry().Square(moonAt, inwardFromMoon, 4f).ToMesh("Moon"), MoonMaterial, moon.transform);
        // Darker patches a little in front of the disc, offset across its face.
        Vector3 across = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, inwardFromMoon));
        var shade = new SkyGeometry()
            .Square(moonAt + inwardFromMoon * 0.3f + across * 1.5f + Vector3.UnitX * 1.2f, inwardFromMoon, 1.1f)
            .Square(moonAt + inwardFromMoon * 0.3f - across * 1.8f - Vector3.UnitX * 0.8f, inwardFromMoon, 0.8f)
            .Square(moonAt + inwardFromMoon * 0.3f - across * 0.2f - Vector3.UnitX * 2.2f, inwardFromMoon, 0.6f);
        SkyGeometry.MakeObject("Moon Shade", shade.ToMesh("MoonShade"), MoonShadeMaterial, moon.transform);

        var stars = SkyGeometry.MakeObject("Stars", StarMesh(), StarMaterial.Clone(), root.transform);
        stars.AddComponent<StarField>();
        return root;
    }

    public static readonly Material StarMaterial = new("Stars", null, RenderMode.Transparent) { color = new Vector4(1f, 1f, 0.95f, 0f), unlit = true };

    /// <summary>Distance of the stars: behind the sun and the moon, still inside the camera's reach once scaled.</summary>
    public const float StarDistance = 84f;

    /// <summary>Small squares spread evenly over the whole sphere (it turns with the sky), from a fixed seed.</summary>
    internal static Mesh StarMesh()
    {
        var rng = new GameRandom(5150);
        var g = new SkyGeometry();
        for (int i = 0; i < 220; i++)
        {
            float y = rng.RandFloat(-1f, 1f), angle = rng.RandFloat(0f, MathF.Tau);
            float r = MathF.Sqrt(1 - y * y);
            var dir = new Vector3(r * MathF.Cos(angle), y, r * MathF.Sin(angle));
            g.Square(dir * StarDistance, -dir, rng.RandFloat(0.12f, 0.32f));
        }
        return g.ToMesh("Stars").DrawnOnly();
    }
}

/// <summary>Shows the stars as the light fails and hides them by day.</summary>
public sealed class StarField : Component
{
    private MeshRenderer? stars;

    /// <summary>How much the stars show under an ambient light: none by day, fully at night.</summary>
    public static float Visibility(float ambient)
        => Math.Clamp((CloudLook.DayAmbient - 0.15f - ambient) / (CloudLook.DayAmbient - 0.15f - CloudLook.NightAmbient), 0f, 1f);

    protected override void LateUpdate()
    {
        stars ??= GetComponent<MeshRenderer>();
        if (stars?.material is { } m)
        {
            var c = m.color;
            m.color = new Vector4(c.X, c.Y, c.Z, Visibility(RenderSettings.ambientIntensity));
        }
    }
}

/// <summary>
/// Keeps the sun-and-moon object on the camera and scaled inside the camera's far plane, so the
/// sky bodies are never cut off by a short view distance.
/// </summary>
public sealed class SkyFollower : Component
{
    /// <summary>The camera followed; the main camera when none is set.</summary>
    public Camera? target;

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        var cam = target ?? Camera.main;
        if (cam == null)
        {
            return;
        }
        transform.position = cam.transform.position;
        float reach = cam.farClipPlane * 0.85f;
        float scale = Math.Clamp(reach / SkyModels.Distance, 0.05f, 1f);
        transform.localScale = new Vector3(scale);
    }
}
