using System.Collections;
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The player's hub, ticked by the game driver: runs the block input, then the movement; holds
/// the equipped block kind and its model in the hand, the creature being ridden and the timed
/// free flight; loads and saves where the player stands.
/// </summary>
public class PlayerController : Component
{
    public const string FlyTitle = "Flying";
    public const string FlyMessage = "Would you like to watch a video to enable flying for 10 minutes?";
    public const string FlyAdPosition = "Add Fly";

    public KyFirstPersonController? firstPersonController;
    public KyInputController? inputController;
    public Camera? mainCamera;
    public KyAIController? avPony;
    public BlockObj.BlockType EquippedBlockType = BlockObj.BlockType.None;

    /// <summary>The arm's dig swing (the arm's animator and its "Dig" trigger).</summary>
    public ArmSwing? anim;
    public GameObject? blockObj;
    public Transform? blockHolder;
    public static PlayerController? PlayerCont;
    public World? world;
    public BlockObj? currentBlockObj;
    public float flyTimeRemaining;
    public Text? flyTimeRemainingText;

    /// <summary>The "Fly" toggle of the on-screen controls; switching it presses or releases "Fly".</summary>
    public Toggle? flyButton;

    /// <summary>The "Fire" control, shown while riding a fire-breathing creature.</summary>
    public GameObject? fireButton;

    /// <summary>A place to start at instead of the saved position (fixed views, tests); none loads the saved one.</summary>
    public Vector3? startPosition;

    /// <summary>Raised when the player mounts (true) or dismounts (false) a creature.</summary>
    public event Action<bool>? MountChanged;

    static PlayerController() => EngineState.Register(nameof(PlayerController), () => PlayerCont = null);

    protected override void Awake() => PlayerCont = this;

    protected override void Start()
    {
        if (inputController != null)
        {
            inputController.mainCam = mainCamera;
            inputController.playerController = this;
        }
        avPony = null;
        PlayerCont = this;
        if (startPosition is Vector3 at)
        {
            Body.position = at;
        }
        else
        {
            LoadPosition();
        }
    }

    protected override void OnDestroy()
    {
        if (PlayerCont == this)
        {
            PlayerCont = null;
        }
    }

    private Transform Body => firstPersonController != null ? firstPersonController.transform : transform;

    /// <summary>True while a creature is ridden.</summary>
    public bool Mounted => avPony != null;

    public void LoadPosition()
    {
        if (world != null)
        {
            Body.position = Serialization.GetPlayerPos(world);
        }
    }

    public void Save()
    {
        if (world != null)
        {
            Serialization.SavePlayerPos(Body.position, world);
        }
    }

    public void OnUpdate(float deltaTime)
    {
        OnScreenControls.ApplyPresses();
        inputController?.OnUpdate(deltaTime);
        firstPersonController?.OnUpdate(deltaTime);

        if (flyTimeRemaining > 0)
        {
            SetFlyText(FlyTimeText(flyTimeRemaining));
            flyTimeRemaining -= deltaTime;
            if (flyTimeRemaining <= 0 && firstPersonController != null && firstPersonController.fly)
            {
                SwitchFlyButton(false);
            }
        }
        else
        {
            SetFlyText("");
        }
    }

    public void OnFixedStep(float fixedDeltaTime) => firstPersonController?.OnFixedStep(fixedDeltaTime);

    /// <summary>Minutes and two-digit seconds of flight left: 600 s shows "10:00", 59.5 s "0:59".</summary>
    public static string FlyTimeText(float secondsLeft)
    {
        int whole = (int)secondsLeft;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
    }

    private void SetFlyText(string text)
    {
        if (flyTimeRemainingText != null && flyTimeRemainingText.text != text)
        {
            flyTimeRemainingText.text = text;
        }
    }

    /// <summary>Switches the "Fly" toggle by code; the input handling then reads "Fly" as pressed or released.</summary>
    private void SwitchFlyButton(bool on)
    {
        if (flyButton != null)
        {
            flyButton.isOn = on;
        }
        else if (!on && firstPersonController != null)
        {
            firstPersonController.fly = false;
        }
    }

