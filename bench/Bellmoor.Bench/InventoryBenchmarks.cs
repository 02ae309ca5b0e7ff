using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Bench;

/// <summary>
/// What the inventory's screens add to a frame of the game scene (no window): the panel on a
/// block page and on the dragon page, the reward screen and the free-video pop-up, against
/// the same frame with only the pop-up shown.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class InventoryBenchmarks
{
    private readonly ManualClock clock = new();
    private Game game = null!;
    private InventoryParts inv = null!;

    [Params("closed", "basic page", "dragon page", "reward screen")]
    public string Shown { get; set; } = "closed";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        DataFolder.Path = BenchData.TempFolder();
        game = new Game(clock, new NullPlatform());
        var parts = GameSceneBuilder.Build();
        inv = parts.Inventory!;
        for (int i = 0; i < 5000 && (Loading.Showing || !inv.Controller.SetupDone || parts.Streamer.RingPositionsLoaded() < LoadChunks.chunkPositions.Length); i++)
        {
            Step();
        }
        for (int i = 0; i < 120; i++)
        {
            Step();
        }
        RemoteConfigControl.fullads_enable = 0;
        switch (Shown)
        {
            case "basic page":
                inv.Controller.ToggleInventory();
                inv.Tabs["Basic"].isOn = true;
                break;
            case "dragon page":
                inv.Controller.ToggleInventory();
                inv.Tabs["Dragons"].isOn = true;
                break;
            case "reward screen":
                inv.Controller.blockCategory = BlockObj.BlockCategory.Basic;
                inv.Controller.VideoWatched(GameConstants.VoxelVideoId);
                inv.Reward.CloseRewardScreen(); // straight to the end of its presentation: everything shown
                break;
        }
        Step();
    }

    private void Step()
    {
        clock.Advance(1.0 / 60.0);
        game.RunFrame();
    }

    [Benchmark(Description = "One frame of the game scene with an inventory screen shown (no window)")]
    public void Frame() => Step();

    [Benchmark(Description = "The draw list of the game screen")]
    public int DrawList() => UIDrawList.Build(game.Scene).Count;
}
