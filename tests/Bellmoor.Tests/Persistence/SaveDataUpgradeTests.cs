/*
 * Runs Serialization.UpdateSaveData on stores that look like those of earlier installations and
 * checks what it derives from them. The old "videos" counter grants blocks by the rows of
 * DataVersionUpdater.Ladder, an old world folder marks the tutorials as done, and stored dragon
 * flags are counted. The old state has to be in place before the call, since a marker key keeps a
 * second run from doing anything.
 */
using Bellmoor.Engine;
using C = Bellmoor.BlockObj.BlockCategory;

namespace Bellmoor.Tests.Persistence;

public class SaveDataUpgradeTests
{
    [Fact]
    public void A_fresh_installation_stores_only_the_marker_and_the_dragon_count()
    {
        using var tmp = new TempDataFolder();
        Serialization.UpdateSaveData();
        PlayerPrefs.Save();
        var stored = new Dictionary<string, object>();
        // Decodes the file itself instead of asking for single keys, so any additional key fails
        // the comparison.
        PlayerPrefs.Decode(File.ReadAllBytes(PlayerPrefs.FilePath), stored);
        Assert.Equal(new Dictionary<string, object> { ["Played 1.9 Updatez"] = 1, ["creatures"] = 3 }, stored);
        Assert.False(Serialization.GetBool("ControlsTutorialComplete", false));
    }

    /// <summary>
    /// 24 and 30 both give 112 kinds: counting past 24 grants nothing more.
    /// </summary>
    [Theory]
    [InlineData(5, 26)]
    [InlineData(24, 112)]
    [InlineData(30, 112)]
    public void The_old_counter_grants_every_row_it_reached(int videos, int kinds)
    {
        using var tmp = new TempDataFolder();
        PlayerPrefs.SetInt("videos", videos);
        Serialization.UpdateSaveData();

        // TakeWhile stops at the first row above the counter, so the ladder must be in ascending
        // order of videos. The expected list comes from the ladder itself; the counts in the rows
        // above pin its size separately.
        var granted = DataVersionUpdater.Ladder.TakeWhile(r => r.videos <= videos).SelectMany(r => r.kinds).ToList();
        Assert.Equal(kinds, granted.Count);
        Assert.All(granted, k => Assert.True(Serialization.GetBlockUnlocked(k.kind, false)));
        foreach (var category in new[] { C.Basic, C.Flower, C.Special, C.House })
        {
            Assert.Equal(granted.Count(k => k.category == category), Serialization.GetBlocksInCategoryUnlocked(category, 0));
        }
    }

    [Fact]
    public void Rows_one_to_five_raise_each_category_by_its_kinds()
    {
        using var tmp = new TempDataFolder();
        DataVersionUpdater.OnePointNineUpdate(5);
        // 11 + 5 + 5 + 5 = 26, the total that the theory above expects for 5 videos.
        Assert.Equal((11, 5, 5, 5), (Serialization.GetBlocksInCategoryUnlocked(C.Basic, 0), Serialization.GetBlocksInCategoryUnlocked(C.Flower, 0),
            Serialization.GetBlocksInCategoryUnlocked(C.Special, 0), Serialization.GetBlocksInCategoryUnlocked(C.House, 0)));
    }

    [Fact]
    public void A_player_of_the_old_world_skips_the_tutorials_and_hatched_dragons_are_counted()
    {
        using var tmp = new TempDataFolder();
        // An empty folder of that name is enough to be taken for an old player.
        Directory.CreateDirectory(Path.Combine(tmp.Root, "voxelGameSaves", "world61"));
        PlayerPrefs.SetInt("RedDragon", 1);
        Serialization.UpdateSaveData();
        Assert.True(Serialization.GetBool("ControlsTutorialComplete", false));
        Assert.True(Serialization.GetBool("DragonTutorialComplete", false));
        // Three free kinds and the stored RedDragon make 4.
        Assert.Equal(4, Serialization.GetNumberCreaturesUnlocked());
    }

    [Fact]
    public void The_upgrade_runs_once()
    {
        using var tmp = new TempDataFolder();
        Serialization.UpdateSaveData();
        // Both changes would show a second run: 30 videos would unlock blocks, and the dragons
        // would be counted anew in place of the 7.
        PlayerPrefs.SetInt("videos", 30);
        Serialization.SetNumberCreaturedUnlocked(7);
        Serialization.UpdateSaveData();
        Assert.False(Serialization.GetBlockUnlocked(BlockObj.BlockType.BaseBlue, false));
        Assert.Equal(7, Serialization.GetNumberCreaturesUnlocked());
    }
}
