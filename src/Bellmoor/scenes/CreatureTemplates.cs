using System.Numerics;
using Bellmoor.Engine;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor;

/// <summary>
/// The template of each dragon kind: its model, its capsule, its behaviour with the kind's own
/// name, flight and fire, the fire breath, the flight sparkles and the hearts.
/// </summary>
public static class CreatureTemplates
{
    /// <summary>The name a new dragon of each kind takes, in kind order.</summary>
    public static readonly string[] KindNames =
    [
        "Ember", "Ripple", "Sunny", "Sapphire", "Tango", "Nightshade", "Cinder", "Fern", "Skye", "Blossom", "Zest",
        "Marmalade", "Apricot", "Rosie", "Plum", "Prism", "Scarlet", "Inferno", "Amethyst", "Frost", "Goldie",
    ];

    public static string KindName(Kind kind) => (uint)kind < KindNames.Length ? KindNames[(int)kind] : CreatureManager.DefaultName;

    /// <summary>Size of the dragon's capsule.</summary>
    public const float CapsuleRadius = 0.5f;
    public const float CapsuleHeight = 1.6f;

    /// <summary>Mask of the colliders a dragon stands on (the nothing-below test).</summary>
    public const int GroundLayers = Layers.VoxelMask;

    /// <summary>What a dragon's capsule bumps into: blocks, ladders and loose objects; not plants, the player or other dragons.</summary>
    public const int CollisionMask = (1 << Layers.Default) | (1 << Layers.Voxel) | (1 << Layers.Ladder);

    /// <summary>Layer of the dragons' own capsules.</summary>
    public const int CreatureLayer = Layers.Creature;

    public static ObjectTemplate Template(Kind kind, World? world) => new(kind.ToString(), () => Build(kind, world));

    /// <summary>A live dragon of <paramref name="kind"/>, wired and ready to be given its record.</summary>
    public static GameObject Build(Kind kind, World? world)
    {
        var go = DragonModels.Build(kind);
        go.layer = CreatureLayer;
        var mover = go.AddComponent<CharacterMover>();
        mover.radius = CapsuleRadius;
        mover.height = CapsuleHeight;
        mover.center = new Vector3(0, CapsuleHeight / 2f, 0);
        mover.stepOffset = 0.3f;
        mover.collisionMask = CollisionMask;

        var rig = go.GetComponent<DragonRig>()!;
        var ai = go.AddComponent<KyDragonController>();
        ai.creature = new Creature { Type = kind, CreatureName = KindName(kind) };
        ai.Flying = DragonModels.Flies(kind);
        ai.voxelLayers = GroundLayers;
        ai.world = world;
        ai.dragonRenderer = rig.Body?.gameObject.GetComponent<MeshRenderer>();
        if (DragonModels.BreathesFire(kind) && rig.Head != null)
        {
            ai.fire = FireBreath(rig.Head);
        }
        if (ai.Flying)
        {
            ai.FlyingParticles = Sparkles(go.transform);
        }
        ai.heartParticles = Hearts(go.transform);
        ai.RenderTextureCamera = Portrait(go.transform);
        return go;
    }

    /// <summary>The dragon's own camera for the chat screen: in front of its head, looking back at it. Off until a chat opens.</summary>
    private static GameObject Portrait(Transform root)
    {
        var go = new GameObject("Portrait Camera");
        go.transform.SetParent(root, false);
        go.transform.localPosition = new Vector3(0.9f, 1.7f, 3.2f);
        go.transform.LookAt(root.position + new Vector3(0, 1.15f, 0.3f));
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 40f;
        var filming = go.AddComponent<PortraitCamera>();
        filming.cam = cam;
        go.SetActive(false);
        return go;
    }

    /// <summary>The breath: a jet of flame from the snout, with a warm light that reaches the blocks ahead.</summary>
    public static GameObject FireBreath(Transform head)
    {
        var fire = new GameObject("Fire");
        fire.transform.SetParent(head, false);
        fire.transform.localPosition = new Vector3(0, -0.06f, 0.66f);
        Emit(fire, ParticlePaths.Stream, 40, new Vector4(1f, 0.55f, 0.12f, 0.9f), 0.22f, 6f, 1.6f);
        var glow = new GameObject("Fire Core");
        glow.transform.SetParent(fire.transform, false);
        Emit(glow, ParticlePaths.Stream, 24, new Vector4(1f, 0.9f, 0.35f, 0.95f), 0.12f, 3.5f, 2.2f);
        var lightObject = new GameObject("Fire Light");
        lightObject.transform.SetParent(fire.transform, false);
        // Out along the jet, so it lights what the flames reach more than the dragon's own head.
        lightObject.transform.localPosition = new Vector3(0, 0, 4.5f);
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Vector3(1f, 0.6f, 0.25f);
        light.intensity = 1.6f;
        light.range = 7f;
        fire.SetActive(false);
        return fire;
    }

    private static GameObject Sparkles(Transform root)
        => Effect("Flying Particles", root, new Vector3(0, 0.8f, -0.6f), ParticlePaths.Flutter, 14, new Vector4(0.85f, 0.95f, 1f, 0.85f), 0.07f, 1.3f, 0.8f);

    private static GameObject Hearts(Transform root)
        => Effect("Heart Particles", root, new Vector3(0, 1.6f, 0.4f), ParticlePaths.Hearts, 10, new Vector4(1f, 0.3f, 0.5f, 0.95f), 0.16f, 1.2f, 0.45f);

    /// <summary>A switched-off object under <paramref name="root"/> carrying one particle emitter.</summary>
    private static GameObject Effect(string name, Transform root, Vector3 at, ParticlePath path, int count, Vector4 colour, float size, float radius, float speed)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        go.transform.localPosition = at;
        Emit(go, path, count, colour, size, radius, speed);
        go.SetActive(false);
        return go;
    }

    private static SpriteParticles Emit(GameObject on, ParticlePath path, int count, Vector4 colour, float size, float radius, float speed)
    {
        var p = on.AddComponent<SpriteParticles>();
        p.path = path;
        p.count = count;
        p.color = colour;
        p.size = size;
        p.radius = radius;
        p.speed = speed;
        return p;
    }
}
