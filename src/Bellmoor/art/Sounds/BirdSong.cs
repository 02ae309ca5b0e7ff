using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The birds heard all day: a loop of three kinds of song from either side — a warbler's quick
/// falling notes, a two-note call and a soft trill — with quiet gaps between.
/// </summary>
internal static class BirdSong
{
    public const double LoopSeconds = 14.0;

    /// <summary>A faint echo off the trees, around the seam like everything else.</summary>
    private const double EchoDelay = 0.19;
    private const float EchoGain = 0.22f;
    private const float Peak = 0.5f;

    /// <summary>Samples between a chirp's kept phases: starting inside a chirp replays fewer than this many steps.</summary>
    public const int PhaseEvery = 1024;

    /// <summary>
    /// The loop as a streamed clip: its samples are made from the chirps as they are read, the same
    /// samples <see cref="MakeWhole"/> keeps (14 s of stereo: 2.5 MB of 16-bit samples never held).
    /// </summary>
    public static AudioClip Make()
    {
        var stream = new LoopStream(Chirps().Select(c => new ChirpVoice(c)), SoundBuffer.At(LoopSeconds), SoundBuffer.At(EchoDelay), EchoGain, Peak);
        return AudioClip.CreateStreamed("BirdSong", stream, stream.Frames, 2, SoundBuffer.Rate);
    }

    /// <summary>The loop made whole, as 16-bit samples: what the streamed clip is measured against.</summary>
    internal static AudioClip MakeWhole()
    {
        var b = new SoundBuffer(LoopSeconds, stereo: true, wraps: true);
        foreach (var chirp in Chirps())
        {
            double phase = 0;
            for (int k = 0; k < chirp.Count; k++)
            {
                b.Add(chirp.From + k, chirp.Sample(k, ref phase), chirp.Pan);
            }
        }
        Echo(b, EchoDelay, EchoGain);
        b.Normalise(Peak);
        return b.ToPcm16Clip("BirdSong");
    }

    /// <summary>Every chirp of the loop, in the order they are mixed.</summary>
    internal static List<Chirp> Chirps()
    {
        var random = new GameRandom(0x42495244);
        var chirps = new List<Chirp>();
        double t = 0.3;
        int kind = 0;
        while (t < LoopSeconds)
        {
            float pan = random.RandFloat(-0.8f, 0.8f);
            double took = (kind % 3) switch
            {
                0 => Warble(chirps, random, t, pan),
                1 => TwoNote(chirps, random, t, pan),
                _ => Trill(chirps, random, t, pan),
            };
            t += took + random.RandFloat(0.6f, 1.6f);
            kind += 1 + random.RandInt(0, 2);
        }
        return chirps;
    }

    /// <summary>Five to nine quick falling notes; returns how long the phrase took.</summary>
    private static double Warble(List<Chirp> chirps, GameRandom random, double start, float pan)
    {
        int notes = 5 + random.RandInt(0, 5);
        double at = start, top = random.RandFloat(3800f, 4800f);
        for (int i = 0; i < notes; i++)
        {
            double len = random.RandFloat(0.05f, 0.08f);
            double high = top * random.RandFloat(0.9f, 1.1f);
            chirps.Add(new Chirp(at, len, high, high * random.RandFloat(0.65f, 0.8f), 0.55f, VibratoHz: 0, pan));
            at += len + random.RandFloat(0.02f, 0.05f);
        }
        return at - start;
    }

    /// <summary>"Tee-cher, tee-cher": a high and a lower note, three or four times.</summary>
    private static double TwoNote(List<Chirp> chirps, GameRandom random, double start, float pan)
    {
        int repeats = 3 + random.RandInt(0, 2);
        double hi = random.RandFloat(4800f, 5400f), lo = hi * 0.76;
        double at = start;
        for (int i = 0; i < repeats; i++)
        {
            chirps.Add(new Chirp(at, 0.11, hi, hi * 0.97, 0.45f, VibratoHz: 0, pan));
            chirps.Add(new Chirp(at + 0.14, 0.12, lo * 1.04, lo, 0.5f, VibratoHz: 0, pan));
            at += 0.32;
        }
        return at - start;
    }

