using Bellmoor.Engine;
using Raylib_cs;

namespace Bellmoor.Desktop;

/// <summary>
/// The window's sound device. Every playing voice is an audio stream that this backend fills from
/// the clip's samples on the main thread, a few thousand frames ahead, wrapping round for loops,
/// so looped music and bird song have no gap at their seam. Streams are kept and reused.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Frames in each half of a stream's buffer: about 93 ms at 44.1 kHz, so two halves ride out a slow frame.</summary>
    public const int ChunkFrames = 4096;

    private readonly List<Playback> playing = new();
    private int started;
    private readonly Dictionary<(int rate, int channels), Stack<AudioStream>> spare = new();
    private bool closed;

    private RaylibAudio()
    {
    }

    /// <summary>
    /// Opens the default sound device, or returns null (with one log line) when there is none;
    /// the game then plays silently.
    /// </summary>
    public static RaylibAudio? Open()
    {
        // The library's own warnings about a missing device would only repeat the line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaQuiet.While(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("RaylibAudio: no sound device could be opened; sounds are silent");
            return null;
        }
        // The size asked for is that of each half.
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        Log.Info("RaylibAudio: playing through the sound device");
        return new RaylibAudio();
    }

    public IAudioPlayback Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch)
    {
        if (closed)
        {
            return SilentAudioBackend.Instance.Start(clip, offsetSeconds, loop, volume, pitch);
        }
        var stream = TakeStream(clip.frequency, clip.channels);
        var p = new Playback(this, stream, clip, (int)(offsetSeconds * clip.frequency), loop);
        Raylib.SetAudioStreamVolume(stream, volume);
        Raylib.SetAudioStreamPitch(stream, Math.Max(pitch, 0.01f));
        p.Fill();
        p.Fill();
        Raylib.PlayAudioStream(stream);
        playing.Add(p);
        started++;
        return p;
    }

    public void Update()
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            if (p.Finished)
            {
                playing.RemoveAt(i);
                GiveBack(p);
                continue;
            }
            while (!p.Finished && Raylib.IsAudioStreamProcessed(p.Stream))
            {
                p.Fill();
            }
        }
    }

    public void Dispose()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        Log.Info($"RaylibAudio: {started} sounds played");
        foreach (var p in playing)
        {
            Raylib.StopAudioStream(p.Stream);
            Raylib.UnloadAudioStream(p.Stream);
        }
        playing.Clear();
        foreach (var stack in spare.Values)
        {
            foreach (var s in stack)
            {
                Raylib.UnloadAudioStream(s);
            }
        }
        spare.Clear();
        Raylib.CloseAudioDevice();
    }

    private AudioStream TakeStream(int rate, int channels)
    {
        if (spare.TryGetValue((rate, channels), out var stack) && stack.Count > 0)
        {
            return stack.Pop();
        }
        return Raylib.LoadAudioStream((uint)rate, 32, (uint)channels);
    }

    private void GiveBack(Playback p)
    {
        // A paused stream does not stop (it would keep its old halves): carry it on first.
        Raylib.ResumeAudioStream(p.Stream);
        Raylib.StopAudioStream(p.Stream);
        var key = (p.Clip.frequency, p.Clip.channels);
        if (!spare.TryGetValue(key, out var stack))
        {
            spare[key] = stack = new Stack<AudioStream>();
        }
        stack.Push(p.Stream);
    }

    /// <summary>
    /// Copies the clip's frames from <paramref name="cursor"/> on into <paramref name="into"/>
    /// (whole frames, channels interleaved), going round to the start when it loops, and fills the
    /// rest with silence once a clip that does not loop has ended. Returns the clip frames copied.
    /// </summary>
    internal static int CopyAhead(AudioClip clip, ref int cursor, bool loop, Span<float> into)
    {
        int ch = clip.channels, frames = clip.samples, want = into.Length / ch, written = 0;
        while (written < want)
        {
            if (cursor >= frames)
            {
                if (!loop)
                {
                    break;
                }
                cursor = 0;
            }
            int n = Math.Min(want - written, frames - cursor);
            clip.Read(cursor * ch, into.Slice(written * ch, n * ch));
            cursor += n;
            written += n;
        }
        into[(written * ch)..].Clear();
        return written;
    }

    private sealed class Playback(RaylibAudio owner, AudioStream stream, AudioClip clip, int startFrame, bool loop) : IAudioPlayback
    {
        private readonly float[] chunk = new float[ChunkFrames * clip.channels];
        private int cursor = Math.Clamp(startFrame, 0, clip.samples);
        private bool loop = loop;
        private bool released;

        /// <summary>Silent halves handed over since the clip's last sample: after two, everything has been heard.</summary>
        private int silentChunks;

        public AudioStream Stream { get; } = stream;
        public AudioClip Clip { get; } = clip;
        public bool Finished { get; private set; }

        /// <summary>Hands the stream its next half: the clip from the cursor on, wrapping when it loops, silence after its end.</summary>
        public unsafe void Fill()
        {
            int written = CopyAhead(Clip, ref cursor, loop, chunk);
            if (written == 0 && ++silentChunks >= 2)
            {
                Finished = true;
            }
            fixed (float* p = chunk)
            {
                Raylib.UpdateAudioStream(Stream, p, ChunkFrames);
            }
        }

        public void SetVolume(float volume)
        {
            if (!Finished)
            {
                Raylib.SetAudioStreamVolume(Stream, volume);
            }
        }

        public void SetPitch(float pitch)
        {
            if (!Finished)
            {
                Raylib.SetAudioStreamPitch(Stream, Math.Max(pitch, 0.01f));
            }
        }

        public void SetLoop(bool value) => loop = value;

        public void Pause()
        {
            if (!Finished)
            {
                Raylib.PauseAudioStream(Stream);
            }
        }

        public void Resume()
        {
            if (!Finished)
            {
                Raylib.ResumeAudioStream(Stream);
            }
        }

        public void Stop()
        {
            if (!Finished)
            {
                Finished = true;
                Raylib.ResumeAudioStream(Stream);
                Raylib.StopAudioStream(Stream);
            }
        }

        /// <summary>The clip has ended for the game; what is queued plays out, then the stream is given back.</summary>
        public void Release()
        {
            released = true;
            loop = false;
        }

        public override string ToString() => $"{Clip.name} at {cursor}{(released ? " (ending)" : "")} of {owner.playing.Count}";
    }
}
