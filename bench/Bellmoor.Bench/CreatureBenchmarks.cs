using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;

namespace Bellmoor.Bench;

/// <summary>One dragon's physics step on the welcome platform: wandering, and standing by the player.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class CreatureBenchmarks
{
    private GameSceneParts parts = null!;
    private KyDragonController wanderer = null!;
    private KyDragonController watcher = null!;

    /// <summary>A spot on the welcome platform's floor, clear of its pool.</summary>
    private static readonly Vector3 Home = new(-2, 12.5f, 8);

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        DataFolder.Path = BenchData.TempFolder();
        parts = GameSceneBuilder.Build(new Vector3(0, 14, 2));
        for (int x = -30; x <= 30; x += 10)
        {
            for (int z = -20; z <= 40; z += 10)
            {
                parts.World.CreateChunk(x, 0, z);
            }
        }
        foreach (var chunk in parts.World.chunks.Values)
        {
            chunk.UpdateChunkFromUser(); // meshes and colliders now, not in a frame that never runs
            chunk.update = false;
        }
        var creatures = parts.Creatures!.Manager;
        wanderer = (KyDragonController)creatures.SpawnCreature(Home, new Creature { Type = Creature.CreatureType.RedDragon })!;
        watcher = (KyDragonController)creatures.SpawnCreature(new Vector3(2, 12.5f, 6), new Creature { Type = Creature.CreatureType.AquaDragon })!;
        wanderer.timeBetweenIdleWalk = float.MaxValue; // always wandering
        wanderer.minWalk = wanderer.maxWalk = 1.5f; // short runs that stay on the platform
        wanderer.distanceToWalk = 1.5f;
        for (int i = 0; i < 50; i++)
        {
            WanderingStep();
            watcher.OnFixedStep(0.02f);
        }
        if (wanderer.NothingBelow() || !wanderer.controller!.isGrounded)
        {
            throw new InvalidOperationException($"the wanderer is not standing on the platform (at {wanderer.transform.position})");
        }
    }

    [Benchmark]
    public void WanderingStep()
    {
        wanderer.OnFixedStep(0.02f);
        // Keep it on the platform: a run that leaves it starts again from the middle.
        if (Vector3.DistanceSquared(wanderer.transform.position, Home) > 4)
        {
            wanderer.transform.position = Home;
        }
    }

    [Benchmark]
    public void FacingThePlayerStep() => watcher.OnFixedStep(0.02f);
}
