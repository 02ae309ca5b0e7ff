/*
 * Walks dragons over real blocks to test movement, collision and the animator values that go with
 * them. The constructor lays flat snow and meshes it, a test may add a wall or dig a pit, and
 * Rebuild must follow each change before a dragon steps on it. Wanderer gives a dragon that never
 * idles, and Steps moves it by hand in 0.02 s steps, so results do not hang on frame timing. The
 * player is parked far away because a near one stops a dragon.
 */
using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor.Tests.Creatures;

/// <summary>Dragons on real ground: falling, wandering, stopping by the player, steps, walls and water.</summary>
public sealed class DragonWalkTests : CreatureTest
{
    private const float Dt = 0.02f;
    private const int GroundTop = 12; // top face at 12.5, above the water line

    /// <summary>
    /// Six by six chunks, covering blocks -30 to 29 in X and Z.
    /// </summary>
    public DragonWalkTests()
    {
        for (int x = -30; x <= 20; x += 10)
        {
            for (int z = -30; z <= 20; z += 10)
            {
                World.CreateChunk(x, 0, z);
            }
        }
        foreach (var chunk in World.chunks.Values)
        {
            for (int x = 0; x < 10; x++)
            {
                for (int z = 0; z < 10; z++)
                {
                    for (int y = 0; y <= GroundTop; y++)
                    {
                        chunk.blocks[x, y, z] = new BlockSnow();
                    }
                    // Blocks are written straight into the array, which does not raise the column
                    // height, so it is set by hand to match the top block.
                    chunk.BlockHeights[x, z] = GroundTop;
                }
            }
        }
        Rebuild();
        Player.transform.position = new Vector3(-200, 50, -200); // far away unless a test brings it near
    }

    /// <summary>
    /// Flags the chunks and runs one frame. The check at the end makes sure none is still waiting,
    /// as dragons would otherwise walk on the old ground.
    /// </summary>
    private void Rebuild()
    {
        foreach (var c in World.chunks.Values)
        {
            c.update = false;
            c.updateFromUser = true; // rebuilt at once in the next frame
        }
        Frame();
        Assert.All(World.chunks.Values, c => Assert.False(c.updateFromUser || c.update));
    }

