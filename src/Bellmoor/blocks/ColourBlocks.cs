namespace Bellmoor;

// Cubes whose colour variants differ only in where their six-cell strip starts in the atlas.

/// <summary>A cube with a strip of its own: the eleven Metal colours.</summary>
public class BlockMetal : Block
{
    public int startX;
    public int startY;

    public BlockMetal(int startX, int startY)
    {
        this.startX = startX;
        this.startY = startY;
    }

    public override Tile TexturePosition(Direction direction) => StripTile(startX, startY, direction);
}

/// <summary>A cube with a strip of its own: the eleven Brick colours and the horizontal multicolour.</summary>
public class BlockBrick : Block
{
    public int startX;
    public int startY;

    public BlockBrick(int startX, int startY)
    {
        this.startX = startX;
        this.startY = startY;
    }

    public override Tile TexturePosition(Direction direction) => StripTile(startX, startY, direction);
}

/// <summary>A cube with a strip of its own: the eleven Base colours, the vertical multicolour, wool and crosshatch.</summary>
public class BlockBase : Block
{
    public int startX;
    public int startY;

    public BlockBase(int startX, int startY)
    {
        this.startX = startX;
        this.startY = startY;
    }

    public override Tile TexturePosition(Direction direction) => StripTile(startX, startY, direction);

    public override bool IsFlammable() => true;
}

/// <summary>A cube with a strip of its own: the Sparkle colours.</summary>
public class BlockSparkle : Block
{
    public int startX;
    public int startY;

    public BlockSparkle(int startX, int startY)
    {
        this.startX = startX;
        this.startY = startY;
    }

    public override Tile TexturePosition(Direction direction) => StripTile(startX, startY, direction);
}

/// <summary>A cube with a strip of its own: the Gem colours.</summary>
public class BlockGem : Block
{
    public int startX;
    public int startY;

    public BlockGem(int startX, int startY)
    {
        this.startX = startX;
        this.startY = startY;
    }

    public override Tile TexturePosition(Direction direction) => StripTile(startX, startY, direction);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;
}

/// <summary>A cube with a strip of its own: the Scale colours.</summary>
public class BlockScale : Block
{
    public int startX;
    public int startY;

    public BlockScale(int startX, int startY)
    {
        this.startX = startX;
        this.startY = startY;
    }

    public override Tile TexturePosition(Direction direction) => StripTile(startX, startY, direction);
}

/// <summary>A cube with a strip of its own: no kind (older saves may name it); behaves as BlockBase.</summary>
public class BlockWool : Block
{
    public int startX;
    public int startY;

    public BlockWool(int startX, int startY)
    {
        this.startX = startX;
        this.startY = startY;
    }

    public override Tile TexturePosition(Direction direction) => StripTile(startX, startY, direction);

    public override bool IsFlammable() => true;
}

/// <summary>A cube with a strip of its own: no kind (older saves may name it); behaves as BlockBase.</summary>
public class BlockCrosshatch : Block
{
    public int startX;
    public int startY;

    public BlockCrosshatch(int startX, int startY)
    {
        this.startX = startX;
        this.startY = startY;
    }

    public override Tile TexturePosition(Direction direction) => StripTile(startX, startY, direction);

    public override bool IsFlammable() => true;
}

/// <summary>A cube with a strip of its own: no kind (older saves may name it); behaves as BlockBrick.</summary>
public class BlockMulticolour : Block
{
    public int startX;
    public int startY;

    public BlockMulticolour(int startX, int startY)
    {
        this.startX = startX;
        this.startY = startY;
    }

    public override Tile TexturePosition(Direction direction) => StripTile(startX, startY, direction);
}
