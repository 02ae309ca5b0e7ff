using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// A ladder against the face the player looked at: its object carries the climbing collider on
/// the ladder layer; the cell itself is walk-through.
/// </summary>
public sealed class BlockLadder : ObjectBlock
{
    public const string Path = "Objects/Ladder";

    /// <summary>The placing yaw snapped to a quarter turn.</summary>
    public int yRot;

    public BlockLadder() : this(PlacingFacing.Snapped()) { }

    public BlockLadder(int yRot) => this.yRot = yRot;

    public GameObject? ladderObject => holder;

    protected override string TemplatePath => Path;

    protected override string HolderName => "LADDER";

    protected override Quaternion? InstanceRotation => Turn(yRot);

    public override bool IsFlammable() => true;

    public override MeshData BlockData(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        meshData = CubeThenObject(chunk, x, y, z, meshData);
        PlaceObject(chunk, x, y, z);
        return meshData;
    }
}

/// <summary>A trapdoor lying across the top of its cell; no object when the cell above is solid.</summary>
public sealed class BlockTrapdoor : TopObjectBlock
{
    public const string Path = "Objects/Trapdoor";

    /// <summary>The placing yaw snapped to a quarter turn, less 90.</summary>
    public int yRot;

    public BlockTrapdoor() : this(PlacingFacing.Snapped() - 90) { }

    public BlockTrapdoor(int yRot) => this.yRot = yRot;

    public GameObject? doorObject => holder;

    protected override string TemplatePath => Path;

    protected override string HolderName => "DOOR";

    protected override Quaternion? InstanceRotation => MathUtil.FromEuler(0, yRot, 90);

    public override bool IsFlammable() => true;
}
