using System.Diagnostics.CodeAnalysis;
using static Bellmoor.BlockObj;

namespace Bellmoor;

/// <summary>
/// Every block kind in one table: a row names the kind, the class its blocks are stored under,
/// how to build one and the fields chunk files store. The kind factory
/// (<see cref="BlockObj.GetEquippedBlock"/>) and the chunk-file table (<c>BlockKinds</c>) are made
/// from it. A kind's atlas cells are constants of its class (or, for the colour series, of
/// <see cref="AtlasCells"/>), which the atlas painter paints.
/// <para>
/// Adding a kind: write its class (one file in blocks/, with its cells as constants) and add one
/// <see cref="Kind{T}"/> row here naming the fields it stores. A kind without a row builds air.
/// </para>
/// </summary>
public static class BlockCatalogue
{
    private static readonly BlockRow[] rows =
    [
        // Empty cells.
        Kind(BlockType.Air, () => new BlockAir()),
        Stored(() => new BlockNull()),

        // Plain cubes.
        Kind(BlockType.Leaves, () => new BlockLeaves()),
        Kind(BlockType.Bark, () => new BlockBark()),
        Kind(BlockType.GrassBlock, () => new BlockGrass()),
        Kind(BlockType.Sand, () => new BlockSand()),
        Kind(BlockType.Stone, () => new BlockSnow()),
        Kind(BlockType.Glass, () => new BlockGlass()),
        Kind(BlockType.Roof, () => new BlockRoof()),
        Kind(BlockType.AutumLeaves, () => new BlockAutumLeaves()),
        Kind(BlockType.SandBrick, () => new BlockSandBrick()),
        Kind(BlockType.SandCobble, () => new BlockSandCobble()),
        Kind(BlockType.Wood, () => new BlockWood()),
        Kind(BlockType.StoneCobble, () => new BlockStoneCobble()),
        Kind(BlockType.StoneBrick, () => new BlockStoneBrick()),
        Kind(BlockType.Crate, () => new BlockCrate()),
        Kind(BlockType.Obsidian, () => new BlockObsidian()),
        Kind(BlockType.Gravel, () => new BlockGravel()),
        Kind(BlockType.GravelGrass, () => new BlockGravelGrass()),
        Stored(() => new BlockRockyEarth()),
        Stored(() => new BlockSnowGrass()),

        // Liquids.
        Kind(BlockType.Water, () => new BlockWater(), saved: ["waterHeightMod"]),
        Kind(BlockType.Lava, () => new BlockLava()),
        Stored(() => new BlockLavaSmoke()),

        // Plants.
        Kind(BlockType.GrassPlant, () => new BlockCrabGrass()),
        Kind(BlockType.FlowerPlant, () => new BlockFlower()),
        Kind(BlockType.Fairy, () => new BlockFairyFlower()),
        Kind(BlockType.Seaweed, () => new BlockSeaweed()),
        Kind(BlockType.SeaweedSeahorse, () => new BlockSeaweedSeahorse()),
        Kind(BlockType.SeaweedFish, () => new BlockSeaweedFish()),
        Kind(BlockType.Daffodil, () => new BlockDaffodil()),
        Kind(BlockType.Wheat, () => new BlockWheat()),
        Kind(BlockType.Daisy, () => new BlockDaisy()),
        Kind(BlockType.Bluebell, () => new BlockBluebell()),
        Kind(BlockType.Corn, () => new BlockCorn()),
        Kind(BlockType.Rose, () => new BlockRose()),

        // Shaped kinds: stairs, fences, ladders, trapdoors.
        Kind(BlockType.Stairs, () => new BlockStairs(), saved: ["pos", "yRot", "thirdVoxSize"], load: () => new BlockStairs(0)),
        Kind(BlockType.HalfRoof, () => new BlockHalfRoof(), saved: ["pos", "yRot", "thirdVoxSize"], load: () => new BlockHalfRoof(0)),
        Kind(BlockType.Fence, () => new BlockFence(), saved: ["targetFence", "previousFence", "pos", "fencePanelHeight"]),
        Kind(BlockType.Ladder, () => new BlockLadder(), saved: YRot, load: () => new BlockLadder(0)),
        Kind(BlockType.Trapdoor, () => new BlockTrapdoor(), saved: YRot, load: () => new BlockTrapdoor(0)),

        // Kinds shown by an object: doors, the rainbow, torches, droppings.
        Kind(BlockType.Door, () => new BlockDoor(), saved: YRot, load: () => new BlockDoor(0)),
        Kind(BlockType.DoorBlue, () => new BlockDoorBlue(), saved: YRot, load: () => new BlockDoorBlue(0)),
        Kind(BlockType.DoorGreen, () => new BlockDoorGreen(), saved: YRot, load: () => new BlockDoorGreen(0)),
        Kind(BlockType.DoorYellow, () => new BlockDoorYellow(), saved: YRot, load: () => new BlockDoorYellow(0)),
        Kind(BlockType.DoorPink, () => new BlockDoorPink(), saved: YRot, load: () => new BlockDoorPink(0)),
        Kind(BlockType.DoorPurple, () => new BlockDoorPurple(), saved: YRot, load: () => new BlockDoorPurple(0)),
        Kind(BlockType.Rainbow, () => new BlockRainbow(), saved: YRot, load: () => new BlockRainbow(0)),
        Kind(BlockType.Torch, () => new BlockTorch()),
        Kind(BlockType.WallTorch, () => new BlockTorchWall(), saved: YRot, load: () => new BlockTorchWall(0)),
        Kind(BlockType.Poop, () => new BlockPoop()),

        // A burning cell is stored as air; the class is listed so that a file naming it reads as air too.
        Stored(() => new BlockFire(), saved: YRot),

        // The colour-strip classes (a record without its strip reads as (0, 0)) ...
        Stored(() => new BlockMetal(0, 0), saved: StripFields),
        Stored(() => new BlockBrick(0, 0), saved: StripFields),
        Stored(() => new BlockBase(0, 0), saved: StripFields),
        Stored(() => new BlockSparkle(0, 0), saved: StripFields),
        Stored(() => new BlockGem(0, 0), saved: StripFields),
        Stored(() => new BlockScale(0, 0), saved: StripFields),
        Stored(() => new BlockWool(0, 0), saved: StripFields),
        Stored(() => new BlockCrosshatch(0, 0), saved: StripFields),
        Stored(() => new BlockMulticolour(0, 0), saved: StripFields),

        // ... and the kinds made of them, each with the strip of its colour.
        .. ColourSets(),
        Variant(BlockType.MulticolourHor, () => new BlockBrick(AtlasCells.MulticolourX, AtlasCells.MulticolourHorY)),
        Variant(BlockType.MulticolourVer, () => new BlockBase(AtlasCells.MulticolourX, AtlasCells.MulticolourVerY)),
        .. Series(BlockType.WoolBlack, BlockType.WoolBlue, AtlasCells.WoolX, AtlasCells.WoolY, (x, y) => new BlockBase(x, y)),
        .. Series(BlockType.CrosshatchWhite, BlockType.CrosshatchBurgundy, AtlasCells.CrosshatchX, AtlasCells.CrosshatchY, (x, y) => new BlockBase(x, y)),
        .. Series(BlockType.SparkleRed, BlockType.SparkleBlack, AtlasCells.SparkleX, AtlasCells.SparkleY, (x, y) => new BlockSparkle(x, y)),
        .. Series(BlockType.GemGreen, BlockType.GemOrange, AtlasCells.GemX, AtlasCells.GemY, (x, y) => new BlockGem(x, y)),
        .. Series(BlockType.ScaleBlack, BlockType.ScaleGreen, AtlasCells.ScaleX, AtlasCells.ScaleY, (x, y) => new BlockScale(x, y)),
    ];

