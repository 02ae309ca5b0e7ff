using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// What one watched block video unlocks. The video raises its category's counter; every locked
/// entry of that category whose threshold the counter has reached unlocks, at most four a pass,
/// in the catalogue's sorted order. A pass that unlocks nothing is repeated with the counter one
/// higher, so a video always reaches the category's next step; it stops when no locked entry of
/// the category is left above the counter (then there is nothing a video could still open).
/// </summary>
public static class BlockRewardPass
{
    /// <summary>Most entries one pass unlocks (the reward screen shows a row of four).</summary>
    public const int MaxPerPass = 4;

    /// <summary>How a pass sees one catalogue entry.</summary>
    public interface IEntry
    {
        BlockObj.BlockCategory Category { get; }
        int Threshold { get; }
        bool Unlocked { get; }
    }

    public sealed record Result(List<int> Unlocked, int Counter, int Passes);

    /// <summary>
    /// Applies one video of <paramref name="category"/> to <paramref name="sorted"/> (the catalogue
    /// in threshold order). <paramref name="counter"/> is the category's stored count before the video;
    /// <paramref name="unlock"/> is called for each entry index that unlocks, in order.
    /// </summary>
    public static Result Apply(IReadOnlyList<IEntry> sorted, BlockObj.BlockCategory category, int counter, Action<int> unlock)
    {
        var unlocked = new List<int>();
        int passes = 0;
        // Counters read from preferences may be anything; a negative one starts from nothing.
        counter = Math.Max(0, counter);
        while (true)
        {
            passes++;
            counter = counter == int.MaxValue ? counter : counter + 1;
            for (int i = 0; i < sorted.Count && unlocked.Count < MaxPerPass; i++)
            {
                var e = sorted[i];
                if (e.Category == category && !e.Unlocked && !unlocked.Contains(i) && counter >= e.Threshold)
                {
                    unlocked.Add(i);
                    unlock(i);
                }
            }
            if (unlocked.Count > 0 || !AnyLockedAbove(sorted, category, counter) || counter == int.MaxValue)
            {
                return new Result(unlocked, counter, passes);
            }
        }
    }

    private static bool AnyLockedAbove(IReadOnlyList<IEntry> sorted, BlockObj.BlockCategory category, int counter)
    {
        foreach (var e in sorted)
        {
            if (e.Category == category && !e.Unlocked && e.Threshold > counter)
            {
                return true;
            }
        }
        return false;
    }
}
