using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Bellmoor.Desktop.Tests;

/// <summary>
/// A played game in the window: a script lands on the welcome platform from the spawn, places a
/// block ahead, walks up onto it, digs the floor behind and walks on into the sea; then a restart
/// in the same data folder, where the player comes back where it quit. (The dragons that live on
/// the platform wander into any view of it, so the edits are checked by the game's log and the
/// save, not by pictures of the cells.)
/// </summary>
public partial class WalkRun : WindowRun
{
    // The welcome platform runs along z with dragons on it ahead and behind, so the walk goes
    // across it: out along -x, a block placed on the floor ahead, up onto it, the floor dug
    // behind, then on off the platform's side and down into the sea.
    private static string Play(string folder) => $"""
        wait 4s
        screenshot {Path.Combine(folder, "spawn.png")}
        look -90 0
        hold W 0.3s
        look 0 40
        press Place
        wait 0.2s
        screenshot {Path.Combine(folder, "placed.png")}
        look 0 -40
        hold W 0.6s
        wait 0.6s
        screenshot {Path.Combine(folder, "stepped.png")}
        look 180 50
        press Dig
        wait 0.2s
        screenshot {Path.Combine(folder, "dug.png")}
        look 180 0
        hold W 2.5s
        screenshot {Path.Combine(folder, "swim.png")}
        quit
        """;

    private static string Restart(string folder) => $"""
        screenshot {Path.Combine(folder, "restart.png")}
        quit
        """;

    public WalkRun()
        : this(null)
    {
    }

    /// <summary>The same walk and restart, played by <paramref name="program"/> (the runtime and the built assembly when null).</summary>
    protected WalkRun(GameProgram? program)
        : base(folder => PlayPastTheTutorial(folder, Play(folder)), program: program)
    {
        if (SkipReason != null || ExitCode != 0)
        {
            return;
        }
        FindLauncher(out var launcher, out var launcherArgs);
        string data = Path.Combine(Folder, "data");
        File.WriteAllText(Path.Combine(Folder, "restart.txt"), Restart(Folder));
        (RestartExit, RestartOutput) = Launch(launcher!, launcherArgs, data, ["--autoplay", Path.Combine(Folder, "restart.txt")], game: Game);
    }

    public int RestartExit { get; } = -1;
    public string RestartOutput { get; } = "";

    public string Shot(string name) => Path.Combine(Folder, name + ".png");

    /// <summary>The cell the script's place filled, as the game logged it.</summary>
    public (int x, int y, int z)? PlacedCell()
    {
        var m = PlacedLine().Match(Output);
        return m.Success ? (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)) : null;
    }

    /// <summary>Where the log says the player was at the step of a script line, and what it was doing.</summary>
    public static (Vector3 at, string doing) PlayerAt(string output, int line)
    {
        var m = Regex.Match(output, $@"Autoplay: line {line}: [^\n]*player at \(([-0-9.]+), ([-0-9.]+), ([-0-9.]+)\), ([^\n]*)");
        Assert.True(m.Success, $"no player position logged at line {line}:\n{output}");
        float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return (new Vector3(F(1), F(2), F(3)), m.Groups[4].Value.Trim());
    }

    [GeneratedRegex(@"KyInputController: placed BlockGrass at (-?\d+),(-?\d+),(-?\d+)")]
    private static partial Regex PlacedLine();
}

/// <summary>The game compiled ahead of time, as a player runs it, plays the same walk.</summary>
public sealed class NativeWalkRun : WalkRun
{
    public NativeWalkRun()
        : base(NativeGame.Program)
    {
    }
}

public sealed class WalkTests(WalkRun run) : WalkChecks(run), IClassFixture<WalkRun>;

/// <summary>The walk's checks on the native program: the same game, with no code made at run time.</summary>
public sealed class NativeWalkTests(NativeWalkRun run) : WalkChecks(run), IClassFixture<NativeWalkRun>
{
    private readonly NativeWalkRun native = run;

    [SkippableFact]
    public void The_native_program_is_what_ran()
    {
        RequireRun();
        Assert.Contains("Bellmoor: running as a native program, compiled ahead of time", native.Output);
        Assert.Contains("Bellmoor: running as a native program, compiled ahead of time", native.RestartOutput);
    }
}

public abstract class WalkChecks
{
    private readonly WalkRun run;

    protected WalkChecks(WalkRun run) => this.run = run;

    protected void RequireRun()
    {
        Skip.If(run.SkipReason != null, run.SkipReason);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        Assert.DoesNotContain("Exception", run.Output);
        Assert.DoesNotContain("Error", run.Output);
    }

