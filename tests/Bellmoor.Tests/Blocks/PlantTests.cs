/*
 * Checks plants: their tiles and flags, the crossed quads they are drawn with, the mesh they go
 * into, and the particle holders that some of them carry. Shape tests call BlockData for one cell,
 * while tests of meshes and holders go through UpdateChunkFromUser, since that is when a holder is
 * made. A holder belongs to its plant, must not be made twice and disappears when the plant is
 * replaced.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.Blocks;

public class PlantTests : EngineTest
{
    /// <summary>Every plant with its side tile, its cap tile and whether it burns.</summary>
    public static TheoryData<Block, int, int, int, int, bool> Plants => new()
    {
        { new BlockCrabGrass(), 0, 14, 2, 14, true },
        { new BlockFlower(), 1, 14, 2, 14, true },
        { new BlockFairyFlower(), 1, 14, 2, 14, true },
        { new BlockSeaweed(), 5, 14, 2, 14, false },
        { new BlockSeaweedFish(), 5, 14, 2, 14, false },
        { new BlockSeaweedSeahorse(), 5, 14, 2, 14, false },
        { new BlockDaffodil(), 6, 19, 6, 30, true },
        { new BlockWheat(), 7, 19, 7, 30, false },
        { new BlockDaisy(), 8, 19, 8, 30, true },
        { new BlockBluebell(), 9, 19, 9, 30, true },
        { new BlockCorn(), 10, 19, 10, 30, true },
        { new BlockRose(), 11, 19, 11, 30, true },
    };

    /// <summary>
    /// The four sides share one tile and top and bottom share another, unlike cubes with their
    /// six-cell strip. A direction outside the six still gives (0, 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(Plants))]
    public void TilesAndFlags(Block plant, int sideX, int sideY, int capX, int capY, bool flammable)
    {
        foreach (var d in new[] { Block.Direction.north, Block.Direction.east, Block.Direction.south, Block.Direction.west })
        {
            Assert.Equal(new Block.Tile(sideX, sideY), plant.TexturePosition(d));
            Assert.False(plant.IsSolid(d));
        }
        Assert.Equal(new Block.Tile(capX, capY), plant.TexturePosition(Block.Direction.up));
        Assert.Equal(new Block.Tile(capX, capY), plant.TexturePosition(Block.Direction.down));
        Assert.Equal(new Block.Tile(0, 0), plant.TexturePosition((Block.Direction)6));
        Assert.True(plant.IsTransparent());
        // ShouldCollide is false although plants do get a collider mesh of their own, as the
        // walk-through mesh test shows. The two must not be confused.
        Assert.False(plant.ShouldCollide());
        Assert.True(plant.IsGrass());
        Assert.Equal(flammable, plant.IsFlammable());
    }

    [Theory]
    [MemberData(nameof(Plants))]
    public void LonePlantDrawsFourQuadsThroughItsCentre(Block plant, int sideX, int sideY, int capX, int capY, bool flammable)
    {
        _ = (sideX, sideY, capX, capY, flammable);
        var chunk = MakeChunk(out _);
        Put(chunk, 5, 20, 5, plant);

        var m = plant.BlockData(chunk, 5, 20, 5, new MeshData());

        // Four quads have 4 vertices and 4 texture coordinates each, 16 of both, and two triangles
        // each, which makes 4 × 6 = 24 indices.
        Assert.Equal(16, m.vertices.Count);
        Assert.Equal(24, m.triangles.Count);
        Assert.Equal(16, m.uv.Count);
        // Each quad passes through the cell centre: x = 5 or z = 5 for all four corners.
        for (int q = 0; q < 16; q += 4)
        {
            var quad = m.vertices.Skip(q).Take(4).ToArray();
            Assert.True(quad.All(v => v.X == 5) || quad.All(v => v.Z == 5));
        }
    }

    /// <summary>
    /// Solid blocks at x = 4 and x = 6 remove the west and east quads. Two of the four quads
    /// remain, so 8 vertices.
    /// </summary>
    [Fact]
    public void FlowerBetweenStonesEastAndWestDrawsOnlyNorthAndSouth()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 5, 20, 5, new BlockFlower());
        Put(chunk, 6, 20, 5, new BlockSnow());
        Put(chunk, 4, 20, 5, new BlockSnow());

        var m = chunk.blocks[5, 20, 5]!.BlockData(chunk, 5, 20, 5, new MeshData());

        Assert.Equal(8, m.vertices.Count);
        // North and south are the rectangle parallel to x through the centre.
        Assert.All(m.vertices, v => Assert.Equal(5f, v.Z));
    }

    /// <summary>
    /// A plant in layer 0 has no cell below it and must give an empty mesh, not an error.
    /// </summary>
    [Fact]
    public void PlantInTheBottomLayerDrawsNothing()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 5, 0, 5, new BlockDaisy());

        var m = chunk.blocks[5, 0, 5]!.BlockData(chunk, 5, 0, 5, new MeshData());

        Assert.Empty(m.vertices);
    }

    [Fact]
    public void PlantsGoIntoTheWalkThroughMeshWithItsOwnCollider()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 5, 20, 5, new BlockRose());

        chunk.UpdateChunkFromUser();

        Assert.NotNull(chunk.transparentNoWalkChunk);
        Assert.Equal(16, chunk.transparentNoWalkFilter!.mesh!.vertexCount);
        // The collider has the same 16 vertices as the drawn mesh, and the main mesh stays empty,
        // so plants remain apart from the ground the player walks on.
        Assert.Equal(16, chunk.transparentNoWalkCollider!.sharedMesh!.vertexCount);
        Assert.Equal(0, chunk.filter!.mesh!.vertexCount);
        Assert.True(chunk.hadNoWalkTransparency);
    }

    /// <summary>
    /// Counts direct children with exactly this name, upper and lower case included. Destroyed
    /// objects are skipped in case they are still listed as children.
    /// </summary>
    private static int Holders(Chunk chunk, string name) => chunk.transform.Children.Count(c => c.gameObject.name == name && !c.gameObject.IsDestroyed);

    [Fact]
    public void FairyFlowerMeshedTwiceMakesOneHolderAboveItself()
    {
        // Registers a template that builds one bare object, so that the effect under the holder
        // can be counted and its position checked.
        Resources.Register("Particles/Fairy", new ObjectTemplate("Fairy", () => new GameObject("FairyEffect")));
        try
        {
            var chunk = MakeChunk(out _);
            var flower = new BlockFairyFlower();
            Put(chunk, 3, 12, 4, flower);

            chunk.UpdateChunkFromUser();
            chunk.UpdateChunkFromUser();

            Assert.Equal(1, Holders(chunk, "FAIRY"));
            var holder = flower.fairyParticles!;
            // The holder hangs 0.6 above the cell centre, 12 + 0.6, and the effect sits exactly on
            // the holder without an offset of its own.
            Assert.Equal(new Vector3(3, 12.6f, 4), holder.transform.localPosition);
            Assert.Equal(1, holder.transform.childCount);
            Assert.Equal(Vector3.Zero, holder.transform.GetChild(0).localPosition);
        }
        finally
        {
            // The registry is shared by path, so the template is removed even when an assertion
            // fails. Left in place, it would reach tests that run later.
            Resources.Unregister("Particles/Fairy");
        }
    }

    public static TheoryData<Block, string> ParticlePlants => new()
    {
        { new BlockFairyFlower(), "FAIRY" },
        { new BlockSeaweedFish(), "Fish" },
        { new BlockSeaweedSeahorse(), "Seahorse" },
    };

    [Theory]
    [MemberData(nameof(ParticlePlants))]
    public void ReplacingAParticlePlantRemovesItsHolder(Block plant, string holderName)
    {
        var chunk = MakeChunk(out var world);
        Put(chunk, 3, 12, 4, plant);
        chunk.UpdateChunkFromUser();
        // Shows that the holder existed, without which the count of 0 at the end would prove
        // nothing.
        Assert.Equal(1, Holders(chunk, holderName));

        // Goes through the world and not the chunk. Unlike snow placed on snow, which pushes a
        // block up, snow placed on a plant takes its cell.
        world.SetBlockFromUser(3, 12, 4, new BlockSnow());
        Frame();

        Assert.IsType<BlockSnow>(chunk.blocks[3, 12, 4]);
        Assert.Equal(0, Holders(chunk, holderName));
    }

    [Fact]
    public void ParticlePlantUnderASolidBlockShowsNoEffect()
    {
        var chunk = MakeChunk(out _);
        var flower = new BlockFairyFlower();
        Put(chunk, 3, 12, 4, flower);
        Put(chunk, 3, 13, 4, new BlockSnow());

        chunk.UpdateChunkFromUser();

        // The solid block above means that no holder is made at all, not one that is merely
        // hidden: both the plant's reference and the chunk's children are checked.
        Assert.Null(flower.fairyParticles);
        Assert.Equal(0, Holders(chunk, "FAIRY"));
    }
}
