namespace TovBasic.FSM;

/// <summary>A state of a graph: a name, enter/exit/update handlers, its parent graph and its outgoing transitions.</summary>
public interface IState
{
    /// <summary>The state's name.</summary>
    string StateName { get; }

    /// <summary>Called on entry with the state being left (null at start).</summary>
    StateBaseEventHandle? OnStateEnter { get; set; }

    /// <summary>Called on exit with the state being entered.</summary>
    StateBaseEventHandle? OnStateExit { get; set; }

    /// <summary>Ticked while the state is current.</summary>
    StateEmptyEventHandle? OnStateUpdate { get; set; }

    /// <summary>The graph the state belongs to, or null.</summary>
    IStateMachine? Parent { get; set; }

    /// <summary>Transitions out of this state, tested in order.</summary>
    List<ITransition> StateTransitions { get; }

    /// <summary>Appends <paramref name="t"/>; null and a transition already present are ignored.</summary>
    void AddTransition(ITransition t);

    /// <summary>Removes <paramref name="t"/> if present.</summary>
    void RemoveTransition(ITransition t);
}
