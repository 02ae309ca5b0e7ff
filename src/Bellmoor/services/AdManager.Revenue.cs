/*
 * Turns each revenue report into logged events and two saved sums. One sum builds up across
 * reports until it reaches the remote threshold, then is sent and restarts at zero; the other is a
 * running total that is not reset here.
 */
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Advert revenue: the threshold accumulator, the running total and the revenue events.</summary>
public partial class AdManager
{
    /// <summary>Handles one revenue report of any advert kind.</summary>
    public void OnAdRevenuePaid(AdKind kind, AdInfo r)
    {
        double cache = Serialization.GetFloat(Serialization.KeyTaichiTroasCache, 0) + r.Revenue;
        // The whole sum is sent and no excess is carried over: with a threshold of 0.05 and 0.04
        // saved, a report of 0.02 sends 0.06 and saves 0.
        if (RemoteConfigControl.taichi_Threshold <= cache)
        {
            Analytics("ad_revenue_with_threshold", [new("currency", "usd"), new("value", cache)]);
            cache = 0;
        }
        Serialization.SetFloat(Serialization.KeyTaichiTroasCache, (float)cache);
        Serialization.SetFloat(Serialization.KeyTotalRevenue, (float)(Serialization.GetFloat(Serialization.KeyTotalRevenue, 0) + r.Revenue));

        // Builds a fresh array per call, so the three impression events differ only in their
        // value.
        KeyValuePair<string, object>[] Impression(double value) =>
        [
            new("ad_platform", settings.adPlatform),
            new("ad_unit", r.AdUnitIdentifier),
            new("ad_format", r.AdFormat),
            new("ad_network", r.NetworkName),
            new("currency", "usd"),
            new("value", value),
        ];
        var first = Impression(r.Revenue);
        Analytics("paid_ad_impression", first);
        Analytics("paid_ad_impression_80", Impression(r.Revenue * 0.8f));
        Analytics("paid_ad_impression_120", Impression(r.Revenue * 1.2f));

        // A network outside the AdMob names always passes; one of those names passes only when its
        // placement is in IdsAdmobBidding, so an empty list holds them all back.
        if (!Network_Admob.Contains(r.NetworkName) || IdsAdmobBidding.Contains(r.NetworkPlacement))
        {
            Analytics("ad_impression", first);
            Log.Info("ad_impression: non admob");
        }
        else
        {
            Log.Info("ad_impression: admob");
        }
        Log.Info("ad_impression: NetworkName: " + r.NetworkName);
        Log.Info("ad_impression: NetworkPlacement: " + r.NetworkPlacement);

        // The attribution record goes to the same local log.
        Analytics("attribution_ad_revenue",
        [
            new("source", settings.attributionSource),
            new("revenue", r.Revenue),
            new("currency", "USD"),
            new("ad_network", r.NetworkName),
            new("ad_unit", r.AdUnitIdentifier),
            new("placement", r.Placement),
        ]);
    }

    /// <summary>
    /// With no TrackerController the event is dropped silently, though the saved sums still change.
    /// </summary>
    private static void Analytics(string name, KeyValuePair<string, object>[] parameters)
        => TrackerController.Instance?.LogAnalyticsEvent(name, parameters);
}
