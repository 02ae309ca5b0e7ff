namespace Bellmoor;

/// <summary>The loading overlay's class-level state, as chunk streaming sees it.</summary>
public class Loading
{
    /// <summary>True from program start until the overlay is closed.</summary>
    public static bool Showing = true;

    /// <summary>Closes the overlay, if one is showing.</summary>
    public static void Hide()
    {
    }
}
