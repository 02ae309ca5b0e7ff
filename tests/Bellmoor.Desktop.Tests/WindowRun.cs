using System.Diagnostics;

namespace Bellmoor.Desktop.Tests;

/// <summary>
/// Runs the built game once in a real window (under Xvfb when there is no display) from a fixed
/// camera, saving the last frame, a menu icon and the frame report for the tests to look at.
/// </summary>
public class WindowRun : IDisposable
{
    public const string CameraPlace = "30,34,-20,30,18";
    public const int Frames = 150;

    public WindowRun()
        : this(folder => ["--camera", CameraPlace, "--seed", "7", "--frames", Frames.ToString(), "--fps-cap", "0",
            "--screenshot", Path.Combine(folder, "shot.png"), "--report-frames", Path.Combine(folder, "frames.txt"),
            "--menu-icon", "GrassBlock", Path.Combine(folder, "icon.png")])
    {
    }

    /// <summary>
    /// Runs the game with the options <paramref name="options"/> makes for the run's folder (the data
    /// folder is added): the program <see cref="GameCommand"/> names, or <paramref name="program"/>.
    /// </summary>
    protected WindowRun(Func<string, string[]> options, Func<string, IReadOnlyDictionary<string, string>>? environment = null, GameProgram? program = null)
    {
        Folder = Directory.CreateTempSubdirectory("bellmoor-window-").FullName;
        SkipReason = FindLauncher(out var launcher, out var launcherArgs) ?? program?.SkipReason;
        if (SkipReason != null)
        {
            return;
        }
        if (program?.Failure is { } failure)
        {
            Output = failure;
            return;
        }
        Game = program?.Command ?? GameCommand();
        (ExitCode, Output) = Launch(launcher!, launcherArgs, Path.Combine(Folder, "data"), options(Folder), environment?.Invoke(Folder), Game);
    }

    /// <summary>The command that started the game: a runtime and the assembly, or a native program.</summary>
    public string[] Game { get; } = [];

