using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// What the walking creatures share: the capsule mover, straight runs along the four compass
/// directions with turns and jumps at obstacles, floating at the water surface, and a dropping
/// now and then while wandering.
/// </summary>
public abstract class KyWalkingController : KyAIController
{
    public float walkSpeed = 8f;
    public float runSpeed = 12f;
    public float jumpSpeed = 7f;
    public float gravityMultiplier = 2f;
    public float stickToGroundForce = 10f;

    /// <summary>Played while ridden by a flying creature.</summary>
    public GameObject? FlyingParticles;

    /// <summary>Colliders that count as ground for <see cref="NothingBelow"/>.</summary>
    public int voxelLayers = LayerMask.AllLayers;

    public List<MeshRenderer> hideForLocalPlayer = new();
    public CollisionFlags collisionFlags;
    public bool jumping;
    public bool previouslyGrounded;
    public Vector3 moveDir;
    public bool jumpRequest;

    /// <summary>Heading of the current run in Euler degrees: (0, 0/90/180/270, 0).</summary>
    public Vector3 targetRotation;
    public float rotationSpeed = 3f;
    public Vector3 startPos;
    public float distanceToWalk;
    public float minWalk;
    public float maxWalk;
    public CharacterMover? controller;
    public Camera? cam;

    /// <summary>False while ridden.</summary>
    public bool canMove = true;
    public float minPoopTime = 100f;
    public float maxPoopTime = 300f;
    public float currentPoopTime;
    public float timeSinceLastPoop;
    public Animator? ponyAnim;

    /// <summary>Hearts shown when happiness reaches the top.</summary>
    public GameObject? heartParticles;
    public bool didMove = true;
    public Vector3 prevPos;
    public int jumps;
    public int maxJumps = 3;
    public int updates;

    /// <summary>The world droppings are written into.</summary>
    public World? world;

    /// <summary>What a dropping may land on: blocks, plants and ladders, never a creature or the player.</summary>
    public const int DropMask = (1 << Layers.Default) | (1 << Layers.Voxel) | (1 << Layers.NoWalk) | (1 << Layers.Ladder);

    /// <summary>Droppings so far (for tests and the frame report).</summary>
    public int PoopCount { get; private set; }

    protected abstract MeshRenderer? BodyRenderer { get; }

    /// <summary>The generator of this creature's choices; the creature manager hands out its own.</summary>
    public GameRandom? random;

    private bool begun;

    protected GameRandom Random => random ??= GameRandom.Shared;

    /// <summary>
    /// The first choices of a live creature: its first run and its first dropping time. The
    /// manager calls it when the creature comes alive; a display copy (the egg screen, a menu
    /// picture) never does, so it draws nothing.
    /// </summary>
    public void Begin()
    {
        if (begun)
        {
            return;
        }
        begun = true;
        StartWalk();
        currentPoopTime = Random.RandFloat(minPoopTime, maxPoopTime);
        timeSinceLastPoop = 0;
        OnBegin();
    }

    protected virtual void OnBegin() { }

    protected override void Awake()
    {
        controller = GetComponent<CharacterMover>();
        ponyAnim = GetComponent<Animator>();
        prevPos = transform.position;
        if (controller != null)
        {
            controller.ControllerColliderHit += Push;
        }
    }

    /// <summary>A body the creature walks into is nudged along, unless the creature only stood on it.</summary>
    private void Push(ControllerColliderHit hit)
    {
        var body = hit.rigidbody;
        if (body == null || body.isKinematic || controller == null || collisionFlags == CollisionFlags.Below)
        {
            return;
        }
        body.AddForceAtPosition(controller.velocity * 0.1f, hit.point, ForceMode.Impulse);
    }

    public override void SetCreature(Creature record)
    {
        if (creature != null)
        {
            creature.MaxHappiness -= ReachedMaxHappiness;
        }
        base.SetCreature(record);
        record.MaxHappiness += ReachedMaxHappiness;
    }

    public virtual void ReachedMaxHappiness() { }

    public bool IsGrounded => controller?.isGrounded ?? false;

    public override void OnUpdate(float deltaTime)
    {
        if (controller == null || !enabled)
        {
            return;
        }
        Begin();
        bool grounded = controller.isGrounded;
        if (!previouslyGrounded && grounded)
        {
            jumping = false;
            moveDir.Y = 0;
        }
        if (!grounded && !jumping && previouslyGrounded)
        {
            moveDir.Y = 0;
        }
        previouslyGrounded = grounded;
        if (gameManager != null && IsSeen())
        {
            gameManager.SetTargetPony(this);
        }
        creature?.OnUpdate(deltaTime);
    }

    /// <summary>Whether the body can be seen by the main camera (in front of it, inside the view).</summary>
    public bool IsSeen()
    {
        var r = BodyRenderer;
        if (r == null || !r.isActiveAndEnabled)
        {
            return false;
        }
        // The main camera, looked up again only when it has gone (the look-up costs garbage every frame).
        if (cam == null || cam.gameObject.IsDestroyed || !cam.isActiveAndEnabled)
        {
            cam = Camera.main;
            if (cam == null)
            {
                return false;
            }
        }
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
        var frustum = Frustum.FromViewProjection(cam.ViewProjection(aspect));
        var p = transform.position;
        return frustum.Intersects(p - new Vector3(1.5f, 0, 1.5f), p + new Vector3(1.5f, 2.2f, 1.5f));
    }

