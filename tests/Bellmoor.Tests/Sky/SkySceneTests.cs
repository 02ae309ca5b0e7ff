/*
 * Checks the sky's built pieces: the complete game scene with its cycle and clouds, the cloud
 * templates with their rain, and the sun and stars of the celestial body. Only the first test
 * builds the game scene; the others make the models directly and read meshes, materials and
 * transforms. RenderSettings outlives a test, so Dispose restores it.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Sky;

public class SkySceneTests : EngineTest
{
    public override void Dispose()
    {
        RenderSettings.Reset();
        base.Dispose();
    }

    [Fact]
    public void GameSceneHasTheAtlasTheSkyAndTheClouds()
    {
        var parts = GameSceneBuilder.Build(new Vector3(0, 60, 0));
        var cam = Camera.main!; // the game scene's own view
        // Blanked so that the day colour found after three frames must have been set while the
        // scene ran.
        cam.backgroundColor = Vector4.Zero;
        Frames(3);

        Assert.NotNull(Texture2D.Find("Atlas"));
        var cycle = parts.Manager.dayNightCycle;
        Assert.NotNull(cycle);
        Assert.Same(cam, cycle!.mainCam);
        // Above zero shows that the cycle was updated, and the low upper limit that it is still at
        // the start of the day. The colour has moved by as little, so two decimals suffice for it.
        Assert.InRange(cycle.CurrentBlend, 0.0001f, 0.01f);
        Assert.Equal(cycle.dayColor.X, cam.backgroundColor.X, 2);
        Assert.NotNull(RenderSettings.ActiveSun());
        Assert.Equal(cam.transform.position, cycle.celestialBody!.transform.position);

        var clouds = Assert.Single(parts.Scene.FindObjectsOfType<CloudController>());
        Assert.Equal(20, clouds.Clouds.Count);
    }

    [Fact]
    public void CloudTemplatesAreRegisteredAndRainCloudsCarryRain()
    {
        CloudModels.EnsureRegistered();
        foreach (var path in CloudModels.CloudPaths.Concat(CloudModels.RainCloudPaths))
        {
            var template = Resources.Load(path);
            Assert.NotNull(template);
            var cloud = template!.Instantiate();
            var mesh = cloud.GetComponent<MeshFilter>()!.mesh!;
            // 36 indices are 12 triangles, as many as a plain box has.
            Assert.True(mesh.triangles.Length >= 36, $"{path} has {mesh.triangles.Length / 3} triangles");
            Assert.Equal(mesh.vertexCount, mesh.normals.Length);
            bool rainy = CloudModels.RainCloudPaths.Contains(path);
            // Holds both ways: rain clouds must carry a RainFall on themselves or a child, and
            // ordinary ones must not.
            Assert.Equal(rainy, cloud.GetComponentInChildren<RainFall>() != null);
        }
        var rain = Texture2D.Find(CloudModels.RainTextureName);
        Assert.NotNull(rain);
        Assert.True(rain!.repeat);
    }

    [Fact]
    public void SkyBodiesStayInsideTheCameraReach()
    {
        // The follower is handed no camera, so the tag is what marks this one as the main view.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.farClipPlane = 30;
        var body = SkyModels.BuildCelestialBody();
        var follower = body.AddComponent<SkyFollower>();
        cam.transform.position = new Vector3(10, 50, 10);
        follower.Follow();
        var sunDisc = body.transform.Find("Sun")!.GetChild(0);
        var mesh = sunDisc.gameObject.GetComponent<MeshFilter>()!.mesh!;
        // The corners lie farther out than the disc's centre, so each is taken to world space and
        // measured against the far plane of 30.
        foreach (var v in mesh.vertices)
        {
            float distance = Vector3.Distance(sunDisc.TransformPoint(v), cam.transform.position);
            Assert.True(distance < 30, $"sun corner {distance} from the camera");
        }
    }

    /// <summary>
    /// With most left at -1 the alpha must equal least: 0 by day, 1 by night. Only the middle row
    /// allows a range, 0 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.85f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]
    [InlineData(0.35f, 1f)]
    public void StarsShowOnlyAsTheLightFails(float ambient, float least, float most = -1)
    {
        var body = SkyModels.BuildCelestialBody();
        var stars = body.transform.Find("Stars")!.gameObject;
        Assert.True(stars.GetComponent<MeshFilter>()!.mesh!.vertexCount >= 400);
        // Set before the frame, because the stars' alpha is brought up to date while it runs.
        RenderSettings.ambientIntensity = ambient;
        Frame();
        float alpha = stars.GetComponent<MeshRenderer>()!.material!.color.W;
        Assert.InRange(alpha, least, most < 0 ? least : most);
    }
}
