using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The inventory: the panel listing every placeable block kind by category and every dragon,
/// the four-slot quick bar it fills, and the gate through which locked kinds are earned by
/// rewarded videos. It also runs the news mark, the one-time rating prompt and the back key's
/// quit prompt. It lives on the screen interface, so it pauses while the reward or hatching screen
/// hides that interface.
/// </summary>
public partial class InventoryController : Component
{
    public const string OpenInventoryPosition = "Open Inventory";
    public const string InventoryButtonName = "Inventory";

    public const string RateTitle = "Having Fun?";
    public const string RateMessage = "Are you enjoying this game?";
    public const string RateMeTitle = "Rate Me!";
    public const string RateMeMessage = "Would you like to rate this app?";
    public const string QuitTitle = "Quit?";
    public const string QuitMessage = "Are you sure you want to quit the game?";
    public const string NoVideosTitle = "Video Ads";
    public const string NoVideosMessage = "No Videos available, please try again later";

    public static readonly System.Numerics.Vector4 LockedTint = new(1, 1, 1, 0.5f);
    public static readonly System.Numerics.Vector4 UnlockedTint = new(1, 1, 1, 1);
    public static readonly System.Numerics.Vector4 LockedDragonTint = new(0, 0, 0, 1);

    // ---- scene references ----
    public BlockUIItem[] selectionButtons = [];

    /// <summary>The quick bar whose slots these are: it equips the slot's block and marks the slot (keys and the wheel choose there too).</summary>
    public QuickBar? quickBar;
    public BlockObj[] blockObjs = [];
    public ObjectTemplate? blockButtonTemplate;
    public ObjectTemplate? dragonButtonTemplate;
    public Transform? basicBlockButtonHolder;
    public Transform? specialBlockButtonHolder;
    public Transform? flowerBlockButtonHolder;
    public Transform? houseBlockButtonHolder;
    public Transform? ponyBlockButtonHolder;
    public GameObject? InventoryPanel;
    public Camera? renderCam;
    public Camera? ponyRenderCam;
    public Transform? player;
    public InventoryDragons dragons = new();
    public GameObject? screenSpaceCanvas;
    public GameObject? worldSpaceCanvas;
    public GameObject? playerControls;
    public GameObject? playerInteraction;
    public GameObject? directionalLight;
    public GameObject? exclamationMark;
    public Toggle? newsToggle;
    public VideoWatchReward? videoWatchReward;
    /// <summary>Set while a tutorial runs: the back key is ignored and no advert comes before the panel.</summary>
    public bool isTutorial;

    /// <summary>Equips a block kind in the player's hand (the player controller's <c>SetEquippedBlock</c>).</summary>
    public Action<BlockObj?>? equipBlock;

    /// <summary>Told which quick-bar slot was chosen (the quick bar moves its selection frame).</summary>
    public Action<int>? slotSelected;

    /// <summary>Whether the headset mode is on; the back key does nothing then.</summary>
    public Func<bool> vrModeOn = () => false;

    /// <summary>Ends the game (the quit prompt's yes).</summary>
    public Action quitGame = () =>
    {
        if (Game.Current != null)
        {
            Game.Current.QuitRequested = true;
        }
    };

    // ---- state ----
    public Dictionary<Creature.CreatureType, Button> ponyButtons = new();
    public Dictionary<BlockObj.BlockType, Button> blockButtons = new();
    public int selectedPos;
    public BlockObj.BlockCategory blockCategory = BlockObj.BlockCategory.None;
    public BlockObj.BlockCategory nextVideoCategory = BlockObj.BlockCategory.None;
    public float timeSinceRate;
    public float timeSinceNews;
    public bool rated;
    public bool videoFromRewardScreen;
    public bool videoFromHatchScreen;

    /// <summary>A stored answer action that the free-video pop-up clears before it starts a video.</summary>
    public Action? YesResponseAction;

    public bool allBlocksUnlocked { get; private set; }
    public bool allDragonsUnlocked { get; private set; }

    /// <summary>Every button has been made and the quick bar filled.</summary>
    public bool SetupDone { get; private set; }

    /// <summary>Raised once set-up has finished.</summary>
    public event Action? SetupFinished;

    private bool enabledOnce;
    private bool sorted;
    private bool boxWasShowing;

    public bool IsOpen => InventoryPanel != null && InventoryPanel.activeSelf;

    protected override void OnEnable()
    {
        if (enabledOnce)
        {
            return;
        }
        enabledOnce = true;
        InventoryProgress.Check(blockObjs);
        Serialization.SetVideosWatched(0, BlockObj.BlockCategory.None);
        StartRoutine(SetupInventory());
        allBlocksUnlocked = false;
        allDragonsUnlocked = false;
    }

