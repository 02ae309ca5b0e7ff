/*
 * Copies one frame of device state from raylib into the engine's static Input and Gamepad classes,
 * so the engine side never calls raylib for it. RaylibPlatform.PollInput calls Poll once per pass,
 * after settling whether the pointer is captured. Poll advances the optional play script, writes
 * keys, typed text and mouse, then the pad through PollGamepad, and applies the bindings last so
 * that they work on this frame's values. Two static tables pair engine keys and pad buttons with
 * raylib's; a key missing from its table is not polled here.
 */
using Bellmoor.Engine;
using Raylib_cs;

namespace Bellmoor.Desktop;

/// <summary>Reads the keyboard, mouse and first gamepad into the engine's <see cref="Input"/>; the bindings turn them into the named axes and buttons.</summary>
internal static class RaylibInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();

    /// <summary>
    /// The three loops add the same offset to both enums, so letters, digits and function keys must
    /// be numbered consecutively in each: i = 25 pairs Z with Z, i = 11 pairs F12 with F12. Keys
    /// outside such runs are listed one by one.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }
        for (int i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        ]);
        return list.ToArray();
    }

    /// <summary>Reads this frame's state; <paramref name="looking"/> is true while the pointer is captured.</summary>
    /// <remarks>A play script, when one runs, holds keys and buttons beside the devices' own and
    /// adds its presses and turns after the bindings.</remarks>
    public static void Poll(bool looking, bool skipMouseDelta, AutoplayDriver? script)
    {
        Input.BeginFrame();
        Input.isFocused = Raylib.IsWindowFocused();
        // Advanced before the first IsHeld or IsMouseHeld below, so that their answers belong to
        // this frame.
        script?.Advance(Time.unscaledDeltaTime);
        foreach (var (key, raylib) in Keys)
        {
            // Either source is enough to hold a key: letting go of the real one does not release
            // it while the script still holds it.
            Input.SetKey(key, Raylib.IsKeyDown(raylib) || (script?.IsHeld(key) ?? false));
        }
        // Each call takes one character off raylib's queue and 0 means it is empty, so several
        // characters typed within one frame all arrive, in order.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Drops control characters and code points too big for one char: 0x1F600 would be cut
            // to 0xF600 by the cast, a different character.
            if (c >= 32 && c <= 0xFFFF)
            {
                Input.AddTyped((char)c);
            }
        }
        Input.mousePosition = Raylib.GetMousePosition();
        Input.mouseScroll = Raylib.GetMouseWheelMove();
        Input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left) || (script?.IsMouseHeld(0) ?? false));
        Input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right) || (script?.IsMouseHeld(1) ?? false));
        Input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle) || (script?.IsMouseHeld(2) ?? false));
        // Must follow the mouseScroll assignment above, which would overwrite the steps the
        // shoulder buttons add.
        PollGamepad();
        // Movement counts only while the pointer is captured. The caller also skips the first poll
        // after a capture, so the jump of the pointer does not turn the view.
        var delta = looking && !skipMouseDelta ? Raylib.GetMouseDelta() : default;
        // A script plays as if the pointer were captured, whether or not the window has the focus.
        InputBindings.Current.Apply((looking || script != null) && !(script?.Clicking ?? false), delta);
        script?.AfterBindings();
    }

    /// <summary>
    /// raylib names the face buttons by position, so A is the lower one and Y the upper. LB and RB
    /// are its Trigger1 buttons; the analogue triggers are read as axes in PollGamepad.
    /// </summary>
    private static readonly (PadButton pad, GamepadButton raylib)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LB, GamepadButton.LeftTrigger1), (PadButton.RB, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>The first pad: buttons, sticks and triggers (raylib reports triggers −1 at rest … 1 pulled).
    /// The shoulder buttons step the quick bar like the mouse wheel.</summary>
    private static void PollGamepad()
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        // Set before the early return, so that unplugging the pad is reported too.
        Gamepad.SetConnected(connected);
        if (!connected)
        {
            return;
        }
        foreach (var (pad, raylib) in PadButtons)
        {
            Gamepad.SetButton(pad, Raylib.IsGamepadButtonDown(0, raylib));
        }
        Gamepad.SetAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        Gamepad.SetAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        Gamepad.SetAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
        Gamepad.SetAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        // Maps −1…1 onto 0…1: at rest (−1 + 1) × 0.5 = 0, half pulled 0.5, fully pulled 1.
        Gamepad.SetAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        Gamepad.SetAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f);
        // Pressed is true only in the frame the button goes down, so holding it moves one step.
        // The step adds to the wheel's value, and both shoulders pressed in the same frame cancel
        // out.
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightTrigger1))
        {
            Input.mouseScroll -= 1f;
        }
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftTrigger1))
        {
            Input.mouseScroll += 1f;
        }
    }
}
