using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// A sound of the game's that loops, made as it is read: any run of frames is mixed from the
/// voices that sound in it (in their order, so each sample adds them up as a whole
/// <see cref="SoundBuffer"/> would), then echoed, scaled and rounded to 16 bits exactly as
/// <see cref="BirdSong.Echo"/>, <see cref="SoundBuffer.Normalise"/> and
/// <see cref="SoundBuffer.ToPcm16Clip"/> do it to the whole loop, so every sample comes out the
/// same to the last bit. Nothing of the loop is kept but its voices.
/// </summary>
internal sealed class LoopStream : IAudioClipSource
{
    private readonly LoopVoice[] voices;
    private readonly int delay;
    private readonly float tap1, tap2, tap3;
    private readonly float scale;

    /// <summary>The scratch buffers' first size: a piece of the streamed clip's.</summary>
    private const int ScratchFrames = 2048;

    /// <summary>Dry sound for the four times a moment is heard (as it is and in three echoes): left and right each.</summary>
    private float[][] dry = [];

    public LoopStream(IEnumerable<LoopVoice> voices, int frames, int echoDelay, float echoGain, float peak)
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
        this.voices = voices.ToArray();
        float loudest = LoudestEchoed();
        scale = loudest > 0 ? peak / loudest : 1f;
    }

    public int Frames { get; }

    /// <summary>The bytes the stream keeps: what its voices keep to start anywhere (the scratch buffers aside).</summary>
    public long KeptBytes => voices.Sum(v => v.KeptBytes);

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
    private float LoudestEchoed()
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
            int at = v.From % Frames;
            int from = Math.Max(start, at), to = Math.Min(end, Math.Min(at + v.Count, Frames));
            if (from < to)
            {
                v.Add(from - at, to - at, left[(from - start)..], right[(from - start)..]);
            }
            int over = at + v.Count - Frames;
            if (over > 0 && start < over)
            {
                int wrapTo = Math.Min(end, over);
                v.Add(start + Frames - at, wrapTo + Frames - at, left, right);
            }
        }
    }
}

/// <summary>
/// A voice of a streamed loop: <see cref="Count"/> samples from frame <see cref="From"/> on (going
/// round the loop's end), any run of which it can add to a mix.
/// </summary>
internal abstract class LoopVoice
{
    public int From { get; protected init; }

    public int Count { get; protected init; }

    /// <summary>The bytes the voice keeps to start anywhere in it.</summary>
    public abstract long KeptBytes { get; }

    /// <summary>Adds samples <paramref name="k0"/> to <paramref name="k1"/> (counted from the voice's start) to the mix, from its first element on.</summary>
    public abstract void Add(int k0, int k1, Span<float> left, Span<float> right);
}
