using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>The atlas cells of a plant: the picture on its four sides, and its top seen from above (never drawn).</summary>
public readonly record struct PlantCells(Block.Tile Side, Block.Tile Cap)
{
    public PlantCells(int sideX, int sideY, int capX, int capY) : this(new Block.Tile(sideX, sideY), new Block.Tile(capX, capY))
    {
    }
}

/// <summary>
/// A plant: two upright quads crossing at the cell's centre, each drawn from both sides, with no
/// top or bottom. See-through, walked through, hides nothing, and a placed block replaces it.
/// A kind of plant names only its cells and whether it burns.
/// </summary>
public abstract class CrossedPlant : Block
{
    /// <summary>The kind's atlas cells (a class-level constant of each kind).</summary>
    protected abstract PlantCells Look { get; }

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, Look);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;

    public override bool ShouldCollide() => false;

    public override bool IsGrass() => true;

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.North(this, x, y, z, meshData);

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.East(this, x, y, z, meshData);

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.South(this, x, y, z, meshData);

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.West(this, x, y, z, meshData);
}

/// <summary>
/// A plant that shows an effect above itself (fairies, fish, a seahorse). The effect's holder is
/// placed the first time meshing reaches the top face, so a plant under a solid block shows none,
/// and is destroyed when a placement replaces the plant.
/// </summary>
public abstract class ParticlePlant : CrossedPlant
{
    /// <summary>The object holding the effect; none until the plant is meshed.</summary>
    protected GameObject? effectHolder;

    /// <summary>The kind's effect (a class-level template shared by all its plants).</summary>
    protected abstract ParticleTemplate Effect { get; }

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        effectHolder ??= Effect.Place(chunk, x, y + halfVoxSizeY + 0.1f, z);
        return meshData;
    }

    public override void OnRemoved()
    {
        if (effectHolder != null)
        {
            GameObject.Destroy(effectHolder);
            effectHolder = null;
        }
        base.OnRemoved();
    }
}

public class BlockCrabGrass : CrossedPlant
{
    public static readonly PlantCells Cells = new(0, 14, AtlasCells.PlantCapX, AtlasCells.PlantCapY);

    protected override PlantCells Look => Cells;

    public override bool IsFlammable() => true;
}

public class BlockFlower : CrossedPlant
{
    public static readonly PlantCells Cells = new(1, 14, AtlasCells.PlantCapX, AtlasCells.PlantCapY);

    protected override PlantCells Look => Cells;

    public override bool IsFlammable() => true;
}

/// <summary>A flower with fairies dancing above it; it looks like <see cref="BlockFlower"/>.</summary>
public class BlockFairyFlower : ParticlePlant
{
    private static readonly ParticleTemplate effect = new("Particles/Fairy", "FAIRY");

    protected override PlantCells Look => BlockFlower.Cells;

    protected override ParticleTemplate Effect => effect;

    /// <summary>The object holding the fairies; none until the plant is meshed.</summary>
    public GameObject? fairyParticles => effectHolder;

    public override bool IsFlammable() => true;
}

public class BlockSeaweed : CrossedPlant
{
    public static readonly PlantCells Cells = new(5, 14, AtlasCells.PlantCapX, AtlasCells.PlantCapY);

    protected override PlantCells Look => Cells;
}

/// <summary>Seaweed with a shoal of fish above it.</summary>
public class BlockSeaweedFish : ParticlePlant
{
    private static readonly ParticleTemplate effect = new("Particles/Fish", "Fish");

    protected override PlantCells Look => BlockSeaweed.Cells;

    protected override ParticleTemplate Effect => effect;

    /// <summary>The object holding the fish; none until the plant is meshed.</summary>
    public GameObject? fishParticles => effectHolder;
}

/// <summary>Seaweed with a seahorse above it.</summary>
public class BlockSeaweedSeahorse : ParticlePlant
{
    private static readonly ParticleTemplate effect = new("Particles/Seahorse", "Seahorse");

    protected override PlantCells Look => BlockSeaweed.Cells;

    protected override ParticleTemplate Effect => effect;

    /// <summary>The object holding the seahorse; none until the plant is meshed.</summary>
    public GameObject? seahorseParticles => effectHolder;
}

// The flowers of the garden row: side pictures on row 19, their tops on row 30.

public class BlockDaffodil : CrossedPlant
{
    public static readonly PlantCells Cells = new(6, 19, 6, 30);

    protected override PlantCells Look => Cells;

    public override bool IsFlammable() => true;
}

public class BlockWheat : CrossedPlant
{
    public static readonly PlantCells Cells = new(7, 19, 7, 30);

    protected override PlantCells Look => Cells;
}

public class BlockDaisy : CrossedPlant
{
    public static readonly PlantCells Cells = new(8, 19, 8, 30);

    protected override PlantCells Look => Cells;

    public override bool IsFlammable() => true;
}

public class BlockBluebell : CrossedPlant
{
    public static readonly PlantCells Cells = new(9, 19, 9, 30);

    protected override PlantCells Look => Cells;

    public override bool IsFlammable() => true;
}

public class BlockCorn : CrossedPlant
{
    public static readonly PlantCells Cells = new(10, 19, 10, 30);

    protected override PlantCells Look => Cells;

    public override bool IsFlammable() => true;
}

public class BlockRose : CrossedPlant
{
    public static readonly PlantCells Cells = new(11, 19, 11, 30);

    protected override PlantCells Look => Cells;

    public override bool IsFlammable() => true;
}