    /// <summary>
    /// Bounds are inclusive and the height counts from the ground: a height of 3 fills y = 13 to
    /// 15.
    /// </summary>
    private void Wall(int x0, int x1, int z0, int z1, int height)
    {
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                for (int y = GroundTop + 1; y <= GroundTop + height; y++)
                {
                    World.SetBlockFromUser(x, y, z, new BlockSnow()); // raises the column, so the wall is meshed
                }
            }
        }
        Rebuild();
    }

    private KyDragonController Wanderer(Vector3 at)
    {
        var d = Spawn(Kind.GreenDragon, at);
        d.timeBetweenIdleWalk = float.MaxValue; // never idle
        d.timeSinceIdleWalkSwitch = 0;
        return d;
    }

    /// <summary>
    /// Update comes before the fixed step each time, so the movement acts on the decisions just
    /// made.
    /// </summary>
    private static void Steps(KyDragonController d, int n)
    {
        for (int i = 0; i < n; i++)
        {
            d.OnUpdate(Dt);
            d.OnFixedStep(Dt);
        }
    }

    [Fact]
    public void A_dragon_dropped_from_above_lands_and_wanders_along_a_compass_heading()
    {
        var d = Wanderer(new Vector3(0.3f, 20, 0.3f));
        d.targetRotation = Vector3.Zero;
        d.distanceToWalk = 10;
        // 80 steps are 1.6 s, enough to fall from 20 to the ground at 12.5 and settle.
        Steps(d, 80);
        Assert.True(d.controller!.isGrounded);
        Assert.Equal(GroundTop + 0.5f, d.transform.position.Y, 1);
        var start = d.transform.position;
        Steps(d, 25);
        var moved = d.transform.position - start;
        // 25 steps are half a second, so more than 3 units means over 6 units a second. The next
        // check wants one axis nearly still.
        Assert.True(moved.Length() > 3f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.X) < 0.05f || MathF.Abs(moved.Z) < 0.05f, $"off the compass: {moved}");
        Assert.Equal(8f, d.ponyAnim!.GetFloat("Vertical"));
        Assert.False(d.ponyAnim.GetBool("Fall"));
    }

    [Fact]
    public void A_dragon_stops_and_turns_to_face_a_player_within_ten_units()
    {
        var d = Wanderer(new Vector3(0.3f, 13, 0.3f));
        Steps(d, 30);
        // Six units is inside the range of ten. The extra 1.7 in height would tilt a dragon that
        // looked straight at the player, which the check on f.Y would catch.
        Player.transform.position = d.transform.position + new Vector3(6, 1.7f, 0); // to the east, higher up
        var at = d.transform.position;
        Steps(d, 200);
        Assert.Equal(at.X, d.transform.position.X, 2);
        Assert.Equal(at.Z, d.transform.position.Z, 2);
        var f = d.transform.forward;
        Assert.Equal(1f, f.X, 2); // facing east…
        Assert.Equal(0f, f.Y, 3); // …and only turning about the vertical
        Assert.True(d.ponyAnim!.GetBool("Stand"));
        Assert.Equal(0f, d.ponyAnim.GetFloat("Vertical"));
    }

    [Fact]
    public void A_wanderer_jumps_up_a_one_block_step()
    {
        // Blocks are centred on whole numbers, so the row z = 3 begins at 2.5.
        Wall(-20, 20, 3, 20, 1); // one block higher from z = 2.5 on
        var d = Wanderer(new Vector3(0.3f, 13, 0.3f));
        d.targetRotation = Vector3.Zero; // north, towards the step
        d.distanceToWalk = 8;
        d.maxWalk = d.minWalk = 8; // the next runs stay on the step too
        bool onTop = false;
        // Stops at the first step that stands on top, so that the jump count read afterwards still
        // belongs to this run.
        for (int i = 0; i < 150 && !onTop; i++)
        {
            Steps(d, 1);
            onTop = d.transform.position.Z > 3f && d.controller!.isGrounded;
        }
        Assert.True(onTop, $"at {d.transform.position}");
        Assert.Equal(GroundTop + 1.5f, d.transform.position.Y, 2);
        Assert.Equal(1, d.jumps);
    }

    [Fact]
    public void A_wanderer_against_a_high_wall_tries_three_jumps_then_picks_a_new_run()
    {
        Wall(-20, 20, 3, 4, 3);
        var d = Wanderer(new Vector3(0.3f, 13, 0.3f));
        d.targetRotation = Vector3.Zero;
        // The run of 25 ends far behind the wall, so the dragon cannot finish it and must keep
        // pushing until it gives up.
        d.distanceToWalk = 25;
        int jumpsSeen = 0;
        bool restarted = false;
        for (int i = 0; i < 600 && !restarted; i++)
        {
            int before = d.jumps;
            Steps(d, 1);
            if (d.jumps > before)
            {
                jumpsSeen++;
            }
            // A new run shows as the jump counter falling back to 0 after three jumps were
            // counted. Counting increases is needed because that reset wipes the number.
            restarted = d.startPos != Vector3.Zero && jumpsSeen >= 3 && d.jumps == 0;
        }
        Assert.Equal(3, jumpsSeen);
        Assert.True(d.transform.position.Z < 3f, "it never got over the wall");
    }

    [Fact]
    public void A_dragon_in_deep_water_floats_at_its_height_and_swims()
    {
        // A pit down to y = 1, below the water line, with the dragon in it.
        for (int x = -3; x <= 3; x++)
        {
            for (int z = -3; z <= 3; z++)
            {
                for (int y = 2; y <= GroundTop; y++)
                {
                    World.SetBlock(x, y, z, null, false);
                }
            }
        }
        Rebuild();
        // The pit floor is at 1.5, so a dragon that stays at 4 is held by the water and not by the
        // ground.
        var d = Wanderer(new Vector3(0.3f, 4f, 0.3f));
        d.distanceToWalk = 0.5f;
        Steps(d, 100);
        Assert.True(d.transform.position.Y <= TerrainGen.waterHeight - 0.1f);
        Assert.Equal(4f, d.transform.position.Y, 1); // it does not sink
        Assert.True(d.ponyAnim!.GetBool("Swim"));
        // Swimming runs at 0.7 of the 8 used on land: 8 × 0.7 = 5.6.
        Assert.Equal(5.6f, d.ponyAnim.GetFloat("Vertical"), 3);
    }

    [Fact]
    public void A_dropping_comes_after_its_time_of_wandering_and_lands_on_top_of_the_block_below()
    {
        var d = Wanderer(new Vector3(0.3f, GroundTop + 0.5f, 0.3f)); // standing on the ground
        d.currentPoopTime = 0.5f;
        d.timeSinceLastPoop = 0;
        int steps = 0;
        // The cap of 200 steps ends the loop if no dropping ever comes, and the count below then
        // fails.
        while (d.PoopCount == 0 && steps < 200)
        {
            var at = d.transform.position;
            d.Poop(Dt); // the dropping step alone, so the dragon stands still for it
            steps++;
            if (d.PoopCount > 0)
            {
                // Rounding finds the block whose centre is nearest, here 0.3 to 0, and the layer
                // just above the ground is y = 13.
                var cell = World.GetBlock((int)MathF.Round(at.X), GroundTop + 1, (int)MathF.Round(at.Z));
                Assert.IsType<BlockPoop>(cell);
            }
        }
        Assert.Equal(1, d.PoopCount);
        // 0.5 / 0.02 is 25 steps; two more are allowed for rounding in the summed time and for the
        // drop itself.
        Assert.InRange(steps, 25, 27); // 0.5 s of 0.02 s steps, then the drop
        // A new waiting time must have been drawn, or the next dropping would follow after another
        // half second.
        Assert.InRange(d.currentPoopTime, 100f, 300f);
    }

    [Fact]
    public void With_no_ground_built_below_a_dragon_hangs_where_it_is()
    {
        // Far outside the chunks laid by the constructor. Falling here would lose the dragon below
        // the world, so after one second the position must be exactly the same.
        var d = Wanderer(new Vector3(500.3f, 20, 500.3f));
        Steps(d, 50);
        Assert.Equal(new Vector3(500.3f, 20, 500.3f), d.transform.position);
    }
}
