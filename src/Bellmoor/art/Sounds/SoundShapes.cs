using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// A two-pole filter (the common "cookbook" forms): shapes noise into crunches, splashes and
/// thuds. Runs sample by sample so each grain of a sound can have its own.
/// </summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public static Biquad BandPass(double centre, double q) => Make(centre, q, kind: 0);
    public static Biquad LowPass(double cutoff, double q = 0.7071) => Make(cutoff, q, kind: 1);
    public static Biquad HighPass(double cutoff, double q = 0.7071) => Make(cutoff, q, kind: 2);

    private static Biquad Make(double f, double q, int kind)
    {
        f = Math.Clamp(f, 10, SoundBuffer.Rate * 0.45);
        double w = 2 * Math.PI * f / SoundBuffer.Rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        double nb0, nb1, nb2;
        switch (kind)
        {
            case 0:
                nb0 = alpha;
                nb1 = 0;
                nb2 = -alpha;
                break;
            case 1:
                nb0 = (1 - cos) / 2;
                nb1 = 1 - cos;
                nb2 = (1 - cos) / 2;
                break;
            default:
                nb0 = (1 + cos) / 2;
                nb1 = -(1 + cos);
                nb2 = (1 + cos) / 2;
                break;
        }
        return new Biquad
        {
            b0 = (float)(nb0 / a0),
            b1 = (float)(nb1 / a0),
            b2 = (float)(nb2 / a0),
            a1 = (float)(-2 * cos / a0),
            a2 = (float)((1 - alpha) / a0),
        };
    }

    /// <summary>This filter with the response of <paramref name="shape"/>, keeping what it has heard (a sweep without clicks).</summary>
    public readonly Biquad Retuned(Biquad shape)
    {
        var r = this;
        r.b0 = shape.b0;
        r.b1 = shape.b1;
        r.b2 = shape.b2;
        r.a1 = shape.a1;
        r.a2 = shape.a2;
        return r;
    }

    public float Next(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}

/// <summary>The building blocks of the game's sounds. Every random choice comes from a seeded generator, so a sound is the same every run.</summary>
internal static class SoundShapes
{
    /// <summary>A burst of filtered noise: <paramref name="seconds"/> long, rising over <paramref name="attack"/>, then dying away with time constant <paramref name="decay"/>.</summary>
    public static void NoiseBurst(SoundBuffer buffer, GameRandom random, double start, double seconds, double attack, double decay,
        float gain, Biquad filter, float pan = 0f)
    {
        int from = SoundBuffer.At(start), count = SoundBuffer.At(seconds);
        for (int k = 0; k < count; k++)
        {
            double t = (double)k / SoundBuffer.Rate;
            float env = (float)(AttackDecay(t, attack, decay) * TailFade(k, count) * gain);
            float x = filter.Next(random.RandFloat(-1f, 1f));
            buffer.Add(from + k, x * env, pan);
        }
    }

    /// <summary>A sine thump whose pitch falls from <paramref name="fromHz"/> to <paramref name="toHz"/> (an impact on something soft).</summary>
    public static void Thump(SoundBuffer buffer, double start, double fromHz, double toHz, double decay, float gain, float pan = 0f)
    {
        int from = SoundBuffer.At(start), count = SoundBuffer.At(decay * 7);
        double phase = 0;
        for (int k = 0; k < count; k++)
        {
            double t = (double)k / SoundBuffer.Rate;
            double f = toHz + (fromHz - toHz) * Math.Exp(-t / (decay * 0.6));
            phase += 2 * Math.PI * f / SoundBuffer.Rate;
            float env = (float)(AttackDecay(t, 0.002, decay) * gain);
            buffer.Add(from + k, (float)Math.Sin(phase) * env, pan);
        }
    }

    /// <summary>
    /// A crunch: <paramref name="grains"/> tiny bursts of band-passed noise spread over
    /// <paramref name="spread"/> seconds, thicker at the start, each at its own pitch between
    /// <paramref name="lowHz"/> and <paramref name="highHz"/> (grass stems and grit giving way).
    /// </summary>
    public static void Crunch(SoundBuffer buffer, GameRandom random, double start, double spread, int grains, double lowHz, double highHz, float gain, float pan = 0f)
    {
        for (int g = 0; g < grains; g++)
        {
            double u = random.RandFloat(0f, 1f);
            double at = start + spread * u * u;
            double centre = lowHz * Math.Pow(highHz / lowHz, random.RandFloat(0f, 1f));
            double length = random.RandFloat(0.004f, 0.014f);
            float level = gain * random.RandFloat(0.35f, 1f) * (float)(1 - 0.6 * u);
            NoiseBurst(buffer, random, at, length * 5, 0.0006, length, level, Biquad.BandPass(centre, 1.4), pan);
        }
    }

    /// <summary>A bell-like tone: partials at <paramref name="ratios"/> of <paramref name="hz"/>, the higher ones fading faster.</summary>
    public static void Bell(SoundBuffer buffer, double start, double hz, double decay, float gain, ReadOnlySpan<double> ratios, ReadOnlySpan<double> levels, float pan = 0f)
    {
        int from = SoundBuffer.At(start), count = SoundBuffer.At(decay * 6);
        for (int p = 0; p < ratios.Length; p++)
        {
            double f = hz * ratios[p];
            if (f >= SoundBuffer.Rate * 0.45)
            {
                continue;
            }
            double d = decay / Math.Sqrt(ratios[p]);
            double step = 2 * Math.PI * f / SoundBuffer.Rate;
            for (int k = 0; k < count; k++)
            {
                double t = (double)k / SoundBuffer.Rate;
                float env = (float)(AttackDecay(t, 0.003, d) * gain * levels[p]);
                buffer.Add(from + k, (float)Math.Sin(step * k) * env, pan);
            }
        }
    }

    /// <summary>A small rising blip: a bubble or a drop of water.</summary>
    public static void Blip(SoundBuffer buffer, double start, double fromHz, double toHz, double seconds, float gain, float pan = 0f)
    {
        int from = SoundBuffer.At(start), count = SoundBuffer.At(seconds);
        double phase = 0;
        for (int k = 0; k < count; k++)
        {
            double u = (double)k / count;
            double f = fromHz + (toHz - fromHz) * u;
            phase += 2 * Math.PI * f / SoundBuffer.Rate;
            float env = (float)(Math.Min(1, u / 0.1) * (1 - u) * (1 - u) * gain);
            buffer.Add(from + k, (float)Math.Sin(phase) * env, pan);
        }
    }

    /// <summary>0 at t = 0, rising over <paramref name="attack"/> to 1, then falling as e^(−t/decay).</summary>
    public static double AttackDecay(double t, double attack, double decay)
    {
        if (t < attack)
        {
            return t / attack;
        }
        return Math.Exp(-(t - attack) / decay);
    }

    /// <summary>1, falling to 0 over the last fifth of a sound part, so a part that is cut short ends softly.</summary>
    public static double TailFade(int k, int count)
    {
        double fromEnd = (count - 1 - k) / (count * 0.2);
        return fromEnd >= 1 ? 1 : Math.Max(0, fromEnd);
    }

    /// <summary>Frequency of a MIDI note number (69 is A at 440 Hz).</summary>
    public static double NoteHz(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
