using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Puts the stored unlock progress in order before the inventory reads it: video counters that
/// are negative, absurdly large or not whole numbers, unlock flags that are not plain 0 or 1,
/// flags of kinds the inventory does not list, and per-category unlocked counts that disagree
/// with the flags. Each bad key gets one log line and a sane value; an unlock that a flag (in any
/// readable form) records is never taken away.
/// </summary>
public static class InventoryProgress
{
    /// <summary>No honest counter comes near this: a counter above it is clamped to the category's last threshold.</summary>
    public const int MaxSaneCounter = 100_000;

    private static readonly (BlockObj.BlockCategory category, string key)[] Counters =
    [
        (BlockObj.BlockCategory.Basic, Serialization.KeyBasicVideos),
        (BlockObj.BlockCategory.Special, Serialization.KeySpecialVideos),
        (BlockObj.BlockCategory.Flower, Serialization.KeyFlowerVideos),
        (BlockObj.BlockCategory.House, Serialization.KeyHouseVideos),
    ];

    public static void Check(IReadOnlyList<BlockObj> catalogue)
    {
        foreach (var (category, key) in Counters)
        {
            CheckCounter(catalogue, category, key);
        }
        var listed = new HashSet<BlockObj.BlockType>(catalogue.Select(b => b.type));
        foreach (var type in Enum.GetValues<BlockObj.BlockType>())
        {
            CheckFlag(type, listed.Contains(type));
        }
        foreach (var category in Enum.GetValues<BlockObj.BlockCategory>())
        {
            if (category == BlockObj.BlockCategory.None)
            {
                continue;
            }
            int flagged = catalogue.Count(b => b.category == category && Serialization.GetBlockUnlocked(b.type, false));
            string key = category.ToString();
            if (PlayerPrefs.HasKey(key) && ReadInt(key) is not int)
            {
                Log.Warning($"InventoryController: the unlocked count \"{key}\" is not a number; counted again from the unlocked kinds: {flagged}");
                Serialization.SetInt(key, flagged);
            }
            else if (PlayerPrefs.HasKey(key) && Serialization.GetInt(key, 0) != flagged)
            {
                Log.Warning($"InventoryController: the unlocked count \"{key}\" says {Serialization.GetInt(key, 0)} but {flagged} kinds are unlocked; it now says {flagged}");
                Serialization.SetInt(key, flagged);
            }
        }
        CheckDragonCount();
    }

    private static void CheckCounter(IReadOnlyList<BlockObj> catalogue, BlockObj.BlockCategory category, string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return;
        }
        int top = catalogue.Where(b => b.category == category).Select(b => b.videosToUnlock).DefaultIfEmpty(0).Max();
        if (ReadInt(key) is not int value)
        {
            int parsed = ParseLoose(key) is int p ? Math.Clamp(p, 0, top) : 0;
            Log.Warning($"InventoryController: the video counter \"{key}\" holds {Describe(key)}, not a whole number; it now counts {parsed}");
            Serialization.SetInt(key, parsed);
        }
        else if (value < 0)
        {
            Log.Warning($"InventoryController: the video counter \"{key}\" is negative ({value}); it now counts 0");
            Serialization.SetInt(key, 0);
        }
        else if (value > MaxSaneCounter)
        {
            Log.Warning($"InventoryController: the video counter \"{key}\" is {value}, far beyond any threshold; it now counts {top}");
            Serialization.SetInt(key, top);
        }
    }

    private static void CheckFlag(BlockObj.BlockType type, bool listed)
    {
        string key = type.ToString();
        if (!PlayerPrefs.HasKey(key))
        {
            return;
        }
        int? value = ReadInt(key);
        if (value is 0 or 1 && (listed || value == 0))
        {
            return;
        }
        if (!listed)
        {
            // Kept as it is: a later catalogue may list the kind again.
            Log.Warning($"InventoryController: \"{key}\" is stored as unlocked, but the inventory has no such kind; it is left alone");
            return;
        }
        bool unlocked = value is int v ? v != 0 : ParseLoose(key) is int p ? p != 0 : IsTrue(key);
        Log.Warning($"InventoryController: the unlock flag \"{key}\" holds {Describe(key)}; it now reads {(unlocked ? 1 : 0)}");
        Serialization.SetInt(key, unlocked ? 1 : 0);
    }

    private static void CheckDragonCount()
    {
        string key = Serialization.KeyCreatures;
        if (!PlayerPrefs.HasKey(key))
        {
            return;
        }
        // As the save-data upgrade counts them: the three every player has, and each one hatched.
        int hatched = Enum.GetValues<Creature.CreatureType>().Count(Serialization.GetCreatureUnlocked);
        int? stored = ReadInt(key);
        if (stored is int n && n >= 0 && n <= Enum.GetValues<Creature.CreatureType>().Length)
        {
            return;
        }
        Log.Warning($"InventoryController: the dragon count \"{key}\" holds {Describe(key)}; counted again from the dragons the player has: {hatched}");
        Serialization.SetNumberCreaturedUnlocked(hatched);
    }

    /// <summary>The stored whole number, or null when the key holds something else.</summary>
    private static int? ReadInt(string key)
    {
        int a = PlayerPrefs.GetInt(key, int.MinValue);
        int b = PlayerPrefs.GetInt(key, int.MaxValue);
        return a == b ? a : null;
    }

    private static int? ParseLoose(string key)
    {
        string text = PlayerPrefs.GetString(key, "");
        if (text.Length > 0 && int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
        {
            return i;
        }
        float f = PlayerPrefs.GetFloat(key, float.NaN);
        return float.IsFinite(f) ? (int)Math.Clamp(MathF.Round(f), int.MinValue / 2f, int.MaxValue / 2f) : null;
    }

    private static bool IsTrue(string key) => PlayerPrefs.GetString(key, "").Trim().Equals("true", StringComparison.OrdinalIgnoreCase);

    private static string Describe(string key)
    {
        if (ReadInt(key) is int i)
        {
            return i.ToString(CultureInfo.InvariantCulture);
        }
        string s = PlayerPrefs.GetString(key, "\u0000");
        if (s != "\u0000")
        {
            return "'" + (s.Length > 40 ? s[..40] + "…" : s) + "'";
        }
        return PlayerPrefs.GetFloat(key, 0).ToString(CultureInfo.InvariantCulture);
    }
}
