/*
 * Stands in for an advert SDK with timers and flags in place of a server. Load starts a routine
 * that waits and then marks the kind ready; Show uses up that readiness and opens the matching
 * screen, and Update drives the advert by the time since it opened until Close clears it and
 * raises Hidden. A single full-screen advert can be on view at a time, while the banner follows
 * its own flags and can show alongside. LocalAdScreens.Build sets the screens field, without which
 * Show fails, and wires its buttons to CloseClicked and AdvertClicked.
 */
using System.Collections;
using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The game's own advert network behind <see cref="IAdNetwork"/>. Adverts load after the set time
/// (or fail when the failure switch is on), and show on the game's screen: an interstitial poster
/// whose close button appears after a few seconds, a rewarded video that runs for a set time with
/// its progress and a close button from the start (closing early forfeits the reward), and a
/// strip at the bottom centre. Every advert shown reports the set revenue.
/// </summary>
public class LocalAdNetwork : Component, IAdNetwork
{
    public const string NetworkName = "Bellmoor Local";

    public ServiceSettings settings = new();
    public LocalAdScreens? screens;

    /// <summary>
    /// Both dictionaries need an entry for each AdKind from the start, because they are read by
    /// indexer, which throws on a missing key.
    /// </summary>
    private readonly Dictionary<AdKind, bool> ready = new() { [AdKind.Interstitial] = false, [AdKind.Rewarded] = false, [AdKind.Banner] = false };
    private readonly Dictionary<AdKind, bool> loading = new() { [AdKind.Interstitial] = false, [AdKind.Rewarded] = false, [AdKind.Banner] = false };
    /// <summary>
    /// Set and cleared together with showing, so that Hidden and RewardReceived carry the same
    /// AdInfo that Displayed did.
    /// </summary>
    private AdInfo? showingInfo;
    private AdKind? showing;
    private double shownAt;
    private bool rewardGiven;
    private bool bannerCreated;
    private bool bannerWanted;
    private bool bannerRevenueReported;

    public bool IsInitialized { get; private set; }

    public event Action? Initialized;
    public event Action<AdKind, AdInfo>? Loaded;
    public event Action<AdKind, string, string>? LoadFailed;
    public event Action<AdKind, AdInfo>? Displayed;
    public event Action<AdKind, AdInfo, string>? DisplayFailed;
    public event Action<AdKind, AdInfo>? Clicked;
    public event Action<AdKind, AdInfo>? Hidden;
    public event Action<AdKind, AdInfo>? RevenuePaid;
    public event Action<AdInfo>? RewardReceived;

    /// <summary>The full-screen advert on the screen, if any.</summary>
    public AdKind? Showing => showing;

    /// <summary>Seconds the full-screen advert on the screen has been shown (real time).</summary>
    public double ShownSeconds => showing == null ? 0 : Time.realtimeSinceStartup - shownAt;

    /// <summary>
    /// The key is not kept; an empty one costs a warning and does not hold up initialisation.
    /// </summary>
    public void SetSdkKey(string sdkKey)
    {
        if (string.IsNullOrEmpty(sdkKey))
        {
            Log.Warning("LocalAdNetwork: no SDK key set");
        }
    }

    public void InitializeSdk()
    {
        if (!IsInitialized)
        {
            StartRoutine(InitializeLater());
        }
    }

    /// <summary>
    /// Yields once so that a caller can still subscribe to Initialized after InitializeSdk returns.
    /// The flag is set before the event, so handlers already see IsInitialized as true.
    /// </summary>
    private IEnumerator InitializeLater()
    {
        yield return null;
        IsInitialized = true;
        Initialized?.Invoke();
    }

    /// <summary>
    /// Readiness is kept per kind, so two unit ids of the same kind share one loaded advert.
    /// </summary>
    public bool IsReady(AdKind kind, string unitId) => ready[kind];

    public void Load(AdKind kind, string unitId)
    {
        // A request made while the kind is loading or already loaded is dropped without raising an
        // event.
        if (loading[kind] || ready[kind])
        {
            return;
        }
        loading[kind] = true;
        StartRoutine(LoadLater(kind, unitId));
    }

    private IEnumerator LoadLater(AdKind kind, string unitId)
    {
        yield return Wait.RealSeconds(settings.advertLoadSeconds);
        // Cleared before either event, so that a LoadFailed handler can call Load again at once.
        loading[kind] = false;
        if (settings.advertLoadFails)
        {
            LoadFailed?.Invoke(kind, unitId, "the failure switch (advertLoadFails) is on");
            yield break;
        }
        // Set before Loaded is raised, so that a handler can call Show straight away.
        ready[kind] = true;
        Loaded?.Invoke(kind, Info(kind, unitId, ""));
        if (kind == AdKind.Banner)
        {
            UpdateBanner();
        }
    }

