/*
 * Checks the preference accessors of Serialization against the keys they use in PlayerPrefs. Many
 * tests write through one layer and read through the other, which pins the key names as well as
 * the values. Blocks, categories and dragons are stored under their enum names in one flat set of
 * keys, and the last test guards that set against clashes. Each test that touches the store opens
 * a TempDataFolder and so starts from an empty one.
 */
using Bellmoor.Engine;
using T = Bellmoor.BlockObj.BlockType;
using C = Bellmoor.BlockObj.BlockCategory;

namespace Bellmoor.Tests.Persistence;

public class PreferenceCatalogueTests
{
    [Fact]
    public void A_fresh_store_reads_as_the_defaults()
    {
        using var tmp = new TempDataFolder();
        var world = WorldFixture.NewWorld(name: "w9");
        Assert.Equal(new System.Numerics.Vector3(0, 100, 10), Serialization.GetPlayerPos(world));
        Assert.Equal(-1, Serialization.GetQuality());
        Assert.True(Serialization.GetSoundOn());
        Assert.Equal(2f, Serialization.GetSensitivity());
        Assert.False(Serialization.GetRated());
        // The creature kinds numbered 0 to 2 are unlocked without any stored value; the others
        // start locked.
        Assert.All(Enum.GetValues<Creature.CreatureType>(), t => Assert.Equal((int)t <= 2, Serialization.GetCreatureUnlocked(t)));
        Assert.All(Enum.GetValues<C>(), c => Assert.Equal(0, Serialization.GetVideosWatched(c)));
    }

    [Fact]
    public void Block_unlocks_count_once_per_kind_in_its_category()
    {
        using var tmp = new TempDataFolder();
        // One call writes two keys: the block's own flag and the counter of its category, each
        // under its enum name.
        Serialization.SetBlockUnlocked(T.Rose, C.Flower, true);
        Assert.Equal(1, PlayerPrefs.GetInt("Flower"));
        Assert.Equal(1, PlayerPrefs.GetInt("Rose"));
        // Unlocking Rose again must not raise the counter: Rose, Rose and Daisy make 2, not 3.
        Serialization.SetBlockUnlocked(T.Rose, C.Flower, true);
        Serialization.SetBlockUnlocked(T.Daisy, C.Flower, true);
        Assert.Equal(2, Serialization.GetBlocksInCategoryUnlocked(C.Flower, 0));
        Assert.True(Serialization.GetBlockUnlocked(T.Daisy, false));
        Assert.False(Serialization.GetBlockUnlocked(T.Wheat, false));
    }

    [Fact]
    public void Dragon_unlocks_count_once_and_never_store_the_three_free_kinds()
    {
        using var tmp = new TempDataFolder();
        // AquaDragon is one of the free kinds, so the call stores neither a flag nor a count.
        Serialization.SetCreatureUnlocked(Creature.CreatureType.AquaDragon, true);
        Assert.False(PlayerPrefs.HasKey("AquaDragon"));
        Assert.False(PlayerPrefs.HasKey("creatures"));
        Serialization.SetCreatureUnlocked(Creature.CreatureType.LimeDragon, true);
        Serialization.SetCreatureUnlocked(Creature.CreatureType.LimeDragon, true);
        // Two calls for the same dragon count once. The free kinds are not in this 1, since the
        // count is started at 3 only by UpdateSaveData, which does not run here.
        Assert.Equal(1, Serialization.GetNumberCreaturesUnlocked());
        Assert.True(Serialization.GetCreatureUnlocked(Creature.CreatureType.LimeDragon));
    }

