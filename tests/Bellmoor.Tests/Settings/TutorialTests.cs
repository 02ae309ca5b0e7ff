using Bellmoor.Engine;
using Bellmoor.Tests.Services;
using S = Bellmoor.Tutorial.TutorialStates;

namespace Bellmoor.Tests.Settings;

/// <summary>The tutorial's steps: the successor table, the thresholds, the timed screens, completion and skipping.</summary>
public sealed class TutorialTests : ServicesTest
{
    private Tutorial tutorial = null!;
    private GameObject normal = null!;
    private GameObject player = null!;
    /// <summary>
    /// Read anew whenever the tutorial asks, so a test can change the answer halfway through.
    /// </summary>
    private bool rayHits = true;
    /// <summary>
    /// Holds the values in the order they were passed, so the last one is the present state of the
    /// controls.
    /// </summary>
    private readonly List<bool> controls = new();

    private void Build(bool controlsDone = false)
    {
        // Has to be stored before the tutorial is built and its first frame runs, or the first
        // lesson would begin.
        if (controlsDone)
        {
            Serialization.SetBool(Serialization.KeyControlsTutorialComplete, true);
        }
        MessageBoxView.Build(SceneManager.ActiveScene);
        player = new GameObject("Player");
        // A position unlike the one the block lessons use, so the tests can see the player moved
        // there and brought back.
        player.transform.position = new System.Numerics.Vector3(5, 30, 5);
        var camera = CameraRig.AddMainCamera(player);
        normal = new GameObject("Normal Interface");
        tutorial = TutorialBuilder.Add(SceneManager.ActiveScene, player, camera, normal);
        // Both hooks are in place before the first frame, so the first step already goes through
        // them.
        tutorial.forwardRayHits = (_, _) => rayHits;
        tutorial.setControlsEnabled = controls.Add;
        Frame();
    }

    /// <summary>
    /// Two frames, one with the button down and one with it let go, so pressing it again counts as
    /// a new press.
    /// </summary>
    private void Button(string name)
    {
        Input.BeginFrame();
        Input.SetButton(name, true);
        Frame();
        Input.BeginFrame();
        Input.SetButton(name, false);
        Frame();
    }

    private void Axis(string name, float value)
    {
        // The value lasts for one frame and is then cleared, so a second call adds a second frame
        // of movement and no more.
        Input.SetAxis(name, value);
        Frame();
        Input.SetAxis(name, 0);
    }

    /// <summary>
    /// Null means that a state has no successor, which holds for None and Start.
    /// </summary>
    public static TheoryData<S, S?> Successors => new()
    {
        { S.Complete, S.None }, { S.Movement, S.Camera }, { S.Camera, S.Jump }, { S.Jump, S.Menu }, { S.Menu, S.SelectMenuBlock },
        { S.SelectMenuBlock, S.SelectInventoryBlock }, { S.SelectInventoryBlock, S.PlaceBlock }, { S.PlaceBlock, S.RemoveBlock },
        { S.RemoveBlock, S.Complete }, { S.SelectDragon, S.Happiness }, { S.Happiness, S.HappinessBar }, { S.HappinessBar, S.Ride },
        { S.Ride, S.Complete }, { S.None, null }, { S.Start, null },
    };

    [Theory]
    [MemberData(nameof(Successors))]
    public void Each_step_has_its_successor_and_none_and_start_have_none(S state, S? next)
    {
        Assert.Equal(next, Tutorial.NextState(state));
        Build(controlsDone: true);
        // Jump is a known state to start from. FindNextState goes by its argument, not by the
        // present state: with Movement the tutorial ends in Camera, and with None, which has no
        // successor, it stays in Jump.
        tutorial.StateStart(S.Jump);
        tutorial.FindNextState(state);
        Assert.Equal(next ?? S.Jump, tutorial.tutorialState);
    }

    [Fact]
    public void A_stored_completion_starts_in_none_with_the_normal_interface()
    {
        Build(controlsDone: true);
        Assert.Equal(S.None, tutorial.tutorialState);
        // With nothing left to teach, the player gets the ordinary interface at once and the
        // tutorial's canvas stays hidden.
        Assert.True(normal.activeSelf);
        Assert.False(tutorial.tutorialCanvas!.activeSelf);
    }

