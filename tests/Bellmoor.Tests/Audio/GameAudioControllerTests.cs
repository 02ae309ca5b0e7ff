/*
 * Checks the game's sound cues at two levels, recording playbacks with RecordingAudio instead of
 * listening to them. GameAudioControllerTests puts together one object with sources, an
 * AudioManager and a controller, calls the controller's static cue methods, and moves time on
 * through DriverFrame. GameSceneSoundTests builds the whole game scene and checks that the music,
 * the birds and the stored sound setting come together there.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Audio;

public class GameAudioControllerTests : EngineTest
{
    private readonly RecordingAudio audio = new();
    private readonly GameAudioController cues;
    private readonly AudioClip stepA = AudioSourceTests.Clip("stepA", 0.4f);
    private readonly AudioClip stepB = AudioSourceTests.Clip("stepB", 0.5f);
    private readonly AudioClip birds = AudioSourceTests.Clip("birds", 4f);

    /// <summary>
    /// The fixed seed makes the random choice of footsteps the same on each run, which the test
    /// that expects to hear both clips relies on. The sources are added ahead of the manager and
    /// the controller, and the clips are set before the first frame. That closing Frame() does not
    /// call OnUpdate, so the birds are still unheard when a test begins.
    /// </summary>
    public GameAudioControllerTests()
    {
        GameRandom.SeedShared(7);
        var go = new GameObject("Audio");
        go.AddComponent<AudioSource>();
        go.AddComponent<AudioSource>();
        go.AddComponent<AudioManager>();
        cues = go.AddComponent<GameAudioController>();
        cues.applySoundSetting = false;
        cues.Walks = [stepA, stepB];
        cues.BirdSong = birds;
        cues.Place = AudioSourceTests.Clip("place", 0.2f);
        Frame();
    }

    public override void Dispose()
    {
        audio.Dispose();
        base.Dispose();
    }

    /// <summary>One frame as the game driver runs it: the engine's step, then the cues' update.</summary>
    private void DriverFrame(double seconds = FrameTime)
    {
        Frame(seconds);
        cues.OnUpdate((float)seconds);
    }

    /// <summary>
    /// Filters the recording anew at each use; a test that needs a fixed list to compare with later
    /// must copy it with ToList().
    /// </summary>
    private IEnumerable<RecordingAudio.Played> Steps => audio.Started.Where(p => p.Clip == stepA || p.Clip == stepB);

    [Fact]
    public void Footsteps_follow_each_other_with_fresh_random_clips_until_the_walk_stops()
    {
        GameAudioController.PlayWalk();
        for (int i = 0; i < 240; i++)
        {
            GameAudioController.PlayWalk(); // asked every frame while walking: no extra steps
            DriverFrame();
        }
        var steps = Steps.ToList();
        Assert.InRange(steps.Count, 8, 10); // 4 s of steps 0.4 or 0.5 s long
        Assert.Contains(steps, s => s.Clip == stepA);
        Assert.Contains(steps, s => s.Clip == stepB);
        for (int i = 1; i < steps.Count; i++)
        {
            // Each step starts as the one before it ends (to within a frame).
            double gap = steps[i].StartedAt - steps[i - 1].StartedAt;
            // The next step can only start on a frame, so it may come up to one frame late; the
            // 0.001 absorbs rounding. After a 0.4 s step the gap may run from 0.399 to about 0.418
            // s.
            Assert.InRange(gap, steps[i - 1].Clip.length - 0.001, steps[i - 1].Clip.length + FrameTime + 0.001);
        }

        // The step in progress must be silent at once, before another frame runs. The 60 frames
        // that follow are 1 s, long enough for two more steps, so an unchanged count shows that
        // the walk has really ended.
        GameAudioController.StopWalk();
        Assert.DoesNotContain(audio.Sounding, p => p.Clip == stepA || p.Clip == stepB);
        Assert.False(cues.playingWalk);
        for (int i = 0; i < 60; i++)
        {
            DriverFrame();
        }
        Assert.Equal(steps.Count, Steps.Count());
    }

    [Fact]
    public void The_birds_start_looping_quietly_on_the_first_update_and_never_again()
    {
        Assert.DoesNotContain(audio.Started, p => p.Clip == birds);
        DriverFrame();
        var song = Assert.Single(audio.Started, p => p.Clip == birds);
        Assert.True(song.Loop);
        Assert.Equal(GameAudioController.BirdSongVolume, song.Volume);

        // Stopping the song by hand tells "started once" from "restarted whenever silent". The
        // stopped playback stays in Started, so a restart would make two entries.
        AudioManager.Manager!.StopSound(birds);
        for (int i = 0; i < 30; i++)
        {
            DriverFrame();
        }
        Assert.Single(audio.Started, p => p.Clip == birds);
    }

    [Fact]
    public void A_cue_plays_its_clip_and_a_cue_without_one_is_quiet()
    {
        GameAudioController.PlayPlace();
        Assert.Single(audio.Started, p => p.Clip == cues.Place);
        GameAudioController.PlayHatchEgg(); // no hatch clip given
        // Counts all playbacks, not just the hatching cue. This works because no OnUpdate has run,
        // so the birds have not added an entry.
        Assert.Single(audio.Started);
    }

    [Fact]
    public void Pausing_the_music_mutes_only_the_main_camera()
    {
        // The music source is reached through the main camera, so the tag matters; the second
        // source shows that the mute does not spread to others.
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var music = camera.AddComponent<AudioSource>();
        var elsewhere = new GameObject("Other").AddComponent<AudioSource>();
        GameAudioController.PauseMusic();
        Assert.True(music.mute);
        Assert.False(elsewhere.mute);
        GameAudioController.ResumeMusic();
        Assert.False(music.mute);
    }
}

public class GameSceneSoundTests : EngineTest
{
    private readonly RecordingAudio audio = new();

    public override void Dispose()
    {
        audio.Dispose();
        // The listener's volume is static and the sound-off case leaves it at 0, so it is put back
        // for the tests that follow.
        AudioListener.volume = 1f;
        base.Dispose();
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void The_game_scene_plays_music_from_its_camera_and_birds_at_the_sound_setting(int soundOn, float volume)
    {
        // The setting has to be stored before the scene is built and run, since the frames below
        // are what the expected volume is read after.
        PlayerPrefs.SetInt(Serialization.KeySoundOn, soundOn);
        var parts = GameSceneBuilder.Build(new Vector3(0, 60, 0));
        Frames(3);

        Assert.Equal(volume, AudioListener.volume);
        Assert.Same(GameAudioController.Instance, parts.Manager.audioController);
        var music = Camera.main!.GetComponent<AudioSource>()!;
        Assert.Same(GameSounds.Music, music.clip);
        Assert.True(music.isPlaying && music.loop);
        var heard = audio.Started.Where(p => !p.Stopped).ToList();
        // With the sound off the music still plays and loops, only at volume MusicVolume * 0 = 0.
        // The setting works through the listener and does not keep playbacks from starting.
        Assert.Contains(heard, p => p.Clip == GameSounds.Music && p.Loop && p.Volume == GameAudioRig.MusicVolume * volume);
        Assert.Contains(heard, p => p.Clip == GameSounds.BirdSong && p.Loop);
        Assert.Equal(GameSounds.Walks.Count, GameAudioController.Instance!.Walks.Length);
    }
}
