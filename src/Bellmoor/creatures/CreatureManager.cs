using System.Collections;
using System.Numerics;
using Bellmoor.Engine;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor;

/// <summary>
/// Brings the saved dragons to life at start, makes new ones on request, summons the live ones
/// to the player, ticks them in spawn order and saves their records. It also draws the menu
/// picture of a dragon kind.
/// </summary>
public partial class CreatureManager : Component
{
    /// <summary>The name every record has until it first comes alive.</summary>
    public const string DefaultName = "DRAGONNNY";

    /// <summary>Where a menu picture's dragon stands, far above the world.</summary>
    public static readonly Vector3 IconStage = new(0, 2000, 0);

    public const float IconTurnDegrees = 150f;
    public const int IconSize = 256;

    /// <summary>The live creatures, in spawn order. The list only grows.</summary>
    public readonly List<KyAIController> ActiveAIControllers = new();

    public World? world;
    public GameManager? gameManager;

    /// <summary>The render texture of the last menu picture.</summary>
    public RenderTexture? rt;

    /// <summary>Seed of the creatures' own generator: their wandering is the same in every run.</summary>
    public const int CreatureSeed = 0x0D7A60;

    /// <summary>
    /// The generator of the creatures' choices (runs, turns, idling, droppings, summoning spots). It
    /// is their own, so that dragons coming and going never shift what the rest of the game draws
    /// from the shared generator (the clouds of a seeded run stay where they were).
    /// </summary>
    public GameRandom Random { get; set; } = new(CreatureSeed);

    /// <summary>Set once the saved creatures have been brought to life.</summary>
    public bool Loaded { get; private set; }

    protected override void Start() => LoadCreatures();

    /// <summary>A new live object of the creature's kind at <paramref name="position"/>, unturned; null for a kind outside the table.</summary>
    public GameObject? CreateCreature(Vector3 position, Creature creature)
    {
        var template = TemplateOf(creature.Type);
        if (template == null)
        {
            return null;
        }
        // Into this manager's own scene, whichever scene happens to be active.
        using (SceneManager.Building(gameObject.scene))
        {
            return template.Instantiate(position, Quaternion.Identity);
        }
    }

    /// <summary>
    /// Brings <paramref name="creature"/> to life at <paramref name="position"/> and adds it to the
    /// live list. A record that still has the default name takes its kind's name; a name the
    /// player gave is kept.
    /// </summary>
    public KyAIController? SpawnCreature(Vector3 position, Creature creature)
    {
        var go = CreateCreature(position, creature);
        var controller = go?.GetComponent<KyAIController>();
        if (go == null || controller == null)
        {
            Log.Warning($"CreatureManager: no template for kind {(int)creature.Type}; the creature is not spawned");
            if (go != null)
            {
                GameObject.DestroyImmediate(go);
            }
            return null;
        }
        controller.gameManager = gameManager;
        string? kindName = controller.creature?.CreatureName;
        if (kindName != null && (string.IsNullOrEmpty(creature.CreatureName) || creature.CreatureName == DefaultName))
        {
            creature.CreatureName = kindName;
        }
        controller.SetCreature(creature);
        if (controller is KyWalkingController walker)
        {
            walker.random = Random;
            walker.Begin();
        }
        ActiveAIControllers.Add(controller);
        return controller;
    }

    /// <summary>Loads the world's saved creatures (or the starting ones) and brings each to life half a block above its cell.</summary>
    public void LoadCreatures()
    {
        if (Loaded)
        {
            return;
        }
        Loaded = true;
        if (world == null)
        {
            return;
        }
        var records = Serialization.LoadCreatures(world);
        if (records == null || records.Count == 0)
        {
            return;
        }
        int count = 0;
        foreach (var record in records)
        {
            if (!CreatureRecordCheck.Mend(record))
            {
                continue;
            }
            var p = record.worldPos;
            if (SpawnCreature(new Vector3(p.x, p.y + 0.5f, p.z), record) == null)
            {
                continue;
            }
            Serialization.SetCreatureUnlocked(record.Type, true);
            count++;
        }
        Serialization.SetNumberCreaturedUnlocked(count);
    }

