/*
 * Checks terrain generation at three levels: whole columns, stamped templates and caves. Generate
 * pins the noise so that the expected layers can be written as exact heights, while the
 * repeatability and sea-floor tests use the real noise. Template tests call GenerateTree on a bare
 * chunk from MakeChunkAt, with small structures whose footprint is known. Cave tests call
 * GenerateWorm directly, after ChunkGen has seeded the draws for that chunk; Generator sets the
 * worm chance to 0 so that no cave disturbs the other tests.
 */
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using KyVoxel;
using Xunit;

namespace Bellmoor.Tests.WorldCore;

public sealed class TerrainGenTests : EngineTest
{
    private const float Quiet = 0.99f; // vegetation noise so high that no template is stamped

    /// <summary>A chunk filled with pinned noise: one value for the base, one for the mountains, one for vegetation.</summary>
    private static Chunk Generate(float baseNoise, float mountainNoise, float vegetation = Quiet, int worldSeed = 7)
    {
        // The world behind this chunk generates nothing, so the cells are empty until ChunkGen is
        // called below.
        var chunk = MakeChunk(out _);
        // The frequency tells which noise is being asked for: 0.008 is the base, 0.035 the
        // mountains, and any other gets the vegetation value. The floats are compared exactly, so
        // a frequency changed in the generator must be changed here too.
        var gen = Generator((f, _, _) => f == 0.008f ? baseNoise : f == 0.035f ? mountainNoise : vegetation);
        gen.ChunkGen(chunk, worldSeed);
        return chunk;
    }

    /// <summary>
    /// Without a noise function the override stays null and the generator uses its real noise.
    /// </summary>
    private static TerrainGen Generator(Func<float, float, float, float>? noise = null) => new()
    {
        Trees = StructureLibrary.Trees(),
        PineTrees = StructureLibrary.PineTrees(),
        Grass = StructureLibrary.Grass(),
        Seaweed = StructureLibrary.Seaweed(),
        noiseOverride = noise,
        wormChance = 0, // caves are tested on their own
    };

    /// <summary>
    /// Finds the highest ground cell by scanning down, or -1 if the column has none. BlockHeights
    /// cannot stand in for it, because water and plants raise that too: a sea column has its top at
    /// 4 but a height of 10.
    /// </summary>
    private static int TopOf(Chunk chunk, int x, int z)
    {
        for (int y = Chunk.chunkSizeY - 1; y >= 0; y--)
        {
            // IsGround compares plain Block by exact type, since a simple type test would also
            // accept derived blocks such as water and bark.
            if (IsGround(chunk.blocks[x, y, z]))
            {
                return y;
            }
        }
        return -1;
    }

    /// <summary>Ground the columns are made of (not sea, plants or trees).</summary>
    private static bool IsGround(Block? b) => b is BlockSand or BlockGravel or BlockRockyEarth or BlockGravelGrass
        or BlockSnowGrass or BlockGrass or BlockSnow or BlockLava or BlockLavaSmoke || b?.GetType() == typeof(Block);

