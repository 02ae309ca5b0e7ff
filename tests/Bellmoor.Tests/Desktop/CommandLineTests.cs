/*
 * Checks the desktop program from its command line inwards: what Options.Parse accepts and
 * refuses, which way a camera placement faces, the exit codes of Program.Main and the summary line
 * of HeadlessRunner.Run. Some tests change state that the whole process shares, such as
 * Console.Error, environment variables, Log.ToConsole and DataFolder.Path, and it has to be put
 * back for the tests that follow. Each test has a temporary folder of its own, which Dispose
 * deletes after resetting the scene and flushing the save queue.
 */
using System.Text.RegularExpressions;
using Bellmoor.Desktop;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Desktop;

public class CommandLineTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("bellmoor-cli-").FullName;

    public void Dispose()
    {
        SceneManager.Reset();
        // Pointed away first: what is still being written (the event log) then lands in the idle
        // folder, which goes when the run ends, and this one is not made again.
        DataFolder.Path = Persistence.TestDataFolderGuard.Idle;
        // Flushed before the delete, so that no queued save is still at work while the folder is
        // being removed.
        SaveQueue.Flush();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// An option name in the place of a value counts as a missing value ("--data-dir --headless"),
    /// but a negative number is read as a value and fails on its range ("--fps-cap -1"). A number
    /// too large for an int gets the same message as a word. The block kinds given as "5" and "21"
    /// matter because .NET's enum parsing accepts digits, so the parser has to turn them away
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number from 1")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number from 1")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number from 1")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value")]
    [InlineData(new[] { "--fps-cap", "-1" }, "--fps-cap needs a whole number from 0")]
    [InlineData(new[] { "--fps-cap", "fast" }, "--fps-cap needs a whole number from 0")]
    [InlineData(new[] { "--camera", "1,2,3" }, "--camera needs five numbers")]
    [InlineData(new[] { "--camera", "1,2,3,4,x" }, "--camera needs five numbers")]
    [InlineData(new[] { "--camera", "1,2,3,4,NaN" }, "--camera needs five numbers")]
    [InlineData(new[] { "--camera", "0,60,0,45,120" }, "--camera pitch must lie between -90 and 90")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--report-frames", "--frames" }, "--report-frames needs a value")]
    [InlineData(new[] { "--menu-icon", "Rock", "a.png" }, "--menu-icon needs a block kind")]
    [InlineData(new[] { "--menu-icon", "5", "a.png" }, "--menu-icon needs a block kind")]
    [InlineData(new[] { "--menu-icon", "Stone" }, "--menu-icon needs a kind and a file")]
    [InlineData(new[] { "--time-of-day", "noon" }, "--time-of-day needs day, dusk, night or seconds")]
    [InlineData(new[] { "--time-of-day", "-5" }, "--time-of-day needs day, dusk, night or seconds")]
    [InlineData(new[] { "--time-of-day", "NaN" }, "--time-of-day needs day, dusk, night or seconds")]
    [InlineData(new[] { "--atlas" }, "--atlas needs a value")]
    [InlineData(new[] { "--remote-config" }, "--remote-config needs a value")]
    [InlineData(new[] { "--remote-config", "file:///etc/passwd" }, "--remote-config needs an http or https address")]
    [InlineData(new[] { "--remote-config", "config.json" }, "--remote-config needs an http or https address")]
    [InlineData(new[] { "--write-sounds" }, "--write-sounds needs a value")]
    [InlineData(new[] { "--dragons", "0" }, "--dragons needs a number from 1 to 200")]
    [InlineData(new[] { "--dragons", "201" }, "--dragons needs a number from 1 to 200")]
    [InlineData(new[] { "--dragons", "-3" }, "--dragons needs a number from 1 to 200")]
    [InlineData(new[] { "--menu-icon", "21", "a.png" }, "--menu-icon needs a block kind")]
    public void A_wrong_option_is_named(string[] args, string message)
    {
        // A refusal is a null result together with an error text. Only the start of the text is
        // compared, so a message may go on with more detail.
        Assert.Null(Options.Parse(args, out string? error));
        Assert.StartsWith(message, error);
    }

    /// <summary>
    /// The three names stand for fixed seconds, and anything else is read as a number of seconds,
    /// fractions included.
    /// </summary>
    [Theory]
    [InlineData("day", 0f)]
    [InlineData("dusk", 130f)]
    [InlineData("night", 150f)]
    [InlineData("42.5", 42.5f)]
    public void The_time_of_day_is_a_moment_or_seconds(string value, float seconds)
        => Assert.Equal(seconds, Options.Parse(["--time-of-day", value], out _)!.TimeOfDay);

    [Fact]
    public void The_advert_options_are_read()
    {
        var o = Options.Parse(["--offer-video", "--remote-config", "http://127.0.0.1:8080/tuning.json"], out string? error);
        Assert.Null(error);
        Assert.True(o!.OfferVideo);
        Assert.Equal("http://127.0.0.1:8080/tuning.json", o.RemoteConfigUrl);
        // An empty command line is valid and leaves the offer switched off.
        Assert.False(Options.Parse([], out _)!.OfferVideo);
    }

    [Fact]
    public void The_dragon_options_are_read()
    {
        var o = Options.Parse(["--dragons", "30", "--menu-icon", "RedBlackDragon", "d.png"], out string? error);
        Assert.Null(error);
        Assert.Equal(30, o!.Dragons);
        // One option serves both dragons and blocks. A dragon's name fills DragonIconKind and
        // leaves IconKind null, which is how the two are told apart; the file goes to IconFile in
        // both cases.
        Assert.Equal((Creature.CreatureType.RedBlackDragon, "d.png"), (o.DragonIconKind, o.IconFile));
        Assert.Null(o.IconKind);
        // Zero means that the option was not given. It cannot be typed, because the accepted range
        // starts at 1.
        Assert.Equal(0, Options.Parse([], out _)!.Dragons);
    }

    [Fact]
    public void The_window_options_are_read()
    {
        var o = Options.Parse(["--camera", "1.5,60,-2,45,-30", "--fps-cap", "0", "--screenshot", "s.png", "--report-frames", "r.txt", "--menu-icon", "GrassBlock", "i.png"], out string? error);
        Assert.Null(error);
        Assert.NotNull(o);
        // The five camera numbers are x, y, z, yaw and pitch in that order, so "1.5,60,-2,45,-30"
        // stands at (1.5, 60, -2) with yaw 45 and pitch -30.
        Assert.Equal(new CameraPlacement(new System.Numerics.Vector3(1.5f, 60, -2), 45, -30), o.Camera);
        Assert.Equal(0, o.FpsCap);
        Assert.Equal(("s.png", "r.txt"), (o.Screenshot, o.ReportFrames));
        Assert.Equal((BlockObj.BlockType.GrassBlock, "i.png"), (o.IconKind, o.IconFile));
        // A cap of 0 is a value in its own right and must not be mistaken for a missing option,
        // which gives 60.
        Assert.Equal(60, Options.Parse([], out _)!.FpsCap);
    }

    /// <summary>
    /// In the last row a yaw of 180 turns the view from +Z to -Z and a pitch of -45 tilts it
    /// upwards, so Y is +0.7071 and Z is -0.7071. A pitch of 90 looks straight down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, -1f, 0f)]
    [InlineData(180f, -45f, 0f, 0.70710677f, -0.70710677f)]
    public void The_camera_faces_by_yaw_and_downward_pitch(float yaw, float pitch, float x, float y, float z)
    {
        var forward = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, new CameraPlacement(default, yaw, pitch).Rotation);
        Assert.Equal(x, forward.X, 4);
        Assert.Equal(y, forward.Y, 4);
        Assert.Equal(z, forward.Z, 4);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_exits_with_1_leaving_nothing_behind()
    {
        // The subfolder is named but not created, so if it exists afterwards, the run made it.
        string data = Path.Combine(dataDir, "fresh");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var err = new StringWriter();
        var old = Console.Error;
        // Both variables are cleared, for X11 and for Wayland, so that the outcome is the same on
        // a machine with a screen. They belong to the whole process, hence the restore in the
        // finally block.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        Console.SetError(err);
        try
        {
            Assert.Equal(1, Program.Main(["--data-dir", data, "--frames", "1"]));
        }
        finally
        {
            Console.SetError(old);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        Assert.Contains("no display", err.ToString());
        // Not even an empty log file: the data folder was never made.
        Assert.False(Directory.Exists(data), string.Join(", ", Directory.Exists(data) ? Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories) : []));
    }

    [Fact]
    public void A_wrong_option_exits_with_2_and_the_usage()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            // The first option is valid and the second is not, so the whole line is refused and no
            // headless run starts. Exit code 2 means wrong usage, while 1 is the missing display.
            Assert.Equal(2, Program.Main(["--headless", "--nope"]));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("usage: Bellmoor.Desktop", err.ToString());
    }

    [Fact]
    public void A_headless_run_prints_one_summary_line()
    {
        Log.ToConsole = false;
        // Set before the run, so that what it writes to the data folder lands in the folder
        // Dispose deletes.
        DataFolder.Path = dataDir;
        var output = new StringWriter();
        int code = HeadlessRunner.Run(80, CancellationToken.None, output);
        // Switched back before the assertions, so a failed one does not leave console logging off
        // for later tests.
        Log.ToConsole = true;

        Assert.Equal(0, code);
        string line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Timings and memory differ from machine to machine, so only their form is checked. The
        // chunk and position counts are captured for the checks below.
        var m = Regex.Match(line, @"^frames=80 chunks=(\d+) positions=(\d+) frame_ms_p50=[\d.]+ frame_ms_p99=[\d.]+ rss_mb=[\d.]+$");
        Assert.True(m.Success, line);
        // 80 frames are enough for the streamer to reach the whole ring around the player.
        Assert.Equal(LoadChunks.chunkPositions.Length, int.Parse(m.Groups[2].Value));
        // The chunk count has only a lower limit, unlike the position count, which must match
        // exactly.
        Assert.True(int.Parse(m.Groups[1].Value) >= 193);
    }
}
