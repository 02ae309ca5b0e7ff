namespace Bellmoor.Engine;

/// <summary>
/// Makes a streamed clip's samples on demand: any run of whole frames, the same every time it is
/// asked for (a clip never changes). The clip calls it one call at a time (on the thread of the
/// read that needs the frames, or on its worker making them ahead), so a source may keep scratch
/// buffers of its own.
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
/// last few hundred milliseconds kept, and the next ones made ahead on a worker while a voice
/// plays. A clip never changes once made, so any number of voices can play it at once, from any
/// thread.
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
    /// Waits until a streamed clip's worker has made every piece asked for ahead so far, at most
    /// <paramref name="millisecondsTimeout"/>: true when it has (always, for a clip that is not
    /// streamed). For tests and benchmarks: a voice never waits.
    /// </summary>
    internal bool WaitForReadAhead(int millisecondsTimeout) => streamed?.WaitAhead(millisecondsTimeout) ?? true;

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
    /// where it left off, and several voices playing the clip together share them); the pieces
    /// after each read are made ahead on the thread pool, so a playing voice only copies them.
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
    /// kept. A read also asks for the pieces that follow it, and a worker on the thread pool makes
    /// them while the voice plays what it has, so a voice reading on where it stopped (a playing
    /// voice, going round to the start when it loops) finds its next pieces made and only copies
    /// them. A read somewhere new makes its pieces itself, as before.
    /// <para>
    /// Two locks: <c>gate</c> covers the kept pieces and what is asked for, held only to look up,
    /// copy and book-keep; <c>making</c> lets the source make one piece at a time. A piece is made
    /// outside <c>gate</c> into a slot taken out of use, then put back under it, so a read of a
    /// kept piece never waits for one being made. <c>making</c> is always taken before <c>gate</c>.
    /// </para>
    /// </summary>
    private sealed class StreamedSamples(IAudioClipSource source, int frames, int channels) : IThreadPoolWorkItem
    {
        /// <summary>Frames in a piece: about 46 ms at 44.1 kHz.</summary>
        public const int PieceFrames = 2048;

        /// <summary>
        /// Pieces kept: about 370 ms at 44.1 kHz (128 KB in stereo), enough for two voices each to
        /// have the piece it stopped in and the pieces made ahead of it, going round the end too
        /// (the short last piece makes that three).
        /// </summary>
        public const int Kept = 8;

        /// <summary>Frames made ahead of where a read ends: a voice's next read (the window reads 4,096 frames at a time).</summary>
        public const int AheadFrames = 2 * PieceFrames;

        /// <summary>Pieces asked for and not yet made, at most: the newest reads' (an older ask is dropped).</summary>
        private const int MaxWanted = 4;

        /// <summary>Added to a piece's last use once a read has gone past its end, so such pieces are given up first.</summary>
        private const long Spent = 1L << 40;

        private readonly object gate = new();
        private readonly object making = new();
        private readonly float[][] pieces = new float[Kept][];
        private readonly int[] pieceAt = [-1, -1, -1, -1, -1, -1, -1, -1];
        private readonly long[] lastUsed = new long[Kept];
        private readonly int[] wanted = new int[MaxWanted];
        private readonly int pieceCount = (frames + PieceFrames - 1) / PieceFrames;
        private int wantedCount;
        private long uses;

        /// <summary>The piece being made (its slot out of use meanwhile), or −1.</summary>
        private int makingPiece = -1;

        /// <summary>True from asking the thread pool for the worker until the worker finds nothing more asked for (or steps aside).</summary>
        private bool working;

        /// <summary>Reads waiting to make a piece themselves: the worker steps aside for them, so a jump waits at most for the piece being made.</summary>
        private int readersWaiting;

        public static long CacheBytes(int channels) => (long)Kept * PieceFrames * channels * sizeof(float);

        public void Read(int offset, Span<float> into)
        {
            if (into.IsEmpty)
            {
                return;
            }
            int pieceSamples = PieceFrames * channels;
            int end = offset + into.Length;
            while (into.Length > 0)
            {
                int piece = offset / pieceSamples, inPiece = offset - piece * pieceSamples;
                // A piece at a time, so a long read (a whole clip for a file) keeps no voice waiting for long.
                int n = CopyKept(piece, inPiece, into);
                if (n == 0)
                {
                    n = MakeAndCopy(piece, inPiece, into);
                }
                into = into[n..];
                offset += n;
            }
            AskAhead(end / channels);
        }

        /// <summary>
        /// Waits until every piece asked for ahead has been made (or <paramref name="millisecondsTimeout"/>
        /// has passed): true when the worker is idle.
        /// </summary>
        public bool WaitAhead(int millisecondsTimeout)
        {
            long until = Environment.TickCount64 + millisecondsTimeout;
            lock (gate)
            {
                while (working || wantedCount > 0)
                {
                    long left = until - Environment.TickCount64;
                    if (left <= 0 || !Monitor.Wait(gate, (int)left))
                    {
                        return !working && wantedCount == 0;
                    }
                }
                return true;
            }
        }

        /// <summary>Copies from piece <paramref name="piece"/> when it is kept: the samples copied, or 0 when it is not.</summary>
        private int CopyKept(int piece, int inPiece, Span<float> into)
        {
            lock (gate)
            {
                int slot = Array.IndexOf(pieceAt, piece);
                return slot < 0 ? 0 : CopyFrom(slot, piece, inPiece, into);
            }
        }

        /// <summary>Makes piece <paramref name="piece"/> on this thread (unless the worker has just made it) and copies from it.</summary>
        private int MakeAndCopy(int piece, int inPiece, Span<float> into)
        {
            lock (gate)
            {
                readersWaiting++;
            }
            lock (making)
            {
                int slot;
                lock (gate)
                {
                    readersWaiting--;
                    // The worker may have been making it while this read waited.
                    slot = Array.IndexOf(pieceAt, piece);
                    if (slot >= 0)
                    {
                        return CopyFrom(slot, piece, inPiece, into);
                    }
                    slot = TakeSlot(piece);
                }
                try
                {
                    Make(slot, piece);
                }
                catch
                {
                    lock (gate)
                    {
                        makingPiece = -1;
                    }
                    throw;
                }
                lock (gate)
                {
                    makingPiece = -1;
                    pieceAt[slot] = piece;
                    return CopyFrom(slot, piece, inPiece, into);
                }
            }
        }

        /// <summary>Copies from the kept piece in <paramref name="slot"/> (under <c>gate</c>); a read that reaches its end has spent it.</summary>
        private int CopyFrom(int slot, int piece, int inPiece, Span<float> into)
        {
            int length = Length(piece);
            int n = Math.Min(into.Length, length - inPiece);
            pieces[slot].AsSpan(inPiece, n).CopyTo(into);
            lastUsed[slot] = ++uses - (inPiece + n == length ? Spent : 0);
            Unwant(piece);
            return n;
        }

        /// <summary>The samples in piece <paramref name="piece"/> (the last piece may be short).</summary>
        private int Length(int piece) => Math.Min(PieceFrames, frames - piece * PieceFrames) * channels;

        /// <summary>
        /// Takes the slot to make <paramref name="piece"/> in (under <c>gate</c>, with <c>making</c>
        /// held): an empty one, else a spent piece's, else the one used longest ago; it is out of use until made.
        /// </summary>
        private int TakeSlot(int piece)
        {
            int slot = Array.IndexOf(pieceAt, -1);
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
            }
            pieces[slot] ??= new float[PieceFrames * channels];
            pieceAt[slot] = -1;
            makingPiece = piece;
            return slot;
        }

        /// <summary>Has the source make piece <paramref name="piece"/> into the slot taken for it (with <c>making</c> held, not <c>gate</c>).</summary>
        private void Make(int slot, int piece) => source.Render(piece * PieceFrames, pieces[slot].AsSpan(0, Length(piece)));

        /// <summary>Asks for the pieces of the <see cref="AheadFrames"/> after frame <paramref name="endFrame"/> (going round to the start) that are not kept.</summary>
        private void AskAhead(int endFrame)
        {
            lock (gate)
            {
                int at = endFrame, stop = endFrame + AheadFrames;
                for (int i = 0; i < pieceCount && at < stop; i++)
                {
                    int frame = at % frames, piece = frame / PieceFrames;
                    Want(piece);
                    at += Math.Min((piece + 1) * PieceFrames, frames) - frame;
                }
                if (wantedCount > 0 && !working)
                {
                    working = true;
                    ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
                }
            }
        }

        /// <summary>
        /// Asks for <paramref name="piece"/> unless it is kept, being made or asked for already
        /// (under <c>gate</c>): last, or <paramref name="first"/> (a piece the worker put back).
        /// </summary>
        private void Want(int piece, bool first = false)
        {
            if (piece == makingPiece || Array.IndexOf(pieceAt, piece) >= 0 || Array.IndexOf(wanted, piece, 0, wantedCount) >= 0)
            {
                return;
            }
            if (wantedCount == MaxWanted)
            {
                if (first)
                {
                    return;
                }
                Array.Copy(wanted, 1, wanted, 0, MaxWanted - 1);
                wantedCount--;
            }
            if (first)
            {
                Array.Copy(wanted, 0, wanted, 1, wantedCount);
                wanted[0] = piece;
                wantedCount++;
            }
            else
            {
                wanted[wantedCount++] = piece;
            }
        }

        /// <summary>Drops <paramref name="piece"/> from what is asked for: it has been read (under <c>gate</c>).</summary>
        private void Unwant(int piece)
        {
            int at = Array.IndexOf(wanted, piece, 0, wantedCount);
            if (at >= 0)
            {
                Array.Copy(wanted, at + 1, wanted, at, wantedCount - at - 1);
                wantedCount--;
            }
        }

        /// <summary>
        /// The worker: makes the pieces asked for, oldest ask first, until none is left, or until a
        /// read waits to make a piece itself: the worker then leaves the rest asked for, and that
        /// read's end starts it again.
        /// </summary>
        void IThreadPoolWorkItem.Execute()
        {
            while (true)
            {
                int piece;
                lock (gate)
                {
                    if (wantedCount == 0)
                    {
                        working = false;
                        Monitor.PulseAll(gate);
                        return;
                    }
                    piece = wanted[0];
                    Unwant(piece);
                }
                lock (making)
                {
                    int slot;
                    lock (gate)
                    {
                        if (Array.IndexOf(pieceAt, piece) >= 0)
                        {
                            continue;
                        }
                        if (readersWaiting > 0)
                        {
                            Want(piece, first: true);
                            working = false;
                            Monitor.PulseAll(gate);
                            return;
                        }
                        slot = TakeSlot(piece);
                    }
                    bool made = false;
                    try
                    {
                        Make(slot, piece);
                        made = true;
                    }
                    catch (Exception e)
                    {
                        // The voice that reads it makes it again itself (and meets the fault on its own thread).
                        Log.Error($"AudioClip: making frames from {piece * PieceFrames} ahead failed: {e.Message}");
                    }
                    lock (gate)
                    {
                        makingPiece = -1;
                        if (made)
                        {
                            pieceAt[slot] = piece;
                            lastUsed[slot] = ++uses;
                        }
                    }
                }
            }
        }
    }
}
