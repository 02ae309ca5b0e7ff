using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// Turns what a ray hit on a chunk's collider into a cell, and reads or writes the block there
/// through the world. Block centres lie on whole numbers and faces on halves, so a hit on a face
/// is exactly k + 0.5 along the face's axis.
/// </summary>
public static class Terrain
{
    /// <summary>The cell containing <paramref name="p"/>: each coordinate rounded to the nearest whole number, halves to even.</summary>
    public static WorldPos GetBlockPos(Vector3 p)
        => new((int)Math.Round((double)p.X, MidpointRounding.ToEven),
               (int)Math.Round((double)p.Y, MidpointRounding.ToEven),
               (int)Math.Round((double)p.Z, MidpointRounding.ToEven));

    /// <summary>The cell that was hit, or with <paramref name="adjacent"/> the cell in front of the hit face.</summary>
    public static WorldPos GetBlockPos(RaycastHit hit, bool adjacent = false)
        => GetBlockPos(new Vector3(
            MoveWithinBlock(hit.point.X, hit.normal.X, adjacent),
            MoveWithinBlock(hit.point.Y, hit.normal.Y, adjacent),
            MoveWithinBlock(hit.point.Z, hit.normal.Z, adjacent)));

    private static float MoveWithinBlock(float c, float normal, bool adjacent)
    {
        float f = c - MathF.Truncate(c);
        if (f == 0.5f || f == -0.5f)
        {
            c += adjacent ? normal / 2 : -(normal / 2);
        }
        return c;
    }

    /// <summary>
    /// Writes <paramref name="block"/> at the hit cell (or the one in front of it) through the
    /// hit chunk's world. False when the hit was not on a chunk; the bottom layer is never changed,
    /// but an aim there still counts as handled.
    /// </summary>
    public static bool SetBlockFromUser(RaycastHit hit, Block block, bool adjacent = false)
    {
        var chunk = hit.collider?.GetComponentInParent<Chunk>();
        if (chunk == null)
        {
            return false;
        }
        var pos = GetBlockPos(hit, adjacent);
        if (pos.y > 0)
        {
            chunk.world?.SetBlockFromUser(pos.x, pos.y, pos.z, block);
        }
        return true;
    }

    /// <summary>Writes <paramref name="block"/> at a known cell through <paramref name="chunk"/>'s world.</summary>
    public static bool SetBlockFromUser(WorldPos pos, Chunk? chunk, Block block, bool adjacent = false)
    {
        if (chunk == null)
        {
            return false;
        }
        if (pos.y <= 0)
        {
            return true;
        }
        if (chunk.maxHeight < pos.y)
        {
            chunk.maxHeight = pos.y;
        }
        int lx = pos.x - chunk.worldPos.x, lz = pos.z - chunk.worldPos.z;
        if (Chunk.InRangeX(lx) && Chunk.InRangeZ(lz) && chunk.BlockHeights[lx, lz] < pos.y)
        {
            chunk.BlockHeights[lx, lz] = Math.Min(pos.y, Chunk.chunkSizeY - 1);
        }
        chunk.world?.SetBlockFromUser(pos.x, pos.y, pos.z, block);
        return true;
    }

    /// <summary>
    /// The block at the hit cell: null for an empty cell or a hit on something that is not a
    /// chunk (the walk-through part's collider, a child of its chunk, does not count).
    /// </summary>
    public static Block? GetBlock(RaycastHit hit, bool adjacent = false)
    {
        var chunk = hit.collider?.GetComponentInChildren<Chunk>();
        if (chunk?.world == null)
        {
            return null;
        }
        return chunk.world.GetBlock(GetBlockPos(hit, adjacent));
    }

    /// <summary>Each flammable face neighbour of <paramref name="pos"/> catches fire with chance 31 in 100.</summary>
    public static void IgniteNeighbours(WorldPos pos, Chunk? chunk) => IgniteNeighbours(pos, chunk, b => new BlockFire(b));

    /// <summary>
    /// Each flammable face neighbour of <paramref name="pos"/> catches fire with chance 31 in 100;
    /// <paramref name="makeFire"/> wraps the burning block.
    /// </summary>
    public static void IgniteNeighbours(WorldPos pos, Chunk? chunk, Func<Block, Block> makeFire)
    {
        if (chunk?.world == null)
        {
            return;
        }
        ReadOnlySpan<WorldPos> around =
        [
            new(pos.x - 1, pos.y, pos.z), new(pos.x + 1, pos.y, pos.z),
            new(pos.x, pos.y - 1, pos.z), new(pos.x, pos.y + 1, pos.z),
            new(pos.x, pos.y, pos.z - 1), new(pos.x, pos.y, pos.z + 1),
        ];
        foreach (var n in around)
        {
            if (n.y < 1)
            {
                continue;
            }
            var b = chunk.world.GetBlock(n);
            if (b == null || !b.IsFlammable())
            {
                continue;
            }
            if (GameRandom.Shared.RandInt(0, 100) > 30)
            {
                continue;
            }
            SetBlockFromUser(n, chunk, makeFire(b), false);
        }
    }
}
