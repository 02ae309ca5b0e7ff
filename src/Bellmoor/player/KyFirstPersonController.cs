using System.Collections;
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Moves the player's body through the block world: walking along the ground's slope, jumping,
/// stepping up one-block ledges by itself, swimming with the underwater screen filters, climbing
/// ladders, flying, and looking around. Everything it knows of the world comes from ray and
/// sphere casts against the chunks' colliders and from the water height.
/// </summary>
public class KyFirstPersonController : Component
{
    public float walkSpeed = 5f;
    public float runSpeed = 15f;

    /// <summary>The share of the speed walked in the headset view.</summary>
    public const float VrSpeedFactor = 0.6f;
    public float jumpSpeed = 7f;
    public float gravityMultiplier = 2f;
    public float stickToGroundForce = 10f;
    public float cameraOffset = 0.8f;
    public Transform? arm;
    public MouseLook mouseLook = new();
    public int voxelLayers = LayerMask.AllLayers;
    public int jumpLayers = LayerMask.AllLayers;
    public int ladderLayers;
    public List<MeshRenderer> hideForLocalPlayer = new();
    public int blockPlaceDistance = 8;
    public int blockDigDistance = 8;
    public bool mounted;
    public bool fly;
    public bool swim;
    public CollisionFlags collisionFlags;
    public bool jumping;
    public bool previouslyGrounded;
    public Vector3 moveDir;
    public bool jumpRequest;
    public Vector3 moveRequest;
    public float moveRequestSpeed;

    public static KyFirstPersonController? Instance;

    public CharacterMover? controller;
    public Camera? cam;
    public ScreenFilter? colorCorrection;
    public ScreenFilter? waterEffect;
    public ScreenFilter? waterDrop;
    public GameObject? camHolder;
    public bool controlsEnabled = true;
    public bool wasInWater;

    /// <summary>Added to the upward speed each step while "Jump" is held flying or swimming.</summary>
    public const float RiseWhileHeld = 3f;

    private Routine? dropsFade;

    static KyFirstPersonController() => EngineState.Register(nameof(KyFirstPersonController), () => Instance = null);

    private int GroundMask
        => (controller?.collisionMask ?? LayerMask.AllLayers) & (gameObject.layer != 0 ? ~(1 << gameObject.layer) : LayerMask.AllLayers);

    public int BlockPlaceDistance => blockPlaceDistance;
    public int BlockDigDistance => blockDigDistance;

