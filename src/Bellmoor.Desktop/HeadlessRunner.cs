using System.Diagnostics;
using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor.Desktop;

/// <summary>Runs the game scene with no window, as fast as frames go, and reports on it.</summary>
public static class HeadlessRunner
{
    /// <summary>Runs until <paramref name="frames"/> frames have passed (or until asked to stop when null),
    /// saves everything, then prints the summary line and returns the exit code.</summary>
    /// <remarks>With a play <paramref name="script"/> the clock moves on by a sixtieth of a second
    /// each frame, so the same script plays the same game whatever the machine's speed.</remarks>
    public static int Run(int? frames, CancellationToken stop, TextWriter output, string? reportFrames = null, CameraPlacement? camera = null,
        AutoplayScript? script = null)
    {
        if (script == null)
        {
            return Run(frames, stop, output, new StopwatchClock(), null, reportFrames, camera);
        }
        var clock = new SteppedClock(1.0 / 60);
        return Run(frames, stop, output, clock, (_, _) => clock.Step(), reportFrames, camera, script);
    }

    /// <summary>
    /// The run with its clock chosen and a look at the scene after each frame (the frame count
    /// so far is passed), for tests that act in the world between frames.
    /// </summary>
    internal static int Run(int? frames, CancellationToken stop, TextWriter output, IClock clock, Action<GameSceneParts, int>? afterFrame,
        string? reportFrames = null, CameraPlacement? camera = null, AutoplayScript? script = null)
    {
        var driver = script != null ? new AutoplayDriver(script) : null;
        var game = new Game(clock, driver != null ? new ScriptedPlatform(new NullPlatform(), driver) : new NullPlatform());
        if (driver != null)
        {
            driver.Quit = () => game.QuitRequested = true;
            driver.Sensitivity = Serialization.GetSensitivity;
            driver.DescribePlayer = PlayerController.Describe;
        }
        var sceneClock = Stopwatch.StartNew();
        var parts = GameSceneBuilder.Build(camera?.Position - new System.Numerics.Vector3(0, CameraRig.EyeHeight, 0));
        var report = reportFrames != null ? new FrameReport() : null;
        var times = new FrameTimes();
        var watch = new Stopwatch();
        int done = 0;
        int ringFrame = -1;
        while ((frames == null || done < frames) && !stop.IsCancellationRequested && !game.QuitRequested)
        {
            bool showing = Loading.ShowingIn(parts.Scene);
            watch.Restart();
            game.RunFrame();
            bool closed = showing && !Loading.ShowingIn(parts.Scene);
            if (closed)
            {
                LoadingMemory.GiveBack("HeadlessRunner");
            }
            times.Add(watch.Elapsed.TotalMilliseconds);
            report?.Add(watch.Elapsed.TotalMilliseconds, showing);
            if (closed)
            {
                report?.MarkLoaded(sceneClock.Elapsed.TotalMilliseconds);
            }
            done++;
            afterFrame?.Invoke(parts, done);
            if (ringFrame < 0 && parts.Streamer.RingPositionsLoaded() == LoadChunks.chunkPositions.Length)
            {
                ringFrame = done;
                Log.Info($"HeadlessRunner: the whole ring is loaded after {done} frames");
            }
        }
        parts.Manager.OnQuit();
        Log.Info($"HeadlessRunner: sounds started: {AudioOutput.StartedSummary()}");
        output.WriteLine(Summary(done, parts, times));
        if (report != null && reportFrames != null && !FrameReport.TryWrite(report, reportFrames))
        {
            return 1;
        }
        return 0;
    }

    public static string Summary(int frames, GameSceneParts parts, FrameTimes times)
    {
        var ci = CultureInfo.InvariantCulture;
        return string.Create(ci,
            $"frames={frames} chunks={parts.World.chunks.Count} positions={parts.Streamer.RingPositionsLoaded()} " +
            $"frame_ms_p50={FrameTimes.Percentile(times.All, 0.5):0.000} frame_ms_p99={FrameTimes.Percentile(times.All, 0.99):0.000} " +
            $"rss_mb={FrameTimes.ResidentMegabytes():0.0}");
    }
}
