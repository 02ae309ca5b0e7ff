using System.Numerics;
using System.Text;

namespace Bellmoor.Engine;

/// <summary>
/// Which device inputs drive the named axes and buttons. Each frame, after the devices were read,
/// <see cref="Apply"/> turns held keys, mouse movement and gamepad state into <see cref="Input"/>'s
/// named axes and buttons. The table is read from a small text file in the data folder
/// (<c>bindings.txt</c>: one line a name, <c>Jump = Space, PadA</c>); a missing file means the
/// defaults, a bad line keeps the default of its name and is logged with the file and line.
/// </summary>
public sealed class InputBindings
{
    public const string FileName = "bindings.txt";

    /// <summary>Mouse movement in pixels times this gives the look axes.</summary>
    public const float MouseScale = 0.1f;

    /// <summary>A full stick deflection on a look axis, in look units a second.</summary>
    public const float StickLookRate = 25f;

    /// <summary>Stick deflections below this count as none.</summary>
    public const float DeadZone = 0.15f;

    /// <summary>An analog input past this presses a button bound to it (triggers).</summary>
    public const float PressThreshold = 0.5f;

    public static readonly string[] AxisNames = ["Horizontal", "Vertical", "Mouse X", "Mouse Y"];

    public static readonly string[] ButtonNames = ["Jump", "Dig", "Place", "Fly", "Fire", "Dismount", "Inventory", "NextSlot", "PreviousSlot", "Reset"];

    private static readonly HashSet<string> LookAxes = new(["Mouse X", "Mouse Y"], StringComparer.Ordinal);

    private readonly Dictionary<string, InputSource[]> table = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> lastHeld = new(StringComparer.Ordinal);

    static InputBindings()
    {
        // A new game forgets the presses; the table is the player's and stays for the process.
        EngineState.Register("InputBindings presses", Reset);
        EngineState.Register("InputBindings.Current", () => Current = Defaults(), EngineState.Scope.Process);
    }

