using System.Numerics;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// A three-step staircase filling one cell: three treads and three risers climbing from the front
/// edge to the back, a full back wall, stepped side walls and a full bottom, turned by quarter
/// turns to climb away from the player who placed it. Every quad collides, so the player walks up.
/// Nothing is culled: a staircase never covers its neighbours and always draws its own walls.
/// </summary>
public abstract class SteppedBlock : Block
{
    /// <summary>Never assigned; stored with the block.</summary>
    public WorldPos pos;

    /// <summary>Orientation about the vertical axis in degrees: 0, 90, 180, 270 or 360.</summary>
    public int yRot;

    /// <summary>The rotation of <see cref="yRot"/> degrees about +y, rebuilt at every meshing.</summary>
    public Quaternion qAngle = Quaternion.Identity;

    /// <summary>The height and depth of one step.</summary>
    public float thirdVoxSize;

    /// <summary>The stair's first column in the atlas strip (its row is the kind's).</summary>
    private const int StripX = 0;

    protected SteppedBlock(int facing)
    {
        thirdVoxSize = 1f / 3f;
        halfVoxSizeX = 0.5f;
        yRot = facing;
        qAngle = Rotation(yRot);
    }

    /// <summary>The atlas row of the kind's six tiles.</summary>
    protected abstract int StripY { get; }

    public override bool IsSolid(Direction direction) => false;

    public override Tile TexturePosition(Direction direction) => StripTile(StripX, StripY, direction);

    /// <summary>A turn of <paramref name="degrees"/> about +y: (a, b, c) becomes (a cos θ + c sin θ, b, −a sin θ + c cos θ).</summary>
    public static Quaternion Rotation(int degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * 0.017453292f);

    public override MeshData BlockData(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        qAngle = Rotation(yRot);
        meshData.useRenderDataForCol = true;
        meshData = FaceDataUp(chunk, x, y, z, meshData);
        meshData = FaceDataDown(chunk, x, y, z, meshData);
        meshData = FaceDataNorth(chunk, x, y, z, meshData);
        meshData = FaceDataEast(chunk, x, y, z, meshData);
        meshData = FaceDataSouth(chunk, x, y, z, meshData);
        meshData = FaceDataWest(chunk, x, y, z, meshData);
        return meshData;
    }

    // Levels: l0 = −0.5, l1 = −1/6, l2 = 1/6, l3 = 0.5 (vertically from −v, along z from −h).
    private float H => halfVoxSizeX;
    private float V => halfVoxSizeY;
    private float T => thirdVoxSize;

    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = H, v = V, t = T;
        for (int step = 1; step <= 3; step++)
        {
            float top = -v + step * t, back = -h + step * t, front = -h + (step - 1) * t;
            Quad(meshData, x, y, z, Direction.up, new(-h, top, back), new(h, top, back), new(h, top, front), new(-h, top, front));
        }
        return meshData;
    }

    public override MeshData FaceDataNorth(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = H, v = V;
        Quad(meshData, x, y, z, Direction.north, new(h, -v, h), new(h, v, h), new(-h, v, h), new(-h, -v, h));
        return meshData;
    }

    public override MeshData FaceDataSouth(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = H, v = V, t = T;
        for (int step = 0; step < 3; step++)
        {
            float low = -v + step * t, high = -v + (step + 1) * t, depth = -h + step * t;
            Quad(meshData, x, y, z, Direction.south, new(-h, low, depth), new(-h, high, depth), new(h, high, depth), new(h, low, depth));
        }
        return meshData;
    }

    public override MeshData FaceDataWest(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = H, v = V, t = T;
        for (int band = 0; band < 3; band++)
        {
            float low = -v + band * t, high = -v + (band + 1) * t, front = -h + band * t;
            Quad(meshData, x, y, z, Direction.west, new(-h, low, h), new(-h, high, h), new(-h, high, front), new(-h, low, front));
        }
        return meshData;
    }

    public override MeshData FaceDataEast(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        float h = H, v = V, t = T;
        for (int band = 0; band < 3; band++)
        {
            float low = -v + band * t, high = -v + (band + 1) * t, front = -h + band * t;
            Quad(meshData, x, y, z, Direction.east, new(h, low, front), new(h, high, front), new(h, high, h), new(h, low, h));
        }
        return meshData;
    }

    private void Quad(MeshData meshData, int x, int y, int z, Direction side, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var centre = new Vector3(x, y, z);
        meshData.AddVertex(centre + Vector3.Transform(a, qAngle));
        meshData.AddVertex(centre + Vector3.Transform(b, qAngle));
        meshData.AddVertex(centre + Vector3.Transform(c, qAngle));
        meshData.AddVertex(centre + Vector3.Transform(d, qAngle));
        meshData.AddQuadTriangles();
        meshData.uv.AddRange(FaceUVs(side));
    }
}

/// <summary>A wooden staircase.</summary>
public sealed class BlockStairs : SteppedBlock
{
    public const int sy = 7;

    /// <summary>A staircase climbing away from the player's facing now.</summary>
    public BlockStairs() : this(PlacingFacing.Snapped())
    {
    }

    public BlockStairs(int yRot) : base(yRot)
    {
    }

    protected override int StripY => sy;
}

/// <summary>A stepped half roof: the staircase's shape with roof tiles.</summary>
public sealed class BlockHalfRoof : SteppedBlock
{
    public const int sy = 8;

    public BlockHalfRoof() : this(PlacingFacing.Snapped())
    {
    }

    public BlockHalfRoof(int yRot) : base(yRot)
    {
    }

    protected override int StripY => sy;
}
