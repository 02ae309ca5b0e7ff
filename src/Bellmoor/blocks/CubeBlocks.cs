namespace Bellmoor;

// Plain cubes: each shows six neighbouring atlas cells of one row (up, down, north, east, south, west)
// and differs from the base cube only in the flags it overrides.

/// <summary>The Glass kind.</summary>
public class BlockGlass : Block
{
    public const int sx = 0;
    public const int sy = 1;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;
}

/// <summary>The GrassBlock kind.</summary>
public class BlockGrass : Block
{
    public const int sx = 0;
    public const int sy = 2;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>The Leaves kind.</summary>
public class BlockLeaves : Block
{
    public const int sx = 0;
    public const int sy = 3;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);

    public override bool IsSolid(Direction direction) => false;

    public override bool IsFlammable() => true;
}

/// <summary>The Wood kind.</summary>
public class BlockWood : Block
{
    public const int sx = 0;
    public const int sy = 4;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);

    public override bool IsFlammable() => true;
}

/// <summary>The Sand kind.</summary>
public class BlockSand : Block
{
    public const int sx = 0;
    public const int sy = 5;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>The Stone kind (the class keeps its historical name, which saved files use).</summary>
public class BlockSnow : Block
{
    public const int sx = 0;
    public const int sy = 6;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>The Gravel kind.</summary>
public class BlockGravel : Block
{
    public const int sx = 0;
    public const int sy = 7;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>The Roof kind.</summary>
public class BlockRoof : Block
{
    public const int sx = 0;
    public const int sy = 8;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>The Bark kind.</summary>
public class BlockBark : Block
{
    public const int sx = 0;
    public const int sy = 9;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);

    public override bool IsFlammable() => true;
}

/// <summary>The SandBrick kind.</summary>
public class BlockSandBrick : Block
{
    public const int sx = 0;
    public const int sy = 10;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>The SandCobble kind.</summary>
public class BlockSandCobble : Block
{
    public const int sx = 0;
    public const int sy = 11;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>Made only by the terrain generator.</summary>
public class BlockRockyEarth : Block
{
    public const int sx = 0;
    public const int sy = 12;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>The GravelGrass kind.</summary>
public class BlockGravelGrass : Block
{
    public const int sx = 0;
    public const int sy = 13;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>Made only by the terrain generator.</summary>
public class BlockSnowGrass : Block
{
    public const int sx = 0;
    public const int sy = 13;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>The AutumLeaves kind.</summary>
public class BlockAutumLeaves : Block
{
    public const int sx = 0;
    public const int sy = 15;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);

    public override bool IsSolid(Direction direction) => false;

    public override bool IsFlammable() => true;
}

/// <summary>The StoneCobble kind.</summary>
public class BlockStoneCobble : Block
{
    public const int sx = 0;
    public const int sy = 16;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>The StoneBrick kind.</summary>
public class BlockStoneBrick : Block
{
    public const int sx = 0;
    public const int sy = 19;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>The Crate kind.</summary>
public class BlockCrate : Block
{
    public const int sx = 6;
    public const int sy = 0;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);

    public override bool IsFlammable() => true;
}

/// <summary>The Obsidian kind.</summary>
public class BlockObsidian : Block
{
    public const int sx = 42;
    public const int sy = 7;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}
