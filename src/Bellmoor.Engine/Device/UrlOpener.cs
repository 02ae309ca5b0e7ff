namespace Bellmoor.Engine;

/// <summary>
/// Opens a web page or the mail program. Only <c>https:</c>, <c>http:</c> and <c>mailto:</c>
/// addresses are handed on, as one argument to the system's opener and never through a shell;
/// anything else is refused with one log line. Headless runs have no opener: the address is logged.
/// </summary>
public static class UrlOpener
{
    private static readonly string[] Allowed = ["https", "http", "mailto"];

    /// <summary>The desktop's way of opening an address (set by the window layer); false when it failed.</summary>
    public static Func<string, bool>? Launch { get; set; }

    // The window layer sets the opener once for the process; tests put it back.
    static UrlOpener() => EngineState.Register("UrlOpener.Launch", () => Launch = null, EngineState.Scope.Process);

    /// <summary>True when <paramref name="url"/> is an address this game will ever open.</summary>
    public static bool IsAllowed(string? url, out string why)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            why = "no address";
            return false;
        }
        if (url.Length > 4096)
        {
            why = "the address is longer than 4096 characters";
            return false;
        }
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            why = "the address holds spaces or control characters";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !Allowed.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            why = "only https:, http: and mailto: addresses are opened";
            return false;
        }
        if (uri.Scheme != "mailto" && string.IsNullOrEmpty(uri.Host))
        {
            why = "the web address has no host";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>Opens <paramref name="url"/> if it is allowed; false (with one log line) otherwise.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url, out string why))
        {
            Log.Warning($"UrlOpener: not opening '{Shorten(url)}': {why}");
            return false;
        }
        if (Launch == null)
        {
            Log.Info($"UrlOpener: no desktop to open {url}");
            return false;
        }
        return Launch(url!);
    }

    private static string Shorten(string? s) => s == null ? "" : s.Length > 80 ? s[..80] + "…" : s;
}
