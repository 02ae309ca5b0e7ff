/*
 * Plays the part of an advert network without timers or adverts of its own. Requests made by the
 * code under test end up in lists and flags that the test reads, and most outcomes are raised by
 * the test through one-line trigger methods. Some requests answer inside the call itself:
 * InitializeSdk, Show, and Load while FailLoads is set. Nothing in the class sets Ready to true,
 * so a test must do that before a kind counts as ready.
 */
using Bellmoor.Engine;

namespace Bellmoor.Tests.Services;

/// <summary>An advert network the test drives: it says what it is asked and raises the events the test tells it to.</summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    /// <summary>
    /// IsReady indexes this directly, so a kind without an entry would throw. Raising Loaded does
    /// not change it.
    /// </summary>
    public readonly Dictionary<AdKind, bool> Ready = new() { [AdKind.Interstitial] = false, [AdKind.Rewarded] = false, [AdKind.Banner] = false };
    public readonly List<(AdKind Kind, double At)> Loads = new();
    public readonly List<(AdKind Kind, string Placement)> Shows = new();
    public bool BannerShown;

    /// <summary>When set, every load fails at once.</summary>
    public bool FailLoads;

    public bool IsInitialized { get; set; }

    public event Action? Initialized;
    public event Action<AdKind, AdInfo>? Loaded;
    public event Action<AdKind, string, string>? LoadFailed;
    public event Action<AdKind, AdInfo>? Displayed;
    public event Action<AdKind, AdInfo, string>? DisplayFailed;
    public event Action<AdKind, AdInfo>? Clicked;
    public event Action<AdKind, AdInfo>? Hidden;
    public event Action<AdKind, AdInfo>? RevenuePaid;
    public event Action<AdInfo>? RewardReceived;

    public static AdInfo Info(AdKind kind, string network = "Fake", string placement = "fake-placement", double revenue = 0)
        => new("unit", kind.ToString(), network, placement, "where", revenue);

    public void SetSdkKey(string sdkKey) { }

    public void InitializeSdk()
    {
        // Set before the event, so that a handler reading the flag already finds it true.
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public void Load(AdKind kind, string unitId)
    {
        // Noted before a failure is raised, with the engine's time, so the list shows when retries
        // came. A handler that loaded again straight from LoadFailed would recurse without end
        // while FailLoads is set.
        Loads.Add((kind, Time.realtimeSinceStartup));
        if (FailLoads)
        {
            Fail(kind);
        }
    }

    public bool IsReady(AdKind kind, string unitId) => Ready[kind];

    public void Show(AdKind kind, string unitId, string placement)
    {
        Shows.Add((kind, placement));
        // Showing uses the advert up, and handlers of Displayed already see the kind as not ready.
        Ready[kind] = false;
        Displayed?.Invoke(kind, Info(kind));
    }

    /// <summary>
    /// Counts as a load, so it appears in Loads and fails with FailLoads like the other kinds.
    /// </summary>
    public void CreateBanner(string unitId, BannerPosition position) => Load(AdKind.Banner, unitId);

    public void SetBannerExtraParameter(string unitId, string key, string value) { }

    public void ShowBanner(string unitId) => BannerShown = true;

    public void HideBanner(string unitId) => BannerShown = false;

    public void Loaded_(AdKind kind) => Loaded?.Invoke(kind, Info(kind));

    public void Fail(AdKind kind) => LoadFailed?.Invoke(kind, "unit", "test failure");

    public void Hide(AdKind kind) => Hidden?.Invoke(kind, Info(kind));

    public void Reward() => RewardReceived?.Invoke(Info(AdKind.Rewarded));

    /// <summary>
    /// Reported as an interstitial whatever the info names as its kind.
    /// </summary>
    public void Revenue(AdInfo info) => RevenuePaid?.Invoke(AdKind.Interstitial, info);

    public void DisplayFail(AdKind kind) => DisplayFailed?.Invoke(kind, Info(kind), "test display failure");

    public void Click(AdKind kind) => Clicked?.Invoke(kind, Info(kind));
}
