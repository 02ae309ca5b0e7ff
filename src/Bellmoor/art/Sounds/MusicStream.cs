using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The tune made as it is read: any run of frames is mixed from the notes that sound in it, then
/// echoed and scaled exactly as the whole loop is in <see cref="MusicLoop.MakeWhole"/>, so every
/// sample comes out the same to the last bit. Nothing of the loop is kept but its notes: a held
/// note's phase is carried from sample to sample, so it keeps its phase every so many samples
/// to start anywhere in it.
/// </summary>
internal sealed class MusicStream : IAudioClipSource
{
    /// <summary>Samples between a held note's kept phases: starting inside a note replays fewer than this many steps.</summary>
    public const int PhaseEvery = 1024;

    /// <summary>The same for a chord, whose notes step on together, several steps at once: kept less often, a quarter of the memory.</summary>
    public const int ChordPhaseEvery = 4096;

    private readonly Voice[] voices;
    private readonly int delay;
    private readonly float tap1, tap2, tap3;
    private readonly float scale;

    /// <summary>The scratch buffers' first size: a block of the streamed clip's.</summary>
    private const int ScratchFrames = 2048;

    /// <summary>Dry sound for the four times a moment is heard (as it is and in three echoes): left and right each.</summary>
    private float[][] dry = [];

    public MusicStream(IEnumerable<MusicLoop.Part> score, int frames, int echoDelay, float echoGain, float peak)
    {
        Frames = frames;
        delay = echoDelay;
        // Each echo a little quieter than the one before, as the whole loop's echo does it.
        float g = echoGain;
        tap1 = g;
        g *= echoGain * 2;
        tap2 = g;
        g *= echoGain * 2;
        tap3 = g;
        voices = Chords(score.ToList()).ToArray();
        float loudest = LoudestDrySum();
        scale = loudest > 0 ? peak / loudest : 1f;
    }

    public int Frames { get; }

