namespace Bellmoor.Engine;

/// <summary>
/// The stereo (headset) view: whether it is on and which device was asked for. While it is on, the
/// window draws the main camera once for each eye, side by side, through a lens distortion.
/// </summary>
public static class XRSettings
{
    /// <summary>The device name of a phone placed in a simple headset.</summary>
    public const string CardboardDevice = "cardboard";

    /// <summary>Distance between the eyes in world units.</summary>
    public const float EyeSeparation = 0.064f;

    static XRSettings() => EngineState.Register(nameof(XRSettings), Reset);

    public static bool enabled { get; set; }

    /// <summary>The device last asked for, or empty.</summary>
    public static string loadedDeviceName { get; private set; } = "";

    public static void LoadDeviceByName(string name) => loadedDeviceName = name ?? "";

    private static void Reset()
    {
        enabled = false;
        loadedDeviceName = "";
    }
}
