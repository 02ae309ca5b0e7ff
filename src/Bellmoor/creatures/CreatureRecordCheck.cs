using System.Globalization;
using System.Text;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// The last look at a loaded creature record before it comes alive. The file reader has already
/// left out kinds outside the table, cut long names and mended NaN happiness; what is left here
/// is what only the living world cares about: a position the world cannot hold, happiness above
/// the top of the meter, control characters in a name. Each mended record gets one log line.
/// </summary>
public static class CreatureRecordCheck
{
    /// <summary>Farthest a dragon may stand from the world's middle, in blocks, along x or z.</summary>
    public const int MaxHorizontal = 1_000_000;

    /// <summary>Lowest and highest saved cell a dragon may stand in.</summary>
    public const int MinY = 0;
    public static readonly int MaxY = Chunk.chunkSizeY + 30;

    /// <summary>
    /// Mends <paramref name="creature"/> in place. Returns false when the record cannot live at all
    /// (a kind outside the table); the reason is logged either way.
    /// </summary>
    public static bool Mend(Creature creature)
    {
        if (!Enum.IsDefined(creature.Type))
        {
            Log.Warning($"CreatureManager: a creature of kind {(int)creature.Type} is not a dragon kind and is left out");
            return false;
        }
        var mended = new List<string>(3);
        var p = creature.worldPos;
        var fixedPos = new WorldPos(Math.Clamp(p.x, -MaxHorizontal, MaxHorizontal), Math.Clamp(p.y, MinY, MaxY), Math.Clamp(p.z, -MaxHorizontal, MaxHorizontal));
        if (!fixedPos.Equals(p))
        {
            mended.Add($"position {p} moved to {fixedPos}");
            creature.worldPos = fixedPos;
        }
        float h = creature.happiness;
        if (!float.IsFinite(h) || h < 0f || h > 1f)
        {
            float to = float.IsNaN(h) || h < 0f ? 0f : 1f;
            mended.Add($"happiness {h.ToString(CultureInfo.InvariantCulture)} read as {to.ToString(CultureInfo.InvariantCulture)}");
            creature.happiness = to;
        }
        string name = creature.CreatureName ?? "";
        string clean = CleanName(name);
        if (!ReferenceEquals(clean, name))
        {
            mended.Add($"control characters taken out of its name");
            creature.CreatureName = clean;
        }
        if (mended.Count > 0)
        {
            Log.Warning($"CreatureManager: {creature.Type} \"{Short(creature.CreatureName ?? "")}\": {string.Join(", ", mended)}");
        }
        return true;
    }

    /// <summary><paramref name="name"/> without control characters (the same string when it has none).</summary>
    public static string CleanName(string name)
    {
        int first = -1;
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsControl(name[i]))
            {
                first = i;
                break;
            }
        }
        if (first < 0)
        {
            return name;
        }
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (!char.IsControl(c))
            {
                sb.Append(c);
            }
        }
        return sb.ToString().Trim();
    }

    private static string Short(string name) => name.Length <= 40 ? name : name[..40] + "…";
}
