/*
 * Checks how AudioSource, AudioListener and AudioClip behave by comparing a source's own state
 * with the playbacks that a RecordingAudio notes down. A test makes a source with Source(), gives
 * it a silent clip from Clip(), then moves time on with Frame() or Frames(), at 60 frames to the
 * second. Entries in audio.Started stand in the order they began, so index 0 is the first playback
 * and index 1 the next. They stay listed after they end, which lets a test tell a clip that ran
 * out (Released) from one cut short (Stopped).
 */
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    private readonly RecordingAudio audio = new();

    public override void Dispose()
    {
        audio.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Truncates to whole frames before multiplying by the channel count, so a stereo array never
    /// ends on half a frame: 0.75 s in stereo gives 6000 * 2 = 12000 zeros.
    /// </summary>
    internal static AudioClip Clip(string name, float seconds, int channels = 1)
        => AudioClip.Create(name, new float[(int)(seconds * 8000) * channels], channels, 8000);

    private static AudioSource Source() => new GameObject("Voice").AddComponent<AudioSource>();

    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(2f, 0.25)]
    [InlineData(0.5f, 1.0)]
    public void A_clip_plays_for_its_length_at_its_pitch_then_ends(float pitch, double heardFor)
    {
        var source = Source();
        source.clip = Clip("c", 0.5f);
        source.pitch = pitch;
        source.Play();
        // Looks just before and just after the expected end. At pitch 1 the 0.5 s clip lasts 30
        // frames: 27 frames in it must still play, and 7 frames later, at 34, it must be over.
        Frames((int)(heardFor * 0.9 * 60));
        Assert.True(source.isPlaying);
        Frames((int)(heardFor * 0.2 * 60) + 1);
        Assert.False(source.isPlaying);
        var played = Assert.Single(audio.Started);
        Assert.True(played.Released, "a clip that ran out is let go, not cut off");
        Assert.False(played.Stopped);
        Assert.Equal(pitch, played.Pitch);
    }

    [Fact]
    public void A_looping_clip_goes_round_on_one_playback()
    {
        var source = Source();
        source.clip = Clip("loop", 0.5f);
        source.loop = true;
        source.Play();
        // 100 frames are about 1.67 s, more than three rounds of the 0.5 s clip, so the time read
        // next has to have wrapped.
        Frames(100);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0f, 0.5f);
        var played = Assert.Single(audio.Started);
        Assert.True(played.Loop);
        Assert.False(played.Released || played.Stopped);
    }

    [Fact]
    public void The_listener_holds_every_voice_and_sets_their_loudness()
    {
        var source = Source();
        source.clip = Clip("c", 1f);
        source.volume = 0.5f;
        source.Play();
        // Moves the time off zero first, so that an unchanged time under the pause means held
        // rather than not yet begun.
        Frames(6);
        float before = source.time;

        AudioListener.pause = true;
        Frames(30);
        Assert.Equal(before, source.time);
        Assert.True(audio.Started[0].Paused);
        Assert.True(source.isPlaying, "a voice held by the listener still counts as playing");

        AudioListener.pause = false;
        AudioListener.volume = 0.5f;
        Frame();
        Assert.False(audio.Started[0].Paused);
        Assert.True(source.time > before);
        // Source and listener volume multiply: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, audio.Started[0].Volume);

        source.mute = true;
        Frame();
        Assert.Equal(0f, audio.Started[0].Volume);
    }

    [Fact]
    public void Pause_holds_the_place_and_UnPause_carries_on()
    {
        var source = Source();
        source.clip = Clip("c", 1f);
        source.Play();
        Frames(12);
        source.Pause();
        float held = source.time;
        Frames(12);
        Assert.False(source.isPlaying);
        Assert.Equal(held, source.time);
        Assert.True(audio.Started[0].Paused);
        source.UnPause();
        Frames(12);
        Assert.True(source.isPlaying);
        Assert.True(source.time > held);
        // A single entry proves that UnPause resumed the same playback instead of starting
        // another.
        Assert.Single(audio.Started);
    }

    [Fact]
    public void One_shots_play_beside_the_clip_and_Stop_silences_everything()
    {
        var source = Source();
        source.clip = Clip("main", 2f);
        source.Play();
        source.PlayOneShot(Clip("shot", 0.2f), 0.5f);
        Assert.Equal(2, audio.Sounding.Count());
        Assert.Equal(0.5f, audio.Started[1].Volume);
        // 18 frames outlast the 0.2 s shot (12 frames) but not the 2 s clip (120 frames).
        Frames(18);
        Assert.True(audio.Started[1].Released);
        Assert.True(source.isPlaying);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.True(audio.Started[0].Stopped);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Play_again_starts_over_and_switching_the_object_off_stops_the_voice()
    {
        var source = Source();
        source.clip = Clip("c", 1f);
        source.Play();
        Frames(20);
        source.Play();
        Assert.True(audio.Started[0].Stopped);
        Assert.Equal(0f, source.time);

        // The second Play() made a new playback, so the one to be stopped here is at index 1.
        source.gameObject.SetActive(false);
        Assert.True(audio.Started[1].Stopped);
        Assert.False(source.isPlaying);
        Assert.DoesNotContain(source, AudioOutput.LiveSources);
    }

    [Fact]
    public void A_source_set_to_play_at_start_begins_when_its_scene_runs()
    {
        var source = Source();
        source.clip = Clip("music", 3f);
        source.loop = true;
        source.playOnAwake = true;
        // Setting playOnAwake starts nothing by itself; the first frame does.
        Assert.Empty(audio.Started);
        Frame();
        Assert.True(source.isPlaying);
        Assert.True(Assert.Single(audio.Started).Loop);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_clip_counts_frames_not_samples(int channels)
    {
        var clip = Clip("c", 0.75f, channels);
        Assert.Equal(6000, clip.samples);
        Assert.Equal(0.75f, clip.length);
    }

    /// <summary>
    /// 600 values divide evenly into 3 channels, so the first case fails for its channel count and
    /// not for a ragged array; the second has a valid channel count and fails for its frequency.
    /// </summary>
    [Theory]
    [InlineData(3, 8000)]
    [InlineData(1, 10)]
    public void A_clip_refuses_a_shape_it_cannot_play(int channels, int frequency)
        => Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[600], channels, frequency));
}
