using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The dragon egg of the egg screen: stacked slabs in an egg's outline, cream with coloured spots,
/// split into a lower shell and a cap. Its animator's integer "State" says whole (2) or cracked (1);
/// <see cref="EggRig"/> rocks the whole egg and, once cracked, shows the zigzag crack and lifts the cap away.
/// </summary>
public static class EggModel
{
    public const float Height = 1.1f;

    /// <summary>Where the cap sits on the lower shell (a share of the height).</summary>
    public const float SplitAt = 0.62f;

    private static readonly Vector3 Shell = new(0.96f, 0.92f, 0.82f);
    private static readonly Vector3 Spot = new(0.42f, 0.72f, 0.46f);
    private static readonly Vector3 Crack = new(0.22f, 0.16f, 0.12f);

    private static Mesh? lower, cap, crack;

    /// <summary>Half the egg's width at a height share <paramref name="t"/> (0 bottom, 1 top): wide low, narrow high.</summary>
    public static float HalfWidth(float t)
    {
        float y = t * 2f - 1f;
        float r = MathF.Sqrt(Math.Max(0f, 1f - y * y));
        return 0.42f * r * (1f - 0.18f * t);
    }

    private static Mesh Slabs(string name, float from, float to, int seed)
    {
        var rng = new GameRandom(seed);
        var m = new BoxModel();
        const int Steps = 16;
        int first = (int)MathF.Round(from * Steps), last = (int)MathF.Round(to * Steps);
        for (int i = first; i < last; i++)
        {
            float t0 = i / (float)Steps, t1 = (i + 1) / (float)Steps;
            float w = Math.Max(HalfWidth((t0 + t1) / 2f), 0.06f);
            m.Box(new Vector3(-w, t0 * Height, -w), new Vector3(w, t1 * Height, w), Shell);
            // A spot standing just proud of the shell.
            if (i % 2 == 0)
            {
                float side = rng.RandInt(0, 4);
                float along = rng.RandFloat(-w * 0.6f, w * 0.6f);
                float y0 = t0 * Height + 0.02f, y1 = t1 * Height - 0.02f;
                Vector3 a, b;
                if (side < 2)
                {
                    float z = side == 0 ? w : -w - 0.015f;
                    a = new Vector3(along - 0.06f, y0, z);
                    b = new Vector3(along + 0.06f, y1, z + 0.015f);
                }
                else
                {
                    float x = side == 2 ? w : -w - 0.015f;
                    a = new Vector3(x, y0, along - 0.06f);
                    b = new Vector3(x + 0.015f, y1, along + 0.06f);
                }
                m.Box(a, b, Spot);
            }
        }
        return m.ToMesh(name).DrawnOnly();
    }

    private static Mesh CrackMesh()
    {
        var m = new BoxModel();
        float y = SplitAt * Height, w = HalfWidth(SplitAt) + 0.012f;
        // A zigzag round the egg at the split, on all four sides.
        for (int side = 0; side < 4; side++)
        {
            for (int k = 0; k < 6; k++)
            {
                float u = -w + (k + 0.5f) * (2 * w / 6f);
                float dy = (k % 2 == 0 ? 0.05f : -0.05f);
                Vector3 c = side switch
                {
                    0 => new(u, y + dy, w),
                    1 => new(u, y + dy, -w),
                    2 => new(w, y + dy, u),
                    _ => new(-w, y + dy, u),
                };
                Vector3 size = side < 2 ? new(2 * w / 6f + 0.02f, 0.035f, 0.02f) : new(0.02f, 0.035f, 2 * w / 6f + 0.02f);
                m.Cube(c, size, Crack);
            }
        }
        return m.ToMesh("EggCrack").DrawnOnly();
    }

    public static GameObject Build(Transform? parent = null)
    {
        // Built again when released elsewhere (a scene's clean-up frees every mesh it shows).
        if (lower == null || lower.IsReleased)
        {
            lower = Slabs("EggLower", 0f, SplitAt, 71);
        }
        if (cap == null || cap.IsReleased)
        {
            cap = Slabs("EggCap", SplitAt, 1f, 72);
        }
        if (crack == null || crack.IsReleased)
        {
            crack = CrackMesh();
        }
        var root = new GameObject("Egg");
        if (parent != null)
        {
            root.transform.SetParent(parent, false);
        }
        var body = Part("Shell", lower, root.transform, Vector3.Zero);
        var top = Part("Cap", cap, body, Vector3.Zero);
        var seam = Part("Crack", crack, body, Vector3.Zero);
        root.AddComponent<Animator>().SetInteger("State", 2);
        root.AddComponent<EggRig>().SetParts(body, top, seam.gameObject);
        return root;
    }

    private static Transform Part(string name, Mesh mesh, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().material = DragonModels.DragonMaterial;
        return go.transform;
    }
}

/// <summary>Rocks a whole egg now and then; once "State" is 1 (cracked) it shows the crack, jolts, and lifts the cap off to one side.</summary>
public sealed class EggRig : Component
{
    private Transform? body, cap;
    private GameObject? crack;
    private Animator? animator;
    private float clock;
    private float crackedAt = -1f;

    /// <summary>How long the cap takes to come off after the crack.</summary>
    public const float OpenSeconds = 0.5f;

    public bool Cracked => crackedAt >= 0;

    public void SetParts(Transform body, Transform cap, GameObject crack)
    {
        this.body = body;
        this.cap = cap;
        this.crack = crack;
        crack.SetActive(false);
    }

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void LateUpdate() => Pose(Time.deltaTime);

    public void Pose(float deltaTime)
    {
        if (body == null || cap == null || crack == null)
        {
            return;
        }
        animator ??= GetComponent<Animator>();
        clock += Math.Max(0f, deltaTime);
        bool cracked = (animator?.GetInteger("State") ?? 2) == 1;
        if (!cracked)
        {
            crackedAt = -1f;
            crack.SetActive(false);
            cap.localPosition = Vector3.Zero;
            cap.localRotation = Quaternion.Identity;
            // A little rock every two seconds, as if something inside were moving.
            float phase = clock % 2f;
            float rock = phase < 0.6f ? MathF.Sin(phase / 0.6f * MathF.PI * 3f) * 6f * (1f - phase / 0.6f) : 0f;
            body.localRotation = MathUtil.FromEuler(0, 0, rock);
            return;
        }
        if (crackedAt < 0)
        {
            crackedAt = clock;
        }
        crack.SetActive(true);
        float t = Math.Clamp((clock - crackedAt) / OpenSeconds, 0f, 1f);
        float ease = 1f - (1f - t) * (1f - t);
        body.localRotation = MathUtil.FromEuler(0, 0, MathF.Sin(t * MathF.PI * 4f) * 5f * (1f - t));
        // The cap hinges up and away, then drops beside the shell.
        cap.localPosition = new Vector3(0.45f * ease, 0.35f * MathF.Sin(t * MathF.PI) - 0.25f * ease, 0.1f * ease);
        cap.localRotation = MathUtil.FromEuler(0, 0, -70f * ease);
    }
}
