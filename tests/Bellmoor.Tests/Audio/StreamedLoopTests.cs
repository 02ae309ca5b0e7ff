using Bellmoor.Desktop;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Audio;

/// <summary>The music and the bird song, mixed from their notes as they are read, against the loops made whole.</summary>
public class StreamedLoopTests
{
    private static readonly Dictionary<string, (Func<AudioClip> streamed, Lazy<float[]> whole)> Loops = new()
    {
        ["Music"] = (() => GameSounds.Music, new(() => MusicLoop.MakeWhole().Data.ToArray())),
        ["BirdSong"] = (() => GameSounds.BirdSong, new(() => BirdSong.MakeWhole().Data.ToArray())),
    };

    public static TheoryData<string> Names => new(Loops.Keys);

    public static TheoryData<string, int, int> SeamReads()
    {
        var reads = new TheoryData<string, int, int>();
        foreach (string name in Loops.Keys)
        {
            reads.Add(name, -1000, 5000); // across the seam
            reads.Add(name, -1, 2);
            reads.Add(name, 0, 1);
            reads.Add(name, -30000, 40000); // an echo's delay or more either side of the seam
        }
        return reads;
    }

    /// <summary>Fails at the first sample that differs from the whole loop's, read from frame <paramref name="frame"/> on (going round the end).</summary>
    private static void AssertLikeWhole(string name, int frame, ReadOnlySpan<float> read, string what)
    {
        var whole = Loops[name].whole.Value;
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

    [Theory]
    [MemberData(nameof(Names))]
    public void A_loop_is_streamed_and_as_long_as_made_whole(string name)
    {
        var clip = Loops[name].streamed();
        Assert.True(clip.IsStreamed);
        Assert.Equal(name, clip.name);
        Assert.Equal(Loops[name].whole.Value.Length / 2, clip.samples);
        Assert.Equal(2, clip.channels);
        Assert.Equal(SoundBuffer.Rate, clip.frequency);
        Assert.Contains(clip, GameSounds.Loops);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Voices_reading_anywhere_hear_the_whole_loop_sample_for_sample(string name)
    {
        var clip = Loops[name].streamed();
        int frames = clip.samples;
        var random = new Random(1234);
        // One voice goes round the whole loop and on past its end in reads of every length; a
        // second starts and jumps at random between them, as voices starting at any offset would.
        int first = random.Next(frames), second = random.Next(frames), heard = 0;
        while (heard < frames + 50_000)
        {
            var chunk = new float[random.Next(1, 12_000) * 2];
            int from = first;
            int got = RaylibAudio.CopyAhead(clip, ref first, loop: true, chunk);
            AssertLikeWhole(name, from, chunk, $"the first voice from frame {from}");
            heard += got;

            if (random.Next(4) == 0)
            {
                second = random.Next(frames);
            }
            var other = new float[random.Next(1, 6_000) * 2];
            from = second;
            RaylibAudio.CopyAhead(clip, ref second, loop: true, other);
            AssertLikeWhole(name, from, other, $"the second voice from frame {from}");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Voices_on_several_threads_reading_on_hear_the_whole_loop_sample_for_sample(string name)
    {
        // Playing voices read on by the window's chunks while the clip's worker makes the next ones
        // for each of them; one goes round the seam, and now and then one jumps somewhere new.
        var clip = Loops[name].streamed();
        int frames = clip.samples;
        Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 4 }, voice =>
        {
            var random = new Random(100 + voice);
            int cursor = voice == 0 ? frames - 3 * RaylibAudio.ChunkFrames - 123 : random.Next(frames);
            var chunk = new float[RaylibAudio.ChunkFrames * 2];
            for (int i = 0; i < 30; i++)
            {
                if (voice > 0 && random.Next(8) == 0)
                {
                    cursor = random.Next(frames);
                }
                int from = cursor;
                RaylibAudio.CopyAhead(clip, ref cursor, loop: true, chunk);
                AssertLikeWhole(name, from, chunk, $"voice {voice} from frame {from}");
            }
        });
    }

    [Theory]
    [MemberData(nameof(SeamReads))]
    public void Reads_across_the_loops_end_go_on_at_its_start(string name, int fromEnd, int length)
    {
        var clip = Loops[name].streamed();
        int cursor = clip.samples + fromEnd, from = cursor;
        var chunk = new float[length * 2];
        Assert.Equal(length, RaylibAudio.CopyAhead(clip, ref cursor, loop: true, chunk));
        AssertLikeWhole(name, from, chunk, $"from {fromEnd} frames before the end");
    }
}
