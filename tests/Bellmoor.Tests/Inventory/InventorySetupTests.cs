/*
 * Checks the state set-up leaves behind: buttons, quick bar, tints, badges, parents and unlock
 * counts, and also when icons get drawn. Stored progress is written through Serialization before
 * Build, which runs frames until SetupDone, so set-up starts from it. The tests then read the
 * controller's dictionaries and records, or press a button and look at the slot, the Equipped list
 * and the message box. The first test wires services and inventory by hand instead, because Build
 * would run past the frames it has to count.
 */
using Bellmoor.Engine;
using static Bellmoor.BlockObj;

namespace Bellmoor.Tests.Inventory;

/// <summary>What a player finds in the inventory once it has been set up.</summary>
public sealed class InventorySetupTests : InventoryTest
{
    [Fact]
    public void Set_up_makes_one_button_a_frame_then_fills_the_quick_bar_with_the_first_four()
    {
        var scene = SceneManager.ActiveScene;
        Services = ServicesBuilder.Add(scene, QuickSettings());
        var parts = InventoryBuilder.Add(scene, SmallCatalogue());
        var inv = parts.Controller;
        var equipped = new List<BlockObj?>();
        // The callback and the four slots are in place before the first frame, because set-up
        // itself puts blocks in the slots and equips them.
        inv.equipBlock = equipped.Add;
        inv.selectionButtons = Enumerable.Range(0, 4).Select(QuickSlot).ToArray();
        // Read before a frame has run and already 1, so the first button comes from
        // InventoryBuilder.Add; the four frames then bring 2, 3, 4 and 5.
        var made = new List<int> { inv.blockButtons.Count };
        for (int i = 0; i < 4; i++)
        {
            Frame();
            made.Add(inv.blockButtons.Count);
        }
        Assert.Equal([1, 2, 3, 4, 5], made);
        FramesUntil(() => inv.SetupDone, "set-up");
        Assert.Equal(15, inv.blockButtons.Count);
        Assert.Equal(21, inv.ponyButtons.Count);
        // Stable sort by threshold: the authored order stays within a threshold.
        Assert.Equal([BlockType.GrassBlock, BlockType.Stone, BlockType.Wood, BlockType.Glass, BlockType.Sand, BlockType.Gravel, BlockType.Daisy, BlockType.Torch],
            inv.blockObjs.Take(8).Select(b => b.type));
        // Slots 3, 2, 1, 0 in that order: slot 0 is equipped last.
        Assert.Equal([BlockType.Glass, BlockType.Wood, BlockType.Stone, BlockType.GrassBlock], equipped.Select(b => b!.type));
        // The slot equipped last is also the one left selected.
        Assert.Equal(0, inv.selectedPos);
        Assert.False(inv.renderCam!.gameObject.activeSelf);
        Assert.False(inv.ponyRenderCam!.gameObject.activeSelf);
    }

    /// <summary>Notes the picture each camera drawing goes into.</summary>
    private sealed class DrawnPictures : IPlatform
    {
        /// <summary>
        /// A list and not a set, so that a picture drawn twice shows up as a difference between
        /// Count and Distinct().Count().
        /// </summary>
        public readonly List<RenderTexture> Drawn = new();
        public bool QuitRequested => false;
        public void PollInput() { }
        public void Render(Scene scene) { }
        public void Present() { }
        /// <summary>
        /// Notes the target at the moment of the call, since one camera can be pointed at another
        /// picture for its next drawing.
        /// </summary>
        public void RenderCamera(Camera camera) => Drawn.Add(camera.targetTexture!);
    }

