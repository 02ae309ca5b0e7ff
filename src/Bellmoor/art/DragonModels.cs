using System.Numerics;
using Bellmoor.Engine;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor;

/// <summary>
/// The 21 dragons, built from boxes in the world's blocky style: a body on four legs, a neck and a
/// head with snout, horns and eyes, two wings and a three-piece tail, each part on its own pivot
/// so <see cref="DragonRig"/> can pose it. Each kind has its own colours, read from its name.
/// The model stands with its feet on its origin and looks along +z; a rider's eye sits
/// <see cref="RiderEyeHeight"/> above the origin, just over the head.
/// </summary>
public static class DragonModels
{
    /// <summary>Height of a rider's eye above a dragon's origin.</summary>
    public const float RiderEyeHeight = 1.64f;

    /// <summary>Height of the body's pivot (the middle of the torso) above the feet.</summary>
    public const float BodyHeight = 0.8f;

    public const string MaterialName = "Dragon";

    /// <summary>The one material of every dragon: plain white, lit, the colour is in the vertices.</summary>
    public static readonly Material DragonMaterial = new(MaterialName);

    /// <summary>Main scales, belly and wing skin, horns and spikes.</summary>
    public readonly record struct Palette(Vector3 Primary, Vector3 Secondary, Vector3 Accent);

    private static Vector3 Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

    private static Palette P(int primary, int secondary, int accent) => new(Rgb(primary), Rgb(secondary), Rgb(accent));

    /// <summary>The colours of each kind, in kind order.</summary>
    private static readonly Palette[] Palettes =
    [
        P(0x8A4FD0, 0xF2C744, 0xF7D86A), // SpyroDragon: purple with golden belly and horns
        P(0x2FC4C0, 0x9FEFE6, 0xE8FFFB), // AquaDragon
        P(0xF5DE4A, 0xFFF4B0, 0x9C7A2E), // BananaDragon
        P(0x2F62D8, 0x8CB4FF, 0xDCE6FF), // BlueDragon
        P(0x2F62D8, 0xFF9A2E, 0xFFC06A), // BlueOrangeDragon
        P(0x4B2472, 0x8D62B8, 0xD9C8F0), // DarkPurpleDragon
        P(0x7E1B1B, 0xC2553A, 0xE8C27A), // DarkRedDragon
        P(0x3D9A3A, 0xA8D86A, 0xF2E9B0), // GreenDragon
        P(0x8FD4F5, 0xE1F5FF, 0xFFFFFF), // LightBlueDragon
        P(0xF7C6D9, 0xFFEDF3, 0xFFFFFF), // LightPinkDragon
        P(0x9BE03A, 0xE2F79A, 0x5E8A1E), // LimeDragon
        P(0xF28A1E, 0xFFD08A, 0x8A4A12), // OrangeDragon
        P(0xF6B99A, 0xFFE4D4, 0xC9826A), // PeachDragon
        P(0xF06BAA, 0xFFC2DE, 0xFFF0F6), // PinkDragon
        P(0x9B4FD6, 0xD2A8F2, 0xF4E8FF), // PurpleDragon
        P(0xE94B4B, 0xFFFFFF, 0xFFE24A), // RainbowDragon (its parts take the rainbow's colours)
        P(0xD62E2E, 0xF2A04A, 0xF7E1A0), // RedDragon
        P(0xC42222, 0x222222, 0x111111), // RedBlackDragon
        P(0xB05AE0, 0xE8B8FF, 0x5A2A80), // VioletDragon
        P(0xF2F2F2, 0xCFE2F0, 0x9EB6C8), // WhiteDragon
        P(0xF7CF2E, 0xFFF0A0, 0xE07A1E), // YellowDragon
    ];

    private static readonly Vector3[] RainbowBands =
        [Rgb(0xE94B4B), Rgb(0xF39A2E), Rgb(0xF7DE3A), Rgb(0x56C24A), Rgb(0x3A8FE0), Rgb(0x7A4FD6)];

    public static Palette PaletteOf(Kind kind) => (uint)kind < Palettes.Length ? Palettes[(int)kind] : Palettes[0];

    // The kinds that take to the air when ridden, and those that breathe fire: the fiery colours
    // breathe fire, the heavy ground-coloured kinds stay on their feet.
    private static readonly HashSet<Kind> Flyers =
    [
        Kind.SpyroDragon, Kind.AquaDragon, Kind.BlueDragon, Kind.BlueOrangeDragon, Kind.DarkPurpleDragon, Kind.DarkRedDragon,
        Kind.LightBlueDragon, Kind.OrangeDragon, Kind.PurpleDragon, Kind.RainbowDragon, Kind.RedDragon, Kind.RedBlackDragon,
        Kind.VioletDragon, Kind.WhiteDragon,
    ];

    private static readonly HashSet<Kind> FireBreathers =
    [
        Kind.SpyroDragon, Kind.BananaDragon, Kind.BlueOrangeDragon, Kind.DarkPurpleDragon, Kind.DarkRedDragon, Kind.OrangeDragon,
        Kind.RainbowDragon, Kind.RedDragon, Kind.RedBlackDragon, Kind.YellowDragon,
    ];

