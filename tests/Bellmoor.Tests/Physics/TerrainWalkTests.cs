/*
 * Runs the capsule over a fixed patch of generated terrain and checks after every move that its
 * axis is outside solid blocks and above the world's bottom. GeneratedWorld builds the chunks up
 * front, so nothing streams during the run. The test then steps the body by hand with Dt, choosing
 * each velocity from the grounded state and collision flags left by the previous Move, while
 * InSolid judges the result.
 */
using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Collision;

/// <summary>The capsule let loose on generated terrain: hills, trees, water and chunk borders everywhere.</summary>
public class TerrainWalkTests : PhysicsTest
{
    /// <summary>
    /// Covers size units along X and Z from the given corner: -30 and 70 give 7 × 7 chunks, with
    /// cells from -30 to 39.
    /// </summary>
    private World GeneratedWorld(int fromX, int fromZ, int size)
    {
        var world = new GameObject("World").AddComponent<World>();
        world.generate = true;
        world.chunkTemplate = GameSceneBuilder.ChunkTemplate();
        world.Trees = StructureLibrary.Trees();
        world.PineTrees = StructureLibrary.PineTrees();
        world.Grass = StructureLibrary.Grass();
        world.Seaweed = StructureLibrary.Seaweed();
        for (int x = fromX; x < fromX + size; x += 10)
        {
            for (int z = fromZ; z < fromZ + size; z += 10)
            {
                world.CreateChunk(x, 0, z);
            }
        }
        // Meshing waits until the whole patch exists, because a chunk builds border faces towards
        // neighbours that aren't loaded, and those would stand as walls inside the patch.
        foreach (var c in world.chunks.Values)
        {
            c.UpdateChunkFromUser();
            c.update = false;
        }
        return world;
    }

    /// <summary>True when the point lies in a cell whose faces the player collides with.</summary>
    private static bool InSolid(World world, Vector3 p)
    {
        // Cells are centred on whole coordinates, so rounding finds the cell: x = 4.6 lies in cell
        // 5, which spans 4.5 to 5.5.
        var b = world.GetBlock((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
        return b != null && b is not BlockAir && !b.IsWater() && (!b.IsTransparent() || b.ShouldCollide());
    }

    [Theory]
    [InlineData(0f, 15f)]
    [InlineData(45f, 15f)]
    [InlineData(135f, 5f)]
    [InlineData(200f, 15f)]
    [InlineData(290f, 15f)]
    public void RunningAndJumpingAcrossTerrainNeverEndsInsideABlock(float headingDegrees, float speed)
    {
        var world = GeneratedWorld(-30, -30, 70);
        Vector3 start = new(5.3f, 69.9f, 5.7f);
        Assert.True(Physics.Raycast(start, -Vector3.UnitY, out var ground, 100f, Layers.VoxelMask));
        var body = PlayerBody(ground.point + new Vector3(0, 0.05f, 0));
        // Heading 0 runs along +Z and 90 along +X, hence sine for X and cosine for Z.
        float a = headingDegrees * MathF.PI / 180f;
        Vector3 run = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * speed;
        Vector3 v = Vector3.Zero;
        // Two seconds: 30 units at most, inside the generated 70 × 70.
        for (int i = 0; i < 100; i++)
        {
            if (body.isGrounded)
            {
                // Jump whenever something is in the way, as the auto-jump would.
                v = new Vector3(run.X, (body.collisionFlags & CollisionFlags.Sides) != 0 ? 7f : -10f, run.Z);
            }
            else
            {
                v = new Vector3(run.X, v.Y, run.Z) + Physics.gravity * 2f * Dt;
            }
            body.Move(v * Dt);
            // A bumped head ends the rise at once; otherwise the body would press against the
            // ceiling until gravity had used up the jump speed.
            if ((body.collisionFlags & CollisionFlags.Above) != 0 && v.Y > 0)
            {
                v.Y = 0;
            }
            Vector3 pos = body.transform.position;
            // Samples the axis low, middle and high, so a block cutting in at foot or head height
            // is caught as well.
            foreach (float dy in new[] { -0.3f, 0.2f, 0.7f })
            {
                Assert.False(InSolid(world, pos + new Vector3(0, dy, 0)), $"step {i}: capsule axis inside a block at {pos + new Vector3(0, dy, 0)}");
            }
            Assert.True(pos.Y > 0.5f, $"step {i}: fell out of the world at {pos}");
        }
    }
}
