/*
 * Meshes and tiles the liquid cells. Water replaces the usual cube meshing: BlockData switches off
 * collision data, tests the cell above, and adds at most one quad through FaceDataUp. The face
 * methods add four corners and then triangles and UVs to the MeshData passed in, and return that
 * same object. The two lava kinds override only their tile and take all other behaviour from
 * Block.
 */
using System.Numerics;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// Water: one horizontal surface a fifth of a cell below the top of its cell, wherever nothing
/// solid lies on it. It goes into the chunk's water mesh, which has no collision.
/// </summary>
public class BlockWater : Block
{
    public const int sx = 0;
    public const int sy = 11;

    /// <summary>Offset of the surface from the top of the cell.</summary>
    public float waterHeightMod;

    public BlockWater()
    {
        // Negative lowers the surface. The top face and the upper edges of the four sides all add
        // this offset, so they stay level with each other.
        waterHeightMod = -0.2f;
    }

    public override bool IsWater() => true;

    /// <summary>
    /// False for every direction, so water lying on water does not suppress the surface of the
    /// lower cell.
    /// </summary>
    public override bool IsSolid(Direction direction) => false;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);

    public override MeshData BlockData(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        // Set before the early return and before any vertex is added, so neither path leaves the
        // flag on for water.
        meshData.useRenderDataForCol = false;
        // A null neighbour counts as open, so the surface is still drawn there. Only a block whose
        // underside is solid hides it.
        var above = chunk.GetBlock(x, y + 1, z);
        if (above != null && above.IsSolid(Direction.down))
        {
            return meshData;
        }
        return FaceDataUp(chunk, x, y, z, meshData);
    }

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = halfVoxSizeX;
        // With a half size of 0.5, a cell at y = 10 tops out at 10.5 and its surface lies at 10.3.
        // The horizontal half size also serves for height, which relies on cells being cubes.
        float s = y + h + waterHeightMod;
        meshData.AddVertex(new Vector3(x - h, s, z + h));
        meshData.AddVertex(new Vector3(x + h, s, z + h));
        meshData.AddVertex(new Vector3(x + h, s, z - h));
        meshData.AddVertex(new Vector3(x - h, s, z - h));
        meshData.AddQuadTriangles();
        AddFaceUVs(meshData, Direction.up);
        return meshData;
    }

    public override MeshData FaceDataDown(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        // The bottom stays at the cell's true floor; waterHeightMod applies only to upper edges.
        float h = halfVoxSizeX;
        meshData.AddVertex(new Vector3(x - h, y - h, z - h));
        meshData.AddVertex(new Vector3(x + h, y - h, z - h));
        meshData.AddVertex(new Vector3(x + h, y - h, z + h));
        meshData.AddVertex(new Vector3(x - h, y - h, z + h));
        return Close(meshData, Direction.down);
    }

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = halfVoxSizeX, top = y + h + waterHeightMod;
        meshData.AddVertex(new Vector3(x + h, y - h, z + h));
        meshData.AddVertex(new Vector3(x + h, top, z + h));
        meshData.AddVertex(new Vector3(x - h, top, z + h));
        meshData.AddVertex(new Vector3(x - h, y - h, z + h));
        return Close(meshData, Direction.north);
    }

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = halfVoxSizeX, top = y + h + waterHeightMod;
        meshData.AddVertex(new Vector3(x + h, y - h, z - h));
        meshData.AddVertex(new Vector3(x + h, top, z - h));
        meshData.AddVertex(new Vector3(x + h, top, z + h));
        meshData.AddVertex(new Vector3(x + h, y - h, z + h));
        return Close(meshData, Direction.east);
    }

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = halfVoxSizeX, top = y + h + waterHeightMod;
        meshData.AddVertex(new Vector3(x - h, y - h, z - h));
        meshData.AddVertex(new Vector3(x - h, top, z - h));
        meshData.AddVertex(new Vector3(x + h, top, z - h));
        meshData.AddVertex(new Vector3(x + h, y - h, z - h));
        return Close(meshData, Direction.south);
    }

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = halfVoxSizeX, top = y + h + waterHeightMod;
        meshData.AddVertex(new Vector3(x - h, y - h, z + h));
        meshData.AddVertex(new Vector3(x - h, top, z + h));
        meshData.AddVertex(new Vector3(x - h, top, z - h));
        meshData.AddVertex(new Vector3(x - h, y - h, z - h));
        return Close(meshData, Direction.west);
    }

    /// <summary>
    /// Finishes a face after its four corners have been added, so call it once per quad; side
    /// selects the UVs.
    /// </summary>
    private MeshData Close(MeshData meshData, Direction side)
    {
        meshData.AddQuadTriangles();
        AddFaceUVs(meshData, side);
        return meshData;
    }
}

/// <summary>Lava: an ordinary opaque, solid cube with lava tiles.</summary>
public class BlockLava : Block
{
    /// <summary>
    /// BlockLavaSmoke reads these cells too, so changing them alters both kinds.
    /// </summary>
    public const int sx = 42;
    public const int sy = 6;

    public override Tile TexturePosition(Direction direction) => StripTile(sx, sy, direction);
}

/// <summary>The generator's second lava, placed in one lava cell out of thirty; it looks and behaves like lava.</summary>
public class BlockLavaSmoke : Block
{
    public override Tile TexturePosition(Direction direction) => StripTile(BlockLava.sx, BlockLava.sy, direction);
}
