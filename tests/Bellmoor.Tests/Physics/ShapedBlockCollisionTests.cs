/*
 * Walks the player's capsule into stairs, a fence and a door, and looks for a ladder with a ray.
 * Place sets the blocks inside the callback of Ground, which runs before the colliders are
 * rebuilt, so they are solid when the test goes on. WalkNorth then alternates Move and Frame and
 * returns the greatest height of the feet.
 */
using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Collision;

/// <summary>What the player's capsule does at stairs, fences, doors and ladders.</summary>
public class ShapedBlockCollisionTests : PhysicsTest
{
    private static void Place(World world, int x, int y, int z, Block block)
    {
        // Flooring finds the chunk's corner: z = 10 gives corner 10 and local cell 0. The chunk
        // must already exist.
        var corner = new WorldPos((int)MathF.Floor(x / 10f) * 10, 0, (int)MathF.Floor(z / 10f) * 10);
        Put(world.chunks[corner], x - corner.x, y, z - corner.z, block);
    }

    /// <summary>Walks the capsule north at 4 units a second for <paramref name="seconds"/>, with gravity.</summary>
    /// <returns>The highest the feet got.</returns>
    private float WalkNorth(CharacterMover mover, float seconds, float untilZ = float.MaxValue)
    {
        float fall = 0, highest = Feet(mover).Y;
        for (float t = 0; t < seconds && Feet(mover).Z < untilZ; t += Dt)
        {
            // On the ground a small steady pull keeps contact; in the air the fall speed grows by
            // 0.4 a step. Resetting it on landing stops speed from building up.
            fall = mover.isGrounded ? -1f : fall - 20f * Dt;
            mover.Move(new Vector3(0, fall, 4f) * Dt);
            highest = Math.Max(highest, Feet(mover).Y);
            Frame(Dt);
        }
        return highest;
    }

    [Fact]
    public void ThePlayerWalksUpAStaircaseTurnedAwayFromThem()
    {
        var world = Ground(w =>
        {
            Place(w, 5, 11, 8, new BlockStairs(0));
            Place(w, 5, 12, 9, new BlockStairs(0));
            Place(w, 5, 11, 9, new BlockSnow());
            Place(w, 5, 12, 10, new BlockSnow());
            Place(w, 5, 11, 10, new BlockSnow());
        });
        var mover = PlayerBody(new Vector3(5, 10.5f, 6));
        Assert.True(Physics.Raycast(new Vector3(5, 10.7f, 6), Vector3.UnitZ, out var probe, 5f), "nothing ahead");
        Assert.Equal(7.5f, probe.point.Z, 3);

        // The walk climbs two blocks, from 10.5 to 12.5, and ends on the landing, which spans z
        // from 9.5 to 10.5. It needs 4.2 units of the 10 that 2.5 seconds allow.
        float highest = WalkNorth(mover, 2.5f, untilZ: 10.2f);

        Assert.True(highest > 12.4f, $"the feet got no higher than {highest}, to {Feet(mover)}");
        Assert.True(Feet(mover).Z >= 10.2f, $"the walk stopped at {Feet(mover)}");
        _ = world;
    }

    [Fact]
    public void AFenceStopsThePlayerButADoorLetsThemThrough()
    {
        var world = Ground(w =>
        {
            Place(w, 3, 11, 8, new BlockFence());
            Place(w, 7, 11, 8, new BlockDoor(-90));
        });
        var fenced = PlayerBody(new Vector3(3, 10.5f, 6));
        var door = PlayerBody(new Vector3(7, 10.5f, 6));

        // Unhindered, 1.5 seconds would bring either body about 6 units on, to z = 12, well past
        // the cell that ends at 8.5.
        WalkNorth(fenced, 1.5f);
        WalkNorth(door, 1.5f);

        Assert.True(Feet(fenced).Z < 7.6f, $"walked through the fence post to {Feet(fenced)}");
        Assert.True(Feet(door).Z > 9f, $"stopped at the door at {Feet(door)}");
        _ = world;
    }

    [Fact]
    public void TheLadderTestFindsALadderAheadOnTheLadderLayer()
    {
        var world = Ground(w => Place(w, 5, 11, 8, new BlockLadder(0)));
        Rebuild(world);
        var ladder = (BlockLadder)world.chunks[new WorldPos(0, 0, 0)].blocks[5, 11, 8]!;
        Assert.NotNull(ladder.ladderObject);
        Frame();

        // The ray starts inside the ladder's cell and reaches z = 8.6. Triggers are ignored, so
        // the ladder must have a solid collider to be found.
        bool ahead = Physics.Raycast(new Vector3(5, 11.2f, 8.1f), Vector3.UnitZ, out var hit, 0.5f, Layers.LadderMask, QueryTriggerInteraction.Ignore);

        Assert.True(ahead);
        Assert.Equal(Layers.Ladder, hit.collider.gameObject.layer);
    }
}
