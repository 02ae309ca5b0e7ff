using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// A door: a walk-through cell whose door object stands on it, half a cell above the centre,
/// turned to the player who placed it. The door swings open as the player comes near.
/// </summary>
public abstract class DoorBlockBase : TopObjectBlock
{
    /// <summary>Orientation in degrees: the placing yaw snapped to a quarter turn, less 90.</summary>
    public int yRot;

    protected DoorBlockBase(int yRot) => this.yRot = yRot;

    public GameObject? doorObject => holder;

    protected override string HolderName => "DOOR";

    protected override float HolderLift => halfVoxSizeY;

    protected override Quaternion? InstanceRotation => Turn(yRot);

    /// <summary>The door orientation for the player's facing now.</summary>
    public static int FacingYRot() => PlacingFacing.Snapped() - 90;
}

/// <summary>The wooden door.</summary>
public sealed class BlockDoor : DoorBlockBase
{
    public const string Path = "Objects/Door";
    public BlockDoor() : this(FacingYRot()) { }
    public BlockDoor(int yRot) : base(yRot) { }
    protected override string TemplatePath => Path;
}

public sealed class BlockDoorBlue : DoorBlockBase
{
    public const string Path = "Objects/DoorBlue";
    public BlockDoorBlue() : this(FacingYRot()) { }
    public BlockDoorBlue(int yRot) : base(yRot) { }
    protected override string TemplatePath => Path;
}

public sealed class BlockDoorGreen : DoorBlockBase
{
    public const string Path = "Objects/DoorGreen";
    public BlockDoorGreen() : this(FacingYRot()) { }
    public BlockDoorGreen(int yRot) : base(yRot) { }
    protected override string TemplatePath => Path;
}

public sealed class BlockDoorPink : DoorBlockBase
{
    public const string Path = "Objects/DoorPink";
    public BlockDoorPink() : this(FacingYRot()) { }
    public BlockDoorPink(int yRot) : base(yRot) { }
    protected override string TemplatePath => Path;
}

public sealed class BlockDoorPurple : DoorBlockBase
{
    public const string Path = "Objects/DoorPurple";
    public BlockDoorPurple() : this(FacingYRot()) { }
    public BlockDoorPurple(int yRot) : base(yRot) { }
    protected override string TemplatePath => Path;
}

public sealed class BlockDoorYellow : DoorBlockBase
{
    public const string Path = "Objects/DoorYellow";
    public BlockDoorYellow() : this(FacingYRot()) { }
    public BlockDoorYellow(int yRot) : base(yRot) { }
    protected override string TemplatePath => Path;
}

/// <summary>A rainbow arch standing in its cell, turned like a door.</summary>
public sealed class BlockRainbow : TopObjectBlock
{
    public const string Path = "Objects/Rainbow";

    public int yRot;

    public BlockRainbow() : this(DoorBlockBase.FacingYRot()) { }

    public BlockRainbow(int yRot) => this.yRot = yRot;

    public GameObject? rainbowObject => holder;

    protected override string TemplatePath => Path;

    protected override string HolderName => "RAINBOW";

    protected override Quaternion? InstanceRotation => Turn(yRot);
}
