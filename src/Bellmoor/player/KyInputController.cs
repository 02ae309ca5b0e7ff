using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// Turns the player's presses into world edits and rider commands: dig the block under the
/// screen centre, place the equipped block against the face there, set flammable blocks alight
/// while riding a fire-breathing creature, dismount, switch flight, and the reset of every
/// stored preference (asked for first, because it cannot be undone).
/// </summary>
public class KyInputController : Component
{
    public const string ResetTitle = "Reset everything?";
    public const string ResetMessage =
        "This deletes all your progress: every unlocked block and dragon, your video counts, your settings and where you stand. Your built world stays. This cannot be undone.";

    public Vector2 rot;
    public int raycastMask = LayerMask.AllLayers;
    public PlayerController? playerController;
    public Camera? mainCam;
    public GameObject? dismountButton;
    public GameObject? fireButton;
    public float fireTime;
    public const float timeBeforeFireCheck = 0.5f;

    /// <summary>The on-screen "Fly" toggle; switching it (a click, G, or code) switches flight.</summary>
    public Toggle? flyToggle;
    private bool flyToggleSeen;

    /// <summary>True while the reset question is on screen.</summary>
    public bool ResetAsked { get; private set; }

    private KyFirstPersonController? Movement => playerController?.firstPersonController ?? KyFirstPersonController.Instance;

    public bool RaycastForwardWithoutSelf(float maxDist, out RaycastHit result, bool place)
    {
        var movement = Movement;
        return Targeting.RaycastForwardWithoutSelf(Camera.main ?? mainCam, raycastMask, movement?.gameObject,
            movement?.IsGrounded ?? false, maxDist, out result, place);
    }

    public void OnUpdate(float deltaTime)
    {
        var movement = Movement;
        int digDistance = movement?.BlockDigDistance ?? 8;
        int placeDistance = movement?.BlockPlaceDistance ?? 8;

        if (Input.GetButtonDown("Dig"))
        {
            playerController?.Dig();
            if (RaycastForwardWithoutSelf(digDistance, out var hit, false))
            {
                GameAudioController.PlayRemove();
                var p = Terrain.GetBlockPos(hit, false);
                Block replacement = p.y == TerrainGen.waterHeight ? new BlockWater() : new BlockAir();
                string dug = Terrain.GetBlock(hit, false)?.GetType().Name ?? "nothing";
                Terrain.SetBlockFromUser(hit, replacement, false);
                Log.Info($"KyInputController: dug {dug} at {p}, leaving {replacement.GetType().Name}");
            }
        }

        if (Input.GetButtonDown("Place") && RaycastForwardWithoutSelf(placeDistance, out var placeHit, true))
        {
            GameAudioController.PlayPlace();
            if (placeHit.collider.gameObject.GetComponentInParent<KyAIController>() == null)
            {
                var p = Terrain.GetBlockPos(placeHit, true);
                var body = movement != null ? movement.transform.position : transform.position;
                var cell = new Vector3(p.x, p.y, p.z);
                if (Vector3.Distance(cell, body) > 0.8f && !CellOverlapsBody(cell, movement?.controller))
                {
                    var block = playerController != null ? playerController.GetEquippedBlock() : new BlockAir();
                    Terrain.SetBlockFromUser(placeHit, block, true);
                    Log.Info($"KyInputController: placed {block.GetType().Name} at {p}");
                }
                else
                {
                    Log.Info($"KyInputController: no block placed at {p}: the player stands there");
                }
            }
        }

        if (fireButton != null && fireButton.activeInHierarchy && Input.GetButton("Fire"))
        {
            fireTime += deltaTime;
            if (fireTime >= timeBeforeFireCheck)
            {
                fireTime = 0;
                if (RaycastForwardWithoutSelf(17, out var fireHit, true))
                {
                    var b = Terrain.GetBlock(fireHit, false);
                    if (b != null && b.IsFlammable())
                    {
                        // The burning block takes the cell and keeps the block it burns.
                        Terrain.SetBlockFromUser(fireHit, new BlockFire(b), false);
                    }
                }
            }
        }
        else
        {
            fireTime = 0;
        }

        if (Input.GetButtonDown("Dismount"))
        {
            playerController?.Dismount();
            dismountButton?.SetActive(false);
            fireButton?.SetActive(false);
        }

        ReadFlyToggle();

        if (ResetPressed())
        {
            AskReset();
        }
    }

