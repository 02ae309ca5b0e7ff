using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// Fills a freshly made chunk with its generated content: a height field from two octaves of noise,
/// a one-cell sheet of sea at <see cref="waterHeight"/>, sandy floor and beaches, layered ground,
/// lava craters where the land would rise too high, templates for grass, flowers, trees and seaweed,
/// and now and then a cave. Writes only into the chunk it fills.
/// <para>
/// Every random draw comes from a generator seeded by the world seed and the chunk's corner, so
/// generating a chunk twice always gives the same cells; saved changes, which are stored as an
/// overlay on the generated content, therefore always land on the ground they were made on.
/// </para>
/// </summary>
public sealed class TerrainGen
{
    /// <summary>The y of the water surface layer.</summary>
    public const float waterHeight = 10.0f;

    /// <summary>Seed of the generated details when a world names none.</summary>
    public const int DefaultWorldSeed = 1337;

    public float stoneBaseHeight = 1.0f;
    public float sandHeight = 9.0f;
    public float lowerStoneHeight = 21.0f;
    public float lowerGravelMudHeight = 29.0f;
    public float mudHeight = 35.0f;
    public float gravelMudHeight = 41.0f;
    public float volcanoHeight = 32.0f;
    public float flatlandFrequency = 0.008f;
    public float mountainFrequency = 0.035f;
    public float treeFrequency = 0.05f;
    public float treeMagnitude = 30.0f;
    public int minWormLength = 10;
    public int maxWormLength = 30;
    public int seed = 1337;
    public float wormChance = 0.1f;
    public int minHeightForCave = 15;
    public List<Structure> Trees = new();
    public List<Structure> PineTrees = new();
    public List<Structure> Grass = new();
    public List<Structure> Seaweed = new();

    /// <summary>Replaces the height and vegetation noise, given (frequency, u, v); tests use it to pin columns down.</summary>
    public Func<float, float, float, float>? noiseOverride;

    /// <summary>The draws of the chunk being filled.</summary>
    private GameRandom random = new(0);

    /// <summary>The generator of one chunk's draws: the same world seed and corner give the same sequence.</summary>
    public static GameRandom ChunkRandom(int worldSeed, WorldPos corner)
        => new(GameRandom.MixSeed(worldSeed, corner.x, corner.y, corner.z));

    public Chunk ChunkGen(Chunk chunk) => ChunkGen(chunk, DefaultWorldSeed);

    public Chunk ChunkGen(Chunk chunk, int worldSeed)
    {
        random = ChunkRandom(worldSeed, chunk.worldPos);
        int x0 = chunk.worldPos.x, z0 = chunk.worldPos.z;
        for (int x = x0; x < x0 + Chunk.chunkSizeX; x++)
        {
            for (int z = z0; z < z0 + Chunk.chunkSizeZ; z++)
            {
                ChunkColumnGen(chunk, x, z);
            }
        }
        if (minHeightForCave <= chunk.maxHeight && random.RandFloat(0, 1) <= wormChance)
        {
            GenerateWorm(chunk);
        }
        return chunk;
    }

    /// <summary>⌊noise((x + seed) × frequency, (z + seed) × frequency) × amplitude⌋, in 32-bit floats.</summary>
    public int GetNoise(int x, int z, int seed, float frequency, float amplitude)
        => (int)MathF.Floor(Noise(x, z, seed, frequency) * amplitude);

    private float Noise(int x, int z, int seed, float frequency)
    {
        float u = ((float)(x + seed)) * frequency;
        float v = ((float)(z + seed)) * frequency;
        return noiseOverride != null ? noiseOverride(frequency, u, v) : PerlinNoise.Sample(u, v);
    }

