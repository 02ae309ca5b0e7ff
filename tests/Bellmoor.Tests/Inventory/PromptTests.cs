/*
 * Drives the inventory's message boxes and checks which one appears, what its buttons lead to and
 * when it must stay away. Each test builds the inventory, replaces the callbacks that would leave
 * it (quitting, placing a dragon) with recorders, then opens the panel, presses keys or lets time
 * run. A frame is run after most presses so that the box can change before its title is read. Long
 * waits use quarter-second steps to keep the number of frames down.
 */
using Bellmoor.Engine;

namespace Bellmoor.Tests.Inventory;

/// <summary>The inventory's prompts: rating, news, the back key, summoning and dragon videos.</summary>
public sealed class PromptTests : InventoryTest
{
    private void CloseBox()
    {
        var box = Services.Box;
        (box.ButtonNo!.gameObject.activeInHierarchy ? box.ButtonNo : box.ButtonOk!).Press();
        Frame();
    }

    [Fact]
    public void The_rating_prompt_comes_once_on_the_first_close_after_five_minutes()
    {
        Build();
        OpenPanel();
        // This close comes too early for the prompt, so no box may appear.
        Inv.ToggleInventory();
        Frame();
        Assert.Null(BoxTitle);
        RunFor(GameConstants.TimeTillRate + 1, 0.25);
        OpenPanel();
        Inv.ToggleInventory();
        Frame();
        AssertBox(InventoryController.RateTitle, InventoryController.RateMessage);
        // The rating is stored as soon as the prompt shows, before any answer. That is why the
        // second wait further down brings no prompt.
        Assert.True(Serialization.GetRated());
        // Yes leads to a second box, and Yes there closes it.
        Services.Box.ButtonYes!.Press();
        Frame();
        AssertBox(InventoryController.RateMeTitle, InventoryController.RateMeMessage);
        Services.Box.ButtonYes!.Press();
        Frame();
        Assert.Null(BoxTitle);

        RunFor(GameConstants.TimeTillRate + 1, 0.25);
        OpenPanel();
        Inv.ToggleInventory();
        Frame();
        Assert.Null(BoxTitle);
    }

    [Fact]
    public void A_stored_rating_keeps_the_prompt_away()
    {
        // Stored before Build, so the inventory starts out already rated.
        Serialization.SetRated();
        Build();
        RunFor(GameConstants.TimeTillRate + 1, 0.25);
        OpenPanel();
        Inv.ToggleInventory();
        Frame();
        Assert.Null(BoxTitle);
    }

    [Fact]
    public void The_news_mark_shows_every_five_minutes_and_opens_the_news_page()
    {
        Build();
        // Another tab is chosen first, so that the later switch to News can be seen.
        Parts.Tabs["Basic"].isOn = true;
        // Build has already run several seconds; resetting the timer makes the waits below exact.
        Inv.timeSinceNews = 0;
        // Stops two seconds short of the interval. The next three seconds end one second past it,
        // and the mark must appear in between.
        RunFor(GameConstants.TimeBetweenNews - 2, 0.25);
        Assert.False(Inv.exclamationMark!.activeSelf);
        RunFor(3, 0.25);
        Assert.True(Inv.exclamationMark.activeSelf);
        // Opening the panel while the mark shows goes to the News page and clears the mark.
        OpenPanel();
        Assert.True(Parts.Tabs["News"].isOn);
        Assert.True(Parts.Pages["News"].activeSelf);
        Assert.False(Parts.Pages["Basic"].activeSelf);
        Assert.False(Inv.exclamationMark.activeSelf);

        // While the panel is open the timer runs on; the mark comes as soon as it closes.
        RunFor(GameConstants.TimeBetweenNews + 1, 0.25);
        Assert.False(Inv.exclamationMark.activeSelf);
        Inv.ToggleInventory();
        Frame();
        Assert.True(Inv.exclamationMark.activeSelf);
    }

    private void Back()
    {
        // One frame with Escape down, then one without it, so that a later call counts as a new
        // press.
        KeyFrame("", Key.Escape);
        KeyFrame();
    }

