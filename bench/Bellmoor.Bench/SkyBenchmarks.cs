using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;

namespace Bellmoor.Bench;

/// <summary>
/// Painting the atlas (once per run, while the game scene is built) and a frame of the cloud field.
/// The clouds step inside whole engine frames, so the clouds they replace are really destroyed at
/// the end of each frame instead of piling up.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SkyBenchmarks
{
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly ManualClock clock = new();
    private Game game = null!;
    private CloudController clouds = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        game = new Game(clock, null);
        var scene = new Scene("Sky bench");
        SceneManager.ActiveScene = scene;
        using (SceneManager.Building(scene))
        {
            var player = new GameObject("Player");
            clouds = new GameObject("Clouds").AddComponent<CloudController>();
            clouds.CloudTemplates = CloudModels.CloudTemplates();
            clouds.RainCloudTemplates = CloudModels.RainCloudTemplates();
            clouds.playerTran = player.transform;
            clouds.PlaceFirstClouds();
        }
        // The game's driver steps the clouds once a frame; here the frame does.
        game.AfterFrameSteps += () => clouds.OnUpdate(Time.deltaTime);
        game.RunFrame();
    }

    [Benchmark]
    public byte[] PaintAtlas() => AtlasPainter.PaintFresh();

    [Benchmark]
    public int CloudFrame()
    {
        clock.Advance(FrameSeconds);
        game.RunFrame();
        return clouds.Clouds.Count;
    }
}
