using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The reusable sound player: a pool of ten voices for effects and loops, plus a one-shot voice
/// and a pitch voice (the first two <see cref="AudioSource"/>s already on its object). A voice is
/// free when it holds no clip or is not playing, and was not paused by <see cref="PauseAll"/>.
/// With every voice busy a new sound is dropped, never queued.
/// </summary>
public class AudioManager : Component
{
    public const int MAX_AUDIO_SOURCES = 10;

    /// <summary>Quick repeats closer together than this climb in pitch.</summary>
    public const float TIME_BEFORE_PITCH_RESET = 0.8f;

    public const float InitialPitch = 1f;

    /// <summary>The highest pitch step (14 semitones above the first).</summary>
    public const int MaxPitchStep = 15;

    public const string MissingClipMessage = "AudioManager: PlaySound() - * AudioClip == null *";

    static AudioManager() => EngineState.Register(nameof(AudioManager), () => Manager = null);

    public static AudioManager? Manager { get; private set; }

    public AudioSource? m_AudioSource;
    public AudioSource? m_PitchAudioSource;
    public AudioSource[] m_AudioSourcePool = [];
    public bool[] m_AudioPaused = new bool[MAX_AUDIO_SOURCES];

    /// <summary>Game time of the last pitch-stepped one-shot.</summary>
    public float timeSinceLastPitchIncrease;
    public int pitchCount = 1;

    protected override void Awake()
    {
        Manager = this;
        var own = new List<AudioSource>();
        foreach (var source in FindOwnSources())
        {
            own.Add(source);
        }
        m_AudioSource ??= own.Count > 0 ? own[0] : null;
        m_PitchAudioSource ??= own.Count > 1 ? own[1] : null;
    }

    protected override void Start()
    {
        if (m_AudioSourcePool.Length == MAX_AUDIO_SOURCES)
        {
            return;
        }
        m_AudioSourcePool = new AudioSource[MAX_AUDIO_SOURCES];
        for (int i = 0; i < MAX_AUDIO_SOURCES; i++)
        {
            var source = gameObject.AddComponent<AudioSource>();
            source.volume = 1f;
            m_AudioSourcePool[i] = source;
        }
    }

