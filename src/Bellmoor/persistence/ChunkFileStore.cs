using KyVoxel;

namespace Bellmoor;

/// <summary>Keeps each chunk's changes in its own file under the world's save folder.</summary>
public sealed class ChunkFileStore : IChunkStore
{
    public void Load(Chunk chunk) => Serialization.Load(chunk);

    public void Save(Chunk chunk) => Serialization.SaveChunk(chunk);
}
