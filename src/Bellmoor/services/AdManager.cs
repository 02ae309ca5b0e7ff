using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The advert layer. Placeholder surface until the local advert network lands.</summary>
public partial class AdManager : Component
{
    static AdManager() => EngineState.Register(nameof(AdManager), () => Instance = null);

    public static AdManager? Instance { get; protected set; }

    /// <summary>Offers a rewarded video; <paramref name="actionDone"/> runs once, later, only when it was watched to the end.</summary>
    public void ShowRewardVideo(Action actionDone, string position) { }

    /// <summary>Shows an interstitial here if allowed; <paramref name="actionDone"/> runs exactly once afterwards.</summary>
    public void ShowAdUnit(Action actionDone, string position, bool ignore_ads_interval) => actionDone();
}
