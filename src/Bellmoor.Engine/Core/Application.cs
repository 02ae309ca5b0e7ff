namespace Bellmoor.Engine;

/// <summary>
/// The application as the machine sees it: whether its window has the focus (losing it is the
/// app being paused, regaining it the app being resumed), the frame rate it asks for, and whether
/// the machine reports any network.
/// </summary>
public static class Application
{
    private static bool focused = true;

    static Application() => EngineState.Register(nameof(Application), Reset);

    /// <summary>True while the game's window has the keyboard focus (true where there is no window).</summary>
    public static bool isFocused => focused;

    /// <summary>Raised on the main thread when the focus changes, with the new state.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>Frames per second the game would like; the window's own cap decides.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Whether the machine has any network interface up. The backend or a test may replace it.</summary>
    public static Func<bool> internetReachability { get; set; } = DefaultReachability;

    /// <summary>Called by the backend (or tests) when the window gains or loses the focus.</summary>
    public static void SetFocus(bool hasFocus)
    {
        if (hasFocus == focused)
        {
            return;
        }
        focused = hasFocus;
        var handlers = focusChanged;
        if (handlers == null)
        {
            return;
        }
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try
            {
                h(hasFocus);
            }
            catch (Exception e)
            {
                Log.Error($"Application: a focus handler failed: {e}");
            }
        }
    }

    private static bool DefaultReachability()
    {
        try
        {
            return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
        }
        catch (System.Net.NetworkInformation.NetworkInformationException)
        {
            return false;
        }
    }

    internal static void Reset()
    {
        focused = true;
        focusChanged = null;
        targetFrameRate = -1;
        internetReachability = DefaultReachability;
    }
}
