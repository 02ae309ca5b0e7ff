/*
 * Drives the audio manager through its public calls and checks its pool of voices, its pause marks
 * and its rising pitch. The constructor builds a scene object with two plain sources and the
 * manager, then runs one frame, without which there is no pool to look at. Sounds start at a
 * recorder instead of being judged by ear, and time passes only when a test runs frames, so clip
 * ends and pitch resets happen at chosen moments. Tests look at both sides: the state of the
 * voices, and the list of plays the recorder saw start.
 */
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Audio;

public class AudioManagerTests : EngineTest
{
    /// <summary>
    /// Started lists the plays in order with their clip, pitch and volume and whether they were
    /// stopped. It shows what was really begun, even when a voice has since moved on to another
    /// clip.
    /// </summary>
    private readonly RecordingAudio audio = new();
    private readonly AudioManager manager;

    public AudioManagerTests()
    {
        // Both sources are on the object before the manager joins it and before the frame that
        // starts it. The first test then expects a one-shot voice and a separate pitch voice.
        var go = new GameObject("Audio");
        go.AddComponent<AudioSource>();
        go.AddComponent<AudioSource>();
        manager = go.AddComponent<AudioManager>();
        Frame(); // the pool is made when the player starts
    }

    public override void Dispose()
    {
        audio.Dispose();
        base.Dispose();
    }

    private static AudioClip Clip(string name, float seconds = 1f) => AudioSourceTests.Clip(name, seconds);

    /// <summary>
    /// A stopped voice keeps its clip, so the clip alone does not prove a sound is on. Asking for
    /// isPlaying as well leaves out voices that have ended, stopped or been paused.
    /// </summary>
    private int VoicesHolding(AudioClip clip) => manager.m_AudioSourcePool.Count(v => v.clip == clip && v.isPlaying);

    [Fact]
    public void The_player_has_ten_voices_beside_its_one_shot_and_pitch_voices()
    {
        Assert.Same(manager, AudioManager.Manager);
        Assert.Equal(AudioManager.MAX_AUDIO_SOURCES, manager.m_AudioSourcePool.Length);
        Assert.All(manager.m_AudioSourcePool, v => Assert.Equal(1f, v.volume));
        Assert.NotNull(manager.m_AudioSource);
        Assert.NotNull(manager.m_PitchAudioSource);
        Assert.NotSame(manager.m_AudioSource, manager.m_PitchAudioSource);
        Assert.DoesNotContain(manager.m_AudioSource, manager.m_AudioSourcePool);
    }

    [Fact]
    public void An_eleventh_sound_is_dropped_while_ten_play_and_plays_once_a_voice_is_free()
    {
        // Only the first clip is short (0.2 s against 2 s), so just one voice comes free during
        // the wait and the test can tell which one is used again.
        var clips = Enumerable.Range(0, 11).Select(i => Clip($"c{i}", i == 0 ? 0.2f : 2f)).ToArray();
        for (int i = 0; i < 10; i++)
        {
            manager.PlaySound(clips[i]);
        }
        manager.PlaySound(clips[10]);
        // The extra sound neither pushes out a playing one nor reaches the recorder, whose count
        // stays at ten.
        Assert.Equal(0, VoicesHolding(clips[10]));
        Assert.Equal(10, audio.Started.Count);

        Frames(20); // the short first clip has ended: its voice is free again
        manager.PlaySound(clips[10]);
        Assert.Equal(1, VoicesHolding(clips[10]));
        // The first clip had the first voice, so the sound played again must land at index 0.
        Assert.Same(clips[10], manager.m_AudioSourcePool[0].clip);
    }

    [Fact]
    public void Looping_a_clip_that_already_loops_starts_it_over_on_the_same_voice()
    {
        var birds = Clip("birds", 3f);
        manager.PlaySoundLooping(birds, 0.3f);
        Frames(30);
        var voice = manager.m_AudioSourcePool.Single(v => v.clip == birds);
        // Shows that the loop has moved on, so the time of 0 checked below can only come from a
        // restart.
        Assert.True(voice.time > 0.4f);

        manager.PlaySoundLooping(birds, 0.6f);
        // Counts the clip whether or not it plays, so a second voice taken for the same loop would
        // be noticed even if it had been stopped.
        Assert.Equal(1, manager.m_AudioSourcePool.Count(v => v.clip == birds));
        Assert.Equal(0f, voice.time);
        Assert.True(voice.loop);
        Assert.Equal(0.6f, voice.volume);
    }

