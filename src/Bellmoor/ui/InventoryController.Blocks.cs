/*
 * Builds the inventory's block buttons, equips chosen blocks through the quick-bar slots and runs
 * the videos that unlock more. A tap on a button reaches SetSelectionButton, which fills the
 * current slot with an unlocked block or offers a video for a locked one. PlayVideo notes the
 * category in blockCategory before the advert starts; when it has been watched, VideoWatched leads
 * to BlockVideoWatched, which reads that field, stores the unlocks and counter and refreshes the
 * buttons. Code that uses catalogue positions calls SortCatalogue first, because an index only has
 * meaning in sorted order.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

public partial class InventoryController
{
    public const string WatchVideoTitle = "Watch Video";
    public const string BlockVideoMessage = "Would you like to watch a video for free blocks?";
    public const string BlocksTitle = "Blocks";
    public const string AllBlocksMessage = "You have already unlocked all blocks!";
    public const string CategoryDoneMessage = "You have already unlocked all the blocks in this category.";
    public const string AddBlockPosition = "Add Block";

    /// <summary>The four kinds every player has, whatever is stored.</summary>
    public static readonly BlockObj.BlockType[] AlwaysAvailable =
        [BlockObj.BlockType.GrassBlock, BlockObj.BlockType.Sand, BlockObj.BlockType.Gravel, BlockObj.BlockType.GravelGrass];

    /// <summary>How a catalogue entry looks to the reward pass.</summary>
    private readonly record struct PassEntry(BlockObj Obj) : BlockRewardPass.IEntry
    {
        public BlockObj.BlockCategory Category => Obj.category;
        public int Threshold => Obj.videosToUnlock;
        /// <summary>
        /// Worked out at each read rather than captured when the pass list is built.
        /// </summary>
        public bool Unlocked => Obj.CheckIfUnlocked();
    }

    private void SetupBlockButton(BlockObj entry)
    {
        if (blockButtonTemplate == null)
        {
            return;
        }
        var go = blockButtonTemplate.Instantiate();
        go.name = "Block " + entry.type;
        var button = go.GetComponent<Button>();
        var image = go.GetComponentInChildren<RawImage>(includeInactive: true);
        if (button == null || image == null)
        {
            Log.Warning("InventoryController: the block button template has no button or image");
            // The clone already exists at this point, so it is removed rather than left behind
            // half built.
            GameObject.Destroy(go);
            return;
        }
        SetCaption(go);
        int count = Serialization.GetVideosWatched(entry.category);
        var holder = HolderOf(entry.category);
        if (holder != null)
        {
            // False keeps the local placement from the template instead of preserving the world
            // position. A category with no holder leaves the button without this parent, but the
            // rest of the setup still runs.
            go.transform.SetParent(holder, false);
        }
        if (!entry.CheckIfUnlocked())
        {
            image.color = LockedTint;
        }
        // IconSource decides which image shows the icon, so the button's target is the image it
        // returns.
        button.targetGraphic = Draw(entry, image);
        var icon = go.GetComponent<InventoryVideoIcon>();
        // CurrentSlot is read at the press, not during setup, so the block goes to the slot chosen
        // at that moment.
        button.onClick.AddListener(() => SetSelectionButton(entry, image, CurrentSlot));
        button.onClick.AddListener(() => icon?.HideNewIcon());
        go.transform.localScale *= 3;
        // Filed by kind, so that BlockVideoWatched and RefreshButtons can find the button again.
        blockButtons[entry.type] = button;
        // The four kinds every player has, and the starting kit (threshold 0), are unlocked from the start.
        if (AlwaysAvailable.Contains(entry.type) || entry.videosToUnlock <= 0)
        {
            Serialization.SetBlockUnlocked(entry, true);
        }
        // Asked again because the unlock may only just have been stored: a free kind can have
        // received the locked tint above, and this branch puts it back to full colour and hides
        // its badge.
        if (entry.CheckIfUnlocked())
        {
            icon?.HideVideoIcon();
            image.color = UnlockedTint;
        }
        else
        {
            // With a threshold of 5 and 3 videos watched the badge shows 2; with 7 watched, 5 - 7
            // = -2 is raised to 1.
            icon?.SetVideosLeft(VideosLeft(entry, count));
        }
    }

    /// <summary>Videos still to watch in the entry's category; a passed threshold whose entry waits its turn needs one.</summary>
    private static int VideosLeft(BlockObj entry, int count) => Math.Max(1, entry.videosToUnlock - count);

    /// <summary>
    /// Leaves the camera's object as it is; GetBlockRender switches it on and off around its own
    /// call.
    /// </summary>
    private RawImage Draw(BlockObj entry, RawImage image) => BlockUIItem.IconSource(entry, renderCam, image);

    private Transform? HolderOf(BlockObj.BlockCategory category) => category switch
    {
        BlockObj.BlockCategory.Basic => basicBlockButtonHolder,
        BlockObj.BlockCategory.Special => specialBlockButtonHolder,
        BlockObj.BlockCategory.Flower => flowerBlockButtonHolder,
        BlockObj.BlockCategory.House => houseBlockButtonHolder,
        _ => null,
    };

    private static void SetCaption(GameObject button)
    {
        if (button.transform.Find("Text")?.gameObject.GetComponent<Text>() is Text caption)
        {
            caption.text = "";
        }
    }

    /// <summary>Puts an unlocked entry into quick-bar slot <paramref name="pos"/> and equips it; offers a video for a locked one.</summary>
    public void SetSelectionButton(BlockObj blockObj, RawImage? image, int pos)
    {
        if (blockObj.CheckIfUnlocked())
        {
            // The cast turns a negative position into a huge number (-1 becomes 4294967295), so
            // one comparison refuses both ends.
            if ((uint)pos < (uint)selectionButtons.Length)
            {
                selectionButtons[pos].SetBlock(blockObj);
            }
            // Must follow SetBlock: without a quick bar, SelectBlockPress equips the slot's
            // CurrentBlock, which would still be the previous one.
            SelectBlockPress(pos);
            return;
        }
        // Only the ADVERT answer starts a video; any other leaves the block locked and the slot
        // unchanged.
        KyMessageBox.Show(WatchVideoTitle, BlockVideoMessage, KyMsgBoxType.ADVERT, r =>
        {
            if (r == KyMsgBoxResponse.ADVERT)
            {
                PlayVideo(blockObj.category.ToString());
            }
        });
    }

    /// <summary>Equips the block of quick-bar slot <paramref name="pos"/>.</summary>
    public void SelectBlockPress(int pos)
    {
        if ((uint)pos >= (uint)selectionButtons.Length)
        {
            return;
        }
        if (quickBar != null)
        {
            quickBar.SelectBlockPress(pos);
        }
        else
        {
            equipBlock?.Invoke(selectionButtons[pos].CurrentBlock);
        }
        // Kept even when a quick bar did the equipping, as CurrentSlot falls back on it when there
        // is none.
        selectedPos = pos;
        slotSelected?.Invoke(pos);
    }

    /// <summary>The slot an inventory tap fills: the one last chosen, here or on the quick bar.</summary>
    public int CurrentSlot => quickBar?.selectedPos ?? selectedPos;

    /// <summary>
    /// The cycle runs Basic, Flower, House, Special and back to Basic; None stays None.
    /// </summary>
    public static BlockObj.BlockCategory FindNextCategory(BlockObj.BlockCategory c) => c switch
    {
        BlockObj.BlockCategory.Basic => BlockObj.BlockCategory.Flower,
        BlockObj.BlockCategory.Special => BlockObj.BlockCategory.Basic,
        BlockObj.BlockCategory.Flower => BlockObj.BlockCategory.House,
        BlockObj.BlockCategory.House => BlockObj.BlockCategory.Special,
        _ => c,
    };

    /// <summary>True when some entry of the category is still locked.</summary>
    public bool FindBlock(BlockObj.BlockCategory c) => blockObjs.Any(b => b.category == c && !b.CheckIfUnlocked());

    public int NumberBlocksInCategory(BlockObj.BlockCategory c)
        => c == BlockObj.BlockCategory.None ? 0 : blockObjs.Count(b => b.category == c);

    /// <summary>Starts the video from the reward screen's offer: its reward shows on that screen again.</summary>
    public void PlayRewardScreenVideo(string category)
    {
        // Set before the request, because BlockVideoWatched reads it once the video has ended.
        videoFromRewardScreen = true;
        PlayVideo(category);
    }

    /// <summary>One free-block request for the named category, or for the next one of the cycle when the name is "None".</summary>
    public void PlayVideo(string category)
    {
        // TryParse also accepts numbers: IsDefined refuses one that matches no category, and the
        // digit test refuses "1" even where it would match. Case counts, so "basic" is refused as
        // well.
        if (!Enum.TryParse(category, ignoreCase: false, out BlockObj.BlockCategory c) || !Enum.IsDefined(c) || char.IsDigit(category.FirstOrDefault()))
        {
            Log.Warning($"InventoryController: '{category}' is not a block category; no video");
            return;
        }
        if (c == BlockObj.BlockCategory.None)
        {
            if (blockCategory == BlockObj.BlockCategory.None)
            {
                // Before any icon was drawn: the cycle starts at Basic.
                c = BlockObj.BlockCategory.Basic;
            }
            else
            {
                c = nextVideoCategory;
            }
        }
        // Both fields move before the checks below, so the cycle advances even when no video is
        // shown. After a House request, "None" picks Special and leaves Basic as the next.
        blockCategory = c;
        nextVideoCategory = FindNextCategory(c);
        if (allBlocksUnlocked)
        {
            KyMessageBox.Show(BlocksTitle, AllBlocksMessage, KyMsgBoxType.OK, null);
        }
        else if (FindBlock(c))
        {
            if (AdManager.Instance != null)
            {
                // The callback carries only the video id; the category to reward is the one just
                // put in blockCategory.
                AdManager.Instance.ShowRewardVideo(() => VideoWatched(GameConstants.VoxelVideoId), AddBlockPosition);
            }
            else
            {
                Log.Warning("InventoryController: there is no advert layer to show a video");
            }
        }
        else
        {
            KyMessageBox.Show(BlocksTitle, CategoryDoneMessage, KyMsgBoxType.OK, null);
        }
        // Worked out after the branches, so it steers the next request rather than this one. An
        // empty catalogue counts as fully unlocked, since All is true for no elements.
        allBlocksUnlocked = blockObjs.All(b => b.CheckIfUnlocked());
    }

    /// <summary>Applies a watched video: "Voxel" unlocks the category's next blocks, "Egg" opens the hatching screen.</summary>
    public void VideoWatched(string videoId)
    {
        // An id that is neither of the two does nothing.
        if (videoId == GameConstants.VoxelVideoId)
        {
            BlockVideoWatched();
        }
        else if (videoId == GameConstants.EggVideoId)
        {
            dragons.StopEggRoutines?.Invoke();
            ShowCreatureEgg();
        }
    }

    private void BlockVideoWatched()
    {
        var category = blockCategory;
        if (category == BlockObj.BlockCategory.None)
        {
            Log.Warning("InventoryController: a block video ended with no category chosen; nothing to unlock");
            return;
        }
        // Sorted before the list is built, and the order must hold during the pass: the callback
        // receives an index that has to mean the same block in entries and in blockObjs.
        SortCatalogue();
        var entries = blockObjs.Select(b => (BlockRewardPass.IEntry)new PassEntry(b)).ToList();
        var rewarded = new List<BlockObj>();
        var result = BlockRewardPass.Apply(entries, category, Serialization.GetVideosWatched(category), i =>
        {
            var entry = blockObjs[i];
            Serialization.SetBlockUnlocked(entry, true);
            rewarded.Add(entry);
            if (blockButtons.TryGetValue(entry.type, out var b))
            {
                b.GetComponent<InventoryVideoIcon>()?.ShowNewIcon();
            }
        });
        // Stored before RefreshButtons, which reads the counter back to work out the videos still
        // needed on the locked buttons.
        Serialization.SetVideosWatched(result.Counter, category);
        RefreshButtons(category);
        Log.Info($"InventoryController: a {category} video unlocked {rewarded.Count} kind(s); the counter is {result.Counter}");
        if (rewarded.Count > 0 && videoWatchReward != null)
        {
            // Switched on first, then cleared of routines left from an earlier reward, so that
            // those cannot run alongside the new one.
            videoWatchReward.gameObject.SetActive(true);
            videoWatchReward.StopAllRoutines();
            videoWatchReward.ShowRewardScreen(rewarded, videoFromRewardScreen);
        }
    }

    /// <summary>Tint and badge of every button: unlocked in full colour without a badge, locked half-transparent with the videos still needed.</summary>
    public void RefreshButtons(BlockObj.BlockCategory? only = null)
    {
        foreach (var entry in blockObjs)
        {
            // "And" binds before "or": an entry is skipped when a filter is given and its category
            // differs, or when it has no button. With no filter, every category is refreshed.
            if (only is { } c && entry.category != c || !blockButtons.TryGetValue(entry.type, out var button))
            {
                continue;
            }
            var image = button.GetComponentInChildren<RawImage>(includeInactive: true);
            var icon = button.GetComponent<InventoryVideoIcon>();
            if (entry.CheckIfUnlocked())
            {
                icon?.HideVideoIcon();
                SetColour(image, UnlockedTint);
            }
            else
            {
                icon?.SetVideosLeft(VideosLeft(entry, Serialization.GetVideosWatched(entry.category)));
                SetColour(image, LockedTint);
            }
        }
    }

    private static void SetColour(Graphic? g, Vector4 colour)
    {
        if (g != null)
        {
            g.color = colour;
        }
    }

    /// <summary>Draws catalogue entry <paramref name="blockID"/> (sorted order) on a button; −1 draws nothing but sets up the category cycle.</summary>
    public void GetBlockRender(Selectable button, int blockID)
    {
        // blockID is a position in sorted order (InventoryBlockImages passes 1, 6, 10 and 13), so
        // the sort has to come first.
        SortCatalogue();
        renderCam?.gameObject.SetActive(true);
        try
        {
            if (blockCategory == BlockObj.BlockCategory.None)
            {
                blockCategory = BlockObj.BlockCategory.Basic;
                // Basic itself, not the category after it: once blockCategory is set, a "None"
                // request takes nextVideoCategory, and the first one should still get Basic.
                nextVideoCategory = BlockObj.BlockCategory.Basic;
            }
            // Checked only after the cycle is set up, which is all that a call with -1 is for.
            if (blockID < 0)
            {
                return;
            }
            if (blockID >= blockObjs.Length)
            {
                Log.Warning($"InventoryController: there is no catalogue entry {blockID} to draw");
                return;
            }
            var image = button.gameObject.GetComponentInChildren<RawImage>(includeInactive: true);
            if (image != null)
            {
                button.targetGraphic = Draw(blockObjs[blockID], image);
            }
        }
        finally
        {
            // Runs on the early returns and on an exception too, so the camera's object is not
            // left on.
            renderCam?.gameObject.SetActive(false);
        }
    }
}
