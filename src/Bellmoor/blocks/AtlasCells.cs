namespace Bellmoor;

/// <summary>
/// Where the pictures of the kinds that share a class sit in the atlas (the colour sets and the
/// patterned series), and the cells that several kinds draw with. A kind with a class of its own
/// names its cells in that class (<c>BlockGrass.sx</c>, <c>BlockDaisy.sideX</c>). The block
/// catalogue builds the kinds from these numbers and the atlas painter paints these cells, so
/// moving a picture is one edit here.
/// </summary>
public static class AtlasCells
{
    /// <summary>The colour sets: metal, brick and base in each of eleven colours.</summary>
    public const int ColourSets = 11;

    /// <summary>
    /// Where the metal strip of colour set <paramref name="set"/> (0–10) starts; its brick strip is
    /// one row down and its base strip two. The first six sets stack in column 6 from row 1, the
    /// other five in column 12 from row 0.
    /// </summary>
    public static Block.Tile ColourSetStart(int set) => set < 6 ? new(6, 1 + 3 * set) : new(12, 3 * (set - 6));

    /// <summary>The horizontal and the vertical multicolour strips.</summary>
    public const int MulticolourX = 12, MulticolourHorY = 15, MulticolourVerY = 16;

    // The patterned series: the first colour's strip; each further colour is one row down.
    public const int WoolX = 24, WoolY = 12;
    public const int CrosshatchX = 30, CrosshatchY = 9;
    public const int SparkleX = 36, SparkleY = 0;
    public const int GemX = 42, GemY = 0;
    public const int ScaleX = 42, ScaleY = 8;

    /// <summary>The top and bottom of the grass, flower and seaweed plants (never drawn), shared with the fence panel.</summary>
    public const int PlantCapX = 2, PlantCapY = 14;

    /// <summary>Every face of a fence post.</summary>
    public const int FencePostX = 4, FencePostY = 14;

    /// <summary>The panel a fence post draws to its neighbour: two rails on a see-through ground.</summary>
    public const int FencePanelX = 2, FencePanelY = 14;

    /// <summary>The strip of the kinds drawn by a 3D object (doors, ladders, trapdoors and others): left see-through.</summary>
    public const int ObjectStripX = 42, ObjectStripY = 19;
}
