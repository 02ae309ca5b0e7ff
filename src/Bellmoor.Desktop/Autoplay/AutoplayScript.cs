using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor.Desktop;

/// <summary>One line of a play script; <see cref="Line"/> is its line number in the file.</summary>
public abstract record AutoplayStep(int Line);

/// <summary><c>wait 1.5s</c>: nothing is touched for that long.</summary>
public sealed record WaitStep(int Line, float Seconds) : AutoplayStep(Line);

/// <summary><c>wait loaded</c>: nothing is touched until the loading overlay has closed.</summary>
public sealed record WaitLoadedStep(int Line) : AutoplayStep(Line);

/// <summary><c>wait shown NAME</c>: nothing is touched until an element of that name is shown (at most <see cref="Limit"/> seconds).</summary>
public sealed record WaitShownStep(int Line, string Name) : AutoplayStep(Line)
{
    public const float Limit = 30f;
}

/// <summary><c>slide 4.5 Sensitivity Slider</c>: the shown slider of that name is dragged to the value.</summary>
public sealed record SlideStep(int Line, float Value, string Target) : AutoplayStep(Line);

/// <summary><c>hold W 1.5s</c>: a key or mouse button held down for that long.</summary>
public sealed record HoldStep(int Line, InputSource Control, float Seconds) : AutoplayStep(Line);

/// <summary><c>press Jump</c> or <c>press E</c>: a named button or a key, pressed and released over two frames.</summary>
public sealed record PressStep(int Line, string? Button, InputSource? Control) : AutoplayStep(Line);

/// <summary><c>look 90 -10</c>: turn right by DX and down by DY degrees, spread over a few frames.</summary>
public sealed record LookStep(int Line, float Right, float Down) : AutoplayStep(Line);

/// <summary><c>screenshot FILE</c>: the next drawn frame is saved as a PNG.</summary>
public sealed record ScreenshotStep(int Line, string File) : AutoplayStep(Line);

/// <summary><c>click NAME</c>: a click (press and release over two frames) on the middle of the shown interface element of that name.</summary>
public sealed record ClickStep(int Line, string Name) : AutoplayStep(Line);

/// <summary><c>equip Door</c>: the block kind of that name goes into the player's hand, locked or not.</summary>
public sealed record EquipStep(int Line, BlockObj.BlockType Kind) : AutoplayStep(Line);

/// <summary><c>firecontrol on</c>: the fire control shows (as riding a fire-breathing dragon shows it), or hides with <c>off</c>.</summary>
public sealed record FireControlStep(int Line, bool On) : AutoplayStep(Line);

/// <summary><c>quit</c>: save and exit as closing the window does.</summary>
public sealed record QuitStep(int Line) : AutoplayStep(Line);

/// <summary>Puts a key or mouse button down (held) until an <see cref="UpStep"/> lets it go; the script goes on meanwhile.</summary>
public sealed record DownStep(int Line, InputSource Control) : AutoplayStep(Line);

/// <summary>Lets go of a key or mouse button put down by a <see cref="DownStep"/>.</summary>
public sealed record UpStep(int Line, InputSource Control) : AutoplayStep(Line);

/// <summary>Types text into whatever has the keyboard (a focused text entry), in one frame.</summary>
public sealed record TypeStep(int Line, string Text) : AutoplayStep(Line);

/// <summary>
/// A small text script of play, one step a line, run in order; <c>#</c> starts a comment. Read
/// whole before anything runs, so a line that cannot be read stops the start with its line number.
/// </summary>
public sealed class AutoplayScript
{
    /// <summary>The longest a single wait or hold may ask for (a day, as a guard against typos).</summary>
    public const float MaxSeconds = 86400f;

    public IReadOnlyList<AutoplayStep> Steps { get; }

    public string Name { get; }

    private AutoplayScript(string name, List<AutoplayStep> steps)
    {
        Name = name;
        Steps = steps;
    }

