using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The sky of a built game scene.</summary>
public sealed record SkyParts(DayNightCycle Cycle, CloudController Clouds, Light Sun, GameObject CelestialBody);

/// <summary>
/// Adds the sky to the game scene: the sun light, the sun-and-moon object that follows the
/// camera, the day-night cycle (driven by the game driver) and the cloud field around the player.
/// The camera is found when the cycle first runs, so it may be made after the sky.
/// </summary>
public static class SkyBuilder
{
    /// <summary>Turn of the sun's path about the vertical, so the sun does not stand straight over an axis.</summary>
    public const float SkyYaw = 30f;

    public static SkyParts Build(GameManager manager, Transform player)
    {
        var sunObject = new GameObject("Directional Light");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Vector3(1f, 0.97f, 0.9f);
        RenderSettings.sun = sun;

        var body = SkyModels.BuildCelestialBody();
        body.transform.rotation = MathUtil.FromEuler(0, SkyYaw, 0);
        body.AddComponent<SkyFollower>();

        var cycle = new GameObject("DayNightCycle").AddComponent<DayNightCycle>();
        cycle.directionalLight = sun;
        cycle.celestialBody = body;
        cycle.mainCam = Camera.main;
        manager.dayNightCycle = cycle;

        var clouds = new GameObject("Clouds").AddComponent<CloudController>();
        clouds.CloudTemplates = CloudModels.CloudTemplates();
        clouds.RainCloudTemplates = CloudModels.RainCloudTemplates();
        clouds.playerTran = player;

        return new SkyParts(cycle, clouds, sun, body);
    }
}
