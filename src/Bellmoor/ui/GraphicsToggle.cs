/*
 * Polls the stored quality when enabled and on every frame, and shows the face button that matches
 * it, so a change made elsewhere appears here too. A press goes through Step, which shows the next
 * face at once, passes the level to the settings controller and then aligns the three toggles.
 */
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// One cycling quality button: exactly one of its three faces shows, naming the level in force;
/// pressing it steps Low → Medium → High → Low and keeps the panel's toggles in step.
/// </summary>
public class GraphicsToggle : Component
{
    public Button? lowButton;
    public Button? mediumButton;
    public Button? highButton;
    public Toggle? lowToggle;
    public Toggle? mediumToggle;
    public Toggle? highToggle;
    public SettingsController? settingsController;
    public Image? lowBackground;
    public Image? mediumBackground;
    public Image? highBackground;

    private bool wired;

    protected override void OnEnable()
    {
        // OnEnable runs at each enabling; without this guard the listeners would pile up and one
        // press would run its handler several times.
        if (!wired)
        {
            wired = true;
            lowButton?.onClick.AddListener(ClickLow);
            mediumButton?.onClick.AddListener(ClickMedium);
            highButton?.onClick.AddListener(ClickHigh);
        }
        ShowStored();
    }

    protected override void Update() => ShowStored();

    private void ShowStored()
    {
        int q = Serialization.GetQuality();
        // A stored value outside Low to High leaves the faces as they are, because Show would hide
        // all three.
        if (q is >= SettingsValues.Low and <= SettingsValues.High)
        {
            Show(q);
        }
    }

    public void ClickLow() => Step(SettingsValues.Medium);

    public void ClickMedium() => Step(SettingsValues.High);

    public void ClickHigh() => Step(SettingsValues.Low);

    private void Step(int next)
    {
        Show(next);
        switch (next)
        {
            case SettingsValues.Low: settingsController?.ToggleLow(true); break;
            case SettingsValues.Medium: settingsController?.ToggleMedium(true); break;
            default: settingsController?.ToggleHigh(true); break;
        }
        // Set without notifying, so the toggles' own listeners do not apply the level a second
        // time.
        lowToggle?.SetIsOnWithoutNotify(next == SettingsValues.Low);
        mediumToggle?.SetIsOnWithoutNotify(next == SettingsValues.Medium);
        highToggle?.SetIsOnWithoutNotify(next == SettingsValues.High);
    }

    private void Show(int q)
    {
        lowButton?.gameObject.SetActive(q == SettingsValues.Low);
        mediumButton?.gameObject.SetActive(q == SettingsValues.Medium);
        highButton?.gameObject.SetActive(q == SettingsValues.High);
    }
}
