/*
 * Checks how BlockRewardPass raises a category's counter until something unlocks, and how
 * DragonTimer writes and reads its start time. The reward tests go through Run, which hands a
 * catalogue to Apply and records the unlock callbacks in an array. The timer tests pass in a fixed
 * Now, so the results do not depend on the clock. They also change the current culture to show
 * that the stored text does not depend on it.
 */
using System.Globalization;
using Bellmoor.Engine;
using Bellmoor.Tests.Persistence;
using static Bellmoor.BlockObj;

namespace Bellmoor.Tests.UI;

/// <summary>What a watched block video unlocks, and the free-dragon timer's stored start.</summary>
public class RewardTests
{
    private sealed record Entry(BlockCategory Category, int Threshold, bool Unlocked = false) : BlockRewardPass.IEntry;

    private static (BlockRewardPass.Result result, bool[] unlocked) Run(Entry[] catalogue, BlockCategory category, int counter)
    {
        // Entries are immutable, so unlocks show only in this array. It starts from the
        // catalogue's own flags and the callback sets an index to true.
        var unlocked = catalogue.Select(e => e.Unlocked).ToArray();
        var result = BlockRewardPass.Apply(catalogue, category, counter, i => unlocked[i] = true);
        return (result, unlocked);
    }

    [Fact]
    public void One_video_reaches_the_categorys_next_threshold()
    {
        // From counter 2 the nearest locked Flower threshold is 5, so both entries at 5 open and
        // the one at 8 stays shut. The Basic entry at 3 is passed on the way but belongs to
        // another category.
        var cat = new[]
        {
            new Entry(BlockCategory.Flower, 0, true), new Entry(BlockCategory.Flower, 5), new Entry(BlockCategory.Basic, 3),
            new Entry(BlockCategory.Flower, 5), new Entry(BlockCategory.Flower, 8),
        };
        var (r, unlocked) = Run(cat, BlockCategory.Flower, 2);
        Assert.Equal(5, r.Counter);
        Assert.Equal([1, 3], r.Unlocked);
        Assert.Equal([true, true, false, true, false], unlocked);
    }

    [Fact]
    public void Five_at_one_threshold_unlock_four_now_and_the_fifth_with_the_next_video()
    {
        var cat = Enumerable.Range(0, 5).Select(_ => new Entry(BlockCategory.House, 2)).Append(new Entry(BlockCategory.House, 6)).ToArray();
        var (first, unlocked) = Run(cat, BlockCategory.House, 1);
        Assert.Equal([0, 1, 2, 3], first.Unlocked);
        // The first run changed only the array, so its flags are copied into new entries.
        // Otherwise the second run would see all five as locked again.
        var after = cat.Select((e, i) => e with { Unlocked = unlocked[i] }).ToArray();
        var (second, _) = Run(after, BlockCategory.House, first.Counter);
        Assert.Equal([4], second.Unlocked); // a passed threshold still unlocks, it is not lost
        Assert.Equal(3, second.Counter);
    }

    [Theory]
    [InlineData(7)] // every locked entry's threshold already passed
    [InlineData(int.MaxValue)]
    public void A_category_with_nothing_left_above_the_counter_ends_at_once(int counter)
    {
        // The locked Basic entry must not keep a search for Special going. A pass count of 1 shows
        // that it stops after one round, even at the largest int.
        var cat = new[] { new Entry(BlockCategory.Special, 3, true), new Entry(BlockCategory.Basic, 9) };
        var (r, _) = Run(cat, BlockCategory.Special, counter);
        Assert.Empty(r.Unlocked);
        Assert.Equal(1, r.Passes);
    }

    [Fact]
    public void A_broken_negative_counter_starts_from_nothing()
    {
        // Counting up from -50 would end elsewhere or take 51 steps. A counter of 1 with only
        // index 0 open is what a start from 0 gives.
        var cat = new[] { new Entry(BlockCategory.Basic, 1), new Entry(BlockCategory.Basic, 4) };
        var (r, _) = Run(cat, BlockCategory.Basic, -50);
        Assert.Equal(1, r.Counter);
        Assert.Equal([0], r.Unlocked);
    }

    private static readonly DateTime Now = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Local);

    [Fact]
    public void The_timer_start_reads_back_whatever_the_language()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = Culture("dd.MM.yyyy", "HH:mm:ss");
            // The span is longer than a day on purpose: 25 hours is 90000 seconds, while a reader
            // that lost the date would see only 3600.
            string stored = DragonTimer.Format(Now.AddHours(-25));
            CultureInfo.CurrentCulture = Culture("MM/dd/yyyy", "hh:mm:ss tt");
            Assert.Equal(25 * 3600, DragonTimer.SecondsSince(stored, Now)!.Value, 3);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>A machine setting of its own, as a player's language or date format would give.</summary>
    private static CultureInfo Culture(string datePattern, string timePattern)
    {
        // InvariantCulture is read-only and setting its patterns would throw, so a writable clone
        // is changed instead.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.DateTimeFormat.ShortDatePattern = datePattern;
        c.DateTimeFormat.LongTimePattern = timePattern;
        return c;
    }

    [Fact]
    public void An_old_start_in_the_machines_own_form_is_still_read()
    {
        // This culture form drops fractions of a second, so the comparison below is to whole
        // seconds.
        string old = Now.AddHours(-3).ToString(CultureInfo.CurrentCulture);
        Assert.Equal(3 * 3600, DragonTimer.SecondsSince(old, Now)!.Value, 0);
    }

    [Theory]
    [InlineData("dragontime", false)]
    [InlineData("", false)]
    [InlineData("yesterday-ish", true)]
    [InlineData("2999-01-01T00:00:00.0000000", true)] // in the future
    public void Never_started_unreadable_and_future_starts_all_read_as_never(string stored, bool logged)
    {
        // Made before the call because its Logged list must catch the message. Null comes back in
        // every row, but only unreadable text and a future start are logged.
        using var tmp = new TempDataFolder();
        Assert.Null(DragonTimer.SecondsSince(stored, Now));
        Assert.Equal(logged, tmp.Logged.Any(l => l.StartsWith("DragonTimer: ", StringComparison.Ordinal) || l.Contains("DragonTimer: ")));
    }
}
