using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// A standing torch: a thin post in the solid mesh with a flame and a point light on top. With a
/// solid block on top the flame never shows (meshing never reaches the top face).
/// </summary>
public sealed class BlockTorch : TopObjectBlock
{
    public const string Path = "Objects/Flame";

    /// <summary>The torch post's atlas strip.</summary>
    public const int sx = 0, sy = 12;

    public BlockTorch()
    {
        halfVoxSizeX = 0.1f;
    }

    /// <summary>The flame's holder, which carries the light.</summary>
    public GameObject? torchLight => holder;

    protected override string TemplatePath => Path;

    protected override string HolderName => "TORCH LIGHT";

    protected override float HolderLift => halfVoxSizeY;

    public override bool IsTransparent() => false;

    public override bool ShouldCollide() => true;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);

    protected override void Decorate(GameObject holder, GameObject? instance) => AddTorchLight(holder);
}

/// <summary>A torch on a wall: its object and light come on every first meshing, whatever is around it.</summary>
public sealed class BlockTorchWall : ObjectBlock
{
    public const string Path = "Objects/WallTorch";

    /// <summary>The placing yaw snapped to a quarter turn.</summary>
    public int yRot;

    public BlockTorchWall() : this(PlacingFacing.Snapped()) { }

    public BlockTorchWall(int yRot)
    {
        halfVoxSizeY = 0.5f;
        this.yRot = yRot;
    }

    public GameObject? wallTorchObject => holder;

    protected override string TemplatePath => Path;

    protected override string HolderName => "WALL TORCH";

    protected override Quaternion? InstanceRotation => Turn(yRot);

    protected override void Decorate(GameObject holder, GameObject? instance) => AddTorchLight(instance ?? holder);

    public override MeshData BlockData(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        meshData = CubeThenObject(chunk, x, y, z, meshData);
        PlaceObject(chunk, x, y, z);
        return meshData;
    }
}

/// <summary>A dropping, left by dragons or placed by the player.</summary>
public sealed class BlockPoop : ObjectBlock
{
    public const string Path = "Objects/Poop";

    public BlockPoop()
    {
        halfVoxSizeX = 0.5f;
    }

    public GameObject? poopObject => holder;

    protected override string TemplatePath => Path;

    protected override string HolderName => "POOP";

    protected override Quaternion? InstanceRotation => Quaternion.Identity;

    public override MeshData BlockData(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        meshData = CubeThenObject(chunk, x, y, z, meshData);
        PlaceObject(chunk, x, y, z);
        return meshData;
    }
}