    protected override void OnDestroy()
    {
        if (Manager == this)
        {
            Manager = null;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once on the first free voice; nothing when none is free or the clip is missing.</summary>
    public void PlaySound(AudioClip? clip)
    {
        ResetOneShotPitch();
        if (clip == null)
        {
            return;
        }
        int free = FirstFree();
        if (free < 0)
        {
            return;
        }
        var voice = m_AudioSourcePool[free];
        voice.clip = clip;
        // Once, at the pool's volume, whatever the voice last played.
        voice.loop = false;
        voice.volume = 1f;
        voice.Play();
    }

    /// <summary>
    /// Loops <paramref name="clip"/> at <paramref name="volume"/>: every voice already holding it
    /// starts it over; if none does, the first free voice takes it.
    /// </summary>
    public void PlaySoundLooping(AudioClip? clip, float volume)
    {
        ResetOneShotPitch();
        if (clip == null)
        {
            Log.Warning(MissingClipMessage);
            return;
        }
        bool found = false;
        for (int i = 0; i < m_AudioSourcePool.Length; i++)
        {
            if (m_AudioSourcePool[i].clip == clip)
            {
                Loop(i, volume);
                found = true;
            }
        }
        if (!found)
        {
            int free = FirstFree();
            if (free >= 0)
            {
                m_AudioSourcePool[free].clip = clip;
                Loop(free, volume);
            }
        }
    }

    /// <summary>Stops every voice holding <paramref name="clip"/>.</summary>
    public void StopSound(AudioClip? clip)
    {
        if (clip == null)
        {
            return;
        }
        for (int i = 0; i < m_AudioSourcePool.Length; i++)
        {
            var voice = m_AudioSourcePool[i];
            if (voice.clip == clip)
            {
                voice.Stop();
                voice.loop = false;
                m_AudioPaused[i] = false;
            }
        }
    }

    /// <summary>Pauses every playing voice and marks it for <see cref="ResumeAll"/>.</summary>
    public void PauseAll()
    {
        for (int i = 0; i < m_AudioSourcePool.Length; i++)
        {
            var voice = m_AudioSourcePool[i];
            if (voice.isPlaying)
            {
                voice.Pause();
                m_AudioPaused[i] = true;
            }
        }
    }

    /// <summary>Carries on every voice <see cref="PauseAll"/> paused.</summary>
    public void ResumeAll()
    {
        for (int i = 0; i < m_AudioSourcePool.Length; i++)
        {
            if (m_AudioPaused[i])
            {
                m_AudioSourcePool[i].UnPause();
                m_AudioPaused[i] = false;
            }
        }
    }

    /// <summary>Silences every voice of the pool and forgets their paused marks.</summary>
    public void StopAll()
    {
        for (int i = 0; i < m_AudioSourcePool.Length; i++)
        {
            var voice = m_AudioSourcePool[i];
            voice.Pause();
            voice.Stop();
            voice.loop = false;
            m_AudioPaused[i] = false;
        }
        GameAudioController.Instance?.ResetSounds();
    }

    /// <summary>Plays <paramref name="clip"/> once on the one-shot voice at full volume and normal pitch.</summary>
    public void PlaySoundOneShot(AudioClip? clip)
    {
        if (clip == null)
        {
            Log.Warning(MissingClipMessage);
            return;
        }
        if (m_AudioSource == null)
        {
            return;
        }
        m_AudioSource.pitch = InitialPitch;
        m_AudioSource.PlayOneShot(clip, 1f);
    }

    /// <summary>The pitch factor of step <paramref name="i"/>: equal-tempered semitones above step 1 (13 is an octave up).</summary>
    public static float GetSoundTone(int i) => MathF.Pow(2f, (i - 49) / 12f) * 440f / 27.5f;

    /// <summary>
    /// Plays <paramref name="clip"/> once on the pitch voice: a semitone higher than the last one
    /// when that was at most <see cref="TIME_BEFORE_PITCH_RESET"/> ago (up to 14 semitones),
    /// else at the first pitch again.
    /// </summary>
    public void PlaySoundWithIncreasingPitch(AudioClip? clip)
    {
        if (m_PitchAudioSource == null)
        {
            return;
        }
        float now = (float)Time.time;
        if (now - timeSinceLastPitchIncrease > TIME_BEFORE_PITCH_RESET)
        {
            m_PitchAudioSource.pitch = InitialPitch;
            pitchCount = 1;
        }
        else
        {
            pitchCount = Math.Min(pitchCount + 1, MaxPitchStep);
            m_PitchAudioSource.pitch = GetSoundTone(pitchCount);
        }
        if (clip != null)
        {
            m_PitchAudioSource.PlayOneShot(clip, 1f);
        }
        timeSinceLastPitchIncrease = now;
    }

    private void Loop(int i, float volume)
    {
        var voice = m_AudioSourcePool[i];
        voice.volume = volume;
        voice.loop = true;
        voice.Play();
        m_AudioPaused[i] = false;
    }

    private int FirstFree()
    {
        for (int i = 0; i < m_AudioSourcePool.Length; i++)
        {
            var voice = m_AudioSourcePool[i];
            if ((voice.clip == null || !voice.isPlaying) && !m_AudioPaused[i])
            {
                return i;
            }
        }
        return -1;
    }

    private void ResetOneShotPitch()
    {
        if (m_AudioSource != null)
        {
            m_AudioSource.pitch = InitialPitch;
        }
    }

    private IEnumerable<AudioSource> FindOwnSources()
    {
        var all = new List<AudioSource>();
        gameObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Where(s => s.gameObject == gameObject);
    }
}
