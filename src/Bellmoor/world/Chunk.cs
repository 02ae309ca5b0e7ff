using System.Collections;
using System.Numerics;
using Bellmoor;
using Bellmoor.Engine;

namespace KyVoxel;

/// <summary>
/// A box of 10 × 70 × 10 cells at a multiple of its size. It owns its blocks, remembers per column
/// the highest cell that may hold one, and turns its blocks into four meshes: solid (with the main
/// collider), water, collidable transparent and walk-through transparent (with a collider of its
/// own). Writes only set a flag; the chunk rebuilds in its own frame step.
/// </summary>
public class Chunk : Component
{
    public static int chunkSizeX = 10;
    public static int chunkSizeZ = 10;
    public static int chunkSizeY = 70;

    public ChunkCells blocks = new();
    public int[,] BlockHeights = new int[chunkSizeX, chunkSizeZ];
    public bool rendered = true;
    public bool update;
    public bool updateFromUser;
    private bool rebuiltThisFrame;
    public MeshCollider? col;
    public ObjectTemplate? transparentTemplate;
    public ObjectTemplate? transparentNoWalkTemplate;
    public ObjectTemplate? waterTemplate;
    public World? world;
    public WorldPos worldPos;
    public int maxHeight;
    public MeshFilter? filter;
    public MeshFilter? waterFilter;
    public MeshFilter? transparentFilter;
    public MeshFilter? transparentNoWalkFilter;
    public GameObject? waterChunk;
    public GameObject? transparentChunk;
    public GameObject? transparentNoWalkChunk;
    public MeshCollider? transparentNoWalkCollider;
    public bool hadTransparency;
    public bool hadNoWalkTransparency;
    public int chunksPerFrame = 100;

    // Water has no flag of its own in the rebuild; this one lets a rebuild that finds no water
    // clear a water mesh left from an earlier one.
    private bool hadWater;

    // The eight horizontal neighbours (and this chunk in the middle), looked up once per rebuild
    // step so that culling at the borders costs no table lookups.
    private readonly Chunk?[] neighbours = new Chunk?[9];
    private bool neighboursValid;

    // The collision meshes are filled again on every rebuild (and handed to their collider again,
    // which marks the change); the merge lists are shared by every chunk.
    private Mesh? solidCollider;
    private Mesh? mergedCollider;
    private Mesh? noWalkCollider;
    private static readonly List<Vector3> mergeVertices = new();
    private static readonly List<int> mergeTriangles = new();

    /// <summary>Number of rebuilds that have handed their meshes over (for tests and the frame report).</summary>
    public int RenderCount { get; private set; }

    public static bool InRangeX(int i) => i >= 0 && i < chunkSizeX;
    public static bool InRangeY(int i) => i >= 0 && i < chunkSizeY;
    public static bool InRangeZ(int i) => i >= 0 && i < chunkSizeZ;

    private static bool InRange(int x, int y, int z) => InRangeX(x) && InRangeY(y) && InRangeZ(z);

    protected override void Awake()
    {
        filter = GetComponent<MeshFilter>();
        col = GetComponent<MeshCollider>();
    }

    /// <summary>The block at local coordinates; outside the chunk it is asked of the world.</summary>
    public Block? GetBlock(int x, int y, int z)
    {
        if ((uint)x < (uint)chunkSizeX && (uint)y < (uint)chunkSizeY && (uint)z < (uint)chunkSizeZ)
        {
            return blocks[x, y, z];
        }
        if (world == null)
        {
            return new BlockAir();
        }
        if (neighboursValid && (uint)y < (uint)chunkSizeY
            && x >= -chunkSizeX && x < 2 * chunkSizeX && z >= -chunkSizeZ && z < 2 * chunkSizeZ)
        {
            int nx = x < 0 ? 0 : x >= chunkSizeX ? 2 : 1;
            int nz = z < 0 ? 0 : z >= chunkSizeZ ? 2 : 1;
            var n = neighbours[nx * 3 + nz];
            if (n == null)
            {
                return new BlockAir();
            }
            return n.blocks[x - (nx - 1) * chunkSizeX, y, z - (nz - 1) * chunkSizeZ];
        }
        return world.GetBlock(unchecked(x + worldPos.x), unchecked(y + worldPos.y), unchecked(z + worldPos.z));
    }

    private void LookUpNeighbours()
    {
        if (world == null)
        {
            neighboursValid = false;
            return;
        }
        for (int nx = 0; nx < 3; nx++)
        {
            for (int nz = 0; nz < 3; nz++)
            {
                neighbours[nx * 3 + nz] = nx == 1 && nz == 1
                    ? this
                    : world.GetChunk(worldPos.x + (nx - 1) * chunkSizeX, worldPos.y, worldPos.z + (nz - 1) * chunkSizeZ);
            }
        }
        neighboursValid = true;
    }

