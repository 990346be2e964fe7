namespace TovBasic.FSM;

/// <summary>A guarded edge of a graph: from one state to another when its condition is true.</summary>
public interface ITransition
{
    /// <summary>The state left when the transition fires.</summary>
    IState From { get; set; }

    /// <summary>The state entered when the transition fires.</summary>
    IState To { get; set; }

    /// <summary>Tested on each tick while <see cref="From"/> is current (or always, for an any-state transition).</summary>
    StateTransitionConditionEventHandle? Condition { get; set; }
}
