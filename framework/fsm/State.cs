namespace TovBasic.FSM;

/// <summary>A plain state: a name, handlers set by the caller, and its outgoing transitions.</summary>
public class State : IState
{
    private readonly string stateName;
    private IStateMachine? parent;
    private StateBaseEventHandle? onStateEnter;
    private StateBaseEventHandle? onStateExit;
    private StateEmptyEventHandle? onStateUpdate;
    private readonly List<ITransition> transitions = new();

    /// <summary>A state named <paramref name="name"/> without handlers or transitions.</summary>
    public State(string name)
    {
        stateName = name ?? "";
    }

    /// <inheritdoc/>
    public virtual string StateName => stateName;

    /// <inheritdoc/>
    public virtual StateBaseEventHandle? OnStateEnter
    {
        get => onStateEnter;
        set => onStateEnter = value;
    }

    /// <inheritdoc/>
    public virtual StateBaseEventHandle? OnStateExit
    {
        get => onStateExit;
        set => onStateExit = value;
    }

    /// <inheritdoc/>
    public virtual StateEmptyEventHandle? OnStateUpdate
    {
        get => onStateUpdate;
        set => onStateUpdate = value;
    }

    /// <inheritdoc/>
    public virtual IStateMachine? Parent
    {
        get => parent;
        set => parent = value;
    }

    /// <inheritdoc/>
    public virtual List<ITransition> StateTransitions => transitions;

    /// <summary>Appends <paramref name="t"/>; null, a transition already present and one without a condition (warned) are ignored.</summary>
    public virtual void AddTransition(ITransition t) => AddTo(transitions, t, stateName);

    /// <inheritdoc/>
    public virtual void RemoveTransition(ITransition t)
    {
        if (t is not null) transitions.Remove(t);
    }

    /// <inheritdoc/>
    public override string ToString() => stateName;

    internal static void AddTo(List<ITransition> list, ITransition? t, string owner)
    {
        if (t is null || list.Contains(t)) return;
        if (t.Condition is null || t.From is null || t.To is null)
        {
            // It could never be tested or could not switch: refuse it where the mistake is made.
            Log.Warning("FSM: transition " + t + " of " + owner + " needs a condition and both states; not added");
            return;
        }
        list.Add(t);
    }
}
