using Bellmoor.Desktop;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Desktop;

/// <summary>How the window's sound output hands a clip to the device, a chunk at a time.</summary>
public class SoundStreamTests
{
    /// <summary>A stereo clip of five frames whose left sample is the frame number and right sample its negative.</summary>
    private static readonly AudioClip Counting = AudioClip.Create("count", [1, -1, 2, -2, 3, -3, 4, -4, 5, -5], 2, 8000);

    private static float[] Lefts(float[] chunk) => chunk.Where((_, i) => i % 2 == 0).ToArray();

    [Theory]
    [InlineData(0, new float[] { 1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2 }, 2)]
    [InlineData(3, new float[] { 4, 5, 1, 2, 3, 4, 5, 1, 2, 3, 4, 5 }, 5)]
    public void A_loop_goes_round_with_no_frame_lost_or_doubled(int start, float[] expected, int cursorAfter)
    {
        var chunk = new float[24];
        int cursor = start;
        Assert.Equal(12, RaylibAudio.CopyAhead(Counting, ref cursor, loop: true, chunk));
        Assert.Equal(expected, Lefts(chunk));
        Assert.Equal(expected.Select(v => -v), chunk.Where((_, i) => i % 2 == 1));
        Assert.Equal(cursorAfter, cursor);
    }

    [Fact]
    public void A_clip_that_does_not_loop_runs_out_into_silence()
    {
        var chunk = Enumerable.Repeat(9f, 8).ToArray();
        int cursor = 3;
        Assert.Equal(2, RaylibAudio.CopyAhead(Counting, ref cursor, loop: false, chunk));
        Assert.Equal([4f, -4f, 5f, -5f, 0f, 0f, 0f, 0f], chunk);

        Array.Fill(chunk, 9f);
        Assert.Equal(0, RaylibAudio.CopyAhead(Counting, ref cursor, loop: false, chunk));
        Assert.All(chunk, s => Assert.Equal(0f, s));
    }
}
