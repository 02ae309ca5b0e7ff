using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Poses a dragon from its animator's parameters each frame: a walk cycle whose pace follows
/// "Vertical", idle breathing, jump and fall poses, paddling in water ("Swim"), wing beats in
/// flight ("Fly", pitched by "UpDown"), three celebrations (a negative "DragoInt": −1 hops, −2
/// spins, −3 rears up and flaps) and a fall onto its side on the "Death" trigger.
/// </summary>
public sealed class DragonRig : Component
{
    private Transform? body, neck, head, wingLeft, wingRight;
    private Transform[] tail = [];
    private Transform[] legs = [];
    private Animator? animator;
    private float clock;
    private float stride;
    private float flap;
    private float deathTime = -1f;

    /// <summary>Degrees the neck leans forward and down under a rider.</summary>
    public const float RiddenNeckPitch = 85f;

    /// <summary>Seconds since the rig started, as it counts them (scaled by the animator's speed).</summary>
    public float Clock => clock;

    /// <summary>Where the walk cycle is, in radians.</summary>
    public float Stride => stride;

    /// <summary>True once the "Death" trigger has been taken.</summary>
    public bool Dead => deathTime >= 0;

    public Transform? Head => head;

    /// <summary>
    /// True while a rider sits on the dragon: the neck reaches forward and low, so the rider's eye
    /// (just over the head at rest) looks over the head instead of into the back of it.
    /// </summary>
    public bool Ridden { get; set; }

    public Transform? Body => body;

    public void SetParts(Transform body, Transform neck, Transform head, Transform wingLeft, Transform wingRight, Transform[] tail, Transform[] legs)
    {
        this.body = body;
        this.neck = neck;
        this.head = head;
        this.wingLeft = wingLeft;
        this.wingRight = wingRight;
        this.tail = tail;
        this.legs = legs;
    }

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void LateUpdate() => Pose(Time.deltaTime);

    /// <summary>Moves the pose on by <paramref name="deltaTime"/> seconds.</summary>
    public void Pose(float deltaTime)
    {
        if (body == null || neck == null || head == null || wingLeft == null || wingRight == null)
        {
            return;
        }
        animator ??= GetComponent<Animator>();
        var a = animator;
        float dt = Math.Max(0f, deltaTime) * (a?.speed ?? 1f);
        clock += dt;
        bool fly = a?.GetBool("Fly") ?? false;
        bool swim = a?.GetBool("Swim") ?? false;
        bool jump = a?.GetBool("Jump") ?? false;
        bool fall = a?.GetBool("Fall") ?? false;
        float pace = MathF.Abs(a?.GetFloat("Vertical") ?? 0f);
        float upDown = a?.GetFloat("UpDown") ?? 0f;
        int celebrate = a?.GetInteger("DragoInt") ?? 0;
        if (a != null && a.ConsumeTrigger("Death") && deathTime < 0)
        {
            deathTime = clock;
        }

        bool walking = pace > 0.05f && !fly;
        stride += dt * (walking ? 2.5f + pace * 0.9f : 0f);
        float swing = walking ? MathF.Sin(stride) * 35f * Math.Min(1f, pace / 4f) : 0f;
        float breathe = MathF.Sin(clock * 2.2f);

        // Body: a bob with each step, a slow breath at rest, tilts in the air.
        float bob = walking ? MathF.Abs(MathF.Sin(stride)) * 0.06f : breathe * 0.015f;
        float pitch = fly ? -10f - upDown * 20f : jump ? -12f : fall ? 10f : swim ? -6f : 0f;
        if (Ridden)
        {
            // Under a rider the view itself climbs and dives; the body only hints at it.
            pitch *= 0.25f;
        }
        float yaw = 0f, roll = 0f, lift = 0f;
        switch (celebrate)
        {
            case -1:
                lift = MathF.Abs(MathF.Sin(clock * 6f)) * 0.35f;
                break;
            case -2:
                yaw = clock * 240f % 360f;
                break;
            case -3:
                pitch = -35f * (0.5f - 0.5f * MathF.Cos(clock * 2.5f));
                break;
        }
        if (deathTime >= 0)
        {
            float t = Math.Clamp((clock - deathTime) / 0.6f, 0f, 1f);
            roll = 90f * t * t;
            lift = -0.35f * t;
        }
        body.localPosition = new Vector3(0, DragonModels.BodyHeight + bob + lift - (swim ? 0.25f : 0f), 0);
        body.localRotation = MathUtil.FromEuler(pitch, yaw, roll);
        body.localScale = new Vector3(1f, 1f + breathe * 0.015f, 1f);

        // Legs: diagonal pairs swing together; tucked in the air, paddling in water.
        for (int i = 0; i < legs.Length; i++)
        {
            bool diagonal = i == 0 || i == 3;
            float angle = fly ? 55f : jump ? -35f : fall ? 15f
                : swim ? MathF.Sin(clock * 6f + i * 1.6f) * 30f
                : diagonal ? swing : -swing;
            legs[i].localRotation = MathUtil.FromEuler(angle, 0, 0);
        }

        // Wings: folded along the flanks on the ground, beating in flight, half open in a jump.
        bool beating = fly || celebrate == -3;
        flap += dt * (beating ? 9f : 0f);
        float spread, sweep;
        if (beating)
        {
            spread = MathF.Sin(flap) * 45f;
            sweep = -10f;
        }
        else if (jump || fall)
        {
            spread = fall ? 15f + MathF.Sin(clock * 12f) * 6f : 25f;
            sweep = -20f;
        }
        else
        {
            spread = -15f + breathe * 2f;
            sweep = -78f;
        }
        wingLeft.localRotation = MathUtil.FromEuler(0, sweep, -spread);
        wingRight.localRotation = MathUtil.FromEuler(0, -sweep, spread);

        // Neck and head: looking about at rest, up while swimming or rearing, level in flight.
        float look = walking || fly || Ridden ? 0f : MathF.Sin(clock * 0.7f) * 25f;
        float nod = walking ? MathF.Sin(stride * 2f) * 4f : swim ? -20f : celebrate == -3 ? -25f : breathe * 2f;
        if (Ridden)
        {
            // Stretched out ahead and below the rider's line of sight, the head held level.
            neck.localRotation = MathUtil.FromEuler(RiddenNeckPitch + nod * 0.3f, 0, 0);
            head.localRotation = MathUtil.FromEuler(-RiddenNeckPitch * 0.6f + nod * 0.3f, 0, 0);
        }
        else
        {
            neck.localRotation = MathUtil.FromEuler(nod * 0.5f - 10f, look * 0.4f, 0);
            head.localRotation = MathUtil.FromEuler(nod * 0.5f + 10f, look * 0.6f, 0);
        }

        // Tail: a lazy sway, livelier while walking, streaming straight in flight.
        for (int i = 0; i < tail.Length; i++)
        {
            float sway = fly ? MathF.Sin(clock * 4f + i) * 4f : MathF.Sin(clock * (walking ? 5f : 1.5f) - i * 0.8f) * (walking ? 14f : 9f);
            float droop = fly ? 4f : 8f - i * 4f;
            tail[i].localRotation = MathUtil.FromEuler(droop, sway, 0);
        }
    }
}
