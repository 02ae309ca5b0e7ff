using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The random walk that digs a cave.</summary>
public sealed class KyWorm
{
    public WorldPos pos;
    public int length;

    public KyWorm(WorldPos start, int length)
    {
        pos = start;
        this.length = length;
    }

    /// <summary>Moves each coordinate by −1 or 0, drawn independently, so caves wander down and towards −x and −z.</summary>
    public static WorldPos RandomNextPos(WorldPos p, GameRandom random)
    {
        int dx = random.RandInt(-1, 1);
        int dy = random.RandInt(-1, 1);
        int dz = random.RandInt(-1, 1);
        return new WorldPos(p.x + dx, p.y + dy, p.z + dz);
    }
}