    private void ForgetNeighbours()
    {
        neighboursValid = false;
        Array.Clear(neighbours);
    }

    /// <summary>Generator and world write: stores the block (when <paramref name="onlyIfEmpty"/>, only into a
    /// null cell) and asks for a spread-out rebuild either way.</summary>
    public void SetBlock(int x, int y, int z, Block? block, bool onlyIfEmpty)
    {
        if (!InRange(x, y, z))
        {
            world?.SetBlock(unchecked(x + worldPos.x), unchecked(y + worldPos.y), unchecked(z + worldPos.z), block, onlyIfEmpty);
            return;
        }
        if (!onlyIfEmpty || blocks[x, y, z] == null)
        {
            blocks[x, y, z] = block;
        }
        update = true;
    }

    /// <summary>Player write, with the placement rules; asks for an immediate rebuild.</summary>
    public void SetBlockFromUser(int x, int y, int z, Block? block)
    {
        if (!InRange(x, y, z))
        {
            world?.SetBlockFromUser(unchecked(x + worldPos.x), unchecked(y + worldPos.y), unchecked(z + worldPos.z), block);
            return;
        }
        Block? old = blocks[x, y, z];
        if (old == null)
        {
            blocks[x, y, z] = block;
            updateFromUser = true;
            return;
        }
        // A burning block keeps the block it burns, so the old one is not removed.
        bool isFire = block != null && block.isFire;
        if (block is BlockAir || old is BlockAir || isFire || (float)y == TerrainGen.waterHeight)
        {
            if (!isFire)
            {
                old.OnRemoved();
                blocks[x, y, z] = null;
            }
            blocks[x, y, z] = block;
            updateFromUser = true;
            return;
        }
        if (old.IsGrass())
        {
            old.OnRemoved();
            blocks[x, y, z] = block;
            RaiseHeights(x, y, z);
            updateFromUser = true;
            return;
        }
        int up = y + 1;
        if (InRangeY(up))
        {
            // Whatever the pushed-up block overwrites is gone: its objects, lights and list places go with it.
            Block? overwritten = blocks[x, up, z];
            if (overwritten != null && !ReferenceEquals(overwritten, block))
            {
                overwritten.OnRemoved();
            }
            blocks[x, up, z] = block;
            RaiseHeights(x, up, z);
        }
        updateFromUser = true;
    }

    private void RaiseHeights(int x, int y, int z)
    {
        if (maxHeight < y)
        {
            maxHeight = y;
        }
        if (BlockHeights[x, z] < y)
        {
            BlockHeights[x, z] = y;
        }
    }

    /// <summary>Marks everything in the chunk as generated content.</summary>
    public void SetBlocksUnmodified()
    {
        foreach (var column in blocks.Columns)
        {
            foreach (var b in column)
            {
                if (b != null)
                {
                    b.changed = false;
                }
            }
        }
    }

