/*
 * Checks ObjectPool's capacity, its order and its answers when full or empty. Tests get a pool
 * from the Pool helper, which sets the sizes and then calls Init. They then add and take strings
 * and compare the counts with InactiveList.
 */
namespace Bellmoor.Tests.Util;

public class ObjectPoolTests
{
    private static ObjectPool<string> Pool(int size, int maxSpawn = 0)
    {
        // Both sizes must be set before Init, which raises PoolSize to MaxSpawn when that is
        // larger and never lowers it.
        var pool = new ObjectPool<string> { PoolSize = size, MaxSpawn = maxSpawn };
        pool.Init();
        return pool;
    }

    [Fact]
    public void AddingReportsWhenThePoolHasJustFilledAndRefusesMore()
    {
        var pool = Pool(2);

        // The return value means "this add filled the pool", not "added": "a" is stored and gives
        // false, and the refused "c" gives false too.
        Assert.False(pool.AddToPool("a"));
        Assert.True(pool.AddToPool("b"));
        Assert.False(pool.CanAdd());
        Assert.False(pool.AddToPool("c"));
        Assert.Equal(["a", "b"], pool.InactiveList);

        // Forcing goes past the limit by raising the capacity from 2 to 3.
        pool.ForceAddToPool("c");

        Assert.Equal(3, pool.PoolSize);
        Assert.Equal(3, pool.inPool);
        Assert.Equal(["a", "b", "c"], pool.InactiveList);
    }

    [Theory]
    [InlineData(2, 5, 5)]
    [InlineData(5, 2, 5)]
    [InlineData(0, 0, 0)]
    public void StartingUpRaisesTheCapacityToMaxSpawn(int size, int maxSpawn, int expected)
    {
        Assert.Equal(expected, Pool(size, maxSpawn).PoolSize);
    }

    [Fact]
    public void ItemsComeOutOldestFirstAndAnEmptyPoolGivesNothing()
    {
        var pool = Pool(3);
        pool.AddToPool("a");
        pool.AddToPool("b");

        Assert.Equal("a", pool.GetNextFromPool());
        Assert.Equal("b", pool.GetNextFromPool());
        Assert.Null(pool.GetNextFromPool());
        Assert.Null(pool.GetRandomFromPool());
        Assert.Equal(0, pool.inPool);
        Assert.True(pool.CanAdd());
    }

    [Fact]
    public void ARandomTakeRemovesExactlyOneOfTheItems()
    {
        var pool = Pool(3);
        pool.AddToPool("a");
        pool.AddToPool("b");
        pool.AddToPool("c");

        string? taken = pool.GetRandomFromPool();

        // Which item comes out is random, so only membership, the count and its absence afterwards
        // are checked.
        Assert.Contains(taken, new[] { "a", "b", "c" });
        Assert.Equal(2, pool.inPool);
        Assert.DoesNotContain(taken, pool.InactiveList);
    }
}
