using System.Collections;
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Walks a new player through the controls (move, look, jump, the block menu and inventory,
/// placing and removing), and later through the first dragon (choose it, cheer it, watch its
/// happiness fill, ride). Each step shows one highlighted control, naming its keys, over a dimmed
/// interface, and waits for the player to use it. Escape offers to skip; a skipped tutorial counts
/// as complete.
/// </summary>
public partial class Tutorial : Component
{
    public enum TutorialStates
    {
        Start = 0, None = 1, Complete = 2, Movement = 3, Camera = 4, Jump = 5, Menu = 6, SelectMenuBlock = 7,
        SelectInventoryBlock = 8, PlaceBlock = 9, RemoveBlock = 10, SelectDragon = 11, Happiness = 12, HappinessBar = 13, Ride = 14,
    }

    public const float AxisThreshold = 0.5f;
    public const float CameraThreshold = 4f;
    public const float CompleteSeconds = 3f;
    public const float HappinessBarSeconds = 2f;
    public const string TutorialGraphicsTag = "Tutorial Graphics";

    /// <summary>Standing on the welcome platform, where the place and dig lessons look at its floor.</summary>
    public static readonly Vector3 PlacePosition = new(0, 12.2f, 9);
    public static readonly Vector3 PlaceRotation = new(0, -90, 0);
    public static readonly Vector3 DragonPosition = new(-40, 15, 50);
    public static readonly Vector3 DragonRotation = new(0, -85, 0);

    // The normal interface and the tutorial's own.
    public GameObject? playerControls, screenSpaceCanvas, worldSpaceCanvas;
    public GameObject? tutorialPlayerControls, tutorialCanvas, touchControlPanel, controlsDarkPanel, inventoryDarkPanel;

    // The highlighted elements.
    public GameObject? dPad, cameraPad, jumpButton, quickBar, quickBarButtonOne, inventory, menuSelect, menuBlockSelect, inventoryBlockSelect;
    public GameObject? placeButton, digButton, completedTutorial, dragonSelection, dragonToggle, loveButton, rideButton, happiness;

    public GameObject? creatureManager;
    public GameObject? player;
    public GameObject? blockHolder;
    public Camera? mainCamera;

    /// <summary>The happiness meter the <c>HappinessBar</c> step fills (0–1).</summary>
    public Image? happinessMeter;

    public TutorialStates tutorialState = TutorialStates.None;
    public float timer;
    public bool changeState;
    public float cameraStartAxisX, cameraStartAxisY;
    public bool cameraTouch;
    public float playerX, playerY, playerZ;

    // What the tutorial asks of the player, the inventory and the dragons, wired by the scene.
    public float blockPlaceDistance = 8f, blockDigDistance = 8f;

    /// <summary>Switches the player's own movement and look on or off.</summary>
    public Action<bool>? setControlsEnabled;

    /// <summary>Takes the player's speed away (a lesson that moves the player starts it standing still).</summary>
    public Action? stopPlayer;

    /// <summary>True when a ray from the eyes within the distance hits (a place position when the flag is set).</summary>
    public Func<float, bool, bool>? forwardRayHits;

    /// <summary>Opens or closes the real inventory panel.</summary>
    public Action? toggleInventory;

    /// <summary>Whether the real inventory panel is open.</summary>
    public Func<bool>? inventoryOpen;

    /// <summary>Draws the inventory's screen and lets it answer keys, or keeps it out of the lesson.</summary>
    public Action<bool>? showInventory;

    public Action<GameObject>? drawBlockRender;
    public Action<GameObject>? drawCreatureRender;

    /// <summary>Places dragon kind 0 beside a point and gives back its happiness setter.</summary>
    public Func<Vector3, Action<float>?>? placeCreature;

    /// <summary>Mounts the dragon the lesson placed (its ride button).</summary>
    public Action? rideCreature;

    /// <summary>How far ahead of the player the lesson's dragon stands.</summary>
    public const float DragonDistance = 5f;

    /// <summary>Degrees the view looks down at the lesson's dragon.</summary>
    public const float DragonLookDown = 25f;

    /// <summary>The controls taken out of the tutorial's set as their steps finish.</summary>
    public readonly HashSet<string> removedControls = new(StringComparer.Ordinal);

    private bool started;
    private bool askingSkip;
    private float lookX, lookY;
    private bool hasRememberedPosition;

    /// <summary>True while a tutorial step (not <c>None</c>) is on.</summary>
    public bool IsRunning => tutorialState != TutorialStates.None && tutorialState != TutorialStates.Start;

    protected override void OnEnable()
    {
        if (started)
        {
            return;
        }
        started = true;
        tutorialState = Serialization.GetBool(Serialization.KeyControlsTutorialComplete, false) ? TutorialStates.None : TutorialStates.Movement;
        mainCamera ??= Bellmoor.Engine.Camera.MainOf(gameObject.scene);
        blockHolder?.SetActive(false);
        SettingsController.EscapeBusy = () => this != null && gameObject != null && !gameObject.IsDestroyed && IsRunning;
        if (tutorialState != TutorialStates.None)
        {
            ShowNormalInterface(false);
            Log.Info("Tutorial: first start; the controls tutorial begins");
        }
        StateStart(tutorialState);
    }

    /// <summary>Starts a part of the tutorial at <paramref name="state"/> (the dragon part at <c>SelectDragon</c>).</summary>
    public void StartTutorial(TutorialStates state)
    {
        ShowNormalInterface(false);
        StateStart(state);
    }

    private void ShowNormalInterface(bool normal)
    {
        playerControls?.SetActive(normal);
        screenSpaceCanvas?.SetActive(normal);
        worldSpaceCanvas?.SetActive(normal);
        tutorialPlayerControls?.SetActive(!normal);
        tutorialCanvas?.SetActive(!normal);
        showInventory?.Invoke(normal);
    }

    /// <summary>Enters the successor of <paramref name="state"/>; <c>None</c> and <c>Start</c> have none.</summary>
    public void FindNextState(TutorialStates state)
    {
        if (NextState(state) is TutorialStates next)
        {
            StateStart(next);
        }
    }

    /// <summary>The successor table.</summary>
    public static TutorialStates? NextState(TutorialStates state) => state switch
    {
        TutorialStates.Complete => TutorialStates.None,
        TutorialStates.Movement => TutorialStates.Camera,
        TutorialStates.Camera => TutorialStates.Jump,
        TutorialStates.Jump => TutorialStates.Menu,
        TutorialStates.Menu => TutorialStates.SelectMenuBlock,
        TutorialStates.SelectMenuBlock => TutorialStates.SelectInventoryBlock,
        TutorialStates.SelectInventoryBlock => TutorialStates.PlaceBlock,
        TutorialStates.PlaceBlock => TutorialStates.RemoveBlock,
        TutorialStates.RemoveBlock => TutorialStates.Complete,
        TutorialStates.SelectDragon => TutorialStates.Happiness,
        TutorialStates.Happiness => TutorialStates.HappinessBar,
        TutorialStates.HappinessBar => TutorialStates.Ride,
        TutorialStates.Ride => TutorialStates.Complete,
        _ => null,
    };

    /// <summary>A routine that ends in the first frame in which the named button is held.</summary>
    public IEnumerator WaitForPress(string button)
    {
        var wait = new WaitForPress(button);
        while (wait.keepWaiting)
        {
            yield return Wait.Frame;
        }
    }

    protected override void Update()
    {
        if (askingSkip)
        {
            return;
        }
        if (IsRunning && tutorialState != TutorialStates.Complete && Input.GetKeyDown(Key.Escape) && !KyMessageBox.IsShowingDialog())
        {
            SettingsController.EscapeClaimedFrame = Time.frameCount;
            AskToSkip();
            return;
        }
        Step(Time.deltaTime);
    }

    private void AskToSkip()
    {
        askingSkip = true;
        KyMessageBox.Show("Skip Tutorial?", "Skip the tutorial? You can play straight away.", KyMsgBoxType.YES_NO, answer =>
        {
            askingSkip = false;
            if (answer == KyMsgBoxResponse.YES)
            {
                Skip();
            }
        });
    }

    /// <summary>Ends the tutorial at once, recorded as complete, with the player back where it stood.</summary>
    public void Skip()
    {
        bool dragonPart = tutorialState is >= TutorialStates.SelectDragon and <= TutorialStates.Ride;
        Serialization.SetBool(dragonPart ? Serialization.KeyDragonTutorialComplete : Serialization.KeyControlsTutorialComplete, true);
        Log.Info($"Tutorial: skipped at {tutorialState}; recorded as complete");
        setControlsEnabled?.Invoke(true);
        RestorePosition();
        completedTutorial?.SetActive(false);
        timer = 0;
        // The inventory and dragon lessons open the real panel: a skip closes it with them.
        if (tutorialState is TutorialStates.SelectInventoryBlock or TutorialStates.SelectDragon)
        {
            OpenInventory(false);
        }
        StateStart(TutorialStates.None);
    }
}

/// <summary>A wait that keeps waiting while the named button is not held.</summary>
public sealed class WaitForPress
{
    private readonly string button;

    public WaitForPress(string button) => this.button = button;

    public bool keepWaiting => !Input.GetButton(button);
}
