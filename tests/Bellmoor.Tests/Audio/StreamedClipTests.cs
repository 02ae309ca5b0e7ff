using Bellmoor.Desktop;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Audio;

/// <summary>A clip that keeps no samples but has its source make them as they are read.</summary>
public class StreamedClipTests
{
    /// <summary>A source whose every sample says where it is: frame and channel. It counts the frames it is asked for.</summary>
    private sealed class Where(int channels) : IAudioClipSource
    {
        private int rendered;

        public int Rendered => Volatile.Read(ref rendered);

        public static float Value(int frame, int channel) => frame / 65536f + channel / 4f;

        public void Render(int frame, Span<float> into)
        {
            Interlocked.Add(ref rendered, into.Length / channels);
            for (int i = 0; i < into.Length; i++)
            {
                into[i] = Value(frame + i / channels, i % channels);
            }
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
        // Each voice has the piece it stopped in made once, not again for its next read.
        int read = 2 * 40 * RaylibAudio.ChunkFrames;
        Assert.InRange(source.Rendered, read, read + 4 * 2048);
        // A few hundred milliseconds at most are kept.
        Assert.InRange(clip.HeldBytes, 1, 44100 * 2 * sizeof(float) * 3 / 10);
    }

    [Fact]
    public void Voices_on_several_threads_read_the_right_samples()
    {
        var (clip, _) = Streamed(200_000, 2);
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
