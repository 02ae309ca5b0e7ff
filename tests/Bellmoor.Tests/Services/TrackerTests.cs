/*
 * Checks the event tracker and the JSON log behind it on two levels: through a TrackerController
 * component in a running scene, and on EventLog directly for rotation and line format. The tracker
 * tests depend on order: the component is added, frames pass until IsReady holds, records go
 * through the static Tracker, and the base class's Events flushes and reads the file back. A
 * record sent before the log is open is lost, so the wait matters. Warnings and errors are
 * gathered by the base class, whose Dispose fails a test on a logged error unless ErrorsExpected
 * is set.
 */
using System.Text.Json;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Services;

/// <summary>The event tracker and its local log: member order, unset members, readiness, rotation, a log that cannot open.</summary>
public sealed class TrackerTests : ServicesTest
{
    private TrackerController StartTracker(string? path = null)
    {
        var tracker = new GameObject("Tracker").AddComponent<TrackerController>();
        // Set before any frame runs. Null leaves the tracker on the default path, which is also
        // where Events looks when it is given no path.
        tracker.logPath = path;
        return tracker;
    }

    [Fact]
    public void Record_members_are_read_in_the_order_they_are_declared()
        => Assert.Equal(["eventName", "status_Ad_position", "status_internet", "action_name", "status_result"],
            EventRecord.MembersInOrder(typeof(Feature_AD_STATUS)).Select(f => f.Name));

    [Fact]
    public void Events_before_the_log_is_open_are_lost_and_unset_members_are_left_out()
    {
        var tracker = StartTracker();
        // No frame has run yet, so the log is not open and this record is dropped: three are sent
        // in this test, two are counted.
        Tracker.LogEvent(new Feature_AD_STATUS("Too Early", StatusInternet._yes, ActionName._force_ads, StatusResult._fail));
        Frame();
        FramesUntil(() => tracker.IsReady, "the log to open");
        Tracker.LogEvent(new Feature_AD_STATUS("Add Block", StatusInternet._no, ActionName._ads_reward, StatusResult._fail));
        // Only eventName is set here, so the event must still be written, but with zero
        // parameters.
        Tracker.LogEvent(new Feature_AD_STATUS { eventName = FeatureEventName.ad_status });
        var events = Events(tracker);
        Assert.Equal(2, events.Count);
        Assert.Equal("ad_status", events[0].Name);
        Assert.Equal([new("status_Ad_position", "Add Block"), new("status_internet", "_no"), new("action_name", "_ads_reward"), new("status_result", "_fail")], events[0].Params);
        Assert.Equal(("ad_status", 0), (events[1].Name, events[1].Params.Count));

        // Events returns only names and parameters, so the raw line is parsed again to check the
        // UTC time and the order of the three outer properties.
        using var line = JsonDocument.Parse(File.ReadAllLines(EventLog.DefaultPath)[0]);
        Assert.EndsWith("Z", line.RootElement.GetProperty("time").GetString());
        Assert.Equal(["event", "params", "time"], line.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_record_passed_as_a_base_type_is_named_as_a_fault_not_logged_empty()
    {
        var tracker = StartTracker();
        FramesUntil(() => tracker.IsReady, "the log to open");
        // The variable's static type is object, and the expected message names that type beside
        // the record's real one.
        object record = new Feature_AD_STATUS("Add Block", StatusInternet._no, ActionName._ads_reward, StatusResult._fail);
        ExpectLoggedError("TrackerController: a Feature_AD_STATUS was passed as a Object");
        // Without this, Dispose would fail the test on the very error it provokes.
        ErrorsExpected = true;
        Tracker.LogEvent(record);
        Assert.Empty(Events(tracker));
        Assert.Equal(["TrackerController: a Feature_AD_STATUS was passed as a Object: its fields are not logged"], Errors);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_drops_events_with_one_line()
    {
        string blocked = Path.Combine(Data.Root, "not-a-folder");
        // A file now holds the name the log's folder would need, so the folder cannot exist and
        // the log cannot open.
        File.WriteAllText(blocked, "a file where the log's folder should be");
        var tracker = StartTracker(Path.Combine(blocked, "events.jsonl"));
        Frame();
        // Waits for the warning, since IsReady stays false here and would never end the wait.
        FramesUntil(() => Warnings.Any(w => w.StartsWith("TrackerController:", StringComparison.Ordinal)), "the log's failure");
        Tracker.LogEvent(new Feature_AD_STATUS("Add Fly", StatusInternet._yes, ActionName._ads_reward, StatusResult._fail));
        tracker.FlushLog();
        Assert.False(tracker.IsReady);
        // Still a single line after an event was sent and flushed: the failure is told once, not
        // once per dropped event.
        Assert.Single(Warnings, w => w.StartsWith("TrackerController:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_log_moves_to_one_old_file_and_starts_again()
    {
        string path = Path.Combine(Data.Root, "logs", "events.jsonl");
        using var log = new EventLog(path, rotateAt: 4096);
        bool? opened = null;
        log.Open(ok => opened = ok);
        // With 900 characters of padding a line comes to just under 1000 bytes, so four fit in
        // 4096 and a fifth does not. Twenty events therefore move the log several times.
        var parameters = new List<KeyValuePair<string, object>> { new("padding", new string('x', 900)) };
        for (int i = 0; i < 20; i++)
        {
            log.Append("event_" + i, parameters);
        }
        log.Flush();
        Frame();
        // The value starts as null, so this fails if the callback never came as well as if it
        // reported a failure.
        Assert.True(opened);
        Assert.True(File.Exists(log.OldPath));
        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.InRange(new FileInfo(log.OldPath).Length, 1, 4096);
        // Several moves still leave just two files, because a later move replaces the earlier old
        // file.
        Assert.Equal(["events.1.jsonl", "events.jsonl"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());
        // Every line in both files is whole, and the newest event is last.
        var lines = File.ReadAllLines(log.OldPath).Concat(File.ReadAllLines(path)).ToList();
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        Assert.Contains("\"event_19\"", lines[^1]);
    }

    [Fact]
    public void Numbers_stay_numbers_and_texts_are_escaped()
    {
        // Covers the awkward values in one line: a quote and a line break inside a text, a
        // fraction and an integer left unquoted, and NaN written as a text because JSON has no
        // number for it. The 6 milliseconds must be padded to .006.
        string line = EventLog.MakeLine("paid_ad_impression",
            [new("ad_network", "Quote \" and \n line"), new("value", 0.25), new("count", 3), new("bad", double.NaN)],
            new DateTime(2026, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc));
        Assert.Equal("""{"event":"paid_ad_impression","params":{"ad_network":"Quote \u0022 and \n line","value":0.25,"count":3,"bad":"NaN"},"time":"2026-01-02T03:04:05.006Z"}""", line);
    }
}
