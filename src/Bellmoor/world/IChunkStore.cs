using KyVoxel;

namespace Bellmoor;

/// <summary>Where a chunk's player changes are kept between visits and runs.</summary>
public interface IChunkStore
{
    /// <summary>Lays the saved changes over a freshly generated chunk.</summary>
    void Load(Chunk chunk);

    /// <summary>Writes the chunk's changed blocks.</summary>
    void Save(Chunk chunk);
}
