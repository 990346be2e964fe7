namespace TovBasic.FSM;

/// <summary>A graph of states that switches by itself when a transition's condition becomes true; itself a state.</summary>
public interface IStateMachine
{
    /// <summary>The current state; writing it calls no handler.</summary>
    IState? Current { get; set; }

    /// <summary>The state entered at start (the first one added unless written).</summary>
    IState? Default { get; set; }

    /// <summary>Every state, in the order added.</summary>
    List<IState> AllStates { get; }

    /// <summary>Adds a state (the first becomes <see cref="Default"/>); null and duplicates are ignored.</summary>
    void AddState(IState s);

    /// <summary>Removes a state that is present and not current.</summary>
    void RemoveState(IState s);

    /// <summary>The first state named <paramref name="name"/> (case-sensitive), or null with a warning.</summary>
    IState? FindStateWithName(string name);

    /// <summary>Enters the machine and its current (or default) state and subscribes it to the tick.</summary>
    void MachineStart();

    /// <summary>Fires the first transition of the current state whose condition is true, if any.</summary>
    void CheckCurrentTransition();

    /// <summary>Fires the first any-state transition if its condition is true.</summary>
    void CheckAnyStateTransition();

    /// <summary>Transitions that may fire from any state; only the first is tested.</summary>
    List<ITransition> AnyStateTransitions { get; }

    /// <summary>Appends an any-state transition; null and duplicates are ignored.</summary>
    void AddAnyStateTransition(ITransition t);

    /// <summary>Removes an any-state transition if present.</summary>
    void RemoveAnyStateTransition(ITransition t);

    /// <summary>Leaves <c>t.From</c> and enters <c>t.To</c>, moving their update handlers on the tick.</summary>
    void SwitchState(ITransition t);
}