    [Fact]
    public void Icons_are_drawn_when_a_page_is_first_shown_not_at_set_up()
    {
        var platform = new DrawnPictures();
        // Installed before Build, so that a drawing made during set-up would be noted and fail the
        // Empty check.
        Game.Platform = platform;
        // Counted by number alone: a slow machine's clock must not hold icons back here.
        IconDrawQueue.BudgetMs = double.PositiveInfinity;
        Build();
        Assert.Empty(platform.Drawn);

        Inv.ToggleInventory();
        var perFrame = new List<int>();
        for (int f = 0; f < 3; f++)
        {
            int before = platform.Drawn.Count;
            Frame();
            perFrame.Add(platform.Drawn.Count - before);
        }
        // The tabs' five icons and the Basic page's ten, the first drawn in the frame the panel opens.
        var basic = Inv.blockObjs.Where(b => b.category == BlockCategory.Basic).Select(b => b.rt!).ToList();
        // TabEntries holds positions in the sorted blockObjs, not block types, so a change in the
        // sort order changes the tabs' icons.
        var tabs = InventoryBlockImages.TabEntries.Select(i => Inv.blockObjs[i].rt!).ToList();
        // Union counts a record once when it is both a tab's icon and on the Basic page. The one
        // extra picture in the total below is the dragon tab's, which is not a block record.
        var expected = basic.Union(tabs).ToList();
        Assert.True(perFrame[0] is > 0 and <= IconDrawQueue.PerFrame, $"icons drawn a frame: {string.Join(", ", perFrame)}");
        Assert.Equal(expected.Count + 1, platform.Drawn.Count);
        // Compared as sets, because the order in which the queue draws is not part of the rule.
        Assert.Equal(expected.ToHashSet(), platform.Drawn.Where(expected.Contains).ToHashSet());
        // No picture is drawn a second time, even one wanted by both a tab and the page.
        Assert.Equal(platform.Drawn.Count, platform.Drawn.Distinct().Count());
        // The other pages' kinds wait for their pages.
        Assert.Contains(Inv.blockObjs, b => b.rt != null && !platform.Drawn.Contains(b.rt));

        int drawnBefore = platform.Drawn.Count;
        Parts.Tabs["Dragons"].isOn = true;
        Frames(3);
        var dragons = Inv.ponyButtons.Values.Select(b => b.GetComponentInChildren<RawImage>(includeInactive: true)!.texture).ToList();
        // One dragon (the tab's) was drawn with the tabs; the page brings the other twenty.
        Assert.Equal(20, platform.Drawn.Count - drawnBefore);
        // Covers the whole page, including the dragon drawn earlier for the tab.
        Assert.All(dragons, d => Assert.Contains(d, platform.Drawn));
        Assert.False(Inv.renderCam!.gameObject.activeSelf);
        Assert.False(Inv.ponyRenderCam!.gameObject.activeSelf);
    }

    [Fact]
    public void Buttons_show_what_is_locked_and_how_many_videos_it_needs()
    {
        // One Flower video counts towards Flower kinds only. Wheat needs 3, so its badge shows 3 -
        // 1 = 2, while Leaves is Basic and still shows its full 5.
        Serialization.SetVideosWatched(1, BlockCategory.Flower);
        Build();
        Assert.Equal(InventoryController.UnlockedTint, TintOf(BlockType.Stone));
        Assert.False(BadgeOf(BlockType.Stone).BadgeShown);
        Assert.Equal(InventoryController.LockedTint, TintOf(BlockType.Wheat));
        Assert.True(BadgeOf(BlockType.Wheat).BadgeShown);
        Assert.Equal("2", BadgeOf(BlockType.Wheat).videoAmount!.text);
        Assert.Equal("5", BadgeOf(BlockType.Leaves).videoAmount!.text);
        Assert.Same(Inv.basicBlockButtonHolder, ButtonOf(BlockType.Leaves).transform.parent);
        Assert.Same(Inv.flowerBlockButtonHolder, ButtonOf(BlockType.Wheat).transform.parent);
        Assert.Same(Inv.houseBlockButtonHolder, ButtonOf(BlockType.Door).transform.parent);
        // Set-up scales the template's third up three times: the button fills its cell.
        Assert.InRange(ButtonOf(BlockType.Door).transform.localScale.X, 0.999f, 1.001f);
    }

    [Fact]
    public void The_four_always_available_kinds_are_unlocked_whatever_is_stored()
    {
        foreach (var t in InventoryController.AlwaysAvailable)
        {
            // Writes an explicit 0 under the kind's name, so the unlocked result cannot come from
            // a stored value.
            Serialization.SetInt(t.ToString(), 0);
        }
        Build();
        foreach (var t in InventoryController.AlwaysAvailable)
        {
            Assert.True(Record(t).CheckIfUnlocked(), t.ToString());
            Assert.Equal(InventoryController.UnlockedTint, TintOf(t));
        }
        // The control case: StoneCobble needs two videos and none is watched, so it shows that the
        // rule does not unlock the whole catalogue.
        Assert.False(Record(BlockType.StoneCobble).CheckIfUnlocked());
    }

