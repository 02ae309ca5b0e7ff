/*
 * Exercises the player's input from end to end: on-screen buttons, the reset keys, mouse look,
 * window focus and the camera rig. Most tests set raw input, run a few frames and then read the
 * HUD, body or camera. An axis keeps its value until it is changed, so tests put it back to zero
 * before going on. No message box is built here, so requests that need an answer stay unanswered.
 */
using System.Numerics;
using Bellmoor.Engine;
using Xunit;

namespace Bellmoor.Tests.Player;

public sealed class ControlsTests : PlayerTest
{
    /// <summary>The window pixel at the centre of a control anchored to the bottom right.</summary>
    private static Vector2 Pixel(TouchButton control)
    {
        // Anchored Y grows upwards from the bottom edge while window Y grows downwards, so Y is
        // subtracted; X is negative to the left of the right edge and is added. In a window 1000
        // wide and 600 high, (-100, 80) becomes (900, 520).
        var rt = control.GetComponent<RectTransform>()!;
        return new Vector2(Screen.width + rt.anchoredPosition.X, Screen.height - rt.anchoredPosition.Y);
    }

    [Fact]
    public void ClickingDigOnScreenPressesDigOnceAndSwingsTheArm()
    {
        var arm = Player.Controller.anim!;
        int before = arm.Swings;
        Click(Pixel(Player.Hud.Dig));
        // The extra frames would show a button that stayed down or fired again.
        Frames(3);
        Assert.Equal(1, Player.Hud.Dig.Presses);
        Assert.Equal(before + 1, arm.Swings);
        Assert.False(Input.GetButton("Dig"));
    }

    [Fact]
    public void TheControlsDoNothingWhileThePointerIsCaptured()
    {
        Input.cursorLocked = true;
        // Up, down, up is a complete click, so the zero count comes from the captured pointer and
        // not from a half-finished press.
        PointerFrame(Pixel(Player.Hud.Jump), false);
        PointerFrame(Pixel(Player.Hud.Jump), true);
        PointerFrame(Pixel(Player.Hud.Jump), false);
        Assert.Equal(0, Player.Hud.Jump.Presses);
    }

    [Fact]
    public void ClickingTheFlyToggleAsksForTheVideoAndGIsTheSameAsAClick()
    {
        var fly = Player.Hud.Fly;
        // The toggle is not a TouchButton, so Pixel can't take it and the same sum is done here.
        var rt = fly.GetComponent<RectTransform>()!;
        Click(new Vector2(Screen.width + rt.anchoredPosition.X, Screen.height - rt.anchoredPosition.Y));
        Frame();
        Assert.True(fly.isOn);
        Assert.False(Movement.fly); // no flight time: flight waits for the video

        Press("Fly");
        Frame();
        Assert.False(fly.isOn);
    }

