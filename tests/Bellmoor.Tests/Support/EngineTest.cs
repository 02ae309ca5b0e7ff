using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Support;

/// <summary>
/// Base of tests that use the engine: every piece of engine state reset (<see cref="EngineState.ResetAll"/>,
/// which also seeds the shared random generator), a fresh active scene that the test's own objects join,
/// a stepped clock, and the log watched. A test fails on any error line logged while it runs
/// unless it says it expects it with <see cref="ExpectLoggedError"/>.
/// </summary>
public abstract class EngineTest : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    protected readonly ManualClock Clock = new();
    protected readonly Game Game;
    private readonly LogWatch log;
    private BuildScope testScope;

    protected EngineTest()
    {
        EngineState.ResetAll();
        log = new LogWatch();
        Game = new Game(Clock, null);
        TestScene = new Scene("Test");
        SceneManager.ActiveScene = TestScene;
        // Objects the test makes between frames join the active scene (the test's, unless it switches);
        // during frames they join the running one.
        testScope = SceneManager.BuildingInActiveScene();
        // The loop's first frame only starts the clock (it has no elapsed time); run it here so
        // that every frame a test runs is a normal one.
        Game.RunFrame();
    }

    /// <summary>The scene the test starts in.</summary>
    protected Scene TestScene { get; }

    /// <summary>Error lines logged so far in this test.</summary>
    protected IReadOnlyList<string> LoggedErrors => log.Errors;

    /// <summary>Says the test expects an error line containing <paramref name="substring"/> (and fails if none comes).</summary>
    protected void ExpectLoggedError(string substring) => log.Expect(substring);

    public virtual void Dispose()
    {
        testScope.Dispose();
        try
        {
            EngineState.ResetAll();
            log.Verify();
        }
        finally
        {
            log.Dispose();
            GC.SuppressFinalize(this);
        }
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
