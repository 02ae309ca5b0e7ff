using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Rendering;

/// <summary>
/// The interface in the headset view: whole and inside each eye's picture, one place for both eyes
/// at its reading depth, and labels over world objects landing on what each eye shows of them.
/// </summary>
public sealed class HeadsetInterfaceTests : EngineTest
{
    private const float EyeFov = 120f;

    // Eye pictures are drawn at three quarters of half the window across and of its height.
    private static (int w, int h) EyeOf(int width, int height) => ((int)(width / 2 * 0.75f), (int)(height * 0.75f));

    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1920, 1080 }, { 800, 800 }, { 720, 1280 }, { 2560, 720 } };

    /// <summary>Where the eye (at <paramref name="eye"/>, looking along +z) sees a world point: x, y from the top left of its picture.</summary>
    private static Vector2 SeenByEye(Vector3 eye, Vector3 world, float aspect)
    {
        var worldToCamera = Matrix4x4.CreateTranslation(-eye);
        var p = CameraMath.WorldToViewport(CameraMath.ViewProjection(worldToCamera, EyeFov, aspect, 0.1f, 500f), world);
        return new Vector2(p.X, 1f - p.Y);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_interface_is_whole_inside_each_eye_with_its_own_proportions(int width, int height)
    {
        var (ew, eh) = EyeOf(width, height);
        var layout = HeadsetInterfaceLayout.For(ew, eh, width, height, EyeFov, XRSettings.EyeSeparation);
        foreach (bool left in new[] { true, false })
        {
            var (min, size) = layout.InEye(left);
            Assert.InRange(min.X, 0.05f, 1f);
            Assert.InRange(min.Y, 0.05f, 1f);
            Assert.InRange(min.X + size.X, 0f, 0.95f);
            Assert.InRange(min.Y + size.Y, 0f, 0.95f);
            // Not stretched: as wide for its height in the eye's pixels as the window is.
            Assert.Equal(width / (float)height, size.X * ew / (size.Y * eh), 3);
        }
        // Big enough to read: the longer side covers at least three quarters of the eye's share.
        Assert.True(layout.Width >= 0.75f || layout.Height >= 0.75f, $"{layout}");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Both_eyes_see_the_interface_at_its_reading_depth_straight_ahead(int width, int height)
    {
        var (ew, eh) = EyeOf(width, height);
        float aspect = ew / (float)eh;
        var layout = HeadsetInterfaceLayout.For(ew, eh, width, height, EyeFov, XRSettings.EyeSeparation);
        var ahead = new Vector3(0, 0, HeadsetInterfaceLayout.Depth);
        var half = new Vector3(XRSettings.EyeSeparation * 0.5f, 0, 0);
        var middle = new Vector2(0.5f, 0.5f);
        // Each eye shows the interface's middle where it sees a point that far straight ahead:
        // the left one a little right of its own middle, the right one a little left.
        var leftSees = SeenByEye(-half, ahead, aspect);
        var rightSees = SeenByEye(half, ahead, aspect);
        Assert.True(leftSees.X > 0.5f && rightSees.X < 0.5f);
        Assert.Equal(leftSees.X, layout.ToEye(middle, leftEye: true).X, 4);
        Assert.Equal(rightSees.X, layout.ToEye(middle, leftEye: false).X, 4);
        Assert.Equal(0.5f, layout.ToEye(middle, leftEye: true).Y, 4);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_label_over_a_world_object_lands_where_the_eyes_see_the_object(int width, int height)
    {
        Screen.SetSize(width, height);
        var (ew, eh) = EyeOf(width, height);
        float aspect = ew / (float)eh;
        var layout = HeadsetInterfaceLayout.For(ew, eh, width, height, EyeFov, XRSettings.EyeSeparation);
        ScreenProjection.SetView(Vector3.Zero, Quaternion.Identity, layout.LabelFieldOfView);
        foreach (var world in new[] { new Vector3(1.5f, 1f, 8f), new Vector3(-3f, -0.5f, 12f), new Vector3(0.4f, 2f, 5f) })
        {
            Vector3 s = ScreenProjection.WorldToScreen(world);
            var onInterface = new Vector2(s.X / width, 1f - s.Y / height);
            // Halfway between the two eyes' placements: the middle of the head, where the view is.
            var placed = (layout.ToEye(onInterface, true) + layout.ToEye(onInterface, false)) * 0.5f;
            var seen = SeenByEye(Vector3.Zero, world, aspect);
            Assert.Equal(seen.X, placed.X, 3);
            Assert.Equal(seen.Y, placed.Y, 3);
        }
    }
}
