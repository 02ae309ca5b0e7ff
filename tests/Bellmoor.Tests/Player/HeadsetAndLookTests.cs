/*
 * Compares the distance walked with and without the headset view, and reads the camera's local
 * rotation after a single frame of mouse input. The constructor lays a snow floor and lets the
 * body settle, so each test starts at rest, facing +z. The headset switch, the inverted look and
 * the sensitivity are static settings, so a test sets them directly and the next frames pick them
 * up.
 */
using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Player;

/// <summary>The headset view walks ahead by itself, slower; the settings' sensitivity and inverted look reach the look.</summary>
public sealed class HeadsetAndLookTests : PlayerTest
{
    /// <summary>
    /// Cells are centred on whole numbers, so the layer at y = 15 ends at 15.5. The body's position
    /// is 0.7 above its feet, giving 16.2.
    /// </summary>
    private const float StandingY = 15.5f + 0.7f;

    public HeadsetAndLookTests() : base(new Vector3(0, StandingY + 0.05f, 0), (0, 0), (-10, 0), (0, -10), (-10, -10), (10, 0), (10, -10), (0, 10), (-10, 10))
    {
        Fill(new WorldPos(-10, 14, -10), new WorldPos(19, 15, 19), () => new BlockSnow());
        Input.Reset();
        Frames(40);
    }

    /// <summary>
    /// Returns the z distance only, so the body must be facing +z. The axis goes back to zero so
    /// that a following run begins without input.
    /// </summary>
    private float Ahead(float v, double seconds)
    {
        var from = Position;
        Input.SetAxis("Vertical", v);
        RunFor(seconds);
        Input.SetAxis("Vertical", 0);
        return (Position - from).Z;
    }

    [Fact]
    public void The_headset_view_walks_ahead_without_a_key_at_six_tenths_of_the_speed()
    {
        float flat = Ahead(1, 1.0);
        XRSettings.enabled = true;
        // No axis input here: the forward movement comes from the headset view itself.
        float headset = Ahead(0, 1.0);
        Assert.InRange(flat, Movement.walkSpeed * 0.8f, Movement.walkSpeed * 1.05f);
        Assert.InRange(headset / flat, 0.55f, 0.65f);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, -1)]
    public void The_vertical_look_follows_the_invert_setting_and_the_slider(bool invert, int sign)
    {
        var settings = new GameObject("Settings").AddComponent<SettingsController>();
        Frame();
        DesktopPreferences.InvertY = invert;
        SettingsController.Sensitivity = 3f;
        Input.cursorLocked = true;
        Input.SetAxis("Mouse Y", 1);
        Frame();
        Input.SetAxis("Mouse Y", 0);
        float pitch = MathUtil.ToEuler(Camera.transform.localRotation).X;
        // ToEuler can give angles up to 360, so looking up by 6 degrees may arrive as 354; taking
        // off 360 makes it -6.
        if (pitch > 180)
        {
            pitch -= 360;
        }
        // Positive "Mouse Y" looks up (a negative pitch): ySpeed 2 × sensitivity 3 degrees.
        Assert.Equal(-6f * sign, pitch, 2);
        Assert.NotNull(settings);
    }

    [Fact]
    public void The_headset_view_starts_looking_straight_ahead_and_the_mouse_then_turns_the_head()
    {
        // The look target is pitched 30 degrees first, so that an identity rotation later proves
        // the switch levelled the head.
        Movement.mouseLook.m_CameraTargetRot = MathUtil.FromEuler(30, 0, 0);
        Frame();
        XRSettings.enabled = true;
        Frame();
        Assert.Equal(Quaternion.Identity, Camera.transform.localRotation);
        Input.SetAxis("Mouse Y", 1);
        Frame();
        Input.SetAxis("Mouse Y", 0);
        Assert.NotEqual(Quaternion.Identity, Camera.transform.localRotation);
    }
}
