using System.Text.RegularExpressions;

namespace Bellmoor.Desktop.Tests;

public class WindowTests : IClassFixture<WindowRun>
{
    private readonly WindowRun run;

    public WindowTests(WindowRun run) => this.run = run;

    private void RequireRun()
    {
        Skip.If(run.SkipReason != null, run.SkipReason);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
    }

    private static bool SkyBlue((int r, int g, int b, int a) p) => p.b > 150 && p.b > p.r + 40 && p.g > p.r;

    [SkippableFact]
    public void The_noon_view_has_sky_above_and_terrain_below()
    {
        RequireRun();
        var shot = new Picture(run.ShotPath);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The top rows are the day sky (with a cloud or two).
        double sky = shot.Share(0, 20, p => SkyBlue(p) || Looks.CloudLike(p));
        Assert.True(sky > 0.85, $"only {sky:P0} of the top of the frame is sky blue");
        // Below the middle the landscape fills much of the picture: far from the sky's colour.
        var skyColour = shot[shot.Width / 2, 2];
        double ground = shot.Share(shot.Height / 2, shot.Height, p =>
            Math.Abs(p.r - skyColour.r) + Math.Abs(p.g - skyColour.g) + Math.Abs(p.b - skyColour.b) > 60);
        Assert.True(ground > 0.25, $"only {ground:P0} of the lower half shows terrain");
    }

    [SkippableFact]
    public void The_block_in_the_hand_is_lit_like_the_world()
    {
        RequireRun();
        var shot = new Picture(run.ShotPath);
        // The held block sits at the lower right, left of the on-screen buttons; drawn small, it
        // must not lose its light (a scaled model's normals once darkened it to black).
        int dark = 0, all = 0;
        for (int y = 440; y < 560; y += 4)
        {
            for (int x = 880; x < 1000; x += 4)
            {
                var p = shot[x, y];
                all++;
                if (p.r + p.g + p.b < 60)
                {
                    dark++;
                }
            }
        }
        Assert.True(dark < all / 4, $"{dark} of {all} samples where the held block is drawn are black");
    }

    [SkippableFact]
    public void The_warm_up_leaves_the_players_preferences_as_they_were()
    {
        RequireRun();
        // A new player: the real game's pop-up starts the free-dragon day, whatever the warm-up
        // scene's pop-up did before it (its writes are forgotten).
        const string dayStarts = "PopupVideo: the free-dragon day starts";
        int warmed = run.Output.IndexOf("WindowRunner: warmed up", StringComparison.Ordinal);
        Assert.True(warmed >= 0, run.Output);
        Assert.True(run.Output.LastIndexOf(dayStarts, StringComparison.Ordinal) > warmed, run.Output);
    }

    [SkippableFact]
    public void Every_quick_bar_slot_keeps_the_icon_of_its_own_block()
    {
        RequireRun();
        var shot = new Picture(run.ShotPath);
        // The icons are drawn one after another through one shared frame buffer; each must keep
        // its own picture (grass, stone and planks at the start), not show the last one drawn.
        const int barWidth = PlayerHud.Slots * (int)PlayerHud.SlotSize + (PlayerHud.Slots - 1) * 8 + 16;
        int centreY = shot.Height - 96 - ((int)PlayerHud.SlotSize + 16) / 2;
        var means = new (double r, double g, double b)[3];
        var green = new int[3];
        for (int slot = 0; slot < means.Length; slot++)
        {
            int centreX = shot.Width / 2 - barWidth / 2 + 8 + slot * ((int)PlayerHud.SlotSize + 8) + (int)PlayerHud.SlotSize / 2;
            double r = 0, g = 0, b = 0;
            int n = 0;
            for (int y = centreY - 24; y <= centreY + 24; y += 2)
            {
                for (int x = centreX - 24; x <= centreX + 24; x += 2)
                {
                    var p = shot[x, y];
                    if (p.g > p.r + 20 && p.g > p.b + 20)
                    {
                        green[slot]++;
                    }
                    r += p.r;
                    g += p.g;
                    b += p.b;
                    n++;
                }
            }
            means[slot] = (r / n, g / n, b / n);
        }
        for (int i = 0; i < means.Length; i++)
        {
            for (int j = i + 1; j < means.Length; j++)
            {
                double apart = Math.Abs(means[i].r - means[j].r) + Math.Abs(means[i].g - means[j].g) + Math.Abs(means[i].b - means[j].b);
                Assert.True(apart > 15, $"quick-bar slots {i + 1} and {j + 1} look alike: {means[i]} and {means[j]}");
            }
        }
        // The first slot holds grass: the green of its top shows there, not in the stone beside it.
        Assert.True(green[0] > 60 && green[1] < green[0] / 4, $"grass green in slot 1: {green[0]} samples, in slot 2: {green[1]}");
    }

    [SkippableFact]
    public void A_menu_icon_shows_the_block_on_a_clear_background()
    {
        RequireRun();
        var icon = new Picture(run.IconPath);
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        Assert.Equal(255, icon[128, 128].a);
        Assert.Equal(0, icon[2, 2].a);
        double covered = icon.Share(0, icon.Height, p => p.a > 0);
        Assert.InRange(covered, 0.1, 0.9);
    }

