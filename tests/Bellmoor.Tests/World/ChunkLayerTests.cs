using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.WorldCore;

/// <summary>Chunks the world accepts off the first layer, and chunks whose making fails.</summary>
public sealed class ChunkLayerTests : EngineTest
{
    private static World GeneratingWorld(Func<float, float, float, float>? noise = null)
    {
        var world = MakeWorld();
        world.generate = true;
        world.noiseOverride = noise;
        world.Trees = StructureLibrary.Trees();
        world.PineTrees = StructureLibrary.PineTrees();
        world.Grass = StructureLibrary.Grass();
        world.Seaweed = StructureLibrary.Seaweed();
        return world;
    }

    /// <summary>Sea everywhere: the ground stays below the water sheet, so every column has its sea cells.</summary>
    private static float Sea(float frequency, float u, float v) => 0.3f;

    public static TheoryData<int, bool> Layers => new()
    {
        // chunk y, pinned to the sea (else the real landscape)
        { 70, false },
        { 70, true },
        { 140, true },
        { -70, false },
        { -70, true },
        { 2147483590, true }, // the highest and lowest layers the world has keys for
        { -2147483590, true },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void AChunkOffTheFirstLayerGeneratesInsideItsOwnCells(int y, bool sea)
    {
        var world = GeneratingWorld(sea ? Sea : null);

        world.CreateChunk(0, y, 0);

        var chunk = world.chunks[new WorldPos(0, y, 0)];
        Assert.InRange(chunk.maxHeight, 0, Chunk.chunkSizeY - 1);
        foreach (int h in chunk.BlockHeights)
        {
            Assert.InRange(h, 0, Chunk.chunkSizeY - 1);
        }
        if (y > 0)
        {
            // All the ground, the sea and the trees lie in the first layer: above it there is nothing.
            Assert.All(chunk.blocks.Cast<Block?>(), Assert.Null);
            Assert.Equal(0, chunk.maxHeight);
        }
        else
        {
            // Under the first layer the ground goes on: every cell is filled and every column meshes to the top.
            Assert.All(chunk.blocks.Cast<Block?>(), Assert.NotNull);
            Assert.All(chunk.BlockHeights.Cast<int>(), h => Assert.Equal(Chunk.chunkSizeY - 1, h));
        }
        // The first layer underneath or above is made exactly as when it is alone.
        world.CreateChunk(0, 0, 0);
        var alone = GeneratingWorld(sea ? Sea : null);
        alone.CreateChunk(0, 0, 0);
        Assert.Equal(Cells(alone.chunks[new WorldPos(0, 0, 0)]), Cells(world.chunks[new WorldPos(0, 0, 0)]));
    }

    private static string[] Cells(Chunk chunk) => [.. chunk.blocks.Cast<Block?>().Select(b => b?.GetType().Name ?? "-")];

    /// <summary>Remembers the chunks it is asked about; can be told to fail loading.</summary>
    private sealed class SpyStore : IChunkStore
    {
        public bool FailLoading;
        public readonly List<Chunk> Loaded = [];
        public readonly List<Chunk> Saved = [];

        public void Load(Chunk chunk)
        {
            Loaded.Add(chunk);
            if (FailLoading)
            {
                throw new InvalidDataException("broken overlay");
            }
        }

        public void Save(Chunk chunk) => Saved.Add(chunk);
    }

    [Fact]
    public void AChunkWhoseGenerationFailsIsNotLeftInTheWorld()
    {
        ExpectLoggedError("noise broke");
        bool fail = true;
        var store = new SpyStore();
        var world = GeneratingWorld((f, u, v) => fail ? throw new InvalidOperationException("noise broke") : 0.5f);
        world.chunkStore = store;
        ExpectLoggedError("noise broke");
        var lines = new List<string>();
        Log.Captured = lines;
        try
        {
            world.CreateChunk(10, 0, 20);
        }
        finally
        {
            Log.Captured = null;
        }

        Assert.Empty(world.chunks);
        Assert.Null(world.GetChunk(15, 5, 25));
        Assert.Empty(store.Loaded);
        Assert.Empty(store.Saved); // nothing half-made is written over the chunk's file
        Assert.Single(lines, l => l.StartsWith("World: ") && l.Contains("10,0,20") && l.Contains("noise broke"));

        // The next try, with the generator working again, makes the chunk.
        fail = false;
        world.CreateChunk(10, 0, 20);
        Assert.True(world.chunks.ContainsKey(new WorldPos(10, 0, 20)));
        Assert.Single(store.Loaded);
    }

    [Fact]
    public void AChunkWhoseSavedChangesFailToLoadIsDroppedUnsaved()
    {
        ExpectLoggedError("broken overlay");
        var store = new SpyStore { FailLoading = true };
        var world = GeneratingWorld(Sea);
        world.chunkStore = store;
        ExpectLoggedError("broken overlay");
        var lines = new List<string>();
        Log.Captured = lines;
        try
        {
            world.CreateChunk(0, 0, 0);
        }
        finally
        {
            Log.Captured = null;
        }

        var chunk = Assert.Single(store.Loaded);
        Assert.Empty(world.chunks);
        Assert.True(chunk.gameObject.IsDestroyed);
        Assert.Empty(store.Saved);
        Assert.Single(lines, l => l.StartsWith("World: ") && l.Contains("broken overlay"));
    }
}
