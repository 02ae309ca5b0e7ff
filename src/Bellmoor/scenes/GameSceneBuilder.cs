using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>The objects of a built game scene that callers (the exe, tests) reach directly.</summary>
public sealed record GameSceneParts(Scene Scene, World World, LoadChunks Streamer, GameManager Manager, GameObject Player)
{
    /// <summary>The message box, adverts, remote configuration and event log of the scene.</summary>
    public ServicesParts? Services { get; init; }

    /// <summary>The settings panel, the headset view switch and the focus pause.</summary>
    public SettingsParts? Settings { get; init; }

    /// <summary>The controls and dragon tutorial.</summary>
    public Tutorial? Tutorial { get; init; }

    /// <summary>The dragons, their menu, the chat and the egg screen.</summary>
    public CreatureParts? Creatures { get; init; }

    /// <summary>The inventory with its reward screen and free-video pop-up.</summary>
    public InventoryParts? Inventory { get; init; }
}

/// <summary>
/// Assembles "Game Scene": the world with its chunk templates and structure lists, the player
/// (carrying the chunk streamer), and the game driver, with their references wired.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "Game Scene";

    /// <summary>Layer of the walk-through transparent part (plants): the player passes through it.</summary>
    public const int NoWalkLayer = Layers.NoWalk;

    /// <summary>Where a new player stands in a world with no saved position.</summary>
    public static readonly Vector3 DefaultPlayerPosition = new(0, 100, 10);

    public static readonly Material SolidMaterial = new("Chunk", "Atlas", RenderMode.Cutout);
    public static readonly Material TransparentMaterial = new("ChunkTransparent", "Atlas", RenderMode.Transparent);
    public static readonly Material NoWalkMaterial = new("ChunkNoWalk", "Atlas", RenderMode.Cutout);
    public static readonly Material WaterMaterial = new("ChunkWater", "Atlas", RenderMode.Water);

    /// <summary>
    /// Makes the game scene active and builds it. <paramref name="playerPosition"/> defaults to the
    /// position saved for the world (the starting place in a new world). Chunk changes are kept in
    /// the chunk files of the data folder.
    /// </summary>
    public static GameSceneParts Build(Vector3? playerPosition = null)
    {
        var scene = new Scene(SceneName);
        SceneManager.ActiveScene = scene;
        using var building = SceneManager.Building(scene);
        Layers.Register();
        AtlasPainter.EnsureRegistered();

        var worldObject = new GameObject("World");
        var world = worldObject.AddComponent<World>();
        world.chunkTemplate = ChunkTemplate();
        world.Trees = StructureLibrary.Trees();
        world.PineTrees = StructureLibrary.PineTrees();
        world.Grass = StructureLibrary.Grass();
        world.Seaweed = StructureLibrary.Seaweed();
        world.chunkStore = new ChunkFileStore();

        var player = new GameObject("Player");
        player.transform.position = playerPosition ?? Serialization.GetPlayerPos(world);
        var streamer = player.AddComponent<LoadChunks>();
        streamer.world = world;
        var camera = CameraRig.AddMainCamera(player);

        var managerObject = new GameObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        manager.world = world;
        manager.loadChunks = streamer;
        var playerParts = PlayerBuilder.Build(player, world, camera, scene);
        manager.playerController = playerParts.Controller;
        manager.playerController.startPosition = playerPosition;
        manager.audioController = GameAudioRig.Build(player);
        GameHud.Add(scene, player, streamer);
        SkyBuilder.Build(manager, player.transform);
        var services = ServicesBuilder.Add(scene);
        var creatures = CreatureRig.Build(scene, manager, world);
        CreatureRig.ConnectPlayer(creatures, playerParts);
        var inventory = InventoryBuilder.Add(scene, manager, playerParts);
        CreatureRig.ConnectInventory(creatures, inventory, playerParts);
        var settings = SettingsBuilder.Add(scene, camera, services.Settings);
        creatures.Chat.Chat.gameScreenButtons = settings.ScreenButtons;
        manager.settingsController = settings.Controller;
        var tutorial = TutorialBuilder.Add(scene, player, camera, settings.ScreenButtons, playerParts);
        // Escape with the inventory closed opens the settings (whose QUIT button asks before quitting);
        // the inventory keeps Escape for closing itself, and ignores it in the headset view.
        var inventoryController = inventory.Controller;
        inventoryController.vrModeOn = () => XRSettings.enabled || !inventoryController.IsOpen;
        settings.Controller.quitGame = inventoryController.quitGame;
        inventory.Popup.startDragonTutorial = manager.StartDragonTutorial;
        manager.popupShowsCreature = () => inventory.Popup.showCreature;
        // The lessons on blocks and dragons use the real quick bar and inventory; the inventory stays
        // switched on (its set-up runs from the first frame) and is only kept out of sight and inert
        // until its lesson. The dragons' own menu stays out of the lessons.
        TutorialBuilder.UseInventory(tutorial, inventory, playerParts.Hud.QuickBar);
        tutorial.worldSpaceCanvas = RootOf(creatures.Menu.PonyPanel.transform).gameObject;
        if (tutorial.IsRunning)
        {
            tutorial.worldSpaceCanvas.SetActive(false);
        }
        // The dragon lesson calls the player's first dragon to them, and its bar fills the real record.
        KyAIController? lessonDragon = null;
        tutorial.placeCreature = at =>
        {
            creatures.Manager.PlaceCreature(player.transform, Creature.CreatureType.SpyroDragon);
            lessonDragon = creatures.Manager.ActiveAIControllers.FirstOrDefault(c => c.creature?.Type == Creature.CreatureType.SpyroDragon);
            if (lessonDragon == null)
            {
                return null;
            }
            // In front of the player, a little above the ground it lands on.
            lessonDragon.transform.position = at + new Vector3(0, 1, 0);
            return lessonDragon.creature is Creature record ? h => record.Happiness = Math.Max(record.Happiness, h) : null;
        };
        tutorial.rideCreature = () => creatures.Menu.Menu.Ride(lessonDragon);
        manager.startTutorial = state =>
        {
            tutorial.gameObject.SetActive(true);
            tutorial.StartTutorial((Tutorial.TutorialStates)state);
        };

        return new GameSceneParts(scene, world, streamer, manager, player) { Services = services, Creatures = creatures, Inventory = inventory, Settings = settings, Tutorial = tutorial };
    }

    private static Transform RootOf(Transform t)
    {
        while (t.parent != null)
        {
            t = t.parent;
        }
        return t;
    }

    public static ObjectTemplate ChunkTemplate()
    {
        var transparent = PartTemplate("Transparent", TransparentMaterial, collider: false, layer: 0);
        var noWalk = PartTemplate("TransparentNoWalk", NoWalkMaterial, collider: true, layer: NoWalkLayer);
        var water = PartTemplate("Water", WaterMaterial, collider: false, layer: 0);
        return new ObjectTemplate("Chunk", () =>
        {
            var go = new GameObject("Chunk") { layer = Layers.Voxel };
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>().material = SolidMaterial;
            go.AddComponent<MeshCollider>();
            var chunk = go.AddComponent<Chunk>();
            chunk.transparentTemplate = transparent;
            chunk.transparentNoWalkTemplate = noWalk;
            chunk.waterTemplate = water;
            return go;
        });
    }

    private static ObjectTemplate PartTemplate(string name, Material material, bool collider, int layer)
        => new(name, () =>
        {
            var go = new GameObject(name) { layer = layer };
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>().material = material;
            if (collider)
            {
                go.AddComponent<MeshCollider>();
            }
            return go;
        });
}
