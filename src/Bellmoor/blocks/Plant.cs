using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// Geometry shared by the plants: two upright quads crossing at the cell's centre, each drawn from
/// both sides, with no top or bottom.
/// </summary>
public static class Plant
{
    /// <summary>The side tile for the four sides, the top/bottom tile for up and down, (0, 0) otherwise.</summary>
    public static Block.Tile Tile(Block.Direction direction, int sideX, int sideY, int capX, int capY) => direction switch
    {
        Block.Direction.north or Block.Direction.east or Block.Direction.south or Block.Direction.west => new Block.Tile(sideX, sideY),
        Block.Direction.up or Block.Direction.down => new Block.Tile(capX, capY),
        _ => new Block.Tile(0, 0),
    };

    public static MeshData North(Block b, int x, int y, int z, MeshData m)
    {
        float h = b.halfVoxSizeX;
        m.AddVertex(new Vector3(x + h, y - h, z));
        m.AddVertex(new Vector3(x + h, y + h, z));
        m.AddVertex(new Vector3(x - h, y + h, z));
        m.AddVertex(new Vector3(x - h, y - h, z));
        return Close(b, m, Block.Direction.north);
    }

    public static MeshData South(Block b, int x, int y, int z, MeshData m)
    {
        float h = b.halfVoxSizeX;
        m.AddVertex(new Vector3(x - h, y - h, z));
        m.AddVertex(new Vector3(x - h, y + h, z));
        m.AddVertex(new Vector3(x + h, y + h, z));
        m.AddVertex(new Vector3(x + h, y - h, z));
        return Close(b, m, Block.Direction.south);
    }

    public static MeshData East(Block b, int x, int y, int z, MeshData m)
    {
        float h = b.halfVoxSizeX;
        m.AddVertex(new Vector3(x, y - h, z - h));
        m.AddVertex(new Vector3(x, y + h, z - h));
        m.AddVertex(new Vector3(x, y + h, z + h));
        m.AddVertex(new Vector3(x, y - h, z + h));
        return Close(b, m, Block.Direction.east);
    }

    public static MeshData West(Block b, int x, int y, int z, MeshData m)
    {
        float h = b.halfVoxSizeX;
        m.AddVertex(new Vector3(x, y - h, z + h));
        m.AddVertex(new Vector3(x, y + h, z + h));
        m.AddVertex(new Vector3(x, y + h, z - h));
        m.AddVertex(new Vector3(x, y - h, z - h));
        return Close(b, m, Block.Direction.west);
    }

    private static MeshData Close(Block b, MeshData m, Block.Direction side)
    {
        m.AddQuadTriangles();
        b.AddFaceUVs(m, side);
        return m;
    }
}

/// <summary>
/// The effect a plant shows above itself (fairies, fish, a seahorse): a class-level template
/// loaded once by resource path, placed as a named holder object under the chunk.
/// </summary>
public sealed class ParticleTemplate
{
    private readonly string path;
    private readonly string holderName;
    private ObjectTemplate? template;

    public ParticleTemplate(string path, string holderName)
    {
        this.path = path;
        this.holderName = holderName;
    }

    /// <summary>Makes the holder at the chunk-local point, with an instance of the effect under it.</summary>
    public GameObject Place(Chunk chunk, float x, float y, float z)
    {
        template ??= Resources.Load(path);
        var holder = new GameObject(holderName);
        holder.transform.SetParent(chunk.transform, false);
        if (template != null)
        {
            var effect = template.Instantiate();
            effect.transform.SetParent(holder.transform, false);
            effect.transform.localPosition = Vector3.Zero;
        }
        holder.transform.localPosition = new Vector3(x, y, z);
        return holder;
    }
}
