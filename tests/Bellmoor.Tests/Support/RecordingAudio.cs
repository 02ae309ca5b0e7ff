/*
 * Installs itself as the audio output's backend when constructed and answers each start request
 * with a record, kept in call order in the list of started playbacks. The commands sent to a
 * record only change its own properties, so a test reads back the last volume, pitch, loop and
 * pause state asked for. Disposing puts the silent backend in place of this one.
 */
using Bellmoor.Engine;

namespace Bellmoor.Tests.Support;

/// <summary>A sound backend that remembers what it was told, so tests can see what a player would hear.</summary>
public sealed class RecordingAudio : IAudioBackend, IDisposable
{
    public RecordingAudio() => AudioOutput.UseBackend(this);

    public List<Played> Started { get; } = new();

    /// <summary>Playbacks not stopped, released or ended.</summary>
    public IEnumerable<Played> Sounding => Started.Where(p => !p.Stopped && !p.Released);

    public IAudioPlayback Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch)
    {
        var p = new Played(clip, offsetSeconds, Time.time) { Loop = loop, Volume = volume, Pitch = pitch };
        Started.Add(p);
        return p;
    }

    /// <summary>
    /// No playback runs out with time, even one that does not loop: only Stop or Release takes a
    /// record out of Sounding, and a paused one still counts there.
    /// </summary>
    public void Update() { }

    public void Dispose() => AudioOutput.UseBackend(SilentAudioBackend.Instance);

    public sealed class Played(AudioClip clip, float offset, double startedAt) : IAudioPlayback
    {
        public AudioClip Clip { get; } = clip;
        public float Offset { get; } = offset;

        /// <summary>Game time when it started.</summary>
        public double StartedAt { get; } = startedAt;
        public float Volume { get; set; }
        public float Pitch { get; set; }
        public bool Loop { get; set; }
        public bool Paused { get; private set; }
        public bool Stopped { get; private set; }
        public bool Released { get; private set; }

        public void SetVolume(float volume) => Volume = volume;
        public void SetPitch(float pitch) => Pitch = pitch;
        public void SetLoop(bool loop) => Loop = loop;
        public void Pause() => Paused = true;
        public void Resume() => Paused = false;
        public void Stop() => Stopped = true;
        public void Release() => Released = true;
    }
}
