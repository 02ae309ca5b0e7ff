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
/// One game's input state for the current frame, filled by the backend in <see cref="IPlatform.PollInput"/>
/// (or by tests and scripted play). Named axes ("Horizontal", "Vertical", "Mouse X", "Mouse Y")
/// and buttons ("Jump", "Dig", "Place", …) are read here; on-screen buttons press the same names.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttonsHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttonsDown = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttonsUp = new(StringComparer.Ordinal);
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];
    private readonly System.Text.StringBuilder typed = new();

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 mousePosition { get; set; }

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public float mouseScroll { get; set; }

    /// <summary>Text typed this frame, for text input fields.</summary>
    public string inputString => typed.ToString();

    /// <summary>True while the pointer is captured for looking around.</summary>
    public bool cursorLocked { get; set; }

    /// <summary>True while the game window has the input focus (always, headless).</summary>
    public bool isFocused { get; set; } = true;

    /// <summary>Asked by code that needs the pointer (open panels); the backend releases the cursor while set.</summary>
    public bool cursorWanted { get; set; }

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => down.Contains(k);
    public bool GetKeyUp(Key k) => up.Contains(k);

    public bool GetMouseButton(int b) => (uint)b < 3 && mouseHeld[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && mouseDown[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && mouseUp[b];

    public float GetAxis(string name) => axes.TryGetValue(name, out float v) ? v : 0f;

    public bool GetButton(string name) => buttonsHeld.Contains(name);
    public bool GetButtonDown(string name) => buttonsDown.Contains(name);
    public bool GetButtonUp(string name) => buttonsUp.Contains(name);

    /// <summary>Starts a new frame: presses and releases of the last frame are forgotten.</summary>
    public void BeginFrame()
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

    public void SetKey(Key k, bool isHeld)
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

    public void SetMouseButton(int b, bool isHeld)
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

    public void SetAxis(string name, float value) => axes[name] = value;

    /// <summary>Presses or releases a named button; several sources may press the same name.</summary>
    public void SetButton(string name, bool isHeld)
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

    public void AddTyped(char c) => typed.Append(c);

    /// <summary>Forgets everything (tests, scene changes).</summary>
    public void Reset()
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

/// <summary>
/// The input of the current frame as game code reads and the backend writes it: the running
/// <see cref="Game"/>'s (<see cref="Game.InputState"/>). Before any game is made it uses a stand-in
/// of its own.
/// </summary>
public static class Input
{
    private static InputState none = new();

    static Input() => EngineState.Register("Input (no game)", () => none = new InputState());

    /// <summary>The state the calls below read and write.</summary>
    public static InputState State => Game.Current?.InputState ?? none;

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public static Vector2 mousePosition
    {
        get => State.mousePosition;
        set => State.mousePosition = value;
    }

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public static float mouseScroll
    {
        get => State.mouseScroll;
        set => State.mouseScroll = value;
    }

    /// <summary>Text typed this frame, for text input fields.</summary>
    public static string inputString => State.inputString;

    /// <summary>True while the pointer is captured for looking around.</summary>
    public static bool cursorLocked
    {
        get => State.cursorLocked;
        set => State.cursorLocked = value;
    }

    /// <summary>True while the game window has the input focus (always, headless).</summary>
    public static bool isFocused
    {
        get => State.isFocused;
        set => State.isFocused = value;
    }

    /// <summary>Asked by code that needs the pointer (open panels); the backend releases the cursor while set.</summary>
    public static bool cursorWanted
    {
        get => State.cursorWanted;
        set => State.cursorWanted = value;
    }

    public static bool GetKey(Key k) => State.GetKey(k);
    public static bool GetKeyDown(Key k) => State.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => State.GetKeyUp(k);

    public static bool GetMouseButton(int b) => State.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => State.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => State.GetMouseButtonUp(b);

    public static float GetAxis(string name) => State.GetAxis(name);

    public static bool GetButton(string name) => State.GetButton(name);
    public static bool GetButtonDown(string name) => State.GetButtonDown(name);
    public static bool GetButtonUp(string name) => State.GetButtonUp(name);

    /// <summary>Starts a new frame: presses and releases of the last frame are forgotten.</summary>
    public static void BeginFrame() => State.BeginFrame();

    public static void SetKey(Key k, bool isHeld) => State.SetKey(k, isHeld);

    public static void SetMouseButton(int b, bool isHeld) => State.SetMouseButton(b, isHeld);

    public static void SetAxis(string name, float value) => State.SetAxis(name, value);

    /// <summary>Presses or releases a named button; several sources may press the same name.</summary>
    public static void SetButton(string name, bool isHeld) => State.SetButton(name, isHeld);

    public static void AddTyped(char c) => State.AddTyped(c);

    /// <summary>Forgets everything (tests, scene changes).</summary>
    public static void Reset() => State.Reset();
}
