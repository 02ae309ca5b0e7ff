namespace Bellmoor.Engine;

/// <summary>
/// Size of the window's drawing area in pixels. The backend sets it each frame (and whenever the
/// window is resized); headless runs keep the default 1280 × 720 so layout works the same.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int width { get; private set; } = DefaultWidth;

    public static int height { get; private set; } = DefaultHeight;

    /// <summary>Sets the drawing area; sizes below one pixel are ignored (a minimised window).</summary>
    public static void SetSize(int newWidth, int newHeight)
    {
        if (newWidth > 0 && newHeight > 0)
        {
            width = newWidth;
            height = newHeight;
        }
    }

    public static void Reset() => SetSize(DefaultWidth, DefaultHeight);
}
