/*
 * Checks how CharacterMover.Move stops, slides and stays grounded on chunk colliders, boxes, a
 * rigidbody and a second mover. A test builds its ground through the PhysicsTest helpers, has the
 * colliders built, places a body by its feet and then calls Move. Move takes a displacement, so
 * speeds are multiplied by Dt, and the tests add the downward part themselves to keep the body
 * pressed on the ground. Blocks are centred on whole coordinates, which puts the ground's top at
 * 10.5, the chunk borders at 9.5 and the near face of a wall in column 8 at 7.5. The expected
 * distances rest on a Dt of 0.02.
 */
using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Collision;

public class MoverTests : PhysicsTest
{
    /// <summary>
    /// The feet start 0.05 above the ground and each move asks for 0.2 down, so the first move ends
    /// the short fall and the other 299 press on a floor already reached. The height band leaves
    /// room for a gap of 0.01 above the ground but none for sinking into it.
    /// </summary>
    [Fact]
    public void StandingOnFlatGroundUnderAConstantPushStaysGroundedAtTheSameHeight()
    {
        Ground();
        var body = PlayerBody(new Vector3(5, 10.55f, 5));

        for (int i = 0; i < 300; i++)
        {
            var flags = body.Move(new Vector3(0, -10f * Dt, 0));
            // The first move begins in the air, so its result is left out of the checks.
            if (i == 0)
            {
                continue;
            }
            Assert.Equal(CollisionFlags.Below, flags);
            Assert.True(body.isGrounded, $"step {i}");
            Assert.InRange(Feet(body).Y, 10.5f, 10.51f);
        }
        // No sideways push was given, so x and z must not drift over the 300 steps.
        Assert.Equal(5f, body.transform.position.X, 4);
        Assert.Equal(5f, body.transform.position.Z, 4);
    }

    /// <summary>
    /// A border lies at 9.5 because the first chunk holds cells 0 to 9 and cell 9 ends there. The
    /// capsule therefore rests on the colliders of two or four chunks at once.
    /// </summary>
    [Theory]
    [InlineData(9.5f, 9.5f)] // the corner where four chunks meet
    [InlineData(9.5f, 5f)]
    [InlineData(5f, 9.5f)]
    public void StandingOnAChunkBorderIsAsSteadyAsAnywhere(float x, float z)
    {
        Ground();
        var body = PlayerBody(new Vector3(x, 10.5f, z));
        for (int i = 0; i < 100; i++)
        {
            body.Move(new Vector3(0, -10f * Dt, 0));
            Assert.True(body.isGrounded);
        }
        // This compares without a tolerance: contacts with several floors at once may not nudge
        // the body sideways at all.
        Assert.Equal(new Vector2(x, z), new Vector2(body.transform.position.X, body.transform.position.Z));
    }

    /// <summary>
    /// The body starts 0.6 short of contact (7.5 - 0.4 - 6.5) and moves 0.06 towards the wall per
    /// step, so it touches after about 10 steps and slides for the rest. Along z it should end at 2
    /// + 150 * 0.08 = 14.
    /// </summary>
    [Fact]
    public void WalkingIntoAWallSlidesAlongItKeepingTheParallelPart()
    {
        // A wall two blocks high along x = 7.5, through both chunks at x < 10.
        Ground(w =>
        {
            for (int z = 0; z < 20; z++)
            {
                Stone(w, 8, 11, z);
                Stone(w, 8, 12, z);
            }
        });
        var body = PlayerBody(new Vector3(6.5f, 10.5f, 2));
        Vector3 step = new Vector3(3, 0, 4) * Dt; // 5 u/s, into the wall and along it

        // Flags are gathered over the whole walk because the early steps do not touch the wall
        // yet.
        var all = CollisionFlags.None;
        for (int i = 0; i < 150; i++)
        {
            all |= body.Move(step + new Vector3(0, -10f * Dt, 0));
        }

        Assert.True(all.HasFlag(CollisionFlags.Sides));
        // The capsule may stop up to 0.01 short of the wall, but only 0.001 of overlap is
        // tolerated.
        Assert.InRange(body.transform.position.X, 7.5f - 0.4f - 0.01f, 7.5f - 0.4f + 0.001f);
        // Every step kept its full 0.08 along the wall, across the chunk border at z = 9.5.
        Assert.Equal(2f + 150 * 4 * Dt, body.transform.position.Z, 2);
        Assert.True(body.isGrounded);
    }

