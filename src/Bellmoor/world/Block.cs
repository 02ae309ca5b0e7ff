using System.Numerics;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// The content of one world cell. The base class is an opaque textured unit cube centred on its
/// cell; each block kind overrides only what differs. Every cell holds its own instance.
/// </summary>
public class Block
{
    /// <summary>The six sides of a cell, stored as 32-bit integers.</summary>
    public enum Direction
    {
        north = 0,
        east = 1,
        south = 2,
        west = 3,
        up = 4,
        down = 5,
    }

    /// <summary>One cell of the texture atlas: column from the left, row from the top.</summary>
    public struct Tile : IEquatable<Tile>
    {
        public int x;
        public int y;

        public Tile(int x, int y)
        {
            this.x = x;
            this.y = y;
        }

        public int Y
        {
            readonly get => y;
            set => y = value;
        }

        public readonly bool Equals(Tile other) => x == other.x && y == other.y;
        public override readonly bool Equals(object? obj) => obj is Tile t && Equals(t);
        public override readonly int GetHashCode() => HashCode.Combine(x, y);
        public override readonly string ToString() => $"({x}, {y})";
        public static bool operator ==(Tile a, Tile b) => a.Equals(b);
        public static bool operator !=(Tile a, Tile b) => !a.Equals(b);
    }

    /// <summary>Width of one atlas cell in texture coordinates.</summary>
    public const float tileSizeX = 1f / 60f;

    /// <summary>Height of one atlas cell in texture coordinates.</summary>
    public const float tileSizeY = 1f / 60f;

    /// <summary>Index of the last atlas row.</summary>
    public const int tilesInTextureY = 59;

    /// <summary>The cell differs from what the generator made; only changed blocks are saved.</summary>
    public bool changed;

    /// <summary>True only for a burning block.</summary>
    public bool isFire;

    /// <summary>Half the cube's extent along x and z.</summary>
    public float halfVoxSizeX = 0.5f;

    /// <summary>Half the cube's extent along y.</summary>
    public float halfVoxSizeY = 0.5f;

    public Block()
    {
        changed = true;
    }

    public virtual bool IsWater() => false;

    public virtual bool IsTransparent() => false;

    /// <summary>For a transparent kind: whether the player walks on and bumps into it.</summary>
    public virtual bool ShouldCollide() => true;

    /// <summary>A plant that a placed block may replace.</summary>
    public virtual bool IsGrass() => false;

    public virtual bool IsFlammable() => false;

