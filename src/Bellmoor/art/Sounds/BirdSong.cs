using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The birds heard all day: a loop of three kinds of song from either side — a warbler's quick
/// falling notes, a two-note call and a soft trill — with quiet gaps between.
/// </summary>
internal static class BirdSong
{
    public const double LoopSeconds = 14.0;

    public static AudioClip Make()
    {
        var random = new GameRandom(0x42495244);
        var b = new SoundBuffer(LoopSeconds, stereo: true, wraps: true);
        double t = 0.3;
        int kind = 0;
        while (t < LoopSeconds)
        {
            float pan = random.RandFloat(-0.8f, 0.8f);
            double took = (kind % 3) switch
            {
                0 => Warble(b, random, t, pan),
                1 => TwoNote(b, random, t, pan),
                _ => Trill(b, random, t, pan),
            };
            t += took + random.RandFloat(0.6f, 1.6f);
            kind += 1 + random.RandInt(0, 2);
        }
        // A faint echo off the trees, around the seam like everything else.
        Echo(b, 0.19, 0.22f);
        b.Normalise(0.5f);
        return b.ToPcm16Clip("BirdSong");
    }

    /// <summary>Five to nine quick falling notes; returns how long the phrase took.</summary>
    private static double Warble(SoundBuffer b, GameRandom random, double start, float pan)
    {
        int notes = 5 + random.RandInt(0, 5);
        double at = start, top = random.RandFloat(3800f, 4800f);
        for (int i = 0; i < notes; i++)
        {
            double len = random.RandFloat(0.05f, 0.08f);
            double high = top * random.RandFloat(0.9f, 1.1f);
            Chirp(b, at, len, high, high * random.RandFloat(0.65f, 0.8f), 0.55f, vibratoHz: 0, pan);
            at += len + random.RandFloat(0.02f, 0.05f);
        }
        return at - start;
    }

    /// <summary>"Tee-cher, tee-cher": a high and a lower note, three or four times.</summary>
    private static double TwoNote(SoundBuffer b, GameRandom random, double start, float pan)
    {
        int repeats = 3 + random.RandInt(0, 2);
        double hi = random.RandFloat(4800f, 5400f), lo = hi * 0.76;
        double at = start;
        for (int i = 0; i < repeats; i++)
        {
            Chirp(b, at, 0.11, hi, hi * 0.97, 0.45f, vibratoHz: 0, pan);
            Chirp(b, at + 0.14, 0.12, lo * 1.04, lo, 0.5f, vibratoHz: 0, pan);
            at += 0.32;
        }
        return at - start;
    }

    /// <summary>A soft trill: one note shaken quickly in loudness and a little in pitch.</summary>
    private static double Trill(SoundBuffer b, GameRandom random, double start, float pan)
    {
        double len = random.RandFloat(0.6f, 1.0f);
        double hz = random.RandFloat(3000f, 3600f);
        Chirp(b, start, len, hz, hz * 0.92, 0.35f, vibratoHz: random.RandFloat(22f, 28f), pan);
        return len;
    }

    /// <summary>One note gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> with a smooth swell; a vibrato also shakes its loudness.</summary>
    private static void Chirp(SoundBuffer b, double start, double seconds, double fromHz, double toHz, float gain, double vibratoHz, float pan)
    {
        int from = SoundBuffer.At(start), count = SoundBuffer.At(seconds);
        double phase = 0;
        for (int k = 0; k < count; k++)
        {
            double u = (double)k / count;
            double t = (double)k / SoundBuffer.Rate;
            double wobble = vibratoHz > 0 ? Math.Sin(2 * Math.PI * vibratoHz * t) : 0;
            double f = (fromHz + (toHz - fromHz) * u) * (1 + 0.03 * wobble);
            phase += 2 * Math.PI * f / SoundBuffer.Rate;
            double swell = Math.Sin(Math.PI * u);
            double level = swell * swell * (vibratoHz > 0 ? 0.55 + 0.45 * wobble : 1);
            // A touch of the second harmonic keeps it from sounding like a test tone.
            float s = (float)((Math.Sin(phase) + 0.12 * Math.Sin(2 * phase)) * level * gain);
            b.Add(from + k, s, pan);
        }
    }

    /// <summary>Adds copies <paramref name="delay"/> seconds later, left and right swapped each time.</summary>
    internal static void Echo(SoundBuffer b, double delay, float gain)
    {
        if (b.Right == null)
        {
            return;
        }
        int d = SoundBuffer.At(delay);
        var left = (float[])b.Left.Clone();
        var right = (float[])b.Right.Clone();
        float g = gain;
        for (int tap = 1; tap <= 3; tap++)
        {
            bool swap = tap % 2 == 1;
            for (int i = 0; i < b.Frames; i++)
            {
                float l = swap ? right[i] : left[i], r = swap ? left[i] : right[i];
                b.AddPair(i + d * tap, l * g, r * g);
            }
            g *= gain * 2;
        }
    }
}
