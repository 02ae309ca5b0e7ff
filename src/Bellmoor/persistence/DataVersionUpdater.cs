/*
 * Carries a player's earlier progress into the settings that Serialization keeps, in one pass
 * through OnePointNineUpdate. The pass handles the tutorial flags, then the count of hatched
 * dragons, then the block unlocks, and the three steps do not depend on each other's results.
 * Ladder is plain data that only the last step reads, from its first row down to the first one the
 * player has not reached. The class holds no changing state of its own, so a second pass with the
 * same stored data and counter sends the same values again.
 */
using Bellmoor.Engine;
using static Bellmoor.BlockObj.BlockCategory;
using T = Bellmoor.BlockObj.BlockType;

namespace Bellmoor;

/// <summary>
/// Brings an older player's progress over: older versions counted block videos in one counter and
/// unlocked kinds along one fixed ladder; now kinds unlock per category and hatched dragons count.
/// </summary>
public static class DataVersionUpdater
{
    /// <summary>The folder whose presence marks a player of the old version.</summary>
    public const string OldWorldFolder = "world61";

    /// <summary>The old ladder: a row is granted when the old counter reaches its value, in the order listed.</summary>
    public static readonly (int videos, (T kind, BlockObj.BlockCategory category)[] kinds)[] Ladder =
    [
        (1, [(T.BaseBlue, Basic), (T.AutumLeaves, Flower), (T.GemBlue, Special), (T.Bark, Basic), (T.GrassBlock, Basic),
             (T.Gravel, Basic), (T.GravelGrass, Basic), (T.Sand, Basic), (T.Stone, Basic), (T.DoorBlue, House)]),
        (2, [(T.BaseBrown, Basic), (T.Bluebell, Flower), (T.GemGreen, Special), (T.DoorGreen, House)]),
        (3, [(T.BaseGreen, Basic), (T.Corn, Flower), (T.GemOrange, Special), (T.DoorPink, House)]),
        (4, [(T.BaseIndigo, Basic), (T.Daffodil, Flower), (T.GemPurple, Special), (T.DoorPurple, House)]),
        (5, [(T.BaseOrange, Basic), (T.Daisy, Flower), (T.GemRed, Special), (T.Door, House)]),
        (6, [(T.BasePeach, Basic), (T.FlowerPlant, Flower), (T.GemWhite, Special), (T.DoorYellow, House)]),
        (7, [(T.BasePink, Basic), (T.GrassPlant, Flower), (T.Obsidian, Special), (T.Fence, House)]),
        (8, [(T.BasePurple, Basic), (T.CrosshatchPurple, Special), (T.Leaves, Flower), (T.HalfRoof, House)]),
        (9, [(T.BaseRed, Basic), (T.CrosshatchRed, Special), (T.Rose, Flower), (T.Ladder, House)]),
        (10, [(T.BaseSilver, Basic), (T.CrosshatchWhite, Special), (T.Wheat, Flower), (T.Stairs, House)]),
        (11, [(T.BaseYellow, Basic), (T.BrickBlue, Basic), (T.Fairy, Special), (T.Torch, House), (T.WallTorch, House)]),
        (12, [(T.BrickBrown, Basic), (T.BrickGreen, Basic), (T.MulticolourHor, Special), (T.Trapdoor, House)]),
        (13, [(T.BrickIndigo, Basic), (T.BrickOrange, Basic), (T.Roof, House), (T.MulticolourVer, Special), (T.Rainbow, Special),
              (T.ScaleBlack, Special)]),
        (14, [(T.BrickPeach, Basic), (T.BrickPink, Basic), (T.ScaleBlue, Special), (T.SparkleBlack, Special), (T.SparkleBlue, Special)]),
        (15, [(T.BrickPurple, Basic), (T.BrickRed, Basic), (T.ScaleGreen, Special), (T.SparkleGreen, Special), (T.SparkleIndigo, Special)]),
        (16, [(T.BrickSilver, Basic), (T.BrickYellow, Basic), (T.ScaleOrange, Special), (T.SparkleOrange, Special), (T.SparklePink, Special)]),
        (17, [(T.MetalBlue, Basic), (T.MetalBrown, Basic), (T.ScaleRed, Special), (T.SparklePurple, Special), (T.SparkleRed, Special)]),
        (18, [(T.Lava, Special), (T.MetalGreen, Basic), (T.MetalIndigo, Basic), (T.SparkleYellow, Special), (T.WoolBlack, Special)]),
        (19, [(T.CrosshatchBlue, Special), (T.MetalOrange, Basic), (T.MetalPeach, Basic), (T.WoolOrange, Special), (T.WoolRed, Special)]),
        (20, [(T.CrosshatchBrown, Special), (T.MetalPink, Basic), (T.MetalPurple, Basic), (T.WoolBlue, Special), (T.WoolYellow, Special)]),
        (21, [(T.CrosshatchBurgundy, Special), (T.MetalRed, Basic), (T.MetalSilver, Basic), (T.MetalYellow, Basic), (T.Crate, Basic)]),
        (22, [(T.CrosshatchGreen, Special), (T.Glass, Basic), (T.SandBrick, Basic), (T.SandCobble, Basic), (T.StoneBrick, Basic)]),
        (23, [(T.CrosshatchJade, Special), (T.StoneCobble, Basic), (T.Wood, Basic), (T.Poop, Special)]),
        (24, [(T.CrosshatchOrange, Special), (T.CrosshatchPink, Special)]),
    ];

    /// <summary>
    /// The counter decides the block unlocks alone; the tutorial flags and the dragon count are
    /// handled whatever its value. Zero or less unlocks nothing, 3 grants the rows for 1, 2 and 3
    /// (10 + 4 + 4 = 18 kinds), and 24 or more grants the whole ladder.
    /// </summary>
    public static void OnePointNineUpdate(int videosWatched)
    {
        // Landscape-left is the only orientation a desktop window has: nothing to set.
        string oldFolder = Path.Combine(DataFolder.Path, Serialization.saveFolderName, OldWorldFolder);
        // Directory.Exists gives false for a missing path instead of throwing, so without the old
        // world both tutorial flags stay as they were stored.
        if (Directory.Exists(oldFolder))
        {
            Serialization.SetBool(Serialization.KeyControlsTutorialComplete, true);
            Serialization.SetBool(Serialization.KeyDragonTutorialComplete, true);
        }

        // Counted afresh from the unlock flag of each creature type, not added to a stored total,
        // so running the update again cannot count a dragon twice.
        int hatched = 0;
        foreach (var type in Enum.GetValues<Creature.CreatureType>())
        {
            if (Serialization.GetCreatureUnlocked(type))
            {
                hatched++;
            }
        }
        Serialization.SetNumberCreaturedUnlocked(hatched);

        foreach (var (videos, kinds) in Ladder)
        {
            // Stopping here relies on the rows being in ascending order: a counter of 12 ends the
            // loop at the row for 13. A lower row placed after a higher one could be missed.
            if (videosWatched < videos)
            {
                break;
            }
            foreach (var (kind, category) in kinds)
            {
                // The category comes from the ladder row and is not checked against the kind, so
                // each pair in the table must be right. Only true is ever passed, so kinds from
                // rows not reached keep their stored state.
                Serialization.SetBlockUnlocked(kind, category, true);
            }
        }
    }
}
