namespace Engine;

/// <summary>
/// Loads assets by path through reference-counted <see cref="AssetHandle"/>s, synchronously or
/// on a worker thread. Requests for one path and type share one load and one handle; listeners
/// run on the main thread. An asset is unloaded when its last reference is released, or when the
/// object it was bound to with <see cref="ReleaseWith"/> is destroyed. Main thread only.
/// </summary>
public sealed class AssetLoader
{
    private readonly Dictionary<(string Path, Type Type), AssetHandle> handles = new();
    private readonly Dictionary<GameObject, List<AssetHandle>> boundToObjects = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<World> watchedWorlds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Task> handoffs = new();

    /// <param name="basePath">Folder the paths are relative to: "" for the content root, a relative
    /// folder inside it, or an absolute folder.</param>
    public AssetLoader(string basePath = "")
    {
        BasePath = basePath ?? "";
    }

    /// <summary>The folder paths are relative to, as given at construction.</summary>
    public string BasePath { get; }

    /// <summary>Number of assets loaded or loading.</summary>
    public int Count => handles.Count;

    private string Root => BasePath.Length == 0 ? Resources.ContentRoot
        : Path.IsPathRooted(BasePath) ? BasePath : Path.Combine(Resources.ContentRoot, BasePath);

    /// <summary>Loads now; the handle (never null) holds null when nothing was found.</summary>
    public AssetHandle Load<T>(string path) where T : EngineObject => Load(path, typeof(T));

    /// <summary>Loads now as a <paramref name="type"/> (<see cref="EngineObject"/>: whatever the file is); the handle (never null) holds null when nothing was found. Each call adds one reference.</summary>
    public AssetHandle Load(string path, Type type)
    {
        var handle = Acquire(path, type, out bool fresh);
        if (fresh) Complete(handle, AssetReader.Prepare(Root, path, type));
        else if (!handle.IsDone)
        {
            // An async load of the same asset is under way: finish it here; its listeners still run from the frame.
            PreparedAsset prepared;
            try { prepared = handle.Preparing!.GetAwaiter().GetResult(); }
            catch (Exception e) { prepared = new PreparedAsset(Root, path, type) { Error = e.Message }; }
            Complete(handle, prepared);
        }
        return handle;
    }

    /// <summary>Starts loading on a worker thread. <paramref name="completed"/> (and listeners added to the
    /// handle) run once, on the main thread, when it has finished.</summary>
    public AssetHandle LoadAsync<T>(string path, Action<AssetHandle>? completed = null) where T : EngineObject
        => LoadAsync(path, typeof(T), completed);

    /// <summary>Starts loading as a <paramref name="type"/> on a worker thread; see <see cref="LoadAsync{T}"/>. Each call adds one reference.</summary>
    public AssetHandle LoadAsync(string path, Type type, Action<AssetHandle>? completed = null)
    {
        var handle = Acquire(path, type, out bool fresh);
        if (fresh)
        {
            var world = World.Current;
            var root = Root;
            var preparing = Task.Run(() => AssetReader.Prepare(root, path, type));
            handle.Preparing = preparing;
            var handoff = preparing.ContinueWith(t => world.Post(() =>
            {
                // A read started since (the asset was destroyed and is read again) owns the handle now:
                // this older result would hand out the destroyed asset, and its listeners wait for the newer read.
                if (!handle.IsDone && ReferenceEquals(handle.Preparing, preparing))
                    Complete(handle, t.IsCompletedSuccessfully ? t.Result : new PreparedAsset(root, path, type) { Error = t.Exception?.InnerException?.Message });
                if (handle.IsDone && !handle.IsUnloaded) handle.InvokeListeners();
            }), TaskScheduler.Default);
            handoffs.RemoveAll(static h => h.IsCompleted);
            handoffs.Add(handoff);
        }
        if (completed is not null) handle.AddListener(completed);
        return handle;
    }

