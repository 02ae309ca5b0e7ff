/*
 * Runs RemoteConfigControl against LocalHttpServer and checks the static values it leaves behind,
 * the stored copies and the logged reason. A test sets the server's answer, calls StartRun, which
 * waits until the fetch reports its end, and then reads the values. EndRun imitates closing the
 * game, so that a second StartRun shows what was kept in storage. Because the values belong to the
 * class and not to a component, a new scene alone would not reset them.
 */
using System.Text;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Services;

/// <summary>Remote configuration against a real HTTP server on 127.0.0.1: applied, cached, or refused whole with the reason logged.</summary>
public sealed class RemoteConfigTests : ServicesTest
{
    private readonly LocalHttpServer server = new();
    private bool fetched;

    public override void Dispose()
    {
        // The server goes first, which releases an answer still held back, before the base class
        // clears up the scene.
        server.Dispose();
        base.Dispose();
    }

    private RemoteConfigControl StartRun(string? url, float timeout = 10)
    {
        var settings = new ServiceSettings { remoteConfigUrl = url ?? "", remoteConfigTimeoutSeconds = timeout };
        // Cleared for each run, since otherwise a second run in the same test would end its wait
        // at once on the first run's result.
        fetched = false;
        var remote = new GameObject("Remote Config").AddComponent<RemoteConfigControl>();
        // Settings and callback are given before the first frame, which is when the component
        // starts its work. A null address is passed on as empty text, which means no fetch over
        // the network.
        remote.settings = settings;
        remote.OnFetchDone = () => fetched = true;
        Frame();
        // The server answers in real time from other threads, so the number of frames needed is
        // not known beforehand.
        FramesUntil(() => fetched, "the fetch to end");
        return remote;
    }

    private void Answer(string json) => server.Body = Encoding.UTF8.GetBytes(json);

    /// <summary>Ends the run: the scene goes, the class values return to their defaults, the cache stays.</summary>
    private void EndRun()
    {
        SceneManager.ActiveScene.Unload();
        SceneManager.ActiveScene = new Scene("Next run");
        // Must follow the unload and come before the next StartRun; without it the next run would
        // find the old values still in the class, and the test could not tell whether the cache
        // was read.
        RemoteConfigControl.ResetToClassDefaults();
    }

    [Fact]
    public void A_first_run_without_network_uses_the_defaults_and_still_reports_the_end_of_the_fetch()
    {
        var remote = StartRun(null);
        Assert.Equal(30, RemoteConfigControl.interstitialAds_Interval);
        Assert.Equal(0.01f, RemoteConfigControl.taichi_Threshold);
        Assert.Equal(1, RemoteConfigControl.fullads_enable);
        Assert.Equal(1, RemoteConfigControl.banner_enable);
        Assert.Equal(1, RemoteConfigControl.minRatingScore);
        // The callback reports that the fetch has ended, not that it succeeded; only this flag
        // tells the two apart.
        Assert.False(remote.isDataFetched);
        Assert.Contains("Fetch encountered an error.", Logged);
        Assert.Contains(Warnings, w => w.StartsWith("RemoteConfigControl: no remote configuration address is set", StringComparison.Ordinal));
        Assert.Equal(["ca-app-pub-0000000000000000/0000000000"], AdManager.IdsAdmobBidding);
    }

    [Fact]
    public void Remote_values_apply_at_once_truncated_and_are_the_start_of_the_next_run()
    {
        // Whole-number settings lose their fraction instead of being rounded: 0.9 becomes 0 and
        // 1.99 becomes 1. The threshold stays a fraction.
        Answer("""{"interstitialAds_Interval": 120, "fullads_enable": 0.9, "taichi_Threshold": 0.05, "banner_enable": 1.99, "TimeOnlineGift": "1|2"}""");
        var remote = StartRun(server.Url);
        Assert.True(remote.isDataFetched);
        Assert.Equal(120, RemoteConfigControl.interstitialAds_Interval);
        Assert.Equal(0, RemoteConfigControl.fullads_enable);
        Assert.Equal(1, RemoteConfigControl.banner_enable);
        Assert.Equal(0.05f, RemoteConfigControl.taichi_Threshold);
        Assert.Equal("1|2", RemoteConfigControl.TimeOnlineGift);
        Assert.Contains("Fetch completed successfully!", Logged);

        EndRun();
        // Without an address nothing can be fetched, so the values checked below can only come
        // from storage.
        StartRun(null);
        Assert.Equal(120, RemoteConfigControl.interstitialAds_Interval);
        Assert.Equal(0, RemoteConfigControl.fullads_enable);
        Assert.Equal(0.05f, RemoteConfigControl.taichi_Threshold);
    }