    public Chunk ChunkColumnGen(Chunk chunk, int x, int z)
    {
        int lx = x - chunk.worldPos.x, lz = z - chunk.worldPos.z;

        // base80 and base20 are the same noise value at two scales: sample it once.
        float flat = Noise(x, z, seed, flatlandFrequency);
        int base80 = (int)MathF.Floor(flat * 80);
        int h;
        if (base80 >= 0)
        {
            int base20 = (int)MathF.Floor(flat * 20);
            int amp = base80 - Math.Max(base20, 16);
            int mount = GetNoise(x, z, seed, mountainFrequency, amp);
            h = Math.Max(base20 - 2, mount - 6);
        }
        else
        {
            h = GetNoise(x, z, seed, flatlandFrequency, 16);
        }

        bool volcano = false;
        float shaped;
        if (h > waterHeight - 3)
        {
            shaped = h * 1.3f - 1f;
            if (shaped > volcanoHeight)
            {
                volcano = true;
                shaped = 20f;
            }
        }
        else
        {
            shaped = Math.Max(h - 3, 3);
        }
        int top = (int)(shaped + stoneBaseHeight);
        // A column never reaches above the first layer of chunks.
        top = Math.Clamp(top, 0, Chunk.chunkSizeY - 1);

        // Heights are counted inside the chunk: a chunk above the ground keeps its empty columns
        // at 0, a chunk under it is full to its top.
        int wy = chunk.worldPos.y;
        long localTop = (long)top - wy;
        long localFilled = (waterHeight > top ? (int)waterHeight : top) - (long)wy;
        if (localFilled >= 0)
        {
            int filled = (int)Math.Min(localFilled, Chunk.chunkSizeY - 1);
            if (localTop > chunk.maxHeight)
            {
                chunk.maxHeight = filled;
            }
            if (localTop > chunk.BlockHeights[lx, lz])
            {
                chunk.BlockHeights[lx, lz] = filled;
            }
        }

        int tn = volcano ? 0 : GetNoise(x, z, seed, treeFrequency, treeMagnitude);

        // Only the cells of this chunk's layer: from its bottom up to the column top or its own top.
        int last = (int)Math.Min(top, (long)wy + Chunk.chunkSizeY - 1);
        if (last >= wy)
        {
            chunk.blocks.Reserve(lx, lz, last - wy + 1);
        }
        for (int y = wy; y <= last; y++)
        {
            int rnd = random.RandInt(-2, 2);
            if (y == top)
            {
                SetBlock(x, y, z, TopBlock(top, volcano, rnd), chunk, true);
                tn = Math.Abs(tn);
                if (!volcano)
                {
                    Vegetation(chunk, x, top, z, tn);
                }
            }
            else
            {
                FillBelow(chunk, x, y, z, volcano, rnd);
            }
        }

        // The sea: air down to the floor under one sheet of water. Land columns already fill these cells.
        if (top < waterHeight)
        {
            if ((int)waterHeight - wy >= 0)
            {
                chunk.blocks.Reserve(lx, lz, (int)waterHeight - wy + 1);
            }
            for (int y = 0; y <= waterHeight; y++)
            {
                int ly = y - wy;
                if (Chunk.InRangeY(ly) && chunk.blocks[lx, ly, lz] == null)
                {
                    SetBlockNoCheck(x, y, z, y == (int)waterHeight ? new BlockWater() : new BlockAir(), chunk, false);
                }
            }
        }
        return chunk;
    }

    private Block TopBlock(int top, bool volcano, int rnd)
    {
        if (top < sandHeight)
        {
            return new BlockSand();
        }
        if (volcano)
        {
            return random.RandInt(0, 30) == 9 ? new BlockLavaSmoke() : new BlockLava();
        }
        if (top < lowerStoneHeight + rnd)
        {
            return new BlockGravelGrass();
        }
        if (top < lowerGravelMudHeight + rnd)
        {
            return new BlockSnowGrass();
        }
        if (top < mudHeight + rnd)
        {
            return new BlockGrass();
        }
        if (top < gravelMudHeight + rnd)
        {
            return new BlockSnowGrass();
        }
        return new BlockSnow();
    }

    private void FillBelow(Chunk chunk, int x, int y, int z, bool volcano, int rnd)
    {
        if (y < sandHeight)
        {
            SetBlock(x, y, z, new BlockSand(), chunk, false);
        }
        else if (volcano)
        {
            SetBlock(x, y, z, new BlockLava(), chunk, true);
        }
        else if (y < lowerStoneHeight + rnd)
        {
            SetBlock(x, y, z, new BlockGravel(), chunk, true);
            random.RandInt(0, 1000);
        }
        else if (y < lowerGravelMudHeight + rnd)
        {
            SetBlock(x, y, z, new BlockRockyEarth(), chunk, true);
            random.RandInt(0, 1000);
        }
        else if (y < mudHeight + rnd)
        {
            SetBlock(x, y, z, new Block(), chunk, false);
        }
        else if (y < gravelMudHeight + rnd)
        {
            SetBlock(x, y, z, new BlockRockyEarth(), chunk, false);
        }
        else
        {
            SetBlock(x, y, z, new BlockGravel(), chunk, false);
        }
    }

