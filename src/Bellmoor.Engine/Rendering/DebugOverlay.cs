namespace Bellmoor.Engine;

/// <summary>Switches for the developer read-outs, toggled by keys in the window (F3: frame times).</summary>
public static class DebugOverlay
{
    /// <summary>Show the frame-time read-out.</summary>
    static DebugOverlay() => EngineState.Register(nameof(DebugOverlay), Reset);

    public static bool showFrameTimes { get; set; }

    public static void Reset() => showFrameTimes = false;
}