    /// <summary>The bindings in force; the desktop loads them from the data folder at start.</summary>
    public static InputBindings Current { get; set; } = Defaults();

    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        foreach (var (name, sources) in DefaultTable())
        {
            b.table[name] = sources;
        }
        return b;
    }

    private static IEnumerable<(string, InputSource[])> DefaultTable()
    {
        yield return ("Horizontal", [InputSource.OfKey(Key.D), InputSource.OfKey(Key.Right), InputSource.OfKey(Key.A, -1), InputSource.OfKey(Key.Left, -1), InputSource.OfPad(PadAxis.LeftX)]);
        yield return ("Vertical", [InputSource.OfKey(Key.W), InputSource.OfKey(Key.Up), InputSource.OfKey(Key.S, -1), InputSource.OfKey(Key.Down, -1), InputSource.OfPad(PadAxis.LeftY, -1)]);
        yield return ("Mouse X", [new InputSource(InputSourceKind.MouseAxis, 0), InputSource.OfPad(PadAxis.RightX)]);
        yield return ("Mouse Y", [new InputSource(InputSourceKind.MouseAxis, 1, -1), InputSource.OfPad(PadAxis.RightY, -1)]);
        yield return ("Jump", [InputSource.OfKey(Key.Space), InputSource.OfPad(PadButton.A)]);
        yield return ("Dig", [InputSource.OfMouse(0), InputSource.OfPad(PadAxis.RightTrigger)]);
        yield return ("Place", [InputSource.OfMouse(1), InputSource.OfPad(PadAxis.LeftTrigger)]);
        yield return ("Fly", [InputSource.OfKey(Key.G), InputSource.OfPad(PadButton.Y)]);
        yield return ("Fire", [InputSource.OfKey(Key.F), InputSource.OfPad(PadButton.X)]);
        yield return ("Dismount", [InputSource.OfKey(Key.X), InputSource.OfPad(PadButton.B)]);
        yield return ("Inventory", [InputSource.OfKey(Key.E), InputSource.OfKey(Key.Tab), InputSource.OfPad(PadButton.Back)]);
        yield return ("NextSlot", [InputSource.OfPad(PadButton.RB)]);
        yield return ("PreviousSlot", [InputSource.OfPad(PadButton.LB)]);
        yield return ("Reset", [new InputSource(InputSourceKind.Key, (int)Key.Delete, 1f, Ctrl: true, Shift: true)]);
    }

    /// <summary>The sources bound to <paramref name="name"/> (empty for an unknown name).</summary>
    public IReadOnlyList<InputSource> SourcesOf(string name) => Sources(name);

    // The array itself, so the loop run every frame makes no enumerator.
    private InputSource[] Sources(string name) => table.TryGetValue(name, out var s) ? s : [];

    /// <summary>Binds <paramref name="name"/> to exactly these sources (rebinding from the settings).</summary>
    public void Bind(string name, IEnumerable<InputSource> sources)
    {
        if (!IsKnownName(name))
        {
            throw new ArgumentException($"'{name}' is not an axis or button of the game", nameof(name));
        }
        table[name] = sources.ToArray();
    }

    public static bool IsKnownName(string name) => AxisNames.Contains(name) || ButtonNames.Contains(name);

    public static bool IsAxis(string name) => AxisNames.Contains(name);

    /// <summary>
    /// Sets the named axes and buttons from the devices' state this frame. Mouse buttons and mouse
    /// movement count only while <paramref name="pointerCaptured"/> (a free pointer belongs to the
    /// interface). A named button is pressed or released only when its bound inputs change, so an
    /// on-screen button pressing the same name is not undone by the keyboard sitting idle.
    /// </summary>
    public void Apply(bool pointerCaptured, Vector2 mouseDelta)
    {
        foreach (string axis in AxisNames)
        {
            float value = 0f;
            foreach (var s in Sources(axis))
            {
                value += AxisValue(s, pointerCaptured, mouseDelta, LookAxes.Contains(axis));
            }
            Input.SetAxis(axis, LookAxes.Contains(axis) ? value : Math.Clamp(value, -1f, 1f));
        }
        foreach (string button in ButtonNames)
        {
            bool held = false;
            foreach (var s in Sources(button))
            {
                held |= IsHeld(s, pointerCaptured);
            }
            lastHeld.TryGetValue(button, out bool was);
            if (held != was)
            {
                lastHeld[button] = held;
                Input.SetButton(button, held);
            }
        }
    }

    /// <summary>Forgets which buttons this table pressed (a new scene or a fresh input state).</summary>
    public void ForgetPresses() => lastHeld.Clear();

    private static float AxisValue(InputSource s, bool captured, Vector2 mouseDelta, bool lookAxis)
    {
        switch (s.Kind)
        {
            case InputSourceKind.Key:
                return KeyHeld(s) ? s.Sign : 0f;
            case InputSourceKind.MouseButton:
                return captured && Input.GetMouseButton(s.Code) ? s.Sign : 0f;
            case InputSourceKind.MouseAxis:
                if (!captured)
                {
                    return 0f;
                }
                return (s.Code == 0 ? mouseDelta.X : mouseDelta.Y) * MouseScale * s.Sign;
            case InputSourceKind.PadButton:
                return Gamepad.GetButton((PadButton)s.Code) ? s.Sign : 0f;
            default:
                float v = Gamepad.GetAxis((PadAxis)s.Code);
                if (MathF.Abs(v) < DeadZone)
                {
                    return 0f;
                }
                return lookAxis ? v * s.Sign * StickLookRate * Time.unscaledDeltaTime : v * s.Sign;
        }
    }

    private static bool IsHeld(InputSource s, bool captured) => s.Kind switch
    {
        InputSourceKind.Key => KeyHeld(s),
        InputSourceKind.MouseButton => captured && Input.GetMouseButton(s.Code),
        InputSourceKind.PadButton => Gamepad.GetButton((PadButton)s.Code),
        InputSourceKind.PadAxis => Gamepad.GetAxis((PadAxis)s.Code) * s.Sign > PressThreshold,
        _ => false,
    };

    private static bool KeyHeld(InputSource s)
    {
        if (!Input.GetKey((Key)s.Code))
        {
            return false;
        }
        return (!s.Ctrl || Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl))
            && (!s.Shift || Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift))
            && (!s.Alt || Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt));
    }

    // ---- the file ----

    /// <summary>
    /// Reads a bindings text. Lines are <c>NAME = SOURCE, SOURCE, …</c>; <c>#</c> starts a comment.
    /// A line naming nothing the game knows, or with a source that cannot be read, is reported
    /// through <paramref name="problems"/> (with <paramref name="fileName"/> and the line number) and
    /// leaves that name at its default. <c>NAME =</c> with nothing after it unbinds the name.
    /// </summary>
    public static InputBindings Parse(string text, string fileName, List<string> problems)
    {
        var b = Defaults();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            string where = $"{fileName}:{n + 1}";
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                problems.Add($"{where}: expected NAME = KEYS, found '{line}'");
                continue;
            }
            string name = line[..eq].Trim();
            if (!IsKnownName(name))
            {
                problems.Add($"{where}: '{name}' is not an axis or button of the game (known: {string.Join(", ", AxisNames.Concat(ButtonNames))})");
                continue;
            }
            if (!seen.Add(name))
            {
                problems.Add($"{where}: '{name}' is bound twice; the later line wins");
            }
            var sources = new List<InputSource>();
            bool bad = false;
            foreach (string part in line[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (InputSource.Parse(part) is InputSource s)
                {
                    sources.Add(s);
                }
                else
                {
                    problems.Add($"{where}: unknown key or control '{part}' for {name}; keeping its default");
                    bad = true;
                    break;
                }
            }
            if (!bad)
            {
                b.table[name] = sources.ToArray();
            }
        }
        return b;
    }

    /// <summary>The table as the file writes it, every name on its own line.</summary>
    public string Format()
    {
        var sb = new StringBuilder();
        sb.Append("# Bellmoor controls: one line a name, NAME = KEYS separated by commas.\n");
        sb.Append("# Keys by name (W, Space, LeftShift, 1, F3, Ctrl+Shift+Delete), MouseLeft, MouseRight, MouseMiddle,\n");
        sb.Append("# MouseX, MouseY, and gamepad PadA, PadB, PadX, PadY, PadLB, PadRB, PadBack, PadStart, PadLeftX,\n");
        sb.Append("# PadLeftY, PadRightX, PadRightY, PadLeftTrigger, PadRightTrigger. On an axis, - pushes the other way.\n");
        foreach (string name in AxisNames.Concat(ButtonNames))
        {
            sb.Append(name).Append(" = ").Append(string.Join(", ", SourcesOf(name))).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Loads <c>bindings.txt</c> from <paramref name="folder"/>: the defaults when there is none
    /// (and the file is written so a player can find and edit it), the file's table otherwise.
    /// Problems are logged one line each; nothing the player wrote is overwritten.
    /// </summary>
    public static InputBindings Load(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                var defaults = Defaults();
                Directory.CreateDirectory(folder);
                AtomicFile.Write(path, Encoding.UTF8.GetBytes(defaults.Format()));
                return defaults;
            }
            if (info.Length > 64 * 1024)
            {
                Log.Warning($"InputBindings: {path} is larger than 64 KiB; using the default controls");
                return Defaults();
            }
            string text = File.ReadAllText(path, Encoding.UTF8);
            var problems = new List<string>();
            var b = Parse(text, path, problems);
            foreach (string p in problems)
            {
                Log.Warning($"InputBindings: {p}");
            }
            return b;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"InputBindings: cannot read {path} ({e.Message}); using the default controls");
            return Defaults();
        }
    }

    /// <summary>Writes the table to <c>bindings.txt</c> in <paramref name="folder"/>; false when the disk refused.</summary>
    public bool Save(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"InputBindings: cannot write {path} ({e.Message})");
            return false;
        }
        return AtomicFile.Write(path, Encoding.UTF8.GetBytes(Format())) != AtomicFile.Outcome.Failed;
    }

    /// <summary>A fresh input state for a new game: no pad, nothing pressed. The table itself is the
    /// player's configuration and stays.</summary>
    internal static void Reset()
    {
        Current.ForgetPresses();
        Gamepad.Reset();
    }
}