    [Fact]
    public void With_every_voice_busy_a_new_loop_does_not_start()
    {
        for (int i = 0; i < 10; i++)
        {
            manager.PlaySound(Clip($"c{i}", 5f));
        }
        var loop = Clip("loop");
        manager.PlaySoundLooping(loop, 1f);
        Assert.DoesNotContain(manager.m_AudioSourcePool, v => v.clip == loop);
    }

    [Fact]
    public void StopSound_stops_only_the_voices_holding_that_clip()
    {
        var step = Clip("step");
        var other = Clip("other");
        manager.PlaySound(step);
        manager.PlaySound(step);
        // Two voices hold the same clip, so stopping has to go through the whole pool and not end
        // at the first match.
        manager.PlaySoundLooping(other, 1f);
        manager.StopSound(step);
        Assert.Equal(0, VoicesHolding(step));
        Assert.Equal(1, VoicesHolding(other));

        manager.StopSound(other);
        // The voice is found by its clip, which stays after the stop. The loop flag must be
        // cleared too, or the voice's next effect would repeat.
        var voice = manager.m_AudioSourcePool.Single(v => v.clip == other);
        Assert.False(voice.isPlaying);
        Assert.False(voice.loop);
    }

    [Fact]
    public void Paused_voices_keep_their_place_and_are_not_handed_out_until_resumed()
    {
        var clips = Enumerable.Range(0, 10).Select(i => Clip($"c{i}", 3f)).ToArray();
        foreach (var c in clips)
        {
            manager.PlaySound(c);
        }
        Frames(12);
        manager.PauseAll();
        Assert.All(manager.m_AudioPaused, Assert.True);
        // The time is read after pausing and compared once resumed, with 30 frames between. It
        // must be exactly equal, as no frame runs between the resume and the check.
        float held = manager.m_AudioSourcePool[0].time;
        Frames(30);

        // Paused voices are not free, even though they are not playing.
        var late = Clip("late");
        manager.PlaySound(late);
        Assert.DoesNotContain(manager.m_AudioSourcePool, v => v.clip == late);

        manager.ResumeAll();
        Assert.All(manager.m_AudioPaused, Assert.False);
        Assert.All(manager.m_AudioSourcePool, v => Assert.True(v.isPlaying));
        Assert.Equal(held, manager.m_AudioSourcePool[0].time);
        Frames(6);
        Assert.True(manager.m_AudioSourcePool[0].time > held);
    }

    [Fact]
    public void Pausing_leaves_stopped_voices_free_and_looping_a_paused_clip_takes_its_mark_away()
    {
        var loop = Clip("loop", 3f);
        manager.PlaySoundLooping(loop, 1f);
        manager.PauseAll();
        // One mark, not ten: the nine idle voices were not playing and must not be marked, or they
        // would be held back from new sounds.
        Assert.Equal(1, manager.m_AudioPaused.Count(m => m));

        manager.PlaySoundLooping(loop, 1f);
        // Starting the loop again takes over the paused voice and must drop its mark. A mark left
        // behind would still call a playing voice paused.
        Assert.All(manager.m_AudioPaused, Assert.False);
        Assert.Equal(1, VoicesHolding(loop));
    }

    [Fact]
    public void StopAll_silences_every_voice_and_forgets_the_marks()
    {
        manager.PlaySoundLooping(Clip("loop", 3f), 1f);
        manager.PlaySound(Clip("shot", 3f));
        manager.PauseAll();
        manager.StopAll();
        // The loop and the single sound are both paused when StopAll comes, so this covers
        // stopping from the paused state as well.
        Assert.All(manager.m_AudioSourcePool, v => Assert.False(v.isPlaying || v.isPaused || v.loop));
        Assert.All(manager.m_AudioPaused, Assert.False);
        Assert.All(audio.Started, p => Assert.True(p.Stopped));
    }