    /// <summary>True when the body stood on something at the end of its last move.</summary>
    public bool IsGrounded => controller?.isGrounded ?? false;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Instance = this;
        controller ??= GetComponent<CharacterMover>();
        if (controller != null)
        {
            controller.ControllerColliderHit += OnControllerColliderHit;
        }
        cam ??= Camera.main;
        if (cam != null)
        {
            if (camHolder != null)
            {
                cam.transform.SetParent(camHolder.transform, false);
            }
            cam.transform.localPosition = new Vector3(0, cameraOffset, 0);
            cam.transform.localRotation = Quaternion.Identity;
            arm?.SetParent(cam.transform, false);
            mouseLook.Init(transform, cam.transform, camHolder);
        }
    }

    protected override void OnDestroy()
    {
        if (controller != null)
        {
            controller.ControllerColliderHit -= OnControllerColliderHit;
        }
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // The window's own focus flag counts at once, so the physics steps that run before the frame's
    // components have seen a focus change do not walk on.
    private static bool InputAccepted(bool controlsEnabled) => DetectFocus.focused && Input.isFocused && controlsEnabled;

    public void OnUpdate(float deltaTime)
    {
        foreach (var r in hideForLocalPlayer)
        {
            if (r != null)
            {
                r.enabled = false;
            }
        }

        bool grounded = IsGrounded;
        if (!previouslyGrounded && grounded)
        {
            jumping = false;
            GameAudioController.PlayLand();
        }
        previouslyGrounded = grounded;

        if (InputAccepted(controlsEnabled) && cam != null)
        {
            mouseLook.LookRotation(transform, cam.transform);
        }

        if (!UIUtils.AnyInputActive() && !jumpRequest && !jumping)
        {
            jumpRequest = Input.GetButtonDown("Jump");
        }

        CheckAutoJump(grounded);
        CheckWater();
    }

    /// <summary>A block at foot height with free space at head height just ahead makes the player jump onto it.</summary>
    private void CheckAutoJump(bool grounded)
    {
        var pos = transform.position;
        if (!(grounded || (swim && pos.Y > TerrainGen.waterHeight - 1)))
        {
            return;
        }
        // In the headset view the player always walks ahead.
        if (Input.GetAxis("Vertical") <= 0 && !XRSettings.enabled)
        {
            return;
        }
        var forward = transform.forward;
        if (Physics.Raycast(pos + new Vector3(0, -0.2f, 0), forward, 0.7f, jumpLayers, QueryTriggerInteraction.Ignore)
            && !Physics.Raycast(pos + new Vector3(0, 1.2f, 0), forward, 0.7f, jumpLayers, QueryTriggerInteraction.Ignore))
        {
            jumpRequest = true;
        }
    }

    private void CheckWater()
    {
        float y = transform.position.Y;
        const float W = TerrainGen.waterHeight;
        if (y < W)
        {
            if (y < W - 0.5f)
            {
                SetFilter(colorCorrection, true);
                SetFilter(waterEffect, true);
                SetFilter(waterDrop, false);
                if (!wasInWater)
                {
                    GameAudioController.PlayWaterEnter();
                }
                wasInWater = true;
            }
            swim = true;
        }
        else
        {
            SetFilter(colorCorrection, false);
            SetFilter(waterEffect, false);
            swim = false;
            if (wasInWater)
            {
                GameAudioController.PlayWaterExit();
                wasInWater = false;
                if (waterDrop != null)
                {
                    waterDrop.enabled = true;
                    waterDrop.distortion = 4f;
                }
                StopRoutine(dropsFade);
                dropsFade = StartRoutine(FadeDrops());
            }
        }
    }

    private static void SetFilter(ScreenFilter? filter, bool on)
    {
        if (filter != null)
        {
            filter.enabled = on;
        }
    }

    /// <summary>The drops thin out by 30 distortion a second and go at 60: about 1.9 s from 4.</summary>
    private IEnumerator FadeDrops()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (waterDrop == null)
            {
                yield break;
            }
            if (waterDrop.distortion < 60f)
            {
                waterDrop.distortion += Time.deltaTime * 0.5f * 60f;
            }
            else
            {
                waterDrop.enabled = false;
                yield break;
            }
        }
    }

    public void OnFixedStep(float fixedDelta)
    {
        float dt = fixedDelta;
        bool grounded = IsGrounded;
        var pos = transform.position;
        bool ladderStep = false;

        if (InputAccepted(controlsEnabled) && !UIUtils.AnyInputActive())
        {
            float speed = mounted ? runSpeed : walkSpeed;
            float h = Input.GetAxis("Horizontal");
            float v = Input.GetAxis("Vertical");
            if (XRSettings.enabled)
            {
                // The headset view walks ahead, slower, steered by turning the head.
                v = 1f;
                speed *= VrSpeedFactor;
            }
            float lengthSq = h * h + v * v;
            if (lengthSq > 1)
            {
                float length = MathF.Sqrt(lengthSq);
                if (length > 0.00001f)
                {
                    h /= length;
                    v /= length;
                }
                else
                {
                    h = v = 0;
                }
            }

            var forward = transform.forward;
            var right = transform.right;
            Vector3 wanted;
            if (!fly && !swim && Physics.Raycast(pos, forward, 0.5f, ladderLayers, QueryTriggerInteraction.Ignore))
            {
                var climb = v < 1 && grounded ? forward : Vector3.UnitY;
                wanted = climb * v + right * h;
                ladderStep = true;
            }
            else if (!fly && !swim)
            {
                wanted = forward * v + right * h;
            }
            else
            {
                var look = cam != null ? cam.transform.forward : forward;
                wanted = look * v + right * h;
            }
            moveRequest = wanted;
            moveRequestSpeed = speed;
        }
        else
        {
            moveRequest = Vector3.Zero;
            moveRequestSpeed = 0;
        }

        if (!ladderStep && !fly && !swim)
        {
            float radius = controller?.radius ?? 0.4f;
            float height = controller?.height ?? 1.8f;
            // What the body can stand on: the walk-through plants and the body itself do not tilt the way.
            Physics.SphereCast(pos, radius, -Vector3.UnitY, out var ground, height / 2f, GroundMask, QueryTriggerInteraction.Ignore);
            var n = ground.normal;
            if (n.LengthSquared() >= float.Epsilon)
            {
                moveRequest -= n * Vector3.Dot(moveRequest, n);
            }
            float len = moveRequest.Length();
            moveRequest = len > 0.00001f ? moveRequest / len : Vector3.Zero;
        }

        moveDir.X = moveRequest.X * moveRequestSpeed;
        moveDir.Z = moveRequest.Z * moveRequestSpeed;
        if ((moveDir.X != 0 || moveDir.Z != 0) && grounded)
        {
            GameAudioController.PlayWalk();
        }
        else
        {
            GameAudioController.StopWalk();
        }

        if (ladderStep)
        {
            moveDir.Y = moveRequest.Y * moveRequestSpeed;
        }
        else if (!fly && !swim)
        {
            if (grounded)
            {
                moveDir.Y = -stickToGroundForce;
                if (jumpRequest)
                {
                    jumpRequest = false;
                    jumping = true;
                    moveDir.Y = jumpSpeed;
                }
            }
            else
            {
                moveDir += Physics.gravity * gravityMultiplier * dt;
            }
        }
        else
        {
            moveDir.Y = moveRequest.Y * moveRequestSpeed;
            if (swim && pos.Y > TerrainGen.waterHeight - 1 && jumpRequest)
            {
                jumpRequest = false;
                jumping = true;
                moveDir.Y = jumpSpeed;
            }
            if (Input.GetButton("Jump"))
            {
                moveDir += new Vector3(0, RiseWhileHeld, 0);
            }
        }

        // Where no chunk has been built yet the player hovers instead of falling.
        if (!Physics.Raycast(pos + new Vector3(0, 0.5f, 0), -Vector3.UnitY, float.PositiveInfinity, voxelLayers, QueryTriggerInteraction.Ignore))
        {
            moveDir.Y = 0;
        }

        if (controller != null)
        {
            collisionFlags = controller.Move(moveDir * dt);
        }
        else
        {
            transform.position += moveDir * dt;
        }

        var after = transform.position;
        if (after.Y < 0)
        {
            transform.position = new Vector3(after.X, 50, after.Z + 3);
        }
    }

    /// <summary>A capsule move that touches a pushable body gives it a tenth of the mover's velocity as an impulse.</summary>
    private void OnControllerColliderHit(ControllerColliderHit hit)
    {
        var body = hit.rigidbody;
        if (body == null || body.isKinematic || controller == null)
        {
            return;
        }
        body.AddForceAtPosition(controller.velocity * 0.1f, hit.point, ForceMode.Impulse);
    }
}