    /// <summary>
    /// The values are headset on, tutorial running, and whether the quit question is expected.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_back_key_asks_before_quitting_except_in_the_headset_or_the_tutorial(bool vr, bool tutorial, bool asks)
    {
        Build();
        Inv.vrModeOn = () => vr;
        Inv.isTutorial = tutorial;
        bool quit = false;
        // Records the request, so that Yes does not end the test run.
        Inv.quitGame = () => quit = true;
        Back();
        // The box holds its title in capitals; null stands for no box at all.
        Assert.Equal(asks ? InventoryController.QuitTitle.ToUpperInvariant() : null, BoxTitle);
        if (asks)
        {
            Services.Box.ButtonYes!.Press();
            Frame();
            Assert.True(quit);
        }
    }

    [Fact]
    public void The_back_key_closes_the_open_panel_and_leaves_a_showing_box_to_itself()
    {
        Build();
        OpenPanel();
        // One press does one thing: it closes the panel and does not go on to ask about quitting.
        Back();
        Assert.False(Inv.IsOpen);
        Assert.Null(BoxTitle);

        Inv.NoVideosAvailable("");
        Frame();
        AssertBox(InventoryController.NoVideosTitle, InventoryController.NoVideosMessage);
        Back();
        // The box took the key (and closed); no quit prompt follows it.
        Assert.Null(BoxTitle);
        // A further second catches a quit prompt that would come late.
        RunFor(1);
        Assert.Null(BoxTitle);
    }

    [Fact]
    public void A_hatched_dragon_is_summoned_and_a_locked_one_offers_an_egg_video()
    {
        Build();
        var placed = new List<Creature.CreatureType>();
        Inv.dragons.PlaceCreature = (_, t) => placed.Add(t);
        // AquaDragon counts as hatched with nothing stored, while RedDragon below does not, so the
        // two presses take different paths.
        Inv.ponyButtons[Creature.CreatureType.AquaDragon].Press();
        Frame();
        AssertBox(InventoryController.SummonTitle, InventoryController.SummonMessage);
        Services.Box.ButtonYes!.Press();
        Frame();
        Assert.Equal([Creature.CreatureType.AquaDragon], placed);

        Inv.ponyButtons[Creature.CreatureType.RedDragon].Press();
        Frame();
        AssertBox(InventoryController.WatchVideoTitle, InventoryController.DragonVideoMessage);
        Services.Box.ButtonAdvert!.Press();
        Frame();
        Assert.True(Services.Screens.video!.activeInHierarchy);
        // The video's full length plus 0.6 seconds, so that the reward has been given before the
        // checks.
        RunFor(Services.Settings.rewardedVideoSeconds + 0.6);
        // False says that the egg video was not started from the hatching screen. The inventory's
        // canvas is hidden once hatching begins.
        Assert.Equal([false], Hatchings);
        Assert.False(Parts.Canvas.gameObject.activeSelf);
    }

    [Fact]
    public void A_dragon_video_from_the_hatching_screen_says_so_to_the_egg_screen()
    {
        Build();
        Inv.PlayHatchScreenVideo();
        // The hatching screen hides the inventory's interface, so the flag survives until the reward.
        Parts.Canvas.gameObject.SetActive(false);
        RunFor(Services.Settings.rewardedVideoSeconds + 0.6);
        Assert.Equal([true], Hatchings);
    }

    [Fact]
    public void With_every_dragon_hatched_the_egg_video_is_refused()
    {
        Build();
        // No dragon is left to hatch, so the request ends in a message instead of a video, and the
        // attempt itself sets allDragonsUnlocked.
        Inv.dragons.AvailableCreatureTypes = () => [];
        Inv.WatchCreatureEggVideo();
        Frame();
        AssertBox(InventoryController.AllDragonsTitle, InventoryController.AllDragonsMessage);
        Assert.True(Inv.allDragonsUnlocked);
        Assert.False(Services.Screens.video!.activeInHierarchy);
    }

    [Fact]
    public void A_newly_hatched_dragon_turns_to_colour_with_a_new_tag_and_comes_to_the_player()
    {
        Build();
        var placed = new List<Creature.CreatureType>();
        Inv.dragons.PlaceCreature = (_, t) => placed.Add(t);
        // No unlock was stored for LimeDragon, so the colour, the new tag and the placing all come
        // from this call.
        Inv.SetCreatureButton(Creature.CreatureType.LimeDragon, true);
        var button = Inv.ponyButtons[Creature.CreatureType.LimeDragon];
        Assert.Equal(InventoryController.UnlockedTint, button.GetComponentInChildren<RawImage>(includeInactive: true)!.color);
        Assert.True(button.GetComponent<InventoryVideoIcon>()!.NewShown);
        Assert.Equal([Creature.CreatureType.LimeDragon], placed);
    }
}
