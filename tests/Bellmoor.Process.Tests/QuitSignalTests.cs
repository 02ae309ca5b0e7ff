using System.Diagnostics;
using System.Runtime.InteropServices;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.ChildProcesses;

/// <summary>The real game process, stopped as a desktop stops it: it saves before it goes.</summary>
public class QuitSignalTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// The headless game in its own data folder, both output streams read to their end from the
    /// start (a child that fills an unread pipe stops), with a signal when it is going.
    /// </summary>
    private sealed class HeadlessGame : IDisposable
    {
        private readonly Process process;
        private readonly TaskCompletionSource going = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly Task<string> stdout;
        private readonly Task<string> stderr;

        public HeadlessGame(string dataFolder, params string[] extra)
        {
            // BELLMOOR_GAME names a native (published) build of the game to run instead of the assembly.
            string? native = Environment.GetEnvironmentVariable("BELLMOOR_GAME");
            string[] game = string.IsNullOrEmpty(native) ? [Path.Combine(AppContext.BaseDirectory, "Bellmoor.Desktop.dll")] : [];
            var info = new ProcessStartInfo(string.IsNullOrEmpty(native) ? "dotnet" : native) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in game.Concat(["--headless", "--data-dir", dataFolder]).Concat(extra))
            {
                info.ArgumentList.Add(a);
            }
            process = Process.Start(info)!;
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = Task.Run(async () =>
            {
                var all = new System.Text.StringBuilder();
                string? line;
                while ((line = await process.StandardError.ReadLineAsync()) != null)
                {
                    all.AppendLine(line);
                    if (line.Contains("the whole ring is loaded"))
                    {
                        going.TrySetResult();
                    }
                }
                going.TrySetResult();
                return all.ToString();
            });
        }

        public int Id => process.Id;

        /// <summary>Waits until the game has loaded its world (or ended); false when it never got there.</summary>
        public async Task<bool> Going()
        {
            try
            {
                await going.Task.WaitAsync(TimeSpan.FromSeconds(120));
            }
            catch (TimeoutException)
            {
                return false;
            }
            return !process.HasExited;
        }

        /// <summary>Waits for the end and returns the exit code with everything both streams said.</summary>
        public async Task<(int code, string stdout, string stderr)> Exit()
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            await process.WaitForExitAsync(limit.Token);
            return (process.ExitCode, await stdout, await stderr);
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            process.Dispose();
        }
    }

    [LinuxTheory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT, as Ctrl+C sends it
    [InlineData(1)] // SIGHUP, as closing the terminal sends it
    [InlineData(3)] // SIGQUIT
    public async Task A_stop_signal_saves_everything_and_exits_cleanly(int signal)
    {
        using var tmp = new ChildDataFolder();
        using var game = new HeadlessGame(tmp.Root);
        Assert.True(await game.Going(), "the game did not get going");
        Assert.False(File.Exists(tmp.PreferencesFile));

        Assert.Equal(0, kill(game.Id, signal));
        var (code, stdout, stderr) = await game.Exit();
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        Assert.StartsWith("frames=", stdout);

        var prefs = tmp.Preferences();
        // The player starts at (0, 100, 10) and falls straight down once the ground is built.
        Assert.Equal<object>(0f, prefs["Playerworld2x"]);
        Assert.Equal<object>(10f, prefs["Playerworld2z"]);
        Assert.InRange((float)prefs["Playerworld2y"], 1f, 100f);
        Assert.Equal<object>(1, prefs[Serialization.KeyPlayed19Update]);
    }

    [LinuxTheory]
    [InlineData("/dev/full")]
    public async Task A_log_on_a_full_disk_costs_only_the_lines(string device)
    {
        using var tmp = new ChildDataFolder();
        Directory.CreateDirectory(Path.Combine(tmp.Root, "logs"));
        File.CreateSymbolicLink(Path.Combine(tmp.Root, "logs", "bellmoor.log"), device);
        using var game = new HeadlessGame(tmp.Root);
        // Going means lines were logged, so closing the log at quit has bytes the disk refuses.
        Assert.True(await game.Going(), "the game did not get going");
        Assert.Equal(0, kill(game.Id, 15));

        var (code, stdout, stderr) = await game.Exit();

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        Assert.StartsWith("frames=", stdout);
        Assert.Equal<object>(1, tmp.Preferences()[Serialization.KeyPlayed19Update]);
    }
}