    /// <summary>
    /// With mountain noise at 0.5, the base noise alone moves the top: 0.3 gives 4, 0.5 gives 10,
    /// 0.9 gives 27. Raising the mountain noise to 0.9 as well turns the last into a volcano with
    /// its top at 21.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 10)]
    [InlineData(0.9f, 0.5f, 27)]
    [InlineData(0.3f, 0.5f, 4)]
    [InlineData(0.9f, 0.9f, 21)] // volcano
    public void ColumnTopsFollowTheHeightRules(float baseNoise, float mountainNoise, int top)
    {
        var chunk = Generate(baseNoise, mountainNoise);
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 10; z++)
            {
                Assert.Equal(top, TopOf(chunk, x, z));
                // Low ground still has the water sheet at y 10, so a top of 4 needs a recorded
                // height of at least 10.
                Assert.True(chunk.BlockHeights[x, z] >= Math.Max(top, 10));
            }
        }
        Assert.True(chunk.maxHeight >= Math.Max(top, 10));
    }

    [Fact]
    public void LowLandHasGravelGrassOnTopAndTheSeaLeavesItAlone()
    {
        var chunk = Generate(0.5f, 0.5f);
        // The ground ends exactly at the water sheet's layer, so this cell would be water if the
        // sea overwrote land.
        Assert.IsType<BlockGravelGrass>(chunk.blocks[3, 10, 3]);
        Assert.Null(chunk.blocks[3, 11, 3]);
        // Range(0, 9) runs from y 0 to 8; layer 9 is not asserted.
        Assert.All(Enumerable.Range(0, 9), y => Assert.IsType<BlockSand>(chunk.blocks[3, y, 3]));
    }

    [Fact]
    public void SeaColumnsAreSandThenAirUnderOneSheetOfWater()
    {
        var chunk = Generate(0.3f, 0.5f);
        for (int y = 0; y <= 4; y++)
        {
            Assert.IsType<BlockSand>(chunk.blocks[5, y, 5]);
        }
        for (int y = 5; y <= 9; y++)
        {
            // Cells under the sheet hold a BlockAir object, whereas open sky above it is null, so
            // a null test does not treat the two alike.
            Assert.IsType<BlockAir>(chunk.blocks[5, y, 5]);
        }
        Assert.IsType<BlockWater>(chunk.blocks[5, 10, 5]);
        Assert.Null(chunk.blocks[5, 11, 5]);
        Assert.Equal(10, chunk.BlockHeights[5, 5]);
    }

    [Fact]
    public void VolcanoColumnsAreSandThenLavaWithRareSmokeAndNoVegetation()
    {
        // Vegetation noise 0 would plant grass everywhere on land; a volcano ignores it.
        var chunk = Generate(0.9f, 0.9f, vegetation: 0f);
        int smoke = 0;
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 10; z++)
            {
                for (int y = 0; y <= 8; y++)
                {
                    Assert.IsType<BlockSand>(chunk.blocks[x, y, z]);
                }
                for (int y = 9; y <= 20; y++)
                {
                    Assert.IsType<BlockLava>(chunk.blocks[x, y, z]);
                }
                var top = chunk.blocks[x, 21, z];
                Assert.True(top is BlockLava or BlockLavaSmoke, top?.GetType().Name);
                smoke += top is BlockLavaSmoke ? 1 : 0;
                Assert.Null(chunk.blocks[x, 22, z]);
            }
        }
        // One in thirty over 100 columns is about 3; the range leaves wide room for chance and
        // also accepts none.
        Assert.InRange(smoke, 0, 20); // about one in thirty
    }

    /// <summary>
    /// The boundaries between layers can shift, so a type is asserted only at heights the shift
    /// cannot affect. Layers 19 to 22 and 24 to 26 are left unasserted.
    /// </summary>
    [Fact]
    public void LayersBelowAHighTopFollowTheBoundaries()
    {
        var chunk = Generate(0.9f, 0.5f); // top 27
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 10; z++)
            {
                for (int y = 9; y <= 18; y++)
                {
                    Assert.IsType<BlockGravel>(chunk.blocks[x, y, z]); // below 21 - 2 always gravel
                }
                Assert.IsType<BlockRockyEarth>(chunk.blocks[x, 23, z]); // 21 + 1 ≤ 23 < 29 - 2
                // 27 is past the first boundary (≤ 22) and before the third (≥ 33); the second (27..30) decides.
                Assert.True(chunk.blocks[x, 27, z] is BlockSnowGrass or BlockGrass, chunk.blocks[x, 27, z]?.GetType().Name);
            }
        }
    }

    /// <summary>
    /// Covers the origin, both signs and far distances; the values are multiples of 10, the width
    /// of a chunk.
    /// </summary>
    public static TheoryData<int, int> Corners => new()
    {
        { 0, 0 }, { 10, -20 }, { -370, 1290 }, { 5000, 5000 }, { -1000000, 30 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void GeneratingAChunkTwiceGivesTheSameCells(int x, int z)
    {
        var world = MakeWorld();
        var first = Snapshot(world, x, z);
        // Removes the first chunk so that the second snapshot comes from a newly generated one at
        // the same corner.
        world.DestroyChunk(x, 0, z);
        GameRandom.SeedShared(12345); // the shared generator's state must not matter
        var second = Snapshot(world, x, z);
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Generates the chunk through the world and lists its cells by type name, with "-" for null.
    /// Names are compared because each generation makes new block objects, which would differ by
    /// reference.
    /// </summary>
    private static string[] Snapshot(World world, int x, int z)
    {
        world.generate = true;
        world.Trees = StructureLibrary.Trees();
        world.PineTrees = StructureLibrary.PineTrees();
        world.Grass = StructureLibrary.Grass();
        world.Seaweed = StructureLibrary.Seaweed();
        world.CreateChunk(x, 0, z);
        var chunk = world.chunks[new WorldPos(x, 0, z)];
        var cells = new string[Chunk.chunkSizeX * Chunk.chunkSizeY * Chunk.chunkSizeZ];
        int i = 0;
        foreach (var b in chunk.blocks)
        {
            cells[i++] = b?.GetType().Name ?? "-";
        }
        return cells;
    }

    [Fact]
    public void ColumnTopsNeverFallBetweenSeaFloorAndLand()
    {
        var gen = Generator();
        var tops = new HashSet<int>();
        // Covers 40 × 40 chunks, which is 160,000 columns of real noise under one seed.
        for (int cx = -200; cx < 200; cx += 10)
        {
            for (int cz = -200; cz < 200; cz += 10)
            {
                var chunk = MakeChunkAt(cx, cz);
                gen.ChunkGen(chunk, 1);
                for (int x = 0; x < 10; x++)
                {
                    for (int z = 0; z < 10; z++)
                    {
                        tops.Add(TopOf(chunk, x, z));
                    }
                }
                GameObject.Destroy(chunk.gameObject);
            }
        }
        // Allows tops of 3 to 5 and 10 to 32 only. A column without ground counts as -1 and fails
        // through the last condition.
        Assert.DoesNotContain(tops, t => t is >= 6 and <= 9 || t > 32 || t < 3);
    }

    /// <summary>
    /// Makes an empty chunk on its own object, without entering it in a world's chunk table;
    /// callers fill it by calling the generator themselves.
    /// </summary>
    private static Chunk MakeChunkAt(int x, int z)
    {
        var go = new GameObject("Chunk");
        var chunk = go.AddComponent<Chunk>();
        chunk.worldPos = new WorldPos(x, 0, z);
        return chunk;
    }

    /// <summary>
    /// Builds a template two cells high from a single block kind, so voxel order does not matter.
    /// The list must hold width × height × depth entries: 5 by 5 gives 50.
    /// </summary>
    private static Structure Template(int width, int depth, BlockObj.BlockType kind)
    {
        var s = new Structure { width = width, height = 2, depth = depth };
        for (int n = 0; n < width * 2 * depth; n++)
        {
            s.voxels.Add(new BlockObj(kind));
        }
        return s;
    }

    /// <summary>
    /// The template reaches two cells to each side of its centre. Centres 2 and 7 cover 0 to 4 and
    /// 5 to 9, which fit; centres 1 and 8 would need column -1 or 10, so nothing is stamped.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void AFiveWideTreeIsStampedOnlyWhollyInsideTheChunk(int centre, bool stamped)
    {
        var chunk = MakeChunkAt(0, 0);
        var gen = Generator();
        gen.Trees = [Template(5, 5, BlockObj.BlockType.Bark)];
        gen.GenerateTree(centre, 20, 5, chunk, 8, 0, false, false);
        Assert.Equal(stamped, chunk.blocks[Math.Clamp(centre, 0, 9), 20, 5] is BlockBark);
        // CheckFits takes the low corner rather than the centre, hence centre - 2 and, for z, 5 -
        // 2 = 3.
        Assert.Equal(stamped, gen.CheckFits(5, 5, centre - 2, 20, 3, chunk));
    }

    /// <summary>
    /// A template one cell wide has no reach to the sides, so it fits even in the corner cells.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 9)]
    [InlineData(0, 9)]
    public void ASingleColumnTemplateAtTheEdgeIsStamped(int x, int z)
    {
        var chunk = MakeChunkAt(0, 0);
        var gen = Generator();
        // Either template may be drawn, so the assertion accepts the block of both.
        gen.Grass = [Template(1, 1, BlockObj.BlockType.GrassPlant), Template(1, 1, BlockObj.BlockType.Fairy)];
        gen.GenerateTree(x, 15, z, chunk, 6, 0, false, true);
        Assert.True(chunk.blocks[x, 15, z] is BlockCrabGrass or BlockFairyFlower);
        // Two cells stamped from y 15 fill 15 and 16, and the column's height must rise to cover
        // the upper one.
        Assert.True(chunk.BlockHeights[x, z] >= 16);
    }

    [Fact]
    public void TemplatesNeverClearCellsAndSeaweedGrowsUnderWater()
    {
        var chunk = MakeChunkAt(0, 0);
        chunk.blocks[5, 6, 5] = new BlockSand();
        var gen = Generator();
        var hollow = new Structure { width = 1, height = 2, depth = 1 };
        // The first voxel falls on the sand at y 6 and the second on y 7. A null voxel must leave
        // the existing block in place.
        hollow.voxels.Add(null);
        hollow.voxels.Add(new BlockObj(BlockObj.BlockType.Seaweed));
        // The same template in all three places makes the result independent of which one is
        // drawn.
        gen.Seaweed = [hollow, hollow, hollow];
        gen.GenerateTree(5, 6, 5, chunk, 6, 0, false, true);
        Assert.IsType<BlockSand>(chunk.blocks[5, 6, 5]);
        Assert.IsType<BlockSeaweed>(chunk.blocks[5, 7, 5]);
    }

    [Fact]
    public void CavesSpareTheBottomLayerAndTrees()
    {
        int dug = 0;
        for (int seed = 0; seed < 40; seed++)
        {
            var chunk = MakeChunkAt(seed * 10, 0);
            var gen = Generator();
            gen.ChunkGen(chunk, seed); // seeds this chunk's draws
            foreach (var (x, y, z) in Cells())
            {
                // Replaces the generated terrain with diagonal bands: remainder 0 is bark, 1
                // leaves, and 2 to 4 gravel. Cell x 3, z 4 gives 7 % 5 = 2, so gravel. Anything
                // but gravel found later in a gravel band was dug.
                chunk.blocks[x, y, z] = (x + z) % 5 == 0 ? new BlockBark() : (x + z) % 5 == 1 ? new BlockLeaves() : new BlockGravel();
            }
            gen.GenerateWorm(chunk);
            foreach (var (x, y, z) in Cells())
            {
                var b = chunk.blocks[x, y, z];
                switch ((x + z) % 5)
                {
                    case 0: Assert.IsType<BlockBark>(b); break;
                    case 1: Assert.IsType<BlockLeaves>(b); break;
                    default:
                        if (y == 0)
                        {
                            Assert.IsType<BlockGravel>(b);
                        }
                        dug += b is BlockGravel ? 0 : 1;
                        break;
                }
            }
        }
        // Without this, a generator that never digs would pass the checks above.
        Assert.True(dug > 0, "no cave dug anything");
    }

    [Fact]
    public void ACaveDigsWaterAtTheSeaLayerAndAirElsewhere()
    {
        var dug = new HashSet<Type>();
        // Stops once both air and water have been dug. Water is checked wherever it turns up, but
        // only air is required at the end.
        for (int seed = 0; seed < 200 && dug.Count < 2; seed++)
        {
            var chunk = MakeChunkAt(0, 0);
            var gen = Generator();
            gen.ChunkGen(chunk, seed); // fills the columns
            // Replaces the height ChunkGen recorded with the top row of the chunk, 70 - 1, before
            // the cave is dug.
            chunk.maxHeight = 69;
            // The copy has its own cells but refers to the same block objects, so a differing
            // reference marks exactly the cells the cave replaced.
            var before = chunk.blocks.Clone();
            gen.GenerateWorm(chunk);
            foreach (var (x, y, z) in Cells())
            {
                if (!ReferenceEquals(before[x, y, z], chunk.blocks[x, y, z]))
                {
                    var b = chunk.blocks[x, y, z]!;
                    Assert.True(y == 10 ? b is BlockWater : b is BlockAir, $"{b.GetType().Name} at y {y}");
                    Assert.NotEqual(0, y);
                    dug.Add(b.GetType());
                }
            }
        }
        Assert.Contains(typeof(BlockAir), dug);
    }

    /// <summary>
    /// Yields the coordinates of all 7,000 cells of a 10 × 70 × 10 chunk. It holds no reference to
    /// the chunk, so callers can write cells while looping.
    /// </summary>
    private static IEnumerable<(int, int, int)> Cells()
    {
        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 70; y++)
            {
                for (int z = 0; z < 10; z++)
                {
                    yield return (x, y, z);
                }
            }
        }
    }
}