    /// <summary>Equips a kind (from the quick bar or the inventory); none empties the hand's kind but keeps its model.</summary>
    public void SetEquippedBlock(BlockObj? block)
    {
        currentBlockObj = block;
        if (block == null)
        {
            EquippedBlockType = BlockObj.BlockType.None;
            return;
        }
        EquippedBlockType = block.type;
        if (blockObj != null)
        {
            GameObject.Destroy(blockObj);
            blockObj = null;
        }
        var model = block.model != null ? block.model.Instantiate() : BlockIconModel.Build(block.type);
        if (blockHolder != null)
        {
            model.transform.SetParent(blockHolder, false);
        }
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = MathUtil.FromEuler(90, 0, 0);
        blockObj = model;
    }

    /// <summary>A brand-new block of the equipped kind to place, or air when nothing is equipped.</summary>
    public Block GetEquippedBlock() => currentBlockObj != null ? currentBlockObj.GetEquippedBlock() : new BlockAir();

    public void Dig() => anim?.Dig();

    public KyInputController? GetInputController() => inputController;

    /// <summary>Starts riding <paramref name="pony"/>: riding speed, flight if it flies, the fly control hidden.</summary>
    public void MountUp(KyAIController pony)
    {
        if (avPony != null || pony == null)
        {
            return;
        }
        SwitchFlyButton(false);
        flyButton?.gameObject.SetActive(false);
        if (firstPersonController != null)
        {
            firstPersonController.mounted = true;
        }
        if (mainCamera != null)
        {
            pony.MountUp(mainCamera.transform);
        }
        if (pony.Flying && firstPersonController != null)
        {
            firstPersonController.fly = true;
        }
        avPony = pony;
        inputController?.dismountButton?.SetActive(true);
        MountChanged?.Invoke(true);
    }

    /// <summary>Ends riding; flight always ends with it, even with free flight time left.</summary>
    public void Dismount()
    {
        if (avPony == null)
        {
            return;
        }
        fireButton?.SetActive(false);
        flyButton?.gameObject.SetActive(true);
        avPony.Dismount();
        avPony = null;
        if (firstPersonController != null)
        {
            firstPersonController.mounted = false;
            firstPersonController.fly = false;
        }
        MountChanged?.Invoke(false);
    }

    /// <summary>From the "Fly" toggle: asks for a video when no flight time is left, else switches flight.</summary>
    public void ToggleFlying(bool flying)
    {
        if (avPony != null)
        {
            return;
        }
        if (flying && flyTimeRemaining <= 0)
        {
            KyMessageBox.Show(FlyTitle, FlyMessage, KyMsgBoxType.ADVERT, response =>
            {
                // Any answer but the video (NO, or the at-once answer of a box that could not be
                // shown) declines: the toggle goes back off rather than staying on without flight.
                if (response != KyMsgBoxResponse.ADVERT)
                {
                    SwitchFlyButton(false);
                }
                else
                {
                    if (AdManager.Instance != null)
                    {
                        AdManager.Instance.ShowRewardVideo(() => VideoWatched(GameConstants.FlyVideoId), FlyAdPosition);
                    }
                    else
                    {
                        Log.Warning("PlayerController: no advert layer to show the flying video");
                        SwitchFlyButton(false);
                    }
                }
            });
            return;
        }
        if (firstPersonController != null)
        {
            firstPersonController.fly = flying;
        }
    }

    /// <summary>The reward of a watched video: "Fly" gives ten minutes of flight, switched on at the end of the frame.</summary>
    public void VideoWatched(string videoId)
    {
        if (videoId != GameConstants.FlyVideoId)
        {
            return;
        }
        flyTimeRemaining = GameConstants.FlyTime;
        StartRoutine(StartFlyingAtEndOfFrame());
    }

    private IEnumerator StartFlyingAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        SwitchFlyButton(true);
        if (firstPersonController != null)
        {
            firstPersonController.fly = true;
        }
    }
    /// <summary>
    /// The live player in a few words, for logs of scripted play: "player at (0.00, 11.08, 14.50), on the ground".
    /// </summary>
    public static string Describe()
    {
        var move = KyFirstPersonController.Instance;
        if (move == null)
        {
            return "";
        }
        var p = move.transform.position;
        var states = new List<string> { move.IsGrounded ? "on the ground" : "in the air" };
        if (move.swim)
        {
            states.Add("swimming");
        }
        if (move.fly)
        {
            states.Add("flying");
        }
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"player at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}), {string.Join(", ", states)}");
    }
}
