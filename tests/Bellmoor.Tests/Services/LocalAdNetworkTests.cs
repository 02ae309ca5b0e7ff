/*
 * Runs the advert layer and the game's own advert screens together in a built scene, driven by
 * simulated time, clicks and keys. Each test first calls Build, which adds the services and runs
 * past the first loads, then asks parts.Ads for an advert and watches the screens in parts.Screens
 * and the callback counters. Settings and stored values have to be in place before Build, since
 * set-up and the first loads happen inside it.
 */
using Bellmoor.Engine;

namespace Bellmoor.Tests.Services;

/// <summary>The game's own advert network as a player meets it, through the advert layer, in a built scene.</summary>
public sealed class LocalAdNetworkTests : ServicesTest
{
    /// <summary>
    /// Empty until Build has run, so a test that touches it earlier fails with a null reference.
    /// </summary>
    private ServicesParts parts = null!;

    private void Build(ServiceSettings settings)
    {
        parts = ServicesBuilder.Add(SceneManager.ActiveScene, settings);
        Frame();
        // Set-up, the first loads after 1 s (the banner after 2 s), each taking the load time.
        RunFor(3.5);
    }

    private void ClickOn(RectTransform rt)
    {
        // screenRect counts y from the bottom of the screen while Click takes it from the top,
        // hence the flip: on a screen 1080 high, a centre at y = 100 is clicked at 980.
        var c = rt.screenRect.center;
        Click(new System.Numerics.Vector2(c.X, Screen.height - c.Y));
    }

    /// <summary>
    /// Looked up by the child's name, so renaming that object in the built scene breaks the test
    /// that clicks it.
    /// </summary>
    private RectTransform VideoClose => parts.Screens.video!.transform.Find("Close")!.gameObject.GetComponent<RectTransform>()!;

    [Fact]
    public void A_video_watched_to_the_end_rewards_once_a_moment_after_it_closes()
    {
        Build(QuickSettings());
        int rewarded = 0;
        parts.Ads.ShowRewardVideo(() => rewarded++, "Add Fly");
        Frame();
        Assert.True(parts.Screens.video!.activeInHierarchy);
        Assert.True(Input.cursorWanted);
        Assert.Equal(0f, AudioListener.volume);
        // The video lasts 15 s: after 5 s the label says 10 s left and the bar stands near 5 / 15
        // = 0.33, with some room for the extra frame before.
        RunFor(5);
        Assert.Equal("10 s", parts.Screens.videoSecondsLeft!.text);
        Assert.InRange(parts.Screens.videoFill!.fillAmount, 0.3f, 0.37f);
        // Now 15.1 s in, just past the end: the screen is gone but the reward is still held back.
        // It arrives within the next 0.4 s.
        RunFor(10.1);
        Assert.False(parts.Screens.video.activeInHierarchy);
        Assert.Equal(0, rewarded);
        RunFor(0.4);
        Assert.Equal(1, rewarded);
        Assert.Equal(1f, AudioListener.volume);
        // Idle time to catch a second reward for the same video.
        RunFor(5);
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void Closing_the_video_early_forfeits_the_reward()
    {
        Build(QuickSettings());
        int rewarded = 0;
        parts.Ads.ShowRewardVideo(() => rewarded++, "Add Egg");
        RunFor(4);
        ClickOn(VideoClose);
        Assert.False(parts.Screens.video!.activeInHierarchy);
        // Longer than a whole video plus the reward's delay, so a reward that was merely late
        // would show up here. It also gives the next video time to load.
        RunFor(20);
        Assert.Equal(0, rewarded);
        Assert.Contains("LocalAdNetwork: the video was closed early, no reward", Logged);
        Assert.Contains("Rewarded ad dismissed - end pause game", Logged);

        // The next video (loaded again meanwhile) can be left with Escape, with the same result.
        parts.Ads.ShowRewardVideo(() => rewarded++, "Add Egg");
        Frame();
        Assert.True(parts.Screens.video.activeInHierarchy);
        KeyFrame("", Key.Escape);
        Assert.False(parts.Screens.video.activeInHierarchy);
        RunFor(20);
        Assert.Equal(0, rewarded);
    }

    [Fact]
    public void The_interstitial_can_be_closed_only_after_its_wait_and_then_the_game_goes_on()
    {
        Build(QuickSettings());
        int continued = 0;
        parts.Ads.ShowAdUnit(() => continued++, "Open Inventory", false);
        Frame();
        Assert.True(parts.Screens.interstitial!.activeInHierarchy);
        Assert.False(parts.Screens.interstitialClose!.activeSelf);
        // Escape must do nothing while the close button is hidden.
        KeyFrame("", Key.Escape);
        KeyFrame("");
        Assert.True(parts.Screens.interstitial.activeInHierarchy);
        // The two runs bracket the wait of about 3 s: no button after 2.8 s, a button after 3.1 s.
        // Waiting alone does not continue the game; only the close does, and at once.
        RunFor(2.8);
        Assert.False(parts.Screens.interstitialClose.activeSelf);
        RunFor(0.3);
        Assert.True(parts.Screens.interstitialClose.activeSelf);
        Assert.Equal(0, continued);
        ClickOn(parts.Screens.interstitialClose.GetComponent<RectTransform>()!);
        Assert.False(parts.Screens.interstitial.activeInHierarchy);
        Assert.Equal(1, continued);
    }

    [Fact]
    public void With_the_failure_switch_on_nothing_loads_and_a_video_request_is_answered_with_the_toast()
    {
        var settings = QuickSettings();
        settings.advertLoadFails = true;
        Build(settings);
        // The first load has already failed during Build, so at least one retry has been counted.
        Assert.True(parts.Ads.rewardedRetryAttempt >= 1);
        Assert.False(parts.Screens.banner!.activeSelf);
        int rewarded = 0;
        parts.Ads.ShowRewardVideo(() => rewarded++, "Add Block");
        Frame();
        Assert.False(parts.Screens.video!.activeInHierarchy);
        Assert.Equal("No internet connection!", Toast.Message);
        Assert.Equal(0, rewarded);
    }

    [Fact]
    public void The_banner_sits_at_the_bottom_centre_and_revenue_follows_the_setting()
    {
        var settings = QuickSettings();
        settings.revenuePerImpression = 0.25;
        Build(settings);
        var banner = parts.Screens.banner!;
        Assert.True(banner.activeSelf);
        var r = banner.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(Screen.width / 2f, r.center.X, 1);
        Assert.InRange(r.yMin, 0, 20);
        // No full-screen advert was asked for, so this total is one banner impression at 0.25.
        Assert.Equal(0.25f, Serialization.GetFloat(Serialization.KeyTotalRevenue, 0), 4);
        parts.Ads.ToggleBannerVisibility();
        Assert.False(banner.activeSelf);
    }

    [Fact]
    public void With_the_banner_switched_off_remotely_none_is_made()
    {
        // Stored before Build because the banner is decided on during set-up.
        Serialization.SetInt("banner_enable", 0);
        Build(QuickSettings());
        Assert.False(parts.Screens.banner!.activeSelf);
        Assert.Contains("hide banner", Logged);
    }
}
