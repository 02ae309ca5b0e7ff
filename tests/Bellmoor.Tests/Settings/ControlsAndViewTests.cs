/*
 * Checks rebinding through the settings panel, the switch into and out of the headset view, and
 * the pause on lost focus, on the scene that SettingsTest.Build puts together. Tests act as a
 * player would, with key frames and button presses, then read the shared state those change:
 * InputBindings.Current, XRSettings, the camera and the game clock. Much of the code is about who
 * gets the Escape key, since a waiting rebinder, an open message box, the countdown and the
 * headset view can all answer it. One press must be used up by one of them.
 */
using Bellmoor.Engine;

namespace Bellmoor.Tests.Settings;

/// <summary>Rebinding from the panel, the headset view switch and the pause when the window loses the focus.</summary>
public sealed class ControlsAndViewTests : SettingsTest
{
    private static ControlRow Row(string label) => ControlRow.All.Single(r => r.Label == label);

    [Fact]
    public void Every_named_axis_way_and_button_has_a_row()
    {
        // An axis counts twice, once for each direction, such as (Horizontal, 1) and (Horizontal,
        // -1), and a button once with sign 1. Both sides are sorted before comparing, so the order
        // of rows is free but a missing, extra or doubled row fails.
        var named = InputBindings.AxisNames.SelectMany(a => new[] { (a, 1f), (a, -1f) }).Concat(InputBindings.ButtonNames.Select(b => (b, 1f)));
        Assert.Equal(named.Order(), ControlRow.All.Select(r => (r.Name, r.Sign)).Order());
    }

    [Fact]
    public void A_rebound_key_replaces_the_rows_keys_keeps_the_rest_and_is_written_to_the_bindings_file()
    {
        Build();
        Parts.Controller.OpenPanel();
        Frame();
        // From here the rebinder waits for a key, and Listening holds a value until one is taken
        // or the wait is given up.
        Parts.Rebinder.Begin(Row("Left"));
        Frame();
        KeyFrame("", Key.J);
        KeyFrame();
        Assert.Null(Parts.Rebinder.Listening);
        // Left is the negative way of Horizontal, so J must come in with sign -1 and A, the old
        // key of that way, must go. D belongs to the Right row and the pad axis is no key, so both
        // stay.
        var h = InputBindings.Current.SourcesOf("Horizontal");
        Assert.Contains(InputSource.OfKey(Key.J, -1), h);
        Assert.DoesNotContain(InputSource.OfKey(Key.A, -1), h);
        Assert.Contains(InputSource.OfKey(Key.D), h);
        Assert.Contains(h, s => s.Kind == InputSourceKind.PadAxis);
        string file = File.ReadAllText(Path.Combine(Data.Root, InputBindings.FileName));
        // In the file a leading minus marks the negative way of an axis.
        Assert.Contains("Horizontal = -J, D, Right", file);

        // The file reads back to the same table.
        var problems = new List<string>();
        // Both tables are compared as formatted text, so a source that was lost, changed or
        // reordered on the way through the file would show.
        Assert.Equal(InputBindings.Current.Format(), InputBindings.Parse(file, "bindings.txt", problems).Format());
        Assert.Empty(problems);
        Assert.Contains("J", Parts.View.rowKeys[ControlRow.All.ToList().IndexOf(Row("Left"))].text);
    }

    [Fact]
    public void The_windows_own_keys_are_not_taken_by_a_control()
    {
        Build();
        Parts.Controller.OpenPanel();
        Frame();
        Parts.Rebinder.Begin(Row("Fly"));
        Frame();
        // F2 and F11 must be passed over without ending the wait, so the rebinder is still
        // listening when H comes.
        KeyFrame("", Key.F2);
        KeyFrame("", Key.F11);
        KeyFrame();
        Assert.NotNull(Parts.Rebinder.Listening);
        KeyFrame("", Key.H);
        KeyFrame();
        // The new key stands first among the sources of Fly.
        Assert.Equal(InputSource.OfKey(Key.H), InputBindings.Current.SourcesOf("Fly")[0]);
    }

    [Fact]
    public void Escape_while_waiting_for_a_key_keeps_the_binding_and_the_panel_open()
    {
        Build();
        Parts.Controller.OpenPanel();
        Frame();
        Parts.Rebinder.Begin(Row("Jump"));
        Frame();
        KeyFrame("", Key.Escape);
        KeyFrame();
        Assert.Null(Parts.Rebinder.Listening);
        // One Escape ends the wait only. If the panel took the same press too, it would close.
        Assert.True(Parts.Controller.settingsPanel!.activeSelf);
        Assert.Equal(InputBindings.Defaults().SourcesOf("Jump"), InputBindings.Current.SourcesOf("Jump"));
    }

    [Theory]
    [InlineData(KyMsgBoxType.YES_NO)]
    [InlineData(KyMsgBoxType.OK)]
    [InlineData(KyMsgBoxType.COUNTDOWN)]
    [InlineData(KyMsgBoxType.ADVERT)]
    public void The_vr_button_does_nothing_while_a_box_shows(KyMsgBoxType type)
    {
        Build();
        KyMessageBox.Show("Hello", "There", type);
        Frame();
        // The press comes while the box is open. The title below is still that of the first box,
        // shown in capitals.
        Parts.VrButton.Press();
        Frame();
        Assert.Equal("HELLO", ServiceParts.Box.m_CurrentMessage!.Title);
        // Answered by the back key, which every kind of box takes: nothing was queued behind it.
        KeyFrame("", Key.Escape);
        KeyFrame();
        // Longer than the seven seconds the headset countdown takes, so a switch queued by the
        // press would have happened by now.
        RunFor(8);
        Assert.False(XRSettings.enabled);
        Assert.False(KyMessageBox.IsShowingDialog());
        Assert.Equal("", XRSettings.loadedDeviceName);
    }

