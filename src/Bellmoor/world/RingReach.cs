using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// How far the loaded ring of chunks surely reaches: from anywhere in the centre chunk, the
/// distance along the ground to the nearest chunk the ring leaves out. The fog is full by then, so
/// the ring's stepped edge is never seen.
/// </summary>
public static class RingReach
{
    /// <summary>Room left between the end of the fog and the ring's edge.</summary>
    public const float Margin = 2f;

    private static readonly Dictionary<float, float> known = new();

    /// <summary>The ring's reach for a draw-distance divider (1 keeps the whole table).</summary>
    public static float For(float divider)
    {
        lock (known)
        {
            if (!known.TryGetValue(divider, out float reach))
            {
                reach = Compute(divider);
                known[divider] = reach;
            }
            return reach;
        }
    }

    private static float Compute(float divider)
    {
        var table = LoadChunks.chunkPositions;
        float limit = table.Length / Math.Max(divider, 1f);
        var kept = new HashSet<(int, int)>();
        for (int n = 0; n < table.Length && limit > n; n++)
        {
            kept.Add((table[n].x, table[n].z));
        }
        int size = KyVoxel.Chunk.chunkSizeX;
        float best = float.MaxValue;
        for (int x = -9; x <= 9; x++)
        {
            for (int z = -9; z <= 9; z++)
            {
                if (kept.Contains((x, z)))
                {
                    continue;
                }
                float dx = Math.Max(0, Math.Abs(x) * size - size);
                float dz = Math.Max(0, Math.Abs(z) * size - size);
                best = Math.Min(best, MathF.Sqrt(dx * dx + dz * dz));
            }
        }
        return best;
    }

    /// <summary>Ends the fog before the ring's edge (never beyond where it would end anyway).</summary>
    public static void ApplyToFog(float divider)
        => RenderSettings.fogEndDistance = Math.Max(For(divider) - Margin, 8f);
}
