using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The sound of a burning block.</summary>
internal static class FireSounds
{
    public const double LoopSeconds = 12.0;

    /// <summary>
    /// A fire's crackle, looping seamlessly: a low roar of filtered noise under scattered pops and
    /// snaps of burning wood.
    /// </summary>
    public static AudioClip Crackle()
    {
        var random = new GameRandom(0x46495245);
        var b = new SoundBuffer(LoopSeconds, wraps: true);
        // The roar: overlapping soft swells of low noise all round the loop.
        for (int i = 0; i < 48; i++)
        {
            double start = i * LoopSeconds / 48;
            SoundShapes.NoiseBurst(b, random, start, 0.6, 0.15, 0.3, 0.22f, Biquad.LowPass(260 + random.RandFloat(0f, 120f)));
        }
        // Pops: short bright clicks, a few louder snaps among them.
        for (int i = 0; i < 200; i++)
        {
            double at = random.RandFloat(0f, (float)LoopSeconds);
            bool snap = random.RandInt(0, 6) == 0;
            SoundShapes.NoiseBurst(b, random, at, snap ? 0.05 : 0.018, 0.0005, snap ? 0.012 : 0.004,
                snap ? 0.6f : 0.3f, Biquad.BandPass(1800 + random.RandFloat(0f, 2600f), 1.2));
        }
        SoundShapes.Crunch(b, random, 0.0, LoopSeconds, 240, 2500, 7000, 0.12f);
        b.RemoveOffset();
        b.Normalise(0.5f);
        return b.ToPcm16Clip("FireCrackle");
    }
}
