namespace Bellmoor.Engine;

/// <summary>Switches for the developer read-outs drawn over the game (the desktop flips them with function keys).</summary>
public static class DebugOverlay
{
    /// <summary>Shows the frame-time read-out (F3).</summary>
    public static bool showFrameTimes;
}