    /// <summary>
    /// The walls reach from 10.5 up to 12.5 or 15.5, both higher than the capsule's top at 12.3.
    /// The flags are compared as a whole, so a stray Above from the rounded head against the wall
    /// fails the test.
    /// </summary>
    [Theory]
    [InlineData(2, 5f, 0f)]
    [InlineData(5, 15f, 0.3f)]
    [InlineData(5, 5f, -2f)]
    public void PressingIntoAWallReportsSidesAndBelowOnly(int high, float speed, float along)
    {
        Ground(w =>
        {
            for (int z = 0; z < 20; z++)
            {
                for (int y = 11; y < 11 + high; y++)
                {
                    Stone(w, 8, y, z);
                }
            }
        });
        var body = PlayerBody(new Vector3(6.5f, 10.5f, 10));
        for (int i = 0; i < 30; i++)
        {
            var flags = body.Move(new Vector3(speed, -10f, along) * Dt);
            // Contact needs 0.6 of travel, which is 6 steps of 0.1 at speed 5 or 2 steps of 0.3 at
            // speed 15, so by step 10 the body is pressed against the wall.
            if (i >= 10)
            {
                Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
            }
        }
    }

    /// <summary>Transparent blocks one bumps into go into the chunk's main collider with the solid ones.</summary>
    [Theory]
    [InlineData(typeof(BlockSnow))]
    [InlineData(typeof(BlockGlass))]
    [InlineData(typeof(BlockLeaves))]
    public void SeeThroughBlocksStopTheCapsuleAndRaysLikeStone(Type kind)
    {
        Ground(w =>
        {
            for (int z = 0; z < 20; z++)
            {
                // Put takes cells local to the chunk, so world z = 13 becomes cell 3 of the chunk
                // at z = 10. Each cell gets a block instance of its own.
                Put(w.chunks[new WorldPos(0, 0, z < 10 ? 0 : 10)], 8, 11, z % 10, (Block)Activator.CreateInstance(kind)!);
                Put(w.chunks[new WorldPos(0, 0, z < 10 ? 0 : 10)], 8, 12, z % 10, (Block)Activator.CreateInstance(kind)!);
            }
        });
        // The ray runs at y = 11.5, exactly where the lower and upper blocks meet, so a gap
        // between their faces would let it through.
        Assert.True(Physics.Raycast(new Vector3(5, 11.5f, 10), Vector3.UnitX, out var hit, 8f, Layers.VoxelMask));
        Assert.Equal(7.5f, hit.point.X);

        var body = PlayerBody(new Vector3(6.5f, 10.5f, 10));
        // Unhindered, 30 steps of 0.3 would carry the body 9 units, far past the wall.
        for (int i = 0; i < 30; i++)
        {
            body.Move(new Vector3(15f, -10f, 0) * Dt);
        }
        Assert.Equal(7.5f - 0.4f, body.transform.position.X, 2);
    }

    public static TheoryData<Vector3, Vector3> SeamWalks => new()
    {
        // start feet, velocity: along a wall that spans two chunks, pressed into it a little
        { new Vector3(7.0f, 10.5f, 2f), new Vector3(0.5f, 0, 5f) },
        { new Vector3(7.0f, 10.5f, 17f), new Vector3(0.5f, 0, -5f) },
        // along the floor seam between chunks, and diagonally across the four-chunk corner
        { new Vector3(9.5f, 10.5f, 2f), new Vector3(0, 0, 5f) },
        { new Vector3(2f, 10.5f, 2f), new Vector3(5f, 0, 5f) },
        { new Vector3(18f, 10.5f, 18f), new Vector3(-15f, 0, -15f) },
    };

    [Theory]
    [MemberData(nameof(SeamWalks))]
    public void WalkingAlongSeamsNeverSticks(Vector3 feet, Vector3 velocity)
    {
        Ground(w =>
        {
            for (int z = 0; z < 20; z++)
            {
                Stone(w, 8, 11, z);
                Stone(w, 8, 12, z);
            }
        });
        // The wall is only in the way of the first two walks.
        if (feet.X > 8)
        {
            feet.X = 18f;
        }
        var body = PlayerBody(feet);
        // Settling the body first lets the grounded check hold from step 0 and has startZ read
        // from a resting body.
        body.Move(new Vector3(0, -0.1f, 0));

        int steps = 40;
        // Only z is compared, since a wall may hold x back. A speed of 5 gives 5 * 0.02 * 40 = 4
        // and -15 gives -12; a step that caught on a seam would leave the total short.
        float expected = velocity.Z * Dt * steps;
        float startZ = body.transform.position.Z;
        for (int i = 0; i < steps; i++)
        {
            body.Move(velocity * Dt + new Vector3(0, -10f * Dt, 0));
            Assert.True(body.isGrounded, $"step {i} at {body.transform.position}");
        }
        float moved = body.transform.position.Z - startZ;
        Assert.True(MathF.Abs(moved - expected) < 0.01f, $"moved {moved} along z, wanted {expected}");
        Assert.InRange(Feet(body).Y, 10.5f, 10.51f);
    }

