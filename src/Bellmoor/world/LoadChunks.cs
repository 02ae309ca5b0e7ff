using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Keeps the world loaded around its own position (it moves with the player): each frame it
/// either drops far chunks or queues and builds at most one new position, walking a table of chunk
/// offsets ordered by distance, so the world fills in from the centre outwards.
/// </summary>
public class LoadChunks : Component
{
    public const int chunksPerFrame = 1;
    public const int framesTillDelete = 10;
    public const float distanceBeforeDelete = 150;

    /// <summary>Every (x, 0, z) in chunk units with x² + z² ≤ 61, nearest first, then by x, then by z.</summary>
    public static readonly WorldPos[] chunkPositions = BuildTable();

    public World? world;
    public List<WorldPos> buildList = new();
    public int timer;
    public int chunkI;
    public int chunkyCount;
    public bool doneOnce;

    /// <summary>True once the first ring round is built; <see cref="LoadingFinished"/> has then run.</summary>
    public bool LoadingDone { get; private set; }

    /// <summary>Runs once, when the world around the player is built (the loading overlay listens).</summary>
    public event Action? LoadingFinished;
    public int chunksDone;

    /// <summary>Positions built since the start (each creates up to nine chunks).</summary>
    public int PositionsBuilt { get; private set; }

    /// <summary>How many positions of the table, as far as the draw distance reaches, have their chunk loaded.</summary>
    public int RingPositionsLoaded()
    {
        if (world == null)
        {
            return 0;
        }
        WorldPos centre = ChunkOf(transform.position);
        float limit = chunkPositions.Length / Divider();
        int loaded = 0;
        for (int n = 0; n < chunkPositions.Length && limit > n; n++)
        {
            var o = chunkPositions[n];
            var key = new WorldPos(centre.x + o.x * KyVoxel.Chunk.chunkSizeX, 0, centre.z + o.z * KyVoxel.Chunk.chunkSizeZ);
            if (world.chunks.ContainsKey(key))
            {
                loaded++;
            }
        }
        return loaded;
    }

    private readonly List<WorldPos> toDelete = new();

    private static WorldPos[] BuildTable()
    {
        var list = new List<WorldPos>();
        for (int x = -7; x <= 7; x++)
        {
            for (int z = -7; z <= 7; z++)
            {
                if (x * x + z * z <= 61)
                {
                    list.Add(new WorldPos(x, 0, z));
                }
            }
        }
        list.Sort((a, b) =>
        {
            int da = a.x * a.x + a.z * a.z, db = b.x * b.x + b.z * b.z;
            if (da != db)
            {
                return da.CompareTo(db);
            }
            return a.x != b.x ? a.x.CompareTo(b.x) : a.z.CompareTo(b.z);
        });
        return list.ToArray();
    }

    /// <remarks>Every game system's step takes the frame's time; streaming does not need it.</remarks>
    public void OnUpdate(float deltaTime)
    {
        RingReach.ApplyToFog(Divider());
        if (DeleteChunks())
        {
            return;
        }
        FindChunksToLoad();
        LoadAndRenderChunks();
    }

    public bool DeleteChunks()
    {
        if (timer < framesTillDelete)
        {
            timer++;
            return false;
        }
        if (world != null)
        {
            var p = transform.position;
            toDelete.Clear();
            foreach (var key in world.chunks.Keys)
            {
                float dx = key.x - p.X, dz = key.z - p.Z;
                if (MathF.Sqrt(dx * dx + dz * dz) > distanceBeforeDelete)
                {
                    toDelete.Add(key);
                }
            }
            foreach (var key in toDelete)
            {
                world.DestroyChunk(key.x, key.y, key.z);
            }
        }
        timer = 0;
        return true;
    }

    /// <summary>The draw-distance divider from the settings: 1, 2 or 3. Anything else counts as 1,
    /// so a damaged preference can never walk the scan past the end of the table.</summary>
    public static float Divider()
    {
        float d = PlayerPrefs.GetFloat("Chunk Distance Divider", 1f);
        return float.IsFinite(d) && d >= 1f ? d : 1f;
    }

