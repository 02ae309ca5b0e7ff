/*
 * Checks the reward screen by driving the built inventory through frames of game time and reading
 * which objects are active. Each test builds the inventory first, then shows a reward, either
 * straight through ShowReward or by reporting a watched video to the controller. RunFor calls add
 * up, so each assertion depends on the total time before it. CloseRewardScreen is used for two
 * jobs: while the presentation runs it jumps to the end, and after that it closes the screen.
 */
using Bellmoor.Engine;
using static Bellmoor.BlockObj;

namespace Bellmoor.Tests.Inventory;

/// <summary>The reward screen after a block video: the presentation, skipping, closing and the unlock-more offer.</summary>
public sealed class RewardScreenTests : InventoryTest
{
    private VideoWatchReward Reward => Parts.Reward;

    private void ShowReward(params BlockType[] types)
    {
        Reward.gameObject.SetActive(true);
        // Routines already running on the screen are stopped before the new showing starts, as
        // they would change the same objects and upset the timings checked here.
        Reward.StopAllRoutines();
        Reward.ShowRewardScreen(types.Select(Record).ToList(), false);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 10)]
    [InlineData(3, 40)]
    [InlineData(4, 50)]
    public void The_row_is_padded_and_sized_by_the_number_of_blocks(int count, int padding)
    {
        Build();
        var types = new[] { BlockType.Sand, BlockType.Gravel, BlockType.Daisy, BlockType.Torch }.Take(count).ToArray();
        // Take(count) keeps the first blocks of the list, so a count of 3 shows Sand, Gravel and
        // Daisy in a row 3 × 300 = 900 wide.
        ShowReward(types);
        Assert.Equal(padding, Reward.blockHolder!.GetComponent<GridLayoutGroup>()!.padding.left);
        Assert.Equal(300f * count, Reward.blockHolder.GetComponent<RectTransform>()!.sizeDelta.X);
        Assert.Equal(count + "方块已解锁", Reward.blockText!.GetComponent<Text>()!.text);
        Assert.Equal(count, Reward.blockHolder.transform.childCount);
    }

    [Fact]
    public void The_presentation_brings_the_blocks_in_one_by_one_then_the_offer()
    {
        Build();
        ShowReward(BlockType.Sand, BlockType.Gravel);
        Frame();
        Assert.True(Reward.congratulations!.gameObject.activeSelf);
        Assert.All(Reward.blockButtons, b => Assert.False(b.gameObject.activeSelf));
        // The first block is in by 1.6 s and the second by 2.1 s, so the check between them proves
        // they do not come together.
        RunFor(1.6);
        Assert.True(Reward.blockText!.gameObject.activeSelf);
        Assert.Equal([true, false], Reward.blockButtons.Select(b => b.gameObject.activeSelf));
        RunFor(0.5);
        Assert.Equal([true, true], Reward.blockButtons.Select(b => b.gameObject.activeSelf));
        RunFor(1.6);
        Assert.True(Reward.unlockMoreBlocksButton!.gameObject.activeSelf);
        Assert.False(Reward.continueText!.activeSelf);
        RunFor(1.6);
        Assert.True(Reward.continueText.activeSelf);
        Assert.True(Reward.unlockButtonEnabled);
        // The offer ends 6.5 to 8.5 s after the button came, though the button stays.
        RunFor(7);
        Assert.False(Reward.unlockButtonEnabled);
        Assert.True(Reward.unlockMoreBlocksButton.gameObject.activeSelf);
        Assert.Equal(System.Numerics.Vector3.One, Reward.unlockMoreBlocksButton.transform.localScale);
        // With the offer over, pressing the button that still shows must not open the video
        // screen.
        Reward.UnlockMoreBlocks();
        Frame();
        Assert.False(Services.Screens.video!.activeInHierarchy);
    }

    [Fact]
    public void A_tap_skips_to_the_end_and_a_second_tap_closes_and_brings_the_game_back()
    {
        Build();
        ShowReward(BlockType.Sand, BlockType.Gravel, BlockType.Daisy);
        Assert.True(Music.mute);
        Assert.False(Parts.Canvas.gameObject.activeSelf);
        RunFor(0.2);
        Reward.CloseRewardScreen();
        Assert.True(Reward.congratulations!.gameObject.activeSelf);
        Assert.True(Reward.blockText!.gameObject.activeSelf);
        Assert.All(Reward.blockButtons, b => Assert.True(b.gameObject.activeSelf));
        // The skip must also leave each block at its final scale of 1.5, not at whatever size the
        // animation had reached.
        Assert.All(Reward.blockButtons, b => Assert.Equal(1.5f, b.transform.localScale.X));
        Assert.True(Reward.unlockMoreBlocksButton!.gameObject.activeSelf);
        Assert.True(Reward.continueText!.activeSelf);
        // The offer stays open after a skip.
        RunFor(12);
        Assert.True(Reward.unlockButtonEnabled);

        Reward.CloseRewardScreen();
        Assert.False(Reward.gameObject.activeSelf);
        Assert.True(Parts.Canvas.gameObject.activeSelf);
        Assert.False(Music.mute);
    }

    [Fact]
    public void A_video_from_the_offer_shows_its_reward_with_only_the_continue_button()
    {
        Build();
        Inv.blockCategory = BlockCategory.Flower;
        Inv.VideoWatched(GameConstants.VoxelVideoId);
        Assert.Equal([BlockType.Daisy], Reward.blockObjs.Select(b => b.type));
        // This first call only skips the presentation, so the screen stays up and its offer can be
        // taken.
        Reward.CloseRewardScreen();
        Reward.UnlockMoreBlocks();
        Frame();
        Assert.True(Reward.darkPanel!.activeSelf);
        Assert.True(Services.Screens.video!.activeInHierarchy);
        // The video runs longer than the screen's own closing would wait, but the game's time is what counts there.
        RunFor(Services.Settings.rewardedVideoSeconds + 0.6);
        Assert.True(Reward.Showing);
        // Daisy was unlocked by the first flower video, so the second one moves on to Rose.
        Assert.Equal([BlockType.Rose], Reward.blockObjs.Select(b => b.type));
        Assert.True(Reward.videoFromRewardScreen);
        RunFor(6);
        Assert.True(Reward.continueButton!.activeSelf);
        Assert.False(Reward.unlockMoreBlocksButton!.gameObject.activeSelf);
        Assert.False(Reward.unlockButtonEnabled);

        // Closed, the next reward from elsewhere opens the offer again.
        Reward.CloseRewardScreen();
        Frame();
        Inv.blockCategory = BlockCategory.Flower;
        Inv.VideoWatched(GameConstants.VoxelVideoId);
        Assert.True(Reward.unlockButtonEnabled);
    }
}
