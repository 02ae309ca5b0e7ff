using Bellmoor.Engine;
using Bellmoor.Tests.Persistence;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Services;

/// <summary>
/// Base of the service tests: a temporary data folder, the shared advert and remote values back
/// at their defaults, warnings and errors collected, and a test failing on any error it did not
/// expect.
/// </summary>
public abstract class ServicesTest : UITest
{
    protected readonly TempDataFolder Data = new();
    protected readonly List<string> Warnings = new();
    protected readonly List<string> Errors = new();
    protected bool ErrorsExpected;

    protected ServicesTest()
    {
        RemoteConfigControl.ResetToClassDefaults();
        AdManager.ResetStatics();
        KyMessageBox.countdownDuration = 10f;
        Log.Logged += Collect;
    }

    public override void Dispose()
    {
        Log.Logged -= Collect;
        base.Dispose();
        RemoteConfigControl.ResetToClassDefaults();
        AdManager.ResetStatics();
        KyMessageBox.countdownDuration = 10f;
        Data.Dispose();
        if (!ErrorsExpected)
        {
            Assert.True(Errors.Count == 0, "errors were logged:\n" + string.Join("\n", Errors));
        }
    }

    private void Collect(Log.Level level, string message)
    {
        if (level == Log.Level.Warning)
        {
            Warnings.Add(message);
        }
        else if (level == Log.Level.Error)
        {
            Errors.Add(message);
        }
    }

    protected List<string> Logged => Data.Logged;

    /// <summary>Settings with quick loads, for scenes under test.</summary>
    protected static ServiceSettings QuickSettings(float loadSeconds = 0.5f) => new()
    {
        advertLoadSeconds = loadSeconds,
        rewardedVideoSeconds = 15f,
        interstitialCloseSeconds = 3f,
    };

    /// <summary>Runs frames until <paramref name="done"/> holds, letting real threads (network, files) finish; fails after a long wait.</summary>
    protected void FramesUntil(Func<bool> done, string what, double realSecondsLimit = 30)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < realSecondsLimit, $"gave up waiting for {what}");
            Thread.Sleep(2);
            Frame();
        }
    }

    /// <summary>The events written to the event log so far, as (name, parameters in order).</summary>
    protected static List<(string Name, List<KeyValuePair<string, string>> Params)> Events(TrackerController tracker, string? path = null)
    {
        tracker.FlushLog();
        path ??= EventLog.DefaultPath;
        var list = new List<(string, List<KeyValuePair<string, string>>)>();
        if (!File.Exists(path))
        {
            return list;
        }
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var ps = doc.RootElement.GetProperty("params").EnumerateObject()
                .Select(p => new KeyValuePair<string, string>(p.Name, p.Value.ValueKind == System.Text.Json.JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText()))
                .ToList();
            list.Add((doc.RootElement.GetProperty("event").GetString()!, ps));
        }
        return list;
    }
}
