using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

public class BlockCrabGrass : Block
{
    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, 0, 14, 2, 14);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;

    public override bool ShouldCollide() => false;

    public override bool IsGrass() => true;

    public override bool IsFlammable() => true;

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.North(this, x, y, z, meshData);

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.East(this, x, y, z, meshData);

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.South(this, x, y, z, meshData);

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.West(this, x, y, z, meshData);
}

public class BlockFlower : Block
{
    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, 1, 14, 2, 14);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;

    public override bool ShouldCollide() => false;

    public override bool IsGrass() => true;

    public override bool IsFlammable() => true;

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.North(this, x, y, z, meshData);

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.East(this, x, y, z, meshData);

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.South(this, x, y, z, meshData);

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.West(this, x, y, z, meshData);
}

public class BlockFairyFlower : Block
{
    private static readonly ParticleTemplate effect = new("Particles/Fairy", "FAIRY");

    /// <summary>The object holding the effect; none until the plant is meshed.</summary>
    public GameObject? fairyParticles;

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, 1, 14, 2, 14);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;

    public override bool ShouldCollide() => false;

    public override bool IsGrass() => true;

    public override bool IsFlammable() => true;

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        fairyParticles ??= effect.Place(chunk, x, y + halfVoxSizeY + 0.1f, z);
        return meshData;
    }

    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.North(this, x, y, z, meshData);

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.East(this, x, y, z, meshData);

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.South(this, x, y, z, meshData);

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.West(this, x, y, z, meshData);

    public override void OnRemoved()
    {
        if (fairyParticles != null)
        {
            GameObject.Destroy(fairyParticles);
            fairyParticles = null;
        }
        base.OnRemoved();
    }
}

public class BlockSeaweed : Block
{
    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, 5, 14, 2, 14);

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

public class BlockSeaweedFish : Block
{
    private static readonly ParticleTemplate effect = new("Particles/Fish", "Fish");

    /// <summary>The object holding the effect; none until the plant is meshed.</summary>
    public GameObject? fishParticles;

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, 5, 14, 2, 14);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;

    public override bool ShouldCollide() => false;

    public override bool IsGrass() => true;

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        fishParticles ??= effect.Place(chunk, x, y + halfVoxSizeY + 0.1f, z);
        return meshData;
    }

    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.North(this, x, y, z, meshData);

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.East(this, x, y, z, meshData);

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.South(this, x, y, z, meshData);

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.West(this, x, y, z, meshData);

    public override void OnRemoved()
    {
        if (fishParticles != null)
        {
            GameObject.Destroy(fishParticles);
            fishParticles = null;
        }
        base.OnRemoved();
    }
}

public class BlockSeaweedSeahorse : Block
{
    private static readonly ParticleTemplate effect = new("Particles/Seahorse", "Seahorse");

    /// <summary>The object holding the effect; none until the plant is meshed.</summary>
    public GameObject? seahorseParticles;

    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, 5, 14, 2, 14);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;

    public override bool ShouldCollide() => false;

    public override bool IsGrass() => true;

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        seahorseParticles ??= effect.Place(chunk, x, y + halfVoxSizeY + 0.1f, z);
        return meshData;
    }

    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.North(this, x, y, z, meshData);

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.East(this, x, y, z, meshData);

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.South(this, x, y, z, meshData);

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.West(this, x, y, z, meshData);

    public override void OnRemoved()
    {
        if (seahorseParticles != null)
        {
            GameObject.Destroy(seahorseParticles);
            seahorseParticles = null;
        }
        base.OnRemoved();
    }
}

public class BlockDaffodil : Block
{
    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, 6, 19, 6, 30);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;

    public override bool ShouldCollide() => false;

    public override bool IsGrass() => true;

    public override bool IsFlammable() => true;

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.North(this, x, y, z, meshData);

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.East(this, x, y, z, meshData);

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.South(this, x, y, z, meshData);

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.West(this, x, y, z, meshData);
}

public class BlockWheat : Block
{
    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, 7, 19, 7, 30);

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

public class BlockDaisy : Block
{
    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, 8, 19, 8, 30);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;

    public override bool ShouldCollide() => false;

    public override bool IsGrass() => true;

    public override bool IsFlammable() => true;

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.North(this, x, y, z, meshData);

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.East(this, x, y, z, meshData);

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.South(this, x, y, z, meshData);

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.West(this, x, y, z, meshData);
}

public class BlockBluebell : Block
{
    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, 9, 19, 9, 30);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;

    public override bool ShouldCollide() => false;

    public override bool IsGrass() => true;

    public override bool IsFlammable() => true;

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.North(this, x, y, z, meshData);

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.East(this, x, y, z, meshData);

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.South(this, x, y, z, meshData);

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.West(this, x, y, z, meshData);
}

public class BlockCorn : Block
{
    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, 10, 19, 10, 30);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;

    public override bool ShouldCollide() => false;

    public override bool IsGrass() => true;

    public override bool IsFlammable() => true;

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.North(this, x, y, z, meshData);

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.East(this, x, y, z, meshData);

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.South(this, x, y, z, meshData);

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.West(this, x, y, z, meshData);
}

public class BlockRose : Block
{
    public override Tile TexturePosition(Direction direction) => Plant.Tile(direction, 11, 19, 11, 30);

    public override bool IsTransparent() => true;

    public override bool IsSolid(Direction direction) => false;

    public override bool ShouldCollide() => false;

    public override bool IsGrass() => true;

    public override bool IsFlammable() => true;

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.North(this, x, y, z, meshData);

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.East(this, x, y, z, meshData);

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.South(this, x, y, z, meshData);

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData) => Plant.West(this, x, y, z, meshData);
}
