using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The objects that doors, ladders, trapdoors, torches, rainbows, droppings and fire show, made
/// of coloured boxes and registered under their resource paths. Orientation: a template faces
/// +z (north) at a turn of 0; doors, the trapdoor and the rainbow lie in the y–z plane (their
/// blocks turn them a quarter less than the player's facing), ladders and wall torches lean on
/// the cell's +z side (the wall the player faced).
/// </summary>
public static class PlacedObjectModels
{
    /// <summary>Flames glow: drawn without the world's light.</summary>
    public static readonly Material FlameMaterial = new("Flame") { unlit = true };

    /// <summary>The six door paths and the colour of each door's paint.</summary>
    public static readonly (string path, Vector3 paint)[] Doors =
    [
        (BlockDoor.Path, Rgb(0x9A6A3A)),
        (BlockDoorBlue.Path, Rgb(0x3A72D8)),
        (BlockDoorGreen.Path, Rgb(0x4AA044)),
        (BlockDoorYellow.Path, Rgb(0xE8C430)),
        (BlockDoorPink.Path, Rgb(0xEE88B8)),
        (BlockDoorPurple.Path, Rgb(0x9048B8)),
    ];

    /// <summary>Every path this class registers.</summary>
    public static IEnumerable<string> Paths =>
        [.. Doors.Select(d => d.path), BlockLadder.Path, BlockTrapdoor.Path, BlockTorch.Path, BlockTorchWall.Path,
         BlockRainbow.Path, BlockPoop.Path, BlockFire.Path];

    /// <summary>The template at <paramref name="path"/>, registering all of this class's templates on first need.</summary>
    public static ObjectTemplate? Template(string path)
    {
        if (!Resources.Contains(path))
        {
            Register();
        }
        return Resources.Load(path);
    }

    /// <summary>Registers every template that is not registered yet.</summary>
    public static void Register()
    {
        foreach (var (path, paint) in Doors)
        {
            var p = paint;
            Add(path, () => Door(p, swings: true));
        }
        Add(BlockLadder.Path, () => Ladder(withCollider: true));
        Add(BlockTrapdoor.Path, Trapdoor);
        Add(BlockTorch.Path, () => Flame(0.16f, withSparks: true));
        Add(BlockTorchWall.Path, WallTorch);
        Add(BlockRainbow.Path, Rainbow);
        Add(BlockPoop.Path, Poop);
        Add(BlockFire.Path, () => Fire(withSound: true));
    }

    private static void Add(string path, Func<GameObject> build)
    {
        if (!Resources.Contains(path))
        {
            Resources.Register(path, new ObjectTemplate(path, build));
        }
    }

    internal static Vector3 Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    private static Vector3 Shade(Vector3 c, float f) => Vector3.Clamp(c * f, Vector3.Zero, Vector3.One);

    private static readonly Vector3 Wood = Rgb(0xA87A48), DarkWood = Rgb(0x6E4A28), Iron = Rgb(0x3A3A40), Gold = Rgb(0xE0B030);