    public void Show(AdKind kind, string unitId, string placement)
    {
        var info = Info(kind, unitId, placement);
        // Refuses before any state changes, so an advert that is already loaded stays ready for a
        // later Show. Banners go through ShowBanner instead.
        if (kind == AdKind.Banner || showing != null || screens == null || !ready[kind])
        {
            DisplayFailed?.Invoke(kind, info, showing != null ? "another advert is on the screen" : "no advert loaded");
            return;
        }
        // Showing uses the advert up; the next one of this kind needs a new Load.
        ready[kind] = false;
        showing = kind;
        showingInfo = info;
        shownAt = Time.realtimeSinceStartup;
        rewardGiven = false;
        screens.Open(kind);
        // The screen objects keep their state from the last showing, so the close button or
        // progress is set now and not left to the next Update.
        Refresh();
        Log.Info($"LocalAdNetwork: showing the {Format(kind)} advert for '{placement}'");
        Displayed?.Invoke(kind, info);
        RevenuePaid?.Invoke(kind, info);
    }

    public void CreateBanner(string unitId, BannerPosition position)
    {
        bannerCreated = true;
        Load(AdKind.Banner, unitId);
    }

    public void SetBannerExtraParameter(string unitId, string key, string value) { }

    public void ShowBanner(string unitId)
    {
        bannerWanted = true;
        UpdateBanner();
    }

    public void HideBanner(string unitId)
    {
        bannerWanted = false;
        UpdateBanner();
    }

    /// <summary>
    /// Created, wanted and loaded can come true in any order; each of those paths ends here, and
    /// the banner shows once all three hold.
    /// </summary>
    private void UpdateBanner()
    {
        bool visible = bannerCreated && bannerWanted && ready[AdKind.Banner];
        screens?.SetBannerVisible(visible);
        // Reported once for this component: hiding and showing the banner again adds no revenue,
        // nor does a Loaded handler that calls ShowBanner just before LoadLater gets here itself.
        if (visible && !bannerRevenueReported)
        {
            bannerRevenueReported = true;
            var info = Info(AdKind.Banner, settings.bannerUnitId, "banner");
            Displayed?.Invoke(AdKind.Banner, info);
            RevenuePaid?.Invoke(AdKind.Banner, info);
        }
    }

    /// <summary>The close button of the screen on view (a click, or Escape once it is shown).</summary>
    public void CloseClicked()
    {
        if (showing == null || showingInfo == null || !CloseAvailable())
        {
            return;
        }
        var kind = showing.Value;
        var info = showingInfo;
        if (kind == AdKind.Rewarded)
        {
            Log.Info(rewardGiven ? "LocalAdNetwork: the video was closed after its end" : "LocalAdNetwork: the video was closed early, no reward");
        }
        Close(kind, info);
    }

    /// <summary>A click on the advert itself.</summary>
    public void AdvertClicked(AdKind kind)
    {
        var info = kind == AdKind.Banner ? Info(kind, settings.bannerUnitId, "banner") : showingInfo;
        if (info != null)
        {
            Clicked?.Invoke(kind, info);
        }
    }

    /// <summary>
    /// Just the interstitial makes the player wait: with interstitialCloseSeconds at 5, a click or
    /// Escape at 4.9 seconds does nothing.
    /// </summary>
    private bool CloseAvailable() => showing != AdKind.Interstitial || ShownSeconds >= settings.interstitialCloseSeconds;

    /// <summary>
    /// The state is cleared before Hidden is raised, so a handler can show another loaded advert
    /// without being told that one is on the screen.
    /// </summary>
    private void Close(AdKind kind, AdInfo info)
    {
        showing = null;
        showingInfo = null;
        screens?.CloseAll();
        Hidden?.Invoke(kind, info);
    }

    protected override void Update()
    {
        if (showing == null)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            CloseClicked();
            // Escape is refused while an interstitial's close button is still hidden; the frame
            // then carries on as usual.
            if (showing == null)
            {
                return;
            }
        }
        // RewardReceived comes before Hidden, so a Hidden handler can already know whether the
        // reward was earned. The video then closes by itself.
        if (showing == AdKind.Rewarded && !rewardGiven && ShownSeconds >= settings.rewardedVideoSeconds)
        {
            rewardGiven = true;
            var info = showingInfo!;
            Log.Info("LocalAdNetwork: the video ran to its end, reward earned");
            RewardReceived?.Invoke(info);
            Close(AdKind.Rewarded, info);
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (screens == null || showing == null)
        {
            return;
        }
        if (showing == AdKind.Interstitial)
        {
            screens.SetInterstitialClose(CloseAvailable());
        }
        else
        {
            // The floor keeps the division below valid when the set length is 0. With a length of
            // 15 and 3.2 seconds shown, done is about 0.21 and left is 11.8 rounded up, so the
            // label reads "12 s" and reaches 0 only at the very end.
            float length = MathF.Max(0.001f, settings.rewardedVideoSeconds);
            float done = (float)Math.Clamp(ShownSeconds / length, 0, 1);
            int left = (int)MathF.Ceiling(MathF.Max(0, length - (float)ShownSeconds));
            screens.SetVideoProgress(done, left.ToString(CultureInfo.InvariantCulture) + " s");
        }
    }

    private static string Format(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "INTER",
        AdKind.Rewarded => "REWARDED",
        _ => "BANNER",
    };

    private AdInfo Info(AdKind kind, string unitId, string placement)
        => new(unitId, Format(kind), NetworkName, "local-" + Format(kind).ToLowerInvariant(), placement, settings.revenuePerImpression);
}
