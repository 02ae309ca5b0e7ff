/*
 * Drives the creature menu as a player would: a dragon becomes the manager's target, a button is
 * pressed, and the test reads the dragon's record, the message box and the visible buttons.
 * Mounting is replaced by a delegate that only notes the dragon, and adverts come from the fake
 * network of the base class. Message boxes and tutorial starts show up a frame or more after the
 * call, so frames have to run in between. The last fixture covers the start of the dragon
 * tutorial.
 */
using System.Numerics;
using Bellmoor.Engine;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor.Tests.Creatures;

public sealed class CreatureMenuTests : CreatureTest
{
    /// <summary>
    /// Filled by the mountUp delegate below, so a dragon in this list is one the menu let the
    /// player ride.
    /// </summary>
    private readonly List<KyAIController> mounted = new();

    /// <summary>
    /// Returning true tells the menu that the mount succeeded. Both buttons start hidden, so if one
    /// is active later the menu has switched it on.
    /// </summary>
    public CreatureMenuTests()
    {
        Parts.Menu.Menu.mountUp = c =>
        {
            mounted.Add(c);
            return true;
        };
        Parts.Menu.Menu.dismountButton = new GameObject("Dismount");
        Parts.Menu.Menu.fireButton = new GameObject("FireButton");
        Parts.Menu.Menu.dismountButton.SetActive(false);
        Parts.Menu.Menu.fireButton.SetActive(false);
    }

    private void Target(KyAIController d)
    {
        Manager.targetAIController = d;
    }

    /// <summary>
    /// Happiness 1 is enough alone. At 0.6 the earlier full happiness decides, and 0.49 is refused
    /// even with it, being under one half.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false, false)]
    [InlineData(0.6f, true, true)]
    [InlineData(0.49f, true, false)]
    [InlineData(1f, false, true)]
    public void Riding_needs_full_happiness_or_half_after_having_been_full(float happiness, bool wasFull, bool canRide)
    {
        var d = Spawn(Kind.RedDragon, new Vector3(3, 20, 3), happiness);
        d.creature!.HasBeenMaxHappiness = wasFull;
        Target(d);
        Press(Parts.Menu.Ride);
        Assert.Equal(canRide, mounted.Contains(d));
        Assert.Equal(canRide, Parts.Menu.Menu.dismountButton!.activeSelf);
        Assert.Equal(canRide, Parts.Menu.Menu.fireButton!.activeSelf);
    }

    [Fact]
    public void The_fire_button_comes_only_with_a_fire_breathing_dragon()
    {
        // Full happiness makes the ride itself succeed, so the kind is the only reason left for
        // the fire button to stay hidden.
        var d = Spawn(Kind.AquaDragon, new Vector3(3, 20, 3), 1f);
        Target(d);
        Press(Parts.Menu.Ride);
        Assert.Contains(d, mounted);
        Assert.True(Parts.Menu.Menu.dismountButton!.activeSelf);
        Assert.False(Parts.Menu.Menu.fireButton!.activeSelf);
    }

    private KyMessageBox Box => KyMessageBox._Instance!;

    [Fact]
    public void Love_declined_leaves_happiness_and_lets_the_dragon_move_again()
    {
        var d = Spawn(Kind.RedDragon, new Vector3(3, 20, 3), 0.3f);
        Target(d);
        Press(Parts.Menu.Love);
        Assert.True(d.Chatting);
        // The box shows its text only after a frame, while the dragon is already held by Chatting
        // from the press on.
        Frame();
        Assert.Equal("DRAGON HAPPINESS", Box.TitleLabel!.text);
        Box.ButtonNo!.Press();
        Assert.False(d.Chatting);
        // Decay is 0.01 a minute, so a 0.02 s frame costs about 0.0000033, which four decimals do
        // not notice.
        Assert.Equal(0.3f, d.creature!.happiness, 4); // only the decay of a frame
        Assert.Empty(Network.Shows);
    }

