/*
 * Checks the settings panel from both ends: values stored before Build must show in the controls,
 * and changes to the controls must reach the camera, the sound, the look and the store. Build
 * applies the stored settings to the scene, so anything meant to be loaded is written before it.
 * Most panel tests then call OpenPanel and run a frame before using a control. Warnings collected
 * by the base class show when a stored value was corrected, and links are caught by replacing
 * UrlOpener.Launch.
 */
using System.Text;
using Bellmoor.Engine;
using Bellmoor.Tests.Services;

namespace Bellmoor.Tests.Settings;

/// <summary>The settings panel: quality, sensitivity, sound, the stored values' ranges, the panel's keys and the links.</summary>
public sealed class SettingsControllerTests : SettingsTest
{
    /// <summary>
    /// The pairs 2047/2048 and 3071/3072 sit on either side of the limits, so 2048 MB already
    /// counts as Medium and 3072 MB as High.
    /// </summary>
    [Theory]
    [InlineData(1536, SettingsValues.Low, 30, 3)]
    [InlineData(2047, SettingsValues.Low, 30, 3)]
    [InlineData(2048, SettingsValues.Medium, 60, 2)]
    [InlineData(3071, SettingsValues.Medium, 60, 2)]
    [InlineData(3072, SettingsValues.High, 90, 1)]
    public void A_first_start_chooses_the_quality_from_the_memory_and_applies_it(long memory, int quality, float far, float divider)
    {
        Build(memory);
        Assert.Equal(quality, Serialization.GetQuality());
        Assert.Equal(far, Camera.farClipPlane);
        Assert.Equal(divider, LoadChunks.Divider());
        Assert.True(Parts.Controller.lowQuality!.isOn == (quality == 0) && Parts.Controller.mediumQuality!.isOn == (quality == 1) && Parts.Controller.highQuality!.isOn == (quality == 2));
    }

    [Fact]
    public void A_stored_quality_wins_over_the_memory()
    {
        Serialization.SetInt(Serialization.KeyQuality, SettingsValues.Medium);
        // 1000 MB alone would give Low, so Medium must come from the store.
        Build(memoryMb: 1000);
        Assert.Equal(60, Camera.farClipPlane);
        Assert.Equal(2f, LoadChunks.Divider());
    }

    [Fact]
    public void The_quality_button_steps_low_medium_high_low_storing_each_level_and_keeping_the_toggles_in_step()
    {
        Build(memoryMb: 1000);
        Parts.Controller.OpenPanel();
        Frame();
        var seen = new List<(int stored, float far, float divider, bool low, bool medium, bool high)>();
        for (int i = 0; i < 3; i++)
        {
            // The panel shows one quality button at a time, named after the current level. Single
            // fails if none or several are active.
            var shown = new[] { Parts.Quality.lowButton!, Parts.Quality.mediumButton!, Parts.Quality.highButton! }.Single(b => b.gameObject.activeSelf);
            shown.Press();
            Frame();
            var c = Parts.Controller;
            seen.Add((Serialization.GetQuality(), Camera.farClipPlane, LoadChunks.Divider(), c.lowQuality!.isOn, c.mediumQuality!.isOn, c.highQuality!.isOn));
        }
        // The start is Low, so pressing the Low button stores 1, Medium stores 2, and High wraps
        // round to 0. Far plane, divider and toggles have to change with the stored level in the
        // same press.
        Assert.Equal([(1, 60f, 2f, false, true, false), (2, 90f, 1f, false, false, true), (0, 30f, 3f, true, false, false)], seen);
    }

    [Fact]
    public void The_sensitivity_slider_is_what_the_look_reads_and_the_autosave_stores_it()
    {
        Build();
        Parts.Controller.OpenPanel();
        Frame();
        Parts.Controller.sensitivitySlider!.value = 4.5f;
        Assert.Equal(4.5f, SettingsController.Sensitivity);
        // SaveAll reaches the panel through its settingsController reference, which has to be set
        // by hand because this manager is created on its own.
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.settingsController = Parts.Controller;
        manager.SaveAll();
        Assert.Equal(4.5f, Serialization.GetSensitivity());
        Assert.Contains("Look sensitivity 4.5", Parts.View.sensitivityLabel!.text);
    }

    [Fact]
    public void Sound_off_silences_the_game_and_a_video_leaves_it_silent()
    {
        Build();
        Parts.Controller.soundOff!.isOn = true;
        Assert.Equal(0f, AudioListener.volume);
        Parts.Controller.MuteForVideo();
        // The end of a video must bring back the player's choice, not full volume, so the sound
        // stays at 0.
        Parts.Controller.UnmuteForVideo();
        Assert.Equal(0f, AudioListener.volume);
        Parts.Controller.SaveSettings();
        Assert.False(Serialization.GetSoundOn());
    }

    /// <summary>
    /// NaN and negative sensitivities have no nearest sensible value and fall back to 2, while
    /// positive ones are clamped: 0.01 becomes 0.1 and 50 becomes 10. A field of view of 500 is
    /// clamped to 110, and NaN gives 60. Quality 7 ends with the far plane of High, 90.
    /// </summary>
    public static TheoryData<string, float, int, float, float, float> BadStoredValues => new()
    {
        // key written, value, quality stored, then what the panel shows: sensitivity, field of view, far plane
        { Serialization.KeyQuality, 7, 7, 2f, 60f, 90f },
        { Serialization.KeySensitivity, float.NaN, 1, 2f, 60f, 60f },
        { Serialization.KeySensitivity, -3f, 1, 2f, 60f, 60f },
        { Serialization.KeySensitivity, 0.01f, 1, 0.1f, 60f, 60f },
        { Serialization.KeySensitivity, 50f, 1, 10f, 60f, 60f },
        { DesktopPreferences.KeyFieldOfView, 500f, 1, 2f, 110f, 60f },
        { DesktopPreferences.KeyFieldOfView, float.NaN, 1, 2f, 60f, 60f },
    };

