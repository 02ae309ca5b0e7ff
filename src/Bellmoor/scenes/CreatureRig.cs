using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The creature side of a built game scene.</summary>
public sealed record CreatureParts(CreatureManager Manager, CreatureMenuParts Menu, ChatScreenParts Chat, EggScreenParts Egg, Camera IconCamera);

/// <summary>
/// Adds the dragons to the game scene: the creature manager with the 21 templates, the floating
/// meter and the creature menu, the chat screen and the egg screen, all wired to the game driver.
/// </summary>
public static class CreatureRig
{
    /// <summary>Camera that draws the menu pictures of the dragon kinds, looking at their stage.</summary>
    public static Camera CreateIconCamera()
    {
        var go = new GameObject("Creature Icon Camera");
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 35f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 30f;
        camera.backgroundColor = System.Numerics.Vector4.Zero;
        go.transform.position = CreatureManager.IconStage + new System.Numerics.Vector3(0, 2.2f, 6.5f);
        go.transform.LookAt(CreatureManager.IconStage + new System.Numerics.Vector3(0, 0.9f, 0));
        go.SetActive(false);
        return camera;
    }

    public static CreatureParts Build(Scene scene, GameManager manager, World world)
    {
        using (SceneManager.Building(scene))
        {
            var go = new GameObject("CreatureManager");
            var creatures = go.AddComponent<CreatureManager>();
            creatures.world = world;
            creatures.gameManager = manager;
            creatures.SetTemplates(kind => CreatureTemplates.Template(kind, world));
            manager.creatureManager = creatures;
            manager.creatureUpdate = creatures.OnUpdate;
            manager.creatureFixedStep = creatures.OnFixedStep;

            var chat = ChatScreenBuilder.Build(manager);
            var menu = CreatureMenuBuilder.Build(manager, chat.Chat);
            chat.Chat.PonyInteract = menu.PonyPanel;
            var egg = EggScreenBuilder.Build(manager, creatures);
            return new CreatureParts(creatures, menu, chat, egg, CreateIconCamera());
        }
    }

    /// <summary>
    /// Connects the creature side to the player: riding from the menu, the dismount and fire
    /// controls, and the player's controls and on-screen buttons switched off while the chat is open.
    /// </summary>
    public static void ConnectPlayer(CreatureParts creatures, PlayerParts player)
    {
        var menu = creatures.Menu.Menu;
        var hub = player.Controller;
        menu.mountUp = pony =>
        {
            hub.MountUp(pony);
            return hub.avPony == pony;
        };
        menu.dismountButton = player.Hud.Dismount.gameObject;
        menu.fireButton = player.Hud.Fire.gameObject;
        var chat = creatures.Chat.Chat;
        chat.setPlayerControls = on => player.Movement.controlsEnabled = on;
        chat.ControlsUI = player.Hud.Jump.transform.parent?.gameObject;
        // Until the inventory takes the hatch over (lighting the kind's button too), a hatched
        // dragon still comes to the player.
        var body = player.Movement.transform;
        creatures.Egg.Egg.setCreatureButton ??= kind => creatures.Manager.PlaceCreature(body, kind);
    }

    /// <summary>
    /// Connects the egg screen and the summoning to the inventory: its dragon buttons summon, its
    /// egg video opens the egg screen, and a hatch lights the kind's button (which brings the dragon).
    /// </summary>
    public static void ConnectInventory(CreatureParts creatures, InventoryParts inventory, PlayerParts player)
    {
        var inv = inventory.Controller;
        // The inventory's button and the free-video button go while the chat screen is open.
        creatures.Chat.Chat.Inventory = inventory.OpenButton.gameObject;
        creatures.Chat.Chat.popupVideo = inventory.Popup.gameObject;
        var egg = creatures.Egg.Egg;
        var body = player.Movement.transform;
        inv.dragons.AvailableCreatureTypes = () => egg.availableCreatureTypes;
        inv.dragons.StartHatching = egg.StartHatching;
        inv.dragons.StopEggRoutines = egg.StopAllRoutines;
        inv.dragons.PlaceCreature = (at, kind) => creatures.Manager.PlaceCreature(at ?? body, kind);
        inv.dragons.Spawner = egg.Spawner;
        egg.setCreatureButton = kind => inv.SetCreatureButton(kind, true);
        egg.watchCreatureEggVideo = () =>
        {
            inv.videoFromHatchScreen = true;
            inv.WatchCreatureEggVideo();
        };
    }
}
