namespace Bellmoor.Desktop.Tests;

/// <summary>A view from below the sea's surface, where the underwater filters are on.</summary>
public sealed class UnderwaterRun : WindowRun
{
    /// <summary>Over the sea floor south-west of the start, the eyes two units below the surface.</summary>
    public const string UnderwaterPlace = "-25,8,-25,45,10";

    public UnderwaterRun()
        : base(folder => ["--camera", UnderwaterPlace, "--frames", "150", "--fps-cap", "0", "--screenshot", Path.Combine(folder, "shot.png")])
    {
    }
}

/// <summary>A dive off the welcome platform into the sea, then up to the surface and a few seconds in the air above it.</summary>
public sealed class SurfacingRun : WindowRun
{
    public SurfacingRun()
        : base(folder => PlayPastTheTutorial(folder, $"""
            wait loaded
            look 0 50
            hold W 10s
            screenshot {Path.Combine(folder, "under.png")}
            look 0 -80
            hold Space 4s
            wait 3s
            screenshot {Path.Combine(folder, "above.png")}
            quit
            """))
    {
    }
}

public sealed class SurfacingTests : IClassFixture<SurfacingRun>
{
    private readonly SurfacingRun run;

    public SurfacingTests(SurfacingRun run) => this.run = run;

    [SkippableFact]
    public void Back_above_the_water_the_filters_off_screen_picture_is_let_go()
    {
        Skip.If(run.SkipReason != null, run.SkipReason);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        Assert.Matches(@"line 4: screenshot .*, swimming", run.Output);
        int under = run.Output.IndexOf("under.png", StringComparison.Ordinal);
        var let = new System.Text.RegularExpressions.Regex(@"ScreenFilterPass: no filter for \d+ frames; the off-screen picture \(\d+\.\d MB\) let go").Match(run.Output);
        Assert.True(let.Success, run.Output);
        Assert.True(let.Index > under, "the picture was let go before the dive");
    }
}

public sealed class UnderwaterTests : IClassFixture<UnderwaterRun>, IClassFixture<WindowRun>
{
    private readonly UnderwaterRun under;
    private readonly WindowRun above;

    public UnderwaterTests(UnderwaterRun under, WindowRun above)
    {
        this.under = under;
        this.above = above;
    }

    /// <summary>Sea-tinted: blue and green well above red.</summary>
    private static bool SeaTinted((int r, int g, int b, int a) p) => p.b > p.r + 50 && p.g > p.r + 25;

    [SkippableFact]
    public void Under_the_surface_the_whole_view_is_tinted_like_the_sea()
    {
        Skip.If(under.SkipReason != null, under.SkipReason);
        Assert.True(under.ExitCode == 0, $"the game exited with {under.ExitCode}:\n{under.Output}");
        var shot = new Picture(under.ShotPath);
        // The lower part of the view is the sea floor (sand): tinted under water…
        // (The buttons of the screen are not the view.)
        double tinted = shot.Share(shot.Height / 2, shot.Height * 3 / 4, SeaTinted, Looks.Overlay);
        Assert.True(tinted > 0.8, $"only {tinted:P0} of the sea floor looks under water");
        // …while on land the same band of the view is mostly not.
        var land = new Picture(above.ShotPath);
        double landTinted = land.Share(land.Height / 2, land.Height * 3 / 4, SeaTinted);
        Assert.True(landTinted < 0.3, $"{landTinted:P0} of the view on land looks under water");
    }
}
