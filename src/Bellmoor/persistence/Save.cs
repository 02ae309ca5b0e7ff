using KyVoxel;

namespace Bellmoor;

/// <summary>
/// What a chunk file or the creature file holds: the changed blocks of one chunk keyed by their
/// position inside it, and the creatures of a world keyed by their block position.
/// </summary>
public class Save
{
    public Dictionary<WorldPos, Block> blocks = new();
    public Dictionary<WorldPos, Creature> creatures = new();

    public Save()
    {
    }

    /// <summary>The changed blocks of <paramref name="chunk"/>; a burning block is saved as an empty cell.</summary>
    public Save(Chunk chunk)
    {
        for (int x = 0; x < Chunk.chunkSizeX; x++)
        {
            for (int y = 0; y < Chunk.chunkSizeY; y++)
            {
                for (int z = 0; z < Chunk.chunkSizeZ; z++)
                {
                    var block = chunk.blocks[x, y, z];
                    if (block == null || !block.changed)
                    {
                        continue;
                    }
                    blocks.Add(new WorldPos(x, y, z), block.isFire ? new BlockAir() : block);
                }
            }
        }
    }

    /// <summary>
    /// Fills <see cref="creatures"/> in list order, keyed by each creature's cell. A creature whose
    /// cell is already taken by an earlier one is keyed under the nearest free cell above it, so
    /// that both are kept; the record itself keeps its real position.
    /// </summary>
    public void SaveCreatures(List<Creature> creatureList)
    {
        foreach (var creature in creatureList)
        {
            if (creature == null)
            {
                continue;
            }
            var key = creature.worldPos;
            while (creatures.ContainsKey(key))
            {
                key = new WorldPos(key.x, unchecked(key.y + 1), key.z);
            }
            creatures.Add(key, creature);
        }
    }
}
