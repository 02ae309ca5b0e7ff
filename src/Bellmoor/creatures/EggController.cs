using System.Collections;
using System.Numerics;
using Bellmoor.Engine;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor;

/// <summary>
/// The egg screen: the player taps the egg, it cracks, a dragon of a kind not hatched yet grows
/// out of it and is named in the title; the kind is stored as hatched at once. A second tap,
/// once the dragon is full-grown, closes the screen.
/// </summary>
public class EggController : Component
{
    public const string TapText = "TAP TO HATCH!";

    /// <summary>The scale a hatched dragon grows to on the screen.</summary>
    public const float FullScale = 4f;

    public GameObject? eggShadow;
    public Animator? eggAnimator;
    public CreatureManager? creatureManager;
    public GameObject? eggHolder;
    public GameObject? creatureObject;
    public float timeToMaxScalePony = 1.5f;
    public bool canSpawn = true;
    public bool startedHide;
    public Text? title;
    public GameObject? directionalLight, worldSpaceCanvas, screenSpaceCanvas, playerControls;
    public GameObject? eggCanvas;
    public readonly List<Kind> availableCreatureTypes = new();
    public GameObject? hatchPonyButton;
    public RectTransform? ponyTitle;
    public Button? eggButton;
    public GameObject? unlockMoreButton;
    public GameObject? continueText;
    public GameObject? darkPanel;
    public GameObject? continueButton;
    public bool firstVideo = true;
    public bool firstClick = true;
    public bool secondCreature;
    public bool fromHatchScreen;

    /// <summary>The stage the egg stands on, shown (and filmed) only while the screen is open.</summary>
    public GameObject? stage;

    /// <summary>The inventory's reaction to a hatch: light the kind's button and place a live dragon of it near the player.</summary>
    public Action<Kind>? setCreatureButton;

    /// <summary>The inventory's egg video (reopens this screen when watched).</summary>
    public Action? watchCreatureEggVideo;

    private Routine? continueRoutine, closeRoutine;
    private bool closing;

    protected override void Start() => ListAvailable();

    /// <summary>Rebuilds the list of kinds still to hatch from the stored flags; hides the hatch button when none is left.</summary>
    public void ListAvailable()
    {
        availableCreatureTypes.Clear();
        foreach (Kind k in Enum.GetValues<Kind>())
        {
            if (!Serialization.GetCreatureUnlocked(k))
            {
                availableCreatureTypes.Add(k);
            }
        }
        if (availableCreatureTypes.Count == 0)
        {
            NoCreatures();
        }
    }

    public bool IsOpen => eggCanvas != null && eggCanvas.activeSelf;

    public void StartHatching(bool fromEggCanvas)
    {
        eggCanvas?.SetActive(true);
        stage?.SetActive(true);
        darkPanel?.SetActive(false);
        fromHatchScreen = fromEggCanvas;
    }

    public void OnButtonClick()
    {
        if (firstClick)
        {
            firstClick = false;
            SetActive(false);
            SpawnCreature();
            return;
        }
        if (creatureObject != null && creatureObject.transform.localScale == new Vector3(FullScale))
        {
            firstVideo = true;
            Reset();
            ReturnToMenu();
        }
        else if (creatureObject == null)
        {
            // Nothing hatched (every kind is out already): the tap closes the screen.
            Reset();
            ReturnToMenu();
        }
    }

    public void SpawnCreature()
    {
        if (canSpawn && availableCreatureTypes.Count > 0)
        {
            var kind = availableCreatureTypes[GameRandom.Shared.RandInt(0, availableCreatureTypes.Count)];
            Hatch(kind);
            if (availableCreatureTypes.Count == 0)
            {
                NoCreatures();
            }
        }
        else if (availableCreatureTypes.Count == 0 && !startedHide)
        {
            Reset();
            ReturnToMenu();
        }
    }

    public void SpawnCreature(Kind creatureType)
    {
        if (canSpawn)
        {
            Hatch(creatureType);
        }
    }

