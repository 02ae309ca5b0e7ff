using Bellmoor.Desktop;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Audio;

/// <summary>The music, mixed from its score as it is read, against the loop made whole.</summary>
public class MusicStreamTests
{
    private static readonly Lazy<float[]> Whole = new(() => MusicLoop.MakeWhole().Data.ToArray());

    /// <summary>Fails at the first sample that differs from the whole loop's, read from frame <paramref name="frame"/> on (going round the end).</summary>
    private static void AssertLikeWhole(int frame, ReadOnlySpan<float> read, string what)
    {
        var whole = Whole.Value;
        int frames = whole.Length / 2;
        for (int i = 0; i < read.Length; i++)
        {
            int at = (frame + i / 2) % frames * 2 + i % 2;
            if (read[i] != whole[at])
            {
                Assert.Fail($"{what}: frame {at / 2} channel {at % 2} reads {read[i]}, the whole loop has {whole[at]}");
            }
        }
    }

    [Fact]
    public void The_music_is_streamed_and_as_long_as_the_whole_loop()
    {
        var music = GameSounds.Music;
        Assert.True(music.IsStreamed);
        Assert.Equal(Whole.Value.Length / 2, music.samples);
        Assert.Equal(2, music.channels);
        Assert.Equal(SoundBuffer.Rate, music.frequency);
        Assert.Equal(MusicLoop.LoopSeconds, music.length, 0.001);
        Assert.Contains(music, GameSounds.Loops);
    }

    [Fact]
    public void Voices_reading_anywhere_hear_the_whole_loop_sample_for_sample()
    {
        var music = GameSounds.Music;
        int frames = music.samples;
        var random = new Random(1234);
        // One voice goes round the whole loop and on past its end in reads of every length; a
        // second starts and jumps at random between them, as voices starting at any offset would.
        int first = random.Next(frames), second = random.Next(frames), heard = 0;
        while (heard < frames + 50_000)
        {
            var chunk = new float[random.Next(1, 12_000) * 2];
            int from = first;
            int got = RaylibAudio.CopyAhead(music, ref first, loop: true, chunk);
            AssertLikeWhole(from, chunk, $"the first voice from frame {from}");
            heard += got;

            if (random.Next(4) == 0)
            {
                second = random.Next(frames);
            }
            var other = new float[random.Next(1, 6_000) * 2];
            from = second;
            RaylibAudio.CopyAhead(music, ref second, loop: true, other);
            AssertLikeWhole(from, other, $"the second voice from frame {from}");
        }
    }

    [Theory]
    [InlineData(-1000, 5000)] // across the seam
    [InlineData(-1, 2)]
    [InlineData(0, 1)]
    [InlineData(-27563, 30000)] // an echo's delay either side of the seam
    public void Reads_across_the_loops_end_go_on_at_its_start(int fromEnd, int length)
    {
        var music = GameSounds.Music;
        int cursor = music.samples + fromEnd, from = cursor;
        var chunk = new float[length * 2];
        Assert.Equal(length, RaylibAudio.CopyAhead(music, ref cursor, loop: true, chunk));
        AssertLikeWhole(from, chunk, $"from {fromEnd} frames before the end");
    }
}
