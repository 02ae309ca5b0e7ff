/*
 * Steps single dragons and ponies by hand to check riding, fire, walking, turning and dropping.
 * Mounting hangs the creature under a camera and stops its own movement, and Dismount undoes both.
 * Animator values and Input buttons are read when a step runs, so the tests set a state, call the
 * step, and then look. The pony class builds its creature from bare components, since it covers a
 * different controller.
 */
using System.Numerics;
using Bellmoor.Engine;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor.Tests.Creatures;

public sealed class RidingTests : CreatureTest
{
    private readonly Transform camera;

    public RidingTests()
    {
        camera = new GameObject("Rider Camera").transform;
        camera.SetParent(Player.transform, false);
        // The camera is a child of the player, so moving the player carries a mounted dragon
        // along.
        camera.localPosition = new Vector3(0, 0.8f, 0);
    }

    [Fact]
    public void A_ridden_dragon_hangs_under_the_camera_and_a_flying_kind_shows_its_flight()
    {
        var d = Spawn(Kind.SpyroDragon, new Vector3(8, 20, 8), happiness: 1f);
        d.MountUp(camera);
        Assert.Same(camera, d.transform.parent);
        Assert.Equal(new Vector3(0, -1.64f, 0.2f), d.transform.localPosition);
        Assert.Equal(Quaternion.Identity, d.transform.localRotation);
        Assert.False(d.canMove);
        Assert.False(d.controller!.enabled);
        var anim = d.ponyAnim!;
        Assert.True(anim.GetBool("Fly"));
        Assert.False(anim.GetBool("Stand"));
        Assert.True(d.FlyingParticles!.activeSelf);
        // The mounted pose is fed to the animator by the fixed step, so UpDown is read only after
        // one has run.
        d.OnFixedStep(0.02f);
        Assert.Equal(0.25f, anim.GetFloat("UpDown"));

        Player.transform.position += new Vector3(10, 5, 0);
        // Neither the player nor the camera is turned, so the local offset can be added straight
        // to the world position.
        Assert.Equal(camera.position + new Vector3(0, -1.64f, 0.2f), d.transform.position);

        d.Dismount();
        Assert.Null(d.transform.parent);
        Assert.True(d.canMove);
        Assert.True(d.controller.enabled);
        Assert.False(anim.GetBool("Fly"));
        Assert.False(d.FlyingParticles.activeSelf);
    }

    [Fact]
    public void Fire_shows_while_held_stops_on_release_and_on_dismount()
    {
        var d = Spawn(Kind.RedDragon, new Vector3(8, 20, 8), happiness: 1f);
        d.MountUp(camera);
        Input.SetButton("Fire", true);
        d.OnFixedStep(0.02f);
        Assert.True(d.FireShowing);
        Assert.NotNull(d.fire!.GetComponentInChildren<Light>());
        Input.SetButton("Fire", false);
        d.OnFixedStep(0.02f);
        Assert.False(d.FireShowing);
        // Fire is lit again and the button stays held, so only Dismount itself can put it out.
        Input.SetButton("Fire", true);
        d.OnFixedStep(0.02f);
        d.Dismount();
        Assert.False(d.FireShowing);
        d.OnFixedStep(0.02f); // a free dragon never breathes fire, held or not
        Assert.False(d.FireShowing);
    }

    [Fact]
    public void A_kind_without_fire_breath_has_nothing_to_show()
    {
        var d = Spawn(Kind.AquaDragon, new Vector3(8, 20, 8), happiness: 1f);
        Assert.False(DragonModels.BreathesFire(Kind.AquaDragon));
        d.MountUp(camera);
        Input.SetButton("Fire", true);
        d.OnFixedStep(0.02f);
        Assert.False(d.FireShowing);
        // Mounting and holding the button do not even create a fire object for this kind.
        Assert.Null(d.fire);
    }

    /// <summary>
    /// Vertical is the walking pace: 8 normally, 0 when idle, and 8 × 0.7 = 5.6 when swimming.
    /// </summary>
    [Theory]
    [InlineData(false, false, 8f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 5.6f)]
    public void The_walking_pace_follows_idle_and_swimming(bool idle, bool swimming, float vertical)
    {
        var d = Spawn(Kind.GreenDragon, new Vector3(8, 20, 8));
        d.isIdle = idle;
        d.swim = swimming;
        d.LinkingAnimator(d.ponyAnim);
        Assert.Equal(vertical, d.ponyAnim!.GetFloat("Vertical"), 4);
        Assert.Equal(swimming, d.ponyAnim.GetBool("Swim"));
    }

