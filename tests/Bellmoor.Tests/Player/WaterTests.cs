/*
 * Checks the swimming flag and the screen effects against the body's height relative to the water
 * surface. StandAt moves the body and runs one frame, in which the movement controller updates
 * them. The drops depend on a crossing, not on height alone, so those tests go under water first
 * and then above it.
 */
using System.Numerics;
using Bellmoor.Engine;
using Xunit;

namespace Bellmoor.Tests.Player;

public sealed class WaterTests : PlayerTest
{
    /// <summary>
    /// Heights are given relative to the water level, so the cases follow it if it changes.
    /// </summary>
    private const float W = TerrainGen.waterHeight;

    /// <summary>
    /// Runs a single frame, so that the body has hardly left y when the flags are read; two cases
    /// lie only 0.01 from the tint's limit.
    /// </summary>
    private void StandAt(float y)
    {
        Position = new Vector3(0.5f, y, 0.5f);
        Frame();
    }

    [Theory]
    [InlineData(W + 0.2f, false, false)]
    [InlineData(W - 0.2f, true, false)]  // swimming starts at the surface…
    [InlineData(W - 0.49f, true, false)]
    [InlineData(W - 0.51f, true, true)]  // …the tint half a unit below it
    [InlineData(W - 5f, true, true)]
    public void SwimmingStartsAtTheSurfaceAndTheTintHalfAUnitBelow(float y, bool swim, bool tinted)
    {
        StandAt(y);
        Assert.Equal(swim, Movement.swim);
        Assert.Equal(tinted, Movement.colorCorrection!.enabled);
        Assert.Equal(tinted, Movement.waterEffect!.enabled);
        // No case here comes up out of the water, so no drops appear.
        Assert.False(Movement.waterDrop!.enabled);
    }

    [Fact]
    public void LeavingTheWaterShowsDropsThatFadeWithinAboutTwoSeconds()
    {
        StandAt(W - 2f);
        StandAt(W + 0.5f);
        var drops = Movement.waterDrop!;
        Assert.False(Movement.colorCorrection!.enabled);
        Assert.False(Movement.waterEffect!.enabled);
        Assert.True(drops.enabled);

        // 30 distortion a second from 4: still there at 1.8 s, gone by 2 s.
        float lastDistortion = 0;
        int frames = 0;
        while (drops.enabled && frames < 600)
        {
            Assert.True(drops.distortion >= lastDistortion);
            lastDistortion = drops.distortion;
            Frame();
            frames++;
        }
        double seconds = frames * FrameTime;
        Assert.InRange(seconds, 1.8, 2.0);
        // Read while the drops were still enabled, so they go out once 60 is reached: (60 - 4) /
        // 30 is about 1.87 s.
        Assert.True(lastDistortion >= 60f);
    }

    [Fact]
    public void GoingBackUnderWaterHidesTheDropsAndLeavingAgainRestartsThem()
    {
        StandAt(W - 2f);
        StandAt(W + 0.5f);
        Frames(30);
        StandAt(W - 2f);
        Assert.False(Movement.waterDrop!.enabled);
        StandAt(W + 0.5f);
        Assert.True(Movement.waterDrop.enabled);
        // Half a second had raised the distortion to about 19, so a value near 4 shows a fresh
        // start rather than a resumed fade.
        Assert.InRange(Movement.waterDrop.distortion, 4f, 5f);
    }

    [Fact]
    public void TheDropsBendThePictureLessAsTheirDistortionRises()
    {
        Assert.Equal(1f, ScreenFilter.DropStrength(4f));
        Assert.True(ScreenFilter.DropStrength(30f) < ScreenFilter.DropStrength(10f));
        Assert.Equal(0f, ScreenFilter.DropStrength(60f));
    }
}
