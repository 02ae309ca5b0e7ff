/*
 * Runs the day and night cycle by hand, calling OnStart and then OnUpdate with a fixed step so
 * that each test knows the exact clock. That clock, cycle.time, feeds a triangle-shaped blend
 * between day at 0 and night at 1, which sets the fog and background colours, the sun and the
 * ambient light. After the first step away from either end a hold stops the clock, which is why
 * seconds passed and cycle.time differ. RenderSettings is static and outlives a test, so it is
 * reset before and after each one.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Sky;

public class DayNightCycleTests : EngineTest
{
    private const float Step = 0.5f; // exact in binary, so holds end on a whole step

    private readonly Camera camera;
    private readonly Light sun;
    private readonly GameObject body;
    private readonly DayNightCycle cycle;

    public DayNightCycleTests()
    {
        RenderSettings.Reset();
        camera = new GameObject("Main Camera").AddComponent<Camera>();
        sun = new GameObject("Sun").AddComponent<Light>();
        body = new GameObject("Sun And Moon");
        cycle = new GameObject("Cycle").AddComponent<DayNightCycle>();
        cycle.mainCam = camera;
        cycle.directionalLight = sun;
        cycle.celestialBody = body;
    }

    public override void Dispose()
    {
        RenderSettings.Reset();
        base.Dispose();
    }

    private static void AssertColour(Vector4 expected, Vector4 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Z, actual.Z, 5);
        Assert.Equal(expected.W, actual.W, 5);
    }

    [Fact]
    public void StartSetsDay()
    {
        // Cleared beforehand, so the day values checked below can only come from OnStart.
        camera.backgroundColor = Vector4.Zero;
        RenderSettings.ambientIntensity = 0;
        cycle.OnStart();
        AssertColour(cycle.dayColor, camera.backgroundColor);
        AssertColour(cycle.dayColor, RenderSettings.fogColor);
        Assert.Equal(1f, sun.intensity);
        Assert.Equal(0.85f, RenderSettings.ambientIntensity);
    }

    [Fact]
    public void FirstUpdateStepsTowardsNightAndStartsTheDayHold()
    {
        cycle.OnStart();
        cycle.OnUpdate(Step);
        // One step of 0.5 in a transition of 20 seconds gives 0.025. The hold begins after this
        // step, so the held day shows 0.025 and not 0.
        Assert.Equal(Step / 20f, cycle.CurrentBlend, 6);
        Assert.True(cycle.dayDelay);
        Assert.False(cycle.nightDelay);
        Assert.Equal(120f, cycle.delayLength);
        Assert.Equal(0f, cycle.delayCount);
        AssertColour(cycle.dayColor + Step / 20f * (cycle.nightColor - cycle.dayColor), RenderSettings.fogColor);
    }

    [Fact]
    public void HoldFreezesTheClockAndTheSkyThenResumesWhereItStopped()
    {
        cycle.OnStart();
        cycle.OnUpdate(Step);
        var rotation = body.transform.rotation;
        // 240 steps of 0.5 make up the 120 seconds of the hold, with the clock standing at 0.5
        // throughout. The next step moves it to 1.0, a blend of 0.05.
        for (int i = 0; i < 240; i++)
        {
            cycle.OnUpdate(Step);
            Assert.Equal(Step, cycle.time);
        }
        Assert.Equal(rotation, body.transform.rotation);
        cycle.OnUpdate(Step);
        Assert.Equal(2 * Step, cycle.time);
        Assert.Equal(2 * Step / 20f, cycle.CurrentBlend, 6);
        Assert.NotEqual(rotation, body.transform.rotation);
    }

    [Fact]
    public void SkyObjectStaysOnTheCameraDuringAHold()
    {
        cycle.OnStart();
        cycle.OnUpdate(Step);
        // The camera moves while the clock is held: the hold stops the sky's turning but must not
        // stop it following.
        camera.transform.position = new Vector3(40, 30, -25);
        cycle.OnUpdate(Step);
        Assert.Equal(camera.transform.position, body.transform.position);
    }

    public static TheoryData<float, float> BlendOverTheCycle => new()
    {
        // seconds since start, blend: day held 120 s, dusk 20 s, night held 30 s, dawn 20 s
        { 60f, 0.025f },
        { 130f, 0.5f },
        { 140f, 1f },
        { 155f, 0.975f },
        { 180f, 0.5f },
        { 190f, 0f },
        { 250f, 0.025f },
        { 320f, 0.5f },
    };

    /// <summary>
    /// Take 130 seconds: the clock reaches 0.5, waits 120 seconds, then runs for 9.5 more and
    /// stands at 10, the middle of a 20 second dusk. At 320 seconds, taking off the holds of 120,
    /// 30 and 120 leaves 50, which is 10 into the second cycle.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlendOverTheCycle))]
    public void BlendFollowsHoldsAndTransitions(float seconds, float blend)
    {
        cycle.OnStart();
        for (float t = Step; t <= seconds; t += Step)
        {
            cycle.OnUpdate(Step);
        }
        Assert.Equal(blend, cycle.CurrentBlend, 4);
    }

    [Fact]
    public void HalfBlendGivesTheMidwayValues()
    {
        cycle.OnStart();
        cycle.dayDelay = true; // already held: go straight on
        // One step short of the middle, with prevLerp below the coming 0.5 as in a rising blend.
        cycle.time = 10f - Step;
        cycle.prevLerp = 0.4f;
        cycle.OnUpdate(Step);
        Assert.Equal(0.5f, cycle.CurrentBlend, 6);
        AssertColour(new Vector4(0.255859375f, 0.3828125f, 0.4609375f, 1f), RenderSettings.fogColor);
        AssertColour(RenderSettings.fogColor, camera.backgroundColor);
        // Halfway from the day's 1 to 0.35; the ambient light below is likewise halfway from 0.85
        // to 0.35.
        Assert.Equal(0.675f, sun.intensity, 5);
        Assert.Equal(0.6f, RenderSettings.ambientIntensity, 5);
    }

    /// <summary>
    /// With a transition of 20 the wave repeats every 40, so 50 gives the same as 10. Negative time
    /// is mirrored, so -10 gives 0.5 too.
    /// </summary>
    public static TheoryData<float, float> Wave => new()
    {
        { 0f, 0f }, { 5f, 0.25f }, { 10f, 0.5f }, { 20f, 1f }, { 30f, 0.5f }, { 40f, 0f }, { 50f, 0.5f }, { -10f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Wave))]
    public void BlendIsATriangleWave(float time, float blend)
        => Assert.Equal(blend, DayNightCycle.BlendAt(time, 20f), 5);

    [Fact]
    public void ZeroTransitionTimeStaysDayInsteadOfBreaking()
    {
        // A length of zero must not end in a division by zero: the blend stays 0 and no NaN
        // reaches the rotation.
        cycle.dayTransitionTime = 0;
        cycle.OnStart();
        cycle.OnUpdate(Step);
        Assert.Equal(0f, cycle.CurrentBlend);
        Assert.False(float.IsNaN(body.transform.rotation.X));
    }

    [Fact]
    public void LightComesFromAboveByDayAndByNight()
    {
        cycle.OnStart();
        Assert.True(sun.direction.Y < -0.8f, $"day light {sun.direction}");
        // Through dusk the light never comes from below, and at night it comes from the moon, high again.
        for (float t = Step; t <= 150f; t += Step)
        {
            cycle.OnUpdate(Step);
            // The direction points away from the light, so a light overhead has a negative Y. It
            // must be at least as steep as the smallest elevation allows, less a little for
            // rounding. The 150 seconds take in the dusk, which ends at 140, and part of the night
            // hold.
            Assert.True(sun.direction.Y <= -MathF.Sin(DayNightCycle.MinLightElevation * MathUtil.Deg2Rad) + 1e-4f, $"at {t}s light {sun.direction}");
        }
        Assert.True(sun.direction.Y < -0.7f, $"night light {sun.direction}");
    }

    [Fact]
    public void CycleWithoutSceneReferencesStillBlendsTheFog()
    {
        // Camera, light and sky object are all left unset, so the update must pass over them and
        // still advance the blend.
        var bare = new GameObject("Bare").AddComponent<DayNightCycle>();
        bare.OnStart();
        bare.OnUpdate(Step);
        Assert.Equal(Step / 20f, bare.CurrentBlend, 6);
    }

    [Theory]
    [InlineData("day", 0f)]
    [InlineData("dusk", 0.5f)]
    [InlineData("night", 0.975f)] // inside the night hold
    public void SkippingToANamedMomentShowsItsSky(string moment, float blend)
    {
        cycle.OnStart();
        cycle.Skip(DayNightCycle.Moments[moment]);
        // Compared to one decimal only, so a blend slightly off the named value passes; the
        // colours are then checked against the blend actually reached.
        Assert.Equal(blend, cycle.CurrentBlend, 1);
        var expected = Vector4.Lerp(cycle.dayColor, cycle.nightColor, cycle.CurrentBlend);
        AssertColour(expected, RenderSettings.fogColor);
        AssertColour(expected, camera.backgroundColor);
    }
}
