namespace TovBasic.FSM;

/// <summary>A guarded edge from one state to another.</summary>
public class Transition : ITransition
{
    private IState _from;
    private IState _to;
    private StateTransitionConditionEventHandle? condition;

    /// <summary>An edge from <paramref name="from"/> to <paramref name="to"/> that fires when <paramref name="con"/> is true.</summary>
    public Transition(IState from, IState to, StateTransitionConditionEventHandle? con)
    {
        _from = from;
        _to = to;
        condition = con;
    }

    /// <inheritdoc/>
    public virtual IState From
    {
        get => _from;
        set => _from = value;
    }

    /// <inheritdoc/>
    public virtual IState To
    {
        get => _to;
        set => _to = value;
    }

    /// <inheritdoc/>
    public virtual StateTransitionConditionEventHandle? Condition
    {
        get => condition;
        set => condition = value;
    }

    /// <inheritdoc/>
    public override string ToString() => (_from?.StateName ?? "?") + " -> " + (_to?.StateName ?? "?");
}