    /// <summary>A soft trill: one note shaken quickly in loudness and a little in pitch.</summary>
    private static double Trill(List<Chirp> chirps, GameRandom random, double start, float pan)
    {
        double len = random.RandFloat(0.6f, 1.0f);
        double hz = random.RandFloat(3000f, 3600f);
        chirps.Add(new Chirp(start, len, hz, hz * 0.92, 0.35f, VibratoHz: random.RandFloat(22f, 28f), pan));
        return len;
    }

    /// <summary>One note gliding from <paramref name="FromHz"/> to <paramref name="ToHz"/> with a smooth swell; a vibrato also shakes its loudness.</summary>
    internal sealed record Chirp(double Start, double Seconds, double FromHz, double ToHz, float Gain, double VibratoHz, float Pan)
    {
        public int From => SoundBuffer.At(Start);

        public int Count => SoundBuffer.At(Seconds);

        /// <summary>How far the phase moves at sample <paramref name="k"/>.</summary>
        public double Step(int k)
        {
            int count = Count;
            double u = (double)k / count;
            double t = (double)k / SoundBuffer.Rate;
            double wobble = VibratoHz > 0 ? Math.Sin(2 * Math.PI * VibratoHz * t) : 0;
            double f = (FromHz + (ToHz - FromHz) * u) * (1 + 0.03 * wobble);
            return 2 * Math.PI * f / SoundBuffer.Rate;
        }

        /// <summary>Sample <paramref name="k"/>, stepping <paramref name="phase"/> on.</summary>
        public float Sample(int k, ref double phase)
        {
            int count = Count;
            double u = (double)k / count;
            double t = (double)k / SoundBuffer.Rate;
            double wobble = VibratoHz > 0 ? Math.Sin(2 * Math.PI * VibratoHz * t) : 0;
            double f = (FromHz + (ToHz - FromHz) * u) * (1 + 0.03 * wobble);
            phase += 2 * Math.PI * f / SoundBuffer.Rate;
            double swell = Math.Sin(Math.PI * u);
            double level = swell * swell * (VibratoHz > 0 ? 0.55 + 0.45 * wobble : 1);
            // A touch of the second harmonic keeps it from sounding like a test tone.
            return (float)((Math.Sin(phase) + 0.12 * Math.Sin(2 * phase)) * level * Gain);
        }
    }

    /// <summary>A chirp in a streamed loop: its phase kept every <see cref="PhaseEvery"/> samples, panned as <see cref="SoundBuffer.Add"/> pans.</summary>
    private sealed class ChirpVoice : LoopVoice
    {
        private readonly Chirp chirp;
        private readonly double[] phaseAt;
        private readonly float left, right;

        public ChirpVoice(Chirp chirp)
        {
            this.chirp = chirp;
            From = chirp.From;
            Count = chirp.Count;
            phaseAt = new double[(Count + PhaseEvery - 1) / PhaseEvery];
            double phase = 0;
            for (int k = 0; k < Count; k++)
            {
                if (k % PhaseEvery == 0)
                {
                    phaseAt[k / PhaseEvery] = phase;
                }
                phase += chirp.Step(k);
            }
            double angle = (Math.Clamp(chirp.Pan, -1f, 1f) + 1) * Math.PI / 4;
            left = (float)Math.Cos(angle);
            right = (float)Math.Sin(angle);
        }

        public override long KeptBytes => phaseAt.LongLength * sizeof(double);

        public override void Add(int k0, int k1, Span<float> mixLeft, Span<float> mixRight)
        {
            int kept = k0 / PhaseEvery;
            double phase = phaseAt[kept];
            for (int k = kept * PhaseEvery; k < k0; k++)
            {
                phase += chirp.Step(k);
            }
            for (int k = k0; k < k1; k++)
            {
                float value = chirp.Sample(k, ref phase);
                mixLeft[k - k0] += value * left * 1.41421356f;
                mixRight[k - k0] += value * right * 1.41421356f;
            }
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
