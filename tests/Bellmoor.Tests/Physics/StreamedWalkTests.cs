/*
 * Runs a character across generated terrain at 15 units a second while chunks stream in and out,
 * and checks that its axis is never found inside a solid block. LandStart picks a dry starting
 * place, the test waits for loading to end, and Walker then steers a CharacterMover in each fixed
 * step. Walker records the first fault and the distance covered, which the test reads once the
 * frames have run.
 */
using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Collision;

/// <summary>
/// The capsule driven through the frame loop in the real game scene, while chunk streaming loads
/// and drops chunks around it: the way the player will move.
/// </summary>
public class StreamedWalkTests : PhysicsTest
{
    /// <summary>Moves the body each fixed step as the player's movement does: walk, stick to the ground, fall, jump onto steps, hover where no ground is built.</summary>
    private sealed class Walker : Component
    {
        public CharacterMover mover = null!;
        /// <summary>
        /// Wanted horizontal velocity; its length is the speed. It must not be zero, because
        /// FixedUpdate normalizes it.
        /// </summary>
        public Vector3 run;
        public Vector3 velocity;
        public World world = null!;
        public string? fault;
        public float walked;
        /// <summary>
        /// Fixed steps in a row with hardly any progress.
        /// </summary>
        private int stuck;

        protected override void FixedUpdate()
        {
            float dt = Time.fixedDeltaTime;
            var body = transform;
            if (mover.isGrounded)
            {
                // Something is ahead at 0.2 below the body's centre but nothing at 1.2 above it:
                // an obstacle low enough to jump. Otherwise the grounded body is pushed down at 10
                // to keep contact on slopes and small drops.
                bool step = Physics.Raycast(body.position + new Vector3(0, -0.2f, 0), Vector3.Normalize(run), 0.7f, Layers.JumpMask, QueryTriggerInteraction.Ignore)
                    && !Physics.Raycast(body.position + new Vector3(0, 1.2f, 0), Vector3.Normalize(run), 0.7f, Layers.JumpMask, QueryTriggerInteraction.Ignore);
                velocity = new Vector3(run.X, step ? 7f : -10f, run.Z);
            }
            else
            {
                // Vertical speed carries over in the air and gravity counts double, while
                // horizontal speed is taken afresh from run.
                velocity = new Vector3(run.X, velocity.Y, run.Z) + Physics.gravity * 2f * dt;
            }
            if (!Physics.Raycast(body.position + new Vector3(0, 0.5f, 0), -Vector3.UnitY, float.PositiveInfinity, Layers.VoxelMask, QueryTriggerInteraction.Ignore))
            {
                velocity.Y = 0;
            }
            // Progress is read from the position, since the mover may stop short of the movement
            // it was asked for.
            Vector3 before = body.position;
            mover.Move(velocity * dt);
            Vector3 moved = body.position - before;
            float along = new Vector2(moved.X, moved.Z).Length();
            walked += along;
            // Held up by a cliff for a while: turn right, as a player would.
            stuck = along < 0.1f * run.Length() * dt ? stuck + 1 : 0;
            // The sixteenth slow step in a row triggers the turn: (X, Z) becomes (Z, -X), so a run
            // along +X goes on along -Z.
            if (stuck > 15)
            {
                run = new Vector3(run.Z, 0, -run.X);
                stuck = 0;
            }
            foreach (float dy in new[] { -0.3f, 0.2f, 0.7f })
            {
                // Three heights along the capsule's axis are sampled. Rounding gives the cell,
                // because cells are centred on whole coordinates.
                Vector3 p = body.position + new Vector3(0, dy, 0);
                var b = world.GetBlock((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
                if (fault == null && b != null && b is not BlockAir && !b.IsWater() && (!b.IsTransparent() || b.ShouldCollide()))
                {
                    fault = $"capsule axis inside {b.GetType().Name} at {p} (frame {Time.frameCount})";
                }
            }
        }
    }

    /// <summary>A place on dry land, away from the sea around the spawn.</summary>
    private static Vector3 LandStart()
    {
        var probe = new GameObject("Probe").AddComponent<Chunk>();
        var gen = new TerrainGen { Trees = StructureLibrary.Trees(), PineTrees = StructureLibrary.PineTrees(), Grass = StructureLibrary.Grass(), Seaweed = StructureLibrary.Seaweed() };
        for (int i = 0; i < 400; i++)
        {
            // Fresh storage for each attempt, so nothing from the previous place counts towards
            // this one.
            probe.blocks = new ChunkCells();
            probe.BlockHeights = new int[10, 10];
            probe.maxHeight = 0;
            probe.worldPos = new WorldPos(i * 10, 0, 200);
            gen.ChunkGen(probe);
            int minTop = int.MaxValue;
            foreach (int h in probe.BlockHeights)
            {
                minTop = Math.Min(minTop, h);
            }
            // The lowest column decides, so the whole chunk has to be high enough, not just a part
            // of it.
            if (minTop >= 14)
            {
                GameObject.DestroyImmediate(probe.gameObject);
                return new Vector3(i * 10 + 5, 60, 205);
            }
        }
        throw new InvalidOperationException("no land found");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.6f, -0.8f)]
    public void RunningAt15AcrossStreamedChunkBordersNeverEndsInsideABlock(float dx, float dz)
    {
        var parts = GameApp.StartInGame(LandStart());
        // The limit on frames turns loading that never ends into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 400 && Loading.Showing; i++)
        {
            Frame();
        }
        Assert.False(Loading.Showing);

        var player = parts.Player;
        Vector3 p = player.transform.position;
        Assert.True(Physics.Raycast(new Vector3(p.X, 69.9f, p.Z), -Vector3.UnitY, out var ground, 100f, Layers.VoxelMask));
        // The start height was only a guess above the land, so the body is now set just over the
        // ground that was really built.
        player.transform.position = ground.point + new Vector3(0, 0.75f, 0);
        player.layer = Layers.Player;
        var mover = player.AddComponent<CharacterMover>();
        mover.center = new Vector3(0, 0.2f, 0);
        mover.collisionMask = Layers.PlayerCollisionMask;
        var walker = player.AddComponent<Walker>();
        walker.mover = mover;
        walker.world = parts.World;
        walker.run = Vector3.Normalize(new Vector3(dx, 0, dz)) * 15f;

        Frames(480); // eight seconds
        Assert.Null(walker.fault);
        Assert.True(player.transform.position.Y > 1f, $"fell to {player.transform.position}");
        // Unhindered, eight seconds at 15 would give 120; half of that leaves room for cliffs and
        // turns but still fails a body that stays stuck.
        Assert.True(walker.walked > 60f, $"walked only {walker.walked} (now at {player.transform.position})");
    }
}
