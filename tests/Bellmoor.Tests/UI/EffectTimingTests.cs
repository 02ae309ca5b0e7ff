/*
 * Checks timed effects and small display helpers by driving the engine's clock by hand and reading
 * what a component has written after the frames. Frame, Frames and RunFor come from the base class
 * and advance game time, so the outcomes depend on simulated seconds rather than on real time.
 * Longer motions go through Sample, which records time and value pairs, and FirstTime then finds
 * when a condition first held. Angle folds rotations round zero so that swings can be compared by
 * size. Tests without motion call a component's static or public method directly and compare the
 * result.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.UI;

public class EffectTimingTests : UITest
{
    /// <summary>
    /// Seconds of game time per frame. An event can only show at a frame boundary, so the time
    /// ranges below are widened by one or more of these steps.
    /// </summary>
    private const double Step = 0.05;

    /// <summary>Game time of each frame and the value read after it.</summary>
    private List<(double time, float value)> Sample(int frames, Func<float> read)
    {
        var list = new List<(double, float)>();
        for (int i = 0; i < frames; i++)
        {
            // The frame runs before the reading, so the first entry is already one step into the
            // run and there is no entry for the starting state.
            Frame(Step);
            list.Add((Time.time, read()));
        }
        return list;
    }

    /// <summary>
    /// Returns absolute game time, so callers subtract their own starting time. The comparison with
    /// after is strict, and First throws when nothing matches, which fails the test if the awaited
    /// change never comes.
    /// </summary>
    private static double FirstTime(List<(double time, float value)> s, Func<float, bool> when, double after = 0)
        => s.First(x => x.time > after && when(x.value)).time;

    /// <summary>
    /// One cycle takes 1.2 s from scale 1 to 2, 1.2 s back, then 0.6 s held at 1 and a 0.2 s wait,
    /// so the next growth begins at 1.2 + 1.2 + 0.6 + 0.2 = 3.2 s. The 140 frames cover 7 s, enough
    /// to see the repeat.
    /// </summary>
    [Fact]
    public void ScaleBounceGrowsShrinksSettlesWaitsAndRepeats()
    {
        var go = new GameObject("Badge");
        go.AddComponent<ScaleBounce>().start = true;

        var s = Sample(140, () => go.transform.localScale.X);
        // Works back to the time before the first sampled frame, because the clock need not be at
        // zero here.
        double t0 = Time.time - 140 * Step;

        double top = FirstTime(s, v => v >= 2f - 1e-4f) - t0;
        // The scale is also near 1 at the very start, so the search must begin after the peak or
        // it would match a sample from before the growth.
        double back = FirstTime(s, v => v <= 1f + 1e-4f, t0 + top) - t0;
        double again = FirstTime(s, v => v > 1f + 1e-4f, t0 + back) - t0;

        Assert.InRange(top, 1.2 - Step, 1.2 + Step);
        Assert.InRange(back, 2.4 - Step, 2.4 + 2 * Step);
        // Settling from small to normal holds the scale at 1 for 0.6 s, then the 0.2 s wait.
        Assert.InRange(again, 3.2 - Step, 3.2 + 3 * Step);
        Assert.All(s, x => Assert.InRange(x.value, 1f - 1e-4f, 2f + 1e-4f));
        Assert.Equal(2f, s.Max(x => x.value), 3);
    }

    /// <summary>
    /// Stopping neither finishes the growth nor resets the scale. After 0.6 s of the 1.2 s growth
    /// the scale is about halfway between 1 and 2, hence the range round 1.5.
    /// </summary>
    [Fact]
    public void StopBounceDuringTheGrowthLeavesTheElementEnlarged()
    {
        var go = new GameObject("Badge");
        var bounce = go.AddComponent<ScaleBounce>();
        Frame(Step);
        bounce.StartBounce();
        RunFor(0.6, Step);

        bounce.StopBounce();
        float held = go.transform.localScale.X;
        RunFor(2, Step);

        Assert.InRange(held, 1.4f, 1.6f);
        // Exact equality is intended: during the 2 s after the stop nothing may write a new scale.
        Assert.Equal(held, go.transform.localScale.X);
        Assert.False(bounce.IsBouncing);
    }

    /// <summary>
    /// A second StartBounce during the growth must not continue from the current scale. After 1.0 s
    /// of growth the scale is far above 1.1, so one frame later the narrow range can only be met if
    /// the restart went back to 1.
    /// </summary>
    [Fact]
    public void StartBounceRestartsFromTheNormalScale()
    {
        var go = new GameObject("Badge");
        var bounce = go.AddComponent<ScaleBounce>();
        Frame(Step);
        bounce.StartBounce();
        RunFor(1.0, Step);
        bounce.StartBounce();
        Frame(Step);

        Assert.InRange(go.transform.localScale.X, 1f, 1.1f);
    }

    /// <summary>
    /// The swing is width times percent, 200 * 0.5 = 100 units. The timeline is a 0.5 s delay, 1 s
    /// of travel and a 0.5 s wait at the far end before turning back.
    /// </summary>
    [Fact]
    public void BounceOfAnInterfaceElementSwingsAFractionOfItsWidth()
    {
        var canvas = UIBuild.Canvas("C");
        var rt = UIBuild.Element("Hand", canvas.transform, new Vector2(200, 50));
        // The x of 30 is not used as the base of the swing: the samples read 0 during the delay
        // and 100 at the far end, not 30 and 130.
        rt.anchoredPosition = new Vector2(30, 30);
        var b = rt.gameObject.AddComponent<Bounce>();
        b.goToTarget = false;
        b.percent = 0.5f;
        b.frequency = 1f;
        b.delay = 0.5f;
        b.moveWaitTime = 0.5f;

        var x = Sample(80, () => rt.anchoredPosition.X);

        Assert.All(x.Where(p => p.time < x[0].time + 0.45), p => Assert.Equal(0f, p.value));
        Assert.InRange(x.Max(p => p.value), 99.9f, 100.1f);
        // Counted from the first sample, which is already one frame in. Delay plus travel gives
        // 1.5 s, and the range allows for that frame and for rounding to whole steps.
        double reached = FirstTime(x, v => v >= 99.9f) - x[0].time;
        Assert.InRange(reached, 1.45, 1.6);
        // Searching from the moment of arrival skips the outward trip, where the values are also
        // below 99.9.
        double leaves = FirstTime(x, v => v < 99.9f, x[0].time + reached) - x[0].time;
        Assert.InRange(leaves, reached + 0.45, reached + 0.6);
        Assert.InRange(x.Last().value, -0.01f, 100.01f);
    }

    /// <summary>
    /// With a one-second trip over 10 units, the checks fall at 0.5 s (about halfway), 1.1 s
    /// (arrived at 10) and 2.1 s (nearly back at 0).
    /// </summary>
    [Fact]
    public void BounceToATargetRunsBetweenTheTwoWorldPositions()
    {
        var target = new GameObject("Target");
        target.transform.position = new Vector3(10, 0, 0);
        var go = new GameObject("Mover");
        var b = go.AddComponent<Bounce>();
        b.target = target.transform;
        b.frequency = 1f;

        RunFor(0.5, Step);
        Assert.InRange(go.transform.position.X, 4f, 6f);
        RunFor(0.6, Step);
        Assert.Equal(10f, go.transform.position.X, 3);
        RunFor(1.0, Step);
        Assert.InRange(go.transform.position.X, 0f, 1f);
    }

    /// <summary>
    /// A smooth step is 3t² - 2t³, which at 0.5 gives 0.75 - 0.25 = 0.5. The last two rows show
    /// that a time outside 0 to 1 is held at the nearer end instead of following the curve further.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void TheShakeEnvelopeIsASmoothStep(float t, float expected)
        => Assert.Equal(expected, ExclamationShaker.Envelope(t, 1f), 4);

    [Fact]
    public void ExclamationShakerWobblesWithinItsSizeThenRests()
    {
        var canvas = UIBuild.Canvas("C");
        var rt = UIBuild.Element("Mark", canvas.transform);
        var shaker = rt.gameObject.AddComponent<ExclamationShaker>();
        shaker.rotationSize = 20;
        shaker.rotationSpeed = 10;

        // The 100 samples span 5 s: a 2 s shake, a 2 s rest and the first second of the next
        // shake. Angle is needed because a turn to the left may read as nearly 360 degrees.
        var turns = Sample(100, () => Angle(rt.rotationZ));

        Assert.All(turns, p => Assert.InRange(p.value, -20.01f, 20.01f));
        // The first 40 samples are the 2 s of shaking. The turn must pass half the allowed size,
        // so a shaker that barely moves fails even though it stays within the limits.
        Assert.True(turns.Take(40).Max(p => MathF.Abs(p.value)) > 10f);
        // The shake lasts 2 s (envelope up and down), then 2 s of rest with no turn.
        Assert.All(turns.Where(p => p.time - turns[0].time is > 2.15 and < 3.9), p => Assert.Equal(0f, p.value, 3));
        // Proves that the cycle repeats. The limit is low because this shake is still swelling
        // when the samples end.
        Assert.True(turns.Where(p => p.time - turns[0].time > 4.1).Max(p => MathF.Abs(p.value)) > 0.5f);
    }

    /// <summary>
    /// Disabling freezes the element at whatever turn it had, without straightening it. Enabling
    /// begins a new swell and does not resume the old one.
    /// </summary>
    [Fact]
    public void ExclamationShakerStopsWhenDisabledAndStartsOverWhenEnabled()
    {
        var canvas = UIBuild.Canvas("C");
        var rt = UIBuild.Element("Mark", canvas.transform);
        var shaker = rt.gameObject.AddComponent<ExclamationShaker>();
        shaker.rotationSpeed = 10;
        RunFor(0.7, Step);

        shaker.enabled = false;
        float held = rt.rotationZ;
        RunFor(0.5, Step);
        Assert.Equal(held, rt.rotationZ);

        shaker.enabled = true;
        // No frame has run since enabling, so the reset cannot be left to the next update.
        Assert.Equal(0f, shaker.sineVal);
        Frame(Step);
        // A new swell starts from no turn at all.
        Assert.InRange(Angle(rt.rotationZ), -1f, 1f);
    }

    /// <summary>
    /// Maps the upper half of a turn to negative angles, so 350 becomes -10 and 20 stays 20. It
    /// expects input from 0 to 360 and leaves exactly 180 positive.
    /// </summary>
    private static float Angle(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    /// <summary>
    /// The smoothed value moves a tenth of the way towards the latest frame time. Starting from 0
    /// with 0.02 s frames, the first gives 0.002.
    /// </summary>
    [Fact]
    public void FrameTimesAreSmoothedByATenthOfEachFrame()
    {
        var display = new GameObject("FPS").AddComponent<FPSDisplay>();
        Frame(0.02);
        Assert.Equal(0.002f, display.deltaTime, 5);
        Frames(9, 0.02);

        // After n equal frames the remaining gap is 0.9 to the power n. Ten frames leave about
        // 0.349 of it, so the value is about 0.013; after 210 frames the gap is far below the
        // tolerance.
        Assert.Equal(0.02f * (1 - MathF.Pow(0.9f, 10)), display.deltaTime, 5);
        Frames(200, 0.02);
        Assert.Equal(0.02f, display.deltaTime, 4);
    }

    /// <summary>
    /// The rate is one divided by the smoothed seconds, shown as a whole number: 1 / 0.016 = 62.5
    /// reads as 63. Zero seconds must give 0 fps, not an infinite rate.
    /// </summary>
    [Theory]
    [InlineData(0.016f, "16.0 ms (63 fps)")]
    [InlineData(0.0125f, "12.5 ms (80 fps)")]
    [InlineData(0.1f, "100.0 ms (10 fps)")]
    [InlineData(0f, "0.0 ms (0 fps)")]
    public void TheReadoutShowsMillisecondsAndFramesPerSecond(float smoothed, string text)
        => Assert.Equal(text, FPSDisplay.Describe(smoothed));

    /// <summary>
    /// The size is the screen height divided by 36, so 720 gives 20 and 1080 gives 30. A height of
    /// 49 would give about 1, and the minimum takes over.
    /// </summary>
    [Theory]
    [InlineData(720, 20)]
    [InlineData(1080, 30)]
    [InlineData(49, FPSDisplay.MinFontSize)]
    public void TheReadoutFontFollowsTheScreenHeight(int height, int size)
        => Assert.Equal(size, FPSDisplay.FontSizeFor(height));

    [Fact]
    public void TheReadoutShowsOnlyWhileFrameTimesAreSwitchedOn()
    {
        var canvas = UIBuild.Canvas("C");
        var label = UIBuild.Label("T", canvas.transform, "", 10, Vector4.One);
        var display = canvas.gameObject.AddComponent<FPSDisplay>();
        display.label = label;
        Frames(3);
        Assert.False(label.enabled);

        DebugOverlay.showFrameTimes = true;
        // Set before the frame, since the font size expected below, 30, belongs to a height of
        // 1080.
        Screen.SetSize(1920, 1080);
        Frame(0.02);

        Assert.True(label.enabled);
        Assert.Equal(display.Readout, label.text);
        Assert.Equal(30, label.fontSize);
        Assert.Equal(FPSDisplay.TextColor, label.color);
        // Single also requires that the label be the one text entry in the draw list, so the
        // readout is really drawn and drawn once.
        var drawn = UIDrawList.Build(SceneManager.ActiveScene).Single(c => c.kind == UIDrawKind.Text);
        Assert.Equal(label.text, drawn.text);
    }

    /// <summary>
    /// Whether Show appends or replaces depends on the panel being active at the time of the call.
    /// The panel starts hidden, so "old" is dropped, and hiding it again makes "third" stand alone.
    /// </summary>
    [Fact]
    public void UIPopupJoinsMessagesWhileShowingAndStartsAfreshWhenHidden()
    {
        var canvas = UIBuild.Canvas("C");
        var panel = UIBuild.Panel("Panel", canvas.transform, Vector4.One);
        var text = UIBuild.Label("T", panel.transform, "old", 10, Vector4.One);
        panel.gameObject.SetActive(false);
        var popup = canvas.gameObject.AddComponent<UIPopup>();
        popup.panel = panel.gameObject;
        popup.text = text;

        popup.Show("first");
        Assert.Equal("first", text.text);
        Assert.True(panel.gameObject.activeSelf);
        popup.Show("second");
        Assert.Equal("first;\nsecond", text.text);

        panel.gameObject.SetActive(false);
        popup.Show("third");
        Assert.Equal("third", text.text);
    }

    /// <summary>
    /// The window is 1280 by 720 and the element 100 by 100, so its lower left corner may lie from
    /// 0 to 1180 across and 0 to 620 up. The axes are corrected separately, as the last row shows
    /// with both out of range.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 100, 100)]
    [InlineData(-50, 100, 0, 100)]
    [InlineData(100, -30, 100, 0)]
    [InlineData(1250, 100, 1180, 100)]
    [InlineData(100, 700, 100, 620)]
    [InlineData(-500, 900, 0, 620)]
    public void UIKeepInScreenPullsTheElementBackOntoTheScreen(float left, float bottom, float wantLeft, float wantBottom)
    {
        var canvas = UIBuild.Canvas("C");
        var rt = UIBuild.Element("Tip", canvas.transform, new Vector2(100, 100));
        // With anchors and pivot at the lower left, the anchored position is the corner's screen
        // position, so the inputs can be compared with screenRect directly.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(left, bottom);
        var keep = rt.gameObject.AddComponent<UIKeepInScreen>();

        keep.Keep();

        Rect r = rt.screenRect;
        Assert.Equal(wantLeft, r.xMin, 2);
        Assert.Equal(wantBottom, r.yMin, 2);
    }

    /// <summary>
    /// An element of 3000 by 2000 cannot satisfy both edges of either axis, so the left and bottom
    /// edges win. Centred at first, its corner lies at (-860, -640).
    /// </summary>
    [Fact]
    public void UIKeepInScreenKeepsAnElementLargerThanTheScreenOnItsLowerLeftCorner()
    {
        var canvas = UIBuild.Canvas("C");
        var rt = UIBuild.Element("Huge", canvas.transform, new Vector2(3000, 2000));
        rt.gameObject.AddComponent<UIKeepInScreen>().Keep();

        Assert.Equal(0f, rt.screenRect.xMin, 2);
        Assert.Equal(0f, rt.screenRect.yMin, 2);
    }

    /// <summary>
    /// The rate is fixed from the starting alpha: 0.8 over 2 s is 0.4 per second, after a 1 s
    /// delay. The first check falls at 0.95 s, just before the fade.
    /// </summary>
    [Fact]
    public void LabelFadeAlphaWaitsThenFadesAtTheStartingRateWithoutStopping()
    {
        var go = new GameObject("Label");
        var text = go.AddComponent<TextMesh>();
        text.color = new Vector4(1, 1, 1, 0.8f);
        var fade = go.AddComponent<LabelFadeAlpha>();
        fade.duration = 2;
        fade.delay = 1;
        Frame(Step);

        RunFor(0.9, Step);
        Assert.Equal(0.8f, text.color.W, 3);
        RunFor(1.1, Step);
        // About 2.05 s have passed, so 1.05 s of fading leaves 0.8 - 0.42 = 0.38.
        Assert.InRange(text.color.W, 0.35f, 0.45f);
        RunFor(3, Step);
        // Alpha is not held at zero; it goes on falling at the same rate below it.
        Assert.True(text.color.W < 0);
    }

    /// <summary>
    /// Rotate is left at its default speed, about 10 degrees per second round z. The lower limits
    /// allow for one missed frame, 0.5 degrees for Rotate and 4.5 for Spin.
    /// </summary>
    [Fact]
    public void RotateAndSpinTurnAtTheirSpeeds()
    {
        var rotating = new GameObject("R");
        rotating.AddComponent<Rotate>();
        var spinning = new GameObject("S");
        var spin = spinning.AddComponent<Spin>();
        spin.rotateYspeed = 90;

        RunFor(1, Step);

        Assert.InRange(rotating.transform.eulerAngles.Z, 9.4f, 10.1f);
        Assert.InRange(spinning.transform.eulerAngles.Y, 85f, 90.1f);
    }

    [Fact]
    public void DestroyAfterRemovesItsObjectOnTime()
    {
        var go = new GameObject("Spark");
        go.AddComponent<DestroyAfter>().time = 0.5f;

        RunFor(0.4, Step);
        Assert.False(go.IsDestroyed);
        RunFor(0.2, Step);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// The component or its whole object is switched off at 0.2 s, yet the object must be gone by
    /// 0.6 s. The countdown therefore may not rely on updates that stop when the component is
    /// inactive.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyAfterStillRemovesItsObjectWhenItIsSwitchedOff(bool componentOnly)
    {
        var go = new GameObject("Spark");
        var after = go.AddComponent<DestroyAfter>();
        after.time = 0.5f;

        RunFor(0.2, Step);
        if (componentOnly)
        {
            after.enabled = false;
        }
        else
        {
            go.SetActive(false);
        }
        RunFor(0.4, Step);

        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// The child sits 5 above the target, so its world position is (1, 2 + 5, 3). Switching
    /// useChild between frames shows that the choice is read again while running.
    /// </summary>
    [Fact]
    public void SetToObjectPositionFollowsTheTargetOrItsFirstChild()
    {
        var target = new GameObject("T");
        target.transform.position = new Vector3(1, 2, 3);
        var child = new GameObject("C");
        child.transform.SetParent(target.transform, false);
        child.transform.localPosition = new Vector3(0, 5, 0);
        var follower = new GameObject("F").AddComponent<SetToObjectPosition>();
        follower.target = target.transform;

        Frame();
        Assert.Equal(new Vector3(1, 2, 3), follower.transform.position);
        follower.useChild = true;
        Frame();
        Assert.Equal(new Vector3(1, 7, 3), follower.transform.position);
    }
}