    /// <summary>The chunk corner containing a point.</summary>
    public static WorldPos ChunkOf(System.Numerics.Vector3 p)
    {
        int x = (int)Math.Clamp(MathF.Floor(p.X / KyVoxel.Chunk.chunkSizeX), int.MinValue / 10, int.MaxValue / 10) * KyVoxel.Chunk.chunkSizeX;
        int y = (int)Math.Clamp(MathF.Floor(p.Y / KyVoxel.Chunk.chunkSizeY), int.MinValue / 70, int.MaxValue / 70) * KyVoxel.Chunk.chunkSizeY;
        int z = (int)Math.Clamp(MathF.Floor(p.Z / KyVoxel.Chunk.chunkSizeZ), int.MinValue / 10, int.MaxValue / 10) * KyVoxel.Chunk.chunkSizeZ;
        return new WorldPos(x, y, z);
    }

    public void FindChunksToLoad()
    {
        if (world == null)
        {
            return;
        }
        WorldPos playerChunk = ChunkOf(transform.position);
        float limit = chunkPositions.Length / Divider();
        for (int i = 0; i < 10; i++)
        {
            int n = chunkI + i;
            if (!(limit > n) || n >= chunkPositions.Length)
            {
                break;
            }
            var offset = chunkPositions[n];
            // Past the edge of the coordinate range there is nothing to load: such an entry counts as loaded.
            if (!TryCorner((long)playerChunk.x + offset.x * KyVoxel.Chunk.chunkSizeX, (long)playerChunk.z + offset.z * KyVoxel.Chunk.chunkSizeZ, 0, out var candidate)
                || world.chunks.ContainsKey(candidate))
            {
                continue;
            }
            buildList.Add(candidate);
            if (!doneOnce)
            {
                chunkyCount++;
            }
            return;
        }
        chunkI += 10;
        if (chunkI >= chunkPositions.Length)
        {
            chunkI = 0;
            doneOnce = true;
        }
    }

    public void LoadAndRenderChunks()
    {
        if (buildList.Count > 0)
        {
            BuildChunk(buildList[0]);
            buildList.RemoveAt(0);
            if (!LoadingDone)
            {
                chunksDone++;
            }
            return;
        }
        if (!LoadingDone && doneOnce && chunkyCount == chunksDone)
        {
            LoadingDone = true;
            LoadingFinished?.Invoke();
        }
    }

    public void BuildChunk(WorldPos pos)
    {
        if (world == null)
        {
            return;
        }
        PositionsBuilt++;
        int h = KyVoxel.Chunk.chunkSizeY, w = KyVoxel.Chunk.chunkSizeX, d = KyVoxel.Chunk.chunkSizeZ;
        // Offsets are walked in 64-bit steps so that a position at the edge of the coordinate range
        // neither wraps round nor loops forever; corners beyond the range are skipped.
        for (long y = (long)pos.y - h; y <= (long)pos.y + h; y += h)
        {
            if (y < 0 || y >= h)
            {
                continue;
            }
            for (long x = (long)pos.x - w; x <= (long)pos.x + w; x += w)
            {
                for (long z = (long)pos.z - d; z <= (long)pos.z + d; z += d)
                {
                    if (TryCorner(x, z, (int)y, out var corner) && !world.chunks.ContainsKey(corner))
                    {
                        world.CreateChunk(corner.x, corner.y, corner.z);
                    }
                }
            }
        }
    }

    /// <summary>The chunk corner (x, y, z) when it lies inside the coordinate range and is a real corner.</summary>
    private static bool TryCorner(long x, long z, int y, out WorldPos corner)
    {
        corner = default;
        if (x < int.MinValue || x > int.MaxValue || z < int.MinValue || z > int.MaxValue)
        {
            return false;
        }
        var key = World.ChunkKey((int)x, y, (int)z);
        if (key == null || key.Value.x != x || key.Value.z != z)
        {
            return false;
        }
        corner = key.Value;
        return true;
    }
}