    /// <summary>Reads a script file; null with <paramref name="error"/> ("FILE:LINE: what") when it cannot.</summary>
    public static AutoplayScript? Load(string path, out string? error)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"{path}: no such script file";
                return null;
            }
            if (info.Length > 1024 * 1024)
            {
                error = $"{path}: a play script of over 1 MiB is not read";
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{path}: cannot read the script ({e.Message})";
            return null;
        }
        return Parse(text, path, out error);
    }

    public static AutoplayScript? Parse(string text, string name, out string? error)
    {
        var steps = new List<AutoplayStep>();
        var errors = new List<string>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length == 0)
            {
                continue;
            }
            int n = i + 1;
            var step = ParseLine(words, n, out string? why);
            if (step == null)
            {
                // Every line that cannot be read is named, so one edit mends them all.
                errors.Add($"{name}:{n}: {why}");
                continue;
            }
            steps.Add(step);
        }
        if (errors.Count > 0)
        {
            error = string.Join(Environment.NewLine, errors);
            return null;
        }
        error = null;
        return new AutoplayScript(name, steps);
    }

    private static AutoplayStep? ParseLine(string[] w, int n, out string? why)
    {
        why = null;
        string verb = w[0].ToLowerInvariant();
        switch (verb)
        {
            case "wait" when w.Length == 2 && w[1].Equals("loaded", StringComparison.OrdinalIgnoreCase):
                return new WaitLoadedStep(n);
            case "wait" when w.Length >= 3 && w[1].Equals("shown", StringComparison.OrdinalIgnoreCase):
                return new WaitShownStep(n, string.Join(' ', w[2..]));
            case "wait" when w.Length == 2:
                return Seconds(w[1], out float wait, out why) ? new WaitStep(n, wait) : null;
            case "hold" when w.Length == 3:
                if (InputSource.Parse(w[1]) is not InputSource held || held.Kind is not (InputSourceKind.Key or InputSourceKind.MouseButton) || held.Sign < 0)
                {
                    why = $"'{w[1]}' is not a key or mouse button (as the bindings file names them: W, Space, LeftShift, MouseLeft, …)";
                    return null;
                }
                return Seconds(w[2], out float hold, out why) ? new HoldStep(n, held, hold) : null;
            case "press" when w.Length == 2:
                string? button = InputBindings.ButtonNames.FirstOrDefault(b => b.Equals(w[1], StringComparison.OrdinalIgnoreCase));
                if (button != null)
                {
                    return new PressStep(n, button, null);
                }
                if (InputSource.Parse(w[1]) is InputSource key && key.Kind is InputSourceKind.Key or InputSourceKind.MouseButton && key.Sign > 0)
                {
                    return new PressStep(n, null, key);
                }
                why = $"'{w[1]}' is neither a button ({string.Join(", ", InputBindings.ButtonNames)}) nor a key";
                return null;
            case "look" when w.Length == 3:
                if (!Number(w[1], out float dx) || !Number(w[2], out float dy) || MathF.Abs(dx) > 3600 || MathF.Abs(dy) > 3600)
                {
                    why = "look needs two numbers of degrees: right and down (each within ±3600)";
                    return null;
                }
                return new LookStep(n, dx, dy);
            case "screenshot" when w.Length >= 2:
                return new ScreenshotStep(n, string.Join(' ', w[1..]));
            case "quit" when w.Length == 1:
                return new QuitStep(n);
            case "down" or "up" when w.Length == 2:
                if (InputSource.Parse(w[1]) is not InputSource control || control.Kind is not (InputSourceKind.Key or InputSourceKind.MouseButton) || control.Sign < 0)
                {
                    why = $"'{w[1]}' is not a key or mouse button (as the bindings file names them: W, Space, LeftShift, MouseLeft, …)";
                    return null;
                }
                return verb == "down" ? new DownStep(n, control) : new UpStep(n, control);
            case "type" when w.Length >= 2:
                return new TypeStep(n, string.Join(' ', w[1..]));
            case "slide" when w.Length >= 3:
                if (!Number(w[1], out float to))
                {
                    why = "slide takes a value and a slider's name, as in 'slide 4.5 Sensitivity Slider'";
                    return null;
                }
                return new SlideStep(n, to, string.Join(' ', w[2..]));
            case "click" when w.Length >= 2:
                return new ClickStep(n, string.Join(' ', w[1..]));
            case "equip" when w.Length == 2:
                if (Enum.TryParse<BlockObj.BlockType>(w[1], ignoreCase: true, out var kind) && Enum.IsDefined(kind) && !int.TryParse(w[1], out _))
                {
                    return new EquipStep(n, kind);
                }
                why = $"'{w[1]}' is not a block kind (Stone, Door, WallTorch, …)";
                return null;
            case "firecontrol" when w.Length == 2 && (w[1].Equals("on", StringComparison.OrdinalIgnoreCase) || w[1].Equals("off", StringComparison.OrdinalIgnoreCase)):
                return new FireControlStep(n, w[1].Equals("on", StringComparison.OrdinalIgnoreCase));
            case "wait" or "hold" or "press" or "look" or "screenshot" or "quit" or "type" or "down" or "up" or "click" or "slide" or "equip" or "firecontrol":
                why = verb switch
                {
                    "wait" => "wait takes one duration, as in 'wait 1.5s', or 'loaded', or 'shown' and an element's name",
                    "hold" => "hold takes a key and a duration, as in 'hold W 1.5s'",
                    "press" => "press takes one button or key, as in 'press Jump'",
                    "look" => "look takes two numbers, as in 'look 90 -10'",
                    "screenshot" => "screenshot takes a file name",
                    "type" => "type takes the text to type, as in 'type hello dragon'",
                    "down" => "down takes one key, as in 'down F'",
                    "up" => "up takes one key, as in 'up F'",
                    "slide" => "slide takes a value and a slider's name, as in 'slide 4.5 Sensitivity Slider'",
                    "click" => "click takes the name of an on-screen element, as in 'click Inventory Button'",
                    "equip" => "equip takes one block kind, as in 'equip Door'",
                    "firecontrol" => "firecontrol takes on or off",
                    _ => "quit takes nothing after it",
                };
                return null;
            default:
                why = $"unknown step '{w[0]}' (steps: wait, hold, down, up, press, look, type, click, slide, screenshot, equip, firecontrol, quit)";
                return null;
        }
    }

    private static bool Number(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool Seconds(string text, out float seconds, out string? why)
    {
        why = null;
        if (text.EndsWith('s') && Number(text[..^1], out seconds) && seconds >= 0 && seconds <= MaxSeconds)
        {
            return true;
        }
        seconds = 0;
        why = $"'{text}' is not a duration such as 1.5s (0 to {MaxSeconds:0}s)";
        return false;
    }
}
