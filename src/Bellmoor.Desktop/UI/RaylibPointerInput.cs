using Bellmoor.Engine;
using Raylib_cs;

namespace Bellmoor.Desktop;

/// <summary>
/// Copies the window's pointer, wheel, typed characters and the text-editing keys into the
/// engine's input state, which the interface reads. The platform runs it when it polls input.
/// </summary>
public static class RaylibPointerInput
{
    private static readonly (KeyboardKey raylib, Key key)[] EditingKeys =
    [
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.Space, Key.Space),
    ];

    /// <summary>Reads this frame's pointer and typing; call after <see cref="Input.BeginFrame"/>.</summary>
    public static void Poll(bool includeKeys = true)
    {
        Input.mousePosition = Raylib.GetMousePosition();
        Input.mouseScroll = Raylib.GetMouseWheelMove();
        Input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            foreach (char ch in char.ConvertFromUtf32(c))
            {
                Input.AddTyped(ch);
            }
        }
        if (!includeKeys)
        {
            return;
        }
        foreach (var (raylib, key) in EditingKeys)
        {
            bool down = Raylib.IsKeyDown(raylib);
            // Two window keys may stand for one game key: either held holds it.
            if (raylib == KeyboardKey.Enter)
            {
                down |= Raylib.IsKeyDown(KeyboardKey.KpEnter);
            }
            else if (raylib == KeyboardKey.KpEnter)
            {
                continue;
            }
            Input.SetKey(key, down);
        }
    }
}