    /// <summary>
    /// Blocks until every worker-thread load started so far has been handed to the main thread, or the
    /// timeout ends; true when all were. The handles complete (and listeners run) in the next frame's update step.
    /// </summary>
    public bool WaitForLoads(int millisecondsTimeout = 10000)
    {
        var pending = handoffs.ToArray();
        bool all;
        try { all = Task.WaitAll(pending, millisecondsTimeout); }
        catch (AggregateException) { all = true; }
        handoffs.RemoveAll(static h => h.IsCompleted);
        return all;
    }

    /// <summary>Gives back one reference of <paramref name="handle"/>; null is ignored.</summary>
    public void Unload(AssetHandle? handle)
    {
        if (handle is not null) Release(handle);
    }

    /// <summary>Releases <paramref name="handle"/> (one reference) when <paramref name="owner"/> is destroyed.</summary>
    public void ReleaseWith(AssetHandle handle, GameObject owner)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (owner is null || owner.IsDestroyed || owner.World is null)
        {
            Release(handle);
            return;
        }
        if (watchedWorlds.Add(owner.World)) owner.World.GameObjectDestroyed += OnGameObjectDestroyed;
        if (!boundToObjects.TryGetValue(owner, out var list)) boundToObjects[owner] = list = new List<AssetHandle>(1);
        list.Add(handle);
    }

    /// <summary>The handle of a loaded (or loading) asset, without adding a reference; null if none.</summary>
    public AssetHandle? Find(string path, Type type) => handles.GetValueOrDefault((path, type));

    internal void Retain(AssetHandle handle)
    {
        if (handle.IsUnloaded)
        {
            Log.Error($"AssetLoader: {handle.Path} was unloaded; load it again instead of retaining the old handle");
            return;
        }
        handle.RefCount++;
    }

    internal void Release(AssetHandle handle)
    {
        if (handle.IsUnloaded || handle.RefCount <= 0)
        {
            Log.Error($"AssetLoader: {handle.Path} released more often than it was loaded");
            return;
        }
        if (--handle.RefCount > 0) return;
        handle.IsUnloaded = true;
        handle.Asset = null;
        if (handles.TryGetValue((handle.Path, handle.Type), out var current) && ReferenceEquals(current, handle))
            handles.Remove((handle.Path, handle.Type));
    }

    internal void ScheduleListeners(AssetHandle handle)
    {
        // Listeners added to a finished handle wait for the frame, like those of a load in flight.
        if (handle.Preparing is { IsCompleted: false }) return; // the load's own completion will call them
        World.Current.Post(handle.InvokeListenersUnlessUnloaded);
    }

    private AssetHandle Acquire(string path, Type type, out bool fresh)
    {
        fresh = false;
        if (!handles.TryGetValue((path ?? "", type), out var handle))
        {
            handle = new AssetHandle(this, path ?? "", type);
            handles[(handle.Path, type)] = handle;
            fresh = true;
        }
        else if (handle.IsDone && handle.Asset is { IsDestroyed: true })
        {
            // Someone destroyed the asset: the same handle reads it again for every holder.
            handle.Asset = null;
            handle.IsDone = false;
            handle.Error = null;
            handle.Preparing = null;
            fresh = true;
        }
        handle.RefCount++;
        return handle;
    }

    private static void Complete(AssetHandle handle, PreparedAsset prepared)
    {
        handle.IsDone = true;
        handle.Error = prepared.Error;
        if (handle.IsUnloaded) return;
        EngineObject? asset = null;
        if (prepared.Error is null)
        {
            try { asset = AssetReader.Finish(prepared); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (asset is not null && !handle.Type.IsInstanceOfType(asset)) asset = null;
        if (asset is null)
        {
            handle.Error ??= "not found";
            Log.Warning($"AssetLoader: no {handle.Type.Name} at '{handle.Path}': {handle.Error}");
        }
        handle.Asset = asset;
    }

    private void OnGameObjectDestroyed(GameObject go)
    {
        if (!boundToObjects.Remove(go, out var list)) return;
        foreach (var h in list) Release(h);
    }
}
