using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>A small message panel; messages that arrive while it shows are added below the last one.</summary>
public class UIPopup : Component
{
    public const string Separator = ";\n";

    public GameObject? panel;
    public Text? text;

    public void Show(string message)
    {
        if (text != null)
        {
            text.text = panel != null && panel.activeInHierarchy ? text.text + Separator + message : message;
        }
        panel?.SetActive(true);
    }
}
