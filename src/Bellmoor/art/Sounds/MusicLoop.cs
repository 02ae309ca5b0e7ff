using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The calm tune of the main camera: sixteen bars at 72 beats a minute in C major — a warm pad on
/// the chords, a soft bass, a quiet plucked arpeggio and a bell-like melody, with an echo — made
/// to loop without a seam.
/// </summary>
internal static class MusicLoop
{
    public const double BeatsPerMinute = 72;
    public const int Bars = 16;
    private const double Beat = 60.0 / BeatsPerMinute;
    private const double Bar = 4 * Beat;

    /// <summary>The chords of eight bars (played twice): pad notes, then the bass note.</summary>
    private static readonly (int[] pad, int bass)[] Chords =
    [
        ([55, 59, 60, 64], 36), // Cmaj7
        ([55, 57, 60, 64], 45), // Am7
        ([53, 57, 60, 64], 41), // Fmaj7
        ([55, 59, 62, 64], 43), // G6
        ([55, 59, 62, 64], 40), // Em7
        ([55, 57, 60, 64], 45), // Am7
        ([53, 57, 60, 62], 38), // Dm7
        ([55, 60, 62, 67], 43), // Gsus4
    ];

    /// <summary>The melody: (bar, beat in the bar, length in beats, note).</summary>
    private static readonly (int bar, double beat, double length, int note)[] Melody =
    [
        (0, 0, 1.5, 76), (0, 1.5, 0.5, 74), (0, 2, 1, 72), (0, 3, 1, 67),
        (1, 0, 1, 69), (1, 1, 1, 72), (1, 2, 2, 76),
        (2, 0, 1.5, 81), (2, 1.5, 0.5, 79), (2, 2, 1, 76), (2, 3, 1, 72),
        (3, 0, 3, 74),
        (4, 0, 1, 76), (4, 1, 1, 79), (4, 2, 1, 83), (4, 3, 1, 81),
        (5, 0, 2, 84), (5, 2, 1, 81), (5, 3, 1, 79),
        (6, 0, 1, 77), (6, 1, 1, 76), (6, 2, 1, 74), (6, 3, 1, 72),
        (7, 0, 2, 74), (7, 2, 2, 67),
        (8, 0, 1.5, 79), (8, 1.5, 0.5, 76), (8, 2, 2, 84),
        (9, 0, 1, 81), (9, 1, 1, 79), (9, 2, 2, 76),
        (10, 0, 1, 77), (10, 1, 1, 81), (10, 2, 1.5, 84), (10, 3.5, 0.5, 81),
        (11, 0, 3, 79),
        (12, 0, 1.5, 76), (12, 1.5, 0.5, 74), (12, 2, 1, 76), (12, 3, 1, 79),
        (13, 0, 2, 81), (13, 2, 1, 84), (13, 3, 1, 81),
        (14, 0, 1, 79), (14, 1, 1, 77), (14, 2, 1, 76), (14, 3, 1, 74),
        (15, 0, 3, 72),
    ];

    private static readonly int[] ArpOrder = [0, 1, 2, 3, 2, 1, 2, 3];

    public static double LoopSeconds => Bars * Bar;

    /// <summary>The echo: a copy this long after, left and right swapped each time.</summary>
    private const double EchoDelay = Beat * 0.75;
    private const float EchoGain = 0.25f;

    /// <summary>The loudest moment of the loop, of full scale 1.</summary>
    private const float Peak = 0.5f;

    /// <summary>How long a plucked note rings: sharp start, quick fall.</summary>
    internal const double PluckSeconds = 1.6;

    /// <summary>
    /// The tune as a streamed clip: its samples are made from the score as they are read, the same
    /// samples <see cref="MakeWhole"/> keeps (nearly a minute of stereo: 9 MB of 16-bit samples
    /// that are never held).
    /// </summary>
    public static AudioClip Make()
    {
        var stream = new LoopStream(MusicStream.Voices(Score()), SoundBuffer.At(LoopSeconds), SoundBuffer.At(EchoDelay), EchoGain, Peak);
        return AudioClip.CreateStreamed("Music", stream, stream.Frames, 2, SoundBuffer.Rate);
    }

    /// <summary>The tune made whole, as 16-bit samples: what the streamed clip is measured against.</summary>
    internal static AudioClip MakeWhole()
    {
        var b = new SoundBuffer(LoopSeconds, stereo: true, wraps: true);
        foreach (var note in Score())
        {
            if (note.Plucked)
            {
                Pluck(b, note);
            }
            else
            {
                Note(b, note);
            }
        }
        BirdSong.Echo(b, EchoDelay, EchoGain);
        b.Normalise(Peak);
        return b.ToPcm16Clip("Music");
    }

    /// <summary>One note of the tune: a held note (swelling over its attack, holding, then dying away over about its release) or a plucked one.</summary>
    internal sealed record ScoreNote(Wavetable Tone, double Start, double Hold, double Hz, double Attack, double Release, float Gain, float Pan,
        bool Vibrato, bool Plucked)
    {
        public int From => SoundBuffer.At(Start);

        public int Count => SoundBuffer.At(Plucked ? PluckSeconds : Hold + Release * 4);

        public double Step => Hz / SoundBuffer.Rate;

        /// <summary>Equal-power pan: the left and right gains.</summary>
        public (double left, double right) PanGains()
            => (Math.Cos((Pan + 1) * Math.PI / 4) * 1.41421356, Math.Sin((Pan + 1) * Math.PI / 4) * 1.41421356);
    }

