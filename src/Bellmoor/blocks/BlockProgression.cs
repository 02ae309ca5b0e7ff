using Bellmoor.Engine;
using static Bellmoor.BlockObj;

namespace Bellmoor;

/// <summary>
/// The inventory's catalogue: every placeable kind with its category and the category's video
/// count that unlocks it. A new player starts with four Basic kinds (plus the four always
/// available); each watched video of a category opens that category's next step of at most four
/// kinds, so the thresholds of a category climb by one. The authored order within the first step
/// puts a kind of each category where the inventory's tabs take their icons (sorted entries 1, 6,
/// 10 and 13: Basic, Special, Flower, House).
/// </summary>
public static class BlockProgression
{
    public const int KindsPerStep = 4;

    /// <summary>Placeable from the first minute (threshold 0).</summary>
    public static readonly BlockType[] StartingKinds = [BlockType.GrassBlock, BlockType.Stone, BlockType.Wood, BlockType.Glass];

    /// <summary>The first step (threshold 1), in this order.</summary>
    private static readonly (BlockType, BlockCategory)[] FirstStep =
    [
        (BlockType.Sand, BlockCategory.Basic), (BlockType.Gravel, BlockCategory.Basic),
        (BlockType.Torch, BlockCategory.Special), (BlockType.Ladder, BlockCategory.Special),
        (BlockType.GravelGrass, BlockCategory.Basic), (BlockType.FlowerPlant, BlockCategory.Flower),
        (BlockType.Daisy, BlockCategory.Flower), (BlockType.Rose, BlockCategory.Flower),
        (BlockType.Door, BlockCategory.House), (BlockType.Fence, BlockCategory.House),
        (BlockType.Stairs, BlockCategory.House), (BlockType.GrassPlant, BlockCategory.Flower),
        (BlockType.Trapdoor, BlockCategory.House), (BlockType.WallTorch, BlockCategory.Special),
        (BlockType.Rainbow, BlockCategory.Special),
    ];

    private static readonly BlockType[] Basic =
    [
        BlockType.StoneCobble, BlockType.StoneBrick, BlockType.Bark, BlockType.Leaves,
        BlockType.AutumLeaves, BlockType.SandBrick, BlockType.SandCobble, BlockType.Crate,
        BlockType.Obsidian, BlockType.Water, BlockType.Lava, BlockType.MulticolourHor,
        BlockType.WoolBlack, BlockType.WoolRed, BlockType.WoolOrange, BlockType.WoolYellow,
        BlockType.WoolBlue, BlockType.MulticolourVer,
    ];

    private static readonly BlockType[] Special =
    [
        BlockType.GemGreen, BlockType.GemPurple, BlockType.GemWhite, BlockType.GemRed,
        BlockType.GemBlue, BlockType.GemOrange, BlockType.Poop, BlockType.ScaleBlack,
        BlockType.SparkleRed, BlockType.SparkleOrange, BlockType.SparkleYellow, BlockType.SparkleGreen,
        BlockType.SparkleBlue, BlockType.SparkleIndigo, BlockType.SparklePurple, BlockType.SparklePink,
        BlockType.SparkleBlack, BlockType.ScaleRed, BlockType.ScaleBlue, BlockType.ScaleOrange,
        BlockType.ScaleGreen,
    ];

    private static readonly BlockType[] Flower =
    [
        BlockType.Daffodil, BlockType.Bluebell, BlockType.Wheat, BlockType.Corn,
        BlockType.Fairy, BlockType.Seaweed, BlockType.SeaweedSeahorse, BlockType.SeaweedFish,
    ];

    private static readonly BlockType[] House = BuildHouse();

    private static BlockType[] BuildHouse()
    {
        var list = new List<BlockType>
        {
            BlockType.Roof, BlockType.HalfRoof, BlockType.DoorBlue, BlockType.DoorGreen,
            BlockType.DoorYellow, BlockType.DoorPink, BlockType.DoorPurple,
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

    /// <summary>(kind, category, threshold) of every entry, in authored order.</summary>
    public static IEnumerable<(BlockType type, BlockCategory category, int videosToUnlock)> Table()
    {
        foreach (var t in StartingKinds)
        {
            yield return (t, BlockCategory.Basic, 0);
        }
        foreach (var (t, c) in FirstStep)
        {
            yield return (t, c, 1);
        }
        foreach (var (kinds, category) in new[] { (Basic, BlockCategory.Basic), (Special, BlockCategory.Special), (Flower, BlockCategory.Flower), (House, BlockCategory.House) })
        {
            for (int i = 0; i < kinds.Length; i++)
            {
                yield return (kinds[i], category, 2 + i / KindsPerStep);
            }
        }
    }

    /// <summary>One catalogue entry object per kind under <paramref name="parent"/>, in authored order.</summary>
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
