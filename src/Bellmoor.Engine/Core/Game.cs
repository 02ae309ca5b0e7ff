namespace Bellmoor.Engine;

/// <summary>
/// What the engine needs from the machine it runs on: input, drawing and presenting a frame.
/// The desktop backend implements it with a window; <see cref="NullPlatform"/> draws nothing.
/// </summary>
public interface IPlatform
{
    /// <summary>True once the player has asked to close the game (window closed).</summary>
    bool QuitRequested { get; }

    /// <summary>Reads the input devices for the frame that starts.</summary>
    void PollInput();

    /// <summary>Draws the active scene.</summary>
    void Render(Scene scene);

    /// <summary>Shows the drawn frame (and waits for the frame cap, if any).</summary>
    void Present();

    /// <summary>Draws the scene once through <paramref name="camera"/> into its target texture.</summary>
    void RenderCamera(Camera camera) { }

    /// <summary>The pixels of a render texture (RGBA, rows from the top), or null where nothing is drawn.</summary>
    byte[]? ReadPixels(RenderTexture texture) => null;
}

public sealed class NullPlatform : IPlatform
{
    public bool QuitRequested => false;
    public void PollInput() { }
    public void Render(Scene scene) { }
    public void Present() { }
}

/// <summary>
/// The frame loop. Each <see cref="RunFrame"/>: read the clock, poll input, run as many fixed
/// steps of <see cref="Time.fixedDeltaTime"/> as the elapsed time asks, start new components,
/// frame steps, routines waiting a frame or seconds, late steps, pending destroys, draw, routines
/// waiting for the end of the frame, present. Sound voices move on first, before input is read.
/// </summary>
public sealed class Game
{
    private double lastNow;
    private double fixedAccumulator;
    private double gameTime;
    private bool started;

    public Game(IClock? clock = null, IPlatform? platform = null)
    {
        Clock = clock ?? new StopwatchClock();
        Platform = platform ?? new NullPlatform();
        // A new game starts from a clean run: the previous one's scenes, registries and settings go.
        EngineState.ResetRun();
        Current = this;
    }

    static Game() => EngineState.Register("Game.Current", () => Current = null, EngineState.Scope.Process);

    /// <summary>The game whose frames run; the static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Screen"/>) read its state.</summary>
    public static Game? Current { get; private set; }

    /// <summary>This game's frame timing, read through <see cref="Time"/>.</summary>
    public TimeState TimeState { get; } = new();

    /// <summary>This game's input, read and written through <see cref="Input"/>.</summary>
    public InputState InputState { get; } = new();

    /// <summary>This game's drawing area, read through <see cref="Screen"/>.</summary>
    public ScreenState ScreenState { get; } = new();

    /// <summary>The scene whose frame is running, or null between frames.</summary>
    public Scene? RunningScene { get; private set; }

    public IClock Clock { get; }

    public IPlatform Platform { get; set; }

    /// <summary>
    /// While true the game clock stands still: frame time reads zero, no physics step runs and
    /// game-time waits do not move on. Real time, input, the interface and drawing go on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Set to end the run after the current frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Runs after the frame steps and routines, before late steps (used by systems that tick after everything else).</summary>
    public event Action? AfterFrameSteps;

    /// <summary>Runs once the frame has been presented.</summary>
    public event Action? FrameEnded;

    public Scene Scene => SceneManager.ActiveScene;

    private BuildScope EnterFrame(Scene scene)
    {
        RunningScene = scene;
        return SceneManager.Building(scene);
    }

    public void RunFrame()
    {
        double now = Clock.Now;
        if (!started)
        {
            started = true;
            lastNow = now;
        }
        double real = Math.Max(0, now - lastNow);
        lastNow = now;
        float dt = Paused ? 0f : (float)Math.Min(real, Time.maximumDeltaTime);

        var time = TimeState;
        time.frameCount++;
        time.unscaledDeltaTime = (float)real;
        time.deltaTime = dt;
        time.realtimeSinceStartup += real;

        // Sounds play in real time: a stall the game clock drops has still been heard.
        AudioOutput.Advance((float)real);
        Platform.PollInput();
        MainThread.RunPending();
        var scene = Scene;
        // Objects made while the frame runs join the scene whose frame it is.
        var frameScope = EnterFrame(scene);
        try
        {
            scene.RunStarts();
            fixedAccumulator += dt;
            time.inFixedTimeStep = true;
            // The game time during fixed steps advances by the step, so timers inside them agree.
            double fixedBase = gameTime;
            int steps = 0;
            while (fixedAccumulator >= Time.fixedDeltaTime - 1e-7)
            {
                fixedAccumulator -= Time.fixedDeltaTime;
                steps++;
                time.time = fixedBase + steps * Time.fixedDeltaTime;
                scene.RunFixedStep();
            }
            time.inFixedTimeStep = false;

            gameTime += dt;
            time.time = gameTime;
            if (Scene != scene)
            {
                frameScope.Dispose();
                scene = Scene;
                frameScope = EnterFrame(scene);
            }
            scene.RunStarts();
            scene.RunUpdate();
            scene.ResumeRoutines(Routine.Phase.Frame);
            AfterFrameSteps?.Invoke();
            scene.RunLateUpdate();
            scene.FlushDestroys();

            Platform.Render(scene);
            scene.ResumeRoutines(Routine.Phase.EndOfFrame);
            scene.FlushDestroys();
            Platform.Present();
            FrameEnded?.Invoke();
        }
        finally
        {
            time.inFixedTimeStep = false;
            frameScope.Dispose();
            RunningScene = null;
        }
        SceneManager.ProcessLoads();
        if (Platform.QuitRequested)
        {
            QuitRequested = true;
        }
    }
}