    /// <summary>
    /// Writes the script into the run's folder and a data folder whose player has been through the
    /// first start's tutorial (the script is not one of its lessons); gives the options that play it.
    /// </summary>
    protected static string[] PlayPastTheTutorial(string folder, string script)
    {
        string file = Path.Combine(folder, "play.txt");
        File.WriteAllText(file, script);
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", "preferences.json"),
            "{\"format\": \"bellmoor-preferences\", \"version\": 1, \"int\": {\"ControlsTutorialComplete\": 1}}\n");
        return ["--autoplay", file];
    }

    /// <summary>
    /// Runs the game once with <paramref name="dataDir"/> as its data folder and waits for it to end:
    /// its exit code and everything it printed ("timed out" and -1 after 90 s).
    /// </summary>
    protected static (int exitCode, string output) Launch(string launcher, string[] launcherArgs, string dataDir, IEnumerable<string> options,
        IReadOnlyDictionary<string, string>? environment = null, string[]? game = null)
    {
        game ??= GameCommand();
        bool fresh = !Directory.Exists(dataDir);
        var result = LaunchOnce(launcher, launcherArgs, dataDir, options, environment, game);
        // xvfb-run replaces the game's exit code with 5 when it cannot tidy its own temporary
        // folder afterwards (seen when many virtual displays come and go at once): the game's
        // result is then unknown, so the run is made again, from a data folder as it was.
        if (result.exitCode == 5 && result.output.Contains("problem while cleaning up temporary directory"))
        {
            if (fresh && Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
            result = LaunchOnce(launcher, launcherArgs, dataDir, options, environment, game);
        }
        return result;
    }

    private static (int exitCode, string output) LaunchOnce(string launcher, string[] launcherArgs, string dataDir, IEnumerable<string> options,
        IReadOnlyDictionary<string, string>? environment, string[] game)
    {
        var psi = new ProcessStartInfo(launcher)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A few rasteriser threads are plenty for these pictures and leave the machine to the other tests.
        psi.Environment["LP_NUM_THREADS"] = "4";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[key] = value;
        }
        foreach (var a in launcherArgs)
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var a in game.Concat(["--data-dir", dataDir]).Concat(options))
        {
            psi.ArgumentList.Add(a);
        }
        string run = MarkRun(psi);
        var result = RunToEnd(psi, TimeSpan.FromSeconds(90)) ?? (-1, "timed out");
        EndLeftoverDisplays(run);
        return result;
    }

    private const string RunMarker = "BELLMOOR_WINDOW_RUN";

    /// <summary>Marks the processes <paramref name="psi"/> starts (the virtual display among them) as one run's: the mark to end what it leaves.</summary>
    internal static string MarkRun(ProcessStartInfo psi)
    {
        string run = Guid.NewGuid().ToString("N");
        psi.Environment[RunMarker] = run;
        return run;
    }

    /// <summary>
    /// Ends a virtual display server the run marked <paramref name="run"/> left behind: xvfb-run,
    /// when it cannot remove its temporary folder (exit code 5, seen when many displays come and
    /// go at once), gives up its clean-up before it ends its server, which then runs on.
    /// </summary>
    internal static void EndLeftoverDisplays(string run)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string mark = $"{RunMarker}={run}";
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid))
            {
                continue;
            }
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "comm")).Trim() != "Xvfb"
                    || !File.ReadAllText(Path.Combine(dir, "environ")).Split('\0').Contains(mark))
                {
                    continue;
                }
                using var server = Process.GetProcessById(pid);
                server.Kill();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Gone meanwhile, or not ours to read.
            }
        }
    }

    public string Folder { get; }
    public string ShotPath => Path.Combine(Folder, "shot.png");
    public string IconPath => Path.Combine(Folder, "icon.png");
    public string ReportPath => Path.Combine(Folder, "frames.txt");
    public string? SkipReason { get; }
    public int ExitCode { get; } = -1;
    public string Output { get; } = "";

    protected static string? FindLauncher(out string? launcher, out string[] args)
    {
        args = [];
        launcher = null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            launcher = "env";
            return null;
        }
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            return "no display and no xvfb-run (Debian package xvfb) to make one";
        }
        launcher = xvfb;
        args = ["-a", "-s", "-screen 0 1280x720x24"];
        return null;
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string f = Path.Combine(dir, name);
            if (File.Exists(f))
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>
    /// Names the game program the window tests start: set to a native (published) build of it, every
    /// window test runs that instead of the assembly built beside the tests.
    /// </summary>
    public const string GameVariable = "BELLMOOR_GAME";

    /// <summary>How to start the game: the desktop assembly on the runtime, or the program <see cref="GameVariable"/> names.</summary>
    internal static string[] GameCommand()
    {
        string? native = Environment.GetEnvironmentVariable(GameVariable);
        return string.IsNullOrEmpty(native) ? ["dotnet", DesktopDll()] : [native];
    }

    /// <summary>As <see cref="GameCommand"/>, as a program and its first argument for a shell script: "dotnet" and the assembly, or "env" and the program.</summary>
    internal static (string runner, string program) GameRunner()
    {
        var command = GameCommand();
        return command.Length == 2 ? (command[0], command[1]) : ("env", command[0]);
    }

    /// <summary>The desktop program built beside these tests (same configuration).</summary>
    internal static string DesktopDll()
    {
        string here = AppContext.BaseDirectory;
        string local = Path.Combine(here, "Bellmoor.Desktop.dll");
        if (File.Exists(local) && File.Exists(Path.Combine(here, "Bellmoor.Desktop.runtimeconfig.json")))
        {
            return local;
        }
        string config = here.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        return Path.Combine(RepositoryRoot() ?? ".", "src", "Bellmoor.Desktop", "bin", config, "net10.0", "Bellmoor.Desktop.dll");
    }

    /// <summary>The checkout these tests were built in (the folder holding Bellmoor.slnx), or null outside one.</summary>
    internal static string? RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Bellmoor.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName;
    }

    /// <summary>Starts <paramref name="psi"/> (its output redirected) and waits for its end: its exit code and everything it printed, or null when it took longer than <paramref name="limit"/> and was ended.</summary>
    internal static (int exitCode, string output)? RunToEnd(ProcessStartInfo psi, TimeSpan limit)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            return null;
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The first frames of the game scene, while the loading overlay still covers the world.</summary>
public sealed class LoadingRun : WindowRun
{
    public LoadingRun()
        : base(folder => ["--camera", CameraPlace, "--frames", "3", "--screenshot", Path.Combine(folder, "shot.png")])
    {
    }
}