    [Fact]
    public void A_first_run_starts_with_movement_over_a_dimmed_interface_naming_the_keys()
    {
        Build();
        Assert.Equal(S.Movement, tutorial.tutorialState);
        Assert.False(normal.activeSelf);
        Assert.True(tutorial.tutorialCanvas!.activeSelf && tutorial.controlsDarkPanel!.activeSelf && tutorial.dPad!.activeSelf);
        var texts = new List<Text>();
        tutorial.dPad.GetComponentsInChildren(texts, true);
        // A single text must name all four keys; W in one and A in another would not do.
        Assert.Contains(texts, t => t.text.Contains("W") && t.text.Contains("A") && t.text.Contains("S") && t.text.Contains("D"));
    }

    [Theory]
    [InlineData("Vertical", 0.5f, false)]
    [InlineData("Vertical", 0.51f, true)]
    [InlineData("Horizontal", 0.51f, true)]
    [InlineData("Horizontal", -0.51f, true)]
    public void Movement_needs_an_axis_beyond_one_half(string axis, float value, bool done)
    {
        Build();
        Axis(axis, value);
        // The limit itself is not enough: 0.5 stays in Movement and 0.51 moves on. The sign does
        // not matter, and either axis will do.
        Assert.Equal(done ? S.Camera : S.Movement, tutorial.tutorialState);
    }

    [Theory]
    [InlineData("Mouse X", 4.0f, false)]
    [InlineData("Mouse X", 4.1f, true)]
    [InlineData("Mouse Y", -4.1f, true)]
    public void Looking_needs_a_turn_of_more_than_four(string axis, float value, bool done)
    {
        Build();
        tutorial.StateStart(S.Camera);
        Axis(axis, value);
        // Here too the limit is left out: a turn of exactly 4 is too little, 4.1 is enough, and it
        // counts in both directions.
        Assert.Equal(done ? S.Jump : S.Camera, tutorial.tutorialState);
    }

    [Fact]
    public void The_whole_controls_tutorial_runs_through_and_is_stored_before_its_closing_screen()
    {
        Build();
        var seen = new List<S>();
        // Attached after Build, when Movement has already begun, which is why the list expected
        // below starts with Camera.
        tutorial.Entered += seen.Add;
        Axis("Vertical", 1);
        // Turns add up over frames: neither 2.5 passes the limit of 4, but together they make 5.
        Axis("Mouse X", 2.5f);
        Axis("Mouse X", 2.5f);
        Button("Jump");
        // The highlighted parts are the real quick bar and inventory (see InventoryLessonTests);
        // here their click listeners stand for them.
        tutorial.MenuClicked();
        Frame();
        tutorial.MenuBlockClicked();
        Frame();
        tutorial.InventoryBlockChosen();
        Frame();
        Assert.Equal(S.PlaceBlock, tutorial.tutorialState);
        // The place lesson moves the player to a fixed spot; the old position is checked again at
        // the end.
        Assert.Equal(Tutorial.PlacePosition, player.transform.position);

        // A press of Place while the ray hits nothing must not count as a placed block.
        rayHits = false;
        Button("Place");
        Assert.Equal(S.PlaceBlock, tutorial.tutorialState);
        rayHits = true;
        Button("Place");
        Button("Dig");
        Assert.Equal(S.Complete, tutorial.tutorialState);
        // Stored on entering Complete, so a player who quits during the closing screen does not
        // get the lessons again.
        Assert.True(Serialization.GetBool(Serialization.KeyControlsTutorialComplete, false));
        Assert.Equal(new System.Numerics.Vector3(5, 30, 5), player.transform.position);
        // Whatever the lessons switched off on the way, the last call must have given the controls
        // back.
        Assert.True(controls[^1]);
        Assert.Equal([S.Camera, S.Jump, S.Menu, S.SelectMenuBlock, S.SelectInventoryBlock, S.PlaceBlock, S.RemoveBlock, S.Complete], seen);
        Assert.True(tutorial.completedTutorial!.activeSelf);

        // The closing screen lasts about three seconds: still there at 2.9, gone by 3.1.
        RunFor(2.9);
        Assert.Equal(S.Complete, tutorial.tutorialState);
        RunFor(0.2);
        Assert.Equal(S.None, tutorial.tutorialState);
        Assert.True(normal.activeSelf);
        Assert.False(tutorial.completedTutorial.activeSelf);
    }

