/*
 * Walks, climbs and flies the body with axis input and checks how far it moved. The constructor
 * lays the floor and settles the body, and Walk then holds the axes for a given time and returns
 * the displacement. Tests that change the blocks or move the body run some frames before
 * measuring, so that colliders are rebuilt and the body has come to rest. Speeds are checked as
 * ranges, since the movement happens in whole frames.
 */
using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;
using Xunit;

namespace Bellmoor.Tests.Player;

/// <summary>Movement against real chunk colliders: a stone floor whose top is y = 15.5 around the origin (above the sea, so the body walks rather than swims).</summary>
public sealed class WalkingTests : PlayerTest
{
    private const float FloorTop = 15.5f;

    /// <summary>Where the body stands on the floor: the feet 0.7 below the body position.</summary>
    private const float StandingY = FloorTop + 0.7f;

    /// <summary>
    /// The body starts 0.05 above its standing height, so it drops onto the floor instead of
    /// starting inside it.
    /// </summary>
    public WalkingTests() : base(new Vector3(0, StandingY + 0.05f, 0), (0, 0), (-10, 0), (0, -10), (-10, -10), (10, 0), (10, -10))
    {
        Fill(new WorldPos(-10, 14, -10), new WorldPos(19, 15, 9), () => new BlockSnow());
        Settle();
    }

    /// <summary>Lets the chunks build their colliders and the body come to rest on the floor.</summary>
    private void Settle(int frames = 40)
    {
        Input.Reset();
        Frames(frames);
    }

    private void Aim(float yaw, float pitch)
    {
        Movement.mouseLook.m_CharacterTargetRot = MathUtil.FromEuler(0, yaw, 0);
        Movement.mouseLook.m_CameraTargetRot = MathUtil.FromEuler(pitch, 0, 0);
        Body.transform.localRotation = Movement.mouseLook.m_CharacterTargetRot;
        Camera.transform.localRotation = Movement.mouseLook.m_CameraTargetRot;
    }

    /// <summary>
    /// The axes are relative to where the body faces, so call Aim first if the direction matters.
    /// They and the jump button are released before returning, so the next call starts without
    /// input.
    /// </summary>
    private Vector3 Walk(float h, float v, double seconds, bool jumpHeld = false)
    {
        var from = Position;
        Input.SetAxis("Horizontal", h);
        Input.SetAxis("Vertical", v);
        if (jumpHeld)
        {
            Input.SetButton("Jump", true);
        }
        RunFor(seconds);
        Input.SetAxis("Horizontal", 0);
        Input.SetAxis("Vertical", 0);
        Input.SetButton("Jump", false);
        return Position - from;
    }

    /// <summary>
    /// Leaves out y, so that settling or stepping does not count as walking speed.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void TheBodyStandsOnTheFloorWithItsFeetOnTop()
    {
        Assert.True(Movement.IsGrounded);
        Assert.InRange(Position.Y, StandingY - 0.05f, StandingY + 0.05f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.3f, 0f)] // any deflection walks at full speed
    [InlineData(-1f, 0.5f)]
    public void EveryDirectionWalksAtTheSameSpeedAsStraightAhead(float h, float v)
    {
        float straight = Flat(Walk(0, 1, 0.5));
        // Back to the start, so that both runs cover the same stretch of floor.
        Position = new Vector3(0, StandingY, 0);
        Settle(5);
        float other = Flat(Walk(h, v, 0.5));
        // Five units a second for half a second is 2.5 units, so 2.25 to 2.625 passes.
        Assert.InRange(straight, 0.9f * 5f * 0.5f, 1.05f * 5f * 0.5f);
        Assert.InRange(other, straight * 0.97f, straight * 1.03f);
    }

    [Fact]
    public void AOneBlockStepIsClimbedByItselfAndATwoBlockWallIsNot()
    {
        // A one-block step up onto a platform from x = 3 on, a wall two blocks high at x = -3.
        Fill(new WorldPos(3, 16, -10), new WorldPos(12, 16, 9), () => new BlockSnow());
        Fill(new WorldPos(-3, 16, -10), new WorldPos(-3, 17, 9), () => new BlockSnow());
        Settle(20);

        Aim(90, 0); // along +x
        // At 5 units a second this covers up to 7.5 units, enough to pass the step's face at x =
        // 2.5 without reaching the platform's end at 12.5.
        Walk(0, 1, 1.5);
        Assert.True(Position.X > 3f, $"stopped at {Position}");
        Assert.InRange(Position.Y, StandingY + 1 - 0.1f, StandingY + 1 + 0.6f);

        Position = new Vector3(0, StandingY, 0);
        Settle(10);
        Aim(-90, 0); // along −x
        Walk(0, 1, 1.5);
        // The wall's cells are centred on x = -3, so the near face is at -2.5; the body's centre
        // must stay on this side of it, with 0.05 to spare.
        Assert.True(Position.X > -3f + 0.5f - 0.05f, $"went through the wall to {Position}");
        // Standing one block up would add a full unit, so less than 0.9 shows that the body has
        // not climbed.
        Assert.True(Position.Y < StandingY + 0.9f);
    }

    [Fact]
    public void OnALadderFullForwardClimbsAndPartForwardWalksIntoIt()
    {
        var ladder = new GameObject("Ladder") { layer = Layers.Ladder };
        var box = ladder.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 6f, 0.1f);
        // A box six high, centred three above the floor, so its lower edge rests on the floor top.
        ladder.transform.position = new Vector3(0, FloorTop + 3f, 0.8f);
        Aim(0, 0);
        Frames(2);

        float before = Position.Y;
        // Half forward leaves the height unchanged; the same walk at full deflection below must
        // climb.
        Walk(0, 0.5f, 0.5);
        Assert.InRange(Position.Y, before - 0.1f, before + 0.1f);

        Walk(0, 1f, 0.5);
        Assert.True(Position.Y > before + 1f, $"climbed only to {Position.Y}");
    }

    [Fact]
    public void FlyingForwardWhileLookingDownDescendsAndHeldJumpAddsThreeUnitsASecond()
    {
        Position = new Vector3(0, 30, 0);
        Movement.fly = true;
        Aim(0, 45);
        Frames(2);
        var down = Walk(0, 1, 0.5);
        Assert.True(down.Y < -1f);
        // Flight follows the look: 5 units a second at 45 degrees down sinks 5 × √0.5, about 3.54
        // a second.
        Assert.InRange(down.Y / 0.5f, -5f * MathF.Sqrt(0.5f) - 0.2f, -5f * MathF.Sqrt(0.5f) + 0.2f);

        Position = new Vector3(0, 30, 0);
        Frames(2);
        var rising = Walk(0, 1, 0.5, jumpHeld: true);
        // Both runs share the same start, aim and time, so subtracting the descent leaves just the
        // lift from the jump button.
        Assert.InRange((rising.Y - down.Y) / 0.5f, 2.8f, 3.2f);
    }

    [Fact]
    public void FallingBelowTheWorldPutsTheBodyBackHigherUp()
    {
        Position = new Vector3(40, -0.5f, 40);
        // The step is called directly, so the position is read before a further step can let the
        // body fall again.
        Movement.OnFixedStep(Time.fixedDeltaTime);
        // x is kept, y becomes 50 and z moves on by 3, from 40 to 43.
        Assert.Equal(new Vector3(40, 50, 43), Position);
    }
}