    private void Hatch(Kind kind)
    {
        GameAudioController.PlayHatchEgg();
        var record = new Creature { Type = kind };
        availableCreatureTypes.Remove(kind);
        var display = creatureManager?.CreateCreature(Vector3.Zero, record);
        if (display != null)
        {
            // A display copy: it must not walk, fall or offer itself as a target.
            var ai = display.GetComponent<KyAIController>();
            if (ai != null)
            {
                ai.enabled = false;
            }
            var mover = display.GetComponent<CharacterMover>();
            if (mover != null)
            {
                mover.enabled = false;
            }
            if (eggHolder != null)
            {
                display.transform.SetParent(eggHolder.transform, false);
            }
            display.transform.localPosition = new Vector3(0, 0.5f, -1.42f);
            display.transform.localRotation = MathUtil.FromEuler(0, 222, 0);
            display.transform.localScale = Vector3.One;
            display.GetComponent<Animator>()?.SetInteger("DragoInt", -GameRandom.Shared.RandInt(1, 4));
            creatureObject = display;
        }
        canSpawn = false;
        string name = display?.GetComponent<KyAIController>()?.creature?.CreatureName ?? CreatureTemplates.KindName(kind);
        if (title != null)
        {
            title.text = name + "!";
        }
        Serialization.SetCreatureUnlocked(kind, true);
        // Stored at once: a crash before the screen closes must not lose the hatch.
        Serialization.SavePrefs();
        setCreatureButton?.Invoke(kind);
    }

    public void OnUpdate(float deltaTime)
    {
        if (creatureObject == null || creatureObject.IsDestroyed)
        {
            return;
        }
        var t = creatureObject.transform;
        if (t.localScale.X < FullScale)
        {
            t.localScale += new Vector3(timeToMaxScalePony * deltaTime);
            if (t.localScale.X < FullScale)
            {
                return;
            }
        }
        else if (t.localScale == new Vector3(FullScale))
        {
            return;
        }
        t.localScale = new Vector3(FullScale);
        if (fromHatchScreen)
        {
            continueButton?.SetActive(true);
        }
        else
        {
            unlockMoreButton?.SetActive(true);
            continueRoutine = StartRoutine(ShowContinueText());
        }
    }

    private IEnumerator ShowContinueText()
    {
        yield return Wait.Seconds(2f);
        continueText?.SetActive(true);
    }

    public void WatchVideo()
    {
        secondCreature = true;
        firstVideo = false;
        watchCreatureEggVideo?.Invoke();
        Reset();
        closeRoutine = StartRoutine(CloseAfterVideo());
    }

    private IEnumerator CloseAfterVideo()
    {
        darkPanel?.SetActive(true);
        yield return Wait.Seconds(5f);
        darkPanel?.SetActive(false);
        closing = true;
        Reset();
        closing = false;
        closeRoutine = null;
        ReturnToMenu();
    }

    public void Reset()
    {
        StopRoutine(continueRoutine);
        continueRoutine = null;
        if (!closing)
        {
            StopRoutine(closeRoutine);
            closeRoutine = null;
        }
        SetActive(true);
        firstClick = true;
        canSpawn = true;
        startedHide = false;
        if (creatureObject != null)
        {
            GameObject.DestroyImmediate(creatureObject);
            creatureObject = null;
        }
        if (title != null)
        {
            title.text = TapText;
        }
        unlockMoreButton?.SetActive(false);
        continueText?.SetActive(false);
        continueButton?.SetActive(false);
        secondCreature = false;
    }

    public void ReturnToMenu()
    {
        directionalLight?.SetActive(true);
        worldSpaceCanvas?.SetActive(true);
        screenSpaceCanvas?.SetActive(true);
        playerControls?.SetActive(true);
        unlockMoreButton?.SetActive(false);
        eggCanvas?.SetActive(false);
        stage?.SetActive(false);
    }

    public void Hide()
    {
        Reset();
        ReturnToMenu();
    }

    public void SetActive(bool active)
    {
        eggAnimator?.SetInteger("State", active ? 2 : 1);
        eggShadow?.SetActive(active);
    }

    public void NoCreatures()
    {
        hatchPonyButton?.SetActive(false);
        if (ponyTitle != null)
        {
            ponyTitle.anchoredPosition = new Vector2(0, ponyTitle.anchoredPosition.Y);
        }
    }

    /// <summary>The free-dragon pop-up's hook: only kind 0 has an effect, adding a hatch to the egg's taps.</summary>
    public void Spawner(Kind creatureType)
    {
        if (creatureType == Kind.SpyroDragon && eggButton != null)
        {
            eggButton.onClick.AddListener(SpawnCreature);
        }
    }
}
