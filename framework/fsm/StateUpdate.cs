using System.Collections;

namespace TovBasic.FSM;

/// <summary>
/// The one component that ticks every running graph: once per frame at the end of the frame
/// (<see cref="stateDeltaTime"/> −1), or every <see cref="stateDeltaTime"/> seconds of game time.
/// A tick calls the handlers subscribed to <see cref="updateEvent"/> in the order they were added, as
/// the list stood when the tick began. Subscribing, unsubscribing and ticking allocate nothing once the
/// list has grown to its size. Made on demand (kept across scene loads) if none is in the scene.
/// </summary>
public class StateUpdate : Behaviour
{
    /// <summary>The live ticking component, set when one is created.</summary>
    public static StateUpdate? Instance;

    /// <summary>Seconds of game time between ticks; −1 (the default) ticks once per frame.</summary>
    public float stateDeltaTime = -1f;

    private readonly List<StateEmptyEventHandle> handlers = new();
    private StateEmptyEventHandle[] snapshot = new StateEmptyEventHandle[16];
    private int ticking;
    private bool running;
    private WaitForSeconds? wait;

    /// <summary>Every update handler of every running graph. Adding a combined handler adds each of its parts;
    /// removing one removes its last run of parts, as for a plain delegate.</summary>
    public event StateEmptyEventHandle? updateEvent
    {
        add
        {
            if (value is null) return;
            foreach (var part in Delegate.EnumerateInvocationList(value)) handlers.Add(part);
        }
        remove
        {
            if (value is null) return;
            int n = 0;
            foreach (var _ in Delegate.EnumerateInvocationList(value)) n++;
            for (int start = handlers.Count - n; start >= 0; start--)
            {
                if (!RunAt(start, value)) continue;
                handlers.RemoveRange(start, n);
                return;
            }
        }
    }

    /// <summary>Number of handlers subscribed to the tick.</summary>
    public int HandlerCount => handlers.Count;

    /// <summary>The live component, or a new one on an object "StateUpdate" kept across scene loads.</summary>
    public static StateUpdate Ensure()
    {
        if (Instance) return Instance!;
        var go = new GameObject("StateUpdate");
        DontDestroyOnLoad(go);
        return go.AddComponent<StateUpdate>();
    }

    /// <summary>One tick: calls every subscribed handler once; a handler that throws is logged and the rest still run.</summary>
    public void Tick()
    {
        int count = handlers.Count;
        if (count == 0) return;
        // Handlers subscribed or removed during the tick count from the next one.
        var run = ticking == 0 ? snapshot : new StateEmptyEventHandle[count];
        if (run.Length < count) run = snapshot = new StateEmptyEventHandle[Math.Max(count, snapshot.Length * 2)];
        handlers.CopyTo(run);
        ticking++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try { run[i](); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            ticking--;
            Array.Clear(run, 0, count);
        }
    }

    /// <summary>Becomes <see cref="Instance"/>.</summary>
    protected override void Awake() => Instance = this;

    /// <summary>Starts the ticking sequence (again, after the object was inactive).</summary>
    protected override void OnEnable()
    {
        if (running) return;
        running = true;
        StartCoroutine(Ticking());
    }

    /// <summary>An inactive object loses its routines; the sequence restarts when it is active again.</summary>
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) running = false;
    }

    /// <summary>A destroyed instance is no longer <see cref="Instance"/>.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private IEnumerator Ticking()
    {
        while (true)
        {
            if (stateDeltaTime == -1f) yield return WaitForEndOfFrame.Instance;
            else
            {
                if (wait is null || wait.Seconds != stateDeltaTime) wait = new WaitForSeconds(stateDeltaTime);
                yield return wait;
            }
            Tick();
        }
    }

    private bool RunAt(int start, StateEmptyEventHandle value)
    {
        int k = start;
        foreach (var part in Delegate.EnumerateInvocationList(value))
            if (!handlers[k++].Equals(part)) return false;
        return true;
    }
}