    /// <summary>
    /// Flight follows the "Fly" toggle: switching it on asks for flight, switching it off ends
    /// it. A press of the "Fly" button (G, the pad, a script) flips the toggle like a tap on it;
    /// without a toggle on screen the button's press and release are read directly.
    /// </summary>
    private void ReadFlyToggle()
    {
        if (flyToggle == null)
        {
            if (Input.GetButtonDown("Fly"))
            {
                playerController?.ToggleFlying(true);
            }
            if (Input.GetButtonUp("Fly"))
            {
                playerController?.ToggleFlying(false);
            }
            return;
        }
        if (Input.GetButtonDown("Fly") && flyToggle.gameObject.activeInHierarchy && !UIUtils.AnyInputActive())
        {
            flyToggle.isOn = !flyToggle.isOn;
        }
        bool on = flyToggle.isOn;
        if (on != flyToggleSeen)
        {
            flyToggleSeen = on;
            playerController?.ToggleFlying(on);
        }
    }

    /// <summary>
    /// Whether the unit cell centred on <paramref name="cell"/> cuts into the body's capsule. A
    /// block placed there would shut the player inside it (the view ends up inside the ground),
    /// so such cells are refused as well as those within 0.8 of the body's centre.
    /// </summary>
    public static bool CellOverlapsBody(Vector3 cell, CharacterMover? body)
    {
        if (body == null)
        {
            return false;
        }
        // A hair of slack, so a block can still go right beside or under the body.
        const float slack = 0.02f;
        float r = body.radius - slack;
        var centre = body.transform.position + body.center;
        float half = Math.Max(0f, body.height / 2f - body.radius);
        float segLow = centre.Y - half, segHigh = centre.Y + half;
        float dx = Math.Max(Math.Abs(centre.X - cell.X) - 0.5f, 0f);
        float dz = Math.Max(Math.Abs(centre.Z - cell.Z) - 0.5f, 0f);
        float boxLow = cell.Y - 0.5f, boxHigh = cell.Y + 0.5f;
        float dy = segHigh < boxLow ? boxLow - segHigh : segLow > boxHigh ? segLow - boxHigh : 0f;
        return dx * dx + dy * dy + dz * dz < r * r;
    }

    /// <summary>Ctrl+Shift+Delete, or the engine's own "Reset" button.</summary>
    public static bool ResetPressed()
    {
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        return (ctrl && shift && Input.GetKeyDown(Key.Delete)) || Input.GetButtonDown("Reset");
    }

    /// <summary>
    /// Asks before wiping every preference. Only a YES given in the dialog wipes: an answer that
    /// comes back at once (no dialog could be shown) deletes nothing.
    /// </summary>
    public void AskReset()
    {
        if (ResetAsked)
        {
            return;
        }
        ResetAsked = true;
        bool inShow = true;
        KyMessageBox.Show(ResetTitle, ResetMessage, KyMsgBoxType.YES_NO, response =>
        {
            ResetAsked = false;
            if (inShow)
            {
                Log.Warning("KyInputController: the reset question could not be shown; nothing was deleted");
                return;
            }
            if (response == KyMsgBoxResponse.YES)
            {
                PlayerPrefs.DeleteAll();
                Log.Info("KyInputController: every stored preference was deleted");
            }
        });
        inShow = false;
        if (!KyMessageBox.IsShowingDialog() && KyMessageBox._Instance == null)
        {
            // No dialog to answer: forget the question so the key can ask again later.
            ResetAsked = false;
        }
    }
}
