using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;

namespace Bellmoor.Bench;

/// <summary>Painting the atlas (once per run, while the game scene is built) and a frame of the cloud field.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SkyBenchmarks
{
    private CloudController clouds = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var player = new GameObject("Player");
        clouds = new GameObject("Clouds").AddComponent<CloudController>();
        clouds.CloudTemplates = CloudModels.CloudTemplates();
        clouds.RainCloudTemplates = CloudModels.RainCloudTemplates();
        clouds.playerTran = player.transform;
        clouds.PlaceFirstClouds();
    }

    [Benchmark]
    public byte[] PaintAtlas() => AtlasPainter.PaintFresh();

    [Benchmark]
    public int CloudFrame()
    {
        clouds.OnUpdate(1f / 60f);
        return clouds.Clouds.Count;
    }
}
