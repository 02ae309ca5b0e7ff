using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The tune made as it is read: any run of frames is mixed from the notes that sound in it, then
/// echoed and scaled exactly as the whole loop is in <see cref="MusicLoop.MakeWhole"/>, so every
/// sample comes out the same to the last bit. Nothing of the loop is kept but its notes: a held
/// note's phase is carried from sample to sample, so it keeps its phase every
/// <see cref="PhaseEvery"/> samples to start anywhere in it.
/// </summary>
internal sealed class MusicStream : IAudioClipSource
{
    /// <summary>Samples between a held note's kept phases: starting inside a note replays fewer than this many steps.</summary>
    public const int PhaseEvery = 1024;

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
        voices = score.Select(part => new Voice(part)).ToArray();
        float loudest = LoudestDrySum();
        scale = loudest > 0 ? peak / loudest : 1f;
    }

    public int Frames { get; }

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

    private sealed class Voice
    {
        private readonly MusicLoop.Wavetable tone;
        private readonly double step, attack, hold, release, lg, rg;
        private readonly float gain;
        private readonly bool vibrato, plucked;

        public Voice(MusicLoop.Part part)
        {
            tone = part.Tone;
            From = part.From;
            Count = part.Count;
            step = part.Step;
            attack = part.Attack;
            hold = part.Hold;
            release = part.Release;
            gain = part.Gain;
            (lg, rg) = part.PanGains();
            vibrato = part.Vibrato;
            plucked = part.Plucked;
            if (!plucked)
            {
                // The phase before sample m·PhaseEvery, stepped exactly as the note plays.
                PhaseAt = new double[(Count + PhaseEvery - 1) / PhaseEvery];
                double phase = 0;
                for (int k = 0; k < Count; k++)
                {
                    if (k % PhaseEvery == 0)
                    {
                        PhaseAt[k / PhaseEvery] = phase;
                    }
                    phase += Step(k);
                }
            }
        }

        public int From { get; }

        public int Count { get; }

        public double[]? PhaseAt { get; }

        private double Step(int k) => vibrato ? MusicLoop.VibratoStep(step, (double)k / SoundBuffer.Rate) : step;

        /// <summary>Adds the note's samples <paramref name="k0"/> to <paramref name="k1"/> (counted from its start) to the mix, from its first element on.</summary>
        public void Add(int k0, int k1, Span<float> left, Span<float> right)
        {
            if (plucked)
            {
                for (int k = k0; k < k1; k++)
                {
                    double t = (double)k / SoundBuffer.Rate;
                    double env = MusicLoop.PluckEnvelope(t);
                    float s = (float)(tone.At(step * k) * env * gain);
                    left[k - k0] += (float)(s * lg);
                    right[k - k0] += (float)(s * rg);
                }
                return;
            }
            int kept = k0 / PhaseEvery;
            double phase = PhaseAt![kept];
            for (int k = kept * PhaseEvery; k < k0; k++)
            {
                phase += Step(k);
            }
            for (int k = k0; k < k1; k++)
            {
                double t = (double)k / SoundBuffer.Rate;
                double env = MusicLoop.HeldEnvelope(t, attack, hold, release);
                double f = vibrato ? MusicLoop.VibratoStep(step, t) : step;
                phase += f;
                float s = (float)(tone.At(phase) * env * gain);
                left[k - k0] += (float)(s * lg);
                right[k - k0] += (float)(s * rg);
            }
        }
    }
}
