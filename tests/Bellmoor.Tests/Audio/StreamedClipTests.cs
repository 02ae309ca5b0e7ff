using System.Collections.Concurrent;
using Bellmoor.Desktop;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Audio;

/// <summary>A clip that keeps no samples but has its source make them as they are read.</summary>
public class StreamedClipTests
{
    /// <summary>
    /// A source whose every sample says where it is: frame and channel. It counts the frames it is
    /// asked for, on each thread, and notes a call made while another is still making.
    /// </summary>
    private sealed class Where(int channels) : IAudioClipSource
    {
        private readonly ConcurrentDictionary<int, int> byThread = new();
        private int rendered, inside, overlaps;

        public int Rendered => Volatile.Read(ref rendered);

        /// <summary>Frames made on the calling thread.</summary>
        public int RenderedHere => byThread.GetValueOrDefault(Environment.CurrentManagedThreadId);

        /// <summary>Frames made on other threads than the calling one.</summary>
        public int RenderedElsewhere => Rendered - RenderedHere;

        public int Overlaps => Volatile.Read(ref overlaps);

        public static float Value(int frame, int channel) => frame / 65536f + channel / 4f;

        public void Render(int frame, Span<float> into)
        {
            if (Interlocked.Increment(ref inside) > 1)
            {
                Interlocked.Increment(ref overlaps);
            }
            int count = into.Length / channels;
            byThread.AddOrUpdate(Environment.CurrentManagedThreadId, count, (_, n) => n + count);
            Interlocked.Add(ref rendered, count);
            for (int i = 0; i < into.Length; i++)
            {
                into[i] = Value(frame + i / channels, i % channels);
            }
            Interlocked.Decrement(ref inside);
        }
    }

    private static (AudioClip clip, Where source) Streamed(int frames, int channels)
    {
        var source = new Where(channels);
        return (AudioClip.CreateStreamed("where", source, frames, channels, 44100), source);
    }

    private static void AssertSamples(AudioClip clip, int offset, ReadOnlySpan<float> read)
    {
        for (int i = 0; i < read.Length; i++)
        {
            int sample = offset + i;
            float expected = Where.Value(sample / clip.channels, sample % clip.channels);
            if (read[i] != expected)
            {
                Assert.Fail($"sample {sample} reads {read[i]}, not {expected}");
            }
        }
    }

    [Theory]
    [InlineData(2, 10000, 0, 20000)] // the whole clip
    [InlineData(2, 10000, 4094, 8)] // across a piece's end
    [InlineData(2, 10000, 3, 5)] // starting and ending inside frames
    [InlineData(2, 10000, 19990, 10)] // the short last piece
    [InlineData(1, 5000, 2047, 2)]
    [InlineData(1, 5000, 0, 0)]
    [InlineData(1, 1, 0, 1)]
    public void A_streamed_clip_reads_what_its_source_makes(int channels, int frames, int offset, int length)
    {
        var (clip, _) = Streamed(frames, channels);
        Assert.True(clip.IsStreamed);
        Assert.Equal(frames, clip.samples);
        Assert.Equal(channels, clip.channels);
        var read = new float[length];
        clip.Read(offset, read);
        AssertSamples(clip, offset, read);
    }

    [Fact]
    public void Voices_reading_on_make_each_piece_once_and_keep_only_a_few()
    {
        const int frames = 44100 * 10;
        var (clip, source) = Streamed(frames, 2);
        var chunk = new float[RaylibAudio.ChunkFrames * 2];
        // Two voices far apart, reading in turn as the window feeds them.
        int a = 0, b = frames / 2;
        for (int i = 0; i < 40; i++)
        {
            RaylibAudio.CopyAhead(clip, ref a, loop: true, chunk);
            AssertSamples(clip, (a - RaylibAudio.ChunkFrames) * 2, chunk);
            RaylibAudio.CopyAhead(clip, ref b, loop: true, chunk);
            AssertSamples(clip, (b - RaylibAudio.ChunkFrames) * 2, chunk);
        }
        // Each voice has the piece it stopped in made once, not again for its next read, and its
        // next chunk made ahead, nothing more.
        Assert.True(clip.WaitForReadAhead(10_000));
        int read = 2 * 40 * RaylibAudio.ChunkFrames;
        Assert.InRange(source.Rendered, read, read + 4 * 2048 + 2 * RaylibAudio.ChunkFrames);
        // A few hundred milliseconds at most are kept (with what is made ahead).
        Assert.InRange(clip.HeldBytes, 1, 44100 * 2 * sizeof(float) * 4 / 10);
    }

