using System.Globalization;
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The game's preferences: typed access to the store, unlock progress, settings, the player's
/// position and protected values. Every read has a default, so nothing here fails.
/// </summary>
public static partial class Serialization
{
    public static string playerId = "Player";

    // Fixed keys of the store. Block kind, category and dragon kind names are keys as well.
    public const string KeyBasicVideos = "basicvideos";
    public const string KeySpecialVideos = "specialvideos";
    public const string KeyFlowerVideos = "flowervideos";
    public const string KeyHouseVideos = "housevideos";
    public const string KeyOldVideos = "videos";
    public const string KeyCreatures = "creatures";
    public const string KeyQuality = "Quality";
    public const string KeySoundOn = "SoundOn";
    public const string KeySensitivity = "Sensitivity";
    public const string KeyChunkDistanceDivider = "Chunk Distance Divider";
    public const string KeyRated = "Rated";
    public const string KeyControlsTutorialComplete = "ControlsTutorialComplete";
    public const string KeyDragonTutorialComplete = "DragonTutorialComplete";
    public const string KeyPlayed19Update = "Played 1.9 Updatez";
    public const string KeyTimeSinceDragon = "timesincedragon";
    public const string DefaultTimeSinceDragon = "dragontime";
    public const string KeyLevelLoad = "Level Load";
    public const string KeyGdprPopupShown = "GDPR Popup Shown";
    public const string KeyGdprConsent = "GDPR Consent";
    public const string KeyInEea = "In EEA";
    public const string KeyTaichiTroasCache = "TaichiTroasCache";
    public const string KeyTotalRevenue = "Total_Revenue";

    /// <summary>Cached remote configuration keys.</summary>
    public static readonly string[] RemoteConfigKeys =
    [
        "fullads_enable", "banner_enable", "startapp_enable", "minBuilding", "minRatingScore",
        "ActiveOnlineGift", "interstitialAds_Interval", "taichi_Threshold", "TimeOnlineGift", "ID_Admob_Bidding",
    ];

    /// <summary>Every fixed key (without the per-world position keys and the enumeration names).</summary>
    public static IEnumerable<string> FixedKeys =>
    [
        KeyBasicVideos, KeySpecialVideos, KeyFlowerVideos, KeyHouseVideos, KeyOldVideos, KeyCreatures,
        KeyQuality, KeySoundOn, KeySensitivity, KeyChunkDistanceDivider, KeyRated,
        KeyControlsTutorialComplete, KeyDragonTutorialComplete, KeyPlayed19Update, KeyTimeSinceDragon,
        KeyLevelLoad, KeyGdprPopupShown, KeyGdprConsent, KeyInEea, KeyTaichiTroasCache, KeyTotalRevenue,
        .. RemoteConfigKeys,
    ];

    // ---- plain typed access ----

    public static void SetInt(string key, int num) => PlayerPrefs.SetInt(key, num);

    public static int GetInt(string key, int defaultVal) => PlayerPrefs.GetInt(key, defaultVal);

    public static void SetFloat(string key, float num) => PlayerPrefs.SetFloat(key, num);

    public static float GetFloat(string key, float defaultVal) => PlayerPrefs.GetFloat(key, defaultVal);

    public static void SetString(string key, string num) => PlayerPrefs.SetString(key, num);

    public static string GetString(string key, string defaultVal) => PlayerPrefs.GetString(key, defaultVal);

    public static void SetBool(string key, bool flag) => PlayerPrefs.SetInt(key, flag ? 1 : 0);

    public static bool GetBool(string key, bool defaultVal) => PlayerPrefs.GetInt(key, defaultVal ? 1 : 0) == 1;

    /// <summary>Writes the store to its file now (atomically; a failure is logged and the old file kept).</summary>
    public static void SavePrefs() => PlayerPrefs.Save();

    // ---- blocks ----

    public static bool GetBlockUnlocked(BlockObj blockObj, bool defaultVal) => GetBlockUnlocked(blockObj.type, defaultVal);

    public static bool GetBlockUnlocked(BlockObj.BlockType type, bool defaultVal) => GetBool(type.ToString(), defaultVal);

    public static void SetBlockUnlocked(BlockObj blockObj, bool flag) => SetBlockUnlocked(blockObj.type, blockObj.category, flag);

    /// <summary>Unlocks a kind once: the category's count goes up by one, then the kind's flag is stored.</summary>
    public static void SetBlockUnlocked(BlockObj.BlockType type, BlockObj.BlockCategory category, bool flag)
    {
        if (GetBlockUnlocked(type, false))
        {
            return;
        }
        SetInt(category.ToString(), GetBlocksInCategoryUnlocked(category, 0) + 1);
        SetBool(type.ToString(), flag);
    }

    public static int GetBlocksInCategoryUnlocked(BlockObj.BlockCategory category, int defaultVal) => GetInt(category.ToString(), defaultVal);

