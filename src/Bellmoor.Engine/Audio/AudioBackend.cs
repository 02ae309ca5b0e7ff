namespace Bellmoor.Engine;

/// <summary>
/// Where sound voices are heard: the window's sound device, or nothing. The engine keeps every
/// voice's state itself (what plays, how far it is, when it ends); a backend only mirrors it.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="offsetSeconds"/> into it.</summary>
    IAudioPlayback Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch);

    /// <summary>Called once a frame on the main thread (a device backend feeds its streams here).</summary>
    void Update();
}

/// <summary>One clip sounding on a backend, from its start until it ends or is stopped.</summary>
public interface IAudioPlayback
{
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetLoop(bool loop);
    void Pause();
    void Resume();

    /// <summary>Silences it at once; it is not used again.</summary>
    void Stop();

    /// <summary>The clip has reached its end: a device may let what it has queued play out; it is not used again.</summary>
    void Release();
}

/// <summary>Voices that make no sound: headless runs, tests and machines with no sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    private SilentAudioBackend()
    {
    }

    public IAudioPlayback Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch) => SilentPlayback.Instance;

    public void Update() { }

    private sealed class SilentPlayback : IAudioPlayback
    {
        public static readonly SilentPlayback Instance = new();
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void SetLoop(bool loop) { }
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
        public void Release() { }
    }
}

/// <summary>
/// The engine's sound output: the chosen backend and every live <see cref="AudioSource"/>. Once a
/// frame, before input is read, each voice's position moves on by the real time that passed
/// (clips play in real time whatever the game clock does), clips that have ended stop, and volume,
/// pitch and the listener's pause reach the backend.
/// </summary>
public static class AudioOutput
{
    private static readonly List<AudioSource> live = new();
    private static readonly SortedDictionary<string, int> started = new(StringComparer.Ordinal);
    private static bool listenerPaused;

    static AudioOutput() => EngineState.Register(nameof(AudioOutput), Reset);

    /// <summary>Where sound goes. Silent until the window opens a sound device; kept across games (it is the machine's device).</summary>
    public static IAudioBackend Backend { get; private set; } = SilentAudioBackend.Instance;

    /// <summary>True while sounds reach a device.</summary>
    public static bool Audible => Backend is not SilentAudioBackend;

    /// <summary>Sends sound to <paramref name="backend"/> from now on.</summary>
    public static void UseBackend(IAudioBackend backend)
    {
        StopEverything();
        Backend = backend;
    }

    /// <summary>Makes every voice silent and says why, once.</summary>
    public static void UseSilent(string reason)
    {
        UseBackend(SilentAudioBackend.Instance);
        Log.Info($"AudioOutput: sounds are silent ({reason})");
    }

    /// <summary>Sources that are live now (enabled on an active object), for tests and the frame report.</summary>
    public static IReadOnlyList<AudioSource> LiveSources => live;

    internal static void Register(AudioSource source)
    {
        if (!live.Contains(source))
        {
            live.Add(source);
        }
    }

    internal static void Unregister(AudioSource source) => live.Remove(source);

    internal static bool ListenerPaused => listenerPaused;

    /// <summary>How often each clip (by name) was started since the game began, heard or not.</summary>
    public static IReadOnlyDictionary<string, int> Started => started;

    /// <summary>The clips started so far, for the closing log line: "Land 2, Place 1" (or "none").</summary>
    public static string StartedSummary()
        => started.Count == 0 ? "none" : string.Join(", ", started.Select(kv => $"{kv.Key} {kv.Value}"));

    internal static void NoteStarted(AudioClip clip)
    {
        string name = string.IsNullOrEmpty(clip.name) ? "(unnamed)" : clip.name;
        started[name] = started.TryGetValue(name, out int n) ? n + 1 : 1;
    }

    /// <summary>Moves every voice on by <paramref name="realSeconds"/> and brings the backend up to date.</summary>
    internal static void Advance(float realSeconds)
    {
        bool paused = AudioListener.pause;
        bool pauseChanged = paused != listenerPaused;
        listenerPaused = paused;
        float step = paused || !(realSeconds > 0) ? 0f : realSeconds;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            if (i < live.Count)
            {
                live[i].Advance(step, pauseChanged ? paused : null);
            }
        }
        Backend.Update();
    }

    private static void StopEverything()
    {
        foreach (var source in live.ToArray())
        {
            source.Stop();
        }
    }

    /// <summary>Stops every voice and forgets them (a new game); the backend stays.</summary>
    internal static void Reset()
    {
        StopEverything();
        live.Clear();
        started.Clear();
        listenerPaused = false;
    }
}
