/*
 * Plays the block and dragon lessons in the built game scene, and checks in a second class how its
 * screens are stacked. A lesson test builds the scene, waits for the inventory's set-up, jumps to
 * a lesson, and then acts on the game's own buttons, so both the tutorial state and the inventory
 * must move together. While a lesson shows, the quick bar, inventory button or panel is moved
 * under one of the tutorial's own objects, and it must return to its former parent afterwards.
 * What the tutorial does at the start depends on the stored completion, so a test that needs it
 * stores it before Build.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using S = Bellmoor.Tutorial.TutorialStates;

namespace Bellmoor.Tests.Settings;

/// <summary>
/// The block and dragon lessons in the real game scene: they use the real inventory button, quick
/// bar and panel, lent above the dimming while their step shows, and the block chosen there is
/// the one in the hand.
/// </summary>
public class InventoryLessonTests : EngineTest
{
    private GameSceneParts parts = null!;
    private Tutorial tutorial = null!;
    private InventoryParts inventory = null!;

    /// <summary>
    /// Leaves the inventory's set-up unfinished; a test that touches the inventory calls
    /// SetUpInventory next.
    /// </summary>
    private void Build()
    {
        parts = GameSceneBuilder.Build(new Vector3(0, 60, 0));
        tutorial = parts.Tutorial!;
        inventory = parts.Inventory!;
        Frame();
    }

    private void SetUpInventory()
    {
        // The set-up is spread over frames. The limit of 400 makes a set-up that hangs end in the
        // message below instead of an endless loop.
        for (int i = 0; i < 400 && !inventory.Controller.SetupDone; i++)
        {
            Frame();
        }
        Assert.True(inventory.Controller.SetupDone, "the inventory never finished its set-up");
    }

    /// <summary>
    /// Down in one frame and up in the next, so a call takes two frames and the button is never
    /// left held for the step after it.
    /// </summary>
    private void ButtonFrame(string button)
    {
        Input.BeginFrame();
        Input.SetButton(button, true);
        Frame();
        Input.BeginFrame();
        Input.SetButton(button, false);
        Frame();
    }

    /// <summary>
    /// The same for a physical key, for input that is tested by key and not by the name of a
    /// control.
    /// </summary>
    private void KeyFrame(Key key)
    {
        Input.BeginFrame();
        Input.SetKey(key, true);
        Frame();
        Input.BeginFrame();
        Input.SetKey(key, false);
        Frame();
    }

    private QuickBar Bar => inventory.Controller.quickBar!;

    private static bool Under(GameObject element, GameObject holder)
    {
        // Starts at the parent, so an element does not count as under itself, and reaching the
        // root without a match gives false. The tests use it to tell whether a piece has been lent
        // to a lesson.
        for (var t = element.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject == holder)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void A_first_start_sets_the_inventory_up_but_keeps_it_out_of_the_first_lessons()
    {
        Build();
        // Without a stored completion the tutorial begins at Movement by itself.
        Assert.Equal(S.Movement, tutorial.tutorialState);
        SetUpInventory();
        // The set-up finishes although its canvas is hidden: the first lessons hold the inventory
        // back, not its preparation.
        Assert.False(inventory.Canvas.enabled);
        // Its key does nothing while the inventory is out of the lesson.
        ButtonFrame("Inventory");
        Assert.False(inventory.Controller.IsOpen);
        Assert.Equal(S.Movement, tutorial.tutorialState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_block_lessons_open_the_real_inventory_and_the_block_chosen_there_is_in_the_hand(bool byKeys)
    {
        Build();
        SetUpInventory();
        // Noted before the lesson lends the pieces out, to be compared with their parents once
        // they are given back.
        var panelHome = inventory.Panel.transform.parent;
        var barHome = Bar.transform.parent;
        // Goes straight to the Menu step, without playing the movement, camera and jump lessons.
        tutorial.StateStart(S.Menu);
        Assert.True(inventory.Canvas.enabled);
        // The quick bar and the inventory button are lent above the dimming.
        Assert.True(Under(Bar.gameObject, tutorial.quickBar!) && Under(inventory.OpenButton.gameObject, tutorial.inventory!));

        // Key and mouse must lead through the same states, so the checks between the branches are
        // shared.
        if (byKeys)
        {
            ButtonFrame("Inventory");
        }
        else
        {
            inventory.OpenButton.Press();
            Frames(2);
        }
        Assert.True(inventory.Controller.IsOpen);
        Assert.Equal(S.SelectMenuBlock, tutorial.tutorialState);
        // No advert comes before the panel in a lesson.
        Assert.DoesNotContain(parts.Scene.AllObjects, o => o.activeInHierarchy && o.name == "Advert");

        if (byKeys)
        {
            // The 1 key stands for the first slot of the quick bar, the same slot the other branch
            // presses.
            KeyFrame(Key.Alpha1);
        }
        else
        {
            ((Button)Bar.selectionButtons[0].Button!).Press();
            Frames(2);
        }
        Assert.Equal(S.SelectInventoryBlock, tutorial.tutorialState);
        // Choosing a slot leaves the panel open, because the next step is to pick a block from it.
        Assert.True(inventory.Controller.IsOpen);
        Assert.True(Under(inventory.Panel, tutorial.inventoryBlockSelect!), "the open panel is not above the dimming");

        var sand = inventory.Controller.blockButtons[BlockObj.BlockType.Sand];
        Assert.True(sand.gameObject.activeInHierarchy);
        sand.Press();
        Frames(2);
        Assert.Equal(S.PlaceBlock, tutorial.tutorialState);
        // One press must reach three places: the tutorial's step, the chosen slot and the block in
        // the player's hand.
        Assert.Equal(BlockObj.BlockType.Sand, Bar.selectionButtons[0].CurrentBlock?.type);
        Assert.Equal(BlockObj.BlockType.Sand, parts.Manager.playerController!.currentBlockObj?.type);
        // The panel is closed and back on its own screen; the quick bar stays lent for the place lesson.
        Assert.False(inventory.Controller.IsOpen);
        Assert.Same(panelHome, inventory.Panel.transform.parent);
        Assert.True(Under(Bar.gameObject, tutorial.quickBar!));

        // Skipping ends the place lesson early, and the quick bar must still be handed back.
        tutorial.Skip();
        Frame();
        Assert.Same(barHome, Bar.transform.parent);
        Assert.True(inventory.Canvas.enabled);
    }

    [Fact]
    public void Closing_the_panel_during_the_inventory_lesson_opens_it_again()
    {
        Build();
        SetUpInventory();
        tutorial.StateStart(S.SelectInventoryBlock);
        Assert.True(inventory.Controller.IsOpen);
        // The lesson cannot go on without the panel, so it has to be open again two frames later
        // with the step unchanged.
        inventory.Controller.ToggleInventory();
        Frames(2);
        Assert.True(inventory.Controller.IsOpen);
        Assert.Equal(S.SelectInventoryBlock, tutorial.tutorialState);
    }

    [Theory]
    [InlineData(S.SelectInventoryBlock)]
    [InlineData(S.SelectDragon)]
    public void Skipping_a_lesson_that_opened_the_panel_closes_it(S state)
    {
        // The block lesson runs as part of a first start, while the dragon lesson runs after the
        // controls tutorial is done, so only that case stores true.
        Serialization.SetBool(Serialization.KeyControlsTutorialComplete, state == S.SelectDragon);
        Build();
        SetUpInventory();
        tutorial.StartTutorial(state);
        Frame();
        Assert.True(inventory.Controller.IsOpen);

        // The lesson opened the panel, not the player, so skipping must close it again and leave
        // the inventory usable.
        tutorial.Skip();
        Frames(2);
        Assert.Equal(S.None, tutorial.tutorialState);
        Assert.False(inventory.Controller.IsOpen, $"the panel the {state} lesson opened stays open after the skip");
        Assert.True(inventory.Canvas.enabled);
    }

    [Fact]
    public void The_dragon_lesson_chooses_the_real_dragon_button_and_rides_the_dragon_it_called()
    {
        // Stored before Build, or the scene would begin with the movement lesson.
        Serialization.SetBool(Serialization.KeyControlsTutorialComplete, true);
        Build();
        SetUpInventory();
        tutorial.StartTutorial(S.SelectDragon);
        Frame();
        // The lesson opens the panel on the Dragons tab, where the button pressed below lies.
        Assert.True(inventory.Controller.IsOpen && inventory.Tabs["Dragons"].isOn);
        Assert.True(Under(inventory.Panel, tutorial.dragonSelection!));

        inventory.Controller.ponyButtons[Creature.CreatureType.SpyroDragon].Press();
        Frames(2);
        // The press chose the lesson's dragon: no summon question, the panel closed.
        Assert.False(KyMessageBox.IsShowingDialog());
        Assert.Equal(S.Happiness, tutorial.tutorialState);
        Assert.False(inventory.Controller.IsOpen);
        var dragon = parts.Creatures!.Manager.ActiveAIControllers.First(c => c.creature?.Type == Creature.CreatureType.SpyroDragon);
        var player = parts.Player.transform;
        var toDragon = dragon.transform.position - player.position;
        // Heights are set to zero, so only the compass direction counts. A product above 0.9 puts
        // the dragon within about 26 degrees of where the player faces.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toDragon.X, 0, toDragon.Z)), Vector3.Normalize(new Vector3(player.forward.X, 0, player.forward.Z))) > 0.9f,
            "the dragon is not in front of the player");

        tutorial.LoveClicked();
        // The happiness bar fills over time, so frames run until the Ride step comes, 200 at most;
        // a bar that stalls fails at the check after the loop.
        for (int i = 0; i < 200 && tutorial.tutorialState != S.Ride; i++)
        {
            Frame();
        }
        Assert.Equal(S.Ride, tutorial.tutorialState);
        tutorial.RideClicked();
        Frame();
        Assert.Equal(S.Complete, tutorial.tutorialState);
        // The ride button must really seat the player, not just move the tutorial on.
        Assert.True(parts.Manager.playerController!.firstPersonController!.mounted);
    }
}

/// <summary>Where the game's screens stack: the SETTINGS and VR buttons never show through a screen opened over the game.</summary>
public class ScreenStackingTests : EngineTest
{
    private static int SortingOf(GameObject go)
    {
        // Starts at the object itself and takes the nearest canvas above it, since that one's
        // order is what decides how the object is drawn. An object on no canvas is a mistake in
        // the test, so it throws and does not return a number that could pass.
        for (var t = go.transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas.sortingOrder;
            }
        }
        throw new InvalidOperationException($"{go.name} is on no canvas");
    }

    [Fact]
    public void The_settings_and_headset_buttons_lie_under_the_inventory_and_the_chat_and_their_panel_over_all()
    {
        var parts = GameSceneBuilder.Build(new System.Numerics.Vector3(0, 60, 0));
        Frame();
        // A higher number is drawn later and covers a lower one. Buttons below the inventory and
        // the settings panel above it means the buttons and their panel need separate canvases.
        int buttons = SortingOf(parts.Settings!.ScreenButtons);
        Assert.True(buttons < SortingOf(parts.Inventory!.Controller.InventoryPanel!), "the buttons are drawn over the inventory");
        Assert.True(buttons < SortingOf(parts.Creatures!.Chat.Chat.chatScreen!), "the buttons are drawn over the chat screen");
        Assert.True(SortingOf(parts.Settings.Controller.settingsPanel!) > SortingOf(parts.Inventory.Controller.InventoryPanel!), "the settings panel opens under the inventory");
    }
}
