using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>One line of the controls list: a named axis or button, and for an axis which way it pushes.</summary>
public readonly record struct ControlRow(string Name, float Sign, string Label)
{
    /// <summary>Every named axis (each way) and button the player can rebind.</summary>
    public static IReadOnlyList<ControlRow> All { get; } =
    [
        new("Vertical", 1, "Forward"),
        new("Vertical", -1, "Back"),
        new("Horizontal", -1, "Left"),
        new("Horizontal", 1, "Right"),
        new("Mouse X", -1, "Turn left"),
        new("Mouse X", 1, "Turn right"),
        new("Mouse Y", 1, "Look up"),
        new("Mouse Y", -1, "Look down"),
        new("Jump", 1, "Jump"),
        new("Dig", 1, "Dig"),
        new("Place", 1, "Place"),
        new("Fly", 1, "Fly"),
        new("Fire", 1, "Breathe fire"),
        new("Dismount", 1, "Dismount"),
        new("Inventory", 1, "Inventory"),
        new("NextSlot", 1, "Next slot"),
        new("PreviousSlot", 1, "Previous slot"),
        new("Reset", 1, "Reset world"),
    ];

    /// <summary>The keys and mouse inputs of this row, as the bindings file writes them ("W, Up").</summary>
    public string Describe(InputBindings b)
    {
        var parts = Mine(b).Select(s => s.Kind == InputSourceKind.MouseAxis ? "Mouse" : SourceName(s)).ToArray();
        return parts.Length == 0 ? "(none)" : string.Join(", ", parts);
    }

    private static string SourceName(InputSource s)
    {
        string t = s.ToString();
        return t.StartsWith('-') || t.StartsWith('+') ? t[1..] : t;
    }

    /// <summary>The row's own sources: keys and mouse, pushing this row's way (gamepad inputs are not the row's).</summary>
    public IEnumerable<InputSource> Mine(InputBindings b)
    {
        float sign = Sign;
        // The mouse's movement drives both ways of a look axis.
        return b.SourcesOf(Name).Where(s => s.Kind == InputSourceKind.MouseAxis
            || (s.Kind is InputSourceKind.Key or InputSourceKind.MouseButton && MathF.Sign(s.Sign) == MathF.Sign(sign)));
    }

    /// <summary>Binds the row to <paramref name="source"/> alone, keeping the name's other way and its gamepad inputs.</summary>
    public void Rebind(InputBindings b, InputSource source)
    {
        var mine = Mine(b).ToHashSet();
        var kept = b.SourcesOf(Name).Where(s => !mine.Contains(s) || s.Kind == InputSourceKind.MouseAxis).ToList();
        kept.Insert(0, source with { Sign = Sign });
        b.Bind(Name, kept);
    }
}

/// <summary>
/// Waits for the next key or mouse button after a "Change" press and binds a control to it,
/// writing the bindings file. Escape gives up and keeps the control as it was.
/// </summary>
public class KeyRebinder : Component
{
    /// <summary>Keys the window keeps for itself (back, screenshot, frame times, full screen): never bound.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.F2, Key.F3, Key.F11];

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None && !Reserved.Contains(k)).ToArray();

    /// <summary>Where the bindings file is written; the data folder by default.</summary>
    public string? folder;

    /// <summary>Told after every change (the panel redraws its list).</summary>
    public event Action? Changed;

    public ControlRow? Listening { get; private set; }

    private int startFrame;

    public void Begin(ControlRow row)
    {
        Listening = row;
        startFrame = Time.frameCount;
        Changed?.Invoke();
    }

    public void Cancel()
    {
        Listening = null;
        Changed?.Invoke();
    }

    protected override void Update()
    {
        if (Listening is not ControlRow row || Time.frameCount == startFrame)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            SettingsController.EscapeClaimedFrame = Time.frameCount;
            Cancel();
            return;
        }
        InputSource? chosen = null;
        foreach (var k in Keys)
        {
            if (Input.GetKeyDown(k))
            {
                chosen = InputSource.OfKey(k);
                break;
            }
        }
        for (int m = 0; chosen == null && m < 3; m++)
        {
            if (Input.GetMouseButtonDown(m))
            {
                chosen = InputSource.OfMouse(m);
            }
        }
        if (chosen is InputSource source)
        {
            Apply(row, source);
        }
    }

    /// <summary>Binds <paramref name="row"/> to <paramref name="source"/> and writes the file.</summary>
    public void Apply(ControlRow row, InputSource source)
    {
        Listening = null;
        row.Rebind(InputBindings.Current, source);
        string where = folder ?? DataFolder.Path;
        if (InputBindings.Current.Save(where))
        {
            Log.Info($"KeyRebinder: {row.Label} ({row.Name}) is now {row.Describe(InputBindings.Current)}");
        }
        else
        {
            Log.Warning($"KeyRebinder: {row.Label} is rebound for this run, but {InputBindings.FileName} could not be written in {where}");
        }
        Changed?.Invoke();
    }
}
