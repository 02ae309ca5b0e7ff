/*
 * Tests the compass needle against the player's heading and the sine sway of an object's yaw and
 * height. Most compass tests build a bare player, pivot and needle and call Point directly; the
 * others run frames to show that the component does it unaided. The sway tests run whole frames
 * and compare the transform with the sine worked out from the component's own time counters.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.UI;

public class CompassAndSwayTests : UITest
{
    /// <summary>
    /// The pivot is parented without keeping its world placing, so it sits on the player and turns
    /// with it.
    /// </summary>
    private static (Compass compass, GameObject player, RectTransform needle) MakeCompass(Vector3 playerAt)
    {
        var player = new GameObject("Player");
        player.transform.position = playerAt;
        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(player.transform, false);
        var canvas = UIBuild.Canvas("C");
        var needle = UIBuild.Element("Needle", canvas.transform);
        var compass = canvas.gameObject.AddComponent<Compass>();
        compass.CompassNeedle = needle;
        compass.compassPivot = pivot.transform;
        return (compass, player, needle);
    }

    /// <summary>Needle turn in degrees, counter-clockwise on screen, in (−180, 180].</summary>
    private static float Turn(RectTransform needle)
    {
        // A stored angle of 270 comes back as −90, while 180 stays 180.
        float a = needle.rotationZ;
        return a > 180 ? a - 360 : a;
    }

    /// <summary>
    /// The needle turns counter-clockwise by as much as the player turns clockwise, so yaw 90 gives
    /// +90 and the needle keeps pointing at the same place.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-90f, -90f)]
    [InlineData(45f, 45f)]
    public void TheNeedlePointsAtTheNorthPointFromTheHeading(float playerYaw, float needleTurn)
    {
        // Standing south of the point, at its height: facing +z looks straight at it.
        var (compass, player, needle) = MakeCompass(new Vector3(0, 0, -20));
        player.transform.rotation = MathUtil.FromEuler(0, playerYaw, 0);

        compass.Point();

        Assert.Equal(needleTurn, Turn(needle), 2);
    }

    [Fact]
    public void ThePointToTheRightTurnsTheNeedleClockwise()
    {
        // Together with the start at (0, 0, −20), where the point is dead ahead, an exact quarter
        // turn from here places the point at x = 0, z = 10.
        var (compass, _, needle) = MakeCompass(new Vector3(-20, 0, 10));

        compass.Point();

        // Facing +z with the point at +x (to the right): a clockwise quarter turn.
        Assert.Equal(-90f, Turn(needle), 2);
    }

    [Fact]
    public void TheBearingIgnoresHowHighThePlayerStands()
    {
        // The point is 30 away along the ground and the player 60 above it, so the line between
        // them is steep; only its ground direction may count.
        var (compass, player, needle) = MakeCompass(new Vector3(0, 60, -20));
        player.transform.rotation = MathUtil.FromEuler(0, 30, 0);

        compass.Point();

        Assert.Equal(30f, Turn(needle), 1);
    }

    [Fact]
    public void TheCompassRunsEachFrame()
    {
        var (_, player, needle) = MakeCompass(new Vector3(0, 0, -20));
        Frame();
        // Turned between two frames, so a needle set only once at the start would still read 0.
        player.transform.rotation = MathUtil.FromEuler(0, 60, 0);
        Frame();
        Assert.Equal(60f, Turn(needle), 2);
    }

    [Fact]
    public void ZeroAmplitudesLeaveTheSwayingObjectWhereItIs()
    {
        var cam = new GameObject("Cam");
        cam.transform.position = new Vector3(3, 40, 7);
        cam.transform.rotation = MathUtil.FromEuler(10, 30, 0);
        var sway = cam.AddComponent<CamMove>();
        sway.mRotSinSpeed = 2;
        sway.mPosSinSpeed = 3;

        // The speeds are set, so the sine times can run on; with no amplitude they must not move
        // anything. The position is compared exactly, the angles only to two decimals as they come
        // back out of a rotation.
        Frames(50);

        Assert.Equal(new Vector3(3, 40, 7), cam.transform.position);
        var e = cam.transform.eulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(30f, e.Y, 2);
    }

    [Fact]
    public void TheSwayFollowsItsSinesAboutTheStartingYawAndHeight()
    {
        var cam = new GameObject("Cam");
        cam.transform.position = new Vector3(3, 40, 7);
        cam.transform.rotation = MathUtil.FromEuler(10, 30, 0);
        var sway = cam.AddComponent<CamMove>();
        sway.mRotSinAmp = 20;
        sway.mRotSinSpeed = 1;
        sway.mPosSinAmp = 2;
        sway.mPosSinSpeed = 0.5f;

        Frames(60, 0.025);

        Assert.Equal(30f, sway.mRotYDefault, 3);
        Assert.Equal(40f, sway.mPosYDefault, 3);
        // Sixty frames of 0.025 s at speed 1 make 1.5, so the yaw should be 30 + sin(1.5) × 20,
        // about 49.95. The expected values use the component's own counters, which keeps rounding
        // in the summed time out of the comparison.
        float t = sway.mRotSinTime;
        Assert.Equal(1.5f, t, 2);
        Assert.Equal(30f + MathF.Sin(t) * 20f, cam.transform.eulerAngles.Y, 2);
        Assert.Equal(40f + MathF.Sin(sway.mPosSinTime) * 2f, cam.transform.position.Y, 3);
        Assert.Equal(10f, cam.transform.eulerAngles.X, 2);
        Assert.Equal(3f, cam.transform.position.X);
        Assert.Equal(7f, cam.transform.position.Z);
    }

    [Fact]
    public void TheGameScreenHasACompassTurningWithThePlayer()
    {
        // Starting at x = 0 puts the north point straight ahead along +z, so the needle's turn
        // equals the player's yaw.
        var parts = GameApp.StartInGame(new Vector3(0, 30, -40));
        var compass = parts.Scene.FindObjectOfType<Compass>()!;
        Frame();
        // The player turns by looking (mouse look owns the body's yaw): 45° to the left at 3° a unit, sensitivity 2.
        Input.SetAxis("Mouse X", -45f / (3f * 2f));
        Frame();
        // With the axis at zero this extra frame turns nobody, but lets the compass run once after
        // the body has turned.
        Input.SetAxis("Mouse X", 0);
        Frame();

        Assert.Same(parts.Player.transform, compass.compassPivot!.parent);
        Assert.Equal(-45f, Turn(compass.CompassNeedle!), 1);
    }
}