    public static bool Flies(Kind kind) => Flyers.Contains(kind);

    public static bool BreathesFire(Kind kind) => FireBreathers.Contains(kind);

    /// <summary>The meshes of one kind's parts, built once and shared by every dragon of the kind.</summary>
    private sealed record PartMeshes(Mesh Body, Mesh Neck, Mesh Head, Mesh WingLeft, Mesh WingRight, Mesh Tail1, Mesh Tail2, Mesh Tail3, Mesh Leg);

    private static readonly Dictionary<Kind, PartMeshes> meshes = new();
    private static readonly object gate = new();

    private static PartMeshes MeshesOf(Kind kind)
    {
        lock (gate)
        {
            // A mesh released elsewhere (a scene's clean-up frees every mesh it shows) is built again.
            if (!meshes.TryGetValue(kind, out var m) || m.Body.IsReleased || m.Head.IsReleased || m.Leg.IsReleased
                || m.Neck.IsReleased || m.WingLeft.IsReleased || m.WingRight.IsReleased || m.Tail1.IsReleased || m.Tail2.IsReleased || m.Tail3.IsReleased)
            {
                m = BuildMeshes(kind);
                meshes[kind] = m;
            }
            return m;
        }
    }

    /// <summary>The colour of part number <paramref name="band"/> (rainbow dragons change colour from part to part).</summary>
    private static Vector3 Main(Kind kind, int band) => kind == Kind.RainbowDragon ? RainbowBands[band % RainbowBands.Length] : PaletteOf(kind).Primary;

    private static PartMeshes BuildMeshes(Kind kind)
    {
        var pal = PaletteOf(kind);
        Vector3 eyeWhite = new(0.97f, 0.97f, 0.95f), pupil = new(0.08f, 0.06f, 0.1f), nostril = pal.Primary * 0.45f;

        var body = new BoxModel()
            .Box(new(-0.42f, -0.32f, -0.72f), new(0.42f, 0.32f, 0.72f), Main(kind, 2))
            .Box(new(-0.34f, -0.36f, -0.6f), new(0.34f, -0.1f, 0.66f), pal.Secondary);
        for (int i = 0; i < 4; i++)
        {
            float z = 0.5f - i * 0.36f;
            body.Box(new(-0.06f, 0.32f, z - 0.1f), new(0.06f, 0.46f - i * 0.02f, z + 0.08f), pal.Accent);
        }

        var neck = new BoxModel()
            .Box(new(-0.2f, -0.05f, -0.18f), new(0.2f, 0.42f, 0.22f), Main(kind, 1))
            .Box(new(-0.16f, -0.02f, 0.18f), new(0.16f, 0.38f, 0.25f), pal.Secondary)
            .Box(new(-0.05f, 0.1f, -0.24f), new(0.05f, 0.3f, -0.16f), pal.Accent);

        var head = new BoxModel()
            .Box(new(-0.27f, -0.18f, -0.22f), new(0.27f, 0.2f, 0.32f), Main(kind, 0))
            .Box(new(-0.19f, -0.18f, 0.3f), new(0.19f, 0.04f, 0.62f), Main(kind, 0))
            .Box(new(-0.17f, -0.21f, 0.3f), new(0.17f, -0.14f, 0.58f), pal.Secondary)
            .Box(new(-0.12f, -0.04f, 0.6f), new(-0.06f, 0.02f, 0.63f), nostril)
            .Box(new(0.06f, -0.04f, 0.6f), new(0.12f, 0.02f, 0.63f), nostril)
            // Eyes on both sides, pupils looking ahead.
            .Box(new(-0.28f, 0.02f, 0.1f), new(-0.26f, 0.14f, 0.24f), eyeWhite)
            .Box(new(-0.29f, 0.04f, 0.17f), new(-0.27f, 0.12f, 0.23f), pupil)
            .Box(new(0.26f, 0.02f, 0.1f), new(0.28f, 0.14f, 0.24f), eyeWhite)
            .Box(new(0.27f, 0.04f, 0.17f), new(0.29f, 0.12f, 0.23f), pupil)
            // Two horns sweeping back.
            .Box(new(-0.2f, 0.2f, -0.2f), new(-0.12f, 0.28f, -0.1f), pal.Accent)
            .Box(new(-0.19f, 0.24f, -0.32f), new(-0.13f, 0.3f, -0.18f), pal.Accent)
            .Box(new(0.12f, 0.2f, -0.2f), new(0.2f, 0.28f, -0.1f), pal.Accent)
            .Box(new(0.13f, 0.24f, -0.32f), new(0.19f, 0.3f, -0.18f), pal.Accent);

        Mesh Wing(float side, string name)
        {
            var w = new BoxModel();
            float x0 = Math.Min(0, side * 1.25f), x1 = Math.Max(0, side * 1.25f);
            // The leading bone, then the skin stepping shorter towards the tip.
            w.Box(new(x0, -0.04f, -0.04f), new(x1, 0.04f, 0.06f), Main(kind, 3));
            for (int i = 0; i < 4; i++)
            {
                float a = side * i * 0.3f, b = side * (i + 1) * 0.3f;
                float depth = 0.75f - i * 0.16f;
                w.Box(new(Math.Min(a, b), -0.015f, -depth), new(Math.Max(a, b), 0.015f, -0.02f), pal.Secondary);
            }
            w.Box(new(side > 0 ? x1 - 0.06f : x0, -0.05f, -0.02f), new(side > 0 ? x1 + 0.06f : x0 + 0.06f, 0.05f, 0.1f), pal.Accent);
            return w.ToMesh(name).DrawnOnly();
        }

        var tail1 = new BoxModel().Box(new(-0.17f, -0.14f, -0.62f), new(0.17f, 0.14f, 0.02f), Main(kind, 3))
            .Box(new(-0.04f, 0.14f, -0.45f), new(0.04f, 0.24f, -0.25f), pal.Accent);
        var tail2 = new BoxModel().Box(new(-0.12f, -0.1f, -0.55f), new(0.12f, 0.1f, 0.02f), Main(kind, 4))
            .Box(new(-0.03f, 0.1f, -0.38f), new(0.03f, 0.18f, -0.2f), pal.Accent);
        var tail3 = new BoxModel().Box(new(-0.08f, -0.07f, -0.4f), new(0.08f, 0.07f, 0.02f), Main(kind, 5))
            .Box(new(-0.18f, -0.03f, -0.62f), new(0.18f, 0.03f, -0.36f), pal.Accent);
        var leg = new BoxModel()
            .Box(new(-0.12f, -0.5f, -0.12f), new(0.12f, 0.04f, 0.12f), Main(kind, 4) * 0.9f)
            .Box(new(-0.14f, -0.5f, -0.1f), new(0.14f, -0.4f, 0.2f), pal.Secondary)
            .Box(new(-0.12f, -0.5f, 0.2f), new(-0.06f, -0.44f, 0.26f), pal.Accent)
            .Box(new(0.06f, -0.5f, 0.2f), new(0.12f, -0.44f, 0.26f), pal.Accent);

        // Only drawn: once on the graphics side, their lists here go.
        return new PartMeshes(body.ToMesh("DragonBody").DrawnOnly(), neck.ToMesh("DragonNeck").DrawnOnly(), head.ToMesh("DragonHead").DrawnOnly(),
            Wing(-1f, "DragonWingLeft"), Wing(1f, "DragonWingRight"), tail1.ToMesh("DragonTail1").DrawnOnly(), tail2.ToMesh("DragonTail2").DrawnOnly(),
            tail3.ToMesh("DragonTail3").DrawnOnly(), leg.ToMesh("DragonLeg").DrawnOnly());
    }

