namespace Bellmoor.Engine;

/// <summary>One game's drawing area in pixels; the backend sets it each frame (and whenever the window is resized).</summary>
public sealed class ScreenState
{
    public int width { get; private set; } = Screen.DefaultWidth;

    public int height { get; private set; } = Screen.DefaultHeight;

    /// <summary>Sets the drawing area; sizes below one pixel are ignored (a minimised window).</summary>
    public void SetSize(int newWidth, int newHeight)
    {
        if (newWidth > 0 && newHeight > 0)
        {
            width = newWidth;
            height = newHeight;
        }
    }
}

/// <summary>
/// Size of the window's drawing area in pixels, as game code reads it: the running <see cref="Game"/>'s
/// (<see cref="Game.ScreenState"/>). Headless runs keep the default 1280 × 720 so layout works the same.
/// Before any game is made (the window opening) it reads and writes a stand-in of its own.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static ScreenState none = new();

    static Screen() => EngineState.Register("Screen (no game)", () => none = new ScreenState());

    private static ScreenState State => Game.Current?.ScreenState ?? none;

    public static int width => State.width;

    public static int height => State.height;

    /// <summary>Sets the drawing area; sizes below one pixel are ignored (a minimised window).</summary>
    public static void SetSize(int newWidth, int newHeight) => State.SetSize(newWidth, newHeight);

    public static void Reset() => State.SetSize(DefaultWidth, DefaultHeight);
}