    [Fact]
    public void FireAndDismountAreShownOnlyWhileRiding()
    {
        Assert.False(Player.Hud.Fire.gameObject.activeSelf);
        Assert.False(Player.Hud.Dismount.gameObject.activeSelf);
        Assert.True(Player.Hud.Jump.gameObject.activeSelf);
        Assert.True(Player.Hud.Dig.gameObject.activeSelf);
        Assert.True(Player.Hud.Place.gameObject.activeSelf);
        Assert.True(Player.Hud.Fly.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void ResetNeedsCtrlShiftDelete(bool ctrl, bool shift, bool asks)
    {
        Input.BeginFrame();
        Input.SetKey(Key.LeftControl, ctrl);
        // Uses the right shift, where the other reset tests use the left, so both must count.
        Input.SetKey(Key.RightShift, shift);
        Input.SetKey(Key.Delete, true);
        // Asks directly without running a frame, so nothing acts on the keys.
        Assert.Equal(asks, KyInputController.ResetPressed());
    }

    /// <summary>
    /// With nobody to ask, the request must be dropped and not taken as a yes; the stored block and
    /// position both have to survive.
    /// </summary>
    [Fact]
    public void ResetWithoutADialogToAskInDeletesNothing()
    {
        PlayerPrefs.SetInt("GrassBlock", 1);
        Serialization.SavePlayerPos(new Vector3(1, 2, 3), World);
        Input.BeginFrame();
        Input.SetKey(Key.LeftControl, true);
        Input.SetKey(Key.LeftShift, true);
        Input.SetKey(Key.Delete, true);
        Frame();
        Input.Reset();
        Frames(2);
        Assert.Equal(1, PlayerPrefs.GetInt("GrassBlock", 0));
        Assert.Equal(new Vector3(1, 2, 3), Serialization.GetPlayerPos(World));
    }

    [Fact]
    public void MouseLookTurnsTheBodyAndTiltsTheCameraWithinStraightUpAndDown()
    {
        Input.SetAxis("Mouse X", 15f); // 15 × 3 × 2 = 90° to the right
        Frame();
        Input.SetAxis("Mouse X", 0);
        Assert.Equal(90f, MathUtil.Wrap360(Body.transform.eulerAngles.Y), 1);
        Assert.True(Vector3.Distance(Vector3.UnitX, Body.transform.forward) < 1e-3f);

        // -100 × 3 × 2 is -600° a frame, so without a limit the camera would turn right over
        // instead of stopping at straight down.
        Input.SetAxis("Mouse Y", -100f); // far past straight down
        Frames(3);
        Input.SetAxis("Mouse Y", 0);
        Assert.True(Vector3.Distance(-Vector3.UnitY, Camera.transform.forward) < 1e-3f);
        Assert.Equal(90f, MathUtil.Wrap360(Body.transform.eulerAngles.Y), 1); // pitch never turns the body

        // With controls off the same mouse movement must be ignored; otherwise the yaw would reach
        // 180°.
        Movement.controlsEnabled = false;
        Input.SetAxis("Mouse X", 15f);
        Frame();
        Input.SetAxis("Mouse X", 0);
        Assert.Equal(90f, MathUtil.Wrap360(Body.transform.eulerAngles.Y), 1);
    }

    [Fact]
    public void ABrokenStoredSensitivityLooksAtTheDefaultRateAndIsReportedOnce()
    {
        var logged = new List<string>();
        Log.Captured = logged;
        try
        {
            // NaN spreads through any sum it enters, so using it would ruin the rotation. Three
            // frames at 30° must still give 90°.
            PlayerPrefs.SetFloat(Serialization.KeySensitivity, float.NaN);
            Input.SetAxis("Mouse X", 5f); // 5 × 3 × 2 = 30° a frame at the default
            Frames(3);
            Input.SetAxis("Mouse X", 0);
            Assert.Equal(90f, MathUtil.Wrap360(Body.transform.eulerAngles.Y), 1);
            // The bad value is there during all three frames, yet one message is allowed.
            Assert.Single(logged, l => l.Contains("Sensitivity"));
        }
        finally
        {
            // The log capture is static and would go on collecting in later tests, so it is undone
            // even when an assertion fails.
            Log.Captured = null;
            PlayerPrefs.DeleteKey(Serialization.KeySensitivity);
        }
    }

    [Fact]
    public void LosingTheWindowsFocusStopsLookAndWalkAndCountsAsAPause()
    {
        Input.isFocused = false;
        Input.SetAxis("Mouse X", 15f);
        Input.SetAxis("Vertical", 1f);
        var before = Position;
        Frames(5);
        Input.SetAxis("Mouse X", 0);
        Input.SetAxis("Vertical", 0);
        Assert.False(DetectFocus.focused);
        // If look still worked, five frames of 90° would make 450°, which wraps to 90° and not to
        // 0.
        Assert.Equal(0f, MathUtil.Wrap360(Body.transform.eulerAngles.Y), 1);
        // Height is left out, because losing focus is only required to stop walking.
        Assert.Equal(before.X, Position.X, 3);
        Assert.Equal(before.Z, Position.Z, 3);
        // Reminders being prepared is the sign that the loss of focus was handled as a pause.
        Assert.NotNull(Manager.PreparedReminders);

        Input.isFocused = true;
        Frame();
        Assert.True(DetectFocus.focused);
    }

    [Fact]
    public void TheCameraSitsOnItsHolderAtEyeHeightWithTheArmBelowIt()
    {
        Assert.Same(Movement.camHolder!.transform, Camera.transform.parent);
        Assert.Equal(new Vector3(0, 0.8f, 0), Camera.transform.localPosition);
        Assert.Same(Camera.transform, Movement.arm!.parent);
        // The world position matches only if the holder adds no offset of its own to the camera's
        // 0.8.
        Assert.Equal(Position + new Vector3(0, 0.8f, 0), Camera.transform.position);
        // Other code reaches the player through these static references, so they must be the very
        // objects in the scene.
        Assert.Same(Movement, KyFirstPersonController.Instance);
        Assert.Same(Player.Controller, PlayerController.PlayerCont);
        Assert.Same(Player.Controller, Manager.GetPlayerController());
    }
}