    [Theory]
    [InlineData(-1, 0, 0)] // fresh store: every counter gets the amount
    [InlineData(3, 0, 3)] // a counter of 1 or more is kept
    [InlineData(0, 5, 5)] // a counter of 0 or less is replaced
    public void Setting_the_videos_of_no_category_fills_only_the_empty_counters(int basicBefore, int amount, int basicAfter)
    {
        using var tmp = new TempDataFolder();
        // A basicBefore of -1 is no value to store; it leaves the counter missing, as in a fresh
        // store.
        if (basicBefore >= 0)
        {
            Serialization.SetVideosWatched(basicBefore, C.Basic);
        }
        // Category None addresses all four counters at once. With Basic at 3 and amount 0 it stays
        // 3; with Basic at 0 and amount 5 it becomes 5.
        Serialization.SetVideosWatched(amount, C.None);
        Assert.Equal(basicAfter, Serialization.GetVideosWatched(C.Basic));
        // The default of -9 tells a stored 0 from a missing key: in the rows with amount 0, the
        // zero must really have been written.
        Assert.All(new[] { "specialvideos", "flowervideos", "housevideos" }, k => Assert.Equal(amount, PlayerPrefs.GetInt(k, -9)));
        Assert.Equal(0, Serialization.GetVideosWatched(C.None));
    }

    [Fact]
    public void Position_and_settings_use_their_keys()
    {
        using var tmp = new TempDataFolder();
        Serialization.SavePlayerPos(new System.Numerics.Vector3(1.5f, -2, 3), WorldFixture.NewWorld());
        Serialization.SaveSettings(false, 2, 0.75f);
        Serialization.SetRated();
        Assert.Equal((1.5f, -2f, 3f), (PlayerPrefs.GetFloat("Playerworld2x"), PlayerPrefs.GetFloat("Playerworld2y"), PlayerPrefs.GetFloat("Playerworld2z")));
        // Sound off is stored as the int 0; the default of 9 shows that the key exists.
        Assert.Equal((2, 0, 0.75f, 1), (PlayerPrefs.GetInt("Quality"), PlayerPrefs.GetInt("SoundOn", 9), PlayerPrefs.GetFloat("Sensitivity"), PlayerPrefs.GetInt("Rated")));
        Assert.True(Serialization.GetBool("Rated", false));
        // For a missing key GetBool returns whichever default the caller passes.
        Assert.False(Serialization.GetBool("never", false));
        Assert.True(Serialization.GetBool("never", true));
    }

    [Fact]
    public void A_protected_number_edited_by_hand_reads_as_the_default()
    {
        using var tmp = new TempDataFolder();
        Serialization.SetIntSecure("gems", 1234);
        Assert.Equal(1234, Serialization.GetIntSecure("gems", -1));
        Assert.False(PlayerPrefs.HasKey(KyUtility.ScrambleStringFlip("gems")) && PlayerPrefs.GetString("gems") == "1234");

        // Puts a plain int under the scrambled key. GetIntSecure does not accept it and returns
        // the caller's default, -1, in place of 99999.
        PlayerPrefs.SetInt(KyUtility.ScrambleStringFlip("gems"), 99999);
        Assert.Equal(-1, Serialization.GetIntSecure("gems", -1));

        Serialization.SetBoolSecure("vip", true);
        Serialization.SetStringSecure("name", "Ivy");
        Assert.True(Serialization.GetBoolSecure("vip", false));
        Assert.Equal("Ivy", Serialization.GetStringSecure("name", ""));
        // The value is not to be found under its readable name.
        Assert.False(PlayerPrefs.HasKey("vip"));
    }

    [Fact]
    public void Every_key_of_the_store_is_distinct()
    {
        // A block named like a category, for example, would overwrite that category's counter, so
        // new enum names and fixed keys must not collide. "None" is left out of the block and
        // category names before they are joined.
        var keys = Enum.GetNames<T>().Where(n => n != "None")
            .Concat(Enum.GetNames<C>().Where(n => n != "None"))
            .Concat(Enum.GetNames<Creature.CreatureType>())
            .Concat(Serialization.FixedKeys)
            .ToList();
        // The comparison is ordinal, so names that differ only in case count as different keys.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }
}
