/*
 * Checks how building the inventory repairs stored unlock progress. Each test writes raw values to
 * PlayerPrefs first and calls Build afterwards, because the values are examined during the build;
 * stored later, they would miss that check. The results are then read back through Serialization,
 * the inventory records and the captured warnings. Warnings are matched by the quoted key, so a
 * second line for the same key fails the test.
 */
using Bellmoor.Engine;
using static Bellmoor.BlockObj;

namespace Bellmoor.Tests.Inventory;

/// <summary>Stored unlock progress that is damaged or odd: sane values, one log line a key, no earned unlock lost.</summary>
public sealed class StoredProgressTests : InventoryTest
{
    /// <summary>
    /// Each row gives a key, the stored value and the count expected after the build. Negative
    /// numbers rise to 0, huge ones fall to 3, text that is a number is read as one, other text
    /// counts as 0, and 1.6 rounds to 2.
    /// </summary>
    public static TheoryData<string, object, int> Counters => new()
    {
        { Serialization.KeyFlowerVideos, -7, 0 },
        { Serialization.KeyFlowerVideos, int.MinValue, 0 },
        { Serialization.KeyFlowerVideos, int.MaxValue, 3 },
        { Serialization.KeyFlowerVideos, "lots", 0 },
        { Serialization.KeyFlowerVideos, "2", 2 },
        { Serialization.KeyFlowerVideos, 1.6f, 2 },
    };

    /// <summary>
    /// The runtime type of the value picks the setter, so a row can store a counter in the wrong
    /// form. Anything other than an int or float must be a string, or the cast throws.
    /// </summary>
    private static void Store(string key, object value)
    {
        switch (value)
        {
            case int i: PlayerPrefs.SetInt(key, i); break;
            case float f: PlayerPrefs.SetFloat(key, f); break;
            default: PlayerPrefs.SetString(key, (string)value); break;
        }
    }

    [Theory]
    [MemberData(nameof(Counters))]
    public void A_bad_video_counter_is_made_sane_with_one_log_line(string key, object stored, int sane)
    {
        Store(key, stored);
        Build();
        Assert.Equal(sane, Serialization.GetVideosWatched(BlockCategory.Flower));
        Assert.Single(Warnings, w => w.Contains($"\"{key}\""));
        // The next video still reaches the next step.
        Inv.blockCategory = BlockCategory.Flower;
        Inv.VideoWatched(GameConstants.VoxelVideoId);
        // At least one is asked for, not an exact number, because the rows start from different
        // counts between 0 and 3.
        Assert.True(Inv.blockObjs.Where(b => b.category == BlockCategory.Flower).Count(b => b.CheckIfUnlocked()) >= 1);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("no", false)]
    public void An_unlock_flag_in_another_form_keeps_what_it_says(string stored, bool unlocked)
    {
        PlayerPrefs.SetString(nameof(BlockType.Rose), stored);
        Build();
        Assert.Equal(unlocked, Record(BlockType.Rose).CheckIfUnlocked());
        Assert.Single(Warnings, w => w.Contains("\"Rose\""));
    }

    [Fact]
    public void A_flag_above_one_still_counts_as_unlocked()
    {
        PlayerPrefs.SetInt(nameof(BlockType.Wheat), 5);
        Build();
        Assert.True(Record(BlockType.Wheat).CheckIfUnlocked());
        Assert.Equal(InventoryController.UnlockedTint, TintOf(BlockType.Wheat));
    }

    [Fact]
    public void A_flag_for_a_kind_the_inventory_does_not_list_is_logged_and_kept()
    {
        PlayerPrefs.SetInt(nameof(BlockType.Teleport), 1);
        Build();
        Assert.Single(Warnings, w => w.Contains("\"Teleport\"") && w.Contains("no such kind"));
        Assert.Equal(1, PlayerPrefs.GetInt(nameof(BlockType.Teleport), 0));
        // No button was added for the unlisted kind.
        Assert.Equal(15, Inv.blockButtons.Count);
    }

    [Fact]
    public void Unlocked_counts_that_disagree_with_the_flags_are_counted_again()
    {
        // One flower flag is set against a stored count of 40, so the recount must give 1. No
        // house flag is set, so the unreadable "x" must become 0.
        PlayerPrefs.SetInt(nameof(BlockType.Daisy), 1);
        PlayerPrefs.SetInt(nameof(BlockCategory.Flower), 40);
        PlayerPrefs.SetString(nameof(BlockCategory.House), "x");
        PlayerPrefs.SetInt(Serialization.KeyCreatures, -3);
        Build();
        Assert.Equal(1, Serialization.GetBlocksInCategoryUnlocked(BlockCategory.Flower, 0));
        Assert.Equal(0, Serialization.GetBlocksInCategoryUnlocked(BlockCategory.House, 0));
        Assert.Equal(3, Serialization.GetNumberCreaturesUnlocked()); // the three every player has
        Assert.Single(Warnings, w => w.Contains("\"Flower\""));
        Assert.Single(Warnings, w => w.Contains("\"House\""));
        Assert.Single(Warnings, w => w.Contains("\"creatures\""));
    }

    [Fact]
    public void Sound_progress_logs_nothing()
    {
        Serialization.SetVideosWatched(2, BlockCategory.Flower);
        // The flag goes through the normal setter, so it has the form the game itself writes.
        Serialization.SetBlockUnlocked(Inventory_Record(BlockType.Daisy), true);
        Build();
        // Only warnings with the controller's prefix count here; others do not fail the test.
        Assert.DoesNotContain(Warnings, w => w.StartsWith("InventoryController:"));
    }

    private static BlockObj Inventory_Record(BlockType type) => Entry(type, BlockCategory.Flower, 1);
}
