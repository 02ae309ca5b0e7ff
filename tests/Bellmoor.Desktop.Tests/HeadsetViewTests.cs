namespace Bellmoor.Desktop.Tests;

/// <summary>
/// A first start that skips the tutorial (Escape, YES), opens the settings with Escape, switches to
/// the headset view from there (Escape answers the countdown), takes a picture, leaves it with
/// Escape and takes another.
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
            return ["--fps-cap", "0", "--autoplay", script];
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
}
