using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The video badge (with the number of videos still needed) and the new tag of one inventory button.</summary>
public class InventoryVideoIcon : Component
{
    public GameObject? icon;
    public Text? videoAmount;
    public GameObject? newTag;

    public GameObject? NewTag
    {
        get => newTag;
        set => newTag = value;
    }

    public bool BadgeShown => icon != null && icon.activeSelf;

    public bool NewShown => newTag != null && newTag.activeSelf;

    public void SetVideosLeft(int amount)
    {
        icon?.SetActive(true);
        if (videoAmount != null)
        {
            videoAmount.text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void HideVideoIcon() => icon?.SetActive(false);

    public void ShowNewIcon() => newTag?.SetActive(true);

    public void HideNewIcon() => newTag?.SetActive(false);
}