    /// <summary>The score as voices: runs of notes that can share one envelope become one chord voice, the order kept.</summary>
    private static IEnumerable<Voice> Chords(List<MusicLoop.Part> score)
    {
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

    /// <summary>The bytes the stream keeps: its notes' phases (the scratch buffers aside).</summary>
    public long KeptBytes => voices.Sum(v => (v.PhaseAt?.LongLength ?? 0) * sizeof(double));

    public void Render(int frame, Span<float> into)
    {
        int n = into.Length / 2;
        if (dry.Length == 0 || dry[0].Length < n)
        {
            dry = new float[8][];
            for (int i = 0; i < dry.Length; i++)
            {
                dry[i] = new float[Math.Max(n, ScratchFrames)];
            }
        }
        for (int tap = 0; tap < 4; tap++)
        {
            MixWrapped(Wrap(frame - tap * delay), n, dry[2 * tap], dry[2 * tap + 1]);
        }
        float[] l0 = dry[0], r0 = dry[1], l1 = dry[2], r1 = dry[3], l2 = dry[4], r2 = dry[5], l3 = dry[6], r3 = dry[7];
        for (int i = 0; i < n; i++)
        {
            float left = Echoed(l0[i], r1[i], l2[i], r3[i]) * scale;
            float right = Echoed(r0[i], l1[i], r2[i], l3[i]) * scale;
            into[2 * i] = WavFile.ToInt16(left) / AudioClip.Pcm16Scale;
            into[2 * i + 1] = WavFile.ToInt16(right) / AudioClip.Pcm16Scale;
        }
    }

    /// <summary>A moment heard with its three echoes (the first and third from the other side), added in the order the whole loop adds them.</summary>
    private float Echoed(float now, float first, float second, float third)
    {
        float w = now;
        w += first * tap1;
        w += second * tap2;
        w += third * tap3;
        return w;
    }

    private int Wrap(int frame)
    {
        frame %= Frames;
        return frame < 0 ? frame + Frames : frame;
    }

    /// <summary>
    /// The loudest sample of the echoed loop before scaling: one pass round the loop, keeping the
    /// last three echo delays of dry sound in a ring (about 2 s), started with the end of the loop
    /// since the first moments hear its echoes.
    /// </summary>
    private float LoudestDrySum()
    {
        const int Chunk = 4096;
        int history = 3 * delay;
        int size = 1;
        while (size < history + Chunk)
        {
            size *= 2;
        }
        int mask = size - 1;
        var ringL = new float[size];
        var ringR = new float[size];
        var chunkL = new float[Chunk];
        var chunkR = new float[Chunk];
        float loudest = 0;
        // u counts frames from the start of the loop; the ring holds frame u at (u + history) & mask.
        for (int u = -history; u < Frames;)
        {
            int n = u < 0 ? Math.Min(Chunk, -u) : Math.Min(Chunk, Frames - u);
            MixWrapped(Wrap(u), n, chunkL, chunkR);
            for (int i = 0; i < n; i++)
            {
                int at = (u + i + history) & mask;
                ringL[at] = chunkL[i];
                ringR[at] = chunkR[i];
            }
            for (int i = 0; u >= 0 && i < n; i++)
            {
                int at = u + i + history;
                int a1 = (at - delay) & mask, a2 = (at - 2 * delay) & mask, a3 = (at - 3 * delay) & mask;
                float left = Echoed(ringL[at & mask], ringR[a1], ringL[a2], ringR[a3]);
                float right = Echoed(ringR[at & mask], ringL[a1], ringR[a2], ringL[a3]);
                loudest = Math.Max(loudest, Math.Max(Math.Abs(left), Math.Abs(right)));
            }
            u += n;
        }
        return loudest;
    }

    /// <summary>Mixes <paramref name="count"/> frames from loop frame <paramref name="start"/> on, going round the end if need be.</summary>
    private void MixWrapped(int start, int count, float[] left, float[] right)
    {
        int first = Math.Min(count, Frames - start);
        Mix(start, first, left.AsSpan(0, first), right.AsSpan(0, first));
        if (first < count)
        {
            Mix(0, count - first, left.AsSpan(first, count - first), right.AsSpan(first, count - first));
        }
    }

    /// <summary>The dry mix (no echo, not scaled) of loop frames <paramref name="start"/> to <paramref name="start"/> + count, which stay inside the loop.</summary>
    private void Mix(int start, int count, Span<float> left, Span<float> right)
    {
        left.Clear();
        right.Clear();
        int end = start + count;
        // Every note in score order, so each sample adds them up as the whole loop does.
        foreach (var v in voices)
        {
            // The note as written, then the part of it that runs past the loop's end and on at its start.
            int from = Math.Max(start, v.From), to = Math.Min(end, Math.Min(v.From + v.Count, Frames));
            if (from < to)
            {
                v.Add(from - v.From, to - v.From, left[(from - start)..], right[(from - start)..]);
            }
            int over = v.From + v.Count - Frames;
            if (over > 0 && start < over)
            {
                int wrapTo = Math.Min(end, over);
                v.Add(start + Frames - v.From, wrapTo + Frames - v.From, left, right);
            }
        }
    }

    /// <summary>
    /// Notes of the score that sound together: one note, or a chord of held notes that start, hold
    /// and fade together (the pad's eight), which share one envelope and are mixed in one pass, each
    /// sample adding them in score order.
    /// </summary>
    private sealed class Voice
    {
        private readonly MusicLoop.Wavetable[] tones;
        private readonly double[] steps, lg, rg;
        private readonly double attack, hold, release;
        private readonly float gain;
        private readonly bool vibrato, plucked;
        private readonly int every;

        /// <summary>Whether <paramref name="next"/> can join a chord voice of <paramref name="first"/>.</summary>
        public static bool Together(MusicLoop.Part first, MusicLoop.Part next)
            => !first.Plucked && !first.Vibrato && !next.Plucked && !next.Vibrato && first.From == next.From && first.Count == next.Count
               && first.Attack == next.Attack && first.Hold == next.Hold && first.Release == next.Release && first.Gain == next.Gain;

        public Voice(IReadOnlyList<MusicLoop.Part> parts)
        {
            var part = parts[0];
            From = part.From;
            Count = part.Count;
            attack = part.Attack;
            hold = part.Hold;
            release = part.Release;
            gain = part.Gain;
            vibrato = part.Vibrato;
            plucked = part.Plucked;
            int m = parts.Count;
            tones = parts.Select(p => p.Tone).ToArray();
            steps = parts.Select(p => p.Step).ToArray();
            lg = parts.Select(p => p.PanGains().left).ToArray();
            rg = parts.Select(p => p.PanGains().right).ToArray();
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

        public int From { get; }

        public int Count { get; }

        public double[]? PhaseAt { get; }

        /// <summary>Adds samples <paramref name="k0"/> to <paramref name="k1"/> (counted from the notes' start) to the mix, from its first element on.</summary>
        public void Add(int k0, int k1, Span<float> left, Span<float> right)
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
