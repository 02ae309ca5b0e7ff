using Bellmoor.Desktop;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Settings;

/// <summary>Play scripts reach the settings panel's controls by name, as a player's clicks would.</summary>
public sealed class ScriptedSettingsTests : SettingsTest
{
    private void Play(string text, int frames)
    {
        var driver = new AutoplayDriver(AutoplayScript.Parse(text, "t", out string? error)!);
        Assert.Null(error);
        for (int i = 0; i < frames; i++)
        {
            driver.Advance((float)FrameTime);
            Frame();
        }
    }

    [Fact]
    public void Click_and_slide_work_the_panel()
    {
        Build(memoryMb: 1000);
        Play("click Settings Button\nwait 0.1s\nclick Low Button\nslide 4.5 Sensitivity Slider\nclick Invert Y\n", 12);
        Assert.True(Parts.Controller.settingsPanel!.activeSelf);
        Assert.Equal(SettingsValues.Medium, Serialization.GetQuality());
        Assert.Equal(4.5f, SettingsController.Sensitivity);
        Assert.True(DesktopPreferences.InvertY);
    }

    [Fact]
    public void A_click_on_nothing_shown_is_logged_and_changes_nothing()
    {
        Build();
        Play("click Low Quality\n", 3);
        Assert.Contains(Warnings, w => w.Contains("no shown button or toggle named 'Low Quality'"));
        Assert.False(Parts.Controller.settingsPanel!.activeSelf);
    }
}