    [Theory]
    [InlineData(1, 0, RaylibAudio.ChunkFrames)] // the window's chunks from the start
    [InlineData(1, 1000, RaylibAudio.ChunkFrames)] // chunks that end inside pieces
    [InlineData(1, -100, RaylibAudio.ChunkFrames)] // going round the end at once
    [InlineData(1, 333, 1500)]
    [InlineData(1, 0, 2048)]
    [InlineData(2, 1000, RaylibAudio.ChunkFrames)] // two voices far apart on one clip, reading in turn
    [InlineData(2, 0, 3000)]
    public void A_voice_reading_on_finds_its_next_chunk_made_ahead(int voices, int start, int chunkFrames)
    {
        // 20 pieces and a short one, read round twice; a second voice half the clip on.
        const int frames = 20 * 2048 + 500;
        var (clip, source) = Streamed(frames, 2);
        var chunk = new float[chunkFrames * 2];
        var cursors = new int[voices];
        for (int v = 0; v < voices; v++)
        {
            cursors[v] = (start + v * frames / 2 + frames) % frames;
            RaylibAudio.CopyAhead(clip, ref cursors[v], loop: true, chunk);
        }
        int heard = chunkFrames;
        for (; heard < 2 * frames; heard += chunkFrames)
        {
            for (int v = 0; v < voices; v++)
            {
                Assert.True(clip.WaitForReadAhead(10_000), "the worker did not finish");
                int here = source.RenderedHere, from = cursors[v];
                RaylibAudio.CopyAhead(clip, ref cursors[v], loop: true, chunk);
                Assert.True(here == source.RenderedHere, $"voice {v}'s read from frame {from} made {source.RenderedHere - here} frames itself");
                for (int i = 0; i < chunk.Length; i++)
                {
                    float expected = Where.Value((from + i / 2) % frames, i % 2);
                    if (chunk[i] != expected)
                    {
                        Assert.Fail($"voice {v}'s read from frame {from}: sample {i} reads {chunk[i]}, not {expected}");
                    }
                }
            }
        }
        Assert.True(source.RenderedElsewhere > frames);
        // Once nothing reads, the worker rests, having made no more than each voice's next chunk
        // ahead (and the rest of the pieces the first and last reads began and ended in).
        Assert.True(clip.WaitForReadAhead(10_000));
        Assert.True(clip.WaitForReadAhead(0));
        Assert.InRange(source.Rendered, voices * heard, voices * (heard + 2 * 2048 + RaylibAudio.ChunkFrames));
    }

    [Fact]
    public void Voices_on_several_threads_reading_on_and_jumping_read_the_right_samples()
    {
        // Each voice reads on by chunks as a playing voice does (the worker making ahead for all of
        // them), going round the end, and now and then jumps somewhere new.
        const int frames = 40 * 2048 + 77;
        var (clip, source) = Streamed(frames, 2);
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, voice =>
        {
            var random = new Random(voice);
            int cursor = random.Next(frames);
            for (int i = 0; i < 300; i++)
            {
                if (random.Next(10) == 0)
                {
                    cursor = random.Next(frames);
                }
                var chunk = new float[random.Next(1, RaylibAudio.ChunkFrames + 1) * 2];
                int from = cursor;
                RaylibAudio.CopyAhead(clip, ref cursor, loop: true, chunk);
                for (int s = 0; s < chunk.Length; s++)
                {
                    float expected = Where.Value((from + s / 2) % frames, s % 2);
                    if (chunk[s] != expected)
                    {
                        Assert.Fail($"voice {voice}, the read from frame {from}: sample {s} reads {chunk[s]}, not {expected}");
                    }
                }
            }
        });
        Assert.True(clip.WaitForReadAhead(10_000));
        Assert.Equal(0, source.Overlaps);
    }

    [Fact]
    public void Voices_on_several_threads_read_the_right_samples()
    {
        var (clip, source) = Streamed(200_000, 2);
        Parallel.For(0, 8, worker =>
        {
            var random = new Random(worker);
            for (int i = 0; i < 200; i++)
            {
                int length = random.Next(1, 5000);
                int offset = random.Next(0, clip.samples * 2 - length);
                var read = new float[length];
                clip.Read(offset, read);
                AssertSamples(clip, offset, read);
            }
        });
        Assert.True(clip.WaitForReadAhead(10_000));
        Assert.Equal(0, source.Overlaps);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(19999, 2)]
    [InlineData(20001, 0)]
    public void Reading_past_either_end_is_an_error(int offset, int length)
    {
        var (clip, _) = Streamed(10000, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Read(offset, new float[length]));
    }

    [Theory]
    [InlineData(0, 2, 44100)]
    [InlineData(100, 3, 44100)]
    [InlineData(100, 2, 500)]
    public void A_streamed_clip_of_no_frames_or_a_wrong_form_is_refused(int frames, int channels, int frequency)
        => Assert.ThrowsAny<ArgumentException>(() => AudioClip.CreateStreamed("bad", new Where(Math.Max(channels, 1)), frames, channels, frequency));
}
