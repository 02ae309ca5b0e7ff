using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>Keys the game asks about; the backend maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Delete, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// The input state of the current frame, filled by the backend in <see cref="IPlatform.PollInput"/>
/// (or by tests and scripted play). Named axes ("Horizontal", "Vertical", "Mouse X", "Mouse Y")
/// and buttons ("Jump", "Dig", "Place", …) are read here; on-screen buttons press the same names.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> held = new();
    private static readonly HashSet<Key> down = new();
    private static readonly HashSet<Key> up = new();
    private static readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private static readonly HashSet<string> buttonsHeld = new(StringComparer.Ordinal);
    private static readonly HashSet<string> buttonsDown = new(StringComparer.Ordinal);
    private static readonly HashSet<string> buttonsUp = new(StringComparer.Ordinal);
    private static readonly bool[] mouseHeld = new bool[3];
    private static readonly bool[] mouseDown = new bool[3];
    private static readonly bool[] mouseUp = new bool[3];
    private static readonly System.Text.StringBuilder typed = new();

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public static Vector2 mousePosition { get; set; }

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public static float mouseScroll { get; set; }

    /// <summary>Text typed this frame, for text input fields.</summary>
    public static string inputString => typed.ToString();

    /// <summary>True while the pointer is captured for looking around.</summary>
    public static bool cursorLocked { get; set; }

    /// <summary>True while the game window has the input focus (always, headless).</summary>
    public static bool isFocused { get; set; } = true;

    /// <summary>Asked by code that needs the pointer (open panels); the backend releases the cursor while set.</summary>
    public static bool cursorWanted { get; set; }

    public static bool GetKey(Key k) => held.Contains(k);
    public static bool GetKeyDown(Key k) => down.Contains(k);
    public static bool GetKeyUp(Key k) => up.Contains(k);

    public static bool GetMouseButton(int b) => (uint)b < 3 && mouseHeld[b];
    public static bool GetMouseButtonDown(int b) => (uint)b < 3 && mouseDown[b];
    public static bool GetMouseButtonUp(int b) => (uint)b < 3 && mouseUp[b];

    public static float GetAxis(string name) => axes.TryGetValue(name, out float v) ? v : 0f;

    public static bool GetButton(string name) => buttonsHeld.Contains(name);
    public static bool GetButtonDown(string name) => buttonsDown.Contains(name);
    public static bool GetButtonUp(string name) => buttonsUp.Contains(name);

    /// <summary>Starts a new frame: presses and releases of the last frame are forgotten.</summary>
    public static void BeginFrame()
    {
        down.Clear();
        up.Clear();
        buttonsDown.Clear();
        buttonsUp.Clear();
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        typed.Clear();
        mouseScroll = 0;
    }

    public static void SetKey(Key k, bool isHeld)
    {
        if (isHeld && held.Add(k))
        {
            down.Add(k);
        }
        else if (!isHeld && held.Remove(k))
        {
            up.Add(k);
        }
    }

    public static void SetMouseButton(int b, bool isHeld)
    {
        if ((uint)b >= 3 || mouseHeld[b] == isHeld)
        {
            return;
        }
        mouseHeld[b] = isHeld;
        if (isHeld)
        {
            mouseDown[b] = true;
        }
        else
        {
            mouseUp[b] = true;
        }
    }

    public static void SetAxis(string name, float value) => axes[name] = value;

    /// <summary>Presses or releases a named button; several sources may press the same name.</summary>
    public static void SetButton(string name, bool isHeld)
    {
        if (isHeld && buttonsHeld.Add(name))
        {
            buttonsDown.Add(name);
        }
        else if (!isHeld && buttonsHeld.Remove(name))
        {
            buttonsUp.Add(name);
        }
    }

    public static void AddTyped(char c) => typed.Append(c);

    /// <summary>Forgets everything (tests, scene changes).</summary>
    public static void Reset()
    {
        held.Clear();
        axes.Clear();
        buttonsHeld.Clear();
        Array.Clear(mouseHeld);
        BeginFrame();
        cursorLocked = false;
        cursorWanted = false;
        isFocused = true;
        mousePosition = Vector2.Zero;
    }
}
