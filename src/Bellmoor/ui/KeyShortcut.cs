using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Presses a button from the keyboard while it is shown, unless a text entry has the keyboard.</summary>
public class KeyShortcut : Component
{
    public Key key;
    public Button? button;

    protected override void Update()
    {
        if (button == null || key == Key.None || !Input.GetKeyDown(key) || UIUtils.AnyInputActive() || !button.interactable)
        {
            return;
        }
        button.onClick.Invoke();
    }

    public static void Add(Button button, Key key)
    {
        var s = button.gameObject.AddComponent<KeyShortcut>();
        s.button = button;
        s.key = key;
    }
}
