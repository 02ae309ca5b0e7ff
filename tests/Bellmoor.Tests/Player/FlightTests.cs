/*
 * Checks how flight time is granted, counted down and shown, and how it drives the movement
 * controller's fly flag. A test grants seconds through VideoWatched or writes flyTimeRemaining,
 * then steps frames, in which the HUD toggle, the time label and the fly flag catch up with it.
 * Riding uses the same fly flag without needing the toggle, so the last test checks that mounting
 * and dismounting override what the countdown would allow.
 */
using System.Numerics;
using Bellmoor.Engine;
using Xunit;

namespace Bellmoor.Tests.Player;

public sealed class FlightTests : PlayerTest
{
    [Theory]
    [InlineData(600f, "10:00")]
    [InlineData(59.5f, "0:59")]
    [InlineData(61.9f, "1:01")]
    [InlineData(9f, "0:09")]
    [InlineData(0.4f, "0:00")]
    public void TheTimeLeftShowsMinutesAndTwoDigitSeconds(float seconds, string shown)
    {
        // Minutes and seconds are both cut down to whole numbers: 61.9 is one minute and 1.9
        // seconds, shown as 1:01, and 59.5 stays 0:59 instead of rounding up to 1:00.
        Assert.Equal(shown, PlayerController.FlyTimeText(seconds));
        Player.Controller.flyTimeRemaining = seconds;
        // The first frame writes the label from the full time. Had the frame's step come off
        // first, 600 would already read 9:59 and 9 would read 0:08.
        Frame();
        Assert.Equal(shown, Player.Hud.FlyTime.text);
    }

    [Fact]
    public void AWatchedVideoGivesTenMinutesAndSwitchesFlightOnAtTheEndOfTheFrame()
    {
        Player.Controller.VideoWatched("Love");
        // A video id other than FlyVideoId adds no seconds.
        Assert.Equal(0f, Player.Controller.flyTimeRemaining);

        Player.Controller.VideoWatched(GameConstants.FlyVideoId);
        Assert.Equal(600f, Player.Controller.flyTimeRemaining);
        Assert.False(Movement.fly);
        Frame();
        Assert.True(Movement.fly);
        Assert.True(Player.Hud.Fly.isOn);
        Frame();
        Assert.True(Movement.fly); // the toggle's switch reads as "Fly" pressed while time remains: no video asked for
        Assert.Equal("9:59", Player.Hud.FlyTime.text);
    }

    [Fact]
    public void WhenTheTimeRunsOutTheToggleGoesOffAndFlightEnds()
    {
        Player.Controller.VideoWatched(GameConstants.FlyVideoId);
        Frames(2);
        // At sixty frames a second 0.03 s is less than two frames, so four frames take the
        // countdown past zero and leave time for the toggle and the flag to follow.
        Player.Controller.flyTimeRemaining = 0.03f;
        Frames(4);
        Assert.False(Player.Hud.Fly.isOn);
        Assert.False(Movement.fly);
        // Spent time clears the label; 0:00 is shown while a fraction of a second is left.
        Assert.Equal("", Player.Hud.FlyTime.text);
    }

    [Fact]
    public void SwitchingOffByHandKeepsTheCountdownAndSwitchingOnAgainNeedsNoVideo()
    {
        Player.Controller.VideoWatched(GameConstants.FlyVideoId);
        Frames(2);
        Press("Fly"); // G flips the toggle off
        Frame();
        Assert.False(Movement.fly);
        float left = Player.Controller.flyTimeRemaining;
        Frames(10);
        // The countdown belongs to the granted time, not to being in the air, so it runs on while
        // the toggle is off.
        Assert.True(Player.Controller.flyTimeRemaining < left);
        Press("Fly");
        Frame();
        Assert.True(Movement.fly);
    }

    [Fact]
    public void RidingIgnoresFlightRequestsAndDismountingAlwaysEndsFlight()
    {
        var dragon = new GameObject("Dragon").AddComponent<KyAIController>();
        dragon.Flying = true;
        Player.Controller.VideoWatched(GameConstants.FlyVideoId);
        Frames(2);

        Player.Controller.MountUp(dragon);
        Frame();
        Assert.True(Movement.mounted);
        Assert.True(Movement.fly);
        Assert.False(Player.Hud.Fly.gameObject.activeSelf);
        Assert.True(Player.Hud.Dismount.gameObject.activeSelf);

        // While mounted, this request changes nothing: the fly flag stays on for the ride.
        Player.Controller.ToggleFlying(false);
        Assert.True(Movement.fly);

        Press("Dismount");
        Frame();
        Assert.False(Movement.mounted);
        Assert.False(Movement.fly); // even with flight time left
        Assert.True(Player.Controller.flyTimeRemaining > 0);
        Assert.True(Player.Hud.Fly.gameObject.activeSelf);
        Assert.False(Player.Hud.Dismount.gameObject.activeSelf);
        Assert.False(Player.Hud.Fire.gameObject.activeSelf);
    }
}