    /// <summary>The row of each kind, by its value; null where a kind has no row yet.</summary>
    private static readonly BlockRow?[] byType = IndexByType(rows);

    /// <summary>Every row, kinds and stored-only classes.</summary>
    public static IReadOnlyList<BlockRow> Rows => rows;

    /// <summary>The rows the chunk-file table is made from: one per class a cell can hold.</summary>
    public static IEnumerable<BlockRow> StoredClasses => rows.Where(r => r.DefinesClass);

    /// <summary>The row of a kind, or null for a kind without a block of its own.</summary>
    public static BlockRow? Of(BlockType type) => (uint)type < (uint)byType.Length ? byType[(int)type] : null;

    /// <summary>A new block of the kind; a kind without a row, or a value outside the kinds, gives air.</summary>
    public static Block Build(BlockType type) => Of(type)?.Create() ?? new BlockAir();

    /// <summary>
    /// The eleven colour sets: a Metal, a Brick and a Base kind of one colour, on consecutive
    /// values and on consecutive atlas rows from the set's start.
    /// </summary>
    private static IEnumerable<BlockRow> ColourSets()
    {
        BlockType[] metals =
        [
            BlockType.MetalSilver, BlockType.MetalPink, BlockType.MetalRed, BlockType.MetalOrange, BlockType.MetalYellow,
            BlockType.MetalGreen, BlockType.MetalBlue, BlockType.MetalIndigo, BlockType.MetalPurple, BlockType.MetalPeach,
            BlockType.MetalBrown,
        ];
        for (int set = 0; set < AtlasCells.ColourSets; set++)
        {
            var start = AtlasCells.ColourSetStart(set);
            int x = start.x, y = start.y;
            yield return Variant(metals[set], () => new BlockMetal(x, y));
            yield return Variant(metals[set] + 1, () => new BlockBrick(x, y + 1));
            yield return Variant(metals[set] + 2, () => new BlockBase(x, y + 2));
        }
    }

