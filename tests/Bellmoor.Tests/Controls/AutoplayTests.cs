/*
 * Covers play scripts from text to effect. The first tests parse scripts and compare the errors or
 * the step records; the next ones drive an AutoplayDriver by hand, frame by frame, and look at
 * what reaches the static Input state or the driver's callbacks. The last two go through the
 * headless runner and the program's entry point. Times in the scripts turn into frame counts at
 * sixty frames a second.
 */
using Bellmoor.Desktop;
using Bellmoor.Engine;
using Bellmoor.Tests.Persistence;

namespace Bellmoor.Tests.Controls;

/// <summary>Play scripts: what a line may say, and how the steps reach the input frame by frame.</summary>
public class AutoplayTests : IDisposable
{
    /// <summary>
    /// Input is static and outlives a test. xUnit builds a new instance for each case, so resetting
    /// here and in Dispose keeps held keys from leaking between cases.
    /// </summary>
    public AutoplayTests() => Input.Reset();

    public void Dispose() => Input.Reset();

    [Theory]
    [InlineData("walk 3s", 1, "unknown step 'walk'")]
    [InlineData("wait 1.5", 1, "'1.5' is not a duration")]
    [InlineData("wait -1s", 1, "'-1s' is not a duration")]
    [InlineData("wait NaNs", 1, "is not a duration")]
    [InlineData("# fine\n\nhold Q\n", 3, "hold takes a key and a duration")]
    [InlineData("hold Banana 1s", 1, "'Banana' is not a key or mouse button")]
    [InlineData("hold PadA 1s", 1, "is not a key or mouse button")]
    [InlineData("wait 1s\npress Swim", 2, "'Swim' is neither a button")]
    [InlineData("look 10", 1, "look takes two numbers")]
    [InlineData("look ten 0", 1, "look needs two numbers")]
    [InlineData("quit now", 1, "quit takes nothing after it")]
    [InlineData("screenshot", 1, "screenshot takes a file name")]
    [InlineData("slide five Sensitivity Slider", 1, "slide takes a value and a slider's name")]
    [InlineData("slide 5", 1, "slide takes a value and a slider's name")]
    [InlineData("type", 1, "type takes the text to type")]
    [InlineData("down", 1, "down takes one key")]
    [InlineData("up Banana", 1, "'Banana' is not a key or mouse button")]
    [InlineData("equip Dragon", 1, "'Dragon' is not a block kind")]
    [InlineData("equip 11", 1, "'11' is not a block kind")]
    [InlineData("equip", 1, "equip takes one block kind")]
    [InlineData("firecontrol maybe", 1, "firecontrol takes on or off")]
    public void A_line_that_cannot_be_read_is_named_with_its_number(string text, int line, string why)
    {
        Assert.Null(AutoplayScript.Parse(text, "play.txt", out string? error));
        Assert.StartsWith($"play.txt:{line}: ", error);
        Assert.Contains(why, error);
    }

    [Fact]
    public void Every_line_that_cannot_be_read_is_named_and_the_good_ones_in_between_are_not()
    {
        Assert.Null(AutoplayScript.Parse("wait 1s\nhold W\nlook 1 0\npress Swim\n", "play.txt", out string? error));
        var lines = error!.Split(Environment.NewLine);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("play.txt:2: hold takes", lines[0]);
        Assert.StartsWith("play.txt:4: 'Swim'", lines[1]);
    }

    [Fact]
    public void Every_step_is_read_with_comments_and_blank_lines_skipped()
    {
        const string text = "# walk to the hill\nwait 1.5s\nhold W 2s   # forward\nhold MouseRight 0.1s\npress jump\npress E\nlook 90 -10\nscreenshot shots/one two.png\nslide 4.5 Sensitivity Slider\nwait loaded\nquit\n";
        var script = AutoplayScript.Parse(text, "play.txt", out string? error);
        Assert.Null(error);
        Assert.Collection(script!.Steps,
            s => Assert.Equal(new WaitStep(2, 1.5f), s),
            s => Assert.Equal(new HoldStep(3, InputSource.OfKey(Key.W), 2f), s),
            s => Assert.Equal(new HoldStep(4, InputSource.OfMouse(1), 0.1f), s),
            s => Assert.Equal(new PressStep(5, "Jump", null), s),
            s => Assert.Equal(new PressStep(6, null, InputSource.OfKey(Key.E)), s),
            s => Assert.Equal(new LookStep(7, 90f, -10f), s),
            s => Assert.Equal(new ScreenshotStep(8, "shots/one two.png"), s),
            s => Assert.Equal(new SlideStep(9, 4.5f, "Sensitivity Slider"), s),
            s => Assert.Equal(new WaitLoadedStep(10), s),
            s => Assert.Equal(new QuitStep(11), s));
    }