    [Fact]
    public void The_dragon_tutorial_fills_the_meter_over_two_seconds_and_stores_its_completion()
    {
        Build(controlsDone: true);
        var happiness = new List<float>();
        // The hook gives back the setter of the called creature's happiness. Here that setter is
        // the list's Add, so the values sent to the creature can be looked at afterwards.
        tutorial.placeCreature = _ => happiness.Add;
        tutorial.StartTutorial(S.SelectDragon);
        tutorial.DragonClicked();
        Frame();
        tutorial.loveButton!.GetComponent<Button>()!.Press();
        Frame();
        Assert.Equal(S.HappinessBar, tutorial.tutorialState);
        RunFor(1.0);
        // Halfway through the two seconds the meter must be about half full; the range allows for
        // the length of a frame.
        Assert.InRange(tutorial.happinessMeter!.fillAmount, 0.45f, 0.55f);
        RunFor(1.05);
        Assert.Equal(S.Ride, tutorial.tutorialState);
        // The creature has to be given a nearly full value too, not only the meter on the screen.
        Assert.InRange(happiness.Max(), 0.99f, 1f);
        tutorial.rideButton!.GetComponent<Button>()!.Press();
        Frame();
        Assert.Equal(S.Complete, tutorial.tutorialState);
        Assert.True(Serialization.GetBool(Serialization.KeyDragonTutorialComplete, false));
        // The dragon lessons end with the same closing screen of about three seconds.
        RunFor(3.1);
        Assert.Equal(S.None, tutorial.tutorialState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_asks_before_skipping_and_a_skip_counts_as_complete(bool yes)
    {
        Build();
        // Escape only opens the question. The tutorial's step changes after the box is answered,
        // and not at all on No.
        KeyFrame("", Key.Escape);
        KeyFrame();
        var box = KyMessageBox._Instance!;
        Assert.Equal("SKIP TUTORIAL?", box.m_CurrentMessage!.Title);
        (yes ? box.ButtonYes! : box.ButtonNo!).Press();
        Frame();
        Assert.Equal(yes ? S.None : S.Movement, tutorial.tutorialState);
        // A skip is stored like a finished tutorial, so the next start goes straight to the normal
        // interface.
        Assert.Equal(yes, Serialization.GetBool(Serialization.KeyControlsTutorialComplete, false));
        Assert.Equal(yes, normal.activeSelf);
        // After No the tutorial is still running and keeps Escape for itself; after Yes the key is
        // free for the settings.
        Assert.Equal(!yes, SettingsController.EscapeBusy());
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_dragon_lessons_start_a_frame_after_a_granted_dragon_unless_done(bool done, bool granted, bool starts)
    {
        Build(controlsDone: true);
        // Stored after Build, so it is the manager's own check at the call that must see it.
        Serialization.SetBool(Serialization.KeyDragonTutorialComplete, done);
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.checkForUpdate = false;
        // Stands for the scene's own wiring: the state comes in as another type and is cast back,
        // and the tutorial's object is made active before its lesson starts.
        manager.startTutorial = state =>
        {
            tutorial.gameObject.SetActive(true);
            tutorial.StartTutorial((S)state);
        };
        manager.popupShowsCreature = () => granted;
        manager.StartDragonTutorial();
        // Nothing may change within the call itself; the lesson shows only after frames have run,
        // and only if a dragon was granted and the lessons were not yet done.
        Assert.Equal(S.None, tutorial.tutorialState);
        Frames(2);
        Assert.Equal(starts ? S.SelectDragon : S.None, tutorial.tutorialState);
        Assert.Equal(starts, tutorial.dragonSelection!.activeSelf);
    }
}
