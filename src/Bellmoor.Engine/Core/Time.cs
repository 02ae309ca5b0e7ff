namespace Bellmoor.Engine;

/// <summary>One game's frame timing; the <see cref="Game"/> that owns it sets it once per frame.</summary>
public sealed class TimeState
{
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public double time { get; internal set; }
    public double realtimeSinceStartup { get; internal set; }
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }
}

/// <summary>
/// Frame timing as game code reads it: the running <see cref="Game"/>'s clock (<see cref="Game.TimeState"/>).
/// With no game made yet (tools, benchmarks) everything reads zero.
/// </summary>
public static class Time
{
    private static readonly TimeState none = new();

    /// <summary>Length of one physics step in seconds.</summary>
    public const float fixedDeltaTime = 0.02f;

    /// <summary>The longest frame the game logic is told about; a stall beyond it is dropped.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    private static TimeState State => Game.Current?.TimeState ?? none;

    public static float deltaTime => State.deltaTime;
    public static float unscaledDeltaTime => State.unscaledDeltaTime;

    /// <summary>Game time in seconds since the game started.</summary>
    public static double time => State.time;

    /// <summary>Real time in seconds since the game started, never paused.</summary>
    public static double realtimeSinceStartup => State.realtimeSinceStartup;

    public static int frameCount => State.frameCount;

    /// <summary>True while the engine runs the fixed (physics) steps.</summary>
    public static bool inFixedTimeStep => State.inFixedTimeStep;
}
