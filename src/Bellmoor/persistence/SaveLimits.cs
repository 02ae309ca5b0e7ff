using System.Globalization;
using Bellmoor.Nrbf;

namespace Bellmoor;

/// <summary>
/// A value in a saved entry that no block or creature can have. Only that entry is left out (or
/// mended); the rest of the file is read.
/// </summary>
public sealed class UnusableValueException : SaveFormatException
{
    public UnusableValueException(string message) : base(message)
    {
    }
}

/// <summary>
/// The values a saved block or creature may hold. Writing and reading use the same limits, so the
/// game never writes what it would refuse to read: a block outside them is left out of its file,
/// a creature's happiness is mended, its name made to fit.
/// </summary>
public static class SaveLimits
{
    /// <summary>The atlas has 60 × 60 cells; a strip's first cell lies in it.</summary>
    public const int AtlasCellsAcross = 60;

    /// <summary>A water surface lies at most one cell away from the top of its own cell.</summary>
    public const float MaxWaterOffset = 1f;

    /// <summary>The turns an oriented block can have: a quarter less than a facing for doors, up to a full turn.</summary>
    public const int MinYRot = -90, MaxYRot = 360;

    /// <summary>Why a field of a saved block cannot hold <paramref name="value"/>, or null when it can.</summary>
    public static string? FieldProblem(string member, object? value) => (member, value) switch
    {
        (_, float f) when !float.IsFinite(f) => $"{member} is {Text(f)}",
        (_, double d) when !double.IsFinite(d) => $"{member} is {d.ToString(CultureInfo.InvariantCulture)}",
        ("startX" or "startY", int cell) when cell < 0 || cell >= AtlasCellsAcross => $"{member} {cell} is not an atlas cell (0-{AtlasCellsAcross - 1})",
        ("yRot", int degrees) when degrees < MinYRot || degrees > MaxYRot => $"{member} {degrees} is not a turn of {MinYRot} to {MaxYRot} degrees",
        ("waterHeightMod", float offset) when Math.Abs(offset) > MaxWaterOffset => $"{member} is {Text(offset)}, more than a cell",
        _ => null,
    };

    /// <summary>The fields every block has (changed, isFire and the two half sizes).</summary>
    private const int BaseFieldCount = 4;

    /// <summary>Why <paramref name="block"/> cannot be saved as it is, or null when it can.</summary>
    public static string? BlockProblem(Block block)
    {
        var kind = BlockKinds.Of(block);
        if (kind == null)
        {
            return "it is not in the block table";
        }
        string? size = FieldProblem("halfVoxSizeX", block.halfVoxSizeX) ?? FieldProblem("halfVoxSizeY", block.halfVoxSizeY);
        if (size != null || kind.Layout.Members.Count == BaseFieldCount)
        {
            return size; // most kinds have no fields of their own: nothing more to look at
        }
        var node = kind.ToNode(block);
        for (int i = 0; i < node.Values.Length; i++)
        {
            string? problem = FieldProblem(kind.Layout.Members[i].Name, node.Values[i]);
            if (problem != null)
            {
                return problem;
            }
        }
        return null;
    }

    /// <summary>Whether a dragon kind exists.</summary>
    public static bool IsCreatureKind(Creature.CreatureType type) => Enum.IsDefined(type);

    /// <summary>
    /// Happiness as a file holds it: not a number and minus infinity become 0, plus infinity 1
    /// (fully happy), below 0 becomes 0. There is no upper limit.
    /// </summary>
    public static float Happiness(float value)
    {
        if (float.IsNaN(value) || value < 0f)
        {
            return 0f;
        }
        return float.IsPositiveInfinity(value) ? 1f : value;
    }

    /// <summary>
    /// A creature name as a file holds it: text that is not valid UTF-16 (a lone surrogate) has
    /// it replaced by U+FFFD, and a name longer than the file allows is cut, never inside a
    /// character. Null stays null.
    /// </summary>
    public static string? CreatureName(string? name)
    {
        if (name == null)
        {
            return null;
        }
        name = ValidText(name);
        if (name.Length <= SaveFormat.MaxCreatureNameLength)
        {
            return name;
        }
        int length = char.IsLowSurrogate(name[SaveFormat.MaxCreatureNameLength]) ? SaveFormat.MaxCreatureNameLength - 1 : SaveFormat.MaxCreatureNameLength;
        return name[..length];
    }

    /// <summary><paramref name="text"/> with every lone surrogate replaced by U+FFFD (the same string when there is none).</summary>
    public static string ValidText(string text)
    {
        int bad = FirstLoneSurrogate(text);
        if (bad < 0)
        {
            return text;
        }
        var chars = text.ToCharArray();
        for (int i = bad; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(chars[i]))
            {
                chars[i] = '\uFFFD';
            }
        }
        return new string(chars);
    }

    private static int FirstLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return i;
            }
        }
        return -1;
    }

    private static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);
}
