using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The desktop part of the settings panel: field of view, inverted look, pausing out of focus and
/// the list of controls with their keys. Shows the values in force whenever the panel opens.
/// </summary>
public class SettingsPanelView : Component
{
    public Slider? fieldOfViewSlider;
    public Text? fieldOfViewLabel;
    public Slider? sensitivitySlider;
    public Text? sensitivityLabel;
    public Toggle? invertY;
    public Toggle? pauseWhenUnfocused;
    public Camera? gameCamera;
    public KeyRebinder? rebinder;

    /// <summary>The key texts of the controls list, one a row of <see cref="ControlRow.All"/>.</summary>
    public readonly List<Text> rowKeys = new();

    private bool wired;

    /// <summary>Applies the stored field of view to the camera (not in the headset view, which has its own).</summary>
    public static void ApplyFieldOfView(Camera? camera)
    {
        if (camera != null && !XRSettings.enabled)
        {
            camera.fieldOfView = DesktopPreferences.FieldOfView;
        }
    }

    protected override void OnEnable()
    {
        if (!wired)
        {
            wired = true;
            fieldOfViewSlider?.onValueChanged.AddListener(v =>
            {
                DesktopPreferences.FieldOfView = MathF.Round(v);
                ApplyFieldOfView(gameCamera);
                ShowLabels();
            });
            sensitivitySlider?.onValueChanged.AddListener(_ => ShowLabels());
            invertY?.onValueChanged.AddListener(on => DesktopPreferences.InvertY = on);
            pauseWhenUnfocused?.onValueChanged.AddListener(on => DesktopPreferences.PauseWhenUnfocused = on);
            if (rebinder != null)
            {
                rebinder.Changed += ShowKeys;
            }
        }
        fieldOfViewSlider?.SetValueWithoutNotify(DesktopPreferences.FieldOfView);
        invertY?.SetIsOnWithoutNotify(DesktopPreferences.InvertY);
        pauseWhenUnfocused?.SetIsOnWithoutNotify(DesktopPreferences.PauseWhenUnfocused);
        ShowLabels();
        ShowKeys();
    }

    protected override void OnDisable() => rebinder?.Cancel();

    private void ShowLabels()
    {
        if (fieldOfViewLabel != null)
        {
            fieldOfViewLabel.text = "Field of view " + DesktopPreferences.FieldOfView.ToString("0", CultureInfo.InvariantCulture) + "°";
        }
        if (sensitivityLabel != null)
        {
            sensitivityLabel.text = "Look sensitivity " + SettingsController.Sensitivity.ToString("0.0", CultureInfo.InvariantCulture);
        }
    }

    private void ShowKeys()
    {
        var rows = ControlRow.All;
        for (int i = 0; i < rowKeys.Count && i < rows.Count; i++)
        {
            rowKeys[i].text = rebinder?.Listening == rows[i] ? "press a key… (Esc: keep)" : rows[i].Describe(InputBindings.Current);
        }
    }
}
