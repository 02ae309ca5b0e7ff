namespace Bellmoor.Tests.WorldCore;

/// <summary>
/// A chunk's cells keep only as much of each column as has been written. Everything that reads
/// them (meshing, saving, the generator's "is it empty" tests, the tests' own cell lists) must see
/// what a full three-dimensional array would show.
/// </summary>
public class ChunkCellsTests
{
    [Fact]
    public void The_cells_read_and_list_as_a_full_array_filled_the_same_way_would()
    {
        var cells = new ChunkCells(10, 70, 10);
        var array = new Block?[10, 70, 10];
        var random = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            int x = random.Next(10), y = random.Next(70), z = random.Next(10);
            Block? b = random.Next(4) == 0 ? null : new BlockSand();
            cells[x, y, z] = b;
            array[x, y, z] = b;
        }
        cells.Reserve(4, 4, 30);

        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 70; y++)
            {
                for (int z = 0; z < 10; z++)
                {
                    Assert.Same(array[x, y, z], cells[x, y, z]);
                }
            }
        }
        Assert.Equal(array.Cast<Block?>(), cells);
        Assert.Equal(array.Cast<Block?>().Count(b => b != null), cells.Columns.ToArray().Sum(c => c.Count(b => b != null)));
    }

    [Fact]
    public void Empty_sky_above_a_column_holds_nothing_and_a_copy_is_its_own()
    {
        var cells = new ChunkCells(10, 70, 10);
        var ground = new BlockSand();
        cells[2, 5, 3] = ground;
        long held = cells.HeldCells;
        Assert.InRange(held, 6, 70);

        // Clearing a cell above a column's top makes no room for it.
        cells[2, 60, 3] = null;
        cells[7, 69, 7] = null;
        Assert.Equal(held, cells.HeldCells);
        Assert.Null(cells[2, 60, 3]);

        var copy = cells.Clone();
        copy[2, 5, 3] = null;
        Assert.Same(ground, cells[2, 5, 3]);

        cells.Clear();
        Assert.Equal(0, cells.HeldCells);
        Assert.All(cells, Assert.Null);
    }

    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(10, 0, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(0, 70, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(0, 0, 10)]
    public void A_cell_outside_the_chunk_is_refused_as_an_array_would_refuse_it(int x, int y, int z)
    {
        var cells = new ChunkCells(10, 70, 10);
        Assert.Throws<IndexOutOfRangeException>(() => cells[x, y, z]);
        Assert.Throws<IndexOutOfRangeException>(() => cells[x, y, z] = new BlockSand());
    }
}
