/*
 * Drives the free-video pop-up on a clock the tests set, and checks whether it offers blocks or a
 * dragon and what a press pays out. BuildPopup connects the clock and a recording spawner, and
 * Pressed plays one press through to the closed video. The start of the dragon's day is a string
 * in Serialization, so a test that needs an earlier start stores it before BuildPopup. After a
 * change of clock or catalogue the tests run a few seconds, because the pop-up picks the change up
 * while running.
 */
using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Inventory;

/// <summary>The free-video pop-up: blocks, the daily dragon and its timer.</summary>
public sealed class PopupVideoTests : InventoryTest
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// Read through the LocalNow lambda at each call, so assigning it later moves the pop-up's
    /// clock without building again.
    /// </summary>
    private DateTime now = Start;
    private readonly List<string> requests = new();

    private PopupVideo Popup => Parts.Popup;

    private void BuildPopup(bool tutorialDone = true)
    {
        if (tutorialDone)
        {
            Serialization.SetInt(Serialization.KeyDragonTutorialComplete, 1);
        }
        // Set before Build, because the pop-up reads the clock during start-up and stores the
        // day's start from it.
        PopupVideo.LocalNow = () => now;
        Build();
        Inv.dragons.Spawner = t => requests.Add("spawn " + t);
    }

    /// <summary>
    /// Returns the advert position when a video opened, otherwise the message of the box showing,
    /// or null when neither came up.
    /// </summary>
    private string? Pressed()
    {
        Popup.PlayVideo();
        Frame();
        // Taken before the video is closed, while the screen still tells which of the two answers
        // applies.
        string? what = Services.Screens.video!.activeInHierarchy ? AdManager.rewardAdsPosition : BoxMessage;
        if (Services.Screens.video.activeInHierarchy)
        {
            Services.Screens.video.transform.Find("Close")!.gameObject.GetComponent<Button>()!.Press();
            // Gives the reward time to arrive, so callers can check spawns and labels at once and
            // press again.
            RunFor(3.5);
        }
        return what;
    }

    [Fact]
    public void A_new_player_is_offered_a_dragon_and_the_day_starts()
    {
        BuildPopup();
        Assert.Equal(DragonTimer.Format(Start), Serialization.GetString(Serialization.KeyTimeSinceDragon, ""));
        Assert.True(Popup.showCreature);
        Assert.Equal(PopupVideo.DragonLabel, Popup.textBox!.text);
        Assert.Contains(Popup.creatureType, InventoryDragons.NotYetHatched());
        // Kept before the press, since the pop-up may hold another dragon once this one is paid
        // out.
        var offered = Popup.creatureType;

        Assert.Equal(InventoryController.AddEggPosition, Pressed());
        Assert.Equal(["spawn " + offered], requests);
        Assert.False(Popup.showCreature);
        Assert.Equal(PopupVideo.BlocksLabel, Popup.textBox.text);

        Assert.Equal(InventoryController.AddBlockPosition, Pressed());
    }

    [Fact]
    public void A_day_later_a_press_gives_blocks_restarts_the_day_and_offers_the_dragon_next()
    {
        BuildPopup();
        Pressed();
        // One second past the full day, so the test does not rest on how exactly 24 hours is
        // treated.
        now = Start.AddHours(24).AddSeconds(1);
        RunFor(5.5);
        Assert.True(Popup.showCreature);
        // The dragon is due, but the label still promises blocks. The press honours the label, and
        // only then does the offer change.
        Assert.Equal(PopupVideo.BlocksLabel, Popup.textBox!.text);

        Assert.Equal(InventoryController.AddBlockPosition, Pressed());
        Assert.Equal(DragonTimer.Format(now), Serialization.GetString(Serialization.KeyTimeSinceDragon, ""));
        Assert.Equal(PopupVideo.DragonLabel, Popup.textBox.text);
        Assert.Equal(InventoryController.AddEggPosition, Pressed());
    }

    [Fact]
    public void Before_the_dragon_tutorial_is_done_a_press_starts_no_video()
    {
        BuildPopup(tutorialDone: false);
        int tutorial = 0;
        Popup.startDragonTutorial = () => tutorial++;
        // Null means that neither a video nor a message box appeared.
        Assert.Null(Pressed());
        Assert.Equal(1, tutorial);
    }

    [Fact]
    public void Before_the_dragon_tutorial_is_done_a_block_offer_still_plays_its_video()
    {
        // A second start on the dragon's day: the offer is blocks, and the tutorial has not run.
        Serialization.SetString(Serialization.KeyTimeSinceDragon, DragonTimer.Format(Start.AddHours(-2)));
        BuildPopup(tutorialDone: false);
        int tutorial = 0;
        Popup.startDragonTutorial = () => tutorial++;
        Assert.False(Popup.showCreature);
        Assert.Equal(InventoryController.AddBlockPosition, Pressed());
        Assert.Equal(PopupVideo.BlocksLabel, Popup.textBox!.text);
        // The tutorial is started once here as well, although the press also played the block
        // video.
        Assert.Equal(1, tutorial);
    }

    [Fact]
    public void With_every_block_unlocked_only_dragons_are_offered_and_with_every_dragon_too_it_goes()
    {
        BuildPopup();
        // Uses up the day's dragon first, so the dragon offer further down can only come from the
        // blocks having run out.
        Pressed();
        foreach (var b in Inv.blockObjs)
        {
            Serialization.SetBlockUnlocked(b, true);
        }
        // Asking for a video with nothing left to unlock brings up a box; after it is answered and
        // some seconds pass, allBlocksUnlocked is set.
        Inv.PlayVideo("Basic");
        Services.Box.ButtonOk!.Press();
        RunFor(5.5);
        Assert.True(Inv.allBlocksUnlocked);
        Assert.Equal(PopupVideo.DragonLabel, Popup.textBox!.text);
        Assert.Equal(InventoryController.AddEggPosition, Pressed());

        Inv.dragons.AvailableCreatureTypes = () => [];
        Inv.WatchCreatureEggVideo();
        Services.Box.ButtonOk!.Press();
        RunFor(5.5);
        // Accepts either sign of removal: the reference compares equal to null, or its game object
        // is marked destroyed.
        Assert.True(Popup == null || Popup.gameObject.IsDestroyed);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("2999-01-01T00:00:00.0000000")]
    public void An_unreadable_or_future_start_counts_as_never_started_with_one_log_line(string stored)
    {
        Serialization.SetString(Serialization.KeyTimeSinceDragon, stored);
        BuildPopup();
        Assert.Equal(DragonTimer.Format(Start), Serialization.GetString(Serialization.KeyTimeSinceDragon, ""));
        Assert.True(Popup.showCreature);
        // More than twice the 5.5 seconds other tests allow for a check, so a warning repeated at
        // each check would be caught.
        RunFor(12);
        Assert.Single(Warnings, w => w.StartsWith("DragonTimer:"));
    }

    [Fact]
    public void The_old_local_form_still_reads()
    {
        var culture = CultureInfo.CurrentCulture;
        // Written in the current culture's general date format, not the DragonTimer.Format form.
        // Two hours is well inside the day, so blocks are offered.
        Serialization.SetString(Serialization.KeyTimeSinceDragon, Start.AddHours(-2).ToString(culture));
        BuildPopup();
        Assert.False(Popup.showCreature);
        Assert.Equal(PopupVideo.BlocksLabel, Popup.textBox!.text);
        Assert.DoesNotContain(Warnings, w => w.StartsWith("DragonTimer:"));
    }

    [Fact]
    public void Picking_the_days_dragon_takes_nothing_from_the_shared_generator()
    {
        BuildPopup();
        GameRandom.SeedShared(5);
        for (int i = 0; i < 3; i++)
        {
            Popup.CreatureImage();
        }
        // The shared generator must still give the first number of seed 5; a single draw inside
        // CreatureImage would have moved it on.
        Assert.Equal(new GameRandom(5).RandInt(0, 1_000_000), GameRandom.Shared.RandInt(0, 1_000_000));
    }
}
