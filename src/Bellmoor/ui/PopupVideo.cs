using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The small free-video button on the game screen: it offers free blocks, or once a day a free
/// dragon, and starts the matching video through the inventory when pressed. It removes itself
/// once every block and every dragon is unlocked.
/// </summary>
public class PopupVideo : Component
{
    public const string BlocksLabel = "Get Free \nBlocks!";
    public const string DragonLabel = "Get Free \nDragon!";
    public const float RefreshSeconds = 5f;

    public InventoryController? inventoryController;
    public Button? button;
    public Text? textBox;
    public GameManager? gameManager;
    public bool showCreature;
    public Creature.CreatureType creatureType;

    /// <summary>The calendar clock of the free-dragon day: the machine's local time (tests set their own).</summary>
    public static Func<DateTime> LocalNow { get; set; } = MachineTime;

    static PopupVideo() => EngineState.Register("PopupVideo.LocalNow", () => LocalNow = MachineTime, EngineState.Scope.Process);

    private static DateTime MachineTime() => DateTime.Now;

    private static DateTime localNow() => LocalNow();

    /// <summary>Starts the dragon tutorial when it is due (the game manager's <c>StartDragonTutorial</c>).</summary>
    public Action? startDragonTutorial;

    private bool enabledOnce;
    private Routine? refresh;

    protected override void OnEnable()
    {
        if (!enabledOnce)
        {
            enabledOnce = true;
            // Never started, unreadable, or in the future (the timer logs which): a fresh start.
            if (DragonTimer.Parse(Serialization.GetString(Serialization.KeyTimeSinceDragon, Serialization.DefaultTimeSinceDragon), localNow()) == null)
            {
                StartDragonTimer();
                CreatureImage();
                Log.Info("PopupVideo: the free-dragon day starts; a dragon is offered");
            }
            else
            {
                BlockImage();
            }
        }
        // The refresh stops while the screen is hidden (reward and hatching screens); it goes on when shown again.
        refresh = StartRoutine(Refresh());
    }

    public void StartDragonTimer() => Serialization.SetString(Serialization.KeyTimeSinceDragon, DragonTimer.Format(localNow()));

    /// <summary>Seconds since the timer started; an unreadable or future start counts as a whole period, so the day's dragon is not lost.</summary>
    private double SecondsSinceTimer()
    {
        var now = localNow();
        return DragonTimer.SecondsSince(Serialization.GetString(Serialization.KeyTimeSinceDragon, Serialization.DefaultTimeSinceDragon), now)
            ?? DragonTimer.PeriodSeconds;
    }

    public void CreatureImage()
    {
        var left = inventoryController?.dragons.AvailableCreatureTypes() ?? InventoryDragons.NotYetHatched();
        if (left.Count == 0)
        {
            return;
        }
        showCreature = true;
        creatureType = left[OfferDraws().RandInt(0, left.Count)];
        SetLabel(DragonLabel);
    }

    private int offers;

    /// <summary>
    /// The draws of the offered dragon: a generator of its own, seeded from the day's timer start
    /// and the number of offers so far, so that picking a dragon changes no other draw of the game
    /// (the world's clouds come from the shared one) and the day's offer is the same after a restart.
    /// </summary>
    private GameRandom OfferDraws()
    {
        string day = Serialization.GetString(Serialization.KeyTimeSinceDragon, Serialization.DefaultTimeSinceDragon);
        ulong hash = 14695981039346656037UL;
        foreach (char c in day)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }
        return new GameRandom(GameRandom.MixSeed((long)hash, offers++));
    }

    public void BlockImage()
    {
        showCreature = false;
        if (button != null)
        {
            inventoryController?.GetBlockRender(button, -1);
        }
        SetLabel(BlocksLabel);
    }

    public void SpawnCreature()
    {
        showCreature = false;
        inventoryController?.dragons.Spawner?.Invoke(creatureType);
        if (button != null)
        {
            inventoryController?.GetBlockRender(button, -1);
        }
        SetLabel(BlocksLabel);
    }

    private void SetLabel(string text)
    {
        if (textBox != null)
        {
            textBox.text = text;
        }
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            bool allDragons = inventoryController?.allDragonsUnlocked ?? false;
            if (SecondsSinceTimer() >= DragonTimer.PeriodSeconds && !allDragons)
            {
                showCreature = true;
            }
            if (inventoryController?.allBlocksUnlocked == true)
            {
                if (allDragons)
                {
                    Log.Info("PopupVideo: every block and dragon is unlocked; the free-video button goes");
                    GameObject.Destroy(gameObject);
                    yield break;
                }
                CreatureImage();
            }
            yield return Wait.Seconds(RefreshSeconds);
        }
    }

    /// <summary>The button: a block video, or the day's dragon video.</summary>
    public void PlayVideo()
    {
        var inv = inventoryController;
        // Before the dragon tutorial is done, a dragon offer is kept for the tutorial (which the hook
        // below starts); a block offer plays its video as usual, or the button would do nothing at all.
        bool tutorialDone = Serialization.GetInt(Serialization.KeyDragonTutorialComplete, 0) == 1;
        if (inv != null && (tutorialDone || !showCreature))
        {
            inv.YesResponseAction = null;
            if (SecondsSinceTimer() >= DragonTimer.PeriodSeconds)
            {
                StartDragonTimer();
                inv.PlayVideo(BlockObj.BlockCategory.None.ToString());
                CreatureImage();
            }
            else if (showCreature)
            {
                inv.WatchCreatureEggVideo();
                SpawnCreature();
            }
            else if (inv.allBlocksUnlocked)
            {
                inv.WatchCreatureEggVideo();
                CreatureImage();
            }
            else
            {
                inv.PlayVideo(BlockObj.BlockCategory.None.ToString());
                BlockImage();
            }
        }
        startDragonTutorial?.Invoke();
    }
}