    [SkippableFact]
    public void Without_a_sound_device_the_game_says_so_once_and_the_sound_library_stays_quiet()
    {
        RequireRun();
        var lines = run.Output.Split('\n');
        // Either a device played the sound (no line) or one line says it is silent.
        Assert.InRange(lines.Count(l => l.Contains("sounds are silent", StringComparison.Ordinal)), 0, 1);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void The_frame_report_has_a_line_a_frame_and_a_summary()
    {
        RequireRun();
        var lines = File.ReadAllLines(run.ReportPath);
        Assert.Equal(WindowRun.Frames + 1, lines.Length);
        Assert.Matches(@"^frame=1 ms=[\d.]+ loading=1( gc=[012])?$", lines[0]);
        var m = Regex.Match(lines[^1], @"^frames=(\d+) loaded_ms=([\d.]+) frame_ms_p50=[\d.]+ frame_ms_p99=[\d.]+ loading_frame_ms_p99=[\d.]+ rss_mb=[\d.]+$");
        Assert.True(m.Success, lines[^1]);
        Assert.Equal(WindowRun.Frames, int.Parse(m.Groups[1].Value));
        // The loading overlay closed during the run, once the ring around the view was built.
        Assert.True(double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
    }
}

public class LoadingOverlayTests : IClassFixture<LoadingRun>
{
    private readonly LoadingRun run;

    public LoadingOverlayTests(LoadingRun run) => this.run = run;

    [SkippableFact]
    public void The_first_frames_show_the_building_world_caption()
    {
        Skip.If(run.SkipReason != null, run.SkipReason);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        var shot = new Picture(run.ShotPath);
        static bool White((int r, int g, int b, int a) p) => p.r > 200 && p.g > 200 && p.b > 200;

        // The overlay hides the world: the frame's corners are its dark backdrop, not sky or terrain.
        Assert.All(new[] { shot[5, 5], shot[shot.Width - 5, shot.Height - 5] }, p => Assert.True(p.r + p.g + p.b < 150, $"{p}"));

        // The caption is a line of bold white capitals above the middle. Its glyphs are the runs of
        // columns holding white pixels: "BUILDING WORLD" makes 8 and 5 of them (a dot or three may
        // follow while the caption animates), split by the widest gap, the space.
        int top = shot.Height * 35 / 100, bottom = shot.Height / 2;
        var runs = new List<(int start, int end)>();
        int? open = null;
        for (int x = 0; x < shot.Width; x++)
        {
            bool any = false;
            for (int y = top; y < bottom && !any; y++)
            {
                any = White(shot[x, y]);
            }
            if (any && open == null)
            {
                open = x;
            }
            else if (!any && open != null)
            {
                runs.Add((open.Value, x));
                open = null;
            }
        }
        Assert.InRange(runs.Count, 13, 16);
        var gaps = runs.Zip(runs.Skip(1), (a, b) => b.start - a.end).ToList();
        int widest = gaps.IndexOf(gaps.Max());
        Assert.Equal(7, widest); // after "BUILDING"
        int middle = (runs[0].start + runs[12].end) / 2;
        Assert.InRange(middle, shot.Width / 2 - 40, shot.Width / 2 + 40);
    }
}

public class IconOnlyTests : IClassFixture<IconOnlyRun>
{
    private readonly IconOnlyRun run;

    public IconOnlyTests(IconOnlyRun run) => this.run = run;

    [SkippableFact]
    public void Asking_for_a_menu_icon_writes_it_and_exits_without_playing()
    {
        Skip.If(run.SkipReason != null, run.SkipReason);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        var icon = new Picture(run.IconPath);
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        Assert.Contains("MenuIconExport: saved the icon of Stone", run.Output);
        // No frame of the game ran, so none was reported and the overlay never closed.
        Assert.DoesNotContain("loading overlay closed", run.Output);
        Assert.DoesNotContain("last view drew", run.Output);
    }
}

public class IconsInARowTests : IClassFixture<IconsInARowRun>
{
    private readonly IconsInARowRun run;

    public IconsInARowTests(IconsInARowRun run) => this.run = run;

    [SkippableFact]
    public void Icons_drawn_one_after_another_each_keep_their_own_picture()
    {
        Skip.If(run.SkipReason != null, run.SkipReason);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        Assert.Null(run.AloneFailure);
        var drawn = IconsInARowRun.Kinds.ToDictionary(k => k, k => File.ReadAllBytes(run.InARowPath(k)));
        // Every icon is drawn through the same scratch picture and copied out of it: each file is
        // the one its kind gives when drawn alone, not a picture left by the icon before it.
        foreach (var kind in IconsInARowRun.Kinds)
        {
            Assert.True(drawn[kind].AsSpan().SequenceEqual(File.ReadAllBytes(run.AlonePath(kind))), $"the icon of {kind} drawn after others differs from it drawn alone");
            var picture = new Picture(run.InARowPath(kind));
            Assert.Equal((256, 256), (picture.Width, picture.Height));
        }
        for (int i = 0; i < IconsInARowRun.Kinds.Length; i++)
        {
            for (int j = i + 1; j < IconsInARowRun.Kinds.Length; j++)
            {
                string a = IconsInARowRun.Kinds[i], b = IconsInARowRun.Kinds[j];
                Assert.False(drawn[a].AsSpan().SequenceEqual(drawn[b]), $"the icons of {a} and {b} are the same picture");
            }
        }
    }
}
