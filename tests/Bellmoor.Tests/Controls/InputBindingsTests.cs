/*
 * Covers the bindings table from its text form to its effect. Parsing tests turn names and whole
 * files into sources and check the reported problems; the Load test works on a real folder. The
 * remaining tests set raw device state on the static Input and Gamepad, call Apply once per
 * simulated frame and read the named axes and buttons it produces. Both statics are reset around
 * each test, since their state would otherwise carry over.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Persistence;

namespace Bellmoor.Tests.Controls;

/// <summary>The controls table: how the file names device inputs, how a broken file is read, and
/// how held keys, the mouse and a pad become the named axes and buttons.</summary>
public class InputBindingsTests : IDisposable
{
    public InputBindingsTests()
    {
        Input.Reset();
        Gamepad.Reset();
    }

    public void Dispose()
    {
        Input.Reset();
        Gamepad.Reset();
    }

    /// <summary>
    /// Pairs of written text and the form it is printed back in; null means the text is refused.
    /// Case is normalised and a leading plus is dropped, while a minus stays because it reverses
    /// the direction. "1" names a digit key, but "12" must not be taken for an enum number.
    /// </summary>
    public static TheoryData<string, string?> Sources => new()
    {
        { "W", "W" },
        { "w", "W" },
        { "1", "1" },
        { "Space", "Space" },
        { "LeftShift", "LeftShift" },
        { "F3", "F3" },
        { "-A", "-A" },
        { "+Right", "Right" },
        { "Ctrl+Shift+Delete", "Ctrl+Shift+Delete" },
        { "MouseLeft", "MouseLeft" },
        { "-MouseY", "-MouseY" },
        { "PadA", "PadA" },
        { "PadRightTrigger", "PadRightTrigger" },
        { "-PadLeftY", "-PadLeftY" },
        { "Foo", null },
        { "Pad7", null },
        { "Pad", null },
        { "None", null },
        { "12", null },
        { "Ctrl+", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Sources_are_read_as_the_file_writes_them(string text, string? expected)
    {
        var source = InputSource.Parse(text);
        Assert.Equal(expected, source?.ToString());
        if (source is InputSource s)
        {
            // The printed form must read back as the same source, because it is what Format writes
            // into the file.
            Assert.Equal(s, InputSource.Parse(s.ToString()));
        }
    }

    [Fact]
    public void The_defaults_survive_a_round_trip_through_the_file()
    {
        var problems = new List<string>();
        var read = InputBindings.Parse(InputBindings.Defaults().Format(), "bindings.txt", problems);
        Assert.Empty(problems);
        foreach (string name in InputBindings.AxisNames.Concat(InputBindings.ButtonNames))
        {
            Assert.Equal(InputBindings.Defaults().SourcesOf(name), read.SourcesOf(name));
        }
    }

    [Fact]
    public void A_bad_line_is_named_and_keeps_that_default_while_good_lines_apply()
    {
        const string text = "# mine\nJump = J\nDig = MouseLeft, Banana\nSwim = Q\nnonsense\nFly =\nJump = K\n";
        var problems = new List<string>();
        var b = InputBindings.Parse(text, "/data/bindings.txt", problems);

        // The later of two lines for one name wins, even though the repeat is reported as a
        // problem.
        Assert.Equal([InputSource.OfKey(Key.K)], b.SourcesOf("Jump"));
        // One unknown name drops the whole line: MouseLeft is not taken on its own, and Dig keeps
        // its complete default.
        Assert.Equal(InputBindings.Defaults().SourcesOf("Dig"), b.SourcesOf("Dig"));
        // Nothing after the equals sign is valid and unbinds the control; it is not the same as
        // leaving the line out, which keeps the default.
        Assert.Empty(b.SourcesOf("Fly"));
        Assert.Collection(problems,
            p => Assert.StartsWith("/data/bindings.txt:3: unknown key or control 'Banana' for Dig", p),
            p => Assert.StartsWith("/data/bindings.txt:4: 'Swim' is not an axis or button", p),
            p => Assert.StartsWith("/data/bindings.txt:5: expected NAME = KEYS", p),
            p => Assert.StartsWith("/data/bindings.txt:7: 'Jump' is bound twice", p));
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_a_players_file_is_never_rewritten()
    {
        using var tmp = new TempDataFolder();
        var first = InputBindings.Load(tmp.Root);
        string path = Path.Combine(tmp.Root, InputBindings.FileName);
        Assert.True(File.Exists(path));
        Assert.Equal(InputBindings.Defaults().Format(), File.ReadAllText(path));

        const string mine = "Jump = J\nDig = Nope\n";
        File.WriteAllText(path, mine);
        var b = InputBindings.Load(tmp.Root);
        Assert.Equal([InputSource.OfKey(Key.J)], b.SourcesOf("Jump"));
        // The file still holds its bad second line after loading. The problem goes to the log
        // only, so a player's typing mistake never costs them their text.
        Assert.Equal(mine, File.ReadAllText(path));
        Assert.Contains(tmp.Logged, l => l.Contains("InputBindings: ") && l.Contains(path + ":2") && l.Contains("Nope"));
        Assert.NotNull(first);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.Up }, 0f, 1f)]
    [InlineData(new[] { Key.A, Key.Down }, -1f, -1f)]
    [InlineData(new Key[0], 0f, 0f)]
    public void Held_keys_move_the_axes_and_never_beyond_one(Key[] keys, float h, float v)
    {
        foreach (var k in keys)
        {
            Input.SetKey(k, true);
        }
        InputBindings.Defaults().Apply(true, Vector2.Zero);
        // Opposite keys cancel out (W and S give 1 - 1 = 0), and two keys for the same direction
        // are limited to 1 and not added up to 2.
        Assert.Equal(h, Input.GetAxis("Horizontal"));
        Assert.Equal(v, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void The_mouse_looks_and_digs_only_while_the_pointer_is_captured()
    {
        var b = InputBindings.Defaults();
        Input.SetMouseButton(0, true);
        // The button is already held here but must not count. Once the pointer is captured the
        // same held button registers as a fresh press, and 20 units of movement become 20 * 0.1 =
        // 2 on the axis.
        b.Apply(pointerCaptured: false, new Vector2(20, 10));
        Assert.False(Input.GetButton("Dig"));
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        b.Apply(pointerCaptured: true, new Vector2(20, 10));
        Assert.True(Input.GetButtonDown("Dig"));
        Assert.Equal(2f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4); // moving the mouse down looks down
    }

    [Fact]
    public void An_on_screen_press_is_not_undone_by_idle_keys()
    {
        var b = InputBindings.Defaults();
        b.Apply(true, Vector2.Zero);
        // Pressed directly, as a touch control would do it, and not through a binding. Apply may
        // release only what its own sources pressed; if it wrote "up" for each idle binding, the
        // press would end after one frame.
        Input.SetButton("Jump", true);
        Input.BeginFrame();
        b.Apply(true, Vector2.Zero);
        Assert.True(Input.GetButton("Jump"));
        Assert.False(Input.GetButtonUp("Jump"));
    }

    [Fact]
    public void Reset_needs_the_whole_chord()
    {
        var b = InputBindings.Defaults();
        Input.SetKey(Key.Delete, true);
        Input.SetKey(Key.LeftControl, true);
        b.Apply(true, Vector2.Zero);
        Assert.False(Input.GetButton("Reset"));

        // Either side of a modifier satisfies the chord: here it is the left control with the
        // right shift.
        Input.SetKey(Key.RightShift, true);
        b.Apply(true, Vector2.Zero);
        Assert.True(Input.GetButtonDown("Reset"));
    }

    [Fact]
    public void A_gamepad_walks_looks_and_digs()
    {
        var b = InputBindings.Defaults();
        Gamepad.SetConnected(true);
        Gamepad.SetAxis(PadAxis.LeftY, -1f); // pushed up
        Gamepad.SetAxis(PadAxis.LeftX, 0.1f); // inside the dead zone
        Gamepad.SetAxis(PadAxis.RightTrigger, 0.9f);
        Gamepad.SetButton(PadButton.A, true);
        // The pointer is not captured, which silences the mouse but not the pad. The stick's up is
        // negative and becomes +1 on Vertical, and a trigger pulled to 0.9 counts as a held
        // button.
        b.Apply(false, Vector2.Zero);
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.True(Input.GetButton("Dig"));
        Assert.True(Input.GetButton("Jump"));

        // Stick and trigger values are not set back by the test; disconnecting alone must release
        // what the pad was holding.
        Gamepad.SetConnected(false);
        b.Apply(false, Vector2.Zero);
        Assert.False(Input.GetButton("Dig"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }
}