    /// <summary>
    /// The chunk is going away (unloaded, or its scene closed): blocks that keep themselves in a
    /// class-level list (fires, fence posts) leave it, so nothing keeps pointing into a chunk
    /// that no longer exists. Their scene objects are children of the chunk and go with it.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var column in blocks.Columns)
        {
            foreach (var b in column)
            {
                b?.OnUnloaded();
            }
        }
    }

    protected override void Update()
    {
        rebuiltThisFrame = false;
        if (update)
        {
            update = false;
            rebuiltThisFrame = true;
            UpdateChunk();
        }
        else if (updateFromUser)
        {
            updateFromUser = false;
            rebuiltThisFrame = true;
            UpdateChunkFromUser();
        }
    }

    /// <summary>
    /// A player's edit made after this chunk's own step in the frame (the player may step after
    /// the chunk) is still rebuilt before the frame is drawn, so a dig or a place shows at once.
    /// </summary>
    protected override void LateUpdate()
    {
        if (updateFromUser && !update && !rebuiltThisFrame)
        {
            updateFromUser = false;
            UpdateChunkFromUser();
        }
        rebuiltThisFrame = false;
    }

    /// <summary>Starts the spread-out rebuild now.</summary>
    public void UpdateChunk() => StartRoutine(UpdateChunkRoutine());

    /// <summary>The spread-out rebuild: meshes at most <see cref="chunksPerFrame"/> non-empty cells per step.</summary>
    public IEnumerator UpdateChunkRoutine()
    {
        var build = BeginRebuild();
        int count = 0;
        for (int x = 0; x < chunkSizeX; x++)
        {
            for (int z = 0; z < chunkSizeZ; z++)
            {
                int columnHeight = BlockHeights[x, z];
                for (int y = 0; y <= columnHeight && y < chunkSizeY; y++)
                {
                    Block? b = blocks[x, y, z];
                    if (b == null)
                    {
                        continue;
                    }
                    build.Add(this, b, x, y, z);
                    count++;
                    if (count >= chunksPerFrame)
                    {
                        count = 0;
                        ForgetNeighbours();
                        yield return Wait.EndOfFrame;
                        // Chunks may have come or gone while we waited.
                        LookUpNeighbours();
                    }
                }
            }
        }
        FinishRebuild(build);
        yield return Wait.EndOfFrame;
    }

    /// <summary>The immediate rebuild, in one go.</summary>
    public void UpdateChunkFromUser()
    {
        var build = BeginRebuild();
        int top = chunkSizeY - 1;
        for (int x = 0; x < chunkSizeX; x++)
        {
            for (int z = 0; z < chunkSizeZ; z++)
            {
                int columnHeight = Math.Min(BlockHeights[x, z], top);
                for (int y = 0; y <= columnHeight; y++)
                {
                    Block? b = blocks[x, y, z];
                    if (b != null)
                    {
                        build.Add(this, b, x, y, z);
                    }
                }
            }
        }
        FinishRebuild(build);
    }

    private RebuildData BeginRebuild()
    {
        if (maxHeight > chunkSizeY - 1)
        {
            maxHeight = chunkSizeY - 1;
        }
        rendered = true;
        LookUpNeighbours();
        return RebuildData.Rent();
    }

    private void FinishRebuild(RebuildData b)
    {
        // Corner shading reads the neighbours, so it is worked out while they are at hand.
        var shade = AmbientOcclusion.Shade(this, b.meshData);
        ForgetNeighbours();
        RenderMesh(b.meshData, b.transparentData, b.hasTransparency);
        filter?.mesh?.SetColors(shade);
        if (b.hasWater)
        {
            RenderWater(b.waterData);
            hadWater = true;
        }
        else if (hadWater)
        {
            RenderWater(b.waterData);
            hadWater = false;
        }
        if (b.hasTransparency)
        {
            RenderTransparency(b.transparentData);
        }
        else if (hadTransparency)
        {
            RenderTransparency(b.transparentData);
            hadTransparency = false;
        }
        if (b.hasNoWalkTransparency)
        {
            RenderNoWalkTransparency(b.transparentNoWalkData);
        }
        else if (hadNoWalkTransparency)
        {
            RenderNoWalkTransparency(b.transparentNoWalkData);
            hadNoWalkTransparency = false;
        }
        RenderCount++;
        RebuildData.Return(b);
    }

    /// <summary>
    /// The four geometry lists of one rebuild and what it found. They are kept for the next
    /// rebuild once their meshes have been handed over (the meshes copy them), so rebuilding
    /// allocates nothing once the lists have grown to a chunk's size. Main thread only.
    /// </summary>
    private sealed class RebuildData
    {
        // Spread-out rebuilds of several chunks can be under way at once, each with its own set.
        private static readonly Stack<RebuildData> spare = new();
        private const int MaxSpare = 4;

        public MeshData meshData = new(1024);
        public MeshData waterData = new();
        public MeshData transparentData = new();
        public MeshData transparentNoWalkData = new();
        public bool hasWater;
        public bool hasTransparency;
        public bool hasNoWalkTransparency;

        public static RebuildData Rent() => spare.TryPop(out var b) ? b : new RebuildData();

        public static void Return(RebuildData b)
        {
            b.meshData.Clear();
            b.waterData.Clear();
            b.transparentData.Clear();
            b.transparentNoWalkData.Clear();
            b.hasWater = b.hasTransparency = b.hasNoWalkTransparency = false;
            // While the world loads many rebuilds run at once; afterwards a few sets are enough.
            if (spare.Count < MaxSpare)
            {
                spare.Push(b);
            }
        }

        public void Add(Chunk chunk, Block b, int x, int y, int z)
        {
            if (b.IsWater())
            {
                if (chunk.waterChunk == null)
                {
                    chunk.CreateWaterChunk();
                }
                hasWater = true;
                waterData = b.BlockData(chunk, x, y, z, waterData);
            }
            else if (!b.IsTransparent())
            {
                meshData = b.BlockData(chunk, x, y, z, meshData);
            }
            else if (b.ShouldCollide())
            {
                if (chunk.transparentChunk == null)
                {
                    chunk.CreateTransparencyChunk();
                }
                hasTransparency = true;
                chunk.hadTransparency = true;
                transparentData = b.BlockData(chunk, x, y, z, transparentData);
            }
            else
            {
                if (chunk.transparentNoWalkChunk == null)
                {
                    chunk.CreateTransparencyNoWalkChunk();
                }
                hasNoWalkTransparency = true;
                chunk.hadNoWalkTransparency = true;
                transparentNoWalkData = b.BlockData(chunk, x, y, z, transparentNoWalkData);
            }
        }
    }

    /// <summary>Hands the solid geometry to the chunk's own mesh and builds the main collider
    /// (merged with the transparent blocks' collision when there are any).</summary>
    public void RenderMesh(MeshData meshData, MeshData transparentData, bool hasTransparency)
    {
        if (filter != null)
        {
            Fill(DrawnMesh(filter, "Chunk"), meshData);
        }
        if (col == null)
        {
            return;
        }
        col.sharedMesh = null;
        if (!hasTransparency)
        {
            mergedCollider = null; // only one of the two is in use at a time
            solidCollider ??= new Mesh("ChunkCollider");
            FillCollider(solidCollider, meshData.colliderVertices, meshData.colliderTriangles);
            col.sharedMesh = solidCollider;
            return;
        }
        // Transparent first, then the solid faces, both carried into the collider's space (the
        // parts sit at the chunk's origin, so that is normally no move at all).
        Matrix4x4 toCollider = transparentChunk != null
            ? transparentChunk.transform.localToWorldMatrix * col.transform.worldToLocalMatrix
            : Matrix4x4.Identity;
        var verts = mergeVertices;
        var tris = mergeTriangles;
        verts.Clear();
        tris.Clear();
        foreach (var v in transparentData.colliderVertices)
        {
            verts.Add(Vector3.Transform(v, toCollider));
        }
        tris.AddRange(transparentData.colliderTriangles);
        int offset = verts.Count;
        verts.AddRange(meshData.colliderVertices);
        foreach (int t in meshData.colliderTriangles)
        {
            tris.Add(t + offset);
        }
        solidCollider = null;
        mergedCollider ??= new Mesh("ChunkColliderMerged");
        FillCollider(mergedCollider, verts, tris);
        col.sharedMesh = mergedCollider;
    }

    /// <summary>A collision mesh is positions and triangles only: the physics takes each face's
    /// normal from its corners, so per-vertex normals would be work and memory for nothing.</summary>
    private static void FillCollider(Mesh mesh, List<Vector3> vertices, List<int> triangles)
    {
        mesh.Clear();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
    }

    public void RenderWater(MeshData meshData)
    {
        if (waterFilter != null)
        {
            Fill(DrawnMesh(waterFilter, "Water"), meshData);
        }
    }

    public void RenderTransparency(MeshData meshData)
    {
        if (transparentFilter != null)
        {
            Fill(DrawnMesh(transparentFilter, "Transparent"), meshData);
        }
    }

    public void RenderNoWalkTransparency(MeshData meshData)
    {
        if (transparentNoWalkFilter == null)
        {
            return;
        }
        Fill(DrawnMesh(transparentNoWalkFilter, "TransparentNoWalk"), meshData);
        if (transparentNoWalkCollider != null)
        {
            transparentNoWalkCollider.sharedMesh = null;
            noWalkCollider ??= new Mesh("TransparentNoWalkCollider");
            FillCollider(noWalkCollider, meshData.colliderVertices, meshData.colliderTriangles);
            transparentNoWalkCollider.sharedMesh = noWalkCollider;
        }
    }

    /// <summary>The mesh a part draws. Nothing reads a drawn chunk mesh back, so the window may let go
    /// of its lists once they are on the graphics card (the collision meshes keep theirs).</summary>
    private static Mesh DrawnMesh(MeshFilter filter, string name)
        => filter.mesh ??= new Mesh(name) { dropListsAfterUpload = true };

    private static void Fill(Mesh mesh, MeshData data)
    {
        mesh.Clear();
        mesh.SetVertices(data.vertices);
        mesh.SetTriangles(data.triangles);
        mesh.SetUVs(data.uv);
        mesh.RecalculateNormals();
    }

    public void CreateWaterChunk()
    {
        waterChunk = MakePart(waterTemplate, "Water");
        waterFilter = waterChunk.GetComponent<MeshFilter>();
    }

    public void CreateTransparencyChunk()
    {
        transparentChunk = MakePart(transparentTemplate, "Transparent");
        transparentFilter = transparentChunk.GetComponent<MeshFilter>();
    }

    public void CreateTransparencyNoWalkChunk()
    {
        transparentNoWalkChunk = MakePart(transparentNoWalkTemplate, "TransparentNoWalk");
        transparentNoWalkFilter = transparentNoWalkChunk.GetComponent<MeshFilter>();
        transparentNoWalkCollider = transparentNoWalkChunk.GetComponent<MeshCollider>();
    }

    private GameObject MakePart(ObjectTemplate? template, string partName)
    {
        GameObject part = template?.Instantiate() ?? new GameObject(partName);
        part.transform.SetParent(transform, false);
        part.transform.localPosition = Vector3.Zero;
        part.transform.localRotation = Quaternion.Identity;
        return part;
    }
}
