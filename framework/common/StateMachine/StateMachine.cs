namespace TovBasic.Common;

/// <summary>
/// A table of states keyed by <typeparamref name="TKey"/>, one current state and the state that was
/// current before the last change. Transitions run synchronously in the caller. Main thread only.
/// </summary>
public class StateMachine<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, StateBase<TKey>> stateDic = new();

    /// <summary>The current state, or null.</summary>
    public StateBase<TKey>? CurState { get; set; }

    /// <summary>The state that was current before the last <see cref="GoState"/> that changed state, or null.</summary>
    public StateBase<TKey>? LastState { get; set; }

    /// <summary>The current state's id, or the key type's default without one (the value 0 of an enum, null for text).</summary>
    public TKey? StateId => CurState is null ? default : CurState.Id;

    /// <summary>Registers <paramref name="state"/> under its id; a second state with a taken id is refused.</summary>
    public void AddState(StateBase<TKey>? state)
    {
        if (state is null) return;
        if (state.Id is null)
        {
            // A text-keyed state can be made with a null name; the table cannot hold it.
            XDebug.LogError("StateMachine state without id", LogHelper.SYS);
            return;
        }
        if (stateDic.TryAdd(state.Id, state))
        {
            state.Machine = this;
            return;
        }
        if (XDebug.Active(LogHelper.SYS))
            XDebug.LogError("StateMachine Contains State:" + state.Id, LogHelper.SYS);
    }

    /// <summary>Unregisters the state registered under <paramref name="state"/>'s id.</summary>
    public void RemoveState(StateBase<TKey>? state)
    {
        if (state is null) return;
        RemoveState(state.Id);
    }

    /// <summary>Unregisters the state with this id without ending it; when it was current, there is no current state.</summary>
    public void RemoveState(TKey id)
    {
        if (id is null || !stateDic.Remove(id, out var removed)) return;
        if (ReferenceEquals(CurState, removed)) CurState = null;
    }

    /// <summary>Unregisters every state and drops the current one without ending it; <see cref="LastState"/> stays.</summary>
    public void Clear()
    {
        stateDic.Clear();
        CurState = null;
    }

    /// <summary>Advances the current state by one step.</summary>
    public void OnUpdate() => CurState?.OnUpdate();

    /// <summary>
    /// Switches to the state with <paramref name="id"/>: the current one is remembered and ended, the
    /// new one entered. Switching to the current id does nothing; an unknown id is logged and ignored.
    /// </summary>
    public void GoState(TKey id)
    {
        if (id is null || !stateDic.TryGetValue(id, out var next))
        {
            if (XDebug.Active(LogHelper.MKA))
                XDebug.LogError("StateMachine no state:" + id, LogHelper.MKA);
            return;
        }
        if (CurState is not null)
        {
            if (EqualityComparer<TKey>.Default.Equals(CurState.Id, id)) return;
            LastState = CurState;
            CurState.OnEnd();
        }
        CurState = next;
        next.OnEnter();
    }

    /// <summary>
    /// Ends the current state and enters <see cref="LastState"/> again, which stays as it is.
    /// Without a last state the call is logged and ignored; without a current state nothing is ended.
    /// </summary>
    public void BackState()
    {
        var last = LastState;
        if (last is null)
        {
            if (XDebug.Active(LogHelper.MKB))
                XDebug.LogError("LastState is null:", LogHelper.MKB);
            return;
        }
        CurState?.OnEnd();
        CurState = last;
        last.OnEnter();
    }

    /// <summary>Forgets the current and the last state; the registered states stay.</summary>
    public void ResetState()
    {
        CurState = null;
        LastState = null;
    }
}
