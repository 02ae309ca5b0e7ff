using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// The table of loaded chunks and the way to address blocks by world cell. Reads outside loaded
/// chunks give a fresh <see cref="BlockAir"/>; writes there are dropped.
/// </summary>
public class World : Component
{
    public Dictionary<WorldPos, Chunk> chunks = new();
    public ObjectTemplate? chunkTemplate;
    public string worldName = "world2";
    public List<Structure> Trees = new();
    public List<Structure> PineTrees = new();
    public List<Structure> Grass = new();
    public List<Structure> Seaweed = new();

    /// <summary>Where chunk changes are loaded from and saved to; none keeps nothing.</summary>
    public IChunkStore? chunkStore;

    /// <summary>Off: new chunks start empty (tests that build their own cells).</summary>
    public bool generate = true;

    /// <summary>Passed to each chunk's generator (tests that pin the noise).</summary>
    public Func<float, float, float, float>? noiseOverride;

    /// <summary>Seed of the world's generated content; the same seed always gives the same cells.</summary>
    public int worldSeed = TerrainGen.DefaultWorldSeed;

    /// <summary>The chunk key of a cell, or null when the key would fall outside the integer range.</summary>
    public static WorldPos? ChunkKey(int x, int y, int z)
    {
        int kx = FloorDiv(x, Chunk.chunkSizeX) * Chunk.chunkSizeX;
        int ky = FloorDiv(y, Chunk.chunkSizeY) * Chunk.chunkSizeY;
        int kz = FloorDiv(z, Chunk.chunkSizeZ) * Chunk.chunkSizeZ;
        // Only the lowest cells of the integer range have a chunk corner below it.
        if ((kx > x) || (ky > y) || (kz > z))
        {
            return null;
        }
        return new WorldPos(kx, ky, kz);
    }

    /// <summary>Division of a positive divisor that rounds towards minus infinity (cell −1 is in the chunk at −10).</summary>
    public static int FloorDiv(int a, int b)
    {
        int q = a / b;
        return (a % b != 0 && a < 0) ? q - 1 : q;
    }

    public void CreateChunk(int x, int y, int z)
    {
        var key = new WorldPos(x, y, z);
        if (chunks.ContainsKey(key))
        {
            return;
        }
        // The chunk joins the world's scene, whoever asks for it and whenever.
        using var building = SceneManager.Building(gameObject.scene);
        GameObject go = chunkTemplate != null
            ? chunkTemplate.Instantiate(new Vector3(x, y, z), Quaternion.Identity)
            : MakeBareChunkObject(new Vector3(x, y, z));
        var chunk = go.GetComponent<Chunk>() ?? go.AddComponent<Chunk>();
        chunk.worldPos = key;
        chunk.world = this;
        chunks.Add(key, chunk);

        try
        {
            if (generate)
            {
                var gen = new TerrainGen
                {
                    Trees = Trees,
                    PineTrees = PineTrees,
                    Grass = Grass,
                    Seaweed = Seaweed,
                    noiseOverride = noiseOverride,
                };
                gen.ChunkGen(chunk, worldSeed);
            }
            chunk.SetBlocksUnmodified();
            chunkStore?.Load(chunk);
        }
        catch (Exception e)
        {
            // A half-made chunk must not stay in the world, and it is not saved on the way out:
            // whatever file it has stays as it is, to be read again next time.
            chunks.Remove(key);
            GameObject.DestroyImmediate(go);
            Log.Error($"World: the chunk at {key} could not be made and is left unloaded: {e.GetType().Name}: {e.Message}");
        }
    }

    private static GameObject MakeBareChunkObject(Vector3 position)
    {
        var go = new GameObject("Chunk");
        go.transform.position = position;
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshCollider>();
        return go;
    }

    public Chunk? GetChunk(int x, int y, int z)
    {
        var key = ChunkKey(x, y, z);
        return key != null && chunks.TryGetValue(key.Value, out var c) ? c : null;
    }

