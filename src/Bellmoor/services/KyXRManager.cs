using System.Collections;
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Switches between the normal view and the headset view: the VR button asks through a 7-second
/// countdown box (time to put on the headset), then the main camera turns to face ahead, widens
/// to 120° and the window draws one picture per eye. Escape leaves again. Nothing is stored.
/// </summary>
public class KyXRManager : Component
{
    public const float CountdownSeconds = 7f;
    public const float VrFieldOfView = 120f;

    /// <summary>Shown while the headset view is on.</summary>
    public GameObject? vrMessage;

    /// <summary>Screen buttons that cannot be reached through a headset, hidden while it is on.</summary>
    public GameObject? normalInterface;

    /// <summary>The camera to set; the scene's main camera when not set.</summary>
    public Camera? mainCamera;

    private Camera? Camera => mainCamera ?? Bellmoor.Engine.Camera.MainOf(gameObject.scene);

    public void EnableVR()
    {
        if (KyMessageBox.IsShowingDialog())
        {
            return;
        }
        KyMessageBox.Show("VR ENABLED", "Place Device In VR Headset", KyMsgBoxType.COUNTDOWN, answer =>
        {
            if (answer == KyMsgBoxResponse.OK)
            {
                StartRoutine(SwitchOn());
            }
        }, CountdownSeconds);
    }

    private IEnumerator SwitchOn()
    {
        XRSettings.LoadDeviceByName(XRSettings.CardboardDevice);
        yield return Wait.Frame;
        var cam = Camera;
        if (cam != null)
        {
            cam.transform.localRotation = Quaternion.Identity;
            cam.fieldOfView = VrFieldOfView;
        }
        XRSettings.enabled = true;
        Log.Info("KyXRManager: the headset view is on; Escape leaves it");
    }

    /// <summary>Back to the normal view, at the player's own field of view.</summary>
    public void DisableVR()
    {
        XRSettings.enabled = false;
        var cam = Camera;
        if (cam != null)
        {
            cam.fieldOfView = DesktopPreferences.FieldOfView;
        }
        Log.Info("KyXRManager: the headset view is off");
    }

    protected override void Update()
    {
        if (XRSettings.enabled)
        {
            if (vrMessage != null && !vrMessage.activeSelf)
            {
                vrMessage.SetActive(true);
                normalInterface?.SetActive(false);
            }
            if (Input.GetKeyDown(Key.Escape) && !KyMessageBox.IsShowingDialog())
            {
                SettingsController.EscapeClaimedFrame = Time.frameCount;
                DisableVR();
            }
        }
        else if (vrMessage != null && vrMessage.activeSelf)
        {
            vrMessage.SetActive(false);
            normalInterface?.SetActive(true);
        }
    }
}
