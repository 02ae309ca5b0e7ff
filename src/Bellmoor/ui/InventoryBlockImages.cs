using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The inventory's five tab icons: a block of each category and the first dragon, drawn when first shown.</summary>
public class InventoryBlockImages : Component
{
    /// <summary>The catalogue entries (in sorted order) drawn on the Basic, Special, Flower and House tabs.</summary>
    public static readonly int[] TabEntries = [1, 6, 10, 13];

    public InventoryController? inventoryController;
    public Selectable? basicBlock;
    public Selectable? specialBlock;
    public Selectable? flowerBlock;
    public Selectable? houseBlock;
    public Selectable? creature;

    private bool drawn;

    protected override void OnEnable()
    {
        if (drawn || inventoryController == null)
        {
            return;
        }
        drawn = true;
        var tabs = new[] { basicBlock, specialBlock, flowerBlock, houseBlock };
        foreach (var t in tabs.Append(creature))
        {
            t?.gameObject.SetActive(true);
        }
        for (int i = 0; i < tabs.Length; i++)
        {
            if (tabs[i] is Selectable tab)
            {
                inventoryController.GetBlockRender(tab, TabEntries[i]);
            }
        }
        if (creature != null)
        {
            inventoryController.GetCreatureRender(Creature.CreatureType.SpyroDragon, creature.transform.parent ?? transform, creature);
        }
    }
}
