/*
 * Keeps a label showing how many blocks of one category, or how many creatures for None, are
 * unlocked out of a total. OnEnable settles the total once, and Update recounts every frame but
 * writes the label only when the text differs.
 */
using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>"已解锁: unlocked/size" for one inventory page; the None page counts dragons over a fixed total.</summary>
public class UnlockedBlocksText : Component
{
    public const string Prefix = "已解锁: ";

    /// <summary>The total the dragon count is shown over.</summary>
    public const int DragonTotal = 31;

    public BlockObj.BlockCategory category = BlockObj.BlockCategory.None;
    public int categorySize;
    public InventoryController? inventoryController;
    public Text? label;

    private bool sized;

    protected override void OnEnable()
    {
        // The total is asked for only on the first enable, so inventoryController must be set by
        // then; without it a category page keeps a total of 0.
        if (!sized)
        {
            sized = true;
            categorySize = category == BlockObj.BlockCategory.None
                ? DragonTotal
                : inventoryController?.NumberBlocksInCategory(category) ?? 0;
        }
    }

    protected override void Update()
    {
        int unlocked = category == BlockObj.BlockCategory.None
            ? Serialization.GetNumberCreaturesUnlocked()
            : Serialization.GetBlocksInCategoryUnlocked(category, 0);
        string text = Prefix + unlocked.ToString(CultureInfo.InvariantCulture) + "/" + categorySize.ToString(CultureInfo.InvariantCulture);
        if (label != null && label.text != text)
        {
            label.text = text;
        }
    }
}
