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
    public static readonly BlockType[] StartingKinds = [BlockType.GrassBlock, BlockType.Stone, BlockType.Wood, BlockType.Glass];

    /// <summary>At most this many kinds of one category share a threshold.</summary>
    public const int KindsPerThreshold = 4;

    private static readonly BlockType[] Basic =
    [
        BlockType.Sand, BlockType.Gravel, BlockType.GravelGrass, BlockType.StoneCobble,
        BlockType.StoneBrick, BlockType.Bark, BlockType.Leaves, BlockType.AutumLeaves,
        BlockType.SandBrick, BlockType.SandCobble, BlockType.Obsidian, BlockType.Crate,
        BlockType.Water, BlockType.Lava,
        BlockType.WoolBlack, BlockType.WoolRed, BlockType.WoolOrange, BlockType.WoolYellow, BlockType.WoolBlue,
        BlockType.MulticolourHor, BlockType.MulticolourVer,
    ];

    private static readonly BlockType[] Special =
    [
        BlockType.Torch, BlockType.WallTorch, BlockType.Ladder, BlockType.Rainbow,
        BlockType.GemGreen, BlockType.GemPurple, BlockType.GemWhite, BlockType.GemRed, BlockType.GemBlue, BlockType.GemOrange,
        BlockType.SparkleRed, BlockType.SparkleOrange, BlockType.SparkleYellow, BlockType.SparkleGreen, BlockType.SparkleBlue,
        BlockType.SparkleIndigo, BlockType.SparklePurple, BlockType.SparklePink, BlockType.SparkleBlack,
        BlockType.ScaleBlack, BlockType.ScaleRed, BlockType.ScaleBlue, BlockType.ScaleOrange, BlockType.ScaleGreen,
        BlockType.Poop,
    ];

    private static readonly BlockType[] Flower =
    [
        BlockType.GrassPlant, BlockType.FlowerPlant, BlockType.Daisy, BlockType.Rose,
        BlockType.Daffodil, BlockType.Bluebell, BlockType.Wheat, BlockType.Corn,
        BlockType.Fairy, BlockType.Seaweed, BlockType.SeaweedSeahorse, BlockType.SeaweedFish,
    ];

    private static readonly BlockType[] House = BuildHouse();

    private static BlockType[] BuildHouse()
    {
        var list = new List<BlockType>
        {
            BlockType.Door, BlockType.Trapdoor, BlockType.Fence, BlockType.Stairs,
            BlockType.Roof, BlockType.HalfRoof,
            BlockType.DoorBlue, BlockType.DoorGreen, BlockType.DoorYellow, BlockType.DoorPink, BlockType.DoorPurple,
        };
        // The colour sets: metal, brick and base of each colour.
        for (var t = BlockType.MetalSilver; t <= BlockType.BaseRed; t++)
        {
            list.Add(t);
        }
        for (var t = BlockType.MetalOrange; t <= BlockType.BaseBrown; t++)
        {
            list.Add(t);
        }
        for (var t = BlockType.CrosshatchWhite; t <= BlockType.CrosshatchBurgundy; t++)
        {
            list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>(kind, category, threshold) of every record, in authored order.</summary>
    public static IEnumerable<(BlockType type, BlockCategory category, int videosToUnlock)> Table()
    {
        foreach (var t in StartingKinds)
        {
            yield return (t, BlockCategory.Basic, 0);
        }
        foreach (var (kinds, category) in new[] { (Basic, BlockCategory.Basic), (Special, BlockCategory.Special), (Flower, BlockCategory.Flower), (House, BlockCategory.House) })
        {
            for (int i = 0; i < kinds.Length; i++)
            {
                yield return (kinds[i], category, 1 + i / KindsPerThreshold);
            }
        }
    }

    /// <summary>One record object per placeable kind under <paramref name="parent"/>, in authored order.</summary>
    public static BlockObj[] Create(Transform? parent = null)
    {
        var records = new List<BlockObj>();
        foreach (var (type, category, videos) in Table())
        {
            var go = new GameObject($"Block {type}");
            if (parent != null)
            {
                go.transform.SetParent(parent, false);
            }
            var record = go.AddComponent<BlockObj>();
            record.type = type;
            record.category = category;
            record.videosToUnlock = videos;
            records.Add(record);
        }
        return records.ToArray();
    }
}
