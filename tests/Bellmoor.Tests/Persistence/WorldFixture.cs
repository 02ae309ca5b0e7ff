using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Persistence;

/// <summary>A world in a scene of its own, saving through the chunk files.</summary>
public static class WorldFixture
{
    /// <summary>A world; unless <paramref name="packaged"/>, without the packaged overlays (chunk tests see only their own files).</summary>
    public static World NewWorld(bool generate = false, string name = "world2", bool packaged = false)
    {
        if (!packaged)
        {
            foreach (string path in BuiltInData.Paths.Where(p => p != Serialization.BuiltInFolder + Serialization.BuiltInDragons))
            {
                BuiltInData.Override(path, null);
            }
        }
        var scene = new Scene("test");
        SceneManager.ActiveScene = scene;
        var world = new GameObject("World", scene).AddComponent<World>();
        world.generate = generate;
        world.worldName = name;
        world.chunkStore = new ChunkFileStore();
        return world;
    }

    public static Chunk Chunk(World world, int x, int z)
    {
        world.CreateChunk(x, 0, z);
        return world.chunks[new WorldPos(x, 0, z)];
    }

    public static Save ReadBack(string path)
    {
        Assert.True(Serialization.TryDecode(File.ReadAllBytes(path), SaveFormat.Content.Chunk, out var save, out string reason), reason);
        return save;
    }
}
