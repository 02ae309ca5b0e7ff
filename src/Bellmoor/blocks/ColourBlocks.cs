namespace Bellmoor;

// Cubes whose colour variants differ only in where their six-cell strip starts in the atlas.

/// <summary>
/// A cube that shows the six-cell strip starting at (<see cref="startX"/>, <see cref="startY"/>):
/// one class serves every colour of a series, the strip chosen by the constructor. Both numbers
/// are stored with the block.
/// </summary>
public abstract class ColourStripBlock : Block
{
    public int startX;
    public int startY;

    protected ColourStripBlock(int startX, int startY)
    {
        this.startX = startX;
        this.startY = startY;
    }

    public override Tile TexturePosition(Direction direction) => StripTile(startX, startY, direction);
}

/// <summary>The eleven Metal colours.</summary>
public class BlockMetal(int startX, int startY) : ColourStripBlock(startX, startY);

/// <summary>The eleven Brick colours and the horizontal multicolour.</summary>
public class BlockBrick(int startX, int startY) : ColourStripBlock(startX, startY);

/// <summary>The eleven Base colours, the vertical multicolour, wool and crosshatch.</summary>
public class BlockBase(int startX, int startY) : ColourStripBlock(startX, startY)
{
    public override bool IsFlammable() => true;
}

/// <summary>The Sparkle colours.</summary>
public class BlockSparkle(int startX, int startY) : ColourStripBlock(startX, startY);

/// <summary>The Gem colours: see-through, hiding nothing behind them.</summary>
public class BlockGem(int startX, int startY) : ColourStripBlock(startX, startY)
{
    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;
}

/// <summary>The Scale colours.</summary>
public class BlockScale(int startX, int startY) : ColourStripBlock(startX, startY);

/// <summary>No kind builds it (older saves may name it); behaves as BlockBase.</summary>
public class BlockWool(int startX, int startY) : ColourStripBlock(startX, startY)
{
    public override bool IsFlammable() => true;
}

/// <summary>No kind builds it (older saves may name it); behaves as BlockBase.</summary>
public class BlockCrosshatch(int startX, int startY) : ColourStripBlock(startX, startY)
{
    public override bool IsFlammable() => true;
}

/// <summary>No kind builds it (older saves may name it); behaves as BlockBrick.</summary>
public class BlockMulticolour(int startX, int startY) : ColourStripBlock(startX, startY);
