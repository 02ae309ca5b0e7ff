using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// A burning cell: it wraps the block that was there and keeps its look, mesh and collision while
/// a fire object burns on it. Every second it may spread to each flammable neighbour (31 in 100);
/// three seconds after it was lit the cell burns away, leaving water at or below the water level
/// and air above it. Every fire is in <see cref="FireList"/>, advanced once a frame after all
/// other frame work by <see cref="OnUpdate"/>.
/// </summary>
public sealed class BlockFire : Block
{
    public const string Path = "Objects/Fire";

    /// <summary>Seconds from lighting to burning away.</summary>
    public const float timeTillDestroyed = 3f;

    /// <summary>Seconds between spreading attempts.</summary>
    public const float timeTillIgnite = 1f;

    /// <summary>Every burning block lit and not yet removed.</summary>
    public static List<BlockFire> FireList = new();

    static BlockFire() => EngineState.Register(nameof(BlockFire), () => FireList = new List<BlockFire>());

    /// <summary>The holder of the fire object; none until the block is first meshed.</summary>
    public GameObject? fireObject;

    /// <summary>The block that burns.</summary>
    public Block? overrideBlock;

    /// <summary>The burning cell in world coordinates, set when the fire object is placed.</summary>
    public WorldPos worldPos;

    /// <summary>The chunk that meshed the fire.</summary>
    public Chunk? chunk;

    /// <summary>Seconds since the fire was lit.</summary>
    public float destroyCount;

    /// <summary>Seconds since the last spreading attempt.</summary>
    public float igniteCount;

    /// <summary>Orientation of the fire object in degrees.</summary>
    public int yRot;

    /// <summary>A fire burning <paramref name="cloneBlock"/>; it joins <see cref="FireList"/>.</summary>
    public BlockFire(Block cloneBlock)
    {
        overrideBlock = cloneBlock;
        isFire = true;
        yRot = PlacingFacing.Snapped() - 90;
        FireList ??= new List<BlockFire>();
        FireList.Add(this);
    }

    /// <summary>
    /// The block a stored record starts from. Chunk files store a burning cell as air, so a fire
    /// only comes out of a file as air; this one burns air and is in no list.
    /// </summary>
    public BlockFire()
    {
        overrideBlock = new BlockAir();
        isFire = true;
    }

    private Block Inner => overrideBlock ?? new BlockAir();

    public override bool IsSolid(Direction direction) => Inner.IsSolid(direction);
    public override bool IsWater() => Inner.IsWater();
    public override bool IsTransparent() => Inner.IsTransparent();
    public override bool ShouldCollide() => Inner.ShouldCollide();
    public override bool IsGrass() => Inner.IsGrass();

    /// <summary>A burning cell cannot be lit again.</summary>
    public override bool IsFlammable() => false;

    public override Tile TexturePosition(Direction direction) => Inner.TexturePosition(direction);
    public override Vector2[] FaceUVs(Direction direction) => Inner.FaceUVs(direction);
    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData) => Inner.FaceDataUp(chunk, x, y, z, meshData);
    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData) => Inner.FaceDataDown(chunk, x, y, z, meshData);
    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData) => Inner.FaceDataNorth(chunk, x, y, z, meshData);
    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData) => Inner.FaceDataEast(chunk, x, y, z, meshData);
    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData) => Inner.FaceDataSouth(chunk, x, y, z, meshData);
    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData) => Inner.FaceDataWest(chunk, x, y, z, meshData);

    public override MeshData BlockData(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        MakeFire(chunk, x, y, z);
        return Inner.BlockData(chunk, x, y, z, meshData);
    }

    /// <summary>Places the fire object once, and learns its cell and chunk.</summary>
    public void MakeFire(Chunk chunk, int x, int y, int z)
    {
        if (fireObject != null)
        {
            return;
        }
        var template = PlacedObjectModels.Template(Path);
        this.chunk = chunk;
        using (SceneManager.Building(chunk.gameObject.scene))
        {
            fireObject = new GameObject("FIRE");
            var instance = template?.Instantiate();
            if (instance != null)
            {
                instance.transform.SetParent(fireObject.transform, false);
                instance.transform.localPosition = Vector3.Zero;
                instance.transform.localRotation = MathUtil.FromEuler(0, yRot, 0);
            }
            fireObject.transform.SetParent(chunk.transform, false);
            fireObject.transform.localPosition = new Vector3(x, y, z);
        }
        worldPos = Terrain.GetBlockPos(fireObject.transform.position);
    }

    /// <summary>Advances this fire by <paramref name="deltaTime"/>; true when it burnt out in this call.</summary>
    public bool Update(float deltaTime)
    {
        igniteCount += deltaTime;
        destroyCount += deltaTime;
        if (igniteCount >= timeTillIgnite)
        {
            igniteCount = 0;
            Terrain.IgniteNeighbours(worldPos, chunk);
        }
        if (destroyCount >= timeTillDestroyed)
        {
            if (worldPos.y <= TerrainGen.waterHeight)
            {
                // Water written over a burning block would be pushed up a cell (a placement into an
                // occupied cell) and the fire would burn on below: the cell is emptied first.
                Terrain.SetBlockFromUser(worldPos, chunk, new BlockAir(), false);
                Terrain.SetBlockFromUser(worldPos, chunk, new BlockWater(), false);
            }
            else
            {
                Terrain.SetBlockFromUser(worldPos, chunk, new BlockAir(), false);
            }
            destroyCount = 0;
            return true;
        }
        return false;
    }

    /// <summary>Advances every fire once, in list order, including those that burn out during the pass.</summary>
    public static void OnUpdate(float deltaTime)
    {
        var list = FireList;
        if (list == null)
        {
            return;
        }
        int i = 0;
        while (i < list.Count)
        {
            var fire = list[i];
            bool burnt = fire.Update(deltaTime);
            if (burnt && (i >= list.Count || list[i] != fire))
            {
                continue; // the fire left the list: the next one moved into its place
            }
            i++;
        }
    }

    public override void OnRemoved()
    {
        FireList.Remove(this);
        if (fireObject != null)
        {
            GameObject.Destroy(fireObject);
            fireObject = null;
        }
        overrideBlock?.OnRemoved();
        overrideBlock = null;
        base.OnRemoved();
    }

    /// <summary>The fire's chunk is going away: the fire goes out with it, and the block it burns goes too.</summary>
    public override void OnUnloaded()
    {
        FireList.Remove(this);
        fireObject = null;
        chunk = null;
        overrideBlock?.OnUnloaded();
    }
}
