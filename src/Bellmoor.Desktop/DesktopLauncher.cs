using System.ComponentModel;
using System.Diagnostics;
using Bellmoor.Engine;

namespace Bellmoor.Desktop;

/// <summary>Hands an address the game allows to the desktop's opener (xdg-open), as a single argument, with no shell between.</summary>
internal static class DesktopLauncher
{
    public static bool Open(string url)
    {
        try
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(url);
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"UrlOpener: the desktop could not open {url} ({e.Message})");
            return false;
        }
    }
}
