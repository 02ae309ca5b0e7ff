using Bellmoor.Engine;

namespace Bellmoor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"Bellmoor: {error}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.AtlasFile != null)
        {
            return WriteAtlas(options.AtlasFile);
        }
        if (options.SoundsDir != null)
        {
            return WriteSounds(options.SoundsDir);
        }
        AutoplayScript? script = null;
        if (options.AutoplayFile != null)
        {
            script = AutoplayScript.Load(options.AutoplayFile, out string? scriptError);
            if (script == null)
            {
                foreach (var line in (scriptError ?? "").Split(Environment.NewLine))
                {
                    Console.Error.WriteLine($"Bellmoor: {line}");
                }
                return 2;
            }
        }
        // Without a display there is nothing to run: say so before anything is made on the disk.
        if (!options.Headless && RaylibPlatform.NoDisplayReason() is string noDisplay)
        {
            Console.Error.WriteLine($"Bellmoor: {noDisplay}");
            return 1;
        }
        if (options.DataDir != null)
        {
            DataFolder.Path = options.DataDir;
        }
        Log.OpenFile(Path.Combine(DataFolder.Path, "logs", "bellmoor.log"));
        ServiceSettings.RemoteConfigUrlFromCommandLine = options.RemoteConfigUrl;
        // Saving only takes a snapshot on the main thread; one writer thread makes the files and puts them on the disk in order.
        SaveQueue.Background = true;
        InputBindings.Current = InputBindings.Load(DataFolder.Path);
        UrlOpener.Launch = DesktopLauncher.Open;

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        // Ctrl+C and Ctrl+\ come through CancelKeyPress; a desktop asking the game to stop, and a
        // closed terminal, come as SIGTERM and SIGHUP: each ends the loop so that the game saves.
        void Stop(System.Runtime.InteropServices.PosixSignalContext ctx)
        {
            ctx.Cancel = true;
            stop.Cancel();
        }
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        using var hangUp = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGHUP, Stop);

        // Which form is running shows in every log: a published game is compiled ahead of time,
        // `dotnet run` compiles as it goes.
        Log.Info(System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported
            ? "Bellmoor: running on the .NET runtime, compiled as it runs"
            : "Bellmoor: running as a native program, compiled ahead of time");
        try
        {
            if (options.Headless)
            {
                if (options.Screenshot != null || options.IconKind != null || options.DragonIconKind != null)
                {
                    Console.Error.WriteLine("Bellmoor: --screenshot and --menu-icon need the window; ignored with --headless");
                }
                AudioOutput.UseSilent("headless run");
                return HeadlessRunner.Run(options.Frames, stop.Token, Console.Out, options.ReportFrames, options.Camera, script);
            }
            return WindowRunner.Run(options, stop.Token, script);
        }
        finally
        {
            // Whatever ended the run, what was handed to the save writer reaches the disk first.
            SaveQueue.Flush();
            Log.CloseFile();
        }
    }

    private static int WriteSounds(string folder)
    {
        try
        {
            var files = GameSounds.WriteAll(folder);
            Console.WriteLine($"Bellmoor: wrote {files.Count} sound clips to {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Bellmoor: cannot write the sounds to {folder}: {e.Message}");
            return 1;
        }
    }

    private static int WriteAtlas(string path)
    {
        try
        {
            AtlasPainter.WritePng(path);
            Console.WriteLine($"Bellmoor: wrote the block atlas to {path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Bellmoor: cannot write {path}: {e.Message}");
            return 1;
        }
    }
}
