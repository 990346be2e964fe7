namespace TovBasic.Common;

/// <summary>
/// One <see cref="ObjectPool{TValue}"/> per key, made on first use; the key is passed to the
/// creation and destruction functions. A null key is logged and ignored. Main thread only.
/// </summary>
public class PoolManager<TKey, TValue> where TKey : notnull
{
    /// <summary>Makes a new object for <paramref name="key"/> and hands it to <paramref name="callback"/>, now or later.</summary>
    public delegate void CreatObjectFun(TKey key, Action<TValue> callback);

    /// <summary>Disposes of an object of <paramref name="key"/> that its pool does not keep.</summary>
    public delegate void DestroyObjectFun(TKey key, TValue value);

    private int maxLimit = int.MaxValue;
    private readonly Dictionary<TKey, ObjectPool<TValue>> pools = new();
    private readonly CreatObjectFun? creatFun;
    private readonly DestroyObjectFun? destroyFun;

    /// <summary>A manager without pools over the given functions (either may be null).</summary>
    public PoolManager(CreatObjectFun? c, DestroyObjectFun? d)
    {
        creatFun = c;
        destroyFun = d;
    }

    /// <summary>Number of pools.</summary>
    public int Count => pools.Count;

    /// <summary>Whether <paramref name="key"/> has a pool.</summary>
    public bool HasPool(TKey key) => key is not null && pools.ContainsKey(key);

    /// <summary>The idle limit given to pools made from now on; existing pools keep theirs.</summary>
    public void SetMaxLimit(int v) => maxLimit = v;

    /// <summary>An object of <paramref name="key"/> from its pool (made when there is a creation function); default without one.</summary>
    public TValue? Get(TKey key)
    {
        if (Refused(key, nameof(Get))) return default;
        if (!pools.TryGetValue(key, out var pool))
        {
            if (creatFun is null) return default;
            pool = AddPool(key);
        }
        return pool.Get();
    }

    /// <summary>Hands an object of <paramref name="key"/> to <paramref name="callback"/>; default at once when there is no pool and no creation function.</summary>
    public void GetAsync(TKey key, Action<TValue?> callback)
    {
        if (callback is null) return;
        if (Refused(key, nameof(GetAsync)))
        {
            callback(default);
            return;
        }
        if (!pools.TryGetValue(key, out var pool))
        {
            if (creatFun is null)
            {
                callback(default);
                return;
            }
            pool = AddPool(key);
        }
        pool.GetAsync(callback);
    }

    /// <summary>Gives an object of <paramref name="key"/> back to its pool, made if needed.</summary>
    public void Add(TKey key, TValue value)
    {
        if (Refused(key, nameof(Add))) return;
        if (!pools.TryGetValue(key, out var pool)) pool = AddPool(key);
        pool.Add(value);
    }

    /// <summary>Empties the pool of <paramref name="key"/> through the destruction function and forgets it.</summary>
    public void Clear(TKey key)
    {
        if (Refused(key, nameof(Clear))) return;
        if (!pools.TryGetValue(key, out var pool)) return;
        pool.Clear();
        pools.Remove(key);
    }

    /// <summary>Empties every pool and forgets them all.</summary>
    public void ClearAll()
    {
        foreach (var pool in pools.Values) pool.Clear();
        pools.Clear();
    }

    private ObjectPool<TValue> AddPool(TKey key)
    {
        var pool = new ObjectPool<TValue>(
            callback =>
            {
                if (creatFun is not null) creatFun(key, callback);
                else callback(default!);
            },
            value => destroyFun?.Invoke(key, value));
        pool.SetMaxLimit(maxLimit);
        pools[key] = pool;
        return pool;
    }

    private static bool Refused(TKey key, string what)
    {
        if (key is not null) return false;
        Log.Error("PoolManager." + what + ": no key; ignored");
        return true;
    }
}
