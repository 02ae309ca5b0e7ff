namespace Bellmoor;

/// <summary>
/// An authored template of blocks (a tree, a pine, a tuft of grass, seaweed): a box of
/// <see cref="width"/> × <see cref="height"/> × <see cref="depth"/> cells, each naming a block kind or empty.
/// </summary>
public sealed class Structure
{
    public int width = 5;
    public int height = 5;
    public int depth = 5;

    /// <summary>The cells, x fastest, then y, then z: see <see cref="CalcIndex"/>.</summary>
    public List<BlockObj?> voxels = new();

    public string name = "Structure";

    public int CalcIndex(int x, int y, int z) => x + width * (y + z * height);

    public BlockObj? Get(int x, int y, int z) => voxels[CalcIndex(x, y, z)];
}
