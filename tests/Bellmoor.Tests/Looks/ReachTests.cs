/*
 * Checks that the fog hides the edge of the loaded chunks and that clouds are not bound by the
 * ground's view distance. The first test rebuilds the set of kept chunks for a divider and samples
 * circles around points of the centre chunk. The others run one streamer update and one frame with
 * a cloud, then read the render settings or the cloud's renderer.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Looks;

public class ReachTests : EngineTest
{
    [Theory]
    [InlineData(1f, 90)]
    [InlineData(2f, 60)]
    [InlineData(3f, 30)]
    public void FromAnywhereInTheCentreChunkTheRingCoversEverythingTheFogLetsShow(float divider, int farPlane)
    {
        float reach = RingReach.For(divider);
        var kept = new HashSet<(int, int)>();
        float limit = LoadChunks.chunkPositions.Length / divider;
        // The limit is a fraction, so a partial step still keeps a chunk: a limit of 3.3 keeps
        // positions 0 to 3.
        for (int n = 0; n < LoadChunks.chunkPositions.Length && limit > n; n++)
        {
            kept.Add((LoadChunks.chunkPositions[n].x, LoadChunks.chunkPositions[n].z));
        }
        // Every point within the reach of a point of the centre chunk lies in a kept chunk.
        for (float px = 0; px < 10; px += 2.5f)
        {
            for (float pz = 0; pz < 10; pz += 2.5f)
            {
                for (int a = 0; a < 360; a += 3)
                {
                    // Staying just inside the reach keeps rounding from putting a sample over a
                    // chunk border.
                    float r = reach - 0.01f;
                    float x = px + r * MathF.Cos(a * MathF.PI / 180), z = pz + r * MathF.Sin(a * MathF.PI / 180);
                    // Floor is needed for negative positions: x = -0.5 lies in chunk -1, while a
                    // plain cast would give 0.
                    Assert.Contains(((int)MathF.Floor(x / 10), (int)MathF.Floor(z / 10)), kept);
                }
            }
        }
        // The fog, ending inside the ring, still reaches well out.
        RingReach.ApplyToFog(divider);
        Assert.InRange(RenderSettings.fogEndDistance, Math.Min(farPlane, reach) * 0.5f, reach - RingReach.Margin);
    }

    [Fact]
    public void TheStreamerEndsTheFogInsideItsRing()
    {
        var world = MakeWorld();
        var streamer = new GameObject("Streamer").AddComponent<LoadChunks>();
        streamer.world = world;
        // A distant starting value shows that the update really set the fog.
        RenderSettings.fogEndDistance = 500;
        streamer.OnUpdate((float)FrameTime);
        Assert.Equal(RingReach.For(1) - RingReach.Margin, RenderSettings.fogEndDistance);
    }

    [Fact]
    public void CloudsKeepTheirOwnReachWhateverTheViewDistance()
    {
        CloudModels.EnsureRegistered();
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.farClipPlane = 30;
        var cloud = Resources.Load(CloudModels.CloudPaths[0])!.Instantiate();
        // This is about 83 units from the origin, far past the camera's far plane of 30.
        cloud.transform.position = new Vector3(0, 45, 70);
        Frame();

        var renderer = cloud.GetComponent<MeshRenderer>()!;
        Assert.Equal(CloudLook.Reach, renderer.drawDistance);
        // Well beyond the ground's view distance, well inside the cloud field: fully shown.
        Assert.Equal(1f, renderer.material!.color.W, 3);
        Assert.Equal(0f, CloudLook.Opacity(CloudLook.Reach, CloudLook.Reach), 3);
    }
}
