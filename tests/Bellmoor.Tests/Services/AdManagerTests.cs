/*
 * Exercises AdManager against a fake network, on which the tests decide when an advert fails, pays
 * a reward or closes. ShowAdUnit calls back once the interstitial closes or cannot be shown, and
 * ShowRewardVideo calls back after a reward has been earned. Results are read from the continued
 * counter, the fake's lists of shows and loads, the log and the events that TrackerController
 * records. Pacing, thresholds and ID lists come from static RemoteConfigControl fields, which a
 * test sets before the calls that use them.
 */
using Bellmoor.Engine;

namespace Bellmoor.Tests.Services;

/// <summary>The advert layer's rules against a network the test drives: pacing, rewards, resume, back-off, revenue, reports.</summary>
public sealed class AdManagerTests : ServicesTest
{
    private readonly FakeAdNetwork network = new();
    private readonly AdManager ads;
    private readonly TrackerController tracker;
    private int continued;

    /// <summary>
    /// The fake is assigned before the first frame so that AdManager starts up with it. Events are
    /// read from the tracker, so the constructor also waits until its log is open.
    /// </summary>
    public AdManagerTests()
    {
        var go = new GameObject("Services");
        tracker = go.AddComponent<TrackerController>();
        ads = go.AddComponent<AdManager>();
        ads.network = network;
        Frame();
        FramesUntil(() => tracker.IsReady, "the event log to open");
        network.Ready[AdKind.Interstitial] = true;
        network.Ready[AdKind.Rewarded] = true;
    }

    private void Continue() => continued++;

    private List<(string Name, List<KeyValuePair<string, string>> Params)> StatusEvents()
        => Events(tracker).Where(e => e.Name == "ad_status").ToList();

    [Fact]
    public void With_interstitials_switched_off_every_request_continues_at_once()
    {
        RemoteConfigControl.fullads_enable = 0;
        ads.ShowAdUnit(Continue, "Open Inventory", false);
        // The last argument makes a request ignore the interval, but it does not override the
        // switch: this one also continues without an advert.
        ads.ShowAdUnit(Continue, "Open Inventory", true);
        Assert.Equal(2, continued);
        Assert.Empty(network.Shows);
        Assert.Contains("fullads_enable_0", Logged);
    }

    [Fact]
    public void A_second_interstitial_within_the_interval_is_missed_and_continues_at_once()
    {
        RemoteConfigControl.interstitialAds_Interval = 30;
        ads.ShowAdUnit(Continue, "Open Inventory", false);
        Assert.Equal(0, continued);
        network.Hide(AdKind.Interstitial);
        Assert.Equal(1, continued);
        // Made ready again so that the interval is the sole reason the next request is turned
        // away.
        network.Ready[AdKind.Interstitial] = true;
        ads.ShowAdUnit(Continue, "Close Setting", false);
        Assert.Equal(2, continued);
        Assert.Contains("miss time", Logged);
        Assert.Single(network.Shows);
        RunFor(30.2);
        ads.ShowAdUnit(Continue, "Close Setting", false);
        Assert.Equal(2, network.Shows.Count);
        // Ignoring the interval shows one at once.
        network.Hide(AdKind.Interstitial);
        network.Ready[AdKind.Interstitial] = true;
        ads.ShowAdUnit(Continue, "Open Inventory", true);
        Assert.Equal(3, network.Shows.Count);
    }

