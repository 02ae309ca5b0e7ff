using Bellmoor.Engine;
using Raylib_cs;

namespace Bellmoor.Desktop;

/// <summary>Reads the keyboard and mouse into the engine's <see cref="Input"/>: keys, the named axes and buttons.</summary>
internal static class RaylibInput
{
    /// <summary>Mouse movement in pixels times this gives the look axes.</summary>
    public const float MouseSensitivity = 0.1f;

    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();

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
    public static void Poll(bool looking, bool skipMouseDelta)
    {
        Input.BeginFrame();
        Input.isFocused = Raylib.IsWindowFocused();
        foreach (var (key, raylib) in Keys)
        {
            Input.SetKey(key, Raylib.IsKeyDown(raylib));
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c <= 0xFFFF)
            {
                Input.AddTyped((char)c);
            }
        }
        Input.mousePosition = Raylib.GetMousePosition();
        Input.mouseScroll = Raylib.GetMouseWheelMove();
        Input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        float h = Axis(Key.D, Key.Right) - Axis(Key.A, Key.Left);
        float v = Axis(Key.W, Key.Up) - Axis(Key.S, Key.Down);
        Input.SetAxis("Horizontal", h);
        Input.SetAxis("Vertical", v);
        var delta = looking && !skipMouseDelta ? Raylib.GetMouseDelta() : default;
        Input.SetAxis("Mouse X", delta.X * MouseSensitivity);
        Input.SetAxis("Mouse Y", -delta.Y * MouseSensitivity);
        Input.SetButton("Jump", Input.GetKey(Key.Space));
        Input.SetButton("Dig", looking && Input.GetMouseButton(0));
        Input.SetButton("Place", looking && Input.GetMouseButton(1));
    }

    private static float Axis(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;
}
