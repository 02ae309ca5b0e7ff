namespace Bellmoor.Engine;

/// <summary>The first gamepad's state this frame, filled by the backend (nothing connected headless).</summary>
public static class Gamepad
{
    private static readonly bool[] buttons = new bool[Enum.GetValues<PadButton>().Length];
    private static readonly float[] axes = new float[Enum.GetValues<PadAxis>().Length];

    static Gamepad() => EngineState.Register(nameof(Gamepad), Reset);

    public static bool connected { get; private set; }

    public static bool GetButton(PadButton b) => connected && buttons[(int)b];

    /// <summary>−1 … 1 for sticks (up is −1 on the Y axes, as pads report it), 0 … 1 for triggers.</summary>
    public static float GetAxis(PadAxis a) => connected ? axes[(int)a] : 0f;

    /// <summary>Starts a frame's reading; a pad that is not there reads as all released.</summary>
    public static void SetConnected(bool isConnected)
    {
        connected = isConnected;
        if (!isConnected)
        {
            Array.Clear(buttons);
            Array.Clear(axes);
        }
    }

    public static void SetButton(PadButton b, bool held) => buttons[(int)b] = held;

    public static void SetAxis(PadAxis a, float value) => axes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    internal static void Reset() => SetConnected(false);
}