    [Fact]
    public void The_bidding_list_drops_spaces_and_keeps_empty_places()
    {
        // Three bars make four places. The spaces around the second entry go, but the empty third
        // place stays, so the later entry keeps its position.
        Answer("""{"ID_Admob_Bidding": "ca-app-pub-1/11| ca-app-pub-2/22 ||ca-app-pub-3/33"}""");
        StartRun(server.Url);
        Assert.Equal(["ca-app-pub-1/11", "ca-app-pub-2/22", "", "ca-app-pub-3/33"], AdManager.IdsAdmobBidding);
    }

    /// <summary>
    /// Each row holds the server's mode, status and body, and a piece of the warning expected for
    /// it. The row with a threshold of -0.5 also offers a valid interval of 5, which must be
    /// refused with it, as one bad value spoils the whole answer. The long text is 71,680 digits,
    /// over the limit of 65,536 bytes. Endless and Stall send their own text, so their body is
    /// empty.
    /// </summary>
    public static TheoryData<LocalHttpServer.Mode, int, string, string> BadAnswers => new()
    {
        { LocalHttpServer.Mode.Body, 200, "interstitial every 5 seconds please", "not JSON" },
        { LocalHttpServer.Mode.Body, 200, """["fullads_enable", 0]""", "not an object" },
        { LocalHttpServer.Mode.Body, 200, """{"interstitialAds_Interval": "5"}""", "not a number" },
        { LocalHttpServer.Mode.Body, 200, """{"fullads_enable": true}""", "not a number" },
        { LocalHttpServer.Mode.Body, 200, """{"ID_Admob_Bidding": 7}""", "not a text" },
        { LocalHttpServer.Mode.Body, 200, """{"interstitialAds_Interval": NaN}""", "not JSON" },
        { LocalHttpServer.Mode.Body, 200, """{"interstitialAds_Interval": 1e300}""", "outside" },
        { LocalHttpServer.Mode.Body, 200, """{"fullads_enable": 5e9}""", "outside" },
        { LocalHttpServer.Mode.Body, 200, """{"interstitialAds_Interval": -30}""", "outside" },
        { LocalHttpServer.Mode.Body, 200, """{"taichi_Threshold": -0.5, "interstitialAds_Interval": 5}""", "outside" },
        { LocalHttpServer.Mode.Body, 500, """{"interstitialAds_Interval": 5}""", "500" },
        { LocalHttpServer.Mode.Body, 200, "{\"TimeOnlineGift\": \"" + new string('1', 70 * 1024) + "\"}", "bytes" },
        { LocalHttpServer.Mode.Endless, 200, "", "longer than the 65536 bytes" },
        { LocalHttpServer.Mode.Stall, 200, "", "no complete answer within" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_keeps_the_values_in_force_and_says_why(LocalHttpServer.Mode mode, int status, string body, string why)
    {
        // Stored as if by an earlier run. 45 differs from both the default of 30 and the 5 offered
        // in some rows, so the check shows which source won.
        Serialization.SetInt("interstitialAds_Interval", 45);
        Serialization.SetInt("fullads_enable", 1);
        server.Answer = mode;
        server.Status = status;
        Answer(body);
        // The short timeout keeps the Stall row quick.
        var remote = StartRun(server.Url, timeout: 0.5f);
        Assert.False(remote.isDataFetched);
        Assert.Equal(45, RemoteConfigControl.interstitialAds_Interval);
        Assert.Equal(1, RemoteConfigControl.fullads_enable);
        Assert.Equal(0.01f, RemoteConfigControl.taichi_Threshold);
        // The stored value must survive too, or the refused answer would come back on the next
        // run.
        Assert.Equal(45, Serialization.GetInt("interstitialAds_Interval", 0));
        var line = Assert.Single(Warnings, w => w.StartsWith("RemoteConfigControl:", StringComparison.Ordinal));
        Assert.Contains(why, line);
        // One request only: a refused answer is not asked for again.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void No_frame_waits_for_a_slow_answer()
    {
        server.Answer = LocalHttpServer.Mode.Stall;
        var settings = new ServiceSettings { remoteConfigUrl = server.Url, remoteConfigTimeoutSeconds = 5 };
        // Set up by hand because StartRun would wait for the end of the fetch.
        var remote = new GameObject("Remote Config").AddComponent<RemoteConfigControl>();
        remote.settings = settings;
        remote.OnFetchDone = () => fetched = true;
        // The frames run on while the server holds the answer back.
        for (int i = 0; i < 20; i++)
        {
            Frame();
        }
        // Had a frame blocked on the network, it would have lasted until the timeout ended the
        // fetch, and the flag would be set by now.
        Assert.False(fetched);
        Assert.Equal(30, RemoteConfigControl.interstitialAds_Interval);
    }
}