    /// <summary>Runs the driver as the headless platform does, one sixtieth of a second a frame.</summary>
    private static List<(bool w, bool jumpDown, bool jumpUp, bool e, float mx, float my)> Play(string text, int frames, AutoplayDriver? driver = null)
    {
        driver ??= new AutoplayDriver(AutoplayScript.Parse(text, "t", out _)!);
        var seen = new List<(bool, bool, bool, bool, float, float)>();
        for (int f = 0; f < frames; f++)
        {
            Input.BeginFrame();
            driver.Advance(1f / 60f);
            Input.SetKey(Key.W, driver.IsHeld(Key.W));
            Input.SetKey(Key.E, driver.IsHeld(Key.E));
            // Apply works out the axes from the devices, here with no mouse movement, so
            // AfterBindings has to follow it for the script's own look and button input to stand
            // when the frame is recorded.
            InputBindings.Defaults().Apply(true, default);
            driver.AfterBindings();
            seen.Add((Input.GetKey(Key.W), Input.GetButtonDown("Jump"), Input.GetButtonUp("Jump"),
                Input.GetKey(Key.E), Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
        }
        return seen;
    }

    [Fact]
    public void Typed_text_arrives_in_one_frame_then_the_next_step_follows()
    {
        var driver = new AutoplayDriver(AutoplayScript.Parse("type hello  dragon friend\npress E\n", "t", out _)!);
        var typed = new List<string>();
        var e = new List<bool>();
        for (int f = 0; f < 4; f++)
        {
            Input.BeginFrame();
            driver.Advance(1f / 60f);
            Input.SetKey(Key.E, driver.IsHeld(Key.E));
            driver.AfterBindings();
            typed.Add(Input.inputString);
            e.Add(Input.GetKey(Key.E));
        }
        // The text is split into words and joined again, so the double space comes out as one. The
        // empty entries show that the text is not repeated, and the E press follows in the very
        // next frame.
        Assert.Equal(["hello dragon friend", "", "", ""], typed);
        Assert.Equal([false, true, false, false], e);
    }

    [Fact]
    public void A_key_put_down_stays_held_through_the_next_steps_until_it_is_let_up()
    {
        var seen = Play("down W\nwait 0.1s\npress E\nwait 0.05s\nup W\nwait 1s\n", 20);
        int first = seen.FindIndex(s => s.w);
        int last = seen.FindLastIndex(s => s.w);
        Assert.Equal(0, first);
        // The waits take about 6 and 3 frames and the press in between about 2, so W is let up
        // around frame 11. The range leaves a frame of slack on either side.
        Assert.InRange(last, 10, 12);
        Assert.Contains(seen.Take(last), s => s.e); // the press happened while W was down
    }

    [Fact]
    public void A_hold_lasts_its_time_after_a_wait()
    {
        var seen = Play("wait 0.5s\nhold W 0.5s\n", 80);
        int first = seen.FindIndex(s => s.w);
        int count = seen.Count(s => s.w);
        // Half a second is 30 frames, so W is down in frames 30 to 59. A sixtieth has no exact
        // float value; the exact counts demand that rounding in the summed time neither adds nor
        // drops a frame.
        Assert.Equal(30, first);
        Assert.Equal(30, count);
    }

    [Fact]
    public void A_press_is_down_one_frame_and_up_the_next_and_keys_press_the_same_way()
    {
        var seen = Play("press Jump\npress E\n", 6);
        // A press takes two frames, one down and one up, so Jump uses frames 0 and 1 and E goes
        // down in frame 2.
        Assert.Equal([true, false, false, false, false, false], seen.Select(s => s.jumpDown));
        Assert.Equal([false, true, false, false, false, false], seen.Select(s => s.jumpUp));
        Assert.Equal([false, false, true, false, false, false], seen.Select(s => s.e));
    }

    [Theory]
    [InlineData(90f, 0f, 2f)]
    [InlineData(0f, 30f, 2f)]
    [InlineData(-45f, -20f, 1f)]
    public void A_look_turns_by_its_degrees_over_several_frames(float right, float down, float sensitivity)
    {
        var driver = new AutoplayDriver(AutoplayScript.Parse($"look {right} {down}", "t", out _)!) { Sensitivity = () => sensitivity };
        var seen = Play("", 20, driver);
        // The movement is turned back into degrees as the camera would do it, units times degrees
        // per unit times sensitivity. The driver must therefore send fewer units at a higher
        // sensitivity: 90 degrees at 2 needs half the units it needs at 1.
        float yaw = seen.Sum(s => s.mx) * AutoplayDriver.YawPerUnit * sensitivity;
        float pitchUp = seen.Sum(s => s.my) * AutoplayDriver.PitchPerUnit * sensitivity;
        Assert.Equal(right, yaw, 3);
        // A positive second number looks down, which is a negative Mouse Y, hence the changed
        // sign.
        Assert.Equal(-down, pitchUp, 3);
        Assert.Equal(AutoplayDriver.LookFrames, seen.Count(s => s.mx != 0 || s.my != 0));
        Assert.True(driver.Finished);
    }

    [Fact]
    public void Screenshots_and_quit_are_asked_for_in_order()
    {
        var asked = new List<string>();
        var driver = new AutoplayDriver(AutoplayScript.Parse("screenshot a.png\nwait 0.1s\nscreenshot b.png\nquit\nwait 5s", "t", out _)!)
        {
            Screenshot = asked.Add,
            Quit = () => asked.Add("quit"),
        };
        Play("", 10, driver);
        Assert.Equal(["a.png", "b.png", "quit"], asked);
        // Ten frames are about 0.17 s: enough for the 0.1 s wait and both screenshots, but not for
        // the five seconds after quit, so the script is not finished. Quit only records here and
        // does not stop the loop.
        Assert.False(driver.Finished);
    }

    [Fact]
    public void A_screenshot_is_of_the_frame_before_the_next_step_moves_anything()
    {
        var frames = new List<int>();
        // Declared outside the loop because the screenshot callback captures it and must see the
        // number of the frame in which it is called.
        int frame = 0;
        var driver = new AutoplayDriver(AutoplayScript.Parse("screenshot a.png\nhold W 0.1s", "t", out _)!) { Screenshot = _ => frames.Add(frame) };
        bool[] held = new bool[4];
        for (frame = 0; frame < 4; frame++)
        {
            driver.Advance(1f / 60f);
            held[frame] = driver.IsHeld(Key.W);
            driver.AfterBindings();
        }
        Assert.Equal([0], frames);
        // The screenshot uses up frame 0, so W goes down only in frame 1. The hold lasts about six
        // frames and thus outlives the four looked at.
        Assert.Equal([false, true, true, true], held);
    }

    [Fact]
    public void A_look_turns_as_far_as_the_first_person_look_does()
    {
        var look = new MouseLook();
        // The driver computes its turns with its own constants. If the default speeds of MouseLook
        // change, these must change with them, or scripted looks turn by the wrong angle.
        Assert.Equal(AutoplayDriver.YawPerUnit, look.xSpeed);
        Assert.Equal(AutoplayDriver.PitchPerUnit, look.ySpeed);
    }

    [Fact]
    public void A_headless_run_plays_the_script_and_saves_at_quit()
    {
        using var tmp = new TempDataFolder();
        var script = AutoplayScript.Parse("wait 0.5s\nhold W 0.2s\npress Jump\nquit\n", "t", out _)!;
        var output = new StringWriter();
        // The frame limit is far above what the script needs, so a small frame count in the
        // summary proves that the quit step ended the run.
        int code = HeadlessRunner.Run(frames: 10_000, CancellationToken.None, output, script: script);
        Assert.Equal(0, code);
        string summary = output.ToString();
        Assert.StartsWith("frames=", summary);
        // The summary starts with "frames=N" followed by a space, so the number is the first word
        // without its label.
        int frames = int.Parse(summary.Split(' ')[0]["frames=".Length..]);
        Assert.InRange(frames, 40, 60); // 0.5 s + 0.2 s at sixty frames a second, plus the press
        Assert.Contains(tmp.Logged, l => l.Contains("Autoplay: line 4: quit"));
        Assert.True(File.Exists(PlayerPrefs.FilePath));
    }

    [Fact]
    public void A_bad_script_stops_the_start_with_its_line()
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.Root, "play.txt");
        File.WriteAllText(path, "wait 1s\nhold W\n");
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so it is swapped only for this call and put
        // back even when the assertion fails.
        Console.SetError(err);
        try
        {
            // A script that cannot be read gives exit code 2, and the message names the path just
            // as it was passed on the command line.
            Assert.Equal(2, Program.Main(["--headless", "--data-dir", tmp.Root, "--autoplay", path]));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains($"{path}:2: hold takes a key and a duration", err.ToString());
    }
}
