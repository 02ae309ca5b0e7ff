using System.Globalization;

namespace Bellmoor.Engine;

/// <summary>Buttons of a standard gamepad, in the layout most pads share.</summary>
public enum PadButton
{
    A, B, X, Y, LB, RB, Back, Start, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Analog inputs of a standard gamepad, −1 … 1 (triggers 0 … 1).</summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

/// <summary>What kind of device input a binding reads.</summary>
public enum InputSourceKind
{
    Key, MouseButton, MouseAxis, PadButton, PadAxis,
}

/// <summary>
/// One device input that drives a named axis or button: a key (optionally with Ctrl, Shift or Alt
/// held), a mouse button, the mouse's movement on one axis, a gamepad button or a gamepad axis.
/// Written as in the bindings file: <c>W</c>, <c>Space</c>, <c>1</c>, <c>Ctrl+Shift+Delete</c>,
/// <c>MouseLeft</c>, <c>MouseX</c>, <c>PadA</c>, <c>PadLeftX</c>, <c>PadRightTrigger</c>; on an axis a
/// leading <c>+</c> or <c>-</c> gives the direction (<c>-A</c> pushes "Horizontal" left).
/// </summary>
public readonly record struct InputSource(InputSourceKind Kind, int Code, float Sign = 1f, bool Ctrl = false, bool Shift = false, bool Alt = false)
{
    private static readonly string[] MouseButtons = ["MouseLeft", "MouseRight", "MouseMiddle"];
    private static readonly string[] MouseAxes = ["MouseX", "MouseY"];

    public static InputSource OfKey(Key key, float sign = 1f) => new(InputSourceKind.Key, (int)key, sign);

    public static InputSource OfMouse(int button) => new(InputSourceKind.MouseButton, button);

    public static InputSource OfPad(PadButton button) => new(InputSourceKind.PadButton, (int)button);

    public static InputSource OfPad(PadAxis axis, float sign = 1f) => new(InputSourceKind.PadAxis, (int)axis, sign);

    /// <summary>A key by the name the bindings file and scripts use: the key's name, or a digit for the number row.</summary>
    public static bool TryParseKey(string text, out Key key)
    {
        if (text.Length == 1 && text[0] >= '0' && text[0] <= '9')
        {
            key = Key.Alpha0 + (text[0] - '0');
            return true;
        }
        if (text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse(text, ignoreCase: true, out key) && Enum.IsDefined(key) && key != Key.None)
        {
            return true;
        }
        key = Key.None;
        return false;
    }

    public static string KeyName(Key key) => key is >= Key.Alpha0 and <= Key.Alpha9 ? ((int)(key - Key.Alpha0)).ToString(CultureInfo.InvariantCulture) : key.ToString();

    /// <summary>Reads one source as written in the bindings file; null when the text names nothing.</summary>
    public static InputSource? Parse(string text)
    {
        string t = text.Trim();
        float sign = 1f;
        if (t.StartsWith('+') || (t.StartsWith('-') && t.Length > 1))
        {
            sign = t[0] == '-' ? -1f : 1f;
            t = t[1..].Trim();
        }
        bool ctrl = false, shift = false, alt = false;
        while (true)
        {
            if (Strip(ref t, "Ctrl+"))
            {
                ctrl = true;
            }
            else if (Strip(ref t, "Shift+"))
            {
                shift = true;
            }
            else if (Strip(ref t, "Alt+"))
            {
                alt = true;
            }
            else
            {
                break;
            }
        }
        int i = Array.FindIndex(MouseButtons, n => n.Equals(t, StringComparison.OrdinalIgnoreCase));
        if (i >= 0)
        {
            return new InputSource(InputSourceKind.MouseButton, i, sign, ctrl, shift, alt);
        }
        i = Array.FindIndex(MouseAxes, n => n.Equals(t, StringComparison.OrdinalIgnoreCase));
        if (i >= 0)
        {
            return new InputSource(InputSourceKind.MouseAxis, i, sign);
        }
        if (t.StartsWith("Pad", StringComparison.OrdinalIgnoreCase) && t.Length > 3)
        {
            string rest = t[3..];
            if (Enum.TryParse(rest, ignoreCase: true, out PadButton pb) && Enum.IsDefined(pb) && !int.TryParse(rest, out _))
            {
                return new InputSource(InputSourceKind.PadButton, (int)pb, sign);
            }
            if (Enum.TryParse(rest, ignoreCase: true, out PadAxis pa) && Enum.IsDefined(pa) && !int.TryParse(rest, out _))
            {
                return new InputSource(InputSourceKind.PadAxis, (int)pa, sign);
            }
            return null;
        }
        return TryParseKey(t, out Key key) ? new InputSource(InputSourceKind.Key, (int)key, sign, ctrl, shift, alt) : null;
    }

    private static bool Strip(ref string t, string prefix)
    {
        if (t.Length > prefix.Length && t.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            t = t[prefix.Length..];
            return true;
        }
        return false;
    }

    public override string ToString()
    {
        string name = Kind switch
        {
            InputSourceKind.Key => KeyName((Key)Code),
            InputSourceKind.MouseButton => MouseButtons[Code],
            InputSourceKind.MouseAxis => MouseAxes[Code],
            InputSourceKind.PadButton => "Pad" + (PadButton)Code,
            _ => "Pad" + (PadAxis)Code,
        };
        string mods = (Ctrl ? "Ctrl+" : "") + (Shift ? "Shift+" : "") + (Alt ? "Alt+" : "");
        return (Sign < 0 ? "-" : "") + mods + name;
    }
}
