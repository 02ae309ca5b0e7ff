namespace Bellmoor.Desktop;

/// <summary>Frame durations of a run, for the summary lines.</summary>
public sealed class FrameTimes
{
    private readonly List<double> ms = new();

    public int Count => ms.Count;

    public IReadOnlyList<double> All => ms;

    public void Add(double milliseconds) => ms.Add(milliseconds);

    /// <summary>The value below which the given fraction of frames fall (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double fraction)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public static double ResidentMegabytes()
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }
}
