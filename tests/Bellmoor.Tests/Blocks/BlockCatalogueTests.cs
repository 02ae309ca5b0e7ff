/*
 * Holds three descriptions of the blocks to one another: the BlockType enum, the rows of
 * BlockCatalogue and the stored classes in BlockKinds. The tests walk the enum and the rows, so a
 * new kind or row is covered as soon as it is added. The stored field names are spelled out by
 * hand, so a change to what a class stores must be made here too.
 */
using Bellmoor.Tests.Support;
using static Bellmoor.BlockObj;

namespace Bellmoor.Tests.Blocks;

public class BlockCatalogueTests : EngineTest
{
    /// <summary>Kinds that are air by design: nothing, the teleport (no block of its own) and the empty hand.</summary>
    private static readonly BlockType[] AirByDesign = [BlockType.Air, BlockType.Teleport, BlockType.None];

    [Fact]
    public void ExactlyTheseKindsBuildAir()
    {
        // Builds each kind in the enum, so a new kind that falls through to air fails here until
        // it gets a block or is added to AirByDesign.
        var air = Enum.GetValues<BlockType>().Where(t => BlockObj.Build(t) is BlockAir).Order().ToArray();

        Assert.Equal(AirByDesign.Order().ToArray(), air);
    }

    [Fact]
    public void EveryRowBuildsAFreshBlockOfItsClass()
    {
        foreach (var row in BlockCatalogue.Rows)
        {
            var a = row.Create();
            var b = row.Create();
            Assert.IsType(row.Class, a);
            Assert.IsType(row.Class, b);
            Assert.NotSame(a, b);
            Assert.True(a.changed, $"{row}: a new block counts as changed");
            Assert.IsType(row.Class, row.CreateForLoading());
            // A row may have no type; it can still create its class, but there is no kind to look
            // it up by.
            if (row.Type is { } type)
            {
                Assert.Same(row, BlockCatalogue.Of(type));
                Assert.IsType(row.Class, BlockObj.Build(type));
            }
        }
    }

    /// <summary>The fields each stored class writes before those of Block; a class not listed stores none of its own.</summary>
    public static TheoryData<string, string[]> OwnStoredFields => new()
    {
        { nameof(BlockWater), ["waterHeightMod"] },
        { nameof(BlockMetal), ["startX", "startY"] },
        { nameof(BlockBrick), ["startX", "startY"] },
        { nameof(BlockBase), ["startX", "startY"] },
        { nameof(BlockSparkle), ["startX", "startY"] },
        { nameof(BlockGem), ["startX", "startY"] },
        { nameof(BlockScale), ["startX", "startY"] },
        { nameof(BlockWool), ["startX", "startY"] },
        { nameof(BlockCrosshatch), ["startX", "startY"] },
        { nameof(BlockMulticolour), ["startX", "startY"] },
        { nameof(BlockFairyFlower), [] },
        { nameof(BlockSeaweedFish), [] },
        { nameof(BlockDaisy), [] },
        { nameof(BlockAir), [] },
    };

    [Theory]
    [MemberData(nameof(OwnStoredFields))]
    public void TheFileTableStoresTheFieldsTheRowNames(string className, string[] own)
    {
        var kind = Assert.Single(BlockKinds.All, k => k.SimpleName == className);

        // Order counts as well as names: a class's own fields come first, then the four shared
        // ones. BlockWater gives waterHeightMod, changed, isFire, halfVoxSizeX, halfVoxSizeY.
        string[] expected = [.. own, "changed", "isFire", "halfVoxSizeX", "halfVoxSizeY"];
        Assert.Equal(expected, kind.Layout.Members.Select(m => m.Name).ToArray());
    }

    [Fact]
    public void TheFileTableHoldsOneEntryPerStoredClassOfTheCatalogue()
    {
        // Many kinds can share one class, as the colours do, so the rows are reduced to distinct
        // classes before the comparison.
        var classes = BlockCatalogue.Rows.Select(r => r.Class).Distinct().OrderBy(t => t.Name).ToArray();

        Assert.Equal(classes, BlockKinds.All.Select(k => k.ClrType).OrderBy(t => t.Name).ToArray());
        Assert.Equal(classes.Length, BlockCatalogue.StoredClasses.Count());
    }
}
