namespace TovBasic.FSM;

/// <summary>
/// A graph of states ticked by <see cref="StateUpdate"/>: each tick tests the current state's
/// transitions in order (at most one fires), then the first any-state transition. A graph is a
/// state too, so it can be nested in another graph. Main thread only.
/// </summary>
public class StateMachine : State, IStateMachine
{
    private IState? _current;
    private IState? _default;
    private readonly List<IState> allStates = new();
    private readonly List<ITransition> anyStateTransitions = new();
    private bool started;

    /// <summary>An empty graph named <paramref name="name"/>.</summary>
    public StateMachine(string name) : base(name) { }

    /// <inheritdoc/>
    public virtual IState? Current
    {
        get => _current;
        set => _current = value;
    }

    /// <inheritdoc/>
    public virtual IState? Default
    {
        get => _default;
        set => _default = value;
    }

    /// <inheritdoc/>
    public virtual List<IState> AllStates => allStates;

    /// <inheritdoc/>
    public virtual List<ITransition> AnyStateTransitions => anyStateTransitions;

    /// <inheritdoc/>
    public virtual void AddState(IState s)
    {
        if (s is null || allStates.Contains(s)) return;
        if (allStates.Count == 0) Default = s;
        s.Parent = this;
        allStates.Add(s);
    }

    /// <summary>Removes <paramref name="s"/> when it is present and not current; <see cref="Default"/> stays as it is.</summary>
    public virtual void RemoveState(IState s)
    {
        if (s is null || ReferenceEquals(s, Current) || !allStates.Contains(s)) return;
        s.Parent = null;
        allStates.Remove(s);
    }

    /// <inheritdoc/>
    public virtual IState? FindStateWithName(string name)
    {
        foreach (var s in allStates)
            if (s.StateName == name) return s;
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "未找到{0}名称的状态", name));
        return null;
    }

    /// <summary>Appends an any-state transition; null, duplicates and one without a condition (warned) are ignored.</summary>
    public virtual void AddAnyStateTransition(ITransition t) => AddTo(anyStateTransitions, t, StateName);

    /// <inheritdoc/>
    public virtual void RemoveAnyStateTransition(ITransition t)
    {
        if (t is not null) anyStateTransitions.Remove(t);
    }

    /// <summary>
    /// Calls the machine's enter handler with null, makes the default state current if none is, adds the two
    /// transition checks to the machine's update handlers and subscribes them to the tick, then enters the
    /// current state. A <see cref="StateUpdate"/> is made if none exists. A second start is warned and ignored.
    /// </summary>
    public virtual void MachineStart()
    {
        if (started)
        {
            Log.Warning("FSM: " + StateName + " was started already");
            return;
        }
        started = true;
        Tell(OnStateEnter, null);
        Current ??= Default;
        OnStateUpdate += CheckCurrentTransition;
        OnStateUpdate += CheckAnyStateTransition;
        var ticker = StateUpdate.Ensure();
        ticker.updateEvent += OnStateUpdate;
        var cur = Current;
        if (cur is null) return;
        Tell(cur.OnStateEnter, null);
        if (cur.OnStateUpdate is { } update) ticker.updateEvent += update;
    }

    /// <inheritdoc/>
    public virtual void CheckCurrentTransition()
    {
        var cur = Current;
        if (cur is null) return;
        var list = cur.StateTransitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (Holds(t))
            {
                SwitchState(t);
                return;
            }
        }
    }

    /// <inheritdoc/>
    public virtual void CheckAnyStateTransition()
    {
        if (anyStateTransitions.Count == 0) return;
        var t = anyStateTransitions[0];
        // No test against the current state: a condition that stays true re-enters its target every tick.
        if (Holds(t)) SwitchState(t);
    }

    /// <summary>Leaves <c>t.From</c> (whatever is current) and enters <c>t.To</c>, moving their update handlers on the tick. A handler that throws is logged; the others and the switch go on.</summary>
    public virtual void SwitchState(ITransition t)
    {
        if (t?.From is null || t.To is null)
        {
            Log.Warning("FSM: " + StateName + " cannot switch along " + (t?.ToString() ?? "no transition"));
            return;
        }
        var ticker = StateUpdate.Ensure();
        if (t.From.OnStateUpdate is { } leaving) ticker.updateEvent -= leaving;
        Tell(t.From.OnStateExit, t.To);
        Current = t.To;
        Tell(t.To.OnStateEnter, t.From);
        if (t.To.OnStateUpdate is { } entering) ticker.updateEvent += entering;
    }

    // Handlers one at a time: one that throws is logged, and the others and the switch go on,
    // so the graph is never left between two states or without its updates. (The engine's
    // Listeners.CallEach takes Action<T>; these handlers have their own delegate type.)
    private static void Tell(StateBaseEventHandle? handlers, IState? other)
    {
        if (handlers is null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(other); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    // A condition that throws is logged and counts as false, so the transitions after it are still tested.
    private static bool Holds(ITransition t)
    {
        if (t.Condition is not { } condition) return false;
        try { return condition(); }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }
}
