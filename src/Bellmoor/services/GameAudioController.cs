using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The game's sound cues, one per game event, played through the scene's <see cref="AudioManager"/>:
/// footsteps back to back while walking, placing and digging, going into and out of water,
/// landing, hatching, the birds heard all day, and pausing the music of the main camera.
/// </summary>
public partial class GameAudioController : Component
{
    static GameAudioController() => EngineState.Register(nameof(GameAudioController), () => Instance = null);

    public const float BirdSongVolume = 0.3f;

    public static GameAudioController? Instance { get; protected set; }

    public AudioClip[] Walks = [];
    public AudioClip? Place;
    public AudioClip? Remove;
    public AudioClip? Hatch;
    public AudioClip? EnterWater;
    public AudioClip? LeaveWater;
    public AudioClip? BirdSong;
    public AudioClip? Land;

    public bool playingWalk;
    public float timeTillNextWalk;
    public bool playingBirds;

    /// <summary>The footstep playing now.</summary>
    public AudioClip? walkClip;

    /// <summary>The player's sound setting reaches the game's volume when the scene starts.</summary>
    public bool applySoundSetting = true;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (applySoundSetting)
        {
            AudioListener.volume = Serialization.GetSoundOn() ? 1f : 0f;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static AudioManager? Sounds => AudioManager.Manager;

    /// <summary>Starts the footsteps (nothing while they run): a random one now, the next when it ends.</summary>
    public static void PlayWalk()
    {
        var self = Instance;
        if (self == null || self.playingWalk || self.Walks.Length == 0)
        {
            return;
        }
        var clip = self.Walks[GameRandom.Shared.RandInt(0, self.Walks.Length)];
        Sounds?.PlaySound(clip);
        self.walkClip = clip;
        self.timeTillNextWalk = clip.length;
        self.playingWalk = true;
    }

    /// <summary>Stops the footsteps at once.</summary>
    public static void StopWalk()
    {
        var self = Instance;
        if (self == null)
        {
            return;
        }
        self.playingWalk = false;
        if (self.walkClip != null)
        {
            Sounds?.StopSound(self.walkClip);
        }
    }

    public static void PlayPlace() => PlayCue(c => c.Place);
    public static void PlayRemove() => PlayCue(c => c.Remove);
    public static void PlayWaterEnter() => PlayCue(c => c.EnterWater);
    public static void PlayWaterExit() => PlayCue(c => c.LeaveWater);
    public static void PlayLand() => PlayCue(c => c.Land);
    public static void PlayHatchEgg() => PlayCue(c => c.Hatch);

    /// <summary>Starts the bird song looping (the first frame does this; it is never started twice).</summary>
    public static void PlayBirds()
    {
        var self = Instance;
        if (self == null)
        {
            return;
        }
        self.playingBirds = true;
        Sounds?.PlaySoundLooping(self.BirdSong, BirdSongVolume);
    }

    /// <summary>Mutes every sound source on the main camera (the music).</summary>
    public static void PauseMusic() => SetMusicMuted(true);

    public static void ResumeMusic() => SetMusicMuted(false);

    /// <summary>Called by the game driver every frame: starts the birds once and keeps the footsteps going.</summary>
    public void OnUpdate(float deltaTime)
    {
        if (!playingBirds && Instance == this)
        {
            PlayBirds();
        }
        timeTillNextWalk -= deltaTime;
        if (timeTillNextWalk <= 0 && playingWalk)
        {
            playingWalk = false;
            if (Instance == this)
            {
                PlayWalk();
            }
        }
    }

    /// <summary>Called when every sound has been stopped; nothing to undo.</summary>
    public void ResetSounds() { }

    private static void PlayCue(Func<GameAudioController, AudioClip?> pick)
    {
        var self = Instance;
        if (self != null)
        {
            Sounds?.PlaySound(pick(self));
        }
    }

    private static void SetMusicMuted(bool muted)
    {
        if (Camera.main is not Camera camera)
        {
            return;
        }
        var sources = new List<AudioSource>();
        camera.gameObject.GetComponentsInChildren(sources, includeInactive: true);
        foreach (var source in sources)
        {
            if (source.gameObject == camera.gameObject)
            {
                source.mute = muted;
            }
        }
    }
}