    /// <summary>
    /// A chunk built while its neighbour was missing keeps the faces it drew towards it: hidden walls
    /// under the floor and an end face across a wall, right at the seam. Walking over and along them
    /// must feel like one piece.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 5f, 0f, 10f, 2f)]        // over the hidden wall under the floor at x = 9.5
    [InlineData(18f, 5f, -10f, 0f, 8f, 5f)]
    [InlineData(5f, 2f, 5f, 5f, 10f, 7f)]        // across the corner of four chunks
    [InlineData(4f, 6f, -0.3f, 5f, 3.9f, 11f)]   // along a wall past its end face at z = 9.5
    [InlineData(4f, 18f, -0.3f, -15f, 3.9f, 3f)]
    public void SeamsLeftByAChunkBuiltBeforeItsNeighbourAreSmooth(float x, float z, float vx, float vz, float endX, float endZ)
    {
        // The first chunk is built alone, so it draws faces towards its missing neighbours.
        var world = FlatWorld(10, (0, 0));
        for (int wz = 0; wz < 10; wz++)
        {
            Stone(world, 3, 11, wz);
            Stone(world, 3, 12, wz);
        }
        Rebuild(world);
        // The neighbours are added only after the first chunk has built its mesh, so that mesh was
        // made with nothing beside it.
        foreach (var (cx, cz) in new[] { (10, 0), (0, 10), (10, 10) })
        {
            world.CreateChunk(cx, 0, cz);
            var chunk = world.chunks[new WorldPos(cx, 0, cz)];
            for (int lx = 0; lx < 10; lx++)
            {
                for (int lz = 0; lz < 10; lz++)
                {
                    for (int y = 0; y <= 10; y++)
                    {
                        Put(chunk, lx, y, lz, new BlockSnow());
                    }
                }
            }
            chunk.updateFromUser = true;
        }
        for (int wz = 10; wz < 20; wz++)
        {
            Stone(world, 3, 11, wz);
            Stone(world, 3, 12, wz);
        }
        var first = world.chunks[new WorldPos(0, 0, 0)];
        // With both flags cleared, the next Frame leaves the first chunk alone. A rebuild would
        // drop the very faces under test, and the RenderCount of 1 below shows that none took
        // place.
        first.update = first.updateFromUser = false;
        Frame();
        Assert.Equal(1, first.RenderCount);
        Assert.All(world.chunks.Values, c => Assert.True(c.RenderCount >= 1 && !c.update && !c.updateFromUser));
        // The first chunk still has its face towards the east under the floor.
        Assert.True(Physics.Raycast(new Vector3(12, 5, 5), -Vector3.UnitX, out var hidden, 5f));
        // The ray starts inside the neighbour's ground at x = 12 and meets the leftover face after
        // 2.5 units.
        Assert.Equal(9.5f, hidden.point.X);

        var body = PlayerBody(new Vector3(x, 10.5f, z));
        Vector3 velocity = new(vx, 0, vz);
        // The 50 steps last one second, so a free coordinate ends at start plus velocity, as in 18
        // - 15 = 3 along z. Beside the wall x drifts by 0.006 a step from 4 and is stopped at 3.5
        // + 0.4 = 3.9.
        for (int i = 0; i < 50; i++)
        {
            body.Move(velocity * Dt + new Vector3(0, -10f * Dt, 0));
            Assert.True(body.isGrounded, $"step {i} at {body.transform.position}");
        }
        Assert.Equal(endX, body.transform.position.X, 2);
        Assert.Equal(endZ, body.transform.position.Z, 2);
        Assert.InRange(Feet(body).Y, 10.5f, 10.51f);
    }

