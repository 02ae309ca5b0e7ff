using System.Text.RegularExpressions;

namespace Bellmoor.Desktop.Tests;

/// <summary>
/// A first start that skips the tutorial (Escape, YES), opens the settings with Escape, switches to
/// the headset view from there (Escape answers the countdown), takes a picture, leaves it with
/// Escape and takes another; the frame report marks the frames drawn in the headset view.
/// </summary>
public sealed class HeadsetRun : WindowRun
{
    public HeadsetRun()
        : base(folder =>
        {
            string script = Path.Combine(folder, "headset.txt");
            File.WriteAllText(script, string.Join('\n',
                "wait loaded", "wait 0.5s", "press Escape", "wait 0.3s", "click Yes", "wait 0.5s",
                "press Escape", "wait 0.3s", "click Panel VR Button", "wait 0.3s", "press Escape", "wait 1.5s",
                "screenshot " + Path.Combine(folder, "vr.png"), "wait 0.3s", "press Escape", "wait 0.5s",
                "screenshot " + Path.Combine(folder, "flat.png"), "quit") + "\n");
            return ["--fps-cap", "0", "--autoplay", script, "--report-frames", Path.Combine(folder, "frames.txt")];
        })
    {
    }
}

public class HeadsetViewTests : IClassFixture<HeadsetRun>
{
    private readonly HeadsetRun run;

    public HeadsetViewTests(HeadsetRun run) => this.run = run;

    private static bool Black((int r, int g, int b, int a) p) => p.r + p.g + p.b < 30;

    [SkippableFact]
    public void The_headset_view_shows_two_lenses_on_black_and_escape_brings_the_flat_view_back()
    {
        Skip.If(run.SkipReason != null, run.SkipReason);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        Assert.Contains("KyXRManager: the headset view is on", run.Output);
        Assert.Contains("KyXRManager: the headset view is off", run.Output);
        // Back in the flat view the eyes' pictures are not kept.
        Assert.Matches(@"StereoView: out of the headset view; its pictures \([\d.]+ MB\) let go", run.Output);

        var vr = new Picture(Path.Combine(run.Folder, "vr.png"));
        // Outside the lenses and between them the screen is black; inside each lens the world shows.
        Assert.True(Black(vr[4, 4]), $"corner {vr[4, 4]}");
        Assert.True(Black(vr[vr.Width / 2, vr.Height / 6]), $"between the lenses {vr[vr.Width / 2, vr.Height / 6]}");
        Assert.False(Black(vr[vr.Width / 4, vr.Height / 6]), "the left lens is empty");
        Assert.False(Black(vr[vr.Width * 3 / 4, vr.Height / 6]), "the right lens is empty");

        var flat = new Picture(Path.Combine(run.Folder, "flat.png"));
        Assert.False(Black(flat[4, 4]));
        Assert.False(Black(flat[flat.Width / 2, flat.Height / 6]));
    }

    [SkippableFact]
    public void The_headset_frames_are_drawn_with_the_interface_in_each_eye_and_counted_apart()
    {
        Skip.If(run.SkipReason != null, run.SkipReason);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        var drawn = Regex.Match(run.Output, @"StereoView: each eye drawn at (\d+)×(\d+), the interface \((\d+) pieces\) at (\d+)×(\d+) laid over each eye");
        Assert.True(drawn.Success, run.Output);
        Assert.True(int.Parse(drawn.Groups[3].Value) > 0, "no interface drawn into the eyes");
        Assert.True(int.Parse(drawn.Groups[4].Value) > 0 && int.Parse(drawn.Groups[5].Value) > 0);

        var lines = File.ReadAllLines(Path.Combine(run.Folder, "frames.txt"));
        var frames = lines[..^1];
        int inHeadset = frames.Count(l => l.EndsWith(" vr=1", StringComparison.Ordinal));
        Assert.True(inHeadset > 30, $"{inHeadset} frames in the headset view");
        // Flat before the switch and again after Escape.
        Assert.DoesNotContain(" vr=1", frames[0]);
        Assert.DoesNotContain(" vr=1", frames[^1]);
        var summary = Regex.Match(lines[^1], @" vr_frames=(\d+) vr_frame_ms_p50=[\d.]+ vr_frame_ms_p99=[\d.]+$");
        Assert.True(summary.Success, lines[^1]);
        Assert.Equal(inHeadset, int.Parse(summary.Groups[1].Value));
    }
}
