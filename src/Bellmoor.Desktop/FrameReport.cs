using System.Globalization;

namespace Bellmoor.Desktop;

/// <summary>
/// Every frame's time, in a file: one line a frame (with the oldest generation collected during it,
/// when the garbage collector ran), then a summary line
/// (frames, time until the loading overlay closed, percentiles after it and while it showed, memory).
/// Frames drawn in the headset view are marked <c>vr=1</c>, and when there were any the summary
/// ends with their own count and percentiles.
/// </summary>
public sealed class FrameReport
{
    private readonly List<double> loading = new();
    private readonly List<double> loaded = new();
    private readonly List<double> headset = new();
    private readonly List<(double ms, bool loading, int gc, bool headset)> all = new();

    /// <summary>The collection counts at a moment, to tell which collections ran during a frame.</summary>
    public readonly record struct Collections(int Gen0, int Gen1, int Gen2)
    {
        public static Collections Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

        /// <summary>The oldest generation collected since, or −1 when none was.</summary>
        public int DeepestSince()
        {
            var now = Now();
            return now.Gen2 != Gen2 ? 2 : now.Gen1 != Gen1 ? 1 : now.Gen0 != Gen0 ? 0 : -1;
        }
    }

    public double? LoadedMs { get; private set; }

    public int Frames => all.Count;

    /// <summary>Records a frame; <paramref name="overlayShowing"/> says whether the loading overlay was up during it,
    /// <paramref name="collected"/> the oldest generation the garbage collector went through during it (−1: none),
    /// <paramref name="inHeadset"/> whether it was drawn in the headset view.</summary>
    public void Add(double ms, bool overlayShowing, int collected = -1, bool inHeadset = false)
    {
        all.Add((ms, overlayShowing, collected, inHeadset));
        (overlayShowing ? loading : loaded).Add(ms);
        if (inHeadset)
        {
            headset.Add(ms);
        }
    }

    /// <summary>Frames drawn in the headset view.</summary>
    public int HeadsetFrames => headset.Count;

    /// <summary>Marks the moment the overlay closed, in milliseconds since the scene started.</summary>
    public void MarkLoaded(double msSinceSceneStart) => LoadedMs ??= msSinceSceneStart;

    public string Summary(double rssMb)
    {
        var ci = CultureInfo.InvariantCulture;
        string loadedMs = LoadedMs is double l ? l.ToString("0.0", ci) : "-1";
        string vr = headset.Count == 0 ? "" : string.Create(ci,
            $" vr_frames={headset.Count} vr_frame_ms_p50={FrameTimes.Percentile(headset, 0.5):0.000} vr_frame_ms_p99={FrameTimes.Percentile(headset, 0.99):0.000}");
        return string.Create(ci,
            $"frames={all.Count} loaded_ms={loadedMs} frame_ms_p50={FrameTimes.Percentile(loaded, 0.5):0.000} " +
            $"frame_ms_p99={FrameTimes.Percentile(loaded, 0.99):0.000} loading_frame_ms_p99={FrameTimes.Percentile(loading, 0.99):0.000} " +
            $"rss_mb={rssMb:0.0}{vr}");
    }

    /// <summary>Writes the report to a file; says so on the console when it cannot.</summary>
    public static bool TryWrite(FrameReport report, string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
            }
            double rss = FrameTimes.ResidentMegabytes();
            using (var w = new StreamWriter(path))
            {
                report.Write(w, rss);
            }
            Console.WriteLine(report.Summary(rss));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Bellmoor: cannot write the frame report {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes the frame lines and the summary line.</summary>
    public void Write(TextWriter w, double rssMb)
    {
        var ci = CultureInfo.InvariantCulture;
        for (int i = 0; i < all.Count; i++)
        {
            var f = all[i];
            string gc = f.gc >= 0 ? string.Create(ci, $" gc={f.gc}") : "";
            string vr = f.headset ? " vr=1" : "";
            w.WriteLine(string.Create(ci, $"frame={i + 1} ms={f.ms:0.000} loading={(f.loading ? 1 : 0)}{gc}{vr}"));
        }
        w.WriteLine(Summary(rssMb));
    }
}