    /// <summary>
    /// A dragon of <paramref name="kind"/>: the root carries an <see cref="Animator"/> for the game's
    /// parameters and the <see cref="DragonRig"/> that poses the parts from them.
    /// </summary>
    public static GameObject Build(Kind kind, Transform? parent = null)
    {
        var m = MeshesOf(kind);
        var root = new GameObject(kind.ToString());
        if (parent != null)
        {
            root.transform.SetParent(parent, false);
        }
        var body = Part("Body", m.Body, root.transform, new Vector3(0, BodyHeight, 0));
        var neck = Part("Neck", m.Neck, body, new Vector3(0, 0.2f, 0.62f));
        var head = Part("Head", m.Head, neck, new Vector3(0, 0.28f, 0.16f));
        var wingL = Part("WingLeft", m.WingLeft, body, new Vector3(-0.4f, 0.26f, 0.22f));
        var wingR = Part("WingRight", m.WingRight, body, new Vector3(0.4f, 0.26f, 0.22f));
        var tail1 = Part("Tail1", m.Tail1, body, new Vector3(0, 0.04f, -0.7f));
        var tail2 = Part("Tail2", m.Tail2, tail1, new Vector3(0, 0, -0.6f));
        var tail3 = Part("Tail3", m.Tail3, tail2, new Vector3(0, 0, -0.53f));
        var legs = new[]
        {
            Part("LegFrontLeft", m.Leg, body, new Vector3(-0.28f, -0.26f, 0.46f)),
            Part("LegFrontRight", m.Leg, body, new Vector3(0.28f, -0.26f, 0.46f)),
            Part("LegBackLeft", m.Leg, body, new Vector3(-0.28f, -0.26f, -0.46f)),
            Part("LegBackRight", m.Leg, body, new Vector3(0.28f, -0.26f, -0.46f)),
        };
        root.AddComponent<Animator>();
        var rig = root.AddComponent<DragonRig>();
        rig.SetParts(body, neck, head, wingL, wingR, [tail1, tail2, tail3], legs);
        return root;
    }

    private static Transform Part(string name, Mesh mesh, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().material = DragonMaterial;
        return go.transform;
    }
}
