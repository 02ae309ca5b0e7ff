namespace Bellmoor.Engine;

/// <summary>Frame timing as game code reads it. Set by <see cref="Game"/> once per frame.</summary>
public static class Time
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float fixedDeltaTime = 0.02f;

    /// <summary>The longest frame the game logic is told about; a stall beyond it is dropped.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Game time in seconds since the game started.</summary>
    public static double time { get; internal set; }

    /// <summary>Real time in seconds since the game started, never paused.</summary>
    public static double realtimeSinceStartup { get; internal set; }

    public static int frameCount { get; internal set; }

    /// <summary>True while the engine runs the fixed (physics) steps.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    internal static void Reset()
    {
        deltaTime = 0;
        unscaledDeltaTime = 0;
        time = 0;
        realtimeSinceStartup = 0;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
