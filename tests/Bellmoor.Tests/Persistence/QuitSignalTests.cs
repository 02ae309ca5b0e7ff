/*
 * Starts the desktop program headless as a child process on a temporary data folder and waits
 * until it reports on standard error that its world is loaded. It then sends the signal and
 * expects exit code 0, and the test process reads the preferences the child left behind.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Persistence;

/// <summary>The real game process, stopped as a desktop stops it: it saves before it goes.</summary>
public class QuitSignalTests
{
    /// <summary>
    /// Called directly because Process.Kill sends SIGKILL on Linux, which a process cannot handle,
    /// so it could not save.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT, as Ctrl+C sends it
    public async Task A_stop_signal_saves_everything_and_exits_cleanly(int signal)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var tmp = new TempDataFolder();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Bellmoor.Desktop.dll"), "--headless", "--data-dir", tmp.Root })
        {
            info.ArgumentList.Add(a);
        }
        using var game = Process.Start(info)!;
        bool going;
        try
        {
            // ReadLine blocks, so it runs on a pool thread and the wait is limited to 60 seconds.
            // A null line means that the game closed its output before it got going.
            going = await Task.Run(() =>
            {
                string? line;
                while ((line = game.StandardError.ReadLine()) != null && !line.Contains("the whole ring is loaded"))
                {
                }
                return line != null;
            }).WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException)
        {
            going = false;
        }
        if (!going)
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not get going");
        }
        // No preferences exist yet, so those read below were written because of the signal.
        Assert.False(File.Exists(PlayerPrefs.FilePath));

        Assert.Equal(0, kill(game.Id, signal));
        using var exit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await game.WaitForExitAsync(exit.Token);
        Assert.Equal(0, game.ExitCode);
        Assert.StartsWith("frames=", game.StandardOutput.ReadToEnd());

        PlayerPrefs.Load();
        // 100 is the height of the default start position; the -1 would show a missing key.
        Assert.Equal(100f, PlayerPrefs.GetFloat("Playerworld2y", -1f));
        Assert.Equal(1, PlayerPrefs.GetInt(Serialization.KeyPlayed19Update, 0));
        Assert.Empty(tmp.Logged);
    }
}
