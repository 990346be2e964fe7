namespace Engine;

/// <summary>
/// A reference-counted hold on one asset of an <see cref="AssetLoader"/>. Every load of a path
/// returns the same handle and adds one reference; every <see cref="Release"/> gives one back;
/// at zero the loader unloads the asset. Yield it from a routine to wait for an async load.
/// </summary>
public sealed class AssetHandle : IAsyncWait
{
    private readonly AssetLoader loader;
    private List<Action<AssetHandle>>? listeners;

    internal AssetHandle(AssetLoader loader, string path, Type type)
    {
        this.loader = loader;
        Path = path;
        Type = type;
    }

    /// <summary>The content path the handle was loaded by.</summary>
    public string Path { get; }

    /// <summary>The type requested from the loader.</summary>
    public Type Type { get; }

    /// <summary>The loaded object; null while loading, when nothing was found, and after unloading.</summary>
    public EngineObject? Asset { get; internal set; }

    /// <summary>True once loading has finished (found or not).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>References held; 0 once unloaded.</summary>
    public int RefCount { get; internal set; }

    /// <summary>True once the last reference was given back; the handle then holds nothing and cannot be retained.</summary>
    public bool IsUnloaded { get; internal set; }

    /// <summary>Why nothing was loaded, or null.</summary>
    public string? Error { get; internal set; }

    internal Task<PreparedAsset>? Preparing { get; set; }

    internal bool ListenersPending => listeners is { Count: > 0 };

    /// <summary>The loaded object as a <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : EngineObject => Asset as T;

    /// <summary>Calls <paramref name="listener"/> once with this handle when loading has finished, always
    /// on the main thread during a frame's update step (next frame if it is finished already).</summary>
    public void AddListener(Action<AssetHandle> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (listeners ??= new List<Action<AssetHandle>>()).Add(listener);
        if (IsDone) loader.ScheduleListeners(this);
    }

    /// <summary>Removes a listener that has not been called yet.</summary>
    public void RemoveListener(Action<AssetHandle> listener) => listeners?.Remove(listener);

    /// <summary>Adds a reference; balance it with one <see cref="Release"/>.</summary>
    public AssetHandle Retain()
    {
        loader.Retain(this);
        return this;
    }

    /// <summary>Gives one reference back; the asset is unloaded when none is left.</summary>
    public void Release() => loader.Release(this);

    // As with a load in flight, a handle given back before its listeners' frame came calls none of them.
    internal void InvokeListenersUnlessUnloaded()
    {
        if (!IsUnloaded) InvokeListeners();
    }

    internal void InvokeListeners()
    {
        if (listeners is null || listeners.Count == 0) return;
        var batch = listeners.ToArray();
        listeners.Clear();
        foreach (var l in batch)
        {
            try { l(this); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Path, type, references and whether it is still loading (for logs).</summary>
    public override string ToString() => $"{Path} ({Type.Name}, {RefCount} refs{(IsDone ? "" : ", loading")})";
}
