namespace Bellmoor.Engine;

/// <summary>
/// A sound voice on a scene object: plays its <see cref="clip"/> (once or looping) and any number
/// of one-shots beside it, at its volume and pitch. Disabling or destroying it stops it. Where it
/// stands does not matter: every voice is heard at its own volume.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<Voice> oneShots = new();
    private Voice? main;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private float pendingTime;
    private bool paused;

    public AudioClip? clip { get; set; }

    /// <summary>0 to 1; values outside are clamped, NaN reads as 0.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together: 2 is an octave up and twice as fast. 0 to 3; NaN reads as 1.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>The clip starts again from the beginning when it ends.</summary>
    public bool loop { get; set; }

    /// <summary>A muted source goes on playing (and keeps its place) in silence.</summary>
    public bool mute { get; set; }

    /// <summary>Plays <see cref="clip"/> when the source first starts in its running scene.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>True while the clip or a one-shot plays and the source is not paused.</summary>
    public bool isPlaying => !paused && (main != null || oneShots.Count > 0);

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a new play or a stop).</summary>
    public bool isPaused => paused;

    /// <summary>Seconds into the clip. Setting it while playing jumps there.</summary>
    public float time
    {
        get => main != null ? (float)main.time : pendingTime;
        set
        {
            float length = main?.clip.length ?? clip?.length ?? 0f;
            float t = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, length);
            if (main == null)
            {
                pendingTime = t;
                return;
            }
            var c = main.clip;
            EndVoice(main, stop: true);
            main = Begin(c, t, 1f, asMain: true);
        }
    }

    /// <summary>Plays <see cref="clip"/> from the start (or from <see cref="time"/> when it was set while stopped); a playing clip starts over.</summary>
    public void Play()
    {
        if (main != null)
        {
            EndVoice(main, stop: true);
            main = null;
        }
        var c = clip;
        float start = pendingTime;
        pendingTime = 0f;
        if (c == null)
        {
            return;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning($"AudioSource: cannot play {c.name} on {DescribeOwner()}: the source is not active");
            return;
        }
        SetPaused(false);
        AudioOutput.NoteStarted(c);
        main = Begin(c, start >= c.length ? 0f : start, 1f, asMain: true);
    }

    /// <summary>Plays <paramref name="oneShot"/> once beside whatever plays, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            return;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning($"AudioSource: cannot play {oneShot.name} on {DescribeOwner()}: the source is not active");
            return;
        }
        SetPaused(false);
        AudioOutput.NoteStarted(oneShot);
        oneShots.Add(Begin(oneShot, 0f, float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f), asMain: false));
    }

    /// <summary>Stops the clip and every one-shot; the next play starts from the beginning.</summary>
    public void Stop()
    {
        paused = false;
        pendingTime = 0f;
        if (main != null)
        {
            EndVoice(main, stop: true);
            main = null;
        }
        foreach (var v in oneShots)
        {
            EndVoice(v, stop: true);
        }
        oneShots.Clear();
    }

    /// <summary>Holds everything playing where it is, silent, until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (main != null || oneShots.Count > 0)
        {
            SetPaused(true);
        }
    }

    public void UnPause() => SetPaused(false);

    protected override void OnEnable() => AudioOutput.Register(this);

    protected override void Start()
    {
        if (playOnAwake && clip != null && main == null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        AudioOutput.Unregister(this);
    }

    /// <summary>
    /// Moves the voices on by <paramref name="seconds"/> of real time (0 while the listener is
    /// paused) and brings the backend up to date; <paramref name="listenerPause"/> is set when the
    /// listener's pause has just changed.
    /// </summary>
    internal void Advance(float seconds, bool? listenerPause)
    {
        if (listenerPause is bool held && !paused)
        {
            HoldVoices(held);
        }
        if (!paused && seconds > 0)
        {
            double step = seconds * (double)pitchValue;
            if (main != null)
            {
                main.time += step;
                double length = main.clip.length;
                if (main.time >= length)
                {
                    if (loop)
                    {
                        main.time %= length;
                    }
                    else
                    {
                        EndVoice(main, stop: false);
                        main = null;
                    }
                }
            }
            for (int i = oneShots.Count - 1; i >= 0; i--)
            {
                var v = oneShots[i];
                v.time += step;
                if (v.time >= v.clip.length)
                {
                    EndVoice(v, stop: false);
                    oneShots.RemoveAt(i);
                }
            }
        }
        // Called every frame for every source: plain loops, no delegates made.
        if (main != null)
        {
            Sync(main);
        }
        foreach (var v in oneShots)
        {
            Sync(v);
        }
    }

    private void HoldVoices(bool held)
    {
        if (main != null)
        {
            Hold(main, held);
        }
        foreach (var v in oneShots)
        {
            Hold(v, held);
        }
    }

    private static void Hold(Voice v, bool held)
    {
        if (held)
        {
            v.playback.Pause();
        }
        else
        {
            v.playback.Resume();
        }
    }

    private Voice Begin(AudioClip c, float offset, float scale, bool asMain)
    {
        var v = new Voice(c, offset, scale);
        v.sentVolume = EffectiveVolume(v);
        v.sentPitch = pitchValue;
        v.sentLoop = asMain && loop;
        v.playback = AudioOutput.Backend.Start(c, offset, v.sentLoop, v.sentVolume, v.sentPitch);
        if (AudioOutput.ListenerPaused || paused)
        {
            v.playback.Pause();
        }
        return v;
    }

    private void Sync(Voice v)
    {
        float vol = EffectiveVolume(v);
        if (vol != v.sentVolume)
        {
            v.sentVolume = vol;
            v.playback.SetVolume(vol);
        }
        if (pitchValue != v.sentPitch)
        {
            v.sentPitch = pitchValue;
            v.playback.SetPitch(pitchValue);
        }
        bool looping = v == main && loop;
        if (looping != v.sentLoop)
        {
            v.sentLoop = looping;
            v.playback.SetLoop(looping);
        }
    }

    private float EffectiveVolume(Voice v) => mute ? 0f : volumeValue * v.scale * AudioListener.volume;

    private void SetPaused(bool value)
    {
        if (paused == value)
        {
            return;
        }
        paused = value;
        if (AudioOutput.ListenerPaused)
        {
            return; // held by the listener either way
        }
        ForEachVoice(v =>
        {
            if (value)
            {
                v.playback.Pause();
            }
            else
            {
                v.playback.Resume();
            }
        });
    }

    private void ForEachVoice(Action<Voice> act)
    {
        if (main != null)
        {
            act(main);
        }
        foreach (var v in oneShots)
        {
            act(v);
        }
    }

    private static void EndVoice(Voice v, bool stop)
    {
        if (stop)
        {
            v.playback.Stop();
        }
        else
        {
            v.playback.Release();
        }
    }

    private string DescribeOwner()
    {
        try
        {
            return name;
        }
        catch (InvalidOperationException)
        {
            return "a detached source";
        }
    }

    private sealed class Voice(AudioClip clip, double time, float scale)
    {
        public readonly AudioClip clip = clip;
        public readonly float scale = scale;
        public double time = time;
        public IAudioPlayback playback = null!;
        public float sentVolume;
        public float sentPitch;
        public bool sentLoop;
    }
}
