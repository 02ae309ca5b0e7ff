using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Collision;

/// <summary>Ceilings, ledges, low steps and the auto-jump probes.</summary>
public class MoverHeightTests : PhysicsTest
{
    /// <summary>
    /// Jump, then place a block in the cell the feet just left (the placement rule allows it once the
    /// cell's centre is more than 0.8 from the body): the capsule comes down on top of the new block.
    /// </summary>
    [Theory]
    [InlineData(0.61f)]
    [InlineData(0.8f)]
    [InlineData(1.1f)]
    public void ABlockPlacedUnderTheFeetMidJumpIsLandedOn(float feetAboveGround)
    {
        var world = Ground();
        var body = PlayerBody(new Vector3(5, 10.5f + feetAboveGround, 5));
        Assert.True(Vector3.Distance(new Vector3(5, 11, 5), body.transform.position) > 0.8f);
        world.SetBlockFromUser(5, 11, 5, new BlockSnow());
        Frame();

        Vector3 v = new(0, 2f, 0);
        for (int i = 0; i < 60; i++)
        {
            v += Physics.gravity * 2f * Dt;
            body.Move(v * Dt);
            if (body.isGrounded)
            {
                v = Vector3.Zero;
            }
        }
        Assert.True(body.isGrounded);
        Assert.Equal(11.5f, Feet(body).Y, 2);
    }

    [Fact]
    public void HittingACeilingReportsAboveAndStopsThere()
    {
        Ground(w =>
        {
            for (int x = 3; x < 8; x++)
            {
                for (int z = 3; z < 8; z++)
                {
                    Stone(w, x, 13, z); // bottom face at 12.5: 2 units of room over the floor
                }
            }
        });
        var body = PlayerBody(new Vector3(5, 10.5f, 5));

        var flags = body.Move(new Vector3(0, 0.15f, 0));
        Assert.Equal(CollisionFlags.None, flags);
        flags = body.Move(new Vector3(0, 0.3f, 0));

        Assert.True(flags.HasFlag(CollisionFlags.Above));
        Assert.False(body.isGrounded);
        Assert.Equal(12.5f - 1.8f, Feet(body).Y, 3);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.35f)]
    public void StandingOverALedgeStaysThereUntilTheFeetLeaveIt(float overhang)
    {
        // A platform one block high whose edge is at x = 7.5.
        Ground(w =>
        {
            for (int x = 0; x < 8; x++)
            {
                for (int z = 0; z < 10; z++)
                {
                    Stone(w, x, 11, z);
                }
            }
        });
        var body = PlayerBody(new Vector3(7.5f + overhang, 11.6f, 5));
        for (int i = 0; i < 200; i++)
        {
            body.Move(new Vector3(0, -10f * Dt, 0));
            Assert.True(body.isGrounded || i < 3, $"step {i}");
        }
        Assert.Equal(7.5f + overhang, body.transform.position.X, 4);
        Assert.True(Feet(body).Y > 11f, "still up on the platform's edge");
    }

    [Fact]
    public void WalkingOffALedgeFalls()
    {
        Ground(w =>
        {
            for (int x = 0; x < 8; x++)
            {
                for (int z = 0; z < 10; z++)
                {
                    Stone(w, x, 11, z);
                }
            }
        });
        var body = PlayerBody(new Vector3(6f, 11.5f, 5));
        for (int i = 0; i < 40; i++)
        {
            body.Move(new Vector3(5f, body.isGrounded ? -10f : -15f, 0) * Dt);
        }
        Assert.Equal(10.5f, Feet(body).Y, 2);
        Assert.Equal(6f + 40 * 5 * Dt, body.transform.position.X, 2);
    }

    [Fact]
    public void LowLedgesAreWalkedUpButAFullBlockIsNot()
    {
        Ground(w => Stone(w, 8, 11, 5));
        Box(new Vector3(5, 10.5f + 0.125f, 9.5f), new Vector3(2, 0.25f, 4), name: "slab");
        var body = PlayerBody(new Vector3(5, 10.5f, 6));
        body.Move(new Vector3(0, -0.1f, 0));

        for (int i = 0; i < 40; i++)
        {
            body.Move(new Vector3(0, -10f, 5f) * Dt);
        }
        Assert.Equal(10.75f, Feet(body).Y, 2);
        // Rolling over the edge costs a little of the way, never the climb.
        Assert.InRange(body.transform.position.Z, 9.7f, 10.001f);
        Assert.True(body.isGrounded);

        body.transform.position = new Vector3(5, 11.2f, 5);
        var flags = CollisionFlags.None;
        for (int i = 0; i < 40; i++)
        {
            flags = body.Move(new Vector3(5f, -10f, 0) * Dt);
        }
        Assert.Equal(10.5f, Feet(body).Y, 2);
        Assert.Equal(7.5f - 0.4f, body.transform.position.X, 2);
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
    }

    /// <summary>
    /// The auto-jump probes: from 0.2 below and 1.2 above the body, 0.7 ahead. On real chunk meshes,
    /// a one-block step shows in the low probe only; a two-block wall in both.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(0, false, false)]
    public void AutoJumpProbesTellAStepFromAWall(int blocksHigh, bool lowHits, bool highHits)
    {
        // The step straddles the chunk border at x = 10.
        Ground(w =>
        {
            for (int h = 0; h < blocksHigh; h++)
            {
                for (int z = 0; z < 20; z++)
                {
                    Stone(w, 10, 11 + h, z);
                }
            }
        });
        var body = PlayerBody(new Vector3(8, 10.5f, 9.5f));
        for (int i = 0; i < 60; i++)
        {
            body.Move(new Vector3(5f, -10f, 0) * Dt);
        }
        Vector3 pos = body.transform.position;
        if (blocksHigh > 0)
        {
            Assert.Equal(9.5f - 0.4f, pos.X, 2);
        }
        else
        {
            body.transform.position = pos = new Vector3(9.1f, pos.Y, pos.Z);
        }

        Assert.Equal(lowHits, Physics.Raycast(pos + new Vector3(0, -0.2f, 0), Vector3.UnitX, 0.7f, Layers.JumpMask, QueryTriggerInteraction.Ignore));
        Assert.Equal(highHits, Physics.Raycast(pos + new Vector3(0, 1.2f, 0), Vector3.UnitX, 0.7f, Layers.JumpMask, QueryTriggerInteraction.Ignore));
    }
}
