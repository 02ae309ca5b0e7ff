/*
 * Pins down which block class BlockObj builds for a BlockType, which texture strip the coloured
 * kinds get, and how unlocking is read from the stored preferences. Most tests go through Equip,
 * which wraps the kind in a BlockObj and asks for its equipped block. The expected classes are
 * written out by hand instead of being read from the catalogue, so a changed mapping shows up as a
 * failure. The unlock tests write a preference first and then ask a new BlockObj about it.
 */
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using static Bellmoor.BlockObj;

namespace Bellmoor.Tests.Blocks;

public class BlockObjTests : EngineTest
{
    /// <summary>
    /// Makes a new BlockObj on each call, so no state passes from one case to the next.
    /// </summary>
    private static Block Equip(BlockType type) => new BlockObj(type).GetEquippedBlock();

    /// <summary>
    /// The class does not always follow from the kind's name: Stone builds BlockSnow and GrassPlant
    /// builds BlockCrabGrass. Assert.IsType wants the exact class, so a subclass would fail.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Leaves, typeof(BlockLeaves))]
    [InlineData(BlockType.Bark, typeof(BlockBark))]
    [InlineData(BlockType.GrassPlant, typeof(BlockCrabGrass))]
    [InlineData(BlockType.FlowerPlant, typeof(BlockFlower))]
    [InlineData(BlockType.GrassBlock, typeof(BlockGrass))]
    [InlineData(BlockType.Sand, typeof(BlockSand))]
    [InlineData(BlockType.Stone, typeof(BlockSnow))]
    [InlineData(BlockType.Glass, typeof(BlockGlass))]
    [InlineData(BlockType.Fairy, typeof(BlockFairyFlower))]
    [InlineData(BlockType.Roof, typeof(BlockRoof))]
    [InlineData(BlockType.AutumLeaves, typeof(BlockAutumLeaves))]
    [InlineData(BlockType.SandBrick, typeof(BlockSandBrick))]
    [InlineData(BlockType.SandCobble, typeof(BlockSandCobble))]
    [InlineData(BlockType.Wood, typeof(BlockWood))]
    [InlineData(BlockType.StoneCobble, typeof(BlockStoneCobble))]
    [InlineData(BlockType.StoneBrick, typeof(BlockStoneBrick))]
    [InlineData(BlockType.Crate, typeof(BlockCrate))]
    [InlineData(BlockType.Daffodil, typeof(BlockDaffodil))]
    [InlineData(BlockType.Wheat, typeof(BlockWheat))]
    [InlineData(BlockType.Daisy, typeof(BlockDaisy))]
    [InlineData(BlockType.Bluebell, typeof(BlockBluebell))]
    [InlineData(BlockType.Corn, typeof(BlockCorn))]
    [InlineData(BlockType.Rose, typeof(BlockRose))]
    [InlineData(BlockType.Seaweed, typeof(BlockSeaweed))]
    [InlineData(BlockType.SeaweedSeahorse, typeof(BlockSeaweedSeahorse))]
    [InlineData(BlockType.SeaweedFish, typeof(BlockSeaweedFish))]
    [InlineData(BlockType.Water, typeof(BlockWater))]
    [InlineData(BlockType.Lava, typeof(BlockLava))]
    [InlineData(BlockType.Obsidian, typeof(BlockObsidian))]
    [InlineData(BlockType.Gravel, typeof(BlockGravel))]
    [InlineData(BlockType.GravelGrass, typeof(BlockGravelGrass))]
    public void FixedKindsBuildTheirClass(BlockType type, Type expected)
    {
        Assert.IsType(expected, Equip(type));
    }