    private static GameObject Part(string name, BoxModel model, Material material, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.transform.SetParent(parent, false);
        }
        go.AddComponent<MeshFilter>().mesh = model.ToMesh(name);
        go.AddComponent<MeshRenderer>().material = material;
        go.AddComponent<MeshReleaser>();
        return go;
    }

    /// <summary>
    /// A door two cells tall around its centre, in the y–z plane: a leaf hung on a hinge at
    /// z = −0.5 with planks, rails, a window and a knob. With <paramref name="swings"/> it opens
    /// as the player comes near.
    /// </summary>
    public static GameObject Door(Vector3 paint, bool swings)
    {
        var root = new GameObject("Door");
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(root.transform, false);
        hinge.transform.localPosition = new Vector3(0, 0, -0.5f);
        var m = new BoxModel();
        m.Box(new(-0.06f, -1f, 0f), new(0.06f, 1f, 1f), paint);
        foreach (float z in new[] { 0.25f, 0.5f, 0.75f })
        {
            m.Box(new(-0.063f, -0.97f, z - 0.012f), new(0.063f, 0.97f, z + 0.012f), Shade(paint, 0.7f));
        }
        foreach (float y in new[] { -0.9f, 0f, 0.9f })
        {
            m.Box(new(-0.07f, y - 0.06f, 0.02f), new(0.07f, y + 0.06f, 0.98f), Shade(paint, 0.8f));
        }
        m.Box(new(-0.066f, 0.3f, 0.28f), new(0.066f, 0.75f, 0.72f), Rgb(0xBCE0F0));
        m.Box(new(-0.068f, 0.5f, 0.28f), new(0.068f, 0.54f, 0.72f), Shade(paint, 0.6f));
        m.Box(new(-0.13f, -0.12f, 0.8f), new(0.13f, -0.02f, 0.9f), Gold);
        m.Box(new(-0.075f, 0.6f, 0f), new(0.075f, 0.8f, 0.05f), Iron);
        m.Box(new(-0.075f, -0.8f, 0f), new(0.075f, -0.6f, 0.05f), Iron);
        Part("Leaf", m, DragonModels.DragonMaterial, hinge.transform);
        if (swings)
        {
            root.AddComponent<DoorSwing>().hinge = hinge.transform;
        }
        return root;
    }

    /// <summary>A wooden ladder against the cell's +z side; its collider is what the player climbs.</summary>
    public static GameObject Ladder(bool withCollider)
    {
        var m = new BoxModel();
        foreach (float x in new[] { -0.38f, 0.38f })
        {
            m.Box(new(x - 0.05f, -0.5f, 0.38f), new(x + 0.05f, 0.5f, 0.46f), DarkWood);
        }
        foreach (float y in new[] { -0.34f, -0.1f, 0.14f, 0.38f })
        {
            m.Box(new(-0.34f, y - 0.035f, 0.39f), new(0.34f, y + 0.035f, 0.45f), Wood);
        }
        var go = Part("Ladder", m, DragonModels.DragonMaterial);
        if (withCollider)
        {
            go.layer = LadderLayer;
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 0, 0.42f);
            box.size = new Vector3(0.9f, 1f, 0.16f);
        }
        return go;
    }

    /// <summary>The layer of ladder colliders, which the player's ladder test looks for.</summary>
    public const int LadderLayer = Layers.Ladder;

    /// <summary>A plank trapdoor standing in the y–z plane at +x: turned a quarter about z it lies across the cell's top.</summary>
    public static GameObject Trapdoor()
    {
        var m = new BoxModel();
        m.Box(new(0.4f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), Wood);
        foreach (float z in new[] { -0.25f, 0f, 0.25f })
        {
            m.Box(new(0.395f, -0.48f, z - 0.012f), new(0.505f, 0.48f, z + 0.012f), DarkWood);
        }
        foreach (float y in new[] { -0.3f, 0.3f })
        {
            m.Box(new(0.39f, y - 0.06f, -0.45f), new(0.51f, y + 0.06f, 0.45f), Shade(Wood, 0.8f));
            m.Box(new(0.385f, y - 0.04f, -0.5f), new(0.515f, y + 0.04f, -0.3f), Iron);
        }
        m.Box(new(0.37f, -0.05f, 0.36f), new(0.53f, 0.05f, 0.44f), Iron);
        return Part("Trapdoor", m, DragonModels.DragonMaterial);
    }

    /// <summary>A small flame of <paramref name="size"/> standing on its origin, flickering, with rising sparks.</summary>
    public static GameObject Flame(float size, bool withSparks)
    {
        var root = new GameObject("Flame");
        var m = new BoxModel();
        m.Box(new(-size / 2, 0, -size / 2), new(size / 2, size * 1.3f, size / 2), Rgb(0xF07818));
        m.Box(new(-size * 0.32f, size * 0.05f, -size * 0.32f), new(size * 0.32f, size * 1.6f, size * 0.32f), Rgb(0xFFC030));
        m.Box(new(-size * 0.16f, size * 0.3f, -size * 0.16f), new(size * 0.16f, size * 1.9f, size * 0.16f), Rgb(0xFFF0A0));
        var flames = Part("Flames", m, FlameMaterial, root.transform);
        root.AddComponent<FlameFlicker>().flames = flames.transform;
        if (withSparks)
        {
            AddSparks(root, 3, size * 0.25f, size * 0.4f, 0.9f);
        }
        return root;
    }

    private static void AddSparks(GameObject on, int count, float sprite, float radius, float speed)
    {
        var sparks = new GameObject("Sparks");
        sparks.transform.SetParent(on.transform, false);
        var p = sparks.AddComponent<SpriteParticles>();
        p.count = count;
        p.color = new Vector4(1f, 0.7f, 0.2f, 1f);
        p.size = sprite;
        p.radius = radius;
        p.speed = speed;
        p.path = ParticlePaths.Rise;
    }

    /// <summary>A torch in an iron bracket on the cell's +z wall, leaning out, its flame on top.</summary>
    public static GameObject WallTorch()
    {
        var root = new GameObject("WallTorch");
        var m = new BoxModel();
        m.Box(new(-0.09f, -0.3f, 0.44f), new(0.09f, -0.12f, 0.5f), Iron);
        m.Box(new(-0.05f, -0.42f, 0.36f), new(0.05f, -0.22f, 0.46f), DarkWood);
        m.Box(new(-0.05f, -0.24f, 0.3f), new(0.05f, -0.04f, 0.4f), DarkWood);
        m.Box(new(-0.055f, -0.06f, 0.24f), new(0.055f, 0.08f, 0.35f), Rgb(0x3A2A1A));
        Part("Stick", m, DragonModels.DragonMaterial, root.transform);
        var flame = Flame(0.14f, withSparks: true);
        flame.transform.SetParent(root.transform, false);
        flame.transform.localPosition = new Vector3(0, 0.08f, 0.295f);
        return root;
    }

    /// <summary>A blocky rainbow arch across the cell, six bands from red outside to violet inside, a cloud at each foot.</summary>
    public static GameObject Rainbow()
    {
        Vector3[] bands = [Rgb(0xE83030), Rgb(0xF08A20), Rgb(0xF5D830), Rgb(0x48B840), Rgb(0x3878E0), Rgb(0x8848C0)];
        var m = new BoxModel();
        for (int b = 0; b < bands.Length; b++)
        {
            float r = 0.46f - b * 0.05f;
            for (int step = 0; step <= 12; step++)
            {
                float a = step * MathF.PI / 12f;
                var centre = new Vector3(0, -0.42f + MathF.Sin(a) * r, MathF.Cos(a) * r);
                m.Cube(centre, new Vector3(0.1f, 0.06f, 0.06f), bands[b]);
            }
        }
        foreach (float z in new[] { -0.34f, 0.34f })
        {
            m.Cube(new(0, -0.42f, z), new(0.26f, 0.16f, 0.26f), Vector3.One);
            m.Cube(new(0, -0.32f, z + 0.05f), new(0.16f, 0.1f, 0.14f), Vector3.One);
        }
        return Part("Rainbow", m, DragonModels.DragonMaterial);
    }

    /// <summary>A little coiled heap on the cell's floor.</summary>
    public static GameObject Poop()
    {
        var brown = Rgb(0x6A4424);
        var m = new BoxModel();
        m.Box(new(-0.24f, -0.5f, -0.24f), new(0.24f, -0.38f, 0.24f), brown);
        m.Box(new(-0.18f, -0.38f, -0.18f), new(0.18f, -0.28f, 0.18f), Shade(brown, 1.15f));
        m.Box(new(-0.11f, -0.28f, -0.11f), new(0.11f, -0.19f, 0.11f), brown);
        m.Box(new(-0.04f, -0.19f, -0.06f), new(0.05f, -0.12f, 0.03f), Shade(brown, 1.15f));
        return Part("Poop", m, DragonModels.DragonMaterial);
    }

    /// <summary>
    /// Flames licking up a burning block: tongues on its top and up its four sides, flickering,
    /// sparks rising above, and with <paramref name="withSound"/> a crackle.
    /// </summary>
    public static GameObject Fire(bool withSound)
    {
        var root = new GameObject("Fire");
        var random = new GameRandom(0x46495245);
        Vector3[] colours = [Rgb(0xE04010), Rgb(0xF07818), Rgb(0xFFB020), Rgb(0xFFE070)];
        var m = new BoxModel();
        for (int i = 0; i < 3; i++)
        {
            for (int k = 0; k < 3; k++)
            {
                float x = -0.33f + i * 0.33f, z = -0.33f + k * 0.33f;
                float h = 0.25f + random.RandFloat(0f, 0.35f);
                m.Box(new(x - 0.13f, 0.5f, z - 0.13f), new(x + 0.13f, 0.5f + h, z + 0.13f), colours[random.RandInt(0, 2)]);
                m.Box(new(x - 0.07f, 0.5f, z - 0.07f), new(x + 0.07f, 0.5f + h * 1.35f, z + 0.07f), colours[2 + random.RandInt(0, 2)]);
            }
        }
        for (int side = 0; side < 4; side++)
        {
            for (int t = 0; t < 3; t++)
            {
                float along = -0.33f + t * 0.33f, h = 0.3f + random.RandFloat(0f, 0.4f);
                Vector3 min = side switch
                {
                    0 => new(along - 0.12f, -0.5f, 0.5f),
                    1 => new(0.5f, -0.5f, along - 0.12f),
                    2 => new(along - 0.12f, -0.5f, -0.56f),
                    _ => new(-0.56f, -0.5f, along - 0.12f),
                };
                Vector3 size = side % 2 == 0 ? new(0.24f, h, 0.06f) : new(0.06f, h, 0.24f);
                m.Box(min, min + size, colours[random.RandInt(0, 3)]);
            }
        }
        var flames = Part("Flames", m, FlameMaterial, root.transform);
        root.AddComponent<FlameFlicker>().flames = flames.transform;
        AddSparks(root, 6, 0.06f, 0.35f, 0.7f);
        if (withSound)
        {
            var voice = root.AddComponent<AudioSource>();
            voice.clip = GameSounds.FireCrackle;
            voice.loop = true;
            voice.volume = 0f;
            voice.playOnAwake = true;
            root.GetComponent<FlameFlicker>()!.crackle = voice;
        }
        return root;
    }
}
