/*
 * Checks dragons end to end in the complete game scene: coming back after a restart, hatching out
 * of the egg, and being ridden from the creature menu. Each test starts the scene with
 * GameApp.StartInGame, turns checkForUpdate off and lets three frames pass before it touches a
 * creature. The restart test does this twice over one data folder, so what the first run leaves
 * there is what the second run starts from. Each class holds its own folder for as long as its
 * test runs.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Persistence;
using Bellmoor.Tests.Support;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor.Tests.Creatures;

/// <summary>The whole game scene, built twice over one data folder: the dragons come back where they were, with their names.</summary>
public sealed class DragonsAcrossRestartsTests : UITest
{
    private readonly TempDataFolder data = new();

    /// <summary>
    /// The folder goes last, so it outlives whatever the base class still does while it shuts down.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Both runs start through here, so the only difference between them is what the data folder
    /// holds.
    /// </summary>
    private GameSceneParts Start()
    {
        var parts = GameApp.StartInGame(new Vector3(0, 14, 2));
        parts.Manager.checkForUpdate = false;
        Frames(3);
        return parts;
    }

    [Fact]
    public void A_restart_brings_the_dragons_back_where_they_were_with_their_names()
    {
        var first = Start();
        var live = first.Creatures!.Manager.ActiveAIControllers;
        Assert.Equal(3, live.Count);
        live[0].creature!.CreatureName = "Captain Toasty";
        // Fractions on every axis show what a restart keeps: the whole block, with the fraction
        // cut towards zero, so -6.8 becomes -6 and not -7.
        live[1].transform.position = new Vector3(-6.8f, 13.2f, 15.5f);
        // Quitting comes before unloading, while the dragons still stand in the scene.
        first.Manager.OnQuit();
        first.Scene.Unload();

        var second = Start();
        var back = second.Creatures!.Manager.ActiveAIControllers;
        Assert.Equal([Kind.SpyroDragon, Kind.AquaDragon, Kind.BananaDragon], back.Select(c => c.creature!.Type));
        Assert.Equal(["Captain Toasty", "Ripple", "Sunny"], back.Select(c => c.creature!.CreatureName));
        Assert.Equal(new WorldPos(-6, 13, 15), back[1].creature!.worldPos);
        // The position is rebuilt from the block, half a unit up: 13.2 was kept as 13 and comes
        // back as 13.5.
        Assert.Equal(new Vector3(-6, 13.5f, 15), back[1].transform.position);
    }
}

/// <summary>Hatching in the whole game scene: the new kind comes to the player.</summary>
public sealed class HatchingInTheGameTests : UITest
{
    private readonly TempDataFolder data = new();

    public override void Dispose()
    {
        base.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_hatched_kind_is_placed_near_the_player_as_a_live_dragon()
    {
        var parts = GameApp.StartInGame(new Vector3(0, 14, 2));
        parts.Manager.checkForUpdate = false;
        Frames(3);
        var egg = parts.Creatures!.Egg;
        egg.Egg.StartHatching(false);
        egg.EggButton.onClick.Invoke();
        var live = parts.Creatures.Manager.ActiveAIControllers;
        // Three dragons were there from the start, and the hatched one is added at the end of the
        // list.
        Assert.Equal(4, live.Count);
        var hatched = live[^1];
        Assert.InRange((int)hatched.creature!.Type, 3, 20);
        Assert.True(Serialization.GetCreatureUnlocked(hatched.creature.Type));
        var body = parts.Manager.PlayerBody!.position;
        Assert.InRange(hatched.transform.position.Y - body.Y, 9.99f, 10.01f); // dropped from above the player
    }
}

/// <summary>Riding in the whole game scene: from the creature menu through the player, with fire and dismount.</summary>
public sealed class RidingInTheGameTests : UITest
{
    private readonly TempDataFolder data = new();

    public override void Dispose()
    {
        base.Dispose();
        data.Dispose();
    }

    [Fact]
    public void The_menu_mounts_a_happy_dragon_under_the_camera_fire_follows_the_button_and_dismount_lets_go()
    {
        var parts = GameApp.StartInGame(new Vector3(0, 14, 2));
        parts.Manager.checkForUpdate = false;
        Frames(3);
        var creatures = parts.Creatures!;
        var ember = (KyDragonController)creatures.Manager.ActiveAIControllers.First(c => c.creature!.Type == Kind.SpyroDragon);
        ember.creature!.Happiness = 1f;
        // The Ride button passes no dragon along, so the target has to be set before the click.
        parts.Manager.targetAIController = ember;

        creatures.Menu.Ride.onClick.Invoke();
        var hub = parts.Manager.playerController!;
        Assert.Same(ember, hub.avPony);
        Assert.Same(Camera.main!.transform, ember.transform.parent);
        Assert.True(hub.firstPersonController!.mounted);
        Assert.True(hub.firstPersonController.fly); // Ember flies
        Assert.True(creatures.Menu.Menu.fireButton!.activeSelf);
        Assert.True(creatures.Menu.Menu.dismountButton!.activeSelf);

        Input.SetButton("Fire", true);
        Frames(3);
        Assert.True(ember.FireShowing);
        Assert.Null(parts.Manager.GetTargetPony()); // no target while riding

        Input.SetButton("Fire", false);
        // The button is held for one frame and then released, which makes a single press.
        Input.SetButton("Dismount", true);
        Frame();
        Input.SetButton("Dismount", false);
        Frame();
        Assert.Null(hub.avPony);
        Assert.Null(ember.transform.parent);
        Assert.False(ember.FireShowing);
        Assert.False(hub.firstPersonController.mounted);
        Assert.False(creatures.Menu.Menu.fireButton.activeSelf);
    }
}
