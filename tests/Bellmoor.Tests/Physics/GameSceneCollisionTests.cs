/*
 * Starts the whole game scene and checks that its layer names match the Layers constants and that
 * the streamed ground can be hit by a ray. Frames are stepped until loading is over, so that there
 * is terrain under the player to hit.
 */
using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Collision;

public class GameSceneCollisionTests : PhysicsTest
{
    [Fact]
    public void TheGameSceneNamesItsLayersAndItsStreamedChunksAreSolidGround()
    {
        var parts = GameApp.StartInGame();
        // The limit of 400 frames ends the wait if loading hangs, and the check after the loop
        // then fails.
        for (int i = 0; i < 400 && Loading.Showing; i++)
        {
            Frame();
        }
        Assert.False(Loading.Showing);

        Assert.Equal(Layers.Voxel, LayerMask.NameToLayer("Voxel"));
        Assert.Equal(Layers.NoWalk, LayerMask.NameToLayer("NoWalk"));
        Assert.Equal(Layers.Ladder, LayerMask.NameToLayer("Ladder"));
        Assert.Equal(Layers.Player, LayerMask.NameToLayer("Player"));
        Assert.Equal(Layers.Creature, LayerMask.NameToLayer("Creature"));
        Assert.Equal(Layers.VoxelMask, LayerMask.GetMask("Voxel"));

        Vector3 p = parts.Player.transform.position;
        Assert.True(Physics.Raycast(new Vector3(p.X, 69.9f, p.Z), -Vector3.UnitY, out var hit, 100f, Layers.VoxelMask));
        var chunk = hit.collider.GetComponent<Chunk>();
        Assert.NotNull(chunk);
        Assert.Equal(Layers.Voxel, hit.collider.gameObject.layer);
        // Blocks are centred on whole numbers, so their top faces lie at halves: a hit at 10.5
        // gives 10, which rounding leaves unchanged.
        Assert.Equal(hit.point.Y - 0.5f, MathF.Round(hit.point.Y - 0.5f));

        foreach (var c in parts.World.chunks.Values)
        {
            Assert.Equal(Layers.Voxel, c.gameObject.layer);
            // The no-walk part may be null, so its layer is checked just for chunks that have one.
            if (c.transparentNoWalkChunk != null)
            {
                Assert.Equal(Layers.NoWalk, c.transparentNoWalkChunk.layer);
            }
        }
    }
}
