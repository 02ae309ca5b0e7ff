namespace Bellmoor.Tests.Persistence.Mirror;

// Stand-ins for the game's saved classes, with the same fields, for the binary formatter to read
// and write. MirrorBinder maps them to and from the game's class names.

// A plain value type with its own Equals and GetHashCode and nothing more, as the format describes
// it: the formatter then records ObjectEqualityComparer`1 for its dictionaries, as other writers do.
[Serializable]
public struct MWorldPos
{
    public int x;
    public int y;
    public int z;

    public MWorldPos(int x, int y, int z) => (this.x, this.y, this.z) = (x, y, z);

    public override readonly bool Equals(object? obj) => obj is MWorldPos p && x == p.x && y == p.y && z == p.z;

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
}

[Serializable]
public abstract class MBlock
{
    public bool changed = true;
    public bool isFire;
    public float halfVoxSizeX = 0.5f;
    public float halfVoxSizeY = 0.5f;
}

[Serializable]
public sealed class MBlockAir : MBlock
{
}

[Serializable]
public sealed class MBlockSand : MBlock
{
}

[Serializable]
public sealed class MBlockWood : MBlock
{
}

[Serializable]
public sealed class MBlockBase : MBlock
{
    public int startX;
    public int startY;
}

[Serializable]
public sealed class MBlockGem : MBlock
{
    public int startX;
    public int startY;
}

// The kinds of the packaged overlays that have no fields of their own.
[Serializable]
public sealed class MBlockStoneBrick : MBlock
{
}

[Serializable]
public sealed class MBlockBark : MBlock
{
}

[Serializable]
public sealed class MBlockRose : MBlock
{
}

[Serializable]
public sealed class MBlockDaisy : MBlock
{
}

[Serializable]
public sealed class MBlockBluebell : MBlock
{
}

[Serializable]
public sealed class MBlockDaffodil : MBlock
{
}

[Serializable]
public sealed class MBlockWater : MBlock
{
    public float waterHeightMod;
}

/// <summary>
/// Any block kind of the table, for reading every kind's file: the fields a kind may add are
/// optional, so each kind's record fills the ones it has.
/// </summary>
[Serializable]
public sealed class MAnyBlock : MBlock
{
    [System.Runtime.Serialization.OptionalField]
    public int startX;

    [System.Runtime.Serialization.OptionalField]
    public int startY;

    [System.Runtime.Serialization.OptionalField]
    public float waterHeightMod;

    [System.Runtime.Serialization.OptionalField]
    public int yRot;

    [System.Runtime.Serialization.OptionalField]
    public float thirdVoxSize;

    [System.Runtime.Serialization.OptionalField]
    public float fencePanelHeight;

    [System.Runtime.Serialization.OptionalField]
    public MWorldPos pos;

    [System.Runtime.Serialization.OptionalField]
    public MAnyBlock? targetFence;

    [System.Runtime.Serialization.OptionalField]
    public MAnyBlock? previousFence;
}

[Serializable]
public sealed class MCreature
{
    public enum CreatureType
    {
        SpyroDragon = 0,
        AquaDragon = 1,
        BananaDragon = 2,
        RainbowDragon = 15,
        YellowDragon = 20,
    }

    public CreatureType Type;
    public string? CreatureName;
    public bool HasBeenMaxHappiness;
    public MWorldPos worldPos;
    public float happiness;
}

[Serializable]
public sealed class MSave
{
    public Dictionary<MWorldPos, MBlock> blocks = new();
    public Dictionary<MWorldPos, MCreature> creatures = new();
}
