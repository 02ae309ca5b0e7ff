using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The remotely tuned values of the advert layer (switches, interval, revenue threshold, bidding
/// placements). They start from the class defaults, are replaced by the values cached in the
/// preference store, then, once a run, by what the remote service answers (which is cached in
/// turn). The service is an HTTP GET of one JSON object from the address in the services settings
/// or on the command line; any failure keeps the values in force and says why in the log.
/// </summary>
public class RemoteConfigControl : Singleton<RemoteConfigControl>
{
    public const string DefaultTimeOnlineGift = "2|6|10|13|20|30";
    public const string DefaultIdAdmobBidding = "ca-app-pub-0000000000000000/0000000000";

    // The values the rest of the game reads, named like their remote and cache keys.
    // A run starts from the class values; the cached remote ones are read when the scene starts.
    static RemoteConfigControl() => EngineState.Register(nameof(RemoteConfigControl), ResetToClassDefaults);

    public static int fullads_enable = 1;
    public static int banner_enable = 1;
    public static int startapp_enable = 1;
    public static int interstitialAds_Interval = 30;
    public static float taichi_Threshold = 0.01f;
    public static int minRatingScore = 4;
    public static int minBuilding = 1;
    public static string TimeOnlineGift = DefaultTimeOnlineGift;
    public static int ActiveOnlineGift = 1;
    public static string ID_Admob_Bidding = DefaultIdAdmobBidding;

    /// <summary>Runs after every fetch attempt, whatever its outcome.</summary>
    public Action? OnFetchDone;

    /// <summary>True once remote values were applied in this run.</summary>
    public bool isDataFetched;

    /// <summary>Where the address and the time limit come from; the data folder's settings when not set.</summary>
    public ServiceSettings? settings;

    private bool started;

    /// <summary>The map of defaults handed to the service: every key with the values in force before the fetch.</summary>
    public IReadOnlyDictionary<string, object> Defaults { get; private set; } = new Dictionary<string, object>();

    /// <summary>Puts the class defaults back (a new run, tests).</summary>
    public static void ResetToClassDefaults()
    {
        fullads_enable = 1;
        banner_enable = 1;
        startapp_enable = 1;
        interstitialAds_Interval = 30;
        taichi_Threshold = 0.01f;
        minRatingScore = 4;
        minBuilding = 1;
        TimeOnlineGift = DefaultTimeOnlineGift;
        ActiveOnlineGift = 1;
        ID_Admob_Bidding = DefaultIdAdmobBidding;
        AdManager.IdsAdmobBidding.Clear();
    }

    protected override void Awake()
    {
        // One left behind in a scene that was abandoned without unloading does not count.
        if (_instance != null && (_instance.gameObject.IsDestroyed || _instance.gameObject.scene.IsUnloaded || _instance.gameObject.scene != SceneManager.ActiveScene))
        {
            _instance = null;
        }
        base.Awake();
    }

    protected override void Start()
    {
        if (started || _instance != this)
        {
            return;
        }
        started = true;
        Instance.Initialize();
    }

    public void Initialize()
    {
        LoadCachedData();
        Defaults = CurrentValues();
        Log.Info("RemoteConfig configured and ready!");
        Log.Info("Fetching data...");
        var s = settings ?? ServiceSettings.Load();
        string? url = s.RemoteUrl;
        if (url == null)
        {
            MainThread.Post(() => FetchComplete(RemoteAnswer.Failure("no remote configuration address is set")));
            return;
        }
        WebRequest.Get(url, answer => FetchComplete(RemoteAnswer.From(answer, Defaults)), s.remoteConfigTimeoutSeconds, WebRequest.DefaultMaxBytes);
    }

    public void LoadCachedData()
    {
        fullads_enable = Serialization.GetInt("fullads_enable", 1);
        banner_enable = Serialization.GetInt("banner_enable", 1);
        startapp_enable = Serialization.GetInt("startapp_enable", 1);
        interstitialAds_Interval = Serialization.GetInt("interstitialAds_Interval", interstitialAds_Interval);
        taichi_Threshold = Serialization.GetFloat("taichi_Threshold", taichi_Threshold);
        minRatingScore = Serialization.GetInt("minRatingScore", 1);
        minBuilding = Serialization.GetInt("minBuilding", 1);
        TimeOnlineGift = Serialization.GetString("TimeOnlineGift", DefaultTimeOnlineGift);
        ActiveOnlineGift = Serialization.GetInt("ActiveOnlineGift", 1);
        ID_Admob_Bidding = Serialization.GetString("ID_Admob_Bidding", ID_Admob_Bidding);
        ParseIdAdmobBidding();
    }

    private static Dictionary<string, object> CurrentValues() => new(StringComparer.Ordinal)
    {
        ["fullads_enable"] = (double)fullads_enable,
        ["banner_enable"] = (double)banner_enable,
        ["startapp_enable"] = (double)startapp_enable,
        ["interstitialAds_Interval"] = (double)interstitialAds_Interval,
        ["taichi_Threshold"] = (double)taichi_Threshold,
        ["minRatingScore"] = (double)minRatingScore,
        ["minBuilding"] = (double)minBuilding,
        ["TimeOnlineGift"] = TimeOnlineGift,
        ["ActiveOnlineGift"] = (double)ActiveOnlineGift,
        ["ID_Admob_Bidding"] = ID_Admob_Bidding,
    };

    /// <summary>The end of a fetch, on the main thread.</summary>
    public void FetchComplete(RemoteAnswer answer)
    {
        Log.Info(answer.Ok ? "Fetch completed successfully!" : "Fetch encountered an error.");
        if (answer.Ok)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", answer.FetchTime.ToString("u", CultureInfo.InvariantCulture)));
            RefrectProperties(answer.Values!);
        }
        else
        {
            Log.Info("Fetch failed for unknown reason");
            Log.Warning($"RemoteConfigControl: {answer.Error}; the values in force stay");
        }
        try
        {
            OnFetchDone?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"RemoteConfigControl: OnFetchDone failed: {e}");
        }
    }

    /// <summary>Applies a complete, checked set of values, caches them and marks the run as fetched.</summary>
    public void RefrectProperties(IReadOnlyDictionary<string, object> values)
    {
        fullads_enable = (int)(double)values["fullads_enable"];
        banner_enable = (int)(double)values["banner_enable"];
        startapp_enable = (int)(double)values["startapp_enable"];
        interstitialAds_Interval = (int)(long)(double)values["interstitialAds_Interval"];
        taichi_Threshold = (float)(double)values["taichi_Threshold"];
        minRatingScore = (int)(double)values["minRatingScore"];
        minBuilding = (int)(double)values["minBuilding"];
        TimeOnlineGift = (string)values["TimeOnlineGift"];
        ActiveOnlineGift = (int)(double)values["ActiveOnlineGift"];
        ID_Admob_Bidding = (string)values["ID_Admob_Bidding"];
        ParseIdAdmobBidding();
        SaveData();
        isDataFetched = true;
    }

    /// <summary>Fills <see cref="AdManager.IdsAdmobBidding"/>: spaces removed, split at "|", empty pieces kept.</summary>
    public static void ParseIdAdmobBidding()
    {
        AdManager.IdsAdmobBidding.Clear();
        if (string.IsNullOrEmpty(ID_Admob_Bidding))
        {
            return;
        }
        AdManager.IdsAdmobBidding.AddRange(ID_Admob_Bidding.Replace(" ", "", StringComparison.Ordinal).Split('|'));
    }

    public static void SaveData()
    {
        Serialization.SetInt("fullads_enable", fullads_enable);
        Serialization.SetInt("banner_enable", banner_enable);
        Serialization.SetInt("startapp_enable", startapp_enable);
        Serialization.SetInt("interstitialAds_Interval", interstitialAds_Interval);
        Serialization.SetFloat("taichi_Threshold", taichi_Threshold);
        Serialization.SetInt("minRatingScore", minRatingScore);
        Serialization.SetInt("minBuilding", minBuilding);
        Serialization.SetString("TimeOnlineGift", TimeOnlineGift);
        Serialization.SetInt("ActiveOnlineGift", ActiveOnlineGift);
        Serialization.SetString("ID_Admob_Bidding", ID_Admob_Bidding);
    }
}
