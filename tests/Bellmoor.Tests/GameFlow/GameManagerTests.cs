/*
 * Exercises GameManager as the per-frame driver: it picks the nearest creature in reach, shows or
 * hides the panel and ride button to match, counts down to an autosave and passes time on to the
 * creature callbacks. The constructor wires a manager to a player, a panel and a mount button.
 * Tests then call OnUpdate or OnFixedStep directly, so no engine frame runs and each time step is
 * exactly the number given.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using Xunit;

namespace Bellmoor.Tests.GameFlow;

public sealed class GameManagerTests : EngineTest
{
    private readonly GameManager manager;
    private readonly GameObject player;
    private readonly KyFirstPersonController movement;
    private readonly GameObject panel;
    private readonly GameObject mount;

    public GameManagerTests()
    {
        // Made here, not in field initialisers: those run before the base resets the scene.
        panel = new GameObject("PonyPanel");
        mount = new GameObject("PonyMount");
        player = new GameObject("Player");
        player.transform.position = new Vector3(5, 40, 5);
        manager = new GameObject("GameManager").AddComponent<GameManager>();
        movement = player.AddComponent<KyFirstPersonController>();
        var hub = player.AddComponent<PlayerController>();
        hub.firstPersonController = movement;
        manager.playerController = hub;
        manager.ponyPanel = panel;
        manager.ponyMount = mount;
    }

    /// <summary>
    /// The creature is placed along X from the player, so the first argument is exactly its
    /// distance. Happiness decides whether it can be mounted.
    /// </summary>
    private KyAIController Creature(float distance, float happiness = 0f)
    {
        var go = new GameObject("Dragon");
        go.transform.position = player.transform.position + new Vector3(distance, 0, 0);
        var controller = go.AddComponent<KyAIController>();
        controller.creature = new Creature { happiness = happiness };
        return controller;
    }

    /// <summary>One driver frame in which the given creatures offer themselves, in that order.</summary>
    private void DriverFrame(params KyAIController[] offering)
    {
        // Offers have to arrive while OnUpdate runs, so they are made from its callback. The
        // callback is replaced on each call: a creature from an earlier frame stops offering
        // itself unless it is passed again.
        manager.creatureUpdate = _ =>
        {
            foreach (var c in offering)
            {
                manager.SetTargetPony(c);
            }
        };
        manager.OnUpdate(0.02f);
    }

    [Theory]
    [InlineData(10f, 12f, 0)]
    [InlineData(12f, 10f, 1)]
    [InlineData(7f, 7f, 0)] // a tie goes to the first to offer itself
    public void NearestCreatureWinsWhateverTheOrder(float first, float second, int winner)
    {
        var a = Creature(first);
        var b = Creature(second);
        DriverFrame(a, b);
        Assert.Same(winner == 0 ? a : b, manager.GetTargetPony());
        Assert.True(panel.activeSelf);
    }

    /// <summary>
    /// The reach is 15 with the limit itself left out, so 14.9 is taken and 15.0 is not.
    /// </summary>
    [Theory]
    [InlineData(15.0f, false)]
    [InlineData(14.9f, true)]
    [InlineData(20f, false)]
    public void OnlyCreaturesStrictlyWithinReachBecomeTargets(float distance, bool targeted)
    {
        var c = Creature(distance);
        DriverFrame(c);
        Assert.Equal(targeted, manager.GetTargetPony() == c);
    }

    [Fact]
    public void ACreatureLeavingReachIsShownOneMoreFrameThenThePanelHides()
    {
        var c = Creature(5);
        DriverFrame(c);
        Assert.Same(c, manager.GetTargetPony());

        // Nobody offers itself in this frame. The target is gone at its end, but the panel still
        // reflects the creature held when the frame began, and it takes one more empty frame to
        // hide it.
        DriverFrame();
        Assert.Null(manager.GetTargetPony());
        Assert.True(panel.activeSelf); // handed on before it was dropped

        DriverFrame();
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void NoTargetWhileRiding()
    {
        movement.mounted = true;
        DriverFrame(Creature(3));
        Assert.Null(manager.GetTargetPony());
        // The panel can trail the target by a frame, so it is checked only after a second one.
        DriverFrame(Creature(3));
        Assert.False(panel.activeSelf);
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(1f, true)]
    public void RideButtonFollowsWhetherTheCreatureCanBeMounted(float happiness, bool canMount)
    {
        // The button starts in the opposite state, so the check cannot pass unless the update
        // really sets it.
        mount.SetActive(!canMount);
        DriverFrame(Creature(4, happiness));
        Assert.Equal(canMount, mount.activeSelf);
    }

    [Fact]
    public void AutosaveRunsEverySixtySecondsAndDropsTheSurplus()
    {
        // 119 frames of 0.5 s make 59.5 s, the last point before a save is due.
        for (int frame = 1; frame <= 119; frame++)
        {
            manager.OnUpdate(0.5f);
        }
        Assert.Equal(0, manager.SaveCount);
        manager.OnUpdate(0.5f); // the 120th frame reaches 60 s
        Assert.Equal(1, manager.SaveCount);
        Assert.Equal(0f, manager.timeSinceLastSave);

        // 59.9 s plus a 5 s frame passes the mark by 4.9 s. That still makes a single save, and
        // the timer restarts from zero instead of carrying the 4.9 s over.
        manager.timeSinceLastSave = 59.9f;
        manager.OnUpdate(5f);
        Assert.Equal(2, manager.SaveCount);
        Assert.Equal(0f, manager.timeSinceLastSave);
    }

    [Fact]
    public void CreatureStepsRunInTheFixedStepAndFrameStep()
    {
        // The deltas are summed, so a callback that ran twice, or in the wrong kind of step, would
        // show up as a wrong total.
        float frame = 0, fixedStep = 0;
        manager.creatureUpdate = dt => frame += dt;
        manager.creatureFixedStep = dt => fixedStep += dt;
        manager.OnUpdate(0.25f);
        manager.OnFixedStep(0.02f);
        Assert.Equal(0.25f, frame);
        Assert.Equal(0.02f, fixedStep);
    }
}
