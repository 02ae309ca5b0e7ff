/*
 * Follows a block from the offer to the unlock: pressing a locked block brings up a message box,
 * its advert button starts a video, and a watched video raises the category's count, unlocks
 * blocks and opens the reward screen. Some tests walk that path with button presses and simulated
 * time; others call VideoWatched directly to study the thresholds alone. Watched counts and unlock
 * flags go through Serialization, and tests that need a special starting point set them after
 * Build and before the video.
 */
using Bellmoor.Engine;
using static Bellmoor.BlockObj;

namespace Bellmoor.Tests.Inventory;

/// <summary>Earning blocks: the offer, the video through the local advert network, and what a watched video unlocks.</summary>
public sealed class BlockVideoTests : InventoryTest
{
    [Fact]
    public void A_watched_video_unlocks_the_categorys_next_blocks_and_shows_them_on_the_reward_screen()
    {
        Build();
        OpenPanel();
        EarnThrough(BlockType.Daisy);
        Assert.True(Record(BlockType.Daisy).CheckIfUnlocked());
        Assert.False(Record(BlockType.Rose).CheckIfUnlocked());
        Assert.Equal(1, Serialization.GetVideosWatched(BlockCategory.Flower));
        Assert.Equal(InventoryController.UnlockedTint, TintOf(BlockType.Daisy));
        Assert.False(BadgeOf(BlockType.Daisy).BadgeShown);
        Assert.True(BadgeOf(BlockType.Daisy).NewShown);
        // The first video was enough for the daisy only. The rose now needs one more, and its
        // badge counts what is left, not the full threshold.
        Assert.Equal("1", BadgeOf(BlockType.Rose).videoAmount!.text);
        Assert.True(Parts.Reward.Showing);
        Assert.Equal([BlockType.Daisy], Parts.Reward.blockObjs.Select(b => b.type));
        // While the reward screen is up the inventory canvas is hidden and the music muted;
        // closing the screen has to undo both.
        Assert.False(Parts.Canvas.gameObject.activeSelf);
        Assert.True(Music.mute);

        // The new block goes into the chosen slot once the screen is closed.
        Parts.Reward.CloseRewardScreen();
        Parts.Reward.CloseRewardScreen();
        Assert.True(Parts.Canvas.gameObject.activeSelf);
        Assert.False(Music.mute);
        Frame();
        // Emptied so that the single entry checked below can only come from the press that
        // follows.
        Equipped.Clear();
        ButtonOf(BlockType.Daisy).Press();
        Assert.Equal(BlockType.Daisy, Assert.Single(Equipped)!.type);
        Assert.False(BadgeOf(BlockType.Daisy).NewShown);
    }

    [Fact]
    public void Closing_the_video_early_gives_nothing()
    {
        Build();
        ButtonOf(BlockType.Daisy).Press();
        Frame();
        Services.Box.ButtonAdvert!.Press();
        // Four seconds in, the video is running but not finished, so the Close button counts as
        // giving up.
        RunFor(4);
        Services.Screens.video!.transform.Find("Close")!.gameObject.GetComponent<Button>()!.Press();
        // The long wait gives a reward that was merely delayed time to show itself before the
        // checks.
        RunFor(20);
        Assert.False(Record(BlockType.Daisy).CheckIfUnlocked());
        Assert.Equal(0, Serialization.GetVideosWatched(BlockCategory.Flower));
        Assert.False(Parts.Reward.gameObject.activeSelf);
    }

    [Fact]
    public void Answering_no_to_the_offer_starts_no_video()
    {
        Build();
        ButtonOf(BlockType.Torch).Press();
        Frame();
        Services.Box.ButtonNo!.Press();
        Frame();
        Assert.False(Services.Screens.video!.activeInHierarchy);
    }

    [Fact]
    public void One_video_reaches_the_next_threshold_even_from_far_below()
    {
        var catalogue = SmallCatalogue();
        // With 3 videos watched and a threshold of 6, one more video lifts the count straight to
        // 6, not to 4. The daisy and rose are unlocked beforehand so that the wheat is the flower
        // category's next block.
        catalogue.First(b => b.type == BlockType.Wheat).videosToUnlock = 6;
        Build(catalogue);
        Serialization.SetBlockUnlocked(Record(BlockType.Daisy), true);
        Serialization.SetBlockUnlocked(Record(BlockType.Rose), true);
        Serialization.SetVideosWatched(3, BlockCategory.Flower);
        // VideoWatched credits the category currently set on the inventory, so a direct call needs
        // this line first.
        Inv.blockCategory = BlockCategory.Flower;
        Inv.VideoWatched(GameConstants.VoxelVideoId);
        Assert.Equal(6, Serialization.GetVideosWatched(BlockCategory.Flower));
        Assert.True(Record(BlockType.Wheat).CheckIfUnlocked());
    }

