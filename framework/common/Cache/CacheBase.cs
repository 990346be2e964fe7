namespace TovBasic.Common;

/// <summary>
/// One entry of a <see cref="CacheCenter"/> ready list: something that loads, reports when it is
/// done, and unloads again. The base entry is done at once and holds nothing.
/// </summary>
public class CacheBase
{
    /// <summary>An entry under <paramref name="key"/> that asks the loader for any engine object.</summary>
    public CacheBase(string key) : this(key, typeof(EngineObject)) { }

    /// <summary>An entry under <paramref name="key"/> that asks the loader for a <paramref name="type"/>.</summary>
    public CacheBase(string key, Type type)
    {
        Key = key;
        Type = type ?? typeof(EngineObject);
    }

    /// <summary>Null while all is well; the reason once loading failed ("no asset" for a missing one).</summary>
    public virtual string? Error { get; set; }

    /// <summary>The key the entry is stored under in its <see cref="CacheCenter"/>.</summary>
    public string Key { get; }

    /// <summary>The loaded object, or null before loading, after unloading and when nothing was found.</summary>
    public EngineObject? asset;

    /// <summary>The type requested from the asset loader.</summary>
    public Type Type { get; }

    /// <summary>Whether loading has finished; asked once per frame by the cache center until it is true.</summary>
    public virtual bool IsDone => true;

    /// <summary>Starts loading.</summary>
    public virtual void OnLoad() { }

    /// <summary>Gives back what the entry holds.</summary>
    public virtual void OnUnload() { }

    /// <summary>Frames a step-by-step clear waits after unloading this entry.</summary>
    public virtual int UnloadWait() => 0;

    /// <inheritdoc/>
    public override string ToString() => GetType().Name + " " + Key;
}
