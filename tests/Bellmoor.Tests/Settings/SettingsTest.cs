using Bellmoor.Engine;
using Bellmoor.Tests.Services;

namespace Bellmoor.Tests.Settings;

/// <summary>A scene with the message box, the advert layer and the settings pieces, in a temporary data folder.</summary>
public abstract class SettingsTest : ServicesTest
{
    protected Camera Camera = null!;
    protected SettingsParts Parts = null!;
    protected ServicesParts ServiceParts = null!;

    /// <summary>Builds the scene; <paramref name="memoryMb"/> is the machine's memory the first start sees.</summary>
    protected void Build(long memoryMb = 8192, ServiceSettings? settings = null)
    {
        SystemInfo.systemMemorySize = memoryMb;
        settings ??= QuickSettings();
        var player = new GameObject("Player");
        Camera = CameraRig.AddMainCamera(player);
        ServiceParts = ServicesBuilder.Add(SceneManager.ActiveScene, settings);
        Parts = SettingsBuilder.Add(SceneManager.ActiveScene, Camera, settings);
        Frame();
    }

    protected static void Press(Key key)
    {
        Input.SetKey(key, true);
    }

    /// <summary>One frame with <paramref name="key"/> going down in it, and one with it let go.</summary>
    protected void Tap(Key key)
    {
        Clock.Advance(FrameTime);
        Input.SetKey(key, true);
        Game.RunFrame();
        Input.SetKey(key, false);
        Frame();
    }
}
