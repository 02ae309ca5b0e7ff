namespace Bellmoor.Engine;

/// <summary>
/// A small, fast, seedable random generator (xoshiro128**) whose sequence never depends on the
/// runtime version, so a seed always gives the same draws. <see cref="Shared"/> is the one
/// generator the whole game draws from; code that must be reproducible (world generation)
/// makes its own instance from a seed.
/// </summary>
public sealed class GameRandom
{
    private uint s0, s1, s2, s3;

    // Seeded from the clock for a player's run; the test bases seed it through EngineState.ResetAll.
    static GameRandom() => EngineState.Register("GameRandom.Shared", () => Shared = new GameRandom(Environment.TickCount), EngineState.Scope.Process);

    /// <summary>The game's one shared generator.</summary>
    public static GameRandom Shared { get; private set; } = new(Environment.TickCount);

    /// <summary>Restarts the shared generator from a seed (tests, reproducible runs).</summary>
    public static void SeedShared(int seed) => Shared = new GameRandom(seed);

    public GameRandom(int seed) : this((ulong)(uint)seed)
    {
    }

    public GameRandom(ulong seed)
    {
        // Expand the seed with splitmix64 so that neighbouring seeds give unrelated streams.
        ulong x = seed;
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    /// <summary>Mixes any number of integers into one 64-bit seed.</summary>
    public static ulong MixSeed(params ReadOnlySpan<long> parts)
    {
        ulong h = 0x9E3779B97F4A7C15UL;
        foreach (long p in parts)
        {
            h ^= (ulong)p;
            h = SplitMix(ref h);
        }
        return h;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitRotate(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitRotate(s3, 11);
        return result;
    }

    private static uint BitRotate(uint v, int k) => (v << k) | (v >> (32 - k));

    /// <summary>A uniform integer from <paramref name="min"/> up to <paramref name="max"/> − 1.
    /// An empty range (max ≤ min) gives <paramref name="min"/>.</summary>
    public int RandInt(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        ulong range = (ulong)((long)max - min);
        // Lemire's multiply-shift; the tiny bias for huge ranges does not matter for a game.
        ulong r = ((ulong)NextUInt() * range) >> 32;
        return (int)(min + (long)r);
    }

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float RandFloat(float min, float max)
    {
        // 2^24 + 1 equally likely steps so that both ends can come up.
        uint r = NextUInt() % 16777217u;
        float t = r / 16777216f;
        return min + (max - min) * t;
    }
}
