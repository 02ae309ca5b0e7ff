using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// A plant: two upright quads crossing at the cell's centre, each drawn from both sides, with no
/// top or bottom. See-through, walked through, hides nothing, and a placed block replaces it.
/// A kind of plant names only its atlas cells (class constants the atlas painter reads too) and
/// whether it burns.
/// </summary>
public abstract class CrossedPlant : Block
{
    /// <summary>The kind's side picture on the four sides, its top for up and down: <see cref="Plant.Tile"/> with its cells.</summary>
    public abstract override Tile TexturePosition(Direction direction);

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
    public const int sideX = 0, sideY = 14, capX = AtlasCells.PlantCapX, capY = AtlasCells.PlantCapY;

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, sideX, sideY, capX, capY);

    public override bool IsFlammable() => true;
}

public class BlockFlower : CrossedPlant
{
    public const int sideX = 1, sideY = 14, capX = AtlasCells.PlantCapX, capY = AtlasCells.PlantCapY;

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, sideX, sideY, capX, capY);

    public override bool IsFlammable() => true;
}

/// <summary>A flower with fairies dancing above it; it looks like <see cref="BlockFlower"/>.</summary>
public class BlockFairyFlower : ParticlePlant
{
    private static readonly ParticleTemplate effect = new("Particles/Fairy", "FAIRY");

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, BlockFlower.sideX, BlockFlower.sideY, BlockFlower.capX, BlockFlower.capY);

    protected override ParticleTemplate Effect => effect;

    /// <summary>The object holding the fairies; none until the plant is meshed.</summary>
    public GameObject? fairyParticles => effectHolder;

    public override bool IsFlammable() => true;
}

public class BlockSeaweed : CrossedPlant
{
    public const int sideX = 5, sideY = 14, capX = AtlasCells.PlantCapX, capY = AtlasCells.PlantCapY;

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, sideX, sideY, capX, capY);
}

/// <summary>Seaweed with a shoal of fish above it.</summary>
public class BlockSeaweedFish : ParticlePlant
{
    private static readonly ParticleTemplate effect = new("Particles/Fish", "Fish");

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, BlockSeaweed.sideX, BlockSeaweed.sideY, BlockSeaweed.capX, BlockSeaweed.capY);

    protected override ParticleTemplate Effect => effect;

    /// <summary>The object holding the fish; none until the plant is meshed.</summary>
    public GameObject? fishParticles => effectHolder;
}

/// <summary>Seaweed with a seahorse above it.</summary>
public class BlockSeaweedSeahorse : ParticlePlant
{
    private static readonly ParticleTemplate effect = new("Particles/Seahorse", "Seahorse");

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, BlockSeaweed.sideX, BlockSeaweed.sideY, BlockSeaweed.capX, BlockSeaweed.capY);

    protected override ParticleTemplate Effect => effect;

    /// <summary>The object holding the seahorse; none until the plant is meshed.</summary>
    public GameObject? seahorseParticles => effectHolder;
}

// The flowers of the garden row: side pictures on row 19, their tops on row 30.

public class BlockDaffodil : CrossedPlant
{
    public const int sideX = 6, sideY = 19, capX = 6, capY = 30;

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, sideX, sideY, capX, capY);

    public override bool IsFlammable() => true;
}

public class BlockWheat : CrossedPlant
{
    public const int sideX = 7, sideY = 19, capX = 7, capY = 30;

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, sideX, sideY, capX, capY);
}

public class BlockDaisy : CrossedPlant
{
    public const int sideX = 8, sideY = 19, capX = 8, capY = 30;

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, sideX, sideY, capX, capY);

    public override bool IsFlammable() => true;
}

public class BlockBluebell : CrossedPlant
{
    public const int sideX = 9, sideY = 19, capX = 9, capY = 30;

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, sideX, sideY, capX, capY);

    public override bool IsFlammable() => true;
}

public class BlockCorn : CrossedPlant
{
    public const int sideX = 10, sideY = 19, capX = 10, capY = 30;

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, sideX, sideY, capX, capY);

    public override bool IsFlammable() => true;
}

public class BlockRose : CrossedPlant
{
    public const int sideX = 11, sideY = 19, capX = 11, capY = 30;

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, sideX, sideY, capX, capY);

    public override bool IsFlammable() => true;
}