    private void Vegetation(Chunk chunk, int x, int top, int z, int tn)
    {
        if (sandHeight < top && top < mudHeight)
        {
            if (tn < 6)
            {
                GenerateTree(x, top + 1, z, chunk, 6, tn, false, true);
            }
            else if (tn <= 14)
            {
                float u = (x + 2 * seed) * 0.9f, v = (z + 2 * seed) * 0.9f;
                float p = noiseOverride != null ? noiseOverride(0.9f, u, v) : PerlinNoise.Sample(u, v);
                if (p <= 0.1f)
                {
                    GenerateTree(x, top + 1, z, chunk, 8, tn - 6, false, false);
                }
            }
        }
        else if (top > gravelMudHeight)
        {
            if (tn < 2)
            {
                GenerateTree(x, top + 1, z, chunk, 2, tn, true, false);
            }
        }
        else if (tn < 6 && top < waterHeight - 1)
        {
            GenerateTree(x, top + 1, z, chunk, 6, tn, false, true);
        }
    }

    private static int Nearest(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    private Structure? ChooseTemplate(int y, float maxSeed, float treeSeed, bool isPine, bool isGrass)
    {
        if (isGrass && y <= waterHeight)
        {
            if (Seaweed.Count == 0)
            {
                return null;
            }
            var chosen = Seaweed[0];
            if (y <= waterHeight - 3 && random.RandInt(0, 200) <= 1)
            {
                chosen = random.RandInt(0, 2) == 0 ? Seaweed[^1] : Seaweed[Math.Max(0, Seaweed.Count - 2)];
            }
            return chosen;
        }
        if (isGrass)
        {
            if (Grass.Count == 0)
            {
                return null;
            }
            var chosen = Grass[ClampIndex(Nearest(treeSeed / maxSeed * (Grass.Count - 2)), Grass.Count)];
            if (random.RandInt(0, 400) <= 1)
            {
                chosen = Grass[^1];
            }
            return chosen;
        }
        var list = isPine ? PineTrees : Trees;
        if (list.Count == 0)
        {
            return null;
        }
        return list[ClampIndex(Nearest(treeSeed / maxSeed * (list.Count - 1)), list.Count)];
    }

    private static int ClampIndex(int i, int count) => Math.Clamp(i, 0, count - 1);

    public void GenerateTree(int x, int y, int z, Chunk chunk, float maxSeed, float treeSeed, bool isPine, bool isGrass)
    {
        var s = ChooseTemplate(y, maxSeed, treeSeed, isPine, isGrass);
        if (s == null)
        {
            return;
        }
        int halfW = s.width / 2, halfD = s.depth / 2;
        if (s.width != 1 && !CheckFits(s.width, s.depth, x - halfW, y, z - halfD, chunk))
        {
            return;
        }
        for (int j = 0; j < s.height; j++)
        {
            for (int i = 0; i < s.width; i++)
            {
                for (int k = 0; k < s.depth; k++)
                {
                    int cx = x + i - halfW, cy = y + j, cz = z + k - halfD;
                    var voxel = s.voxels[s.CalcIndex(i, j, k)];
                    if (voxel == null)
                    {
                        if (IsEmptyCell(chunk, cx, cy, cz))
                        {
                            SetBlockIfNull(cx, cy, cz, new BlockAir(), chunk, false);
                        }
                    }
                    else
                    {
                        switch (voxel.type)
                        {
                            case BlockObj.BlockType.Leaves:
                                SetBlock(cx, cy, cz, new BlockLeaves(), chunk, true);
                                break;
                            case BlockObj.BlockType.Bark:
                                SetBlock(cx, cy, cz, new BlockBark(), chunk, true);
                                break;
                            case BlockObj.BlockType.GrassPlant:
                                SetBlock(x + i, cy, z + k, new BlockCrabGrass(), chunk, true);
                                break;
                            case BlockObj.BlockType.FlowerPlant:
                                SetBlock(x + i, cy, z + k, new BlockFlower(), chunk, true);
                                break;
                            case BlockObj.BlockType.Fairy:
                                SetBlock(x + i, cy, z + k, new BlockFairyFlower(), chunk, true);
                                break;
                            case BlockObj.BlockType.Seaweed:
                                SetBlock(x + i, cy, z + k, new BlockSeaweed(), chunk, true);
                                break;
                            case BlockObj.BlockType.SeaweedSeahorse:
                                SetBlock(x + i, cy, z + k, new BlockSeaweedSeahorse(), chunk, true);
                                break;
                            case BlockObj.BlockType.SeaweedFish:
                                SetBlock(x + i, cy, z + k, new BlockSeaweedFish(), chunk, true);
                                break;
                        }
                    }
                    RaiseColumn(chunk, cx, cy, cz);
                }
            }
        }
    }

    private static bool IsEmptyCell(Chunk chunk, int x, int y, int z)
    {
        int lx = x - chunk.worldPos.x, ly = y - chunk.worldPos.y, lz = z - chunk.worldPos.z;
        return Chunk.InRangeX(lx) && Chunk.InRangeY(ly) && Chunk.InRangeZ(lz) && chunk.blocks[lx, ly, lz] == null;
    }

    private static void RaiseColumn(Chunk chunk, int x, int y, int z)
    {
        int lx = x - chunk.worldPos.x, lz = z - chunk.worldPos.z;
        long ly = (long)y - chunk.worldPos.y;
        if (!Chunk.InRangeX(lx) || !Chunk.InRangeZ(lz) || ly < 0)
        {
            return;
        }
        int h = (int)Math.Min(ly, Chunk.chunkSizeY - 1);
        if (chunk.maxHeight < h)
        {
            chunk.maxHeight = h;
        }
        if (chunk.BlockHeights[lx, lz] < h)
        {
            chunk.BlockHeights[lx, lz] = h;
        }
    }

    public bool CheckFits(int sizeX, int sizeZ, int x, int y, int z, Chunk chunk)
    {
        int lx = x - chunk.worldPos.x, lz = z - chunk.worldPos.z;
        return lx >= 0 && lx <= Chunk.chunkSizeX - sizeX && lz >= 0 && lz <= Chunk.chunkSizeZ - sizeZ;
    }

    public Chunk GenerateWorm(Chunk chunk)
    {
        var wp = chunk.worldPos;
        int sx = random.RandInt(wp.x, wp.x + Chunk.chunkSizeX);
        int sz = random.RandInt(wp.z, wp.z + Chunk.chunkSizeZ);
        int sy = random.RandInt(wp.y, wp.y + Chunk.chunkSizeY);
        var worm = new KyWorm(new WorldPos(sx, sy, sz), random.RandInt(minWormLength, maxWormLength));
        for (int step = 0; step < worm.length; step++)
        {
            int a = random.RandInt(1, 5), b = random.RandInt(1, 5), c = random.RandInt(1, 5);
            for (int i = 0; i < a; i++)
            {
                for (int j = 0; j < b; j++)
                {
                    for (int k = 0; k < c; k++)
                    {
                        Dig(chunk, worm.pos.x + i, worm.pos.y + j, worm.pos.z + k);
                    }
                }
            }
            worm.pos = KyWorm.RandomNextPos(worm.pos, random);
        }
        return chunk;
    }

    private void Dig(Chunk chunk, int x, int y, int z)
    {
        int lx = x - chunk.worldPos.x, ly = y - chunk.worldPos.y, lz = z - chunk.worldPos.z;
        // The world's bottom layer is never dug; a cave through the sea sheet leaves water there.
        if (y == 0 || !Chunk.InRangeX(lx) || !Chunk.InRangeY(ly) || !Chunk.InRangeZ(lz))
        {
            return;
        }
        var existing = chunk.blocks[lx, ly, lz];
        if (existing is BlockBark || existing is BlockLeaves)
        {
            return;
        }
        Block dug = y == (int)waterHeight ? new BlockWater() : new BlockAir();
        SetBlock(x, y, z, dug, chunk, true);
    }

    /// <summary>Stores the block when the cell is inside the chunk and either replacing is allowed or the cell is empty.</summary>
    public void SetBlock(int x, int y, int z, Block block, Chunk chunk, bool replaceBlocks)
    {
        int lx = x - chunk.worldPos.x, ly = y - chunk.worldPos.y, lz = z - chunk.worldPos.z;
        if (!Chunk.InRangeX(lx) || !Chunk.InRangeY(ly) || !Chunk.InRangeZ(lz))
        {
            return;
        }
        if (replaceBlocks || chunk.blocks[lx, ly, lz] == null)
        {
            chunk.SetBlock(lx, ly, lz, block, false);
        }
    }

    /// <summary>Stores the block when the cell is inside the chunk and empty.</summary>
    /// <remarks><paramref name="replaceBlocks"/> belongs to the generator's described signature and is not looked at.</remarks>
    public void SetBlockIfNull(int x, int y, int z, Block block, Chunk chunk, bool replaceBlocks)
    {
        SetBlock(x, y, z, block, chunk, false);
    }

    /// <summary>For a cell of the chunk's own columns: stores the block when y is inside the chunk and the cell is empty.</summary>
    /// <remarks><paramref name="replaceBlocks"/> belongs to the generator's described signature and is not looked at.</remarks>
    public void SetBlockNoCheck(int x, int y, int z, Block block, Chunk chunk, bool replaceBlocks)
    {
        int ly = y - chunk.worldPos.y;
        if (!Chunk.InRangeY(ly))
        {
            return;
        }
        int lx = x - chunk.worldPos.x, lz = z - chunk.worldPos.z;
        if (chunk.blocks[lx, ly, lz] == null)
        {
            chunk.SetBlock(lx, ly, lz, block, false);
        }
    }
}
