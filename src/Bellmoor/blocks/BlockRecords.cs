using Bellmoor.Engine;
using static Bellmoor.BlockObj;

namespace Bellmoor;

/// <summary>
/// The record of every placeable kind: its category and the number of watched videos in that
/// category that unlock it. The four kinds at threshold 0 are what a new player can place; each
/// later threshold of a category brings at most four kinds.
/// </summary>
public static class BlockRecords
{
    /// <summary>The starting kit, placeable from the first minute.</summary>
    public static readonly BlockType[] StartingKinds = BlockProgression.StartingKinds;

    /// <summary>At most this many kinds of one category share a threshold.</summary>
    public const int KindsPerThreshold = BlockProgression.KindsPerStep;

    /// <summary>(kind, category, threshold) of every record, in authored order: the inventory's progression.</summary>
    public static IEnumerable<(BlockType type, BlockCategory category, int videosToUnlock)> Table() => BlockProgression.Table();

    /// <summary>One record object per placeable kind under <paramref name="parent"/>, in authored order.</summary>
    public static BlockObj[] Create(Transform? parent = null) => BlockProgression.Create(parent);
}
