using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Which atlas cells are drawn with more than their plain picture: the ground that covers large
/// areas (grass tops, stone, sand, the water surface) is turned cell by cell so a field of it reads
/// as no grid (the waves only mirrored, so they keep running one way), and the lava cells flow and glow. Taken from the kinds' own tiles.
/// </summary>
public static class AtlasCellLooks
{
    private static readonly Block.Direction[] AllSides =
    [
        Block.Direction.north, Block.Direction.east, Block.Direction.south,
        Block.Direction.west, Block.Direction.up, Block.Direction.down,
    ];

    /// <summary>One byte per atlas cell, rows from the top: the <see cref="CellLook"/> flags.</summary>
    public static byte[] Build()
    {
        var looks = new byte[AtlasPainter.Cells * AtlasPainter.Cells];
        Mark(looks, new BlockGrass(), CellLook.Varied, Block.Direction.up);
        Mark(looks, new Block(), CellLook.Varied, AllSides);
        Mark(looks, new BlockSand(), CellLook.Varied, AllSides);
        Mark(looks, new BlockWater(), CellLook.Varied | CellLook.KeepsGrain, Block.Direction.up);
        Mark(looks, new BlockLava(), CellLook.FlowingGlow, AllSides);
        return looks;
    }

    /// <summary>The look of one cell (x from the left, y from the top) in a table from <see cref="Build"/>.</summary>
    public static CellLook Of(byte[] looks, int x, int y) => (CellLook)looks[y * AtlasPainter.Cells + x];

    private static void Mark(byte[] looks, Block block, CellLook look, params Block.Direction[] sides)
    {
        foreach (var side in sides)
        {
            var t = block.TexturePosition(side);
            if ((uint)t.x < AtlasPainter.Cells && (uint)t.y < AtlasPainter.Cells)
            {
                looks[t.y * AtlasPainter.Cells + t.x] |= (byte)look;
            }
        }
    }
}
