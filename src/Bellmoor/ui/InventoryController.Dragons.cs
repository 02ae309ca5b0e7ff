using Bellmoor.Engine;

namespace Bellmoor;

public partial class InventoryController
{
    public const string SummonTitle = "Summon Dragon";
    public const string SummonMessage = "Would you like to summon your dragon to your location?";
    public const string DragonVideoMessage = "Would you like to watch a video for a free dragon?";
    public const string AllDragonsTitle = "Congratulations!";
    public const string AllDragonsMessage = "You've unlocked all the dragons!";
    public const string AddEggPosition = "Add Egg";

    /// <summary>
    /// Puts a dragon kind's icon into an image through the dragon camera and returns the image that
    /// shows it (the creature manager's menu icon). Tests replace it to watch the calls.
    /// </summary>
    public static Func<Creature.CreatureType, Camera?, RawImage, RawImage> CreatureIconSource { get; set; } = DragonIconDrawer.Show;

    static InventoryController()
        => EngineState.Register("InventoryController.CreatureIconSource", () => CreatureIconSource = DragonIconDrawer.Show, EngineState.Scope.Process);

    private void SetupDragonButton(Creature.CreatureType type)
    {
        if (dragonButtonTemplate == null)
        {
            return;
        }
        var go = dragonButtonTemplate.Instantiate();
        go.name = "Dragon " + type;
        var button = go.GetComponent<Button>();
        var image = go.GetComponentInChildren<RawImage>(includeInactive: true);
        if (button == null || image == null)
        {
            Log.Warning("InventoryController: the dragon button template has no button or image");
            GameObject.Destroy(go);
            return;
        }
        SetCaption(go);
        if (ponyBlockButtonHolder != null)
        {
            go.transform.SetParent(ponyBlockButtonHolder, false);
        }
        image.color = Serialization.GetCreatureUnlocked(type) ? UnlockedTint : LockedDragonTint;
        var icon = go.GetComponent<InventoryVideoIcon>();
        icon?.HideVideoIcon();
        button.onClick.AddListener(() => CreatureIconPress(type));
        button.onClick.AddListener(() => icon?.HideNewIcon());
        button.targetGraphic = CreatureIconSource(type, ponyRenderCam, image);
        go.transform.localScale *= 3;
        ponyButtons[type] = button;
    }

    /// <summary>Asked first on a dragon button's press; true takes the press (the dragon lesson chooses its dragon so).</summary>
    public Func<Creature.CreatureType, bool>? creaturePressTaken;

    /// <summary>A dragon button: summon a hatched dragon, or offer a video for a locked one.</summary>
    public void CreatureIconPress(Creature.CreatureType type)
    {
        if (creaturePressTaken?.Invoke(type) == true)
        {
            return;
        }
        if (Serialization.GetCreatureUnlocked(type))
        {
            KyMessageBox.Show(SummonTitle, SummonMessage, KyMsgBoxType.YES_NO, r =>
            {
                if (r == KyMsgBoxResponse.YES)
                {
                    PlaceCreature(type);
                }
            });
            return;
        }
        KyMessageBox.Show(WatchVideoTitle, DragonVideoMessage, KyMsgBoxType.ADVERT, r =>
        {
            if (r == KyMsgBoxResponse.ADVERT)
            {
                WatchCreatureEggVideo();
            }
        });
    }

    public void PlaceCreature(Creature.CreatureType type)
    {
        if (dragons.PlaceCreature != null)
        {
            dragons.PlaceCreature(player, type);
        }
        else
        {
            Log.Info($"InventoryController: no creature manager to place a {type}");
        }
    }

    /// <summary>Starts a dragon video, or says that every dragon has hatched.</summary>
    public void WatchCreatureEggVideo()
    {
        if (dragons.AvailableCreatureTypes().Count > 0)
        {
            if (AdManager.Instance != null)
            {
                AdManager.Instance.ShowRewardVideo(() => VideoWatched(GameConstants.EggVideoId), AddEggPosition);
            }
            else
            {
                Log.Warning("InventoryController: there is no advert layer to show a video");
            }
            return;
        }
        KyMessageBox.Show(AllDragonsTitle, AllDragonsMessage, KyMsgBoxType.OK, null);
        allDragonsUnlocked = true;
    }

    /// <summary>The hatching screen's own video: its reward opens that screen again.</summary>
    public void PlayHatchScreenVideo()
    {
        videoFromHatchScreen = true;
        WatchCreatureEggVideo();
    }

    /// <summary>Opens the hatching screen, which hides the game's interface until it closes.</summary>
    public void ShowCreatureEgg()
    {
        if (dragons.StartHatching == null)
        {
            // No egg screen in this scene: the dragon hatches at once.
            var left = dragons.AvailableCreatureTypes();
            if (left.Count == 0)
            {
                return;
            }
            var type = left[GameRandom.Shared.RandInt(0, left.Count)];
            Serialization.SetCreatureUnlocked(type, true);
            Log.Info($"InventoryController: a {type} hatched");
            SetCreatureButton(type, true);
            return;
        }
        directionalLight?.SetActive(false);
        dragons.StartHatching(videoFromHatchScreen);
        screenSpaceCanvas?.SetActive(false);
        worldSpaceCanvas?.SetActive(false);
        playerControls?.SetActive(false);
    }

    /// <summary>Recolours a dragon button; a newly hatched dragon gets its new tag and comes to the player.</summary>
    public void SetCreatureButton(Creature.CreatureType type, bool unlocked)
    {
        ponyButtons.TryGetValue(type, out var button);
        var image = button?.GetComponentInChildren<RawImage>(includeInactive: true);
        if (unlocked)
        {
            SetColour(image, UnlockedTint);
            button?.GetComponent<InventoryVideoIcon>()?.ShowNewIcon();
            PlaceCreature(type);
        }
        else
        {
            SetColour(image, LockedDragonTint);
        }
    }

    /// <summary>Moves <paramref name="button"/> under <paramref name="parent"/> and draws a dragon of the kind on it.</summary>
    public void GetCreatureRender(Creature.CreatureType type, Transform parent, Selectable button)
    {
        ponyRenderCam?.gameObject.SetActive(true);
        try
        {
            button.transform.SetParent(parent, false);
            var image = button.gameObject.GetComponentInChildren<RawImage>(includeInactive: true);
            if (image != null)
            {
                button.targetGraphic = CreatureIconSource(type, ponyRenderCam, image);
            }
        }
        finally
        {
            ponyRenderCam?.gameObject.SetActive(false);
        }
    }
}
