using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The splashes of going into and out of water, and the crack and chime of an egg hatching.</summary>
internal static class WaterAndHatchSounds
{
    /// <summary>Into the water: a deep plunge, a bright splash whose colour sweeps, then rising bubbles.</summary>
    public static AudioClip EnterWater()
    {
        var random = new GameRandom(0x53504C31);
        var b = new SoundBuffer(0.95);
        SoundShapes.NoiseBurst(b, random, 0.0, 0.3, 0.01, 0.06, 0.7f, Biquad.LowPass(380));
        Sweep(b, random, 0.005, 0.75, 900, 2600, 1100, 0.012, 0.14, 0.6f);
        for (int i = 0; i < 18; i++)
        {
            double at = 0.08 + random.RandFloat(0f, 0.7f) * random.RandFloat(0.4f, 1f);
            double hz = random.RandFloat(350f, 1200f);
            SoundShapes.Blip(b, at, hz, hz * random.RandFloat(1.3f, 1.8f), random.RandFloat(0.02f, 0.06f), random.RandFloat(0.08f, 0.22f));
        }
        return EffectSounds.Finish(b, "EnterWater", 0.7f);
    }

    /// <summary>Out of the water: a lighter splash and a few drops falling back.</summary>
    public static AudioClip LeaveWater()
    {
        var random = new GameRandom(0x53504C32);
        var b = new SoundBuffer(0.75);
        Sweep(b, random, 0.0, 0.45, 1800, 3600, 2200, 0.008, 0.07, 0.55f);
        SoundShapes.NoiseBurst(b, random, 0.0, 0.15, 0.01, 0.035, 0.25f, Biquad.LowPass(600));
        for (int i = 0; i < 8; i++)
        {
            double at = 0.14 + i * 0.065 + random.RandFloat(0f, 0.04f);
            double hz = random.RandFloat(1100f, 1700f);
            SoundShapes.Blip(b, at, hz, hz * random.RandFloat(1.6f, 2.2f), random.RandFloat(0.015f, 0.03f), random.RandFloat(0.12f, 0.3f) * (float)(1 - i * 0.08));
        }
        return EffectSounds.Finish(b, "LeaveWater", 0.6f);
    }

    /// <summary>An egg hatching: three cracks of the shell, then a bright rising chime.</summary>
    public static AudioClip Hatch()
    {
        var random = new GameRandom(0x48415443);
        var b = new SoundBuffer(1.8);
        double[] cracks = [0.0, 0.13, 0.22];
        foreach (double at in cracks)
        {
            SoundShapes.NoiseBurst(b, random, at + 0.001, 0.02, 0.0003, 0.0015, 0.8f, Biquad.HighPass(1500));
            SoundShapes.NoiseBurst(b, random, at + 0.001, 0.06, 0.0005, 0.01, 0.6f, Biquad.BandPass(random.RandFloat(2000f, 3200f), 6));
            SoundShapes.Crunch(b, random, at, 0.03, 5, 2500, 7000, 0.2f);
        }
        // G5, C6, E6, G6, then C7 ringing on.
        int[] notes = [79, 84, 88, 91, 96];
        double[] ratios = [1.0, 2.0, 3.0, 4.16, 5.43];
        double[] levels = [1.0, 0.35, 0.12, 0.08, 0.04];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = 0.36 + i * 0.085;
            bool last = i == notes.Length - 1;
            SoundShapes.Bell(b, at, SoundShapes.NoteHz(notes[i]), last ? 0.3 : 0.16, last ? 0.33f : 0.25f, ratios, levels);
        }
        return EffectSounds.Finish(b, "Hatch", 0.7f);
    }

    /// <summary>Noise through a band that moves from <paramref name="startHz"/> up to <paramref name="peakHz"/> and down to <paramref name="endHz"/>.</summary>
    private static void Sweep(SoundBuffer b, GameRandom random, double start, double seconds, double startHz, double peakHz, double endHz,
        double attack, double decay, float gain)
    {
        int from = SoundBuffer.At(start), count = SoundBuffer.At(seconds);
        var filter = Biquad.BandPass(startHz, 0.8);
        // Water hisses less than white noise: the band's skirts are rolled off above 5 kHz.
        var soften = Biquad.LowPass(5000);
        for (int k = 0; k < count; k++)
        {
            double t = (double)k / SoundBuffer.Rate;
            if (k % 64 == 0)
            {
                double u = (double)k / count;
                double hz = u < 0.15 ? startHz + (peakHz - startHz) * (u / 0.15) : peakHz + (endHz - peakHz) * ((u - 0.15) / 0.85);
                filter = Retune(filter, hz);
            }
            float env = (float)(SoundShapes.AttackDecay(t, attack, decay) * SoundShapes.TailFade(k, count) * gain);
            b.Add(from + k, soften.Next(filter.Next(random.RandFloat(-1f, 1f))) * env);
        }
    }

    private static Biquad Retune(Biquad old, double hz) => old.Retuned(Biquad.BandPass(hz, 0.8));
}
