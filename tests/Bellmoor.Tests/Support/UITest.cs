using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Support;

/// <summary>
/// Base of interface tests: a 1280 × 720 screen, fixed text metrics (the engine test base resets
/// them with everything else), and a pointer driven the way the window drives it (positions in
/// window pixels, origin top left).
/// </summary>
public abstract class UITest : EngineTest
{
    /// <summary>Runs a frame with the pointer at <paramref name="windowPixel"/> and the left button as given.</summary>
    protected void PointerFrame(Vector2 windowPixel, bool held, float scroll = 0)
    {
        Input.BeginFrame();
        Input.mousePosition = windowPixel;
        Input.mouseScroll = scroll;
        Input.SetMouseButton(0, held);
        Frame();
    }

    /// <summary>Moves there, presses and releases.</summary>
    protected void Click(Vector2 windowPixel)
    {
        PointerFrame(windowPixel, false);
        PointerFrame(windowPixel, true);
        PointerFrame(windowPixel, false);
    }

    /// <summary>Runs a frame with these keys held (all others released) and this text typed.</summary>
    protected void KeyFrame(string typed = "", params Key[] keys)
    {
        Input.BeginFrame();
        foreach (Key k in Enum.GetValues<Key>())
        {
            Input.SetKey(k, keys.Contains(k));
        }
        foreach (char c in typed)
        {
            Input.AddTyped(c);
        }
        Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    protected void RunFor(double seconds, double step = FrameTime)
    {
        int n = (int)Math.Round(seconds / step);
        Frames(n, step);
    }
}
