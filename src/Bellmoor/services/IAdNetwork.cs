namespace Bellmoor;

public enum AdKind
{
    Interstitial,
    Rewarded,
    Banner,
}

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What an advert network tells about one advert: its unit, format, the network that served it and the revenue it earned (US dollars).</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string NetworkPlacement, string Placement, double Revenue);

/// <summary>
/// The advert mediation SDK as the advert layer uses it: a key, initialisation, and per advert
/// kind load / ready / show with the events it raises. Events arrive on the main thread.
/// </summary>
public interface IAdNetwork
{
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK; <see cref="Initialized"/> is raised once it is ready.</summary>
    void InitializeSdk();

    bool IsInitialized { get; }

    event Action? Initialized;

    void Load(AdKind kind, string unitId);

    bool IsReady(AdKind kind, string unitId);

    /// <summary>Shows a loaded interstitial or rewarded advert; raises displayed or display-failed.</summary>
    void Show(AdKind kind, string unitId, string placement);

    /// <summary>Creates (and starts loading) the banner; it stays hidden until <see cref="ShowBanner"/>.</summary>
    void CreateBanner(string unitId, BannerPosition position);

    void SetBannerExtraParameter(string unitId, string key, string value);

    void ShowBanner(string unitId);

    void HideBanner(string unitId);

    event Action<AdKind, AdInfo>? Loaded;

    event Action<AdKind, string, string>? LoadFailed;

    event Action<AdKind, AdInfo>? Displayed;

    event Action<AdKind, AdInfo, string>? DisplayFailed;

    event Action<AdKind, AdInfo>? Clicked;

    event Action<AdKind, AdInfo>? Hidden;

    event Action<AdKind, AdInfo>? RevenuePaid;

    event Action<AdInfo>? RewardReceived;
}
