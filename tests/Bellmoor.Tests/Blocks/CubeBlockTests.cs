/*
 * Checks cube-shaped block classes: the atlas tile for each direction, the behaviour flags, and
 * how many faces survive when two of a kind touch. The tile and flag tests work on bare block
 * instances fed from two theory tables, so they need no chunk. The adjacency test places blocks in
 * a chunk and calls BlockData directly, which leaves the chunk's own meshes out of the picture. A
 * new cube class is covered by adding a row to each table that applies.
 */
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.Blocks;

public class CubeBlockTests : EngineTest
{
    /// <summary>Every cube class with the start of its six-tile strip.</summary>
    public static TheoryData<Block, int, int> Strips => new()
    {
        { new BlockGlass(), 0, 1 },
        { new BlockGrass(), 0, 2 },
        { new BlockLeaves(), 0, 3 },
        { new BlockWood(), 0, 4 },
        { new BlockSand(), 0, 5 },
        { new BlockSnow(), 0, 6 },
        { new BlockGravel(), 0, 7 },
        { new BlockRoof(), 0, 8 },
        { new BlockBark(), 0, 9 },
        { new BlockSandBrick(), 0, 10 },
        { new BlockSandCobble(), 0, 11 },
        { new BlockRockyEarth(), 0, 12 },
        { new BlockGravelGrass(), 0, 13 },
        { new BlockSnowGrass(), 0, 13 },
        { new BlockAutumLeaves(), 0, 15 },
        { new BlockStoneCobble(), 0, 16 },
        { new BlockStoneBrick(), 0, 19 },
        { new BlockCrate(), 6, 0 },
        { new BlockObsidian(), 42, 7 },
        { new BlockWater(), 0, 11 },
        { new BlockLava(), 42, 6 },
        { new BlockLavaSmoke(), 42, 6 },
        { new BlockBase(24, 13), 24, 13 },
        { new BlockBrick(12, 15), 12, 15 },
        { new BlockMetal(6, 1), 6, 1 },
        { new BlockSparkle(36, 8), 36, 8 },
        { new BlockGem(42, 5), 42, 5 },
        { new BlockScale(42, 8), 42, 8 },
        { new BlockWool(24, 12), 24, 12 },
        { new BlockCrosshatch(30, 9), 30, 9 },
        { new BlockMulticolour(12, 16), 12, 16 },
    };

    /// <summary>
    /// The strip order is up, down, north, east, south, west, and the row never changes. For the
    /// crate, which starts at (6, 0), up is (6, 0), north is (8, 0) and west is (11, 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(Strips))]
    public void SidesComeFromSixNeighbouringCellsOfOneRow(Block block, int sx, int sy)
    {
        Assert.Equal(new Block.Tile(sx, sy), block.TexturePosition(Block.Direction.up));
        Assert.Equal(new Block.Tile(sx + 1, sy), block.TexturePosition(Block.Direction.down));
        Assert.Equal(new Block.Tile(sx + 2, sy), block.TexturePosition(Block.Direction.north));
        Assert.Equal(new Block.Tile(sx + 3, sy), block.TexturePosition(Block.Direction.east));
        Assert.Equal(new Block.Tile(sx + 4, sy), block.TexturePosition(Block.Direction.south));
        Assert.Equal(new Block.Tile(sx + 5, sy), block.TexturePosition(Block.Direction.west));
    }

    [Theory]
    [MemberData(nameof(Strips))]
    public void DirectionOutsideTheSixGivesTileZero(Block block, int sx, int sy)
    {
        // The table is shared with the strip test, so its start cell arrives here too. The
        // discards only mark it as deliberately unused, because the expected tile does not depend
        // on it.
        _ = sx;
        _ = sy;
        // C# lets any integer be cast to an enum, so 6 and -1 reach the block without an
        // exception. The answer must be the fixed tile (0, 0) and not an offset from the strip:
        // the crate gives (0, 0), not (12, 0).
        Assert.Equal(new Block.Tile(0, 0), block.TexturePosition((Block.Direction)6));
        Assert.Equal(new Block.Tile(0, 0), block.TexturePosition((Block.Direction)(-1)));
    }

