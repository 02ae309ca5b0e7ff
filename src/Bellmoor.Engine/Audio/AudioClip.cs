namespace Bellmoor.Engine;

/// <summary>
/// Makes a streamed clip's samples on demand: any run of whole frames, the same every time it is
/// asked for (a clip never changes). The clip calls it one call at a time, under its own lock, so
/// a source may keep scratch buffers of its own.
/// </summary>
public interface IAudioClipSource
{
    /// <summary>
    /// Writes <paramref name="into"/>'s length of samples (whole frames, channels interleaved) from
    /// frame <paramref name="frame"/> on; the run never goes past the clip's last frame.
    /// </summary>
    void Render(int frame, Span<float> into);
}

/// <summary>
/// A sound made by code: samples from −1 to 1, channels interleaved. A clip keeps 32-bit floats,
/// or 16-bit samples (half the memory, what a sound device plays anyway), or none at all: a
/// streamed clip (the game's long loops) has its source make them as they are read, with only the
/// last few hundred milliseconds kept. A clip never changes once made, so any number of voices can
/// play it at once, from any thread.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Full scale of a 16-bit sample: −32767 to 32767 stand for −1 to 1.</summary>
    public const float Pcm16Scale = 32767f;

    private readonly float[]? data;
    private readonly short[]? pcm16;
    private readonly StreamedSamples? streamed;
    private readonly int sampleCount;

    private AudioClip(string name, float[]? data, short[]? pcm16, StreamedSamples? streamed, int sampleCount, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.pcm16 = pcm16;
        this.streamed = streamed;
        this.sampleCount = sampleCount;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Sample frames a second.</summary>
    public int frequency { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int channels { get; }

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int samples => sampleCount / channels;

    /// <summary>True when the clip keeps 16-bit samples.</summary>
    public bool IsPcm16 => pcm16 != null;

    /// <summary>True when the clip keeps no samples but makes them as they are read.</summary>
    public bool IsStreamed => streamed != null;

    /// <summary>The bytes of samples the clip holds (a streamed clip: its cache at most, not its source).</summary>
    public long HeldBytes => data != null ? data.LongLength * sizeof(float)
        : pcm16 != null ? pcm16.LongLength * sizeof(short)
        : StreamedSamples.CacheBytes(channels);

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>
    /// The samples, channels interleaved. Read only. A 16-bit or streamed clip makes a float copy
    /// on each call: players read through <see cref="Read"/>.
    /// </summary>
    public ReadOnlySpan<float> Data
    {
        get
        {
            if (data != null)
            {
                return data;
            }
            var copy = new float[sampleCount];
            Read(0, copy);
            return copy;
        }
    }

    /// <summary>Copies <paramref name="into"/>'s length of samples (channels interleaved) from sample <paramref name="offset"/> on.</summary>
    public void Read(int offset, Span<float> into)
    {
        if (data != null)
        {
            data.AsSpan(offset, into.Length).CopyTo(into);
            return;
        }
        if (streamed != null)
        {
            if ((uint)offset > (uint)sampleCount || (uint)into.Length > (uint)(sampleCount - offset))
            {
                throw new ArgumentOutOfRangeException(nameof(offset), offset, $"AudioClip: {name} has {sampleCount} samples");
            }
            streamed.Read(offset, into);
            return;
        }
        var from = pcm16.AsSpan(offset, into.Length);
        for (int i = 0; i < from.Length; i++)
        {
            into[i] = from[i] / Pcm16Scale;
        }
    }

    /// <summary>
    /// Makes a clip of <paramref name="data"/> (interleaved; its length a whole number of frames).
    /// The array is copied.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> data, int channels, int frequency)
    {
        Check(name, data.Length, channels, frequency);
        return new AudioClip(name, data.ToArray(), null, null, data.Length, channels, frequency);
    }

    /// <summary>
    /// Makes a clip that keeps 16-bit samples (interleaved; <see cref="Pcm16Scale"/> is full scale).
    /// The clip takes the array over: the caller must not change it afterwards.
    /// </summary>
    public static AudioClip CreatePcm16(string name, short[] samples, int channels, int frequency)
    {
        Check(name, samples.Length, channels, frequency);
        return new AudioClip(name, null, samples, null, samples.Length, channels, frequency);
    }

    /// <summary>
    /// Makes a clip of <paramref name="frames"/> frames that keeps no samples: <paramref name="source"/>
    /// makes them as they are read, in pieces, the last few of which are kept (a voice reads on
    /// where it left off, and several voices playing the clip together share them).
    /// </summary>
    public static AudioClip CreateStreamed(string name, IAudioClipSource source, int frames, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (frames < 0 || frames > int.MaxValue / 2)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "AudioClip: frames out of range");
        }
        Check(name, frames * channels, channels, frequency);
        return new AudioClip(name, null, null, new StreamedSamples(source, frames, channels), frames * channels, channels, frequency);
    }

    private static void Check(string name, int length, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "AudioClip: 1 or 2 channels");
        }
        if (frequency is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "AudioClip: frequency from 1000 to 192000");
        }
        if (length == 0 || length % channels != 0)
        {
            throw new ArgumentException($"AudioClip: {name} needs a whole, non-zero number of {channels}-channel frames", "data");
        }
    }

    public override string ToString() => $"{name} ({length:0.00} s, {channels} ch, {frequency} Hz{(IsPcm16 ? ", 16-bit" : IsStreamed ? ", streamed" : "")})";

    /// <summary>
    /// A streamed clip's samples: made by the source a piece at a time, the few pieces read last
    /// kept. One lock covers the pieces and the source, so voices on any thread read it safely.
    /// </summary>
    private sealed class StreamedSamples(IAudioClipSource source, int frames, int channels)
    {
        /// <summary>Frames in a piece: about 46 ms at 44.1 kHz.</summary>
        public const int PieceFrames = 2048;

        /// <summary>Pieces kept: about 280 ms at 44.1 kHz, enough for a voice to read on from the piece it stopped in and for a few voices at once.</summary>
        public const int Kept = 6;

        private readonly object gate = new();
        private readonly float[][] pieces = new float[Kept][];
        private readonly int[] pieceAt = [-1, -1, -1, -1, -1, -1];
        private readonly long[] lastUsed = new long[Kept];
        private long uses;

        public static long CacheBytes(int channels) => (long)Kept * PieceFrames * channels * sizeof(float);

        public void Read(int offset, Span<float> into)
        {
            int pieceSamples = PieceFrames * channels;
            while (into.Length > 0)
            {
                int piece = offset / pieceSamples, inPiece = offset - piece * pieceSamples, n;
                // A piece at a time, so a long read (a whole clip for a file) keeps no voice waiting for long.
                lock (gate)
                {
                    var samples = Piece(piece);
                    n = Math.Min(into.Length, samples.Length - inPiece);
                    samples.Slice(inPiece, n).CopyTo(into);
                }
                into = into[n..];
                offset += n;
            }
        }

        /// <summary>Piece <paramref name="piece"/>'s samples (the last piece may be short), made if it is not kept.</summary>
        private ReadOnlySpan<float> Piece(int piece)
        {
            int slot = Array.IndexOf(pieceAt, piece);
            if (slot < 0)
            {
                slot = 0;
                for (int i = 1; i < Kept; i++)
                {
                    if (lastUsed[i] < lastUsed[slot])
                    {
                        slot = i;
                    }
                }
                pieces[slot] ??= new float[PieceFrames * channels];
                pieceAt[slot] = -1;
                int first = piece * PieceFrames, count = Math.Min(PieceFrames, frames - first);
                source.Render(first, pieces[slot].AsSpan(0, count * channels));
                pieceAt[slot] = piece;
            }
            lastUsed[slot] = ++uses;
            int length = Math.Min(PieceFrames, frames - piece * PieceFrames) * channels;
            return pieces[slot].AsSpan(0, length);
        }
    }
}
