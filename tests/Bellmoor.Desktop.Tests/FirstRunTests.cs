using System.Text.Json;
using System.Text.RegularExpressions;

namespace Bellmoor.Desktop.Tests;

/// <summary>
/// A first start in the window, played by a script as a new player would: the whole controls
/// tutorial (its block lesson clicking the real inventory), then the settings panel, where the
/// view distance, the look sensitivity and a key are changed. What happened is read from the
/// game's log and from the files it left behind, not from sleeps or fixed pixels.
/// </summary>
public sealed class FirstRunRun : WindowRun
{
    private static string Play(string folder) => $"""
        wait loaded
        wait 0.5s
        screenshot {Path.Combine(folder, "move.png")}
        hold W 0.5s
        wait 0.3s
        look 30 0
        wait 0.3s
        press Jump
        wait 0.3s
        press E
        wait 0.3s
        press 1
        wait shown Block Sand
        wait 0.3s
        screenshot {Path.Combine(folder, "inventory.png")}
        click Block Sand
        wait 1s
        press Place
        wait 0.3s
        press Dig
        wait 3.5s
        screenshot {Path.Combine(folder, "played.png")}
        click Settings Button
        wait 0.5s
        click Low Quality
        wait 0.3s
        slide 5 Sensitivity Slider
        click Rebind Jump
        wait 0.3s
        press J
        wait 0.3s
        click Close Button
        wait 0.5s
        quit
        """;

    public FirstRunRun()
        : base(folder =>
        {
            File.WriteAllText(Path.Combine(folder, "play.txt"), Play(folder));
            return ["--autoplay", Path.Combine(folder, "play.txt")];
        })
    {
    }

    public string Shot(string name) => Path.Combine(Folder, name + ".png");

    public string DataFile(string name) => Path.Combine(Folder, "data", name);
}

public sealed class FirstRunTests : IClassFixture<FirstRunRun>
{
    private readonly FirstRunRun run;

    public FirstRunTests(FirstRunRun run) => this.run = run;

    private void RequireRun()
    {
        Skip.If(run.SkipReason != null, run.SkipReason);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        Assert.DoesNotContain("Exception", run.Output);
        Assert.DoesNotContain("nothing called", run.Output);
    }

    [SkippableFact]
    public void Every_lesson_is_done_in_order_with_the_block_chosen_in_the_inventory()
    {
        RequireRun();
        // The window first warms its drawing up on a scene of its own, which starts a tutorial of its
        // own too: the lessons of the played scene are the last run of them.
        var steps = Regex.Matches(run.Output, @"Tutorial: (\w+)\n").Select(m => m.Groups[1].Value).ToList();
        int start = steps.LastIndexOf("Movement");
        Assert.True(start >= 0, run.Output);
        Assert.Equal(["Movement", "Camera", "Jump", "Menu", "SelectMenuBlock", "SelectInventoryBlock", "PlaceBlock", "RemoveBlock", "Complete", "None"],
            steps.Skip(start));
        Assert.Matches(@"KyInputController: placed BlockSand at -?\d+,\d+,-?\d+", run.Output);
        Assert.Matches(@"KyInputController: dug BlockSand at -?\d+,\d+,-?\d+", run.Output);
    }

    [SkippableFact]
    public void A_lesson_dims_the_view_and_the_finished_tutorial_gives_it_back()
    {
        RequireRun();
        static double Brightness(Picture p)
        {
            long sum = 0;
            for (int y = 0; y < p.Height / 3; y++)
            {
                for (int x = 0; x < p.Width; x++)
                {
                    var c = p[x, y];
                    sum += c.r + c.g + c.b;
                }
            }
            return sum / (3.0 * p.Width * (p.Height / 3));
        }
        // The top of the view is sky in both pictures: dimmed during the lesson, clear after it.
        double lesson = Brightness(new Picture(run.Shot("move")));
        double after = Brightness(new Picture(run.Shot("played")));
        Assert.True(lesson < after * 0.75, $"the sky is as bright during the lesson ({lesson:0}) as after it ({after:0})");
    }

    [SkippableFact]
    public void The_settings_changed_in_the_panel_are_kept()
    {
        RequireRun();
        using var prefs = JsonDocument.Parse(File.ReadAllText(run.DataFile("preferences.json")));
        var ints = prefs.RootElement.GetProperty("int");
        var floats = prefs.RootElement.GetProperty("float");
        Assert.Equal(1, ints.GetProperty("ControlsTutorialComplete").GetInt32());
        Assert.Equal(0, ints.GetProperty("Quality").GetInt32());
        Assert.Equal(3.0, floats.GetProperty("Chunk Distance Divider").GetDouble());
        Assert.Equal(5.0, floats.GetProperty("Sensitivity").GetDouble(), 3);
        Assert.Contains("Jump = J, PadA", File.ReadAllText(run.DataFile("bindings.txt")));
    }
}