    /// <summary>A new run: a random length and one of the four compass headings, from here.</summary>
    public void StartWalk()
    {
        startPos = transform.position;
        distanceToWalk = Random.RandFloat(minWalk, maxWalk);
        targetRotation = new Vector3(0, 90 * Random.RandInt(0, 4), 0);
    }

    /// <summary>True when a ray straight down from half a unit above the feet meets no ground.</summary>
    public bool NothingBelow()
        => !Physics.Raycast(transform.position + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out _, float.PositiveInfinity, voxelLayers, QueryTriggerInteraction.Ignore);

    /// <summary>Height at or below which the creature floats instead of sinking.</summary>
    protected abstract float FloatHeight { get; }

    /// <summary>The floating rule; returns true when the creature is held at the surface.</summary>
    protected bool ApplyWater()
    {
        if (moveDir.Y < 0 && transform.position.Y <= FloatHeight)
        {
            moveDir.Y = 0;
            return true;
        }
        return false;
    }

    /// <summary>Called when a jump starts (the dragon shows its jump).</summary>
    protected virtual void OnJump() { }

    /// <summary>Called after the water rule: whether the creature floats this step.</summary>
    protected virtual void OnFloat(bool floating) { }

    /// <summary>One step of wandering: turn to the run's heading, walk it, jump when blocked, fall, float, drop.</summary>
    public void WanderStep(float dt)
    {
        float yaw = MathUtil.Wrap360(transform.eulerAngles.Y);
        float v = 0;
        if (SameYaw(yaw, targetRotation.Y))
        {
            if (Vector3.Distance(startPos, transform.position) <= distanceToWalk)
            {
                v = 1;
                updates++;
                if (!didMove)
                {
                    jumpRequest = true;
                }
            }
            else
            {
                StartWalk();
            }
        }
        else
        {
            transform.rotation = RotateTowards(transform.rotation, MathUtil.FromEuler(targetRotation), rotationSpeed * dt * 60f);
            updates = 0;
            jumps = 0;
            didMove = true;
        }
        if (jumps >= maxJumps || updates > 1000)
        {
            StartWalk();
        }
        var forward = transform.forward * v * walkSpeed;
        moveDir.X = forward.X;
        moveDir.Z = forward.Z;
        if (IsGrounded)
        {
            moveDir.Y = -stickToGroundForce;
            if (jumpRequest)
            {
                moveDir.Y = jumpSpeed;
                jumpRequest = false;
                jumping = true;
                jumps++;
                OnJump();
            }
        }
        else
        {
            moveDir += Physics.gravity * gravityMultiplier * dt;
        }
        OnFloat(ApplyWater());
        if (canMove)
        {
            Move(dt);
        }
        didMove = Vector3.Distance(prevPos, transform.position) >= 0.01f;
        prevPos = transform.position;
        Poop(dt);
    }

    protected virtual void Move(float dt)
    {
        if (controller != null && controller.enabled)
        {
            collisionFlags = controller.Move(moveDir * dt);
        }
    }

    /// <summary>Counts wandering time; when it is up, drops a block on top of the ground under the creature.</summary>
    public void Poop(float dt)
    {
        if (timeSinceLastPoop <= currentPoopTime)
        {
            timeSinceLastPoop += dt;
            return;
        }
        float reach = (controller?.height ?? 1f) / 2f;
        if (Physics.Raycast(transform.position, -Vector3.UnitY, out var hit, reach, DropMask, QueryTriggerInteraction.Ignore))
        {
            DropAt(hit);
        }
        timeSinceLastPoop = 0;
        currentPoopTime = Random.RandFloat(minPoopTime, maxPoopTime);
    }

    private void DropAt(RaycastHit hit)
    {
        if (world == null)
        {
            return;
        }
        var block = BlockObj.Build(BlockObj.BlockType.Poop);
        if (block is BlockAir)
        {
            // Until droppings have a block of their own nothing is written: air here would dig the ground.
            return;
        }
        // The cell of the block that was hit; the player-write rule puts the new block on top of it.
        var inside = hit.point - hit.normal * 0.5f;
        world.SetBlockFromUser((int)MathF.Round(inside.X), (int)MathF.Round(inside.Y), (int)MathF.Round(inside.Z), block);
        PoopCount++;
    }

    /// <summary>
    /// Whether a yaw equals the run's heading. Headings are whole quarter turns and the body takes
    /// them exactly; the small margin only absorbs the rounding of reading angles back.
    /// </summary>
    private static bool SameYaw(float yaw, float target)
    {
        float d = Math.Abs(MathUtil.Wrap360(yaw) - MathUtil.Wrap360(target));
        return d < 1e-3f || d > 360f - 1e-3f;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>; within that, or nearly equal, it is <paramref name="to"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = Math.Abs(Quaternion.Dot(from, to));
        if (dot > 0.999999f)
        {
            return to;
        }
        float angle = 2f * MathF.Acos(Math.Min(1f, dot)) * 180f / MathF.PI;
        if (angle <= maxDegrees)
        {
            return to;
        }
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    protected void PlayEffect(GameObject? effect, bool on)
    {
        if (effect != null && effect.activeSelf != on)
        {
            effect.SetActive(on);
        }
    }
}
