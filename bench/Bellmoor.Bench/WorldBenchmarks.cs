using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Bench;

/// <summary>Generation, meshing and streaming of the world, on one thread.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class WorldBenchmarks
{
    private GameSceneParts parts = null!;
    private Chunk landChunk = null!;
    private Chunk seaChunk = null!;
    private TerrainGen gen = null!;
    private WorldPos landCorner;
    private int far;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        DataFolder.Path = BenchData.TempFolder();
        parts = GameSceneBuilder.Build();
        landCorner = FindLandCorner(parts.World);
        var seaCorner = FindCorner(parts.World, (minTop, maxTop) => maxTop <= 10);
        // Each chunk with its eight neighbours, so its borders cull against real cells.
        foreach (var corner in new[] { landCorner, seaCorner })
        {
            for (int dx = -10; dx <= 10; dx += 10)
            {
                for (int dz = -10; dz <= 10; dz += 10)
                {
                    parts.World.CreateChunk(corner.x + dx, 0, corner.z + dz);
                }
            }
        }
        landChunk = parts.World.chunks[landCorner];
        seaChunk = parts.World.chunks[seaCorner];
        gen = new TerrainGen
        {
            Trees = parts.World.Trees,
            PineTrees = parts.World.PineTrees,
            Grass = parts.World.Grass,
            Seaweed = parts.World.Seaweed,
        };
    }

    /// <summary>A chunk whose ground rises well above the sea and that carries some vegetation.</summary>
    internal static WorldPos FindLandCorner(World world) => FindCorner(world, (minTop, maxTop) => minTop >= 16 && maxTop < 30);

    /// <summary>The first chunk in a strip whose lowest and highest column tops pass the test
    /// (land: well above the sea, with some vegetation; sea: all under the water sheet).</summary>
    private static WorldPos FindCorner(World world, Func<int, int, bool> accept)
    {
        var probe = new GameObject("Probe", world.gameObject.scene).AddComponent<Chunk>();
        var g = new TerrainGen { Trees = world.Trees, PineTrees = world.PineTrees, Grass = world.Grass, Seaweed = world.Seaweed };
        for (int i = 0; i < 4000; i++)
        {
            var corner = new WorldPos(i % 100 * 10, 0, 200 + i / 100 * 10);
            probe.blocks = new ChunkCells();
            probe.BlockHeights = new int[10, 10];
            probe.maxHeight = 0;
            probe.worldPos = corner;
            g.ChunkGen(probe);
            int minTop = int.MaxValue;
            for (int x = 0; x < 10; x++)
            {
                for (int z = 0; z < 10; z++)
                {
                    minTop = Math.Min(minTop, probe.BlockHeights[x, z]);
                }
            }
            if (accept(minTop, probe.maxHeight))
            {
                GameObject.DestroyImmediate(probe.gameObject);
                return corner;
            }
        }
        throw new InvalidOperationException("no such chunk found");
    }

    [Benchmark(Description = "ChunkGen of a land chunk")]
    public Chunk GenerateLandChunk()
    {
        var c = landChunk;
        var saved = (c.blocks, c.BlockHeights, c.maxHeight);
        c.blocks = new ChunkCells();
        c.BlockHeights = new int[10, 10];
        c.maxHeight = 0;
        gen.ChunkGen(c);
        (c.blocks, c.BlockHeights, c.maxHeight) = saved;
        return c;
    }

    [Benchmark(Description = "UpdateChunkFromUser of a land chunk with its neighbours loaded")]
    public void RebuildLandChunk() => landChunk.UpdateChunkFromUser();

    [Benchmark(Description = "UpdateChunkFromUser of a sea chunk with its neighbours loaded")]
    public void RebuildSeaChunk() => seaChunk.UpdateChunkFromUser();

    [Benchmark(Description = "One streaming position: nine new chunks generated")]
    public void BuildPosition()
    {
        // Far from everything loaded, so all nine chunks are new; dropped again afterwards.
        far += 1000;
        var pos = new WorldPos(100_000 + far, 0, 100_000);
        parts.Streamer.BuildChunk(pos);
        for (int dx = -10; dx <= 10; dx += 10)
        {
            for (int dz = -10; dz <= 10; dz += 10)
            {
                parts.World.DestroyChunk(pos.x + dx, 0, pos.z + dz);
            }
        }
    }
}
