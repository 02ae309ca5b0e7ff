using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// A thin fence post that links itself to the nearest other post on its level (closer than 5
/// cells) and draws a flat two-sided panel to it, so a row of posts becomes a fence. Posts and
/// panels collide: the player bumps into them.
/// </summary>
public sealed class BlockFence : Block
{
    /// <summary>Posts only link to posts closer than this.</summary>
    public const float LinkReach = 5f;

    /// <summary>Every registered post, shared by all fences.</summary>
    public static List<BlockFence> fenceList = new();

    static BlockFence() => EngineState.Register(nameof(BlockFence), () => fenceList = new List<BlockFence>());

    /// <summary>True once the post has entered <see cref="fenceList"/>.</summary>
    public bool added;

    /// <summary>The post this one draws its panel to.</summary>
    public BlockFence? targetFence;

    /// <summary>Never assigned; stored with the block.</summary>
    public BlockFence? previousFence;

    /// <summary>The post's world cell, set on registration.</summary>
    public WorldPos pos;

    /// <summary>The chunk that meshed the post when it registered.</summary>
    public Chunk? chunk;

    /// <summary>How far the panel stops short of the cell's top and bottom.</summary>
    public float fencePanelHeight;

    public BlockFence()
    {
        fencePanelHeight = 0.1f;
        halfVoxSizeX = 0.1f;
        fenceList ??= new List<BlockFence>();
    }

    public override bool IsSolid(Direction direction) => false;

    public override bool IsTransparent() => true;

    public override bool IsFlammable() => true;

    public override Tile TexturePosition(Direction direction) => direction switch
    {
        Direction.west => new Tile(AtlasCells.FencePanelX, AtlasCells.FencePanelY),
        Direction.north or Direction.east or Direction.south or Direction.up or Direction.down => new Tile(AtlasCells.FencePostX, AtlasCells.FencePostY),
        _ => new Tile(0, 0),
    };

    public override MeshData BlockData(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        meshData.useRenderDataForCol = true;
        meshData = FaceDataUp(chunk, x, y, z, meshData);
        meshData = FaceDataDown(chunk, x, y, z, meshData);
        meshData = FaceDataNorth(chunk, x, y, z, meshData);
        meshData = FaceDataEast(chunk, x, y, z, meshData);
        meshData = FaceDataSouth(chunk, x, y, z, meshData);
        meshData = FaceDataWest(chunk, x, y, z, meshData);
        return meshData;
    }

    /// <summary>Registers the post, links it to its nearest post, draws the panel, then the post's west face.</summary>
    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        if (!added)
        {
            this.chunk = chunk;
            fenceList.Add(this);
            pos = new WorldPos(chunk.worldPos.x + x, chunk.worldPos.y + y, chunk.worldPos.z + z);
            added = true;
            AdoptLiveTarget();
        }
        if (targetFence == null)
        {
            FindTarget();
        }
        if (targetFence != null)
        {
            DrawPanel(chunk, x, y, z, meshData);
        }
        float h = halfVoxSizeX, v = halfVoxSizeY;
        meshData.AddVertex(new Vector3(x - h, y - v, z + h));
        meshData.AddVertex(new Vector3(x - h, y + v, z + h));
        meshData.AddVertex(new Vector3(x - h, y + v, z - h));
        meshData.AddVertex(new Vector3(x - h, y - v, z - h));
        meshData.AddQuadTriangles();
        meshData.uv.AddRange(FaceUVs(Direction.up));
        return meshData;
    }

    /// <summary>A post read from a file holds a copy of the post it linked to: take the live one at that cell when there is one.</summary>
    private void AdoptLiveTarget()
    {
        if (targetFence == null || targetFence.added)
        {
            return;
        }
        foreach (var f in fenceList)
        {
            if (f != this && f.pos == targetFence.pos)
            {
                targetFence = f;
                return;
            }
        }
    }

    private void FindTarget()
    {
        float best = -1f;
        BlockFence? found = null;
        foreach (var f in fenceList)
        {
            if (f == this || f.pos == pos || f.pos.y != pos.y)
            {
                continue;
            }
            float d = Distance(pos, f.pos);
            if (d >= LinkReach || (best >= 0f && d >= best))
            {
                continue;
            }
            if (f.targetFence == this || (f.targetFence != null && f.targetFence.pos == pos))
            {
                continue;
            }
            found = f;
            best = d;
        }
        targetFence = found;
        if (found?.chunk != null)
        {
            found.chunk.updateFromUser = true;
        }
    }

    private static float Distance(WorldPos a, WorldPos b)
        => Vector3.Distance(new Vector3(a.x, a.y, a.z), new Vector3(b.x, b.y, b.z));

    private void DrawPanel(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        var target = targetFence!;
        float tx = target.pos.x - chunk.worldPos.x, tz = target.pos.z - chunk.worldPos.z;
        float ax = x - 0.5f * halfVoxSizeX, az = z - halfVoxSizeX;
        float low = y + fencePanelHeight - halfVoxSizeY, high = y + halfVoxSizeY - fencePanelHeight;
        var uvs = FaceUVs(Direction.west);
        meshData.AddVertex(new Vector3(tx, low, tz));
        meshData.AddVertex(new Vector3(tx, high, tz));
        meshData.AddVertex(new Vector3(ax, high, az));
        meshData.AddVertex(new Vector3(ax, low, az));
        meshData.AddQuadTriangles();
        meshData.uv.AddRange(uvs);
        meshData.AddVertex(new Vector3(ax, low, az));
        meshData.AddVertex(new Vector3(ax, high, az));
        meshData.AddVertex(new Vector3(tx, high, tz));
        meshData.AddVertex(new Vector3(tx, low, tz));
        meshData.AddQuadTriangles();
        meshData.uv.AddRange(uvs);
    }

    /// <summary>Unlinks every post that drew its panel to this one, and leaves the list.</summary>
    public override void OnRemoved()
    {
        Unregister();
        base.OnRemoved();
    }

    /// <summary>The post's chunk is going away: it leaves the list as a removed post does.</summary>
    public override void OnUnloaded() => Unregister();

    private void Unregister()
    {
        foreach (var f in fenceList)
        {
            if (f != this && f.targetFence == this)
            {
                f.targetFence = null;
            }
        }
        fenceList.Remove(this);
        added = false;
        chunk = null;
    }
}
