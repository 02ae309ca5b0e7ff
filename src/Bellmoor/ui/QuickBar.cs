using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The four-slot bar of blocks at the bottom of the screen. At set-up the records are sorted by
/// their video threshold (stable) and the first four fill the slots, slot 0 equipped last; the
/// keys 1–4, the mouse wheel and clicks choose a slot. The full inventory will fill the same slots.
/// </summary>
public class QuickBar : Component
{
    public BlockUIItem[] selectionButtons = [];
    public BlockObj[] blockObjs = [];
    public int selectedPos;
    public PlayerController? playerController;

    /// <summary>The frame drawn around the selected slot.</summary>
    public RectTransform? selectionMark;

    /// <summary>Told when the player chooses a slot (a click, a number key, the wheel or a shoulder button).</summary>
    public event Action<int>? SlotChosen;

    private bool setUp;

    protected override void Start() => SetupQuickBar();

    public void SetupQuickBar()
    {
        if (setUp)
        {
            return;
        }
        setUp = true;
        blockObjs = blockObjs.OrderBy(b => b.videosToUnlock).ToArray();
        // The starting kit (threshold 0) is placeable from the first minute.
        foreach (var entry in blockObjs)
        {
            if (entry.videosToUnlock <= 0 && !entry.CheckIfUnlocked())
            {
                Serialization.SetBlockUnlocked(entry, true);
            }
        }
        for (int p = Math.Min(3, Math.Min(selectionButtons.Length, blockObjs.Length) - 1); p >= 0; p--)
        {
            SetSelectionButton(blockObjs[p], p);
        }
    }

    /// <summary>Puts an unlocked kind into slot <paramref name="pos"/> and equips it; a locked kind is left to the inventory's offer.</summary>
    public void SetSelectionButton(BlockObj entry, int pos)
    {
        if ((uint)pos >= (uint)selectionButtons.Length)
        {
            return;
        }
        if (!entry.CheckIfUnlocked())
        {
            Log.Info($"QuickBar: {entry.type} is locked and stays out of slot {pos}");
            return;
        }
        selectionButtons[pos].SetBlock(entry);
        SelectBlockPress(pos);
    }

    /// <summary>Equips the block of slot <paramref name="pos"/>.</summary>
    public void SelectBlockPress(int pos)
    {
        if ((uint)pos >= (uint)selectionButtons.Length)
        {
            return;
        }
        var player = playerController ?? PlayerController.PlayerCont;
        player?.SetEquippedBlock(selectionButtons[pos].CurrentBlock);
        selectedPos = pos;
        if (selectionMark != null && selectionButtons[pos].Button is Selectable button)
        {
            selectionMark.transform.SetParent(button.transform, false);
            selectionMark.transform.SetAsFirstSibling();
        }
    }

    /// <summary>The player's choice of slot <paramref name="pos"/>: equips it and tells whoever listens.</summary>
    public void ChooseSlot(int pos)
    {
        if ((uint)pos >= (uint)selectionButtons.Length)
        {
            return;
        }
        SelectBlockPress(pos);
        SlotChosen?.Invoke(pos);
    }

    protected override void Update()
    {
        int count = selectionButtons.Length;
        if (count == 0 || UIUtils.AnyInputActive())
        {
            return;
        }
        for (int i = 0; i < Math.Min(count, 9); i++)
        {
            if (Input.GetKeyDown(Key.Alpha1 + i))
            {
                ChooseSlot(i);
                return;
            }
        }
        // The wheel towards the player and the right shoulder go to the next slot, the other way to
        // the previous one; a free pointer over the interface scrolls that (the inventory's pages) instead.
        float wheel = Input.mouseScroll != 0 && (Input.cursorLocked || !EventSystem.IsPointerOverGameObject()) ? Input.mouseScroll : 0f;
        int step = wheel > 0 || Input.GetButtonDown("PreviousSlot") ? -1
            : wheel < 0 || Input.GetButtonDown("NextSlot") ? 1 : 0;
        if (step != 0)
        {
            ChooseSlot(((selectedPos + step) % count + count) % count);
        }
    }
}