    /// <summary>Every note of the tune, in the order they are mixed (the order matters to the last bit of a sample).</summary>
    internal static IEnumerable<ScoreNote> Score()
    {
        var pad = new Wavetable([1.0, 0.35, 0.15, 0.07, 0.03]);
        var bass = new Wavetable([1.0, 0.4, 0.1]);
        var pluck = new Wavetable([1.0, 0.5, 0.25, 0.12, 0.06]);
        var bell = new Wavetable([1.0, 0.22, 0.06, 0.02]);
        for (int bar = 0; bar < Bars; bar++)
        {
            var (notes, root) = Chords[bar % Chords.Length];
            double at = bar * Bar;
            foreach (int n in notes)
            {
                // Two copies a few cents apart, one each side, for a wide, slowly beating pad.
                yield return Held(pad, at, Bar, SoundShapes.NoteHz(n) * 0.9988, 0.8, 1.6, 0.07f, pan: -0.7f);
                yield return Held(pad, at, Bar, SoundShapes.NoteHz(n) * 1.0012, 0.8, 1.6, 0.07f, pan: 0.7f);
            }
            yield return Held(bass, at, 2 * Beat, SoundShapes.NoteHz(root), 0.03, 0.5, 0.26f, pan: 0f);
            yield return Held(bass, at + 2 * Beat, 2 * Beat, SoundShapes.NoteHz(root), 0.03, 0.5, 0.2f, pan: 0f);
            for (int e = 0; e < 8; e++)
            {
                int n = notes[ArpOrder[e]] + 12;
                yield return new ScoreNote(pluck, at + e * Beat / 2, 0, SoundShapes.NoteHz(n), 0, 0, e % 2 == 0 ? 0.06f : 0.045f, -0.35f,
                    Vibrato: false, Plucked: true);
            }
        }
        foreach (var (bar, beat, length, note) in Melody)
        {
            yield return Held(bell, bar * Bar + beat * Beat, length * Beat * 0.92, SoundShapes.NoteHz(note), 0.04, 0.45, 0.2f, pan: 0.25f, vibrato: true);
        }
    }

    private static ScoreNote Held(Wavetable tone, double start, double hold, double hz, double attack, double release, float gain, float pan,
        bool vibrato = false)
        => new(tone, start, hold, hz, attack, release, gain, pan, vibrato, Plucked: false);

    /// <summary>A held note's loudness <paramref name="t"/> seconds in.</summary>
    internal static double HeldEnvelope(double t, double attack, double hold, double release)
        => t < attack ? Smooth(t / attack) : t < hold ? 1 : Math.Exp(-(t - hold) / release);

    /// <summary>A plucked note's loudness <paramref name="t"/> seconds in.</summary>
    internal static double PluckEnvelope(double t) => SoundShapes.AttackDecay(t, 0.004, 0.28);

    /// <summary>The phase step of a bell note with its slow vibrato, which fades in over its first 0.3 s.</summary>
    internal static double VibratoStep(double step, double t) => step * (1 + 0.004 * Math.Sin(2 * Math.PI * 5 * t) * Math.Min(1, t / 0.3));

    private static void Note(SoundBuffer b, ScoreNote note)
    {
        int from = note.From, count = note.Count;
        var (lg, rg) = note.PanGains();
        double phase = 0, step = note.Step;
        for (int k = 0; k < count; k++)
        {
            double t = (double)k / SoundBuffer.Rate;
            double env = HeldEnvelope(t, note.Attack, note.Hold, note.Release);
            double f = note.Vibrato ? VibratoStep(step, t) : step;
            phase += f;
            float s = (float)(note.Tone.At(phase) * env * note.Gain);
            b.AddPair(from + k, (float)(s * lg), (float)(s * rg));
        }
    }

    private static void Pluck(SoundBuffer b, ScoreNote note)
    {
        int from = note.From, count = note.Count;
        var (lg, rg) = note.PanGains();
        double step = note.Step;
        for (int k = 0; k < count; k++)
        {
            double t = (double)k / SoundBuffer.Rate;
            double env = PluckEnvelope(t);
            float s = (float)(note.Tone.At(step * k) * env * note.Gain);
            b.AddPair(from + k, (float)(s * lg), (float)(s * rg));
        }
    }

    private static double Smooth(double u) => u * u * (3 - 2 * u);

    /// <summary>One cycle of a tone made of harmonics, looked up by phase (in cycles).</summary>
    internal sealed class Wavetable
    {
        private const int Size = 4096;
        private readonly float[] table = new float[Size + 1];

        public Wavetable(double[] harmonics)
        {
            for (int i = 0; i <= Size; i++)
            {
                double x = 2 * Math.PI * i / Size, s = 0;
                for (int h = 0; h < harmonics.Length; h++)
                {
                    s += harmonics[h] * Math.Sin((h + 1) * x);
                }
                table[i] = (float)s;
            }
        }

        public double At(double phase)
        {
            double p = (phase - Math.Floor(phase)) * Size;
            int i = (int)p;
            double f = p - i;
            return table[i] + (table[i + 1] - table[i]) * f;
        }
    }
}
