using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The one gateway between the game and the advert network: interstitials at natural breaks
/// (held to the remotely set interval), rewarded videos on request, and the bottom banner. Each
/// kind is loaded and reloaded with a back-off of 2, 4, … 64 seconds; the game is muted while an
/// advert shows; returning to the window may show an interstitial; revenue and outcomes go to
/// the event log.
/// </summary>
public partial class AdManager : Component
{
    static AdManager() => EngineState.Register(nameof(AdManager), () =>
    {
        Instance = null;
        ResetStatics();
    });

    public const float RewardDelaySeconds = 0.3f;

    public static AdManager? Instance { get; protected set; }

    /// <summary>Names under which the network reports the AdMob network.</summary>
    public readonly string[] Network_Admob = ["Google AdMob", "Google AdMob Native", "AdMob Native", "AdMob"];

    /// <summary>Placement ids filled from the remote configuration.</summary>
    public static readonly List<string> IdsAdmobBidding = new();

    public static Action? actionRewarded;
    public static Action? actionFullAds;
    public static string forceAdsPosition = "";
    public static string rewardAdsPosition = "";

    public bool ShowAds = true;
    public bool doneAdsInterval = true;
    public bool isAdsShowing;
    public bool isBannerShowing;
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public int bannerRetryAttempt;

    /// <summary>The advert network (set by the scene before the component starts).</summary>
    public IAdNetwork? network;

    public ServiceSettings settings = new();

    private Wait? waitRewarded;
    private bool rewardedThisShowing;
    private bool subscribed;

    /// <summary>True while a full-screen advert of the game's is on the screen.</summary>
    public bool IsShowingFullScreen { get; private set; }

    /// <summary>Told when a rewarded video closes: true when it was watched to the end.</summary>
    public event Action<bool>? RewardedVideoClosed;

    /// <summary>Seconds before the next load after <paramref name="failures"/> consecutive failures.</summary>
    public static float BackoffSeconds(int failures) => MathF.Pow(2, Math.Clamp(failures, 0, 6));

    /// <summary>Clears the shared slots (a new run, tests).</summary>
    public static void ResetStatics()
    {
        actionRewarded = null;
        actionFullAds = null;
        forceAdsPosition = "";
        rewardAdsPosition = "";
        IdsAdmobBidding.Clear();
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this && IsLive(Instance))
        {
            GameObject.Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (Instance != this || subscribed)
        {
            return;
        }
        if (network == null)
        {
            Log.Warning("AdManager: no advert network; adverts are off");
            return;
        }
        subscribed = true;
        Application.targetFrameRate = 60;
        waitRewarded = Wait.RealSeconds(RewardDelaySeconds);
        Application.focusChanged += OnApplicationFocus;
        network.Initialized += OnSdkInitialized;
        network.Loaded += OnLoaded;
        network.LoadFailed += OnLoadFailed;
        network.Displayed += OnDisplayed;
        network.DisplayFailed += OnDisplayFailed;
        network.Clicked += OnClicked;
        network.Hidden += OnHidden;
        network.RevenuePaid += OnAdRevenuePaid;
        network.RewardReceived += OnRewardReceived;
        network.SetSdkKey(settings.sdkKey);
        network.InitializeSdk();
    }

    /// <summary>An instance counts while it lives in a scene still in use (a scene left behind without unloading does not).</summary>
    private static bool IsLive(AdManager other)
        => !other.gameObject.IsDestroyed && !other.gameObject.scene.IsUnloaded && other.gameObject.scene == SceneManager.ActiveScene;

