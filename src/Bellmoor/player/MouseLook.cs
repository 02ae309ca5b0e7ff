using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Look rotation from the "Mouse X" and "Mouse Y" axes: yaw turns the body, pitch tilts the
/// camera, clamped between <see cref="MinimumX"/> and <see cref="MaximumX"/> degrees.
/// </summary>
public class MouseLook
{
    public float XSensitivity = 1f;
    public float YSensitivity = 1f;
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public float xSpeed = 3f;
    public float ySpeed = 2f;
    public Quaternion m_CharacterTargetRot = Quaternion.Identity;
    public Quaternion m_CameraTargetRot = Quaternion.Identity;
    public bool m_cursorIsLocked = true;
    public GameObject? camHolder;
    public bool xrPreviousEnabled;

    /// <summary>The look sensitivity of the settings (stored default 2), kept in its sane range.</summary>
    public static Func<float> Sensitivity { get; set; } = StoredSensitivity;

    /// <summary>1, or −1 when the player inverted the vertical look.</summary>
    public static Func<float> LookYSign { get; set; } = () => 1f;

    private static int lastStoredBits = -1;
    private static float lastSane = SettingsValues.DefaultSensitivity;

    static MouseLook() => EngineState.Register(nameof(MouseLook), () =>
    {
        Sensitivity = StoredSensitivity;
        LookYSign = () => 1f;
        lastStoredBits = -1;
        lastSane = SettingsValues.DefaultSensitivity;
    }, EngineState.Scope.Process);

    /// <summary>The stored sensitivity, checked once per stored value (a broken one is logged once, not every frame).</summary>
    public static float StoredSensitivity()
    {
        float stored = Serialization.GetSensitivity();
        int bits = BitConverter.SingleToInt32Bits(stored);
        if (bits != lastStoredBits)
        {
            lastStoredBits = bits;
            lastSane = SettingsValues.SaneSensitivity(stored);
        }
        return lastSane;
    }

    public void Init(Transform character, Transform camera, GameObject? holder)
    {
        camHolder = holder;
        m_CharacterTargetRot = character.localRotation;
        m_CameraTargetRot = camera.localRotation;
    }

    public void LookRotation(Transform character, Transform camera)
    {
        // The headset view starts looking straight ahead; after that the mouse is the head and
        // turns the body with it, so walking ahead follows the view.
        if (XRSettings.enabled && !xrPreviousEnabled)
        {
            m_CameraTargetRot = Quaternion.Identity;
            camera.localRotation = Quaternion.Identity;
        }
        xrPreviousEnabled = XRSettings.enabled;
        if (camHolder != null)
        {
            camHolder.transform.localRotation = Quaternion.Identity;
        }
        float s = Sensitivity();
        float yaw = Input.GetAxis("Mouse X") * xSpeed * s;
        float pitch = Input.GetAxis("Mouse Y") * ySpeed * s * LookYSign();
        m_CharacterTargetRot *= MathUtil.FromEuler(0, yaw, 0);
        m_CameraTargetRot *= MathUtil.FromEuler(-pitch, 0, 0);
        m_CameraTargetRot = ClampRotationAroundXAxis(m_CameraTargetRot);
        character.localRotation = m_CharacterTargetRot;
        camera.localRotation = m_CameraTargetRot;
    }

    /// <summary>Keeps a rotation about x within the pitch limits; y and z are kept as divided by w.</summary>
    public Quaternion ClampRotationAroundXAxis(Quaternion q)
    {
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        float angle = 2f * MathF.Atan(q.X) * (180f / MathF.PI);
        angle = Math.Clamp(angle, MinimumX, MaximumX);
        q.X = MathF.Tan(0.5f * angle * (MathF.PI / 180f));
        return Quaternion.Normalize(q);
    }
}

/// <summary>Whether the game window has the input focus; look and movement wait while it has not.</summary>
public class DetectFocus : Component
{
    public static bool focused = true;

    static DetectFocus() => EngineState.Register(nameof(DetectFocus), () => focused = true);

    protected override void Update()
    {
        if (focused != Input.isFocused)
        {
            OnApplicationFocus(Input.isFocused);
        }
    }

    public void OnApplicationFocus(bool hasFocus) => focused = hasFocus;
}