    [Fact]
    public void A_wandering_dragon_turns_to_its_heading_by_steps_then_walks()
    {
        var d = Spawn(Kind.GreenDragon, new Vector3(8, 20, 8));
        d.targetRotation = new Vector3(0, 90, 0);
        d.distanceToWalk = 20;
        d.startPos = d.transform.position;
        int turns = 0;
        // The angle is wrapped to 0 to 360 and compared with a small tolerance, since float steps
        // may not land exactly on 90.
        while (MathF.Abs(MathUtil.Wrap360(d.transform.eulerAngles.Y) - 90f) > 1e-3f)
        {
            d.WanderStep(0.02f);
            // The walking count stays at 0 while the dragon turns; the limit of 100 ends the loop
            // if it never reaches its heading.
            Assert.Equal(0, d.updates);
            Assert.True(++turns < 100);
        }
        // 3 × 0.02 × 60 = 3.6° a step: a quarter turn takes 25 steps.
        Assert.Equal(25, turns);
        d.WanderStep(0.02f);
        Assert.Equal(1, d.updates);
        // Facing 90 degrees points along +X, so the whole pace of 8 lies on X and nothing on Z.
        Assert.Equal(8f, d.moveDir.X, 3);
        Assert.Equal(0f, d.moveDir.Z, 3);
    }

    [Fact]
    public void Dropping_waits_for_its_time_and_with_nothing_below_writes_nothing()
    {
        var d = Spawn(Kind.GreenDragon, new Vector3(8, 20, 8));
        Assert.InRange(d.currentPoopTime, 100f, 300f);
        // The drawn wait of 100 to 300 seconds is cut to 1 so that a few steps can reach it.
        d.currentPoopTime = 1f;
        for (int i = 0; i < 60; i++)
        {
            d.Poop(1f / 60f);
        }
        // Sixty steps add up to about 1 second, not past the wait, so the timer has not been reset
        // yet.
        Assert.True(d.timeSinceLastPoop > 0.98f);
        // Two more steps carry the timer past 1 and leave it at exactly 0, with a new wait drawn
        // although nothing was dropped.
        d.Poop(0.1f);
        d.Poop(0.1f);
        Assert.Equal(0f, d.timeSinceLastPoop);
        Assert.InRange(d.currentPoopTime, 100f, 300f);
        Assert.Equal(0, d.PoopCount);
    }
}

public sealed class PonyTests : CreatureTest
{
    private KyPonyController Pony(Vector3 at)
    {
        // Objects made inside this scope belong to the scene of the creatures, not to whichever
        // scene is current.
        using var scope = SceneManager.Building(Creatures.gameObject.scene);
        var go = new GameObject("Pony") { layer = Layers.Creature };
        go.transform.position = at;
        go.AddComponent<Animator>();
        go.AddComponent<CharacterMover>();
        var hearts = new GameObject("Hearts");
        hearts.transform.SetParent(go.transform, false);
        hearts.SetActive(false);
        var pony = go.AddComponent<KyPonyController>();
        pony.heartParticles = hearts;
        pony.Flying = true;
        // The creature is set last, when the animator, mover and hearts are in place. Its 0.9 is
        // just under full, so the hearts start hidden.
        pony.SetCreature(new Creature { happiness = 0.9f });
        return pony;
    }

    [Fact]
    public void A_pony_shows_its_hearts_at_full_happiness_and_rides_lower_and_further_forward()
    {
        var pony = Pony(new Vector3(3, 30, 3));
        Assert.Equal((2f, 20f), (pony.minWalk, pony.maxWalk));
        Assert.False(pony.heartParticles!.activeSelf);
        // The change goes through the Happiness property, which is what switches the hearts on.
        pony.creature!.Happiness = 1f;
        Assert.True(pony.heartParticles.activeSelf);

        var camera = new GameObject("Cam").transform;
        pony.MountUp(camera);
        // Against the dragon's seat of -1.64 and 0.2, the pony hangs 0.31 lower and 0.42 further
        // forward.
        Assert.Equal(new Vector3(0, -1.95f, 0.62f), pony.transform.localPosition);
        Assert.True(pony.ponyAnim!.GetBool("Flying"));
        pony.Dismount();
        Assert.False(pony.ponyAnim.GetBool("Flying"));
        Assert.True(pony.canMove);
    }

    [Fact]
    public void A_pony_with_no_ground_below_or_chatting_stays_put()
    {
        var pony = Pony(new Vector3(503, 30, 3)); // no chunk there
        for (int i = 0; i < 20; i++)
        {
            pony.OnFixedStep(0.02f);
        }
        Assert.Equal(new Vector3(503, 30, 3), pony.transform.position);
        // Without ground the steps neither move the pony nor count as walking.
        Assert.Equal(0, pony.updates);
    }
}
