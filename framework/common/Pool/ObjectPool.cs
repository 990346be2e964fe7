namespace TovBasic.Common;

/// <summary>
/// Idle objects of one kind, handed out oldest first; new ones come from a creation function
/// that may deliver at once or later. At most <c>maxLimit</c> idle objects are kept; one more
/// given back goes to the destruction function (or is dropped without one). Main thread only.
/// </summary>
public class ObjectPool<TValue>
{
    /// <summary>Makes a new object and hands it to <paramref name="callback"/>, now or later.</summary>
    public delegate void CreatObjectFun(Action<TValue> callback);

    /// <summary>Disposes of an object the pool does not keep.</summary>
    public delegate void DestroyObjectFun(TValue value);

    private int maxLimit = int.MaxValue;
    private readonly Queue<TValue> pool = new();
    private readonly CreatObjectFun? creatFun;
    private readonly DestroyObjectFun? destroyFun;

    /// <summary>An empty pool over the given functions (either may be null); no limit on idle objects.</summary>
    public ObjectPool(CreatObjectFun? c, DestroyObjectFun? d)
    {
        creatFun = c;
        destroyFun = d;
    }

    /// <summary>Number of idle objects.</summary>
    public int Count => pool.Count;

    /// <summary>Most idle objects kept from now on; objects already idle are not trimmed.</summary>
    public void SetMaxLimit(int v) => maxLimit = v;

    /// <summary>The oldest idle object, else a new one; default when the creation function has none to give at once (or there is none).</summary>
    public TValue? Get() => pool.Count > 0 ? pool.Dequeue() : Create();

    /// <summary>Hands the oldest idle object to <paramref name="callback"/> at once, else a new one whenever it is made (default without a creation function).</summary>
    public void GetAsync(Action<TValue?> callback)
    {
        if (callback is null) return;
        if (pool.Count > 0) callback(pool.Dequeue());
        else CreateAsync(callback);
    }

    /// <summary>Gives an object back: kept while fewer than the limit are idle, else passed to the destruction function.</summary>
    public void Add(TValue value)
    {
        if (pool.Count < maxLimit) pool.Enqueue(value);
        else destroyFun?.Invoke(value);
    }

    /// <summary>Passes every idle object, oldest first, to the destruction function and empties the pool; a destruction that throws is logged and the others still run.</summary>
    public void Clear()
    {
        if (destroyFun is null)
        {
            pool.Clear();
            return;
        }
        // Out of the pool before it is destroyed: a throw midway must not leave destroyed objects to be
        // handed out again. Only those idle now: one given back meanwhile stays.
        for (int n = pool.Count; n > 0 && pool.TryDequeue(out var value); n--)
        {
            try { destroyFun(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private TValue? Create()
    {
        if (creatFun is null) return default;
        // An object delivered after the creation function returns is too late for this call and is dropped.
        var slot = new Slot();
        creatFun(slot.Take);
        slot.Closed = true;
        return slot.Value;
    }

    private void CreateAsync(Action<TValue?> callback)
    {
        if (creatFun is null) callback(default);
        else creatFun(callback);
    }

    private sealed class Slot
    {
        public TValue? Value;
        public bool Closed;

        public void Take(TValue value)
        {
            if (!Closed) Value = value;
        }
    }
}
