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
        AutoplayScript? script = null;
        if (options.AutoplayFile != null)
        {
            script = AutoplayScript.Load(options.AutoplayFile, out string? scriptError);
            if (script == null)
            {
                Console.Error.WriteLine($"Bellmoor: {scriptError}");
                return 2;
            }
        }
        if (options.DataDir != null)
        {
            DataFolder.Path = options.DataDir;
        }
        Log.OpenFile(Path.Combine(DataFolder.Path, "logs", "bellmoor.log"));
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
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx =>
            {
                ctx.Cancel = true;
                stop.Cancel();
            });

        try
        {
            if (options.Headless)
            {
                if (options.Screenshot != null || options.IconKind != null)
                {
                    Console.Error.WriteLine("Bellmoor: --screenshot and --menu-icon need the window; ignored with --headless");
                }
                return HeadlessRunner.Run(options.Frames, stop.Token, Console.Out, options.ReportFrames, options.Camera, script);
            }
            return WindowRunner.Run(options, stop.Token, script);
        }
        finally
        {
            Log.CloseFile();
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
