using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Support;

/// <summary>
/// Base of tests that use the engine: a fresh scene, a stepped clock and a clean preference
/// store and loading flag before and after each test.
/// </summary>
public abstract class EngineTest : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    protected readonly ManualClock Clock = new();
    protected readonly Game Game;

    protected EngineTest()
    {
        ResetStatics();
        Game = new Game(Clock, null);
        SceneManager.ActiveScene = new Scene("Test");
        // The loop's first frame only starts the clock (it has no elapsed time); run it here so
        // that every frame a test runs is a normal one.
        Game.RunFrame();
    }

    public virtual void Dispose()
    {
        ResetStatics();
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        SceneManager.Reset();
        PlayerPrefs.DeleteAll();
        Loading.Showing = true;
        Loading.Instance = null;
        SceneReference.ResetInstance();
    }

    /// <summary>Runs one frame of the engine loop after <paramref name="seconds"/> of clock time.</summary>
    protected void Frame(double seconds = FrameTime)
    {
        Clock.Advance(seconds);
        Game.RunFrame();
    }

    protected void Frames(int count, double seconds = FrameTime)
    {
        for (int i = 0; i < count; i++)
        {
            Frame(seconds);
        }
    }

    /// <summary>A world that generates nothing, with empty chunks at the given corners.</summary>
    protected static World MakeWorld(params (int x, int z)[] corners)
    {
        var world = new GameObject("World").AddComponent<World>();
        world.generate = false;
        world.chunkTemplate = GameSceneBuilder.ChunkTemplate();
        foreach (var (x, z) in corners)
        {
            world.CreateChunk(x, 0, z);
        }
        return world;
    }

    /// <summary>A world with one empty chunk at the origin.</summary>
    protected static Chunk MakeChunk(out World world)
    {
        world = MakeWorld((0, 0));
        return world.chunks[new WorldPos(0, 0, 0)];
    }

    /// <summary>Stores a block straight into a cell and lets the column reach it.</summary>
    protected static void Put(Chunk chunk, int x, int y, int z, Block? block)
    {
        chunk.blocks[x, y, z] = block;
        if (chunk.BlockHeights[x, z] < y)
        {
            chunk.BlockHeights[x, z] = y;
        }
    }

    /// <summary>Clears every rebuild flag of every chunk.</summary>
    protected static void ClearFlags(World world)
    {
        foreach (var c in world.chunks.Values)
        {
            c.update = false;
            c.updateFromUser = false;
        }
    }
}
