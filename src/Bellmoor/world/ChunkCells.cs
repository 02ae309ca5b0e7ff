using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Bellmoor;

/// <summary>
/// The cells of one chunk, indexed [x, y, z] like a three-dimensional array, stored as one list
/// per column that reaches only as high as the column's highest written cell: most of a chunk is
/// empty sky above its ground, and it holds nothing. Reading above a column's top gives null;
/// coordinates outside the chunk throw, as an array would. Enumerates every cell, null or not, in
/// the order of an array: x, then y, then z.
/// </summary>
public sealed class ChunkCells : IEnumerable<Block?>
{
    private readonly int sizeX, sizeY, sizeZ;
    private readonly Block?[][] columns;

    public ChunkCells()
        : this(KyVoxel.Chunk.chunkSizeX, KyVoxel.Chunk.chunkSizeY, KyVoxel.Chunk.chunkSizeZ)
    {
    }

    public ChunkCells(int sizeX, int sizeY, int sizeZ)
    {
        this.sizeX = sizeX;
        this.sizeY = sizeY;
        this.sizeZ = sizeZ;
        columns = new Block?[sizeX * sizeZ][];
        Array.Fill(columns, Array.Empty<Block?>());
    }

    public Block? this[int x, int y, int z]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)x >= (uint)sizeX || (uint)y >= (uint)sizeY || (uint)z >= (uint)sizeZ)
            {
                ThrowOutside(x, y, z);
            }
            var column = columns[x * sizeZ + z];
            return (uint)y < (uint)column.Length ? column[y] : null;
        }
        set
        {
            if ((uint)x >= (uint)sizeX || (uint)y >= (uint)sizeY || (uint)z >= (uint)sizeZ)
            {
                ThrowOutside(x, y, z);
            }
            int c = x * sizeZ + z;
            var column = columns[c];
            if (y >= column.Length)
            {
                if (value == null)
                {
                    return;
                }
                column = Grow(c, y + 1);
            }
            column[y] = value;
        }
    }

    /// <summary>The column lists (x outer, z inner), each as high as its highest written cell: for visiting every block quickly.</summary>
    public ReadOnlySpan<Block?[]> Columns => columns;

    [DoesNotReturn]
    private void ThrowOutside(int x, int y, int z)
        => throw new IndexOutOfRangeException($"ChunkCells: cell {x}, {y}, {z} outside the {sizeX} x {sizeY} x {sizeZ} chunk");

    /// <summary>Makes room in a column up to <paramref name="height"/> cells at once (the generator knows a column's top before it fills it).</summary>
    public void Reserve(int x, int z, int height)
    {
        int c = Column(x, z);
        if (columns[c].Length < height)
        {
            Grow(c, Math.Min(height, sizeY));
        }
    }

    /// <summary>Cells the column lists have room for (at most the chunk's volume).</summary>
    public long HeldCells
    {
        get
        {
            long n = 0;
            foreach (var column in columns)
            {
                n += column.Length;
            }
            return n;
        }
    }

    private Block?[] Grow(int c, int height)
    {
        var old = columns[c];
        // A column written from the bottom up grows a few cells at a time, not one.
        int length = Math.Min(sizeY, Math.Max(height, old.Length + 8));
        var grown = new Block?[length];
        old.CopyTo(grown, 0);
        columns[c] = grown;
        return grown;
    }

    private int Column(int x, int z)
    {
        if ((uint)x >= (uint)sizeX || (uint)z >= (uint)sizeZ)
        {
            ThrowOutside(x, 0, z);
        }
        return x * sizeZ + z;
    }

    /// <summary>Empties every cell.</summary>
    public void Clear() => Array.Fill(columns, Array.Empty<Block?>());

    /// <summary>A copy of the cells (the same blocks, in lists of their own).</summary>
    public ChunkCells Clone()
    {
        var copy = new ChunkCells(sizeX, sizeY, sizeZ);
        for (int c = 0; c < columns.Length; c++)
        {
            copy.columns[c] = columns[c].Length == 0 ? columns[c] : (Block?[])columns[c].Clone();
        }
        return copy;
    }

    public IEnumerator<Block?> GetEnumerator()
    {
        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                for (int z = 0; z < sizeZ; z++)
                {
                    yield return this[x, y, z];
                }
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
