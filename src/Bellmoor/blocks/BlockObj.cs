using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// One placeable block kind as the inventory knows it: which kind, its category, how many watched
/// videos in that category unlock it, and the model shown in the hand and in its menu icon.
/// </summary>
public class BlockObj : Component
{
    /// <summary>The placeable kinds. The member names are also preference keys: keep them as they are.</summary>
    public enum BlockType
    {
        Air = 0,
        Leaves = 1,
        Bark = 2,
        GrassPlant = 3,
        FlowerPlant = 4,
        GrassBlock = 5,
        Sand = 6,
        Torch = 7,
        Fence = 8,
        Stone = 9,
        Glass = 10,
        Door = 11,
        Trapdoor = 12,
        Fairy = 13,
        Rainbow = 14,
        Stairs = 15,
        Ladder = 16,
        Poop = 17,
        HalfRoof = 18,
        Roof = 19,
        AutumLeaves = 20,
        SandBrick = 21,
        SandCobble = 22,
        Wood = 23,
        StoneCobble = 24,
        StoneBrick = 25,
        Crate = 26,
        DoorBlue = 27,
        DoorGreen = 28,
        DoorYellow = 29,
        DoorPink = 30,
        DoorPurple = 31,
        MetalSilver = 32,
        BrickSilver = 33,
        BaseSilver = 34,
        MetalPink = 35,
        BrickPink = 36,
        BasePink = 37,
        MetalRed = 38,
        BrickRed = 39,
        BaseRed = 40,
        Daffodil = 41,
        Wheat = 42,
        Daisy = 43,
        Bluebell = 44,
        Corn = 45,
        Rose = 46,
        MetalOrange = 47,
        BrickOrange = 48,
        BaseOrange = 49,
        MetalYellow = 50,
        BrickYellow = 51,
        BaseYellow = 52,
        MetalGreen = 53,
        BrickGreen = 54,
        BaseGreen = 55,
        MetalBlue = 56,
        BrickBlue = 57,
        BaseBlue = 58,
        MetalIndigo = 59,
        BrickIndigo = 60,
        BaseIndigo = 61,
        MetalPurple = 62,
        BrickPurple = 63,
        BasePurple = 64,
        MetalPeach = 65,
        BrickPeach = 66,
        BasePeach = 67,
        MetalBrown = 68,
        BrickBrown = 69,
        BaseBrown = 70,
        MulticolourHor = 71,
        MulticolourVer = 72,
        WoolBlack = 73,
        WoolRed = 74,
        WoolOrange = 75,
        WoolYellow = 76,
        WoolBlue = 77,
        CrosshatchWhite = 78,
        CrosshatchGreen = 79,
        CrosshatchBlue = 80,
        CrosshatchOrange = 81,
        CrosshatchBrown = 82,
        CrosshatchPurple = 83,
        CrosshatchPink = 84,
        CrosshatchJade = 85,
        CrosshatchRed = 86,
        CrosshatchBurgundy = 87,
        SparkleRed = 88,
        SparkleOrange = 89,
        SparkleYellow = 90,
        SparkleGreen = 91,
        SparkleBlue = 92,
        SparkleIndigo = 93,
        SparklePurple = 94,
        SparklePink = 95,
        SparkleBlack = 96,
        Seaweed = 97,
        SeaweedSeahorse = 98,
        SeaweedFish = 99,
        Water = 100,
        WallTorch = 101,
        GemGreen = 102,
        GemPurple = 103,
        GemWhite = 104,
        GemRed = 105,
        GemBlue = 106,
        GemOrange = 107,
        Lava = 108,
        Obsidian = 109,
        ScaleBlack = 110,
        ScaleRed = 111,
        ScaleBlue = 112,
        ScaleOrange = 113,
        ScaleGreen = 114,
        Gravel = 115,
        GravelGrass = 116,
        Teleport = 117,
        None = 118,
    }

    /// <summary>Inventory categories; the names are preference keys too.</summary>
    public enum BlockCategory
    {
        Basic = 0,
        Special = 1,
        Flower = 2,
        House = 3,
        None = 4,
    }

    public BlockType type;
    public BlockCategory category;
    public ObjectTemplate? model;
    public int videosToUnlock;

    /// <summary>The kind's menu icon: drawn on the first request and kept while the game runs.</summary>
    public RenderTexture? rt;

    public const int IconSize = 256;

    public BlockObj()
    {
    }

    public BlockObj(BlockType type, BlockCategory category = BlockCategory.None, int videosToUnlock = 0)
    {
        this.type = type;
        this.category = category;
        this.videosToUnlock = videosToUnlock;
    }

    /// <summary>A brand-new block of this kind, never shared and never null.</summary>
    public Block GetEquippedBlock() => Build(type);

    public int GetVideosUntilUnlock() => videosToUnlock;

    /// <summary>Whether the kind has been unlocked: its stored flag, named after the kind, is 1.</summary>
    public bool CheckIfUnlocked() => Serialization.GetBlockUnlocked(this, false);

    /// <summary>Shows the kind's icon in <paramref name="rawImage"/>, drawn at once by <see cref="MenuIconDrawer"/> if it has not been.</summary>
    public RawImage CreateMenuIcon(Camera renderCam, RawImage rawImage) => MenuIconDrawer.DrawNow(this, renderCam, rawImage);

    /// <summary>A new block of the given kind (its row of <see cref="BlockCatalogue"/>); kinds without a block of their own give air.</summary>
    public static Block Build(BlockType type) => BlockCatalogue.Build(type);
}
