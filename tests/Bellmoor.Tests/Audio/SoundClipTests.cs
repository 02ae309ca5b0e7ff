/*
 * Checks the game's sound clips twice over: as sound, by measuring level, balance, edges and
 * length, and as bytes, by encoding them to WAV and reading the result back. The per-clip theories
 * take clip names as their data and look the clip up again by name, so a clip added to
 * GameSounds.All is covered without a change here. Small hand-made clips pin down the header and
 * the sample conversion, where exact numbers can be expected. The last tests run the program's own
 * entry point, writing under a temporary folder that Dispose removes.
 */
using System.Buffers.Binary;
using Bellmoor.Desktop;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Audio;

/// <summary>The game's clips measured as a listener would judge them, and the WAV files they are written to.</summary>
public class SoundClipTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own and Dispose clears it away with whatever was written there.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("bellmoor-sounds-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> ClipNames => new(GameSounds.All.Select(c => c.name));

    /// <summary>
    /// Single throws on a missing or doubled name, so two clips sharing a name fail here.
    /// </summary>
    private static AudioClip Named(string name) => GameSounds.All.Single(c => c.name == name);

    /// <summary>
    /// Picks one channel out of interleaved data: in a stereo clip, frame 3 of channel 1 is data[3
    /// * 2 + 1], the eighth value. The measurements go channel by channel, so a silent left side
    /// can't hide behind a loud right one.
    /// </summary>
    private static float[] Channel(AudioClip clip, int channel)
    {
        var data = clip.Data;
        var samples = new float[clip.samples];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = data[i * clip.channels + channel];
        }
        return samples;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_audible_below_full_scale_and_centred(string name)
    {
        var clip = Named(name);
        Assert.Equal(44100, clip.frequency);
        for (int ch = 0; ch < clip.channels; ch++)
        {
            var s = Channel(clip, ch);
            double rms = Math.Sqrt(s.Average(x => (double)x * x));
            float peak = s.Max(Math.Abs);
            double mean = s.Average(x => (double)x);
            Assert.True(rms > 0.02, $"{name} is too quiet: RMS {rms:0.0000}");
            Assert.InRange(peak, 0.3f, 0.9f);
            // A mean away from zero is a constant offset, which uses up headroom without being
            // heard as sound.
            Assert.InRange(mean, -0.005, 0.005);
            Assert.DoesNotContain(s, float.IsNaN);
        }
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void One_shots_start_and_end_at_rest_and_loops_join_without_a_jump(string name)
    {
        var clip = Named(name);
        bool loops = GameSounds.Loops.Contains(clip);
        for (int ch = 0; ch < clip.channels; ch++)
        {
            var s = Channel(clip, ch);
            if (!loops)
            {
                Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]} and ends at {s[^1]}");
                // A loop need not begin or end near zero; it is judged by its seam instead.
                continue;
            }
            // Going round, the last sample runs into the first: that step must be like any other step of the sound.
            float largestStep = 0;
            for (int i = 1; i < s.Length; i++)
            {
                largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
            }
            float seam = Math.Abs(s[0] - s[^1]);
            // Half the largest inner step is the limit: if the sound moves by at most 0.04 between
            // neighbours, the seam may move by 0.02.
            Assert.True(seam <= largestStep * 0.5f, $"{name} jumps {seam} at its seam; its largest step inside is {largestStep}");
        }
        if (loops)
        {
            Assert.True(clip.length > 10, $"{name} repeats every {clip.length} s");
        }
    }

    [Fact]
    public void The_footsteps_differ_and_keep_a_walking_pace()
    {
        var walks = GameSounds.Walks;
        Assert.True(walks.Count >= 4);
        Assert.All(walks, w => Assert.InRange(w.length, 0.35f, 0.6f));
        for (int i = 0; i < walks.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no clip with itself; four walks give
            // six pairs.
            for (int j = i + 1; j < walks.Count; j++)
            {
                Assert.False(walks[i].Data.SequenceEqual(walks[j].Data), $"{walks[i].name} is a copy of {walks[j].name}");
            }
        }
    }

    /// <summary>
    /// Makes walk 2 afresh and compares it with the one the game holds, so any unseeded randomness
    /// in the making would show as a difference.
    /// </summary>
    [Fact]
    public void A_clip_is_made_the_same_every_time()
        => Assert.True(EffectSounds.Walk(2).Data.SequenceEqual(GameSounds.Walks[2].Data));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_wav_file_has_the_standard_header(int channels)
    {
        // 300 frames at 22050 Hz: the stereo case holds 600 samples, so 1200 bytes of data. The
        // rate differs from the game clips' 44100, so a header with that rate fixed in it would
        // fail.
        var clip = AudioClip.Create("t", new float[300 * channels], channels, 22050);
        var bytes = WavFile.Encode(clip);
        var span = bytes.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the tag and the size field itself, hence 8 less than the file's
        // length.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        // Bytes per second, then bytes per frame below: 88200 and 4 for stereo, as each sample
        // takes two bytes.
        Assert.Equal(22050 * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(300 * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        Assert.Equal(WavFile.HeaderBytes + 300 * channels * 2, bytes.Length);
    }

    /// <summary>
    /// Full scale is 32767 on both sides, so -1 gives -32767 and not -32768. Values are rounded,
    /// not cut off: 0.5 * 32767 is 16383.5 and becomes 16384. Anything beyond full scale is
    /// clamped, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Samples_become_16_bit_clamped_to_full_scale(float sample, short expected)
    {
        var bytes = WavFile.Encode(AudioClip.Create("t", [sample], 1, 8000));
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(WavFile.HeaderBytes)));
    }

    [Fact]
    public void A_16_bit_clip_reads_and_writes_the_samples_a_float_clip_of_the_same_sound_gives()
    {
        // Every sample a float clip can hold, as 16 bits: the game's clips keep this form.
        float[] sound = [0f, 0.5f, -0.25f, 1f, -1f, 0.123456f, -0.987654f, 1e-6f];
        var asFloat = AudioClip.Create("f", sound, 2, 8000);
        var as16 = AudioClip.CreatePcm16("s", sound.Select(WavFile.ToInt16).ToArray(), 2, 8000);

        Assert.Equal(asFloat.samples, as16.samples);
        // Only the bytes after the header are compared: both forms must come out as the same
        // 16-bit samples.
        Assert.Equal(WavFile.Encode(asFloat)[WavFile.HeaderBytes..], WavFile.Encode(as16)[WavFile.HeaderBytes..]);
        var read = new float[4];
        // The offset counts single samples, not frames, so this reads sound[2] to sound[5].
        // Sixteen bits can't hold each float exactly, so the values may be off by one 16-bit step.
        as16.Read(2, read);
        for (int i = 0; i < read.Length; i++)
        {
            Assert.Equal(sound[2 + i], read[i], 1f / 32767f);
        }
        Assert.All(GameSounds.All.Where(c => !c.IsStreamed), c => Assert.True(c.IsPcm16, $"{c.name} keeps floats"));
    }

    [Fact]
    public void The_command_line_writes_every_clip_and_exits()
    {
        string target = Path.Combine(folder, "out");
        Assert.Equal(0, Program.Main(["--write-sounds", target]));
        // Both lists are sorted, as the order in which a directory lists its files is not to be
        // relied on.
        var files = Directory.GetFiles(target, "*.wav").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        Assert.Equal(GameSounds.All.Select(c => c.name).Order(), files);
        var music = File.ReadAllBytes(Path.Combine(target, "Music.wav"));
        Assert.Equal(WavFile.Encode(GameSounds.Music), music);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_an_error_with_exit_code_1()
    {
        // A path below an ordinary file can't become a folder, which forces the failure on any
        // platform.
        string blocked = Path.Combine(folder, "a-file");
        File.WriteAllText(blocked, "not a folder");
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // when the assertion throws.
        Console.SetError(err);
        try
        {
            Assert.Equal(1, Program.Main(["--write-sounds", Path.Combine(blocked, "sounds")]));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("cannot write the sounds", err.ToString());
        Assert.True(File.Exists(blocked), "the file in the way is left alone");
    }
}
