using static Bellmoor.BlockObj;

namespace Bellmoor.Tests.Inventory;

/// <summary>The catalogue's progression: every placeable kind once, at most four a step, the tabs' icons in their own categories.</summary>
public class ProgressionTests
{
    private static readonly List<(BlockType type, BlockCategory category, int videos)> Table = BlockProgression.Table().ToList();

    [Fact]
    public void Every_placeable_kind_is_listed_once()
    {
        var expected = Enum.GetValues<BlockType>().Except([BlockType.Air, BlockType.None, BlockType.Teleport]).Order();
        Assert.Equal(expected, Table.Select(e => e.type).Order());
    }

    [Fact]
    public void Each_category_climbs_one_video_a_step_with_at_most_four_kinds()
    {
        foreach (var group in Table.GroupBy(e => e.category))
        {
            var steps = group.GroupBy(e => e.videos).OrderBy(g => g.Key).ToList();
            Assert.All(steps, s => Assert.InRange(s.Count(), 1, BlockProgression.KindsPerStep));
            Assert.Equal(Enumerable.Range(steps[0].Key, steps.Count), steps.Select(s => s.Key));
        }
    }

    [Fact]
    public void The_first_four_sorted_are_the_starting_kit_and_the_tab_icons_fall_in_their_categories()
    {
        var sorted = Table.OrderBy(e => e.videos).ToList();
        Assert.Equal(BlockProgression.StartingKinds, sorted.Take(4).Select(e => e.type));
        Assert.Equal([BlockCategory.Basic, BlockCategory.Special, BlockCategory.Flower, BlockCategory.House],
            InventoryBlockImages.TabEntries.Select(i => sorted[i].category));
        // The kinds every player has are never a video's only reward: they sit together in the first step.
        Assert.All(InventoryController.AlwaysAvailable, t => Assert.InRange(Table.First(e => e.type == t).videos, 0, 1));
    }
}
