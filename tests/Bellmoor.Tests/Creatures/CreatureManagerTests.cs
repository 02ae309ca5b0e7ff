/*
 * Drives a creature manager through loading, saving, summoning, templates and menu pictures, in
 * the small world that the CreatureTest base sets up. Tests put creatures in with Spawn or let the
 * manager load its own, then look at its list of live controllers, at the scene or at the saved
 * records. A second class checks that models can be built again after the meshes of earlier ones
 * were released.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Persistence;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor.Tests.Creatures;

public sealed class CreatureManagerTests : CreatureTest
{
    /// <summary>
    /// Goes through the stored form and returns new records, so a test sees what survives saving
    /// and not the live objects.
    /// </summary>
    private List<Creature> SaveAndReadBack()
    {
        Creatures.SaveCreatures();
        return Serialization.LoadCreatures(World)!;
    }

    [Fact]
    public void A_new_world_brings_the_three_starting_dragons_to_life_with_their_names_half_a_block_up()
    {
        Frame(); // the manager loads in its first frame
        Assert.Equal([Kind.SpyroDragon, Kind.AquaDragon, Kind.BananaDragon], Creatures.ActiveAIControllers.Select(c => c.creature!.Type));
        Assert.Equal(["Ember", "Ripple", "Sunny"], Creatures.ActiveAIControllers.Select(c => c.creature!.CreatureName));
        var first = Creatures.ActiveAIControllers[0];
        // The record holds whole block coordinates, while the dragon itself stands half a block
        // higher.
        Assert.Equal(first.creature!.worldPos.y + 0.5f, first.transform.position.Y, 3);
        Assert.Equal(3, Serialization.GetNumberCreaturesUnlocked());
        Assert.All(Creatures.ActiveAIControllers, c => Assert.IsType<KyDragonController>(c));
        Assert.Contains(Logged, l => l.StartsWith("LOAD DRAGON ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_renamed_dragon_keeps_its_name_and_only_a_new_record_takes_the_kinds_name()
    {
        var renamed = Spawn(Kind.BlueDragon, new Vector3(3, 20, 3), name: "Bartholomew");
        // No name is given here, so the record takes its kind's name; the one above must keep its
        // own.
        var fresh = Spawn(Kind.BlueDragon, new Vector3(6, 20, 3));
        Assert.Equal("Bartholomew", renamed.creature!.CreatureName);
        Assert.Equal(CreatureTemplates.KindName(Kind.BlueDragon), fresh.creature!.CreatureName);

        var back = SaveAndReadBack();
        // A second manager starts with no creatures, so the names it shows can only come from the
        // save. It needs its world and templates set by hand before it loads.
        var go = new GameObject("Second Manager");
        var second = go.AddComponent<CreatureManager>();
        second.world = World;
        second.SetTemplates(k => CreatureTemplates.Template(k, World));
        second.LoadCreatures();
        Assert.Equal(["Bartholomew", CreatureTemplates.KindName(Kind.BlueDragon)], second.ActiveAIControllers.Select(c => c.creature!.CreatureName));
        Assert.Equal(2, back.Count);
    }

    [Fact]
    public void Saved_positions_are_truncated_toward_zero()
    {
        var d = Spawn(Kind.GreenDragon, new Vector3(-3.7f, 12.9f, 4.2f));
        var back = Assert.Single(SaveAndReadBack());
        // Truncation and rounding down part ways below zero: -3.7 becomes -3, where rounding down
        // would give -4. 12.9 becomes 12, so it isn't rounding to nearest either.
        Assert.Equal(new WorldPos(-3, 12, 4), back.worldPos);
        // Saving leaves the live creature with the very same record object.
        Assert.Same(d.creature, Creatures.ActiveAIControllers[0].creature);
    }

    [Fact]
    public void Summoning_moves_every_live_dragon_of_the_kind_to_one_spot_ahead_of_the_player()
    {
        var a = Spawn(Kind.RedDragon, new Vector3(30, 20, 30));
        var b = Spawn(Kind.RedDragon, new Vector3(-30, 20, 9));
        var other = Spawn(Kind.PinkDragon, new Vector3(1, 20, 1));
        Player.transform.position = new Vector3(2, 15, 7);
        Creatures.PlaceCreature(Player.transform, Kind.RedDragon);
        // The spot is the player's position with 5 added along Z, 7 + 5 = 12, at the same height.
        // Both red dragons land on it, and the pink one stays where it was.
        Assert.Equal(new Vector3(2, 15, 12), a.transform.position);
        Assert.Equal(new Vector3(2, 15, 12), b.transform.position);
        Assert.Equal(new Vector3(1, 20, 1), other.transform.position);
        Assert.Equal(3, Creatures.ActiveAIControllers.Count);
    }

    [Fact]
    public void Summoning_a_kind_with_no_live_dragon_drops_a_new_one_from_above_near_the_player()
    {
        Player.transform.position = new Vector3(2, 15, 7);
        Creatures.PlaceCreature(Player.transform, Kind.VioletDragon);
        var d = Assert.Single(Creatures.ActiveAIControllers);
        Assert.Equal(Kind.VioletDragon, d.creature!.Type);
        Assert.Equal(CreatureTemplates.KindName(Kind.VioletDragon), d.creature.CreatureName);
        var p = d.transform.position;
        // Ten blocks above the player's 15. Across the ground the place is random, so only its
        // range is checked.
        Assert.Equal(25f, p.Y);
        Assert.InRange(p.X, 2 - 4, 2 + 5);
        Assert.InRange(p.Z, 7 - 5, 7 + 4);
        Assert.Same(d, Creatures.GetCreature(Kind.VioletDragon));
        Assert.Same(d, Creatures.GetCreature(Kind.AquaDragon)); // none of that kind: the first live one
    }

    [Fact]
    public void Every_kind_has_a_template_with_its_flight_fire_and_name()
    {
        foreach (var kind in Enum.GetValues<Kind>())
        {
            // CreateCreature hands back the object for the test to inspect; it is destroyed at the
            // end of each round so that the kinds don't pile up in the scene.
            var go = Creatures.CreateCreature(Vector3.Zero, new Creature { Type = kind });
            Assert.NotNull(go);
            var ai = go!.GetComponent<KyDragonController>()!;
            Assert.Equal(DragonModels.Flies(kind), ai.Flying);
            Assert.Equal(DragonModels.BreathesFire(kind), ai.BreathesFire);
            Assert.Equal(CreatureTemplates.KindName(kind), ai.creature!.CreatureName);
            Assert.NotNull(go.GetComponent<CharacterMover>());
            Assert.NotNull(ai.RenderTextureCamera);
            GameObject.DestroyImmediate(go);
        }
        // Numbers outside the enum give null and add nothing to the live list, rather than
        // throwing.
        Assert.Null(Creatures.CreateCreature(Vector3.Zero, new Creature { Type = (Kind)21 }));
        Assert.Null(Creatures.SpawnCreature(Vector3.Zero, new Creature { Type = (Kind)(-1) }));
        Assert.Empty(Creatures.ActiveAIControllers);
        Assert.Single(Warnings, w => w.StartsWith("CreatureManager: no template for kind -1", StringComparison.Ordinal));
    }

    [Fact]
    public void Dragons_coming_alive_and_wandering_leave_the_shared_generator_alone()
    {
        // Notes the first number that seed 7 gives, then seeds again to rewind. If spawning,
        // summoning or 200 steps of wandering drew even one number from the shared generator, the
        // last line would get a later one.
        GameRandom.SeedShared(7);
        uint expected = GameRandom.Shared.NextUInt();
        GameRandom.SeedShared(7);
        var d = Spawn(Kind.RedDragon, new Vector3(3, 20, 3));
        Creatures.PlaceCreature(Player.transform, Kind.PinkDragon);
        for (int i = 0; i < 200; i++)
        {
            d.WanderStep(0.02f);
            d.OnFixedStep(0.02f);
        }
        Assert.Equal(expected, GameRandom.Shared.NextUInt()); // seeded runs keep their clouds where they were
    }

    [Fact]
    public void The_autosave_writes_the_creature_file()
    {
        Spawn(Kind.LimeDragon, new Vector3(5, 20, 5));
        Manager.SaveAll();
        // Saving goes through a queue, so the file is looked for only after the queue has been
        // emptied.
        SaveQueue.Flush();
        Assert.True(File.Exists(Path.Combine(Data.WorldFolder(), Serialization.CreatureFileName)));
        Assert.Equal(Kind.LimeDragon, Assert.Single(Serialization.LoadCreatures(World)!).Type);
    }

    [Fact]
    public void The_menu_picture_films_the_kind_on_its_stage_then_hides_it_and_removes_it_at_the_end_of_the_frame()
    {
        var image = new GameObject("Icon").AddComponent<RawImage>();
        var returned = Creatures.CreateMenuIcon(Parts.IconCamera, image, new Creature { Type = Kind.RainbowDragon });
        Assert.Same(image, returned);
        var rt = Assert.IsType<RenderTexture>(image.texture);
        // The image, the manager and the icon camera must all share one texture, or the menu would
        // show something other than what was filmed.
        Assert.Same(rt, Creatures.rt);
        Assert.Equal((256, 256, 16), (rt.width, rt.height, rt.depth));
        Assert.Same(rt, Parts.IconCamera.targetTexture);
        var model = SceneManager.ActiveScene.FindObjectOfType<KyDragonController>()!;
        Assert.Equal(CreatureManager.IconStage, model.transform.position);
        // Wrapped into one turn first, so an equal angle given as -210 would also count as 150.
        Assert.Equal(150f, MathUtil.Wrap360(model.transform.eulerAngles.Y), 2);
        Assert.False(model.enabled);
        // Hidden as soon as it is drawn: a second picture in the same frame shows only its own kind.
        Assert.False(model.gameObject.activeInHierarchy);
        // Removal waits for the frame to end, so the model is hidden but still there until this
        // frame has run.
        Frame();
        Assert.True(model.gameObject.IsDestroyed);
        Assert.DoesNotContain(model, Creatures.ActiveAIControllers);
    }
}

/// <summary>
/// Models of one kind may share meshes between builds, so releasing those of an old scene must not
/// leave later dragons or eggs empty.
/// </summary>
public sealed class SharedModelMeshTests : CreatureTest
{
    [Fact]
    public void Dragons_and_eggs_built_after_a_scene_released_its_meshes_are_whole_again()
    {
        var first = CreatureTemplates.Build(Kind.SpyroDragon, World);
        var egg = EggModel.Build();
        var released = new List<MeshFilter>();
        first.GetComponentsInChildren(released);
        egg.GetComponentsInChildren(released);
        foreach (var f in released)
        {
            f.mesh!.Release(); // what a scene's clean-up does to every mesh it shows
        }
        // Built only after the release, so these parts must have found or made meshes with
        // vertices in them again.
        var again = new List<MeshFilter>();
        CreatureTemplates.Build(Kind.SpyroDragon, World).GetComponentsInChildren(again);
        EggModel.Build().GetComponentsInChildren(again);
        // An empty list would pass the check below without testing a single mesh.
        Assert.NotEmpty(again);
        Assert.All(again, f => Assert.True(f.mesh!.vertexCount > 0, f.name));
    }
}
