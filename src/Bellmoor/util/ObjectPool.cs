using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>A bounded free list of reusable items, oldest first.</summary>
public class ObjectPool<T>
{
    public List<T> InactiveList = new();
    public int MaxSpawn;
    public int PoolSize;
    public int inPool;

    /// <summary>Prepares the pool: the capacity is at least <see cref="MaxSpawn"/>.</summary>
    public void Init()
    {
        if (PoolSize < MaxSpawn)
        {
            PoolSize = MaxSpawn;
        }
        InactiveList = new List<T>();
        inPool = 0;
    }

    public bool CanAdd() => inPool < PoolSize;

    /// <summary>Keeps the item unless the pool is full; true exactly when the pool has just become full.</summary>
    public bool AddToPool(T obj)
    {
        if (inPool >= PoolSize)
        {
            return false;
        }
        InactiveList.Add(obj);
        inPool++;
        return inPool >= PoolSize;
    }

    /// <summary>Keeps the item, growing the capacity by one.</summary>
    public void ForceAddToPool(T obj)
    {
        PoolSize++;
        InactiveList.Add(obj);
        inPool++;
    }

    /// <summary>Takes out the item at <paramref name="pos"/>; a position outside the pool gives no item and changes nothing.</summary>
    public T? GetFromPool(int pos)
    {
        if ((uint)pos >= (uint)InactiveList.Count)
        {
            return default;
        }
        T item = InactiveList[pos];
        InactiveList.RemoveAt(pos);
        inPool--;
        return item;
    }

    public T? GetNextFromPool() => InactiveList.Count == 0 ? default : GetFromPool(0);

    public T? GetRandomFromPool()
        => InactiveList.Count == 0 ? default : GetFromPool(GameRandom.Shared.RandInt(0, InactiveList.Count));
}