    /// <summary>Flags that differ between cube classes: solid, transparent, flammable.</summary>
    public static TheoryData<Block, bool, bool, bool> Flags => new()
    {
        { new BlockGlass(), false, true, false },
        { new BlockGem(42, 0), false, true, false },
        { new BlockLeaves(), false, false, true },
        { new BlockAutumLeaves(), false, false, true },
        { new BlockWood(), true, false, true },
        { new BlockBark(), true, false, true },
        { new BlockCrate(), true, false, true },
        { new BlockBase(24, 13), true, false, true },
        { new BlockWool(24, 12), true, false, true },
        { new BlockCrosshatch(30, 9), true, false, true },
        { new BlockBrick(12, 15), true, false, false },
        { new BlockMulticolour(12, 16), true, false, false },
        { new BlockMetal(6, 1), true, false, false },
        { new BlockSnow(), true, false, false },
        { new BlockLava(), true, false, false },
        { new BlockObsidian(), true, false, false },
    };

    /// <summary>
    /// Solid and transparent are separate answers, not opposites: leaves are neither, while glass
    /// is transparent and not solid. Colliding, grass and water have no column because they are the
    /// same for each row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Flags))]
    public void FlagsOfEachCubeClass(Block block, bool solid, bool transparent, bool flammable)
    {
        // One solid column is enough for a row because a cube must give the same answer in each
        // direction.
        foreach (Block.Direction d in Enum.GetValues<Block.Direction>())
        {
            Assert.Equal(solid, block.IsSolid(d));
        }
        Assert.Equal(transparent, block.IsTransparent());
        Assert.Equal(flammable, block.IsFlammable());
        Assert.True(block.ShouldCollide());
        Assert.False(block.IsGrass());
        Assert.False(block.IsWater());
    }

    /// <summary>
    /// Two lone cubes have 6 faces each, 12 together. Solid kinds drop the two faces that touch and
    /// leave 10, while glass and leaves hide nothing from each other and keep 12.
    /// </summary>
    [Theory]
    [InlineData(typeof(BlockGlass), 12)]
    [InlineData(typeof(BlockLeaves), 12)]
    [InlineData(typeof(BlockSnow), 10)]
    [InlineData(typeof(BlockLava), 10)]
    public void TwoBlocksSideBySide(Type kind, int expectedFaces)
    {
        var chunk = MakeChunk(out _);
        // Attribute arguments cannot hold block instances, so the row carries a type and a
        // separate instance is created for each cell. This needs a public constructor without
        // parameters, so a class such as BlockBase, built here from a strip start, does not fit
        // this table as it is used here.
        Put(chunk, 4, 20, 4, (Block)Activator.CreateInstance(kind)!);
        Put(chunk, 4, 20, 5, (Block)Activator.CreateInstance(kind)!);

        // Each block fills its own MeshData, so the sum counts exactly what the two emit. At 4
        // vertices a face, 12 faces give 48 and 10 give 40.
        int vertices = chunk.blocks[4, 20, 4]!.BlockData(chunk, 4, 20, 4, new MeshData()).vertices.Count
                     + chunk.blocks[4, 20, 5]!.BlockData(chunk, 4, 20, 5, new MeshData()).vertices.Count;

        Assert.Equal(expectedFaces * 4, vertices);
    }

    [Fact]
    public void ColourBlocksKeepTheirStripArguments()
    {
        var b = new BlockBase(24, 13);
        Assert.Equal(24, b.startX);
        Assert.Equal(13, b.startY);
        // A newly built block already reports itself as changed, before it is placed anywhere.
        Assert.True(b.changed);
    }
}
