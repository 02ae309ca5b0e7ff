namespace Bellmoor.Engine;

/// <summary>
/// The persistent data folder: saves, preferences, logs and screenshots live under it.
/// Defaults to $XDG_DATA_HOME/bellmoor (~/.local/share/bellmoor); <c>--data-dir</c> overrides it.
/// </summary>
public static class DataFolder
{
    private static string? path;

    // Set once by the program's options (or the test harness, which points it at a temporary
    // folder before any test runs); no reset may point it back at the player's real saves.

    public static string Path
    {
        get => path ??= DefaultPath();
        set => path = System.IO.Path.GetFullPath(value);
    }

    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "bellmoor");
    }
}
