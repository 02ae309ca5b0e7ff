using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// An on-screen log: collects messages (every message in a debug build, otherwise only errors) and
/// shows them in a scroll box, each line coloured by its kind. Only the newest
/// <see cref="MaxEntries"/> lines are kept.
/// </summary>
public class GUIConsole : Component
{
    public const int MaxEntries = 200;

    public readonly record struct LogEntry(Log.Level Kind, string Message);

    /// <summary>Keep every message, not only errors.</summary>
    public bool collectAll =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Where the lines are shown (a scroll view's content with a vertical layout); none keeps them only in <see cref="entries"/>.</summary>
    public RectTransform? content;
    public ScrollRect? scrollRect;
    public float fontSize = 14;

    public readonly List<LogEntry> entries = new();

    // Messages can come from the background save writer: they wait here for the main thread.
    private readonly System.Collections.Concurrent.ConcurrentQueue<LogEntry> arrived = new();

    protected override void OnEnable() => Log.Logged += OnLogged;

    protected override void OnDisable() => Log.Logged -= OnLogged;

    public static Vector4 ColorOf(Log.Level kind) => kind switch
    {
        Log.Level.Error => new Vector4(1f, 0.35f, 0.35f, 1),
        Log.Level.Warning => new Vector4(1f, 0.85f, 0.3f, 1),
        _ => new Vector4(0.92f, 0.92f, 0.92f, 1),
    };

    private void OnLogged(Log.Level kind, string message)
    {
        if (collectAll || kind == Log.Level.Error)
        {
            arrived.Enqueue(new LogEntry(kind, message));
        }
    }

    protected override void Update() => Drain();

    /// <summary>Shows the messages logged since the last frame.</summary>
    public void Drain()
    {
        while (arrived.TryDequeue(out var e))
        {
            Add(e.Kind, e.Message);
        }
    }

    private void Add(Log.Level kind, string message)
    {
        entries.Add(new LogEntry(kind, message));
        if (content != null)
        {
            var line = UIBuild.Label("Line", content.transform, message, fontSize, ColorOf(kind), TextAnchor.UpperLeft);
            line.gameObject.AddComponent<LayoutElement>().preferredHeight = TextMetrics.Current.LineHeight(fontSize);
        }
        while (entries.Count > MaxEntries)
        {
            entries.RemoveAt(0);
            if (content != null && content.transform.childCount > 0)
            {
                GameObject.DestroyImmediate(content.transform.GetChild(0).gameObject);
            }
        }
        if (scrollRect != null)
        {
            scrollRect.verticalNormalizedPosition = 0;
        }
    }
}