    public virtual MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = halfVoxSizeX, v = halfVoxSizeY;
        meshData.AddVertex(new Vector3(x - h, y + v, z + h));
        meshData.AddVertex(new Vector3(x + h, y + v, z + h));
        meshData.AddVertex(new Vector3(x + h, y + v, z - h));
        meshData.AddVertex(new Vector3(x - h, y + v, z - h));
        meshData.AddQuadTriangles();
        AddFaceUVs(meshData, Direction.up);
        return meshData;
    }

    public virtual MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = halfVoxSizeX, v = halfVoxSizeY;
        meshData.AddVertex(new Vector3(x - h, y - v, z - h));
        meshData.AddVertex(new Vector3(x + h, y - v, z - h));
        meshData.AddVertex(new Vector3(x + h, y - v, z + h));
        meshData.AddVertex(new Vector3(x - h, y - v, z + h));
        meshData.AddQuadTriangles();
        AddFaceUVs(meshData, Direction.down);
        return meshData;
    }

    public virtual MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = halfVoxSizeX, v = halfVoxSizeY;
        meshData.AddVertex(new Vector3(x + h, y - v, z + h));
        meshData.AddVertex(new Vector3(x + h, y + v, z + h));
        meshData.AddVertex(new Vector3(x - h, y + v, z + h));
        meshData.AddVertex(new Vector3(x - h, y - v, z + h));
        meshData.AddQuadTriangles();
        AddFaceUVs(meshData, Direction.north);
        return meshData;
    }

    public virtual MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = halfVoxSizeX, v = halfVoxSizeY;
        meshData.AddVertex(new Vector3(x + h, y - v, z - h));
        meshData.AddVertex(new Vector3(x + h, y + v, z - h));
        meshData.AddVertex(new Vector3(x + h, y + v, z + h));
        meshData.AddVertex(new Vector3(x + h, y - v, z + h));
        meshData.AddQuadTriangles();
        AddFaceUVs(meshData, Direction.east);
        return meshData;
    }

    public virtual MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = halfVoxSizeX, v = halfVoxSizeY;
        meshData.AddVertex(new Vector3(x - h, y - v, z - h));
        meshData.AddVertex(new Vector3(x - h, y + v, z - h));
        meshData.AddVertex(new Vector3(x + h, y + v, z - h));
        meshData.AddVertex(new Vector3(x + h, y - v, z - h));
        meshData.AddQuadTriangles();
        AddFaceUVs(meshData, Direction.south);
        return meshData;
    }

    public virtual MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = halfVoxSizeX, v = halfVoxSizeY;
        meshData.AddVertex(new Vector3(x - h, y - v, z + h));
        meshData.AddVertex(new Vector3(x - h, y + v, z + h));
        meshData.AddVertex(new Vector3(x - h, y + v, z - h));
        meshData.AddVertex(new Vector3(x - h, y - v, z - h));
        meshData.AddQuadTriangles();
        AddFaceUVs(meshData, Direction.west);
        return meshData;
    }

    /// <summary>Appends every visible face of the block in its chunk.</summary>
    public virtual MeshData BlockData(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        meshData.useRenderDataForCol = true;
        if (y == 0)
        {
            // The bottom layer only ever shows its top.
            var above = chunk.GetBlock(x, y + 1, z);
            if (above == null || !above.IsSolid(Direction.down))
            {
                meshData = FaceDataUp(chunk, x, y, z, meshData);
            }
            return meshData;
        }
        return CubeFaces(chunk, x, y, z, meshData);
    }

    /// <summary>The six cube faces that no solid neighbour covers.</summary>
    protected MeshData CubeFaces(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        if (!Covers(chunk.GetBlock(x, y + 1, z), Direction.down))
        {
            meshData = FaceDataUp(chunk, x, y, z, meshData);
        }
        if (!Covers(chunk.GetBlock(x, y - 1, z), Direction.up))
        {
            meshData = FaceDataDown(chunk, x, y, z, meshData);
        }
        if (!Covers(chunk.GetBlock(x, y, z + 1), Direction.south))
        {
            meshData = FaceDataNorth(chunk, x, y, z, meshData);
        }
        if (!Covers(chunk.GetBlock(x + 1, y, z), Direction.west))
        {
            meshData = FaceDataEast(chunk, x, y, z, meshData);
        }
        if (!Covers(chunk.GetBlock(x, y, z - 1), Direction.north))
        {
            meshData = FaceDataSouth(chunk, x, y, z, meshData);
        }
        if (!Covers(chunk.GetBlock(x - 1, y, z), Direction.east))
        {
            meshData = FaceDataWest(chunk, x, y, z, meshData);
        }
        return meshData;
    }

    private static bool Covers(Block? neighbour, Direction side) => neighbour != null && neighbour.IsSolid(side);

    /// <summary>The four texture coordinates of a face, matching its vertices 0–3, as a new array.</summary>
    public virtual Vector2[] FaceUVs(Direction direction)
    {
        var uvs = new Vector2[4];
        FaceUVs(direction, uvs);
        return uvs;
    }

    /// <summary>
    /// Writes the four texture coordinates of a face into <paramref name="into"/> without allocating;
    /// the mesher's path. A kind that maps its texture differently overrides this one, and the
    /// array form above follows.
    /// </summary>
    public virtual void FaceUVs(Direction direction, Span<Vector2> into)
    {
        Tile t = TexturePosition(direction);
        float u = t.x * tileSizeX;
        float v = (tilesInTextureY - t.y) * tileSizeY;
        into[0] = new Vector2(u + tileSizeX, v);
        into[1] = new Vector2(u + tileSizeX, v + tileSizeY);
        into[2] = new Vector2(u, v + tileSizeY);
        into[3] = new Vector2(u, v);
    }

    /// <summary>Appends the four texture coordinates of a face to the mesh's list.</summary>
    public void AddFaceUVs(MeshData meshData, Direction direction) => FaceUVs(direction, meshData.AddUVs(4));

    /// <summary>Whether the block's face on that side completely covers the neighbouring face.</summary>
    public virtual bool IsSolid(Direction direction) => true;

    public virtual Tile TexturePosition(Direction direction) => new Tile(0, 0);

    /// <summary>Called on the block that a player placement replaces.</summary>
    public virtual void OnRemoved()
    {
    }

    /// <summary>
    /// Called on every block of a chunk that is going away: a kind that keeps itself in a
    /// class-level list (fires, fence posts) leaves it here. Scene objects under the chunk go with it.
    /// </summary>
    public virtual void OnUnloaded()
    {
    }

    /// <summary>The tile of one side of a six-cell strip starting at (sx, sy): up, down, north, east, south, west.
    /// A direction outside the six gives tile (0, 0).</summary>
    public static Tile StripTile(int sx, int sy, Direction direction)
        => (uint)direction <= 5u ? new Tile(sx + StripOffset(direction), sy) : new Tile(0, 0);

    private static int StripOffset(Direction d) => d switch
    {
        Direction.up => 0,
        Direction.down => 1,
        Direction.north => 2,
        Direction.east => 3,
        Direction.south => 4,
        _ => 5,
    };
}

/// <summary>An empty cell that exists as an object: draws nothing and covers nothing.</summary>
public class BlockAir : Block
{
    public override bool IsFlammable() => false;

    public override MeshData BlockData(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;

    public override bool IsSolid(Direction direction) => false;
}

/// <summary>Draws nothing but covers every neighbour.</summary>
public class BlockNull : Block
{
    public override MeshData BlockData(Chunk chunk, int x, int y, int z, MeshData meshData) => meshData;
}