    private static bool SeaTinted((int r, int g, int b, int a) p) => p.b > p.r + 50 && p.g > p.r + 25;

    [SkippableFact]
    public void The_spawn_lands_on_the_platform_and_walking_up_a_placed_block_needs_no_jump()
    {
        RequireRun();
        var (spawn, spawnDoing) = WalkRun.PlayerAt(run.Output, 2);
        Assert.InRange(spawn.Y, 11f, 14f);
        Assert.StartsWith("on the ground", spawnDoing);
        var (stepped, steppedDoing) = WalkRun.PlayerAt(run.Output, 12);
        Assert.StartsWith("on the ground", steppedDoing);
        Assert.True(stepped.Y > spawn.Y + 0.9f, $"the player stands at {stepped.Y} after walking onto the block, the floor is at {spawn.Y}");
        var placed = run.PlacedCell();
        Assert.NotNull(placed);
        Assert.Equal(placed.Value.y, (int)MathF.Round(spawn.Y - 0.2f));
    }

    [SkippableFact]
    public void The_block_in_the_hand_is_drawn_lit_like_the_world()
    {
        RequireRun();
        var shot = new Picture(run.Shot("spawn"));
        // The held block sits right of the quick bar, over the arm: a small model in the view.
        int dark = 0, all = 0;
        for (int y = shot.Height * 62 / 100; y < shot.Height * 76 / 100; y++)
        {
            for (int x = shot.Width * 69 / 100; x < shot.Width * 78 / 100; x++)
            {
                var p = shot[x, y];
                all++;
                dark += p.r + p.g + p.b < 90 ? 1 : 0;
            }
        }
        Assert.True(dark < all / 4, $"{dark * 100 / all}% of the block in the hand is black");
    }

    [SkippableFact]
    public void Digging_and_placing_change_the_cells_in_sight_and_sound()
    {
        RequireRun();
        Assert.Matches(@"KyInputController: dug BlockStoneBrick at -?\d+,\d+,-?\d+, leaving BlockAir", run.Output);
        var sounds = Regex.Match(run.Output, "WindowRunner: sounds started: ([^\n]*)");
        Assert.True(sounds.Success, run.Output);
        foreach (var clip in new[] { "Remove", "Place", "Land", "EnterWater", "Walk", "BirdSong", "Music" })
        {
            Assert.Contains(clip, sounds.Groups[1].Value);
        }
    }

    [SkippableFact]
    public void Under_the_sea_the_player_swims_and_the_view_is_tinted()
    {
        RequireRun();
        var (at, doing) = WalkRun.PlayerAt(run.Output, 19);
        Assert.Contains("swimming", doing);
        Assert.True(at.Y < 9.5f, $"the player is at {at.Y}, not below the surface");
        var shot = new Picture(run.Shot("swim"));
        double tinted = shot.Share(shot.Height / 4, shot.Height * 3 / 4, SeaTinted);
        Assert.True(tinted > 0.6, $"only {tinted:P0} of the view under water is tinted");
        var dry = new Picture(run.Shot("placed"));
        Assert.True(dry.Share(dry.Height / 4, dry.Height * 3 / 4, SeaTinted) < 0.3, "the view on the platform looks under water");
    }

    [SkippableFact]
    public void A_restart_puts_the_player_where_it_quit_and_the_edited_chunk_is_saved()
    {
        RequireRun();
        var (quitAt, _) = WalkRun.PlayerAt(run.Output, 20);
        Assert.True(run.RestartExit == 0, $"the restart exited with {run.RestartExit}:\n{run.RestartOutput}");
        var (restartAt, _) = WalkRun.PlayerAt(run.RestartOutput, 1);
        Assert.True(Vector3.Distance(quitAt, restartAt) < 0.1f, $"quit at {quitAt}, came back at {restartAt}");
        // The edits were kept for the restart: the chunk holding the placed block has its own save file
        // (chunks are ten cells wide and stand on y = 0).
        var placed = run.PlacedCell();
        Assert.NotNull(placed);
        static int Origin(int v) => (int)Math.Floor(v / 10.0) * 10;
        string file = $"{Origin(placed.Value.x)},0,{Origin(placed.Value.z)}.bin";
        var saves = Directory.GetFiles(Path.Combine(run.Folder, "data", "voxelGameSaves"), "*.bin", SearchOption.AllDirectories);
        Assert.Contains(saves, f => Path.GetFileName(f) == file);
    }
}
