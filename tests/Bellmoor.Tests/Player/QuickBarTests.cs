/*
 * Covers the table of placeable kinds and the four-slot bar filled from it. The bar sorts the
 * kinds by the number of videos that unlock them, puts the first four in its slots and passes the
 * chosen one to the player controller, which supplies new blocks for placing and shows a model in
 * the hand. Input tests set a key, scroll or button, run one frame and then compare the bar's
 * selected slot with the controller's equipped kind.
 */
using System.Numerics;
using Bellmoor.Engine;
using Xunit;
using static Bellmoor.BlockObj;

namespace Bellmoor.Tests.Player;

public sealed class QuickBarTests : PlayerTest
{
    private QuickBar Bar => Player.Hud.QuickBar;

    [Fact]
    public void EveryPlaceableKindHasOneRecordAndEachThresholdBringsAtMostFourPerCategory()
    {
        var table = BlockRecords.Table().ToList();
        var kinds = table.Select(r => r.type).ToList();
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
        // Steps through the enum by number, so a kind added between Leaves and GravelGrass without
        // a record fails here.
        for (var t = BlockType.Leaves; t <= BlockType.GravelGrass; t++)
        {
            Assert.Contains(t, kinds);
        }
        Assert.DoesNotContain(BlockType.Air, kinds);
        Assert.DoesNotContain(BlockType.Teleport, kinds);
        Assert.DoesNotContain(BlockType.None, kinds);
        // GroupBy makes no empty groups, so the upper limit of 4 is the part that can fail.
        Assert.All(table.GroupBy(r => (r.category, r.videosToUnlock)), g => Assert.InRange(g.Count(), 1, 4));
        Assert.All(table, r => Assert.NotEqual(BlockCategory.None, r.category));
        // The sequences are compared in order, so the unlocked records must stand in the table in
        // the order of StartingKinds.
        Assert.Equal(BlockRecords.StartingKinds, table.Where(r => r.videosToUnlock == 0).Select(r => r.type));
    }

    [Fact]
    public void SetUpFillsTheSlotsWithTheFirstFourSortedKindsAndEquipsSlotZero()
    {
        // Also an ordered comparison: slots 0 to 3 hold grass, stone, wood and glass, which the
        // slot numbers in the other tests rely on.
        Assert.Equal(BlockRecords.StartingKinds, Bar.selectionButtons.Select(s => s.CurrentBlock!.type));
        Assert.Equal(0, Bar.selectedPos);
        Assert.Equal(BlockType.GrassBlock, Player.Controller.EquippedBlockType);
        Assert.All(Bar.selectionButtons, s => Assert.True(s.CurrentBlock!.CheckIfUnlocked()));
        // Sorted by threshold, stable: the thresholds never fall along the list.
        var thresholds = Bar.blockObjs.Select(b => b.videosToUnlock).ToArray();
        // Order() returns a sorted copy, so the two are equal only if the list was already
        // ascending.
        Assert.Equal(thresholds.Order(), thresholds);
        Assert.IsType<BlockGrass>(Player.Controller.GetEquippedBlock());
        // Two calls give two block objects, so cells placed one after the other do not share an
        // instance.
        Assert.NotSame(Player.Controller.GetEquippedBlock(), Player.Controller.GetEquippedBlock());
    }

    [Theory]
    [InlineData(Key.Alpha2, 0f, 1, BlockType.Stone)]
    [InlineData(Key.Alpha4, 0f, 3, BlockType.Glass)]
    [InlineData(Key.None, -1f, 1, BlockType.Stone)] // wheel towards the player: next slot
    [InlineData(Key.None, 1f, 3, BlockType.Glass)]  // away from the player: previous slot, wrapping round
    public void NumberKeysAndTheWheelChooseTheSlot(Key key, float scroll, int slot, BlockType equipped)
    {
        // Same order as in Press: begin the input frame, set the input, then run the frame that
        // reads it.
        Input.BeginFrame();
        if (key != Key.None)
        {
            Input.SetKey(key, true);
        }
        Input.mouseScroll = scroll;
        Frame();
        Assert.Equal(slot, Bar.selectedPos);
        Assert.Equal(equipped, Player.Controller.EquippedBlockType);
        // The mark shows the choice by becoming a child of the chosen slot's button.
        Assert.Same(Bar.selectionButtons[slot].Button!.transform, Bar.selectionMark!.transform.parent);
    }

    [Theory]
    [InlineData("NextSlot", 1, BlockType.Stone)]
    [InlineData("PreviousSlot", 3, BlockType.Glass)] // wraps round from the first slot
    public void TheShoulderButtonsStepThroughTheSlots(string button, int slot, BlockType equipped)
    {
        Input.BeginFrame();
        Input.SetButton(button, true);
        Frame();
        Assert.Equal(slot, Bar.selectedPos);
        Assert.Equal(equipped, Player.Controller.EquippedBlockType);
    }

    [Fact]
    public void ALockedKindStaysOutOfItsSlot()
    {
        var locked = Bar.blockObjs.First(b => b.type == BlockType.Torch);
        Assert.False(locked.CheckIfUnlocked());
        Bar.SetSelectionButton(locked, 2);
        // Slot 2 keeps the wood it was given at set-up; a refused kind does not empty the slot.
        Assert.Equal(BlockType.Wood, Bar.selectionButtons[2].CurrentBlock!.type);
    }

    [Fact]
    public void EquippingShowsTheKindsModelInTheHandAndNothingKeepsTheLastModel()
    {
        var hand = Player.Controller.blockObj!;
        Assert.Same(Player.Controller.blockHolder, hand.transform.parent);
        // Rounded to whole degrees, because the conversion from a quaternion leaves small float
        // errors.
        Assert.Equal(new Vector3(90, 0, 0), Round(MathUtil.ToEuler(hand.transform.localRotation)));
        Assert.True(hand.GetComponent<MeshFilter>()!.mesh!.vertexCount > 0);

        Bar.SelectBlockPress(1);
        Frame();
        Assert.True(hand.IsDestroyed);
        var stoneModel = Player.Controller.blockObj!;
        Assert.Contains("Stone", stoneModel.name);

        Player.Controller.SetEquippedBlock(null);
        // Equipping null sets the kind to None and the block to air, but leaves the stone model in
        // the hand.
        Assert.Equal(BlockType.None, Player.Controller.EquippedBlockType);
        Assert.Same(stoneModel, Player.Controller.blockObj);
        Assert.IsType<BlockAir>(Player.Controller.GetEquippedBlock());
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
