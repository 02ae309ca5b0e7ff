/*
 * Recounts the unlocked creatures each frame and shows them over totalCreatures, sharing the
 * prefix of UnlockedBlocksText and writing to the label only when the text has changed.
 */
using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>"已解锁: hatched/total" on the dragon page.</summary>
public class UnlockedDragonsText : Component
{
    public int totalCreatures = 21;
    public Text? label;

    protected override void Update()
    {
        string text = UnlockedBlocksText.Prefix + Serialization.GetNumberCreaturesUnlocked().ToString(CultureInfo.InvariantCulture)
            + "/" + totalCreatures.ToString(CultureInfo.InvariantCulture);
        if (label != null && label.text != text)
        {
            label.text = text;
        }
    }
}