    public void DestroyChunk(int x, int y, int z)
    {
        var key = new WorldPos(x, y, z);
        if (!chunks.TryGetValue(key, out var chunk))
        {
            return;
        }
        chunkStore?.Save(chunk);
        var go = chunk.gameObject;
        foreach (var child in go.transform.Children)
        {
            child.gameObject.GetComponent<MeshFilter>()?.mesh?.Release();
            child.gameObject.GetComponent<MeshCollider>()?.sharedMesh?.Release();
        }
        go.GetComponent<MeshFilter>()?.mesh?.Release();
        GameObject.DestroyImmediate(go);
        chunks.Remove(key);
    }

    public void SaveAll()
    {
        if (chunkStore == null)
        {
            return;
        }
        foreach (var chunk in chunks.Values)
        {
            chunkStore.Save(chunk);
        }
    }

    public Block? GetBlock(int x, int y, int z)
    {
        var chunk = GetChunk(x, y, z);
        if (chunk == null)
        {
            return new BlockAir();
        }
        return chunk.blocks[x - chunk.worldPos.x, y - chunk.worldPos.y, z - chunk.worldPos.z];
    }

    public Block? GetBlock(WorldPos p) => GetBlock(p.x, p.y, p.z);

    public void SetBlock(int x, int y, int z, Block? block, bool onlyIfEmpty)
    {
        var chunk = GetChunk(x, y, z);
        if (chunk == null)
        {
            return;
        }
        int lx = x - chunk.worldPos.x, ly = y - chunk.worldPos.y, lz = z - chunk.worldPos.z;
        chunk.SetBlock(lx, ly, lz, block, onlyIfEmpty);
        chunk.update = true;
        UpdateIfEqual(lx, 0, new WorldPos(x - 1, y, z));
        UpdateIfEqual(lx, Chunk.chunkSizeX - 1, new WorldPos(x + 1, y, z));
        UpdateIfEqual(ly, 0, new WorldPos(x, y - 1, z));
        UpdateIfEqual(ly, Chunk.chunkSizeY - 1, new WorldPos(x, y + 1, z));
        UpdateIfEqual(lz, 0, new WorldPos(x, y, z - 1));
        UpdateIfEqual(lz, Chunk.chunkSizeZ - 1, new WorldPos(x, y, z + 1));
    }

    public void SetBlockFromUser(int x, int y, int z, Block? block)
    {
        var chunk = GetChunk(x, y, z);
        if (chunk == null)
        {
            return;
        }
        int lx = x - chunk.worldPos.x, ly = y - chunk.worldPos.y, lz = z - chunk.worldPos.z;
        if (chunk.maxHeight < y)
        {
            chunk.maxHeight = y;
        }
        if (chunk.BlockHeights[lx, lz] < y)
        {
            chunk.BlockHeights[lx, lz] = Math.Min(y, Chunk.chunkSizeY - 1);
        }
        chunk.SetBlockFromUser(lx, ly, lz, block);
        chunk.updateFromUser = true;
        UpdateIfEqualFromUser(lx, 0, new WorldPos(x - 1, y, z));
        UpdateIfEqualFromUser(lx, Chunk.chunkSizeX - 1, new WorldPos(x + 1, y, z));
        UpdateIfEqualFromUser(ly, 0, new WorldPos(x, y - 1, z));
        UpdateIfEqualFromUser(ly, Chunk.chunkSizeY - 1, new WorldPos(x, y + 1, z));
        UpdateIfEqualFromUser(lz, 0, new WorldPos(x, y, z - 1));
        UpdateIfEqualFromUser(lz, Chunk.chunkSizeZ - 1, new WorldPos(x, y, z + 1));
    }

    public void UpdateIfEqual(int value1, int value2, WorldPos pos)
    {
        if (value1 == value2)
        {
            var chunk = GetChunk(pos.x, pos.y, pos.z);
            if (chunk != null)
            {
                chunk.update = true;
            }
        }
    }

    public void UpdateIfEqualFromUser(int value1, int value2, WorldPos pos)
    {
        if (value1 == value2)
        {
            var chunk = GetChunk(pos.x, pos.y, pos.z);
            if (chunk != null)
            {
                chunk.updateFromUser = true;
            }
        }
    }
}
