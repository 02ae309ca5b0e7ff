/*
 * Pushes the capsule at walls and drops it from a great height, at speeds where one step can be
 * longer than an obstacle is thick. The wall test encloses the body, drives it in one direction
 * for 50 steps and checks that its feet are still inside. The fall test lets speed build up until
 * the body is grounded, then checks where it came to rest.
 */
using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Collision;

/// <summary>The capsule at the game's highest speeds never passes through anything.</summary>
public class TunnellingTests : PhysicsTest
{
    /// <summary>
    /// Gives 3 walls × 6 directions × 3 speeds = 54 cases. The directions have length 1, so speed
    /// is the true horizontal speed on diagonals too.
    /// </summary>
    public static TheoryData<string, Vector3, float> TunnelCases()
    {
        var data = new TheoryData<string, Vector3, float>();
        Vector3[] dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Normalize(new Vector3(-1, 0, 0.3f))];
        foreach (string wall in new[] { "block", "pane", "chunk border" })
        {
            foreach (var d in dirs)
            {
                foreach (float speed in new[] { 5f, 15f, 40f })
                {
                    data.Add(wall, d, speed);
                }
            }
        }
        return data;
    }

    /// <summary>
    /// A ring of walls around the body at 3 units: a row of blocks, a box of no thickness, or the
    /// faces chunks build towards their unloaded neighbours. Whatever the speed, the body stays inside.
    /// </summary>
    [Theory]
    [MemberData(nameof(TunnelCases))]
    public void FastMovesNeverPassThroughWalls(string wall, Vector3 dir, float speed)
    {
        Vector3 centre;
        if (wall == "chunk border")
        {
            // One chunk alone with ground and a floor-to-sky void around: its border faces bound it.
            var world = FlatWorld(10, (0, 0));
            for (int x = 0; x < 10; x++)
            {
                for (int z = 0; z < 10; z++)
                {
                    for (int y = 11; y < 16; y++)
                    {
                        // Stacks stone on the chunk's outermost cells. Their inner faces lie at
                        // 0.5 and 8.5, which is 4 from the centre at 4.5.
                        if (x is 0 or 9 || z is 0 or 9)
                        {
                            Stone(world, x, y, z);
                        }
                    }
                }
            }
            Rebuild(world);
            centre = new Vector3(4.5f, 10.5f, 4.5f);
        }
        else
        {
            centre = new Vector3(5, 10.5f, 5);
            Box(centre - new Vector3(0, 0.5f, 0), new Vector3(20, 1, 20), name: "floor");
            foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                float thick = wall == "pane" ? 0f : 1f;
                Vector3 size = side.X != 0 ? new Vector3(thick, 5, 8) : new Vector3(8, 5, thick);
                // Half the thickness is added to the distance so that the inner face stands 3 from
                // the centre for blocks and panes alike. The base is level with the floor's top at
                // 10.5.
                Box(centre + side * (3f + thick * 0.5f) + new Vector3(0, 2.5f, 0), size, name: "wall");
            }
        }
        var body = PlayerBody(centre);
        for (int i = 0; i < 50; i++)
        {
            // The steady downward 10 holds the body to the floor, so the floor is tested along
            // with the walls.
            body.Move((dir * speed + new Vector3(0, -10, 0)) * Dt);
        }
        Vector3 offset = Feet(body) - centre;
        // The body's centre can get no nearer to a wall than its radius of 0.4, plus 0.01 of
        // tolerance: 2.61 for the boxes and 3.61 for the chunk.
        float bound = wall == "chunk border" ? 4f - 0.4f + 0.01f : 3f - 0.4f + 0.01f;
        Assert.True(MathF.Abs(offset.X) <= bound && MathF.Abs(offset.Z) <= bound && offset.Y > -0.01f, $"ended at {Feet(body)}");
    }

    [Theory]
    [InlineData(9.5f, 9.5f)]
    [InlineData(9.99f, 5f)]
    [InlineData(3f, 3f)]
    public void FallingFromAHundredWithDoubledGravityLandsOnTheGround(float x, float z)
    {
        Ground();
        var body = PlayerBody(new Vector3(x, 100f, z));
        Vector3 v = Vector3.Zero;
        int steps = 0;
        // The step limit ends the loop if the body never lands, and the grounded check below then
        // fails.
        while (!body.isGrounded && steps++ < 1000)
        {
            v += Physics.gravity * 2f * Dt;
            body.Move(v * Dt);
        }
        Assert.True(body.isGrounded);
        // v isn't reset on landing, so it still holds the impact speed here.
        Assert.True(v.Length() > 50f, "the fall was fast enough to matter");
        Assert.InRange(Feet(body).Y, 10.5f, 10.51f);
        // Landing must not push the body sideways, even close to an edge.
        Assert.Equal(x, body.transform.position.X, 3);
    }
}
