using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The sounds of the player's body and hands: footsteps, landing, placing and digging.</summary>
internal static class EffectSounds
{
    /// <summary>How many different footsteps there are.</summary>
    public const int WalkCount = 5;

    /// <summary>
    /// Footstep <paramref name="variant"/>: a soft heel thud, the crunch of grass and earth under
    /// it and a lighter toe crunch. The clip's length is the time to the next step, so each
    /// variant differs a little in both sound and pace.
    /// </summary>
    public static AudioClip Walk(int variant)
    {
        var random = new GameRandom(GameRandom.MixSeed(0x57414C4B, variant));
        double length = 0.42 + 0.015 * variant + random.RandFloat(0f, 0.03f);
        var b = new SoundBuffer(length);
        double heel = 0.004 + random.RandFloat(0f, 0.01f);
        SoundShapes.Thump(b, heel, 140 + random.RandFloat(-15f, 15f), 85, 0.018, 0.55f);
        SoundShapes.NoiseBurst(b, random, heel, 0.12, 0.002, 0.025, 0.5f, Biquad.LowPass(420 + random.RandFloat(0f, 160f)));
        // Grass stems: bright, quick crackle.
        SoundShapes.Crunch(b, random, heel, 0.13, 18 + random.RandInt(0, 8), 1400, 5200, 0.42f);
        // Earth and grit: lower, duller grains.
        SoundShapes.Crunch(b, random, heel + 0.01, 0.09, 10 + random.RandInt(0, 5), 500, 1500, 0.35f);
        // The toe rolls down a moment later.
        double toe = heel + 0.1 + random.RandFloat(0f, 0.04f);
        SoundShapes.Thump(b, toe, 120, 80, 0.012, 0.2f);
        SoundShapes.Crunch(b, random, toe, 0.08, 8 + random.RandInt(0, 5), 1800, 6000, 0.25f);
        SoundShapes.NoiseBurst(b, random, heel, 0.2, 0.01, 0.04, 0.06f, Biquad.HighPass(4000));
        return Finish(b, $"Walk{variant + 1}", 0.5f);
    }

    /// <summary>A block set down: a short wooden knock with a little grit.</summary>
    public static AudioClip Place()
    {
        var random = new GameRandom(0x504C4143);
        var b = new SoundBuffer(0.22);
        SoundShapes.Thump(b, 0.002, 260, 170, 0.03, 0.7f);
        SoundShapes.Bell(b, 0.002, 410, 0.02, 0.25f, [1.0, 2.76, 5.4], [1.0, 0.5, 0.2]);
        SoundShapes.NoiseBurst(b, random, 0.001, 0.02, 0.0005, 0.003, 0.45f, Biquad.BandPass(2600, 0.9));
        SoundShapes.Crunch(b, random, 0.004, 0.04, 6, 900, 3000, 0.12f);
        return Finish(b, "Place", 0.7f);
    }

    /// <summary>A block dug out: a thud and earth crumbling away.</summary>
    public static AudioClip Remove()
    {
        var random = new GameRandom(0x52454D56);
        var b = new SoundBuffer(0.34);
        SoundShapes.Thump(b, 0.003, 180, 90, 0.03, 0.6f);
        SoundShapes.NoiseBurst(b, random, 0.002, 0.2, 0.004, 0.05, 0.55f, Biquad.LowPass(700));
        SoundShapes.Crunch(b, random, 0.01, 0.22, 30, 500, 2600, 0.45f);
        SoundShapes.Crunch(b, random, 0.05, 0.2, 12, 2000, 5000, 0.18f);
        return Finish(b, "Remove", 0.7f);
    }

    /// <summary>Landing after a jump or a fall: a heavy thud with a burst of crunch.</summary>
    public static AudioClip Land()
    {
        var random = new GameRandom(0x4C414E44);
        var b = new SoundBuffer(0.36);
        SoundShapes.Thump(b, 0.003, 110, 55, 0.05, 0.8f);
        SoundShapes.NoiseBurst(b, random, 0.002, 0.25, 0.003, 0.045, 0.5f, Biquad.LowPass(320));
        SoundShapes.Crunch(b, random, 0.004, 0.1, 24, 900, 5200, 0.4f);
        return Finish(b, "Land", 0.72f);
    }

    /// <summary>
    /// Readies a one-shot: no offset, silent first and last moments, the loudest sample at
    /// <paramref name="peak"/>; kept as 16-bit samples (what the device and the WAV file get anyway),
    /// half the memory of floats.
    /// </summary>
    internal static AudioClip Finish(SoundBuffer b, string name, float peak)
    {
        b.RemoveOffset();
        b.FadeEdges();
        b.Normalise(peak);
        return b.ToPcm16Clip(name);
    }
}
