using System.Globalization;

namespace Bellmoor.Desktop;

/// <summary>
/// Every frame's time, in a file: one line a frame, then a summary line
/// (frames, time until the loading overlay closed, percentiles after it and while it showed, memory).
/// </summary>
public sealed class FrameReport
{
    private readonly List<double> loading = new();
    private readonly List<double> loaded = new();
    private readonly List<(double ms, bool loading)> all = new();

    public double? LoadedMs { get; private set; }

    public int Frames => all.Count;

    /// <summary>Records a frame; <paramref name="overlayShowing"/> says whether the loading overlay was up during it.</summary>
    public void Add(double ms, bool overlayShowing)
    {
        all.Add((ms, overlayShowing));
        (overlayShowing ? loading : loaded).Add(ms);
    }

    /// <summary>Marks the moment the overlay closed, in milliseconds since the scene started.</summary>
    public void MarkLoaded(double msSinceSceneStart) => LoadedMs ??= msSinceSceneStart;

    public string Summary(double rssMb)
    {
        var ci = CultureInfo.InvariantCulture;
        string loadedMs = LoadedMs is double l ? l.ToString("0.0", ci) : "-1";
        return string.Create(ci,
            $"frames={all.Count} loaded_ms={loadedMs} frame_ms_p50={FrameTimes.Percentile(loaded, 0.5):0.000} " +
            $"frame_ms_p99={FrameTimes.Percentile(loaded, 0.99):0.000} loading_frame_ms_p99={FrameTimes.Percentile(loading, 0.99):0.000} " +
            $"rss_mb={rssMb:0.0}");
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
            w.WriteLine(string.Create(ci, $"frame={i + 1} ms={all[i].ms:0.000} loading={(all[i].loading ? 1 : 0)}"));
        }
        w.WriteLine(Summary(rssMb));
    }
}