    /// <summary>
    /// Step 1 is the clip's own pitch, and each further step multiplies by the twelfth root of 2.
    /// The factor is 2 to the power (step - 1) / 12: step 8 gives 2^(7/12) = 1.4983, step 13 an
    /// octave (2) and step 25 two octaves (4).
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.0594631f)]
    [InlineData(8, 1.4983071f)]
    [InlineData(13, 2f)]
    [InlineData(25, 4f)]
    public void A_pitch_step_is_a_semitone(int step, float factor)
        => Assert.Equal(factor, AudioManager.GetSoundTone(step), 5);

    [Fact]
    public void Quick_repeats_climb_a_semitone_each_and_a_pause_starts_again_at_the_first_pitch()
    {
        var ping = Clip("ping", 0.1f);
        Frames(8, 0.25); // well past the reset time since the scene began
        var pitches = new List<float>();
        // Five 0.5 s apart, then one after a 1 s pause.
        for (int i = 0; i < 6; i++)
        {
            if (i > 0)
            {
                // Two frames of 0.25 s keep the climb going. Before the sixth play four frames
                // make 1 s, long enough to reset it.
                Frames(i == 5 ? 4 : 2, 0.25);
            }
            manager.PlaySoundWithIncreasingPitch(ping);
            pitches.Add(manager.m_PitchAudioSource!.pitch);
        }
        float[] expected = [1f, MathF.Pow(2, 1 / 12f), MathF.Pow(2, 2 / 12f), MathF.Pow(2, 3 / 12f), MathF.Pow(2, 4 / 12f), 1f];
        Assert.Equal(expected, pitches, new ToleranceComparer(1e-5f));
        Assert.Equal(6, audio.Started.Count(p => p.Clip == ping));
        Assert.Equal(1f, audio.Started.Last().Pitch);
    }

    /// <summary>
    /// The two gaps lie on either side of the reset time: after 0.75 s the count goes on to 2,
    /// after 0.85 s it is back at 1. Changing the reset time beyond that span breaks one of the
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(0.75, 2)]
    [InlineData(0.85, 1)]
    public void The_climb_resets_only_after_more_than_the_reset_time(double gap, int expectedStep)
    {
        var ping = Clip("ping", 0.1f);
        Frames(8, 0.25);
        manager.PlaySoundWithIncreasingPitch(ping);
        Frame(gap / 3);
        Frame(gap / 3);
        Frame(gap / 3);
        manager.PlaySoundWithIncreasingPitch(ping);
        Assert.Equal(expectedStep, manager.pitchCount);
    }

    [Fact]
    public void The_climb_stops_fourteen_semitones_up()
    {
        var ping = Clip("ping", 0.05f);
        Frames(8, 0.25);
        // Twenty plays 0.1 s apart never leave a gap long enough to reset, so the count would
        // reach 20 without its limit. Step 15 is 14 semitones up, a factor of about 2.245.
        for (int i = 0; i < 20; i++)
        {
            manager.PlaySoundWithIncreasingPitch(ping);
            Frame(0.1);
        }
        Assert.Equal(AudioManager.MaxPitchStep, manager.pitchCount);
        Assert.Equal(AudioManager.GetSoundTone(15), manager.m_PitchAudioSource!.pitch);
    }

    [Fact]
    public void A_missing_clip_is_logged_and_plays_nothing()
    {
        var lines = new List<string>();
        // The capture list is static, so it is taken away in finally; otherwise a failing call
        // would leave later tests logging into this list.
        Log.Captured = lines;
        try
        {
            manager.PlaySoundLooping(null, 1f);
            manager.PlaySoundOneShot(null);
            manager.PlaySound(null);
        }
        finally
        {
            Log.Captured = null;
        }
        // Three calls are made but just two lines are expected, so one of the methods passes over
        // a null clip without a word.
        Assert.Equal(["AudioManager: PlaySound() - * AudioClip == null *", "AudioManager: PlaySound() - * AudioClip == null *"], lines);
        Assert.Empty(audio.Started);
    }

    [Fact]
    public void Effects_put_the_one_shot_voice_back_to_its_first_pitch()
    {
        // An odd pitch is set by hand before each call so that the return to 1 can be seen.
        // PlaySound must do this too, although its clip goes to a pool voice.
        manager.m_AudioSource!.pitch = 1.7f;
        manager.PlaySound(Clip("c"));
        Assert.Equal(1f, manager.m_AudioSource.pitch);

        manager.m_AudioSource.pitch = 1.7f;
        manager.PlaySoundOneShot(Clip("one"));
        Assert.Equal(1f, manager.m_AudioSource.pitch);
        Assert.Equal(1f, audio.Started.Last().Volume);
        Assert.True(manager.m_AudioSource.isPlaying);
    }

    [Fact]
    public void A_voice_that_looped_quietly_plays_the_next_effect_once_at_full_volume()
    {
        var birds = Clip("birds", 3f);
        // Leaves a free voice that last played at volume 0.3. The next effect must set loop and
        // volume itself and not inherit them.
        manager.PlaySoundLooping(birds, 0.3f);
        manager.StopSound(birds);
        var step = Clip("step", 0.3f);
        manager.PlaySound(step);
        var voice = manager.m_AudioSourcePool.Single(v => v.clip == step);
        Assert.False(voice.loop);
        Assert.Equal(1f, voice.volume);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal but could hash differently, so one constant
        /// hash keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
