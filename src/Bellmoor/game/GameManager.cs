using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The one driver of the game scene: calls the game systems in a fixed order each frame and each
/// physics step, saves everything every 60 seconds and at quit, and runs the save-data upgrade once.
/// </summary>
public partial class GameManager : Component
{
    public const float timeTillSave = 60.0f;
    public const float maxDistanceToPony = 15.0f;

    /// <summary>The seven reminder texts prepared when the game is paused or quit.</summary>
    public static readonly string[] ReminderTexts =
    [
        "Your dragons wants to go on an adventure!",
        "Your dragons are getting fired up, lets fly!",
        "Lets build something!",
        "Craft anything you can imagine!",
        "Your world is waiting to be created!",
        "Your world is at your fingertips!",
        "Craft your very own world!",
    ];

    public PlayerController? playerController;
    public World? world;
    public LoadChunks? loadChunks;
    public DayNightCycle? dayNightCycle;
    public GameAudioController? audioController;
    public SettingsController? settingsController;
    public GameObject? ponyPanel;
    public GameObject? ponyMount;
    public float timeSinceLastSave;

    public PlayerController? GetPlayerController() => playerController;
    public float currentDistance = maxDistanceToPony;
    public bool setNotif;
    public bool checkForUpdate = true;

    /// <summary>
    /// The creatures' frame and physics steps, run at their place in the order; each creature
    /// near the player offers itself through <see cref="SetTargetPony"/> during the frame step.
    /// </summary>
    public Action<float>? creatureUpdate;
    public Action<float>? creatureFixedStep;

    /// <summary>The live creatures; their records are saved with everything else.</summary>
    public CreatureManager? creatureManager;

    /// <summary>The reminder texts once prepared (no notification service takes them yet).</summary>
    public IReadOnlyList<string>? PreparedReminders { get; private set; }

    /// <summary>Autosaves so far (for tests and the frame report).</summary>
    public int SaveCount { get; private set; }

    protected override void Start()
    {
        dayNightCycle?.OnStart();
        if (checkForUpdate)
        {
            Serialization.UpdateSaveData();
            checkForUpdate = false;
        }
    }

    private bool wasFocused = true;

    protected override void Update()
    {
        // Losing the window's focus is the desktop's way of sending the game to the background.
        if (wasFocused && !Input.isFocused)
        {
            OnPause();
        }
        wasFocused = Input.isFocused;
        OnUpdate(Time.deltaTime);
    }

    protected override void FixedUpdate() => OnFixedStep(Time.fixedDeltaTime);

    /// <summary>After every frame step: the fire pass advances every burning block.</summary>
    protected override void LateUpdate() => BlockFire.OnUpdate(Time.deltaTime);

    public void OnUpdate(float deltaTime)
    {
        currentDistance = maxDistanceToPony;
        loadChunks?.OnUpdate(deltaTime);
        playerController?.OnUpdate(deltaTime);
        creatureUpdate?.Invoke(deltaTime);

        timeSinceLastSave += deltaTime;
        if (timeSinceLastSave >= timeTillSave)
        {
            // Set to zero, not reduced by the interval: a long frame's surplus is dropped.
            timeSinceLastSave = 0;
            SaveAll();
        }

        HandTargetOn();
        UpdateMeters(deltaTime);
        DropTargetIfNoneOffered();
        eggController?.OnUpdate(deltaTime);
        audioController?.OnUpdate(deltaTime);
        dayNightCycle?.OnUpdate(deltaTime);
    }

    public void OnFixedStep(float fixedDeltaTime)
    {
        playerController?.OnFixedStep(fixedDeltaTime);
        creatureFixedStep?.Invoke(fixedDeltaTime);
    }

    /// <summary>
    /// Saves everything, in this order: the player's position, every loaded chunk's changes, the
    /// settings, the creatures, then the preference store. Files are handed to the save writer, which may finish them after this
    /// returns; <see cref="OnQuit"/> waits for it.
    /// </summary>
    public void SaveAll()
    {
        SaveCount++;
        playerController?.Save();
        world?.SaveAll();
        if (settingsController != null && settingsController.hasStarted)
        {
            settingsController.SaveSettings();
        }
        creatureManager?.SaveCreatures();
        Serialization.SavePrefs();
    }

    /// <summary>
    /// The game is quitting (window closed, Ctrl+C, SIGTERM, end of a headless run): saves
    /// everything, waits until the save writer has put every file on the disk, then prepares the
    /// reminder texts. Safe to call more than once.
    /// </summary>
    public void OnQuit()
    {
        SaveAll();
        SaveQueue.Flush();
        PrepareReminders();
    }

    /// <summary>Pausing saves nothing; it only prepares the reminder texts.</summary>
    public void OnPause() => PrepareReminders();

    private void PrepareReminders()
    {
        if (setNotif)
        {
            return;
        }
        setNotif = true;
        PreparedReminders = ReminderTexts;
    }
}
