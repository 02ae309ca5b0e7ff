using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The message box and the services of a game scene, for callers and tests.</summary>
public sealed record ServicesParts(KyMessageBox Box, AdManager Ads, LocalAdNetwork Network, LocalAdScreens Screens, RemoteConfigControl Remote, TrackerController Tracker, ServiceSettings Settings);

/// <summary>
/// Adds the message box, the event tracker, the remote configuration, the local advert network
/// with its screens, and the advert layer to a scene, all reading one settings file.
/// </summary>
public static class ServicesBuilder
{
    public static ServicesParts Add(Scene scene, ServiceSettings? settings = null)
    {
        settings ??= ServiceSettings.Load();
        var box = MessageBoxView.Build(scene);

        var services = new GameObject("Services", scene);
        var tracker = services.AddComponent<TrackerController>();
        var remote = services.AddComponent<RemoteConfigControl>();
        remote.settings = settings;
        var network = services.AddComponent<LocalAdNetwork>();
        network.settings = settings;
        var screens = LocalAdScreens.Build(scene, network);
        var ads = services.AddComponent<AdManager>();
        ads.settings = settings;
        ads.network = network;
        return new ServicesParts(box, ads, network, screens, remote, tracker, settings);
    }
}