    /// <summary>
    /// Several kinds share a class and differ only in their strip, given as the column and row of
    /// its first tile. Here too the name can mislead: WoolRed and CrosshatchWhite build BlockBase,
    /// and MulticolourHor builds BlockBrick.
    /// </summary>
    [Theory]
    [InlineData(BlockType.WoolRed, typeof(BlockBase), 24, 13)]
    [InlineData(BlockType.WoolBlack, typeof(BlockBase), 24, 12)]
    [InlineData(BlockType.WoolBlue, typeof(BlockBase), 24, 16)]
    [InlineData(BlockType.MulticolourHor, typeof(BlockBrick), 12, 15)]
    [InlineData(BlockType.MulticolourVer, typeof(BlockBase), 12, 16)]
    [InlineData(BlockType.CrosshatchWhite, typeof(BlockBase), 30, 9)]
    [InlineData(BlockType.CrosshatchBurgundy, typeof(BlockBase), 30, 18)]
    [InlineData(BlockType.SparkleRed, typeof(BlockSparkle), 36, 0)]
    [InlineData(BlockType.SparkleBlack, typeof(BlockSparkle), 36, 8)]
    [InlineData(BlockType.GemGreen, typeof(BlockGem), 42, 0)]
    [InlineData(BlockType.GemOrange, typeof(BlockGem), 42, 5)]
    [InlineData(BlockType.ScaleBlack, typeof(BlockScale), 42, 8)]
    [InlineData(BlockType.ScaleGreen, typeof(BlockScale), 42, 12)]
    [InlineData(BlockType.MetalSilver, typeof(BlockMetal), 6, 1)]
    [InlineData(BlockType.BrickSilver, typeof(BlockBrick), 6, 2)]
    [InlineData(BlockType.BaseSilver, typeof(BlockBase), 6, 3)]
    [InlineData(BlockType.BaseRed, typeof(BlockBase), 6, 9)]
    [InlineData(BlockType.MetalOrange, typeof(BlockMetal), 6, 10)]
    [InlineData(BlockType.BaseGreen, typeof(BlockBase), 6, 18)]
    [InlineData(BlockType.MetalBlue, typeof(BlockMetal), 12, 0)]
    [InlineData(BlockType.BrickIndigo, typeof(BlockBrick), 12, 4)]
    [InlineData(BlockType.BasePurple, typeof(BlockBase), 12, 8)]
    [InlineData(BlockType.MetalPeach, typeof(BlockMetal), 12, 9)]
    [InlineData(BlockType.BaseBrown, typeof(BlockBase), 12, 14)]
    public void ColourKindsBuildTheirClassWithTheirStrip(BlockType type, Type expected, int sx, int sy)
    {
        var block = Equip(type);

        Assert.IsType(expected, block);
        Assert.Equal(new Block.Tile(sx, sy), block.TexturePosition(Block.Direction.up));
        // The up face uses the strip's first tile and the west face the one five columns on, in
        // the same row: for WoolRed, (24, 13) and (29, 13).
        Assert.Equal(new Block.Tile(sx + 5, sy), block.TexturePosition(Block.Direction.west));
    }

    /// <summary>
    /// Relies on the enum order: in each colour the brick is the metal's value plus 1 and the base
    /// plus 2, with the texture row rising in step. MetalSilver at (6, 1) is followed by a brick at
    /// (6, 2) and a base at (6, 3). A kind inserted between them would shift the arithmetic and
    /// break this test.
    /// </summary>
    [Fact]
    public void EveryColourSetHasMetalBrickBaseOnConsecutiveRows()
    {
        var sets = new (BlockType metal, int sx, int sy)[]
        {
            (BlockType.MetalSilver, 6, 1), (BlockType.MetalPink, 6, 4), (BlockType.MetalRed, 6, 7),
            (BlockType.MetalOrange, 6, 10), (BlockType.MetalYellow, 6, 13), (BlockType.MetalGreen, 6, 16),
            (BlockType.MetalBlue, 12, 0), (BlockType.MetalIndigo, 12, 3), (BlockType.MetalPurple, 12, 6),
            (BlockType.MetalPeach, 12, 9), (BlockType.MetalBrown, 12, 12),
        };
        foreach (var (metal, sx, sy) in sets)
        {
            Assert.Equal(new Block.Tile(sx, sy), Assert.IsType<BlockMetal>(Equip(metal)).TexturePosition(Block.Direction.up));
            Assert.Equal(new Block.Tile(sx, sy + 1), Assert.IsType<BlockBrick>(Equip(metal + 1)).TexturePosition(Block.Direction.up));
            Assert.Equal(new Block.Tile(sx, sy + 2), Assert.IsType<BlockBase>(Equip(metal + 2)).TexturePosition(Block.Direction.up));
        }
    }