    public static int GetVideosWatched(BlockObj.BlockCategory category)
        => VideoKey(category) is string key ? GetInt(key, 0) : 0;

    /// <summary>Stores a category's counter; for None, gives every counter that is unset or below 1 the amount.</summary>
    public static void SetVideosWatched(int amount, BlockObj.BlockCategory category)
    {
        if (VideoKey(category) is string key)
        {
            SetInt(key, amount);
            return;
        }
        foreach (string counter in new[] { KeyBasicVideos, KeyHouseVideos, KeyFlowerVideos, KeySpecialVideos })
        {
            if (!PlayerPrefs.HasKey(counter) || GetInt(counter, 0) <= 0)
            {
                SetInt(counter, amount);
            }
        }
    }

    public static int OldGetVideosWatched() => GetInt(KeyOldVideos, 0);

    private static string? VideoKey(BlockObj.BlockCategory category) => category switch
    {
        BlockObj.BlockCategory.Basic => KeyBasicVideos,
        BlockObj.BlockCategory.Special => KeySpecialVideos,
        BlockObj.BlockCategory.Flower => KeyFlowerVideos,
        BlockObj.BlockCategory.House => KeyHouseVideos,
        _ => null,
    };

    // ---- dragons ----

    /// <summary>The first three kinds are always unlocked; the others once hatched.</summary>
    public static bool GetCreatureUnlocked(Creature.CreatureType type)
        => type is Creature.CreatureType.SpyroDragon or Creature.CreatureType.AquaDragon or Creature.CreatureType.BananaDragon
           || GetInt(type.ToString(), 0) == 1;

    public static void SetCreatureUnlocked(Creature.CreatureType type, bool flag)
    {
        if (GetCreatureUnlocked(type))
        {
            return;
        }
        SetBool(type.ToString(), flag);
        SetInt(KeyCreatures, GetNumberCreaturesUnlocked() + 1);
    }

    public static int GetNumberCreaturesUnlocked() => GetInt(KeyCreatures, 0);

    public static void SetNumberCreaturedUnlocked(int val) => SetInt(KeyCreatures, val);

    // ---- player and settings ----

    public static void SavePlayerPos(Vector3 position, World world)
    {
        SetFloat(playerId + world.worldName + "x", position.X);
        SetFloat(playerId + world.worldName + "y", position.Y);
        SetFloat(playerId + world.worldName + "z", position.Z);
    }

    public static Vector3 GetPlayerPos(World world)
        => new(GetFloat(playerId + world.worldName + "x", 0f),
               GetFloat(playerId + world.worldName + "y", 100f),
               GetFloat(playerId + world.worldName + "z", 10f));

    public static void SaveSettings(bool soundOn, int quality, float sensitivity)
    {
        SetInt(KeyQuality, quality);
        SetBool(KeySoundOn, soundOn);
        SetFloat(KeySensitivity, sensitivity);
    }

    public static bool GetSoundOn() => GetInt(KeySoundOn, 1) == 1;

    public static float GetSensitivity() => GetFloat(KeySensitivity, 2f);

    public static int GetQuality() => GetInt(KeyQuality, -1);

    public static bool GetRated() => GetInt(KeyRated, 0) == 1;

    public static void SetRated() => SetInt(KeyRated, 1);

    // ---- protected values ----

    public static void SetBoolSecure(string key, bool flag) => SetBool(KyUtility.ScrambleStringFlip(key), flag);

    public static bool GetBoolSecure(string key, bool defaultVal) => GetBool(KyUtility.ScrambleStringFlip(key), defaultVal);

    public static void SetStringSecure(string id, string val) => SetString(KyUtility.ScrambleStringFlip(id), val);

    public static string GetStringSecure(string id, string defaultVal) => GetString(KyUtility.ScrambleStringFlip(id), defaultVal);

    /// <summary>Stores the number under the scrambled key and its scrambled text under the plain key as a check.</summary>
    public static void SetIntSecure(string key, int num)
    {
        SetInt(KyUtility.ScrambleStringFlip(key), num);
        SetString(key, KyUtility.ScrambleStringFlip(num.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The stored number when its check still matches; the default when either was edited.</summary>
    public static int GetIntSecure(string key, int defaultVal)
    {
        int stored = GetInt(KyUtility.ScrambleStringFlip(key), 0);
        string check = GetString(key, "");
        return KyUtility.ScrambleStringFlip(stored.ToString(CultureInfo.InvariantCulture)) == check ? stored : defaultVal;
    }

    // ---- save-data upgrade ----

    /// <summary>Runs the one-time upgrade of older save data, marking it done first.</summary>
    public static void UpdateSaveData()
    {
        if (GetInt(KeyPlayed19Update, 0) == 1)
        {
            return;
        }
        SetInt(KeyPlayed19Update, 1);
        DataVersionUpdater.OnePointNineUpdate(OldGetVideosWatched());
    }
}
