using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Bench;

/// <summary>Whole engine frames of the game scene, once the ring around the player is built.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmarks
{
    private readonly ManualClock clock = new();
    private Game game = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        DataFolder.Path = BenchData.TempFolder();
        game = new Game(clock, new NullPlatform());
        var parts = GameSceneBuilder.Build();
        for (int i = 0; i < 5000 && (Loading.Showing || parts.Streamer.RingPositionsLoaded() < LoadChunks.chunkPositions.Length); i++)
        {
            Step();
        }
        // Let the last spread-out rebuilds finish.
        for (int i = 0; i < 120; i++)
        {
            Step();
        }
    }

    private void Step()
    {
        clock.Advance(1.0 / 60.0);
        game.RunFrame();
    }

    [Benchmark(Description = "One frame of the game scene with the ring loaded (no window)")]
    public void SteadyFrame() => Step();
}
