/*
 * Drives one dragon through OnFixedStep, which reads the ground and the player's distance,
 * sometimes redraws the choice between idling and wandering, then takes a single movement branch.
 * Past the opening guard, every path ends in LinkingAnimator, so the pose reflects that step's
 * decisions. The inherited canMove divides free life from riding: MountUp clears it, switches the
 * mover off and hangs the dragon on the given transform, and Dismount undoes this. The flag
 * properties carry state to the animator, while OnUpdate times the hearts separately from
 * movement.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// A live dragon: wanders in runs, now and then stands idle, stops to face the player who comes
/// within 10 units, floats in water, and when ridden travels under the player's camera, flies if
/// its kind flies and breathes fire while "Fire" is held.
/// </summary>
public partial class KyDragonController : KyWalkingController
{
    /// <summary>Within this distance the dragon stops and faces the player.</summary>
    public const float NearPlayer = 10f;

    /// <summary>Where a rider's camera holds the dragon.</summary>
    public static readonly Vector3 RidePosition = new(0, -DragonModels.RiderEyeHeight, 0.2f);

    public MeshRenderer? dragonRenderer;

    /// <summary>The fire breath: a particle stream with its light.</summary>
    public GameObject? fire;

    public float timeBetweenIdleWalk = 60f;
    /// <summary>
    /// Starting at 60 makes the first choice due on the first dry, grounded step away from the
    /// player, since a drawn interval is at most 59.
    /// </summary>
    public float timeSinceIdleWalkSwitch = 60f;
    /// <summary>
    /// isIdle picks the branch in OnFixedStep, whereas the idle property is only the animator's
    /// "Stand" flag; a floating dragon can have isIdle true and "Stand" false.
    /// </summary>
    public bool isIdle, isJump, isFly, isFall, isSwim, isGrounded;
    public float flyspeedanimator;
    public float dragoFloat;
    public bool death;

    public KyDragonController()
    {
        minWalk = 10f;
        maxWalk = 30f;
    }

    protected override MeshRenderer? BodyRenderer => dragonRenderer;

    protected override float FloatHeight => TerrainGen.waterHeight - 0.1f;

    protected override void OnBegin() => timeBetweenIdleWalk = Random.RandInt(30, 60);

    // The animator flags: each remembers the value given and forwards it by its parameter name.
    public bool idle
    {
        get => ponyAnim?.GetBool("Stand") ?? false;
        set => ponyAnim?.SetBool("Stand", value);
    }

    public bool jump
    {
        get => isJump;
        set => Forward(ref isJump, "Jump", value);
    }

    public bool fall
    {
        get => isFall;
        set => Forward(ref isFall, "Fall", value);
    }

    public bool swim
    {
        get => isSwim;
        set => Forward(ref isSwim, "Swim", value);
    }

    public bool grounded
    {
        get => isGrounded;
        set => Forward(ref isGrounded, "Grounded", value);
    }

    public bool fly
    {
        get => isFly;
        set
        {
            isFly = value;
            ponyAnim?.SetBool("Fly", value);
        }
    }

    public bool shift
    {
        set => ponyAnim?.SetBool("Shift", value);
    }

    public float movementAxis { get; set; }

    /// <summary>
    /// Calls the animator only when the value changes, so the step code may assign flags freely.
    /// Writing a mirror field directly would leave the animator with the old value.
    /// </summary>
    private void Forward(ref bool mirror, string parameter, bool value)
    {
        if (mirror == value)
        {
            return;
        }
        mirror = value;
        ponyAnim?.SetBool(parameter, value);
    }

    protected override void OnJump() => jump = true;

    /// <summary>How long the hearts float after happiness reached the top.</summary>
    public const float HeartSeconds = 4f;

    private float heartTime;

    public override void ReachedMaxHappiness() => heartTime = HeartSeconds;

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        // The floor at 0 ends the hearts on the update that uses up the time; reaching the top
        // again restarts the full 4 seconds.
        heartTime = Math.Max(0f, heartTime - deltaTime);
        PlayEffect(heartParticles, heartTime > 0f);
    }

    protected override void OnFloat(bool floating)
    {
        if (floating)
        {
            swim = true;
            grounded = true;
        }
        else
        {
            swim = false;
        }
    }

    /// <summary>
    /// With no player body the distance is infinite, which fails the near test and lets the dragon
    /// wander; the zero position given out then goes unused.
    /// </summary>
    private float PlayerDistance(out Vector3 player)
    {
        var body = gameManager?.PlayerBody;
        if (body == null)
        {
            player = default;
            return float.PositiveInfinity;
        }
        player = body.position;
        return Vector3.Distance(player, transform.position);
    }

    public override void OnFixedStep(float dt)
    {
        if (controller == null || !enabled)
        {
            return;
        }
        Begin();
        jump = false;
        // A ridden dragon counts as not grounded whatever its mover reports, which also rules out
        // the idle draw below.
        grounded = canMove && controller.isGrounded;
        timeSinceIdleWalkSwitch += dt;
        float d = PlayerDistance(out var p);

        // The timer keeps running while the player is near, so an overdue choice falls on the
        // first eligible step after they part. The upper bound of RandInt is exclusive: the next
        // wait is 30 to 59 seconds, and 0 or 1 decides between idling and walking.
        if (grounded && !isSwim && d > NearPlayer && canMove && timeSinceIdleWalkSwitch >= timeBetweenIdleWalk)
        {
            timeSinceIdleWalkSwitch = 0;
            timeBetweenIdleWalk = Random.RandInt(30, 60);
            if (Random.RandInt(0, 2) == 0)
            {
                isIdle = true;
                moveDir = Vector3.Zero;
                grounded = true;
                fall = false;
                idle = true;
            }
            else
            {
                isIdle = false;
                idle = false;
            }
        }

        // A free dragon with nothing below is held in place by returning before any Move, and is
        // posed as standing instead of falling.
        if (NothingBelow())
        {
            if (canMove)
            {
                moveDir = Vector3.Zero;
                grounded = true;
                fall = false;
                LinkingAnimator(ponyAnim);
                return;
            }
            RiddenFire();
            LinkingAnimator(ponyAnim);
            return;
        }
        if (!canMove)
        {
            RiddenFire();
            LinkingAnimator(ponyAnim);
            return;
        }
        // Nearness is tested before Chatting, so a dragon within 10 units still turns to the
        // player during a chat; the freeze applies only farther away.
        if (d <= NearPlayer)
        {
            StandAndFace(p, dt);
        }
        else if (Chatting)
        {
            // Frozen while the menu or the chat is open on it.
        }
        else if (isIdle)
        {
            StandStill(dt);
        }
        else
        {
            WanderStep(dt);
            fall = !(grounded || isSwim);
        }
        LinkingAnimator(ponyAnim);
    }

    private void StandStill(float dt)
    {
        // The steady downward push keeps the dragon pressed to the ground while it has no sideways
        // motion.
        moveDir = new Vector3(0, -stickToGroundForce, 0);
        grounded = true;
        fall = false;
        bool floating = ApplyWater();
        OnFloat(floating);
        if (floating)
        {
            idle = false;
        }
        Move(dt);
    }

    private void StandAndFace(Vector3 player, float dt)
    {
        StandStill(dt);
        if (!isSwim)
        {
            isIdle = true;
            idle = true;
        }
        // Dropping the height difference keeps the dragon upright as it turns. A player straight
        // above or below leaves no direction to normalize, so the turn is skipped.
        var look = new Vector3(player.X - transform.position.X, 0, player.Z - transform.position.Z);
        if (look.LengthSquared() > 1e-12f)
        {
            var target = MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
            // Each step closes a share of the remaining angle: a product of 0.1 covers a tenth of
            // it, and the clamp stops a long step from overshooting.
            transform.rotation = Quaternion.Slerp(transform.rotation, target, MathUtil.Clamp01(rotationSpeed * dt));
        }
        jumpRequest = false;
    }

    /// <summary>While ridden the breath follows the "Fire" button.</summary>
    private void RiddenFire()
    {
        bool held = Input.GetButton("Fire");
        PlayEffect(fire, held && BreathesFire);
    }

    /// <summary>Whether this dragon's kind breathes fire.</summary>
    public bool BreathesFire => fire != null;

    public bool FireShowing => fire != null && fire.activeSelf;

    /// <summary>Feeds the walking pace and the flight floats to the animator.</summary>
    public virtual void LinkingAnimator(Animator? animator)
    {
        if (animator == null)
        {
            return;
        }
        // Idling gives 0 and swimming 70% of the pace: a walkSpeed of 2 yields 2 on land and 1.4
        // in water.
        animator.SetFloat("Vertical", Math.Abs(walkSpeed * (isIdle ? 0f : 1f) * (isSwim ? 0.7f : 1f)));
        if (isFly)
        {
            animator.SetFloat("DragoFloat", dragoFloat);
            animator.SetFloat("UpDown", 0.25f);
        }
        if (death)
        {
            animator.SetTrigger("Death");
        }
    }

    public override void MountUp(Transform playerTran)
    {
        if (controller != null)
        {
            controller.enabled = false;
        }
        // From here OnFixedStep leaves the position alone, so the parent transform alone carries
        // the dragon.
        canMove = false;
        transform.SetParent(playerTran, false);
        transform.localPosition = RidePosition;
        transform.localRotation = Quaternion.Identity;
        SetRidden(true);
        if (Flying)
        {
            idle = false;
            isIdle = false;
            swim = false;
            grounded = false;
            fly = true;
            jump = false;
            PlayEffect(FlyingParticles, true);
        }
    }

    private void SetRidden(bool ridden)
    {
        if (GetComponentInChildren<DragonRig>(includeInactive: true) is { } rig)
        {
            rig.Ridden = ridden;
        }
    }

    public override void Dismount()
    {
        // The breath must be put out here, because RiddenFire no longer runs once canMove is true
        // again.
        PlayEffect(fire, false);
        SetRidden(false);
        var at = transform.position;
        transform.SetParent(null, true);
        transform.position = at;
        // Only the heading survives: a dragon pitched 40° down and facing 90° is set down level,
        // still facing 90°.
        transform.rotation = MathUtil.FromEuler(0, transform.eulerAngles.Y, 0);
        if (controller != null)
        {
            controller.enabled = true;
        }
        canMove = true;
        if (Flying)
        {
            fly = false;
        }
        PlayEffect(FlyingParticles, false);
    }
}