    protected override void OnDestroy()
    {
        Application.focusChanged -= OnApplicationFocus;
        if (network != null && subscribed)
        {
            network.Initialized -= OnSdkInitialized;
            network.Loaded -= OnLoaded;
            network.LoadFailed -= OnLoadFailed;
            network.Displayed -= OnDisplayed;
            network.DisplayFailed -= OnDisplayFailed;
            network.Clicked -= OnClicked;
            network.Hidden -= OnHidden;
            network.RevenuePaid -= OnAdRevenuePaid;
            network.RewardReceived -= OnRewardReceived;
        }
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void OnSdkInitialized()
    {
        Log.Info("AdManager: the advert network is ready");
        After(1, LoadInterstitial);
        After(1, LoadRewardedAd);
        After(2, CreateBanner);
    }

    // ---- interstitials ----

    /// <summary>Shows an interstitial here if allowed; <paramref name="actionDone"/> runs exactly once, after it or at once.</summary>
    public void ShowAdUnit(Action actionDone, string position, bool ignore_ads_interval)
    {
        forceAdsPosition = position;
        if (RemoteConfigControl.fullads_enable == 0 && ShowAds)
        {
            Log.Info("fullads_enable_" + RemoteConfigControl.fullads_enable);
            Run(actionDone);
            return;
        }
        if ((ignore_ads_interval || doneAdsInterval) && ShowAds)
        {
            if (network != null && network.IsReady(AdKind.Interstitial, settings.interstitialUnitId))
            {
                Log.Info("ad ready, show ad");
                doneAdsInterval = false;
                isAdsShowing = true;
                actionFullAds = actionDone;
                network.Show(AdKind.Interstitial, settings.interstitialUnitId, position);
            }
            else
            {
                Log.Info("ad not ready");
                Run(actionDone);
                Report(position, InternetStatus(), ActionName._force_ads, StatusResult._fail);
            }
            return;
        }
        Log.Info("miss time");
        Run(actionDone);
    }

    public void CheckShowAdsIOS(Action actionDone, string position) => ShowAdUnit(actionDone, position, false);

    private void LoadInterstitial()
    {
        if (network == null)
        {
            return;
        }
        if (!network.IsInitialized)
        {
            interstitialRetryAttempt++;
            Log.Info("ReLoad Full Ads - Max Not Ready");
            After(BackoffSeconds(interstitialRetryAttempt), LoadInterstitial);
        }
        else if (network.IsReady(AdKind.Interstitial, settings.interstitialUnitId))
        {
            Log.Info("Load Full Ads - AdsIsReady - Not Load");
        }
        else
        {
            network.Load(AdKind.Interstitial, settings.interstitialUnitId);
        }
    }

    private void ContinueAfterInterstitial()
    {
        var done = actionFullAds;
        if (done == null)
        {
            return;
        }
        actionFullAds = null;
        doneAdsInterval = false;
        StartIntervalWait();
        Run(done);
    }

    /// <summary>Restarts the interstitial interval.</summary>
    public void SetAdsInterval()
    {
        doneAdsInterval = false;
        StartIntervalWait();
    }

    /// <summary>Restarts the interval when the game's own advert is what was on screen.</summary>
    public void CheckResetAdsInterval()
    {
        if (isAdsShowing)
        {
            isAdsShowing = false;
            Log.Info("Reset AdsShowing");
            SetAdsInterval();
        }
    }

    private void StartIntervalWait() => StartRoutine(IntervalWait());

    private IEnumerator IntervalWait()
    {
        yield return Wait.RealSeconds(RemoteConfigControl.interstitialAds_Interval);
        doneAdsInterval = true;
    }

    // ---- rewarded videos ----

    /// <summary>
    /// Offers a rewarded video: <paramref name="actionDone"/> runs once, 0.3 s after the video was
    /// watched to the end; never when none could be shown or it was closed early.
    /// </summary>
    public void ShowRewardVideo(Action actionDone, string position)
    {
        rewardAdsPosition = position;
        if (network != null && ShowAds && network.IsReady(AdKind.Rewarded, settings.rewardedUnitId))
        {
            isAdsShowing = true;
            actionRewarded = actionDone;
            rewardedThisShowing = false;
            network.Show(AdKind.Rewarded, settings.rewardedUnitId, position);
            return;
        }
        ShowMessage("No internet connection!");
        Report(position, InternetStatus(), ActionName._ads_reward, StatusResult._fail);
    }

    private void LoadRewardedAd()
    {
        if (network != null && network.IsInitialized)
        {
            network.Load(AdKind.Rewarded, settings.rewardedUnitId);
        }
    }

    private void OnRewardReceived(AdInfo info)
    {
        Log.Info("Rewarded ad received reward - end pause game");
        rewardedThisShowing = true;
        if (actionRewarded != null)
        {
            StartRoutine(DeliverReward());
        }
        doneAdsInterval = false;
        StartIntervalWait();
        Report(rewardAdsPosition, StatusInternet.NONE, ActionName._ads_reward, StatusResult._succeed);
    }

    private IEnumerator DeliverReward()
    {
        yield return waitRewarded;
        var done = actionRewarded;
        if (done == null)
        {
            yield break;
        }
        actionRewarded = null;
        Run(done);
        SetAdsInterval();
        Report(rewardAdsPosition, StatusInternet.NONE, ActionName._ads_reward, StatusResult._succeed);
        RestoreGameVolume();
    }

    // ---- banner ----

    private void CreateBanner()
    {
        if (RemoteConfigControl.banner_enable <= 0 || !ShowAds)
        {
            Log.Info("hide banner");
            return;
        }
        if (network == null)
        {
            return;
        }
        network.CreateBanner(settings.bannerUnitId, BannerPosition.BottomCenter);
        network.SetBannerExtraParameter(settings.bannerUnitId, "adaptive_banner", "true");
        ShowBanner();
    }

    public void ShowBanner()
    {
        if (RemoteConfigControl.banner_enable > 0 && ShowAds && network != null)
        {
            network.ShowBanner(settings.bannerUnitId);
            isBannerShowing = true;
        }
    }

    public void HideBanner()
    {
        network?.HideBanner(settings.bannerUnitId);
        isBannerShowing = false;
    }

    public void ToggleBannerVisibility()
    {
        if (isBannerShowing)
        {
            HideBanner();
        }
        else
        {
            ShowBanner();
        }
    }

    // ---- helpers ----

    /// <summary>Whether the device reports any network.</summary>
    public bool CheckInternet()
    {
        try
        {
            return Application.internetReachability();
        }
        catch (Exception e)
        {
            Log.Warning($"AdManager: cannot tell whether there is a network: {e.Message}");
            return false;
        }
    }

    /// <summary>A short message at the bottom of the screen.</summary>
    public void ShowMessage(string msg) => Toast.Show(msg);

    public void ShowNoInternetConnection() => ShowMessage("No Internet");

    /// <summary>The game's volume back to the player's sound setting.</summary>
    public static void RestoreVolume() => AudioListener.volume = Serialization.GetSoundOn() ? 1f : 0f;

    /// <summary>Restores the volume unless one of the game's full-screen adverts is still on the screen.</summary>
    private void RestoreGameVolume()
    {
        if (!IsShowingFullScreen)
        {
            RestoreVolume();
        }
    }

    private StatusInternet InternetStatus() => CheckInternet() ? StatusInternet._yes : StatusInternet._no;

    private static void Report(string position, StatusInternet internet, ActionName action, StatusResult result)
        => Tracker.LogEvent(new Feature_AD_STATUS(position, internet, action, result));

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"AdManager: a continuation failed: {e}");
        }
    }

    private void After(float seconds, Action action) => StartRoutine(AfterRoutine(seconds, action));

    private static IEnumerator AfterRoutine(float seconds, Action action)
    {
        yield return Wait.RealSeconds(seconds);
        action();
    }
}
