using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Everything that lives in one running game: objects, behaviours, the clock, routines,
/// scenes and physics. The frame loop (<see cref="FrameLoop"/>) drives it.
/// </summary>
public sealed partial class World
{
    private static World? current;

    private readonly List<GameObject> objects = new();
    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> updateList = new();
    private readonly List<Behaviour> fixedList = new();
    private readonly List<Behaviour> lateList = new();
    private readonly List<Behaviour> allBehaviours = new();
    private List<Behaviour> startQueue = new();
    private List<Behaviour> startBatch = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject target, float time)> delayedDestroys = new();
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private int batchDepth;
    private readonly List<Behaviour> batchAwake = new();
    private bool listsDirty;

    public World(IPlatformBackend? backend = null)
    {
        Backend = backend ?? new HeadlessBackend();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        current = this;
    }

    /// <summary>
    /// The world the static APIs (objects, input, time, physics) act on: the one created or run last.
    /// Reading it before any world exists throws <see cref="InvalidOperationException"/>.
    /// </summary>
    public static World Current
    {
        get => current ?? throw new InvalidOperationException(
            "No world exists yet: create one (new World(backend)) and run it with a FrameLoop before making objects or reading input, time or physics.");
        set => current = value;
    }

    /// <summary>Whether a world has been created (so <see cref="Current"/> can be read).</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>Forgets the current world, so the next read of <see cref="Current"/> fails until a new one is created (tests, tools).</summary>
    public static void ForgetCurrent() => current = null;

    public IPlatformBackend Backend { get; }
    public Clock Clock { get; } = new();
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputFrame InputFrame { get; } = new();
    public TweenRunner Tweens { get; } = new();

    /// <summary>Sound output; silent unless the host installs a device.</summary>
    public IAudioDevice Audio { get; set; } = new SilentAudioDevice();

    private readonly Dictionary<Type, object> subsystems = new();

    internal RenderView? RenderViewCache;

    /// <summary>A per-world registry of type <typeparamref name="T"/>, created on first use (renderer lists, canvases, ...).</summary>
    public T GetSubsystem<T>() where T : class, new()
    {
        if (!subsystems.TryGetValue(typeof(T), out var s)) subsystems[typeof(T)] = s = new T();
        return (T)s;
    }

    /// <summary>Runs once a frame right after input is read, before any hook sees it (the bot drives input here).</summary>
    public Action? BeforeUpdate { get; set; }

    /// <summary>Every object of this world that has not been destroyed, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    public IReadOnlyList<GameObject> Roots => roots;

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame's update step.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    internal void Register(GameObject go)
    {
        objects.Add(go);
        roots.Add(go);
        Scenes.AdoptIntoActiveScene(go);
    }

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void OnParentChanged(GameObject go, bool wasRoot)
    {
        bool isRoot = go.Transform.Parent is null;
        if (wasRoot && !isRoot) roots.Remove(go);
        else if (!wasRoot && isRoot) roots.Add(go);
    }

    /// <summary>Creation hooks are held back until the batch ends, so a template's objects all exist first.</summary>
    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        var pending = batchAwake.ToArray();
        batchAwake.Clear();
        foreach (var b in pending)
            if (!b.IsDestroyed && !b.Awoken && b.GameObject.ActiveInHierarchy) CallAwake(b);
        foreach (var b in pending)
            if (b.Awoken && !b.EnabledNotified && b.IsActiveAndEnabled) CallEnable(b);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (batchDepth > 0) { batchAwake.Add(b); return; }
        if (!b.GameObject.ActiveInHierarchy) return;
        CallAwake(b);
        if (b.IsActiveAndEnabled) CallEnable(b);
    }

    internal void OnActiveInHierarchyChanged(GameObject go, bool nowActive)
    {
        if (batchDepth > 0) return;
        // Collect first: hooks may change the hierarchy while we walk it.
        var affected = new List<Behaviour>();
        CollectAffected(go.Transform, affected);
        if (nowActive)
        {
            foreach (var b in affected) if (!b.Awoken && !b.IsDestroyed) CallAwake(b);
            foreach (var b in affected) if (b.Awoken && !b.EnabledNotified && b.IsActiveAndEnabled) CallEnable(b);
        }
        else
        {
            // Every behaviour that went inactive loses its routines, the object's and those below it alike.
            foreach (var b in affected) Routines.StopAll(b);
            foreach (var b in affected) if (b.EnabledNotified) CallDisable(b);
        }
    }

    private static void CollectAffected(Transform t, List<Behaviour> into)
    {
        foreach (var c in t.GameObject.ComponentList)
            if (c is Behaviour b && !b.IsDestroyed) into.Add(b);
        foreach (var child in t.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            CollectAffected(child, into);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.EnabledNotified) CallEnable(b);
        else if (!b.Enabled && b.EnabledNotified) CallDisable(b);
    }

    private void CallAwake(Behaviour b)
    {
        b.Awoken = true;
        allBehaviours.Add(b);
        if ((b.Hooks & HookFlags.Update) != 0) updateList.Add(b);
        if ((b.Hooks & HookFlags.FixedUpdate) != 0) fixedList.Add(b);
        if ((b.Hooks & HookFlags.LateUpdate) != 0) lateList.Add(b);
        startQueue.Add(b);
        try { b.Awake(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void CallEnable(Behaviour b)
    {
        b.EnabledNotified = true;
        try { b.OnEnable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void CallDisable(Behaviour b)
    {
        b.EnabledNotified = false;
        try { b.OnDisable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Only behaviours that had their creation hook hear of their destruction.</summary>
    private static void CallDestroy(Behaviour b)
    {
        if (!b.Awoken) return;
        try { b.OnDestroy(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public GameObject? FindActive(string name)
    {
        int slash = name.IndexOf('/');
        if (slash > 0)
        {
            var rootName = name[..slash];
            foreach (var r in roots)
                if (r.Name == rootName && !r.DestroyPending && r.ActiveInHierarchy)
                {
                    var t = r.Transform.Find(name[(slash + 1)..]);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            return null;
        }
        foreach (var go in objects)
            if (go.Name == name && !go.IsDestroyed && go.ActiveInHierarchy) return go;
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var go in objects)
        {
            if (!Searchable(go, includeInactive)) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && Findable(c, includeInactive)) return t;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (!Searchable(go, includeInactive)) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && Findable(c, includeInactive)) list.Add(t);
        }
        return list;
    }

    private static bool Searchable(GameObject go, bool includeInactive) => !go.IsDestroyed && (includeInactive || go.ActiveInHierarchy);

    private static bool Findable(Component c, bool includeInactive) => !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false });

    internal T Instantiate<T>(T template, Transform? parent) where T : EngineObject
        => ObjectCloner.Clone(this, template, parent);

    internal void Destroy(EngineObject? o, float delay)
    {
        if (o is null || o.IsDestroyed) return;
        if (delay > 0f) { delayedDestroys.Add((o, Clock.GameTime + delay)); return; }
        if (o.DestroyPending) return;
        if (o is Transform) { Log.Error("A transform cannot be destroyed on its own; destroy its object"); return; }
        o.DestroyPending = true;
        destroyQueue.Add(o);
    }

    /// <summary>Destroys at once, running destruction hooks now. For tools and tests.</summary>
    public void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        DestroyNow(o);
    }

    private void DestroyNow(EngineObject o)
    {
        if (o is GameObject go) DestroyGameObject(go);
        else if (o is Component c) DestroyComponent(c);
        else DestroyAsset(o);
    }

    // An asset (texture, text, clip, data asset...) counts as none from now on; Resources and asset
    // loaders read it afresh on the next load, and the sound device drops what it decoded for a clip.
    private void DestroyAsset(EngineObject asset)
    {
        asset.IsDestroyed = true;
        asset.ReleaseContents();
        EngineObject.CountAssetDestroyed();
        if (asset is AudioClip clip)
        {
            try { Audio.Forget(clip); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void RunStartQueue()
    {
        if (startQueue.Count == 0) return;
        // Start hooks may create objects; those start next frame. The two lists swap roles so
        // behaviours that wait (inactive, disabled) cost no copy each frame.
        var batch = startQueue;
        startQueue = startBatch;
        startBatch = batch;
        for (int i = 0; i < batch.Count; i++)
        {
            var b = batch[i];
            if (b.IsDestroyed || b.Started) continue;
            if (!b.IsActiveAndEnabled) { startQueue.Add(b); continue; }
            b.Started = true;
            if ((b.Hooks & HookFlags.Start) == 0) continue;
            try { b.Start(); }
            catch (Exception e) { Log.Exception(e); }
        }
        batch.Clear();
    }

    internal void RunFixedUpdate() => RunList(fixedList, HookFlags.FixedUpdate);

    internal void RunUpdate() => RunList(updateList, HookFlags.Update);

    internal void RunLateUpdate() => RunList(lateList, HookFlags.LateUpdate);

    private static void RunList(List<Behaviour> list, HookFlags hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Started || b.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            try
            {
                switch (hook)
                {
                    case HookFlags.Update: b.Update(); break;
                    case HookFlags.FixedUpdate: b.FixedUpdate(); break;
                    case HookFlags.LateUpdate: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void RunMainThreadQueue()
    {
        // Only what was queued before this point runs now; later posts wait a frame.
        int n = mainThreadQueue.Count;
        for (int i = 0; i < n && mainThreadQueue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void FlushDestroyed()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, time) = delayedDestroys[i];
                if (Clock.GameTime < time) continue;
                delayedDestroys.RemoveAt(i);
                Destroy(target, 0f);
            }
        }
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (!o.IsDestroyed) DestroyNow(o);
            }
        }
        if (listsDirty) CompactLists();
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        bool active = go.ActiveInHierarchy;
        var all = new List<GameObject>();
        Collect(go.Transform, all);
        foreach (var g in all)
        {
            Routines.StopAllOn(g);
            foreach (var c in g.ComponentList)
                if (c is Behaviour b && b.EnabledNotified && active) CallDisable(b);
        }
        foreach (var g in all)
            foreach (var c in g.ComponentList.ToArray())
            {
                if (c is Behaviour b) CallDestroy(b);
                c.IsDestroyed = true;
                ComponentDestroyed?.Invoke(c);
            }
        go.Transform.DetachFromParentForDestroy();
        foreach (var g in all)
        {
            g.IsDestroyed = true;
            objects.Remove(g);
            roots.Remove(g);
            Scenes.Forget(g);
            GameObjectDestroyed?.Invoke(g);
        }
        listsDirty = true;
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        foreach (var c in t.Children) Collect(c, into);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.EnabledNotified) CallDisable(b);
            Routines.StopAll(b);
            CallDestroy(b);
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        ComponentDestroyed?.Invoke(c);
        listsDirty = true;
    }

    private void CompactLists()
    {
        updateList.RemoveAll(static b => b.IsDestroyed);
        fixedList.RemoveAll(static b => b.IsDestroyed);
        lateList.RemoveAll(static b => b.IsDestroyed);
        allBehaviours.RemoveAll(static b => b.IsDestroyed);
        listsDirty = false;
    }

    /// <summary>Raised after a component is destroyed (engine subsystems drop their references).</summary>
    internal event Action<Component>? ComponentDestroyed;

    /// <summary>Raised after an object is destroyed (the asset loader releases handles bound to it).</summary>
    public event Action<GameObject>? GameObjectDestroyed;

    internal void BroadcastPause(bool paused)
    {
        foreach (var b in allBehaviours.ToArray())
        {
            if (b.IsDestroyed) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void BroadcastQuit()
    {
        foreach (var b in allBehaviours.ToArray())
        {
            if (b.IsDestroyed) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
