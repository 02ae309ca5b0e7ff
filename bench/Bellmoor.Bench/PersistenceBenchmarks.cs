using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Bench;

/// <summary>
/// Chunk files: saving and loading a chunk with 200 changed blocks, and the autosave frame with
/// 50 changed chunks loaded (main thread only: the files go to the background writer).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PersistenceBenchmarks
{
    private const int ChangedBlocks = 200;
    private const int ChangedChunks = 50;

    private string folder = "";
    private World world = null!;
    private Chunk chunk = null!;
    private Chunk loadTarget = null!;
    private GameManager manager = null!;
    private byte[] encoded = [];
    private byte[] encodedOther = [];
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        folder = Directory.CreateTempSubdirectory("bellmoor-bench-").FullName;
        DataFolder.Path = folder;
        SaveQueue.Background = true;
        var scene = new Scene("bench");
        SceneManager.ActiveScene = scene;
        using var building = SceneManager.Building(scene);
        world = new GameObject("World").AddComponent<World>();
        world.generate = false;
        world.chunkStore = new ChunkFileStore();
        for (int i = 0; i < ChangedChunks; i++)
        {
            world.CreateChunk(1000 + (i % 10) * 10, 0, 1000 + (i / 10) * 10);
        }
        var kinds = Enum.GetValues<BlockObj.BlockType>().Select(BlockObj.Build).Where(b => b is not BlockAir).ToArray();
        foreach (var c in world.chunks.Values)
        {
            for (int i = 0; i < ChangedBlocks; i++)
            {
                c.blocks[i % 10, 20 + i / 100, i / 10 % 10] = BlockKinds.Of(kinds[i % kinds.Length]) != null ? Copy(kinds[i % kinds.Length]) : new BlockSand();
            }
        }
        chunk = world.chunks[new WorldPos(1000, 0, 1000)];
        Serialization.SaveChunk(chunk);
        SaveQueue.Flush();
        world.CreateChunk(1000, 0, 2000);
        loadTarget = world.chunks[new WorldPos(1000, 0, 2000)];
        File.Copy(Serialization.SaveLocation(world.worldName) + Serialization.FileName(chunk.worldPos),
            Serialization.SaveLocation(world.worldName) + Serialization.FileName(loadTarget.worldPos), overwrite: true);

        manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.world = world;
        encoded = SaveFormat.Encode(new Save(chunk));
        chunk.blocks[0, 60, 0] = new BlockGlass();
        encodedOther = SaveFormat.Encode(new Save(chunk));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveQueue.Flush();
        Directory.Delete(folder, recursive: true);
    }

    private static Block Copy(Block b) => (Block)Activator.CreateInstance(b.GetType(),
        b.GetType().GetConstructors().OrderBy(c => c.GetParameters().Length).First().GetParameters().Select(_ => (object)0).ToArray())!;

    /// <summary>What the main thread pays to save one chunk: collect, encode, hand to the writer.</summary>
    [Benchmark]
    public void SaveChunk200() => Serialization.SaveChunk(chunk);

    /// <summary>Reading the chunk's file and laying it over the chunk, as creating the chunk does.</summary>
    [Benchmark]
    public bool LoadChunk200() => Serialization.Load(loadTarget);

    /// <summary>The writer's share: one atomic write of the file, flushed to the disk.</summary>
    [Benchmark]
    public AtomicFile.Outcome WriteChunkFileToDisk()
        => AtomicFile.Write(Path.Combine(folder, "disk.bin"), ++round % 2 == 0 ? encoded : encodedOther);

    /// <summary>The autosave frame: every loaded chunk (50 of them changed) and the preferences, on the main thread.</summary>
    [Benchmark]
    public void AutosaveFrame50Chunks() => manager.SaveAll();
}