/// <summary>Only a menu icon asked for: the program writes it and exits, running no game.</summary>
public sealed class IconOnlyRun : WindowRun
{
    public IconOnlyRun()
        : base(folder => ["--menu-icon", "Stone", Path.Combine(folder, "icon.png")])
    {
    }
}

/// <summary>
/// Several menu icons asked for at once, drawn one after another in one window, and each of them
/// drawn again alone in a window of its own.
/// </summary>
public sealed class IconsInARowRun : WindowRun
{
    /// <summary>Blocks and dragons of unlike shapes and colours, a dragon between blocks.</summary>
    public static readonly string[] Kinds = ["GrassBlock", "Stone", "RedDragon", "Glass", "Torch", "AquaDragon"];

    public IconsInARowRun()
        : base(folder => Kinds.SelectMany(k => new[] { "--menu-icon", k, Path.Combine(folder, k + ".png") }).ToArray())
    {
        if (SkipReason != null || ExitCode != 0)
        {
            return;
        }
        FindLauncher(out var launcher, out var launcherArgs);
        foreach (var kind in Kinds)
        {
            string alone = Path.Combine(Folder, "alone");
            Directory.CreateDirectory(alone);
            var (code, output) = Launch(launcher!, launcherArgs, Path.Combine(alone, "data-" + kind), ["--menu-icon", kind, AlonePath(kind)]);
            if (code != 0)
            {
                AloneFailure = $"{kind} alone: exit {code}\n{output}";
                return;
            }
        }
    }

    public string InARowPath(string kind) => Path.Combine(Folder, kind + ".png");

    public string AlonePath(string kind) => Path.Combine(Folder, "alone", kind + ".png");

    /// <summary>What went wrong drawing an icon alone, or null.</summary>
    public string? AloneFailure { get; }
}

/// <summary>
/// A short run with a sound device that exists on every Linux machine with the ALSA library: its
/// "null" output, chosen through a home folder of the run's own. The game's sound streams are
/// made, filled and played for real; nothing is heard.
/// </summary>
public sealed class SoundDeviceRun : WindowRun
{
    public SoundDeviceRun()
        : base(folder => ["--camera", CameraPlace, "--frames", "90", "--fps-cap", "60"], folder =>
        {
            string home = Path.Combine(folder, "home");
            Directory.CreateDirectory(home);
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
            return new Dictionary<string, string>
            {
                ["HOME"] = home,
                ["DOTNET_CLI_HOME"] = home,
                ["DOTNET_NOLOGO"] = "1",
                // Past any sound server of a desktop session, so the run stays silent there too.
                ["PULSE_SERVER"] = "unix:/nonexistent/bellmoor-test",
            };
        })
    {
    }

    /// <summary>Why this machine cannot offer the null sound output, or null when it can.</summary>
    public static string? NoAlsa()
        => File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") || File.Exists("/usr/lib/libasound.so.2") || File.Exists("/usr/lib64/libasound.so.2")
            ? null
            : "no ALSA library (Debian package libasound2) to give a null sound device";
}