    [Fact]
    public void A_locked_kind_among_the_first_four_offers_its_video_instead_of_a_slot()
    {
        var catalogue = SmallCatalogue();
        // At 1, Stone ties with Gravel, Daisy and Torch but is authored before them, so the stable
        // sort puts it fourth, right behind the three kinds still at 0.
        catalogue.First(b => b.type == BlockType.Stone).videosToUnlock = 1;
        catalogue.First(b => b.type == BlockType.Sand).videosToUnlock = 2;
        Build(catalogue);
        // Grass, Wood and Glass (the starting kit) and then Stone, which waits for a Basic video.
        Assert.Equal(BlockType.Stone, Inv.blockObjs[3].type);
        AssertBox(InventoryController.WatchVideoTitle, InventoryController.BlockVideoMessage);
    }

    [Fact]
    public void Dragons_not_yet_hatched_are_drawn_black()
    {
        // One dragon is stored, yet four are expected in white: Spyro, Aqua and Banana count as
        // hatched without an entry written here.
        Serialization.SetCreatureUnlocked(Creature.CreatureType.PinkDragon, true);
        Build();
        var white = Inv.ponyButtons.Where(p => p.Value.GetComponentInChildren<RawImage>(includeInactive: true)!.color == InventoryController.UnlockedTint).Select(p => p.Key);
        Assert.Equal([Creature.CreatureType.SpyroDragon, Creature.CreatureType.AquaDragon, Creature.CreatureType.BananaDragon, Creature.CreatureType.PinkDragon], white);
        Assert.Same(Inv.ponyBlockButtonHolder, Inv.ponyButtons[Creature.CreatureType.RedDragon].transform.parent);
    }

    [Fact]
    public void Tapping_an_unlocked_block_puts_it_in_the_chosen_slot_and_equips_it()
    {
        Build();
        Inv.SelectBlockPress(2);
        // Set-up has already equipped blocks, so the list is emptied after the slot is chosen and
        // holds what the tap adds.
        Equipped.Clear();
        // Sand has a threshold of 1 and no video is watched here, yet it is placed with no box
        // opening: it is unlocked without one.
        ButtonOf(BlockType.Sand).Press();
        Assert.Equal(BlockType.Sand, Inv.selectionButtons[2].CurrentBlock!.type);
        Assert.Equal(BlockType.Sand, Assert.Single(Equipped)!.type);
        Assert.Equal(2, Inv.selectedPos);
        Assert.Null(BoxTitle);
    }

    /// <summary>
    /// With None the label counts creatures: the two stored dragons give 2, and the three that are
    /// white without being stored are left out. Its size of 31 is not the number of dragon buttons,
    /// which is 21.
    /// </summary>
    [Theory]
    [InlineData(BlockCategory.Basic, 10, "已解锁: 7/10")]
    [InlineData(BlockCategory.Flower, 3, "已解锁: 0/3")]
    [InlineData(BlockCategory.None, 31, "已解锁: 2/31")]
    public void The_unlocked_count_labels(BlockCategory category, int size, string text)
    {
        Serialization.SetCreatureUnlocked(Creature.CreatureType.PinkDragon, true);
        Serialization.SetCreatureUnlocked(Creature.CreatureType.RedDragon, true);
        Build();
        var go = new GameObject("Label");
        // Kept inactive until category, controller and label are set, so the counter does not
        // start up with missing fields; the frame after activation lets it write its text.
        go.SetActive(false);
        var label = UIBuild.Label("Text", go.transform, "", 10, System.Numerics.Vector4.One);
        var counter = go.AddComponent<UnlockedBlocksText>();
        counter.category = category;
        counter.inventoryController = Inv;
        counter.label = label;
        go.SetActive(true);
        Frame();
        Assert.Equal(size, counter.categorySize);
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void Drawing_entry_minus_one_changes_no_picture_but_starts_the_category_cycle()
    {
        Build();
        var go = new GameObject("Button");
        var image = UIBuild.Element("Image", go.transform).gameObject.AddComponent<RawImage>();
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        // Starting from None, the call with -1 moves both the current and the next video category
        // to Basic, while the image keeps its null texture.
        Inv.blockCategory = BlockCategory.None;
        Inv.GetBlockRender(button, -1);
        Assert.Null(image.texture);
        Assert.Same(image, button.targetGraphic);
        Assert.Equal((BlockCategory.Basic, BlockCategory.Basic), (Inv.blockCategory, Inv.nextVideoCategory));
    }
}