    /// <summary>
    /// Summons the dragons of one kind: every live one moves to 5 units along +z from
    /// <paramref name="pos"/>. With none alive, a new one is made and dropped from 10 units above
    /// a spot near <paramref name="pos"/>.
    /// </summary>
    public void PlaceCreature(Transform pos, Kind type)
    {
        bool found = false;
        var p = pos.position;
        foreach (var c in ActiveAIControllers)
        {
            if (c.creature?.Type == type)
            {
                c.transform.position = new Vector3(p.X, p.Y, p.Z + 5);
                found = true;
            }
        }
        if (found)
        {
            return;
        }
        var rng = Random;
        int a = rng.RandInt(-5, 5);
        int b = rng.RandInt(-5, 5);
        SpawnCreature(p + new Vector3(0, 10, 0) + new Vector3(0, 0, a) + new Vector3(-b, 0, 0), new Creature { Type = type });
    }

    /// <summary>Stores each live creature's cell (coordinates truncated toward zero) in its record and writes the creature file.</summary>
    public void SaveCreatures()
    {
        if (world == null)
        {
            return;
        }
        var records = new List<Creature>(ActiveAIControllers.Count);
        foreach (var c in ActiveAIControllers)
        {
            if (c.creature == null || c.gameObject.IsDestroyed)
            {
                continue;
            }
            var p = c.transform.position;
            c.creature.worldPos = new WorldPos(Truncate(p.X), Truncate(p.Y), Truncate(p.Z));
            records.Add(c.creature);
        }
        Serialization.SaveCreatures(records, world);
    }

    private static int Truncate(float v)
        => float.IsFinite(v) ? (int)Math.Clamp(MathF.Truncate(v), int.MinValue / 2, int.MaxValue / 2) : 0;

    public void OnUpdate(float deltaTime)
    {
        for (int i = 0; i < ActiveAIControllers.Count; i++)
        {
            ActiveAIControllers[i].OnUpdate(deltaTime);
        }
    }

    public void OnFixedStep(float fixedDeltaTime)
    {
        for (int i = 0; i < ActiveAIControllers.Count; i++)
        {
            ActiveAIControllers[i].OnFixedStep(fixedDeltaTime);
        }
    }

    /// <summary>The first live creature of the kind, else the first live creature; null when none lives.</summary>
    public KyAIController? GetCreature(Kind creature)
    {
        foreach (var c in ActiveAIControllers)
        {
            if (c.creature?.Type == creature)
            {
                return c;
            }
        }
        return ActiveAIControllers.Count > 0 ? ActiveAIControllers[0] : null;
    }

    /// <summary>
    /// Draws the creature's kind once through <paramref name="renderCam"/> into a new 256 × 256
    /// texture and shows it in <paramref name="rawImage"/>. The model stands at (0, 2000, 0),
    /// turned 150°, is hidden once drawn and removed at the end of the frame.
    /// </summary>
    public RawImage CreateMenuIcon(Camera renderCam, RawImage rawImage, Creature creature)
    {
        var go = CreateCreature(IconStage, creature);
        rt = new RenderTexture(IconSize, IconSize, 16);
        rt.Create();
        renderCam.targetTexture = rt;
        if (go != null)
        {
            go.transform.position = IconStage;
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, IconTurnDegrees * MathF.PI / 180f);
            // A picture, not a creature: it must not wander off or offer itself as a target.
            var ai = go.GetComponent<KyAIController>();
            if (ai != null)
            {
                ai.enabled = false;
            }
        }
        bool wasActive = renderCam.gameObject.activeSelf;
        renderCam.gameObject.SetActive(true);
        renderCam.Render();
        renderCam.gameObject.SetActive(wasActive);
        if (go != null)
        {
            // Out of sight at once: a picture drawn next in this frame must not find it on the stage.
            go.SetActive(false);
            StartRoutine(IEDestroyCreature(go));
        }
        rawImage.texture = rt;
        rawImage.uvRect = new Rect(0, 0, 1, 1);
        return rawImage;
    }

    /// <summary>Destroys <paramref name="destroyObj"/> once the current frame has been drawn.</summary>
    public IEnumerator IEDestroyCreature(GameObject destroyObj)
    {
        yield return Wait.EndOfFrame;
        GameObject.DestroyImmediate(destroyObj);
    }
}
