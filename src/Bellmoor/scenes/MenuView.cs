using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// Runs the menu's landscape: streams chunks around the view and, once the ground below it is
/// known, lifts the view to a fixed height above it before the sway takes over.
/// </summary>
public class MenuView : Component
{
    /// <summary>Height of the view above the highest ground below it.</summary>
    public const float HeightAboveGround = 14f;

    public LoadChunks? streamer;
    public CamMove? sway;
    public bool placed;

    protected override void Update()
    {
        streamer?.OnUpdate(Time.deltaTime);
        if (!placed)
        {
            TryPlace();
        }
    }

    private void TryPlace()
    {
        var world = streamer?.world;
        if (world == null)
        {
            return;
        }
        Vector3 p = transform.position;
        var key = World.ChunkKey((int)MathF.Floor(p.X), 0, (int)MathF.Floor(p.Z));
        if (key == null || !world.chunks.TryGetValue(key.Value, out var chunk))
        {
            return;
        }
        int top = 0;
        for (int x = 0; x < Chunk.chunkSizeX; x++)
        {
            for (int z = 0; z < Chunk.chunkSizeZ; z++)
            {
                top = Math.Max(top, chunk.BlockHeights[x, z]);
            }
        }
        float ground = MathF.Max(top, TerrainGen.waterHeight);
        transform.position = new Vector3(p.X, ground + HeightAboveGround, p.Z);
        sway?.SetDefaults(sway.mRoot ?? gameObject);
        placed = true;
    }
}