    /// <summary>
    /// Besides the three kinds that are air by design, numbers cast to BlockType must give air and
    /// not throw, from -1 up to int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Air)]
    [InlineData(BlockType.Teleport)]
    [InlineData(BlockType.None)]
    [InlineData((BlockType)(-1))]
    [InlineData((BlockType)119)]
    [InlineData((BlockType)int.MaxValue)]
    public void KindsWithoutABlockBuildAir(BlockType type)
    {
        Assert.IsType<BlockAir>(Equip(type));
    }

    /// <summary>
    /// Unlike the colour kinds above, the coloured doors each have a class of their own, so the
    /// expected class alone tells them apart.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Torch, typeof(BlockTorch))]
    [InlineData(BlockType.WallTorch, typeof(BlockTorchWall))]
    [InlineData(BlockType.Fence, typeof(BlockFence))]
    [InlineData(BlockType.Door, typeof(BlockDoor))]
    [InlineData(BlockType.DoorBlue, typeof(BlockDoorBlue))]
    [InlineData(BlockType.DoorGreen, typeof(BlockDoorGreen))]
    [InlineData(BlockType.DoorYellow, typeof(BlockDoorYellow))]
    [InlineData(BlockType.DoorPink, typeof(BlockDoorPink))]
    [InlineData(BlockType.DoorPurple, typeof(BlockDoorPurple))]
    [InlineData(BlockType.Trapdoor, typeof(BlockTrapdoor))]
    [InlineData(BlockType.Rainbow, typeof(BlockRainbow))]
    [InlineData(BlockType.Stairs, typeof(BlockStairs))]
    [InlineData(BlockType.HalfRoof, typeof(BlockHalfRoof))]
    [InlineData(BlockType.Ladder, typeof(BlockLadder))]
    [InlineData(BlockType.Poop, typeof(BlockPoop))]
    public void ShapedKindsBuildTheirOwnClass(BlockType type, Type expected)
    {
        Assert.IsType(expected, Equip(type));
    }

    [Fact]
    public void EveryCallGivesANewChangedInstance()
    {
        // One record is reused with its type changed between rounds, so GetEquippedBlock has to
        // work from the type as it stands at the call. Kinds that build air are in the loop too:
        // they must give a new block marked as changed, not null or a shared instance.
        var record = new BlockObj(BlockType.Fairy);
        foreach (BlockType type in Enum.GetValues<BlockType>())
        {
            record.type = type;
            var a = record.GetEquippedBlock();
            var b = record.GetEquippedBlock();
            Assert.NotNull(a);
            Assert.NotSame(a, b);
            Assert.True(a.changed);
        }
    }

    /// <summary>
    /// The third constructor argument comes back unchanged when no videos have been recorded in the
    /// test.
    /// </summary>
    [Fact]
    public void VideosUntilUnlockIsTheAuthoredCount()
    {
        Assert.Equal(7, new BlockObj(BlockType.Glass, BlockCategory.Special, 7).GetVideosUntilUnlock());
    }

    /// <summary>
    /// Only a stored value of exactly 1 unlocks a kind; 0, 2 and a missing value leave it locked.
    /// The key is the enum member's name, so renaming a kind would lose the unlocks already stored
    /// under the old name.
    /// </summary>
    [Theory]
    [InlineData(BlockType.AutumLeaves, null, false)]
    [InlineData(BlockType.AutumLeaves, 1, true)]
    [InlineData(BlockType.AutumLeaves, 0, false)]
    [InlineData(BlockType.AutumLeaves, 2, false)]
    [InlineData(BlockType.GemRed, 1, true)]
    public void UnlockedIsTheStoredFlagNamedAfterTheKind(BlockType type, int? stored, bool expected)
    {
        // A null case writes nothing, which tests a missing key and not a stored 0.
        if (stored is int value)
        {
            PlayerPrefs.SetInt(type.ToString(), value);
        }

        Assert.Equal(expected, new BlockObj(type).CheckIfUnlocked());
    }

    [Fact]
    public void UnlockingOneKindLeavesTheOthersLocked()
    {
        // Writes through Serialization and reads back through BlockObj, so the two must agree on
        // the key. The category passed here is not given to the BlockObj that reads the flag, so
        // reading must work from the kind alone.
        Serialization.SetBlockUnlocked(BlockType.Glass, BlockCategory.Special, true);

        Assert.True(new BlockObj(BlockType.Glass).CheckIfUnlocked());
        Assert.False(new BlockObj(BlockType.Wood).CheckIfUnlocked());
    }
}
