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
    private readonly List<Behaviour> drawList = new();
    private readonly List<Behaviour> allBehaviours = new();
    private List<Behaviour> startQueue = new();
    private List<Behaviour> startBatch = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject target, float time)> delayedDestroys = new();
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private int batchDepth;
    private readonly List<Behaviour> batchAwake = new();
    private bool listsDirty;

    /// <summary>
    /// Creates a world on <paramref name="backend"/> (headless if none) and makes it <see cref="Current"/>.
    /// Its assets load afresh from the files: a game may change what it loaded, and that must not carry over.
    /// </summary>
    public World(IPlatformBackend? backend = null)
    {
        Resources.UnloadUnusedAssets();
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

    /// <summary>The machine the world runs on: clock, input, drawing, screen size.</summary>
    public IPlatformBackend Backend { get; }
    /// <summary>Frame time, game time, time scale and counters of this world.</summary>
    public Clock Clock { get; } = new();
    /// <summary>The routines started on this world's behaviours.</summary>
    public RoutineScheduler Routines { get; }
    /// <summary>Scene loading and the objects kept across loads.</summary>
    public SceneManager Scenes { get; }
    /// <summary>The rigid-body simulation of this world.</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>This frame's and last frame's raw input.</summary>
    public InputFrame InputFrame { get; } = new();
    /// <summary>The running tweens of this world.</summary>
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

    /// <summary>Objects without a parent, in hierarchy order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Whether <see cref="Quit"/> was called; the loop stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame's update step.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    internal void Register(GameObject go)
    {
        objects.Add(go);
        roots.Add(go);
    }

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void OnParentChanged(GameObject go, bool wasRoot)
    {
        bool isRoot = go.Transform.Parent is null;
        if (wasRoot && !isRoot) roots.Remove(go);
        else if (!wasRoot && isRoot) roots.Add(go);
    }

    /// <summary>The first active object named <paramref name="name"/>; a path "Parent/Child" looks below a root. Null when none.</summary>
    public GameObject? FindActive(string name)
    {
        int slash = name.IndexOf('/');
        if (slash > 0)
        {
            var rootName = name[..slash];
            foreach (var r in roots)
                if (r.Name == rootName && !r.IsDestroyed && r.ActiveInHierarchy)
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

    internal T Instantiate<T>(T template, Transform? parent, (System.Numerics.Vector3, System.Numerics.Quaternion)? pose = null) where T : EngineObject
        => ObjectCloner.Clone(this, template, parent, pose);
}