    /// <summary>The VR button, then Escape, which answers the countdown at once.</summary>
    private void EnterVrAtOnce()
    {
        Parts.VrButton.Press();
        Frame();
        KeyFrame("", Key.Escape);
        KeyFrame();
        Frame();
    }

    [Fact]
    public void Escape_in_vr_while_a_box_shows_answers_the_box_and_stays_in_vr()
    {
        Build();
        // The headset view has to be on before the box opens, because in that view Escape alone
        // would leave it.
        EnterVrAtOnce();
        Assert.True(XRSettings.enabled);
        KyMsgBoxResponse? answer = null;
        KyMessageBox.Show("Flying", "Watch a video?", KyMsgBoxType.YES_NO, r => answer = r);
        Frame();
        KeyFrame("", Key.Escape);
        KeyFrame();
        // For a yes and no box Escape means NO. The checks after it show that the same press did
        // not also leave the headset view.
        Assert.Equal(KyMsgBoxResponse.NO, answer);
        Assert.True(XRSettings.enabled);
        Assert.True(Parts.XR.vrMessage!.activeSelf);
        Assert.Equal(KyXRManager.VrFieldOfView, Camera.fieldOfView);
    }

    [Fact]
    public void The_countdown_switches_to_the_headset_view_after_seven_seconds()
    {
        Build();
        // The camera is turned first, so that the return to the identity rotation below proves a
        // reset and not just an untouched camera.
        Camera.transform.localRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0);
        Parts.VrButton.Press();
        Frame();
        Assert.Equal("VR ENABLED", ServiceParts.Box.m_CurrentMessage!.Title);
        Assert.Equal("Place Device In VR Headset", ServiceParts.Box.m_CurrentMessage.Message);
        // The two waits bracket the seven seconds: nothing at 6.8, switched by 7.2.
        RunFor(6.8);
        Assert.False(XRSettings.enabled);
        RunFor(0.4);
        Assert.True(XRSettings.enabled);
        Assert.Equal(XRSettings.CardboardDevice, XRSettings.loadedDeviceName);
        Assert.Equal(120f, Camera.fieldOfView);
        Assert.Equal(System.Numerics.Quaternion.Identity, Camera.transform.localRotation);
        Assert.True(Parts.XR.vrMessage!.activeSelf);
    }

    [Fact]
    public void Escape_during_the_countdown_switches_at_once_and_escape_in_vr_leaves_without_opening_the_settings()
    {
        // A stored value unlike the headset's 120, so the last part can show that leaving the view
        // brings back the player's own angle.
        DesktopPreferences.FieldOfView = 80;
        Build();
        EnterVrAtOnce();
        Assert.True(XRSettings.enabled);
        Assert.False(Parts.Controller.settingsPanel!.activeSelf);

        // The second Escape finds no box and leaves the view. The settings must stay closed,
        // though Escape could open them outside the headset view.
        KeyFrame("", Key.Escape);
        KeyFrame();
        Assert.False(XRSettings.enabled);
        Assert.Equal(80f, Camera.fieldOfView);
        Assert.False(Parts.XR.vrMessage!.activeSelf);
        Assert.False(Parts.Controller.settingsPanel.activeSelf);
    }

    [Fact]
    public void The_field_of_view_preference_is_not_applied_in_the_headset_view()
    {
        Build();
        // Set directly, without the button or countdown, since only the guard in ApplyFieldOfView
        // is under test.
        XRSettings.enabled = true;
        Camera.fieldOfView = 120;
        SettingsPanelView.ApplyFieldOfView(Camera);
        Assert.Equal(120f, Camera.fieldOfView);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_focus_stops_the_game_clock_when_the_player_wants_it(bool pauseWanted)
    {
        DesktopPreferences.PauseWhenUnfocused = pauseWanted;
        Build();
        double before = Time.time;
        Application.SetFocus(false);
        Frames(30);
        Assert.Equal(pauseWanted, Parts.Pause.IsPaused);
        Assert.Equal(pauseWanted, Parts.Pause.pausedNotice!.activeSelf);
        // With the pause wanted, a frame adds no time and the clock still reads its old value
        // after 30 frames. Without it, the clock has moved on by 30 frame lengths although the
        // window is unfocused. The 4 is the number of decimals compared.
        Assert.Equal(pauseWanted ? 0f : (float)FrameTime, Time.deltaTime, 4);
        Assert.Equal(pauseWanted ? before : before + 30 * FrameTime, Time.time, 4);
        Application.SetFocus(true);
        Frame();
        // Getting the focus back must leave the game running in both cases, with the first frame
        // at its normal length.
        Assert.False(Parts.Pause.IsPaused);
        Assert.False(Game.Paused);
        Assert.Equal((float)FrameTime, Time.deltaTime, 4);
    }
}
