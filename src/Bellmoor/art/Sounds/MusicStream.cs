using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The tune's voices for a <see cref="LoopStream"/>: mixed from the score as they are read. A held
/// note's phase is carried from sample to sample, so it keeps its phase every so many samples to
/// start anywhere in it.
/// </summary>
internal static class MusicStream
{
    /// <summary>Samples between a held note's kept phases: starting inside a note replays fewer than this many steps.</summary>
    public const int PhaseEvery = 1024;

    /// <summary>The same for a chord, whose notes step on together, several steps at once: kept less often, a quarter of the memory.</summary>
    public const int ChordPhaseEvery = 4096;

    /// <summary>The score as voices: runs of notes that can share one envelope become one chord voice, the order kept.</summary>
    public static IEnumerable<LoopVoice> Voices(IEnumerable<MusicLoop.ScoreNote> notes)
    {
        var score = notes.ToList();
        for (int i = 0; i < score.Count;)
        {
            int j = i + 1;
            while (j < score.Count && Voice.Together(score[i], score[j]))
            {
                j++;
            }
            yield return new Voice(score.GetRange(i, j - i));
            i = j;
        }
    }

    /// <summary>
    /// Notes of the score that sound together: one note, or a chord of held notes that start, hold
    /// and fade together (the pad's eight), which share one envelope and are mixed in one pass, each
    /// sample adding them in score order.
    /// </summary>
    private sealed class Voice : LoopVoice
    {
        private readonly MusicLoop.Wavetable[] tones;
        private readonly double[] steps, lg, rg;
        private readonly double attack, hold, release;
        private readonly float gain;
        private readonly bool vibrato, plucked;
        private readonly int every;

        /// <summary>Whether <paramref name="next"/> can join a chord voice of <paramref name="first"/>.</summary>
        public static bool Together(MusicLoop.ScoreNote first, MusicLoop.ScoreNote next)
            => !first.Plucked && !first.Vibrato && !next.Plucked && !next.Vibrato && first.From == next.From && first.Count == next.Count
               && first.Attack == next.Attack && first.Hold == next.Hold && first.Release == next.Release && first.Gain == next.Gain;

        public Voice(IReadOnlyList<MusicLoop.ScoreNote> notes)
        {
            var note = notes[0];
            From = note.From;
            Count = note.Count;
            attack = note.Attack;
            hold = note.Hold;
            release = note.Release;
            gain = note.Gain;
            vibrato = note.Vibrato;
            plucked = note.Plucked;
            int m = notes.Count;
            tones = notes.Select(p => p.Tone).ToArray();
            steps = notes.Select(p => p.Step).ToArray();
            lg = notes.Select(p => p.PanGains().left).ToArray();
            rg = notes.Select(p => p.PanGains().right).ToArray();
            every = m > 1 ? ChordPhaseEvery : PhaseEvery;
            if (!plucked)
            {
                // Each note's phase before sample k·every, stepped exactly as the note plays.
                int kept = (Count + every - 1) / every;
                PhaseAt = new double[kept * m];
                for (int i = 0; i < m; i++)
                {
                    double phase = 0;
                    for (int k = 0; k < Count; k++)
                    {
                        if (k % every == 0)
                        {
                            PhaseAt[k / every * m + i] = phase;
                        }
                        phase += vibrato ? MusicLoop.VibratoStep(steps[i], (double)k / SoundBuffer.Rate) : steps[i];
                    }
                }
            }
        }

        public double[]? PhaseAt { get; }

        public override long KeptBytes => (PhaseAt?.LongLength ?? 0) * sizeof(double);

        public override void Add(int k0, int k1, Span<float> left, Span<float> right)
        {
            if (plucked)
            {
                AddPlucked(k0, k1, left, right);
            }
            else if (vibrato)
            {
                AddVibrato(k0, k1, left, right);
            }
            else
            {
                AddHeld(k0, k1, left, right);
            }
        }

        private void AddPlucked(int k0, int k1, Span<float> left, Span<float> right)
        {
            var tone = tones[0];
            double step = steps[0], l = lg[0], r = rg[0];
            for (int k = k0; k < k1; k++)
            {
                double t = (double)k / SoundBuffer.Rate;
                double env = MusicLoop.PluckEnvelope(t);
                float s = (float)(tone.At(step * k) * env * gain);
                left[k - k0] += (float)(s * l);
                right[k - k0] += (float)(s * r);
            }
        }

        private void AddVibrato(int k0, int k1, Span<float> left, Span<float> right)
        {
            var tone = tones[0];
            double step = steps[0], l = lg[0], r = rg[0];
            int kept = k0 / PhaseEvery;
            double phase = PhaseAt![kept];
            for (int k = kept * PhaseEvery; k < k0; k++)
            {
                phase += MusicLoop.VibratoStep(step, (double)k / SoundBuffer.Rate);
            }
            for (int k = k0; k < k1; k++)
            {
                double t = (double)k / SoundBuffer.Rate;
                double env = MusicLoop.HeldEnvelope(t, attack, hold, release);
                phase += MusicLoop.VibratoStep(step, t);
                float s = (float)(tone.At(phase) * env * gain);
                left[k - k0] += (float)(s * l);
                right[k - k0] += (float)(s * r);
            }
        }

        private void AddHeld(int k0, int k1, Span<float> left, Span<float> right)
        {
            int m = steps.Length, kept = k0 / every;
            double a = attack, h = hold, rel = release;
            float g = gain;
            Span<double> phase = stackalloc double[m];
            ReadOnlySpan<double> step = steps, gl = lg, gr = rg;
            ReadOnlySpan<MusicLoop.Wavetable> tone = tones;
            PhaseAt.AsSpan(kept * m, m).CopyTo(phase);
            for (int k = kept * every; k < k0; k++)
            {
                for (int i = 0; i < phase.Length; i++)
                {
                    phase[i] += step[i];
                }
            }
            for (int k = k0; k < k1; k++)
            {
                double t = (double)k / SoundBuffer.Rate;
                double env = MusicLoop.HeldEnvelope(t, a, h, rel);
                float sumL = left[k - k0], sumR = right[k - k0];
                for (int i = 0; i < phase.Length; i++)
                {
                    double p = phase[i] + step[i];
                    phase[i] = p;
                    float s = (float)(tone[i].At(p) * env * g);
                    sumL += (float)(s * gl[i]);
                    sumR += (float)(s * gr[i]);
                }
                left[k - k0] = sumL;
                right[k - k0] = sumR;
            }
        }
    }
}
