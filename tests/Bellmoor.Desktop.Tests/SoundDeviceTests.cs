/*
 * Judges one shared game run, played into ALSA's null output, by its exit code and printed log.
 */
namespace Bellmoor.Desktop.Tests;

public class SoundDeviceTests : IClassFixture<SoundDeviceRun>
{
    private readonly SoundDeviceRun run;

    public SoundDeviceTests(SoundDeviceRun run) => this.run = run;

    [SkippableFact]
    public void With_a_sound_device_the_music_and_birds_play_through_it_without_complaint()
    {
        Skip.If(run.SkipReason != null, run.SkipReason);
        // The fixture launches the game even without ALSA, so this must precede the asserts.
        Skip.If(SoundDeviceRun.NoAlsa() != null, SoundDeviceRun.NoAlsa());
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        Assert.Contains("RaylibAudio: playing through the sound device", run.Output);
        Assert.DoesNotContain("sounds are silent", run.Output);
        // Output joins stdout and stderr, so warnings unrelated to sound fail this too.
        Assert.DoesNotContain("WARNING", run.Output);
        Assert.Matches(@"RaylibAudio: \d+ sounds played", run.Output);
    }
}