    /// <summary>Sorts the catalogue by threshold (stable: equal thresholds keep their order) once.</summary>
    private void SortCatalogue()
    {
        if (!sorted)
        {
            sorted = true;
            blockObjs = blockObjs.OrderBy(b => b.videosToUnlock).ToArray();
        }
    }

    private IEnumerator SetupInventory()
    {
        rated = Serialization.GetRated();
        SortCatalogue();
        ponyButtons = new();
        blockButtons = new();
        renderCam?.gameObject.SetActive(true);
        foreach (var entry in blockObjs)
        {
            SetupBlockButton(entry);
            yield return Wait.EndOfFrame;
        }
        renderCam?.gameObject.SetActive(false);
        ponyRenderCam?.gameObject.SetActive(true);
        foreach (var type in Enum.GetValues<Creature.CreatureType>())
        {
            SetupDragonButton(type);
            yield return Wait.EndOfFrame;
        }
        ponyRenderCam?.gameObject.SetActive(false);
        for (int p = Math.Min(3, blockObjs.Length - 1); p >= 0; p--)
        {
            SetSelectionButton(blockObjs[p], null, p);
        }
        SetupDone = true;
        Log.Info($"InventoryController: {blockButtons.Count} block buttons and {ponyButtons.Count} dragon buttons ready");
        SetupFinished?.Invoke();
    }

    protected override void Update()
    {
        timeSinceRate += Time.deltaTime;
        timeSinceNews += Time.deltaTime;
        if (timeSinceNews >= GameConstants.TimeBetweenNews && !IsOpen)
        {
            exclamationMark?.SetActive(true);
            timeSinceNews = 0;
        }
        // A screen that is not drawn (its canvas switched off, as the first lessons keep it) answers no keys.
        if (GetComponent<Canvas>() is { enabled: false })
        {
            videoFromRewardScreen = false;
            videoFromHatchScreen = false;
            return;
        }
        if (Input.GetButtonDown(InventoryButtonName) && !UIUtils.AnyInputActive())
        {
            ToggleInventory();
        }
        // A box open at the end of the last frame answers the back key itself, even when its
        // answer has closed it earlier in this frame.
        bool boxShowing = boxWasShowing || KyMessageBox.IsShowingDialog();
        if (Input.GetKeyDown(Key.Escape) && !vrModeOn() && !isTutorial)
        {
            if (IsOpen)
            {
                ToggleInventory();
            }
            else if (!boxShowing)
            {
                KyMessageBox.Show(QuitTitle, QuitMessage, KyMsgBoxType.YES_NO, r =>
                {
                    if (r == KyMsgBoxResponse.YES)
                    {
                        quitGame();
                    }
                });
            }
        }
        videoFromRewardScreen = false;
        videoFromHatchScreen = false;
    }

    protected override void LateUpdate() => boxWasShowing = KyMessageBox.IsShowingDialog();

    /// <summary>Opens or closes the panel, after an interstitial advert when one is due (never in a tutorial lesson).</summary>
    public void ToggleInventory()
    {
        if (AdManager.Instance != null && !isTutorial)
        {
            AdManager.Instance.ShowAdUnit(ToggleDone, OpenInventoryPosition, false);
        }
        else
        {
            ToggleDone();
        }
    }

    private void ToggleDone()
    {
        if (InventoryPanel == null)
        {
            Log.Warning("InventoryController: there is no inventory panel");
            return;
        }
        bool open = !InventoryPanel.activeSelf;
        InventoryPanel.SetActive(open);
        playerInteraction?.SetActive(!open);
        if (!open && !rated && timeSinceRate >= GameConstants.TimeTillRate)
        {
            timeSinceRate = 0;
            if (!Serialization.GetRated())
            {
                KyMessageBox.Show(RateTitle, RateMessage, KyMsgBoxType.YES_NO, r =>
                {
                    if (r == KyMsgBoxResponse.YES)
                    {
                        KyMessageBox.Show(RateMeTitle, RateMeMessage, KyMsgBoxType.YES_NO, null);
                    }
                });
                Serialization.SetRated();
                rated = true;
            }
        }
        if (exclamationMark != null && exclamationMark.activeSelf)
        {
            if (newsToggle != null)
            {
                newsToggle.isOn = true;
            }
            exclamationMark.SetActive(false);
        }
    }

    public void NoVideosAvailable(string ignored) => KyMessageBox.Show(NoVideosTitle, NoVideosMessage, KyMsgBoxType.OK, null);
}