    /// <summary>A patterned series: the kinds first…last, each one atlas row below the one before.</summary>
    private static IEnumerable<BlockRow> Series<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(BlockType first, BlockType last, int x, int y, Func<int, int, T> make) where T : Block
    {
        for (var type = first; type <= last; type++)
        {
            int row = y + (type - first);
            yield return Variant(type, () => make(x, row));
        }
    }

    private static string[] StripFields => ["startX", "startY"];

    private static string[] YRot => ["yRot"];

    /// <summary>
    /// A kind with a class of its own: <paramref name="saved"/> names the class's own stored fields;
    /// <paramref name="load"/>, when given, makes the block a stored record starts from (for a kind
    /// whose constructor reads the moment of placing).
    /// </summary>
    private static BlockRow Kind<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(BlockType type, Func<T> create, string[]? saved = null, Func<T>? load = null) where T : Block
        => new(type, typeof(T), create, load ?? create, saved ?? []);

    /// <summary>A class that no kind builds: the generator makes it, or older files name it.</summary>
    private static BlockRow Stored<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(Func<T> load, string[]? saved = null) where T : Block
        => new(null, typeof(T), load, load, saved ?? []);

    /// <summary>A kind built from a class whose own row stands elsewhere (a colour of a series).</summary>
    private static BlockRow Variant<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(BlockType type, Func<T> create) where T : Block
        => new(type, typeof(T), create, create, null);

    private static BlockRow?[] IndexByType(BlockRow[] all)
    {
        var index = new BlockRow?[(int)BlockType.None + 1];
        var defined = new HashSet<Type>();
        foreach (var row in all)
        {
            if (row.DefinesClass && !defined.Add(row.Class))
            {
                throw new InvalidOperationException($"BlockCatalogue: {row.StoredName} has two rows that define it");
            }
            if (row.Type is { } type)
            {
                if (index[(int)type] != null)
                {
                    throw new InvalidOperationException($"BlockCatalogue: {type} has two rows");
                }
                index[(int)type] = row;
            }
        }
        foreach (var row in all)
        {
            if (!defined.Contains(row.Class))
            {
                throw new InvalidOperationException($"BlockCatalogue: {row} builds {row.StoredName}, which has no row of its own");
            }
        }
        return index;
    }
}
