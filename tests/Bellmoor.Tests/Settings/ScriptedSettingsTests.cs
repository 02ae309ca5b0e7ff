/*
 * Feeds short autoplay scripts to an AutoplayDriver over the built settings scene, advancing
 * script and engine together. A slider is found by its name and must be visible: with the panel
 * open it moves, with the panel closed the command ends in a warning.
 */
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
            // The script moves first, so its input is in place when the frame runs.
            driver.Advance((float)FrameTime);
            Frame();
        }
    }

    [Fact]
    public void Slide_drags_a_shown_slider_and_the_look_follows()
    {
        Build();
        Parts.Controller.OpenPanel();
        Frame();
        Play("slide 4.5 Sensitivity Slider\n", 3);
        Assert.Equal(4.5f, SettingsController.Sensitivity);
    }

    [Fact]
    public void A_slide_on_a_hidden_slider_is_logged_and_changes_nothing()
    {
        Build();
        // OpenPanel is deliberately not called, so the slider exists in the scene but is not
        // shown.
        Play("slide 4.5 Sensitivity Slider\n", 3);
        Assert.Contains(Warnings, w => w.Contains("no shown slider named 'Sensitivity Slider'"));
        Assert.Equal(SettingsValues.DefaultSensitivity, SettingsController.Sensitivity);
    }
}
