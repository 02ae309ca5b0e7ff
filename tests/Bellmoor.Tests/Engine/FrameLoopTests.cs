/*
 * Pins down the order and timing of the engine's frame loop, along with parenting, random numbers,
 * templates, log capture and routines. A Recorder component writes each step it receives as
 * "tag.step" into a list, and Make points every Recorder at the test's own journal, so steps of
 * several objects appear in one sequence. The tests then drive Frame or Frames with chosen lengths
 * and compare the entries. The journal is often cleared just before the step under test, so what
 * stands in it afterwards came from that step alone.
 */
using System.Collections;
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using Xunit;

namespace Bellmoor.Tests.EngineCore;

/// <summary>Writes every step it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Used as it is when a Recorder is added by type; Make replaces it with the test's list.
    /// </summary>
    public List<string> journal = new();
    public string tagName = "r";

    private void Note(string step) => journal.Add($"{tagName}.{step}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("Fixed");
    protected override void LateUpdate() => Note("Late");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// Waits once and then writes the label, so the label's place in the journal shows when that
    /// wait ended.
    /// </summary>
    public IEnumerator Waits(Wait wait, string label)
    {
        yield return wait;
        Note(label);
    }
}

public sealed class FrameLoopTests : EngineTest
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the journal starts empty.
    /// </summary>
    private readonly List<string> journal = new();

    private Recorder Make(string name, GameObject? on = null)
    {
        var go = on ?? new GameObject(name);
        // The journal and tag are set before the component is added, because Awake and OnEnable
        // run on adding and would otherwise go to the Recorder's own list under the default tag.
        var r = new Recorder { journal = journal, tagName = name };
        go.AddComponent(r);
        return r;
    }

    [Fact]
    public void AFrameRunsStartsFixedStepsUpdatesRoutinesThenLateSteps()
    {
        var r = Make("a");
        r.StartRoutine(r.Waits(Wait.Frame, "AfterFrame"));
        r.StartRoutine(r.Waits(Wait.EndOfFrame, "EndOfFrame"));
        // Drops Awake and OnEnable, which ran when the component was added. Start is still to
        // come, as it waits for the first frame.
        journal.Clear();
        Frame(0.02);
        Assert.Equal(["a.Start", "a.Fixed", "a.Update", "a.AfterFrame", "a.Late", "a.EndOfFrame"], journal);
    }

    /// <summary>
    /// The rows follow from a fixed step of 0.02 seconds. A frame of 0.05 gives two steps and keeps
    /// 0.01 for later; a frame of 2.0 is cut to a third of a second, and 0.333 / 0.02 gives 16
    /// whole steps.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1, 1)]
    [InlineData(0.05, 1, 2)]   // 0.01 carried over
    [InlineData(0.01, 2, 1)]   // two half steps make one
    [InlineData(2.0, 1, 16)]   // a stall counts as a third of a second at most
    public void FixedStepsFollowTheElapsedTime(double frame, int frames, int steps)
    {
        Make("a");
        Frames(frames, frame);
        Assert.Equal(steps, journal.Count(e => e == "a.Fixed"));
    }

    [Fact]
    public void WaitingSecondsFollowsGameTimeAndRealSecondsFollowTheClock()
    {
        var r = Make("a");
        r.StartRoutine(r.Waits(Wait.Seconds(1f), "game"));
        r.StartRoutine(r.Waits(Wait.RealSeconds(1f), "real"));
        // After 59 frames 0.983 seconds have passed, which is short of the wait. Two more make
        // 1.017, which leaves room for rounding in the sum.
        Frames(59, 1.0 / 60);
        Assert.DoesNotContain("a.game", journal);
        Frames(2, 1.0 / 60);
        Assert.Contains("a.game", journal);
        Assert.Contains("a.real", journal);

        journal.Clear();
        r.StartRoutine(r.Waits(Wait.Seconds(1f), "game"));
        r.StartRoutine(r.Waits(Wait.RealSeconds(1f), "real"));
        Frame(1.5); // game time moves at most a third of a second per frame; real time does not
        Assert.Contains("a.real", journal);
        Assert.DoesNotContain("a.game", journal);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndDestroyImmediateDoesNot()
    {
        var a = Make("a");
        var b = Make("b");
        Frame();
        journal.Clear();
        GameObject.Destroy(a.gameObject);
        // Destroy only marks the object, so it is still whole until the frame has run.
        Assert.False(a.gameObject.IsDestroyed);
        Frame();
        Assert.True(a.gameObject.IsDestroyed);
        Assert.Contains("a.OnDestroy", journal);

        GameObject.DestroyImmediate(b.gameObject);
        Assert.True(b.gameObject.IsDestroyed);
        // Drops what the immediate destruction of b wrote. The empty journal after the next frame
        // then shows that neither object receives steps any more.
        journal.Clear();
        Frame();
        Assert.Empty(journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesItsChildrenAndStopsTheirSteps()
    {
        var parent = Make("p");
        var child = Make("c");
        child.transform.SetParent(parent.transform);
        Frame();
        journal.Clear();
        parent.gameObject.SetActive(false);
        // The parent is told before its child, both when hiding and when showing again.
        Assert.Equal(["p.OnDisable", "c.OnDisable"], journal);
        // The child's own flag stays true; only its state in the hierarchy changes. That is why
        // showing the parent brings the child back without a call on the child.
        Assert.True(child.gameObject.activeSelf);
        Assert.False(child.gameObject.activeInHierarchy);
        journal.Clear();
        Frame();
        Assert.Empty(journal);
        parent.gameObject.SetActive(true);
        Assert.Equal(["p.OnEnable", "c.OnEnable"], journal);
    }

    [Fact]
    public void MovingUnderAHiddenParentAndOutAgainDisablesAndEnablesAsHidingWould()
    {
        var hidden = Make("h");
        var child = Make("c");
        Frame();
        hidden.gameObject.SetActive(false);
        journal.Clear();
        child.transform.SetParent(hidden.transform);
        // Only the child is notified, since the parent was already hidden before the journal was
        // cleared.
        Assert.Equal(["c.OnDisable"], journal);
        Assert.False(child.isActiveAndEnabled);
        journal.Clear();
        Frame();
        Assert.Empty(journal);
        child.transform.SetParent(null);
        Assert.Equal(["c.OnEnable"], journal);
        Assert.True(child.isActiveAndEnabled);
        // Between two shown parents nothing changes.
        var shown = Make("s");
        // Drops the entries the new object wrote when it was made, so that only the move is
        // judged.
        journal.Clear();
        child.transform.SetParent(shown.transform);
        Assert.Empty(journal);
    }

    [Fact]
    public void AnObjectMadeInactiveStartsOnlyWhenFirstActive()
    {
        var go = new GameObject("late");
        // Hidden before the Recorder is added, so the component never sees an active object until
        // the test shows it.
        go.SetActive(false);
        Make("z", go);
        Frame();
        Assert.DoesNotContain("z.Start", journal);
        go.SetActive(true);
        Frame();
        Assert.Equal(1, journal.Count(e => e == "z.Start"));
    }

    [Fact]
    public void ParentingKeepsTheWorldPlacementUnlessAskedNotTo()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("c");
        child.transform.position = new Vector3(10, 0, 5);

        // The child keeps its place at (10, 0, 5) although the parent is turned by 90 degrees, so
        // its local position has to be worked out from the parent's rotation. Moving the parent by
        // 10 along X then carries the child to (20, 0, 5).
        child.transform.SetParent(parent.transform);
        AssertNear(new Vector3(10, 0, 5), child.transform.position);

        parent.transform.position = new Vector3(20, 0, 0);
        AssertNear(new Vector3(20, 0, 5), child.transform.position);

        var other = new GameObject("o");
        // With keepWorld off the local position is kept instead. It is zero for a new object, so
        // the object lands on its parent.
        other.transform.SetParent(parent.transform, keepWorld: false);
        AssertNear(parent.transform.position, other.transform.position);
        Assert.Same(parent.transform, other.transform.parent);
        Assert.Same(other.transform, parent.transform.Find("o"));
    }

    /// <summary>
    /// The tolerance absorbs the float rounding that comes from the quarter turn.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The upper bound of RandInt is exclusive: for -2 and 2 the results run from -2 to 1, and both
    /// ends must turn up within 10000 draws. The two generators stay equal only because they are
    /// asked for the same kinds of numbers in the same order.
    /// </summary>
    [Fact]
    public void SeededGeneratorsRepeatAndKeepTheirBounds()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        bool sawLow = false, sawHigh = false;
        for (int i = 0; i < 10000; i++)
        {
            int n = a.RandInt(-2, 2);
            Assert.Equal(n, b.RandInt(-2, 2));
            Assert.InRange(n, -2, 1);
            sawLow |= n == -2;
            sawHigh |= n == 1;
            float f = a.RandFloat(0, 1);
            Assert.Equal(f, b.RandFloat(0, 1));
            Assert.InRange(f, 0f, 1f);
        }
        Assert.True(sawLow && sawHigh);
        Assert.Equal(5, a.RandInt(5, 5)); // an empty range gives its lower end
    }

    [Fact]
    public void TemplatesAreFoundByPathAndInstantiatedWhereAsked()
    {
        // The registry is shared by the whole process, so the entry is taken out again in the
        // finally block even when an assertion fails.
        Resources.Register("Objects/Probe", new ObjectTemplate("Probe", () => new GameObject("Probe")));
        try
        {
            var t = Resources.Load("Objects/Probe")!;
            var go = t.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity);
            Assert.Equal("Probe", go.name);
            Assert.Equal(new Vector3(1, 2, 3), go.transform.position);
            // An unknown path gives null rather than an exception.
            Assert.Null(Resources.Load("Objects/Missing"));
        }
        finally
        {
            Resources.Unregister("Objects/Probe");
        }
    }

    [Fact]
    public void LogLinesKeepTheClassNameBeforeTheColon()
    {
        var lines = new List<string>();
        // Capturing is a static setting. It is cleared in the finally block, so that later tests
        // do not write into this list.
        Log.Captured = lines;
        try
        {
            Log.Warning("KyMsgBox: PanelParent is null");
        }
        finally
        {
            Log.Captured = null;
        }
        Assert.Contains(lines, l => l.Contains("KyMsgBox: PanelParent is null"));
    }

    /// <summary>
    /// True makes the switch-off the routine's last act; false leaves another wait and a step
    /// behind it. Both must end with the single entry "off".
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_that_switches_its_own_object_off_ends_there(bool lastStep)
    {
        var r = new GameObject("Self Closing").AddComponent<Recorder>();
        var ran = new List<string>();
        IEnumerator Steps()
        {
            yield return Wait.Frame;
            ran.Add("off");
            // Runs while the engine is in the middle of advancing this very routine, so the
            // routine is stopped from inside its own step.
            r.gameObject.SetActive(false);
            if (!lastStep)
            {
                yield return Wait.Frame;
                ran.Add("after");
            }
        }
        r.StartRoutine(Steps());
        // Three frames are enough for "after" to be written if the routine lived on past the
        // switch-off.
        Frames(3);
        Assert.Equal(["off"], ran);
        Assert.False(r.gameObject.activeSelf);
    }
}
