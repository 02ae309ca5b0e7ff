using KyVoxel;

namespace Bellmoor.Tests.Support;

/// <summary>A solid cube that counts how often it is removed and meshed.</summary>
public class ProbeBlock : Block
{
    public int removed;
    public static int meshed;

    public override void OnRemoved() => removed++;

    public override MeshData BlockData(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        meshed++;
        return base.BlockData(chunk, x, y, z, meshData);
    }
}

/// <summary>A plant-like block that a placement replaces.</summary>
public class ProbeGrass : ProbeBlock
{
    public override bool IsGrass() => true;

    public override bool IsSolid(Direction direction) => false;
}

/// <summary>A burning block: it keeps the block it burns.</summary>
public class ProbeFire : Block
{
    public ProbeFire() => isFire = true;
}