    [Theory]
    [MemberData(nameof(BadStoredValues))]
    public void Stored_values_out_of_range_are_put_right_with_one_log_line_and_the_panel_shows_what_is_in_force(string key, float value, int quality, float sensitivity, float fov, float far)
    {
        Serialization.SetInt(Serialization.KeyQuality, quality);
        if (key == Serialization.KeyQuality)
        {
            // The theory passes floats, but quality is stored as an integer and must be written as
            // one. For the other keys the quality set above is valid, so the single warning
            // belongs to the key under test.
            Serialization.SetInt(key, (int)value);
        }
        else
        {
            Serialization.SetFloat(key, value);
        }
        Build();
        Parts.Controller.OpenPanel();
        Frame();
        // The key is searched for with its quotes, so a longer key that contains it does not
        // count.
        Assert.Single(Warnings, w => w.Contains('"' + key + '"'));
        Assert.Equal(sensitivity, SettingsController.Sensitivity);
        // The slider is compared as well as the value in force, so the panel cannot show the raw
        // stored number while the game uses the corrected one.
        Assert.Equal(sensitivity, Parts.Controller.sensitivitySlider!.value);
        Assert.Equal(fov, Camera.fieldOfView);
        Assert.Equal(fov, Parts.View.fieldOfViewSlider!.value);
        Assert.Equal(far, Camera.farClipPlane);
    }

    [Fact]
    public void Escape_opens_the_panel_when_nothing_is_open_and_closes_it_again_but_not_over_a_box()
    {
        Build();
        var panel = Parts.Controller.settingsPanel!;
        KeyFrame("", Key.Escape);
        KeyFrame();
        Assert.True(panel.activeSelf);
        KeyFrame("", Key.Escape);
        KeyFrame();
        Assert.False(panel.activeSelf);

        KyMessageBox.Show("Quit?", "Sure?", KyMsgBoxType.YES_NO);
        Frame();
        KeyFrame("", Key.Escape);
        KeyFrame();
        // With a box showing, Escape goes to the box: it closes, and the same press must not open
        // the panel behind it.
        Assert.False(panel.activeSelf);
        Assert.False(KyMessageBox.IsShowingDialog());
    }

    [Fact]
    public void The_field_of_view_slider_turns_the_camera_and_invert_y_is_stored()
    {
        Build();
        Parts.Controller.OpenPanel();
        Frame();
        Parts.View.fieldOfViewSlider!.value = 95f;
        Parts.View.invertY!.isOn = true;
        Assert.Equal(95f, Camera.fieldOfView);
        Assert.Equal(95f, DesktopPreferences.FieldOfView);
        // Inverting is read as a sign of -1 for the vertical look, so the toggle must reach the
        // preference at once, without a save.
        Assert.Equal(-1f, DesktopPreferences.LookYSign);
    }

    [Fact]
    public void The_contact_link_escapes_hostile_machine_names_and_names_the_version()
    {
        var opened = new List<string>();
        // Replacing the launcher records the address instead of starting a browser or mail
        // program. Returning true reports the opening as successful.
        UrlOpener.Launch = u =>
        {
            opened.Add(u);
            return true;
        };
        Build();
        // Each value carries characters with a meaning in a mailto link or mail header: a line
        // break, an ampersand, a question mark and a hash. They are set after Build, so ContactUs
        // has to read them when it is called.
        SystemInfo.deviceModel = "Box\r\nBcc: thief@evil.example";
        SystemInfo.deviceType = "Desktop&to=thief@evil.example";
        SystemInfo.operatingSystem = "Linux?cc=x@evil.example#";
        Parts.Controller.ContactUs();
        string link = Assert.Single(opened);
        Assert.StartsWith("mailto:" + ServiceSettings.DefaultSupportEmail + "?subject=Bellmoor%20" + GameConstants.Version + "&body=", link);
        // Splitting at both separators gives one piece more than there are separators. Two are
        // allowed, the ? before subject and the & before body, so a third would mean a machine
        // name had added a field.
        Assert.Equal(2, link.Split('&', '?').Length - 1);
        Assert.DoesNotContain('\n', link);
        Assert.DoesNotContain("thief@", link);
    }

    [Fact]
    public void Links_open_the_configured_pages()
    {
        var opened = new List<string>();
        UrlOpener.Launch = u =>
        {
            opened.Add(u);
            return true;
        };
        var settings = QuickSettings();
        // Just the privacy address is overridden, so the terms link must fall back to its default
        // while the other follows the settings.
        settings.privacyPolicyUrl = "https://policy.example/p";
        Build(settings: settings);
        Parts.Controller.PrivacyPolicy();
        Parts.Controller.TermsOfService();
        Assert.Equal(["https://policy.example/p", ServiceSettings.DefaultTermsOfServiceUrl], opened);
    }

    [Fact]
    public void Closing_the_panel_asks_for_an_interstitial_at_close_setting()
    {
        Build();
        Parts.Controller.OpenPanel();
        Frame();
        Parts.CloseButton.Press();
        Assert.False(Parts.Controller.settingsPanel!.activeSelf);
        // The position is recorded when the advert is asked for, so this holds without an advert
        // being loaded or shown.
        Assert.Equal("Close Setting", AdManager.forceAdsPosition);
    }
}