    [Fact]
    public void Five_at_one_threshold_unlock_four_and_the_fifth_stays_faded_with_one_video_to_go()
    {
        var five = new[] { BlockType.WoolBlack, BlockType.WoolRed, BlockType.WoolOrange, BlockType.WoolYellow, BlockType.WoolBlue };
        // All five share the threshold 2 and the count starts at 1. The first video brings it to 2
        // and hands out four blocks; the fifth stays locked with one video to go, and the second
        // video brings the count to 3 and unlocks it.
        var catalogue = SmallCatalogue().Concat(five.Select(t => Entry(t, BlockCategory.Special, 2))).ToArray();
        Build(catalogue);
        // The torch belongs to the same category; unlocked in advance, it takes none of the four
        // places in the reward.
        Serialization.SetBlockUnlocked(Record(BlockType.Torch), true);
        Serialization.SetVideosWatched(1, BlockCategory.Special);
        Inv.blockCategory = BlockCategory.Special;
        Inv.VideoWatched(GameConstants.VoxelVideoId);
        Assert.Equal(five.Take(4), Parts.Reward.blockObjs.Select(b => b.type));
        Assert.False(Record(BlockType.WoolBlue).CheckIfUnlocked());
        Assert.Equal(InventoryController.LockedTint, TintOf(BlockType.WoolBlue));
        Assert.Equal("1", BadgeOf(BlockType.WoolBlue).videoAmount!.text);

        Inv.VideoWatched(GameConstants.VoxelVideoId);
        Assert.True(Record(BlockType.WoolBlue).CheckIfUnlocked());
        Assert.Equal(3, Serialization.GetVideosWatched(BlockCategory.Special));
    }

    [Fact]
    public void A_video_for_a_category_with_nothing_left_ends_without_a_reward_screen()
    {
        Build();
        // The torch is the only special block in the small catalogue, so nothing is left to give.
        // The video is still counted.
        Serialization.SetBlockUnlocked(Record(BlockType.Torch), true);
        Inv.blockCategory = BlockCategory.Special;
        Inv.VideoWatched(GameConstants.VoxelVideoId);
        Assert.False(Parts.Reward.gameObject.activeSelf);
        Assert.Equal(1, Serialization.GetVideosWatched(BlockCategory.Special));
    }

    [Fact]
    public void Requests_named_none_visit_basic_flower_house_special_in_turn()
    {
        Build();
        // Flower has nothing left: its request says so and the cycle still moves on.
        foreach (var t in new[] { BlockType.Daisy, BlockType.Rose, BlockType.Wheat })
        {
            Serialization.SetBlockUnlocked(Record(t), true);
        }
        Inv.GetBlockRender(Parts.TabIcons.basicBlock!, -1);
        // Each round records the category the request settled on and what came of it: a video, or
        // the text of the message box.
        var seen = new List<(BlockCategory, string?)>();
        for (int i = 0; i < 5; i++)
        {
            Inv.PlayVideo("None");
            Frame();
            // Read once, before anything is pressed, because it also decides which button ends the
            // round. Closing whatever appeared lets the next request start with nothing on screen.
            bool video = Services.Screens.video!.activeInHierarchy;
            seen.Add((Inv.blockCategory, video ? "video" : BoxMessage));
            if (video)
            {
                Services.Screens.video.transform.Find("Close")!.gameObject.GetComponent<Button>()!.Press();
            }
            else
            {
                Services.Box.ButtonOk!.Press();
            }
            RunFor(3.5);
        }
        // The fifth request is back at Basic, which shows that the cycle wraps round after
        // Special.
        Assert.Equal(
        [
            (BlockCategory.Basic, "video"), (BlockCategory.Flower, InventoryController.CategoryDoneMessage),
            (BlockCategory.House, "video"), (BlockCategory.Special, "video"), (BlockCategory.Basic, "video"),
        ], seen);
    }

    [Fact]
    public void With_every_block_unlocked_a_request_says_so_and_starts_no_video()
    {
        Build();
        foreach (var b in Inv.blockObjs)
        {
            Serialization.SetBlockUnlocked(b, true);
        }
        // The first request reports only its own category as done, and it is also the one that
        // sets allBlocksUnlocked. The next request, though for another category, then gets the
        // message about all blocks.
        Inv.PlayVideo("House");
        Frame();
        Assert.Equal(InventoryController.CategoryDoneMessage, BoxMessage);
        Assert.True(Inv.allBlocksUnlocked);
        Services.Box.ButtonOk!.Press();
        Frame();
        Inv.PlayVideo("Basic");
        Frame();
        AssertBox(InventoryController.BlocksTitle, InventoryController.AllBlocksMessage);
        Assert.False(Services.Screens.video!.activeInHierarchy);
    }

    /// <summary>
    /// "basic" differs from the accepted "Basic" only in case, so names are matched
    /// case-sensitively, and "7" shows that a number is not taken for a category either.
    /// </summary>
    [Theory]
    [InlineData("basic")]
    [InlineData("7")]
    [InlineData("")]
    public void A_name_that_is_no_category_starts_nothing(string name)
    {
        Build();
        Inv.PlayVideo(name);
        Frame();
        Assert.False(Services.Screens.video!.activeInHierarchy);
        Assert.Contains(Warnings, w => w.StartsWith("InventoryController: '" + name + "' is not a block category"));
    }

    [Fact]
    public void The_panel_opens_after_the_interstitial_that_is_due()
    {
        Build(interstitials: true);
        Inv.ToggleInventory();
        Frame();
        Assert.True(Services.Screens.interstitial!.activeInHierarchy);
        // The toggle has been accepted but is held back: the panel opens only once the
        // interstitial has been closed.
        Assert.False(Inv.IsOpen);
        // The close button is pressed only after its delay has run out, with 0.2 s to spare.
        RunFor(Services.Settings.interstitialCloseSeconds + 0.2);
        Services.Screens.interstitialClose!.GetComponent<Button>()!.Press();
        RunFor(0.2);
        Assert.True(Inv.IsOpen);
        // playerInteraction may be unset in this build; a missing object counts as switched off.
        Assert.False(Inv.playerInteraction?.activeSelf ?? false);
    }
}