    /// <summary>
    /// The body goes from (5, 5) to (2.6, 7.4) in x and z, along the line x + z = 10. The nearest
    /// corners of the trigger, (4.5, 6), and of the plant, (4, 5.5), are each about 0.35 from that
    /// line, less than the radius of 0.4, so either box would deflect the body if it counted. Its
    /// own box surrounds it from the start.
    /// </summary>
    [Fact]
    public void TheCapsuleIgnoresItsOwnObjectTriggersAndLayersOutsideItsMask()
    {
        Ground();
        var body = PlayerBody(new Vector3(5, 10.5f, 5));
        var own = body.gameObject.AddComponent<BoxCollider>();
        own.size = new Vector3(3, 3, 3);
        Box(new Vector3(5, 11.5f, 6.5f), Vector3.One, name: "trigger").isTrigger = true;
        Box(new Vector3(3.5f, 11.5f, 5), Vector3.One, layer: Layers.NoWalk, name: "plant");
        var hits = new List<string>();
        body.ControllerColliderHit += h => hits.Add(h.collider.name);

        for (int i = 0; i < 40; i++)
        {
            body.Move(new Vector3(-3f, -10f, 3f) * Dt);
        }

        Assert.Equal(5f - 40 * 3 * Dt, body.transform.position.X, 3);
        Assert.Equal(5f + 40 * 3 * Dt, body.transform.position.Z, 3);
        // The floor raises the event too, so the list must hold something; an empty one would pass
        // the name check without proving anything.
        Assert.All(hits, h => Assert.Equal("Chunk", h));
        Assert.NotEmpty(hits);
    }

    /// <summary>
    /// Contact comes when the two axes are 0.4 + 0.4 apart, so the moving capsule stops at 6.2,
    /// although 60 steps of 0.1 would take it to 11.
    /// </summary>
    [Fact]
    public void TwoCapsulesPushAgainstEachOtherAndRaysSeeTheMover()
    {
        Ground();
        var a = PlayerBody(new Vector3(5, 10.5f, 5));
        var other = PlayerBody(new Vector3(5, 10.5f, 7));
        other.gameObject.layer = Layers.Creature;
        for (int i = 0; i < 60; i++)
        {
            a.Move(new Vector3(0, -10f, 5f) * Dt);
        }
        Assert.Equal(7f - 0.8f, a.transform.position.Z, 2);
        Assert.True(a.collisionFlags.HasFlag(CollisionFlags.Sides));

        // The ray passes through the first capsule, which is on the player layer, because the mask
        // holds the creature layer alone.
        Assert.True(Physics.Raycast(new Vector3(5, 11.5f, 0), Vector3.UnitZ, out var hit, 20f, 1 << Layers.Creature));
        Assert.Same(other, hit.collider);
    }

    [Fact]
    public void PushingABodyGivesItAnImpulseAndItMovesInTheFixedSteps()
    {
        Ground();
        var crate = Box(new Vector3(5, 11, 7), Vector3.One, name: "crate");
        var rb = crate.gameObject.AddComponent<Rigidbody>();
        rb.mass = 2f;
        var body = PlayerBody(new Vector3(5, 10.5f, 5));
        body.ControllerColliderHit += h =>
        {
            // The pattern skips hits without a rigidbody as well as kinematic bodies.
            if (h.rigidbody is { isKinematic: false } r)
            {
                r.AddForceAtPosition(body.velocity * 0.1f, h.point, ForceMode.Impulse);
            }
        };
        Game.TimeState.inFixedTimeStep = true; // as in a physics step
        // The crate's near side is at z = 6.5, so contact needs 1.1 of travel, about 11 steps of
        // 0.1. The loop ends with the move that first gives the crate speed; 30 is only an upper
        // bound.
        for (int i = 0; i < 30 && rb.velocity == Vector3.Zero; i++)
        {
            body.Move(new Vector3(0, -10f, 5f) * Dt);
        }
        Game.TimeState.inFixedTimeStep = false;
        Assert.True(rb.velocity.Z > 0, $"velocity {rb.velocity}");
        Assert.Equal(0f, rb.velocity.X, 3);

        float z = crate.transform.position.Z;
        Frames(30);
        Assert.True(crate.transform.position.Z > z, "the crate slid forward");
        // It rests on the ground rather than falling through it, and friction has stopped it.
        Assert.InRange(crate.transform.position.Y, 10.9f, 11.01f);
        Assert.Equal(Vector3.Zero, rb.velocity);

        // A kinematic body takes no impulse, so its velocity must stay as it was.
        rb.isKinematic = true;
        var v = rb.velocity;
        rb.AddForce(new Vector3(0, 0, 100), ForceMode.Impulse);
        Assert.Equal(v, rb.velocity);
    }

    /// <summary>
    /// A NaN must not reach the position, where it would spread into later results. No valid move
    /// comes before this one, so the body has to count as grounded without one.
    /// </summary>
    [Fact]
    public void ABadMoveIsLoggedAndIgnored()
    {
        Ground();
        var body = PlayerBody(new Vector3(5, 10.5f, 5));
        Vector3 before = body.transform.position;
        body.Move(new Vector3(float.NaN, 0, 0));
        Assert.Equal(before, body.transform.position);
        Assert.Contains(Warnings, w => w.StartsWith("CharacterMover: ignored a move of"));
        Assert.True(body.isGrounded, "an ignored move still stands on the ground");
    }
}
