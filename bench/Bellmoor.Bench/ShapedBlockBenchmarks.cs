using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Bench;

/// <summary>Meshing a land chunk that carries stairs and fence posts.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ShapedBlockBenchmarks
{
    private GameSceneParts parts = null!;
    private Chunk landChunk = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        DataFolder.Path = BenchData.TempFolder();
        parts = GameSceneBuilder.Build();
        var scene = parts.World.gameObject.scene;
        SceneManager.ActiveScene = scene;
        using var building = SceneManager.Building(scene);
        var corner = WorldBenchmarks.FindLandCorner(parts.World);
        for (int dx = -10; dx <= 10; dx += 10)
        {
            for (int dz = -10; dz <= 10; dz += 10)
            {
                parts.World.CreateChunk(corner.x + dx, 0, corner.z + dz);
            }
        }
        landChunk = parts.World.chunks[corner];
        // Twenty shaped blocks on the ground: a row of fence posts and a flight of stairs each way.
        for (int i = 0; i < 10; i++)
        {
            PutOnGround(landChunk, i, 1, new BlockFence());
            PutOnGround(landChunk, i, 6, new BlockStairs(90 * (i % 4)));
        }
        landChunk.UpdateChunkFromUser(); // the posts register and link
        landChunk.UpdateChunkFromUser();

    }

    private static int PutOnGround(Chunk chunk, int x, int z, Block block)
    {
        int y = chunk.BlockHeights[x, z] + 1;
        chunk.blocks[x, y, z] = block;
        chunk.BlockHeights[x, z] = y;
        return y;
    }

    [Benchmark(Description = "UpdateChunkFromUser of a land chunk with 20 fence posts and stairs")]
    public void RebuildShapedLandChunk() => landChunk.UpdateChunkFromUser();

}

/// <summary>
/// Whole engine frames of a small world with burning crates on its ground: the fire pass and the
/// flames' flicker and crackle, compared with the same world without fires.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FireBenchmarks
{
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly ManualClock clock = new();
    private readonly List<BlockFire> burning = new();
    private Game game = null!;

    [Params(0, 200)]
    public int Fires { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        DataFolder.Path = BenchData.TempFolder();
        game = new Game(clock, null);
        var scene = new Scene("Fire bench");
        SceneManager.ActiveScene = scene;
        using (SceneManager.Building(scene))
        {
            var eye = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            eye.transform.position = new Vector3(15, 22, 15);
            var world = new GameObject("World").AddComponent<World>();
            world.generate = false;
            world.chunkTemplate = GameSceneBuilder.ChunkTemplate();
            int n = 0;
            for (int cx = 0; cx < 30; cx += 10)
            {
                for (int cz = 0; cz < 30; cz += 10)
                {
                    world.CreateChunk(cx, 0, cz);
                    var chunk = world.chunks[new WorldPos(cx, 0, cz)];
                    for (int x = 0; x < 10; x++)
                    {
                        for (int z = 0; z < 10; z++)
                        {
                            chunk.blocks[x, 20, z] = new BlockSnow();
                            chunk.BlockHeights[x, z] = 20;
                            // Crates two apart with stone between: nothing for the fires to spread to.
                            if (x % 2 == 0 && z % 2 == 0 && n < Fires)
                            {
                                var fire = new BlockFire(new BlockCrate());
                                chunk.blocks[x, 21, z] = fire;
                                chunk.BlockHeights[x, z] = 21;
                                burning.Add(fire);
                                n++;
                            }
                        }
                    }
                    chunk.updateFromUser = true;
                }
            }
        }
        game.AfterFrameSteps += () =>
        {
            foreach (var fire in burning)
            {
                fire.destroyCount = 0; // keep them burning
            }
            BlockFire.OnUpdate(Time.deltaTime); // what the game's driver does after the frame steps
        };
        game.RunFrame();
        clock.Advance(FrameSeconds);
        game.RunFrame();
    }

    [Benchmark(Description = "One frame of a world with burning crates")]
    public int Frame()
    {
        clock.Advance(FrameSeconds);
        game.RunFrame();
        return BlockFire.FireList.Count;
    }
}