    [Fact]
    public void After_a_rewarded_video_the_next_interstitial_waits_a_full_interval()
    {
        RemoteConfigControl.interstitialAds_Interval = 20;
        int rewarded = 0;
        ads.ShowRewardVideo(() => rewarded++, "Add Fly");
        network.Reward();
        Assert.Equal(0, rewarded);
        RunFor(0.2);
        Assert.Equal(0, rewarded);
        RunFor(0.2);
        Assert.Equal(1, rewarded);
        network.Hide(AdKind.Rewarded);
        // This brings the clock to 19.5 s after the close and 19.9 s after the reward, still
        // inside the 20 s interval; the extra second below passes it.
        RunFor(19.5);
        ads.ShowAdUnit(Continue, "Open Inventory", false);
        Assert.DoesNotContain(network.Shows, s => s.Kind == AdKind.Interstitial);
        RunFor(1);
        ads.ShowAdUnit(Continue, "Open Inventory", false);
        Assert.Single(network.Shows, s => s.Kind == AdKind.Interstitial);
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void A_video_closed_early_gives_nothing_now_or_later()
    {
        int rewarded = 0;
        ads.ShowRewardVideo(() => rewarded++, "Add Love");
        network.Hide(AdKind.Rewarded);
        RunFor(1);
        // The pending action is static, so it has to be cleared on an early close; left in place,
        // it could be paid by the reward of a later video.
        Assert.Null(AdManager.actionRewarded);
        Assert.Equal(0, rewarded);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void A_video_that_is_not_ready_tells_the_player_and_reports_the_failure()
    {
        network.Ready[AdKind.Rewarded] = false;
        Application.internetReachability = () => false;
        int rewarded = 0;
        ads.ShowRewardVideo(() => rewarded++, "Add Block");
        RunFor(1);
        Assert.Equal(0, rewarded);
        Assert.Equal("No internet connection!", Toast.Message);
        var e = Assert.Single(StatusEvents());
        Assert.Equal(
            [new("status_Ad_position", "Add Block"), new("status_internet", "_no"), new("action_name", "_ads_reward"), new("status_result", "_fail")],
            e.Params);
    }

    [Fact]
    public void A_closed_interstitial_is_reported_without_the_internet_status()
    {
        ads.ShowAdUnit(Continue, "Open Inventory", false);
        network.Hide(AdKind.Interstitial);
        var e = Assert.Single(StatusEvents());
        Assert.Equal([new("status_Ad_position", "Open Inventory"), new("action_name", "_force_ads"), new("status_result", "_succeed")], e.Params);
    }

    [Fact]
    public void The_game_is_muted_while_an_advert_shows_and_follows_the_sound_setting_afterwards()
    {
        ads.ShowAdUnit(Continue, "Open Inventory", false);
        Assert.Equal(0f, AudioListener.volume);
        network.Hide(AdKind.Interstitial);
        Assert.Equal(1f, AudioListener.volume);
        // Switched off between two adverts, so the volume after the second must come from the
        // setting and not return to a fixed 1.
        Serialization.SetBool(Serialization.KeySoundOn, false);
        ads.ShowRewardVideo(() => { }, "Add Fly");
        Assert.Equal(0f, AudioListener.volume);
        network.Hide(AdKind.Rewarded);
        Assert.Equal(0f, AudioListener.volume);
    }

    [Fact]
    public void A_failure_elsewhere_while_a_video_shows_does_not_unmute_it()
    {
        ads.ShowRewardVideo(() => { }, "Add Fly");
        network.Fail(AdKind.Rewarded);
        // Passing true skips the interval, so this interstitial is really attempted and its
        // failure arrives while the video is still open. It runs Continue, yet must leave the
        // volume at 0 until the video itself is hidden.
        ads.ShowAdUnit(Continue, "FA_Pause_Game", true);
        network.DisplayFail(AdKind.Interstitial);
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(ads.IsShowingFullScreen);
        network.Hide(AdKind.Rewarded);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1, continued);
    }

    [Fact]
    public void Coming_back_from_the_games_own_advert_shows_nothing_but_from_elsewhere_an_interstitial()
    {
        RemoteConfigControl.interstitialAds_Interval = 5;
        ads.ShowRewardVideo(() => { }, "Add Fly");
        network.Reward();
        network.Hide(AdKind.Rewarded);
        // Six seconds pass the 5 s interval, so pacing cannot explain why the first return shows
        // nothing. That return is used up by the game's own video; the second one counts as coming
        // from elsewhere.
        RunFor(6);
        Application.SetFocus(false);
        Application.SetFocus(true);
        Assert.DoesNotContain(network.Shows, s => s.Kind == AdKind.Interstitial);
        Assert.Contains("Pause", Logged);
        Application.SetFocus(false);
        Application.SetFocus(true);
        Assert.Equal([(AdKind.Interstitial, "FA_Pause_Game")], network.Shows.Where(s => s.Kind == AdKind.Interstitial));
    }

    /// <summary>
    /// The wait is 2 to the power of the failure count, with the exponent stopped at 6: 3 failures
    /// would give 8 s, and 7 give the same 64 s as 6.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    public void The_back_off_doubles_up_to_a_minute_and_more(int failures, float seconds)
        => Assert.Equal(seconds, AdManager.BackoffSeconds(failures));

    [Fact]
    public void Failing_loads_are_retried_after_2_4_and_up_to_64_seconds_and_a_load_resets_the_count()
    {
        network.FailLoads = true;
        // The seven gaps add up to 190 s, which is why 200 s are run. Rounding to a tenth takes
        // out the error of the 0.05 s frames.
        RunFor(200, 0.05);
        var times = network.Loads.Where(l => l.Kind == AdKind.Rewarded).Select(l => l.At).ToList();
        var gaps = times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 1)).Take(8);
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], gaps.Take(7));
        network.FailLoads = false;
        network.Loaded_(AdKind.Rewarded);
        Assert.Equal(0, ads.rewardedRetryAttempt);
    }

    [Fact]
    public void Revenue_below_the_threshold_is_held_until_it_adds_up()
    {
        RemoteConfigControl.taichi_Threshold = 0.01f;
        for (int i = 0; i < 2; i++)
        {
            // Two payments of 0.004 make 0.008, below 0.01, so they are stored. The third brings
            // 0.012, which is sent as one sum and sets the cache to 0, while the running total
            // keeps it.
            network.Revenue(FakeAdNetwork.Info(AdKind.Interstitial, revenue: 0.004));
        }
        Assert.DoesNotContain(Events(tracker), e => e.Name == "ad_revenue_with_threshold");
        Assert.Equal(0.008f, Serialization.GetFloat(Serialization.KeyTaichiTroasCache, -1), 5);
        network.Revenue(FakeAdNetwork.Info(AdKind.Interstitial, revenue: 0.004));
        var threshold = Assert.Single(Events(tracker), e => e.Name == "ad_revenue_with_threshold");
        Assert.Equal("usd", threshold.Params[0].Value);
        Assert.Equal(0.012, double.Parse(threshold.Params[1].Value, System.Globalization.CultureInfo.InvariantCulture), 5);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0f, Serialization.GetFloat(Serialization.KeyTaichiTroasCache, -1));
        Assert.Equal(0.012f, Serialization.GetFloat(Serialization.KeyTotalRevenue, -1), 5);
    }

    [Fact]
    public void Each_revenue_report_logs_the_impression_events_in_order()
    {
        RemoteConfigControl.taichi_Threshold = 100;
        network.Revenue(FakeAdNetwork.Info(AdKind.Interstitial, network: "Unity Ads", revenue: 0.5));
        var names = Events(tracker).Select(e => e.Name).ToList();
        Assert.Equal(["paid_ad_impression", "paid_ad_impression_80", "paid_ad_impression_120", "ad_impression", "attribution_ad_revenue"], names);
        var first = Events(tracker)[0].Params;
        Assert.Equal(["ad_platform", "ad_unit", "ad_format", "ad_network", "currency", "value"], first.Select(p => p.Key));
        // The _80 event carries 80% of 0.5. The long digits are 0.4 in single precision widened to
        // double, so computing it in double would change the text.
        Assert.Equal("0.4000000059604645", Events(tracker)[1].Params[5].Value);
    }

    [Theory]
    [InlineData("AdMob", "bid-1", false)]
    [InlineData("Google AdMob Native", "other", false)]
    [InlineData("AdMob", "bid-2", true)]
    [InlineData("Unity Ads", "bid-1", true)]
    public void Impressions_of_the_AdMob_network_are_told_apart(string networkName, string placement, bool counted)
    {
        RemoteConfigControl.ID_Admob_Bidding = "bid-2|bid-3";
        // The list is parsed by this call, so it must follow the assignment. An AdMob impression
        // counts if its placement is in the list, as bid-2 is and bid-1 is not; Unity Ads counts
        // even with bid-1.
        RemoteConfigControl.ParseIdAdmobBidding();
        network.Revenue(FakeAdNetwork.Info(AdKind.Interstitial, networkName, placement, 0.1));
        Assert.Equal(counted, Events(tracker).Any(e => e.Name == "ad_impression"));
        Assert.Contains(counted ? "ad_impression: non admob" : "ad_impression: admob", Logged);
        Assert.Contains("ad_impression: NetworkPlacement: " + placement, Logged);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_still_continues_once()
    {
        ads.ShowAdUnit(Continue, "Open Inventory", false);
        network.DisplayFail(AdKind.Interstitial);
        // Hide follows the failure on purpose: both can end the advert, but the callback must run
        // once.
        network.Hide(AdKind.Interstitial);
        Assert.Equal(1, continued);
        Assert.Contains("Interstitial failed to display with error code: test display failure", Logged);
    }
}