    [Fact]
    public void The_love_video_watched_to_the_end_fills_happiness_and_makes_the_dragon_rideable_down_to_half()
    {
        // The network must report a rewarded video as ready, or the advert button would have
        // nothing to show.
        Network.Ready[AdKind.Rewarded] = true;
        var d = Spawn(Kind.RedDragon, new Vector3(3, 20, 3), 0.3f);
        int maxed = 0;
        d.creature!.MaxHappiness += () => maxed++;
        Target(d);
        Press(Parts.Menu.Love);
        Frame();
        Box.ButtonAdvert!.Press();
        Assert.False(d.Chatting);
        Assert.Equal((AdKind.Rewarded, "Add Love"), Assert.Single(Network.Shows));
        // The reward arrives before the video closes, and the frames after it give the game time
        // to act on both.
        Network.Reward();
        Network.Hide(AdKind.Rewarded);
        Frames(30);
        // Exactly one announcement, although thirty frames of updates follow the reward.
        Assert.Equal(1, maxed);
        Assert.True(d.creature.HasBeenMaxHappiness);
        Assert.Equal(1f, d.creature.happiness, 4); // set to 1, then a few frames of decay
        // One half itself still counts as enough, as the limit is inclusive.
        d.creature.happiness = 0.5f;
        Assert.True(d.creature.CanMount());
    }

    [Fact]
    public void The_floating_meter_follows_the_target_and_shows_its_face()
    {
        var d = Spawn(Kind.RedDragon, new Vector3(3, 40, 3), 0.85f);
        var meter = Parts.Menu.Meter;
        // The hook runs inside OnUpdate and names the target anew each time. Without it the target
        // lapses, which the second half of the test uses.
        Manager.creatureUpdate = _ => Manager.SetTargetPony(d);
        Manager.OnUpdate(0.02f);
        Assert.True(meter.happinessMeter!.activeSelf);
        Assert.True(Parts.Menu.PonyPanel.activeSelf);
        Assert.Equal(0.85f, meter.fillBar!.fillAmount, 4);
        // One face is lit at a time. With 0.85 it is the fourth of five, so the faces are not
        // equal fifths, where 0.8 and up would light the last.
        Assert.Equal([false, false, false, true, false], meter.emojiFaces.Select(f => f.activeSelf));
        Assert.Equal(d.transform.position + new Vector3(0, 2, 0), meter.transform.position);
        Assert.Same(d, Parts.Chat.Chat.TargetPony);

        Manager.creatureUpdate = null;
        Manager.OnUpdate(0.02f); // shown one more frame, then hidden
        Manager.OnUpdate(0.02f);
        Assert.False(meter.happinessMeter.activeSelf);
        Assert.False(Parts.Menu.PonyPanel.activeSelf);
    }

    [Fact]
    public void Hearts_float_over_a_dragon_with_full_happiness()
    {
        var d = Spawn(Kind.RedDragon, new Vector3(3, 40, 3), 0.5f);
        d.OnUpdate(0.02f);
        Assert.False(d.heartParticles!.activeSelf);
        // Set through the property, since its setter announces full happiness.
        d.creature!.Happiness = 1f;
        d.OnUpdate(0.02f);
        Assert.True(d.heartParticles.activeSelf);
        // 300 updates of 0.02 s are 6 seconds, the longest the hearts may float here.
        for (int i = 0; i < 300; i++)
        {
            d.OnUpdate(0.02f);
        }
        Assert.False(d.heartParticles.activeSelf); // they float for a while, then stop
    }
}

public sealed class DragonTutorialHookTests : CreatureTest
{
    /// <summary>
    /// The tutorial starts only if it was not completed before and a creature was really granted;
    /// either condition failing gives no start.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    public void The_first_dragon_from_a_video_starts_the_dragon_tutorial_a_frame_later(bool tutorialDone, bool granted, int starts)
    {
        var started = new List<int>();
        Serialization.SetBool(Serialization.KeyDragonTutorialComplete, tutorialDone);
        Manager.popupShowsCreature = () => granted;
        Manager.startTutorial = started.Add;
        Frame();
        Manager.StartDragonTutorial();
        Assert.Empty(started);
        Frames(2);
        // Compares whole lists, so a second start would fail as surely as a missing one.
        Assert.Equal(Enumerable.Repeat(GameManager.SelectDragonState, starts), started);
    }
}
