namespace TovBasic.Common;

/// <summary>
/// A named, exclusive phase of the application (menu, level, shop) kept by <see cref="LogicBlockMgr"/>.
/// A block may own a <see cref="CacheCenter"/> (<see cref="cc"/>): it loads it while current, the
/// cache is pumped with the block, and it is cleared when the block ends. Main thread only.
/// </summary>
public class LogicBlockBase : StateBase<string>
{
    /// <summary>The block's resource cache, set and filled by a concrete block; null: it owns no resources.</summary>
    protected CacheCenter? cc;

    /// <summary>True while the cache is being cleared after the block ended; the manager keeps pumping the block meanwhile.</summary>
    protected bool clearing;

    private Action? clearedCallback;

    /// <summary>A block named <paramref name="id"/>.</summary>
    public LogicBlockBase(string id) : base(id) { }

    /// <summary>The block's cache holds data.</summary>
    public bool HaveCache => cc is not null && cc.HaveData;

    /// <summary>Whether the block's cache is still being cleared after it ended.</summary>
    public bool IsClearing => clearing;

    /// <summary>The loaded cache entry under <paramref name="key"/> as a <typeparamref name="T"/>; null without a cache or entry; an entry of another kind is an invalid cast.</summary>
    public T? GetRes<T>(string key) where T : CacheBase => cc?.Get(key) is { } entry ? (T)entry : null;

    /// <summary>The block's own step, then its cache's.</summary>
    public override void OnUpdate()
    {
        base.OnUpdate();
        cc?.OnUpdate();
    }

    /// <summary>Ends the block and clears its cache at once. A block that clears step by step sets <see cref="clearing"/>
    /// and the cache's <see cref="CacheCenter.OnClearOver"/> (which resets it) here instead.</summary>
    public override void OnEnd()
    {
        base.OnEnd();
        if (cc is null) return;
        clearing = true;
        cc.Clear(clearedCallback ??= () => clearing = false);
    }
}
