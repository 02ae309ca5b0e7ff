using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Bellmoor.Engine;

namespace Bellmoor;

public enum FeatureEventName
{
    ad_status = 0,
}

public enum StatusInternet
{
    NONE = 0,
    _yes = 1,
    _no = 2,
}

public enum ActionName
{
    NONE = 0,
    _force_ads = 1,
    _ads_reward = 2,
}

public enum StatusResult
{
    NONE = 0,
    _fail = 1,
    _succeed = 2,
}

/// <summary>An advert outcome: where it was asked for, the network state, what was asked, how it went. Member order is the event's order.</summary>
public struct Feature_AD_STATUS
{
    public FeatureEventName eventName;
    public string? status_Ad_position;
    public StatusInternet status_internet;
    public ActionName action_name;
    public StatusResult status_result;

    public Feature_AD_STATUS(string position, StatusInternet internet, ActionName action, StatusResult result)
    {
        eventName = FeatureEventName.ad_status;
        status_Ad_position = position;
        status_internet = internet;
        action_name = action;
        status_result = result;
    }
}

/// <summary>The static way into event tracking.</summary>
public static class Tracker
{
    public static void LogEvent<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(T record)
        where T : notnull => TrackerController.Instance?.LogEvent(record);

    public static void SetUserProperties<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(T record)
        where T : notnull => TrackerController.Instance?.SetUserProperties(record);

    public static void LogEventML(Type type) => TrackerController.Instance?.LogEventML(type.Name);
}

/// <summary>
/// Turns typed event records into events of the local event log: each member in declaration
/// order, unset ones and those reading "NONE" left out, the first value naming the event.
/// Ready once the log's file could be opened; events before that, or when it could not be
/// opened, are dropped (the latter with one log line).
/// </summary>
public class TrackerController : Component
{
    public const string NoneMarker = "NONE";

    private static TrackerController? instance;

    static TrackerController() => EngineState.Register(nameof(TrackerController), () => instance = null);

    public bool enableLog = true;
    public string? logPath;

    private readonly List<string> names = new();
    private readonly List<string> values = new();
    private readonly List<KeyValuePair<string, object>> userProperties = new();
    private EventLog? log;
    private bool ready;

    /// <summary>The live instance, or the first one found in the active scene.</summary>
    public static TrackerController? Instance
    {
        get
        {
            if (instance == null || !IsLive(instance))
            {
                instance = SceneManager.ActiveScene.FindObjectOfType<TrackerController>();
            }
            return instance;
        }
    }

    /// <summary>True once the event log's file is open.</summary>
    public bool IsReady => ready;

    protected override void Awake()
    {
        if (instance != null && instance != this && IsLive(instance))
        {
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (instance != this || log != null)
        {
            return;
        }
        log = new EventLog(logPath ?? EventLog.DefaultPath);
        log.Open(ok =>
        {
            if (ok)
            {
                ready = true;
            }
            else
            {
                Log.Warning($"TrackerController: the event log {log.Path} is not available; events are dropped");
            }
        });
    }

    /// <summary>An instance counts while it lives in a scene still in use (a scene left behind without unloading does not).</summary>
    private static bool IsLive(TrackerController other)
        => !other.gameObject.IsDestroyed && !other.gameObject.scene.IsUnloaded && other.gameObject.scene == SceneManager.ActiveScene;

    protected override void OnDestroy()
    {
        log?.Dispose();
        log = null;
        ready = false;
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Waits until the events handed in so far are on the disk (quitting, tests).</summary>
    public void FlushLog() => log?.Flush();

    public void LogEvent<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(T record)
        where T : notnull
    {
        if (!ready || record == null)
        {
            return;
        }
        names.Clear();
        values.Clear();
        foreach (var field in EventRecord.MembersInOrder<T>(record))
        {
            string? text = field.GetValue(record)?.ToString();
            if (text == null || text == NoneMarker)
            {
                continue;
            }
            names.Add(field.Name);
            values.Add(text);
        }
        if (values.Count == 0)
        {
            return;
        }
        var parameters = new List<KeyValuePair<string, object>>(values.Count - 1);
        for (int i = 1; i < values.Count; i++)
        {
            parameters.Add(new(names[i], values[i]));
        }
        Write(values[0], parameters);
    }

    /// <summary>One user property per member, named like it, with its text (written as one "user_properties" line).</summary>
    public void SetUserProperties<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(T record)
        where T : notnull
    {
        if (!ready || record == null)
        {
            return;
        }
        userProperties.Clear();
        foreach (var field in EventRecord.MembersInOrder<T>(record))
        {
            userProperties.Add(new(field.Name, field.GetValue(record)?.ToString() ?? ""));
        }
        Write("user_properties", userProperties.ToArray());
    }

    public void LogEventML(string name)
    {
        if (ready)
        {
            Write(name, []);
        }
    }

    /// <summary>An analytics event with named values (numbers stay numbers).</summary>
    public void LogAnalyticsEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (ready)
        {
            Write(name, parameters);
        }
    }

    private void Write(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        log?.Append(name, parameters);
        if (enableLog)
        {
            Log.Info($"TrackerController: {name} {string.Join(", ", parameters.Select(p => $"{p.Key} = {p.Value}"))}");
        }
    }
}

/// <summary>The fields of an event record, which name the event's parameters.</summary>
public static class EventRecord
{
    /// <summary>
    /// The fields of <paramref name="record"/>, which must be passed as its own class (its fields are
    /// what the game keeps when compiled ahead of time): a record passed as a base type names none.
    /// </summary>
    internal static IReadOnlyList<FieldInfo> MembersInOrder<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(T record)
        where T : notnull
    {
        if (record.GetType() != typeof(T))
        {
            Log.Error($"TrackerController: a {record.GetType().Name} was passed as a {typeof(T).Name}: its fields are not logged");
            return [];
        }
        return MembersInOrder(typeof(T));
    }

    /// <summary>Public instance fields in the order the type declares them (metadata order, not reflection's).</summary>
    public static IReadOnlyList<FieldInfo> MembersInOrder([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        try
        {
            return fields.OrderBy(f => f.MetadataToken).ToArray();
        }
        catch (InvalidOperationException)
        {
            // Compiled ahead of time, a field may carry no token: reflection then lists them as declared.
            return fields;
        }
    }
}
