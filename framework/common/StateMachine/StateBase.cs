namespace TovBasic.Common;

/// <summary>A state of a <see cref="StateMachine{TKey}"/>: an id and the enter, step and end hooks.</summary>
public abstract class StateBase<T> where T : notnull
{
    /// <summary>Makes a state with the id it is registered under.</summary>
    protected StateBase(T id)
    {
        Id = id;
    }

    /// <summary>The machine the state was added to; null until <see cref="StateMachine{TKey}.AddState"/> takes it.</summary>
    public StateMachine<T>? Machine { get; internal set; }

    /// <summary>The key the state is registered under.</summary>
    public T Id { get; }

    /// <summary>Called when the machine switches to this state.</summary>
    public virtual void OnEnter() { }

    /// <summary>Called once per step of the machine while this state is current.</summary>
    public virtual void OnUpdate() { }

    /// <summary>Called when the machine leaves this state, before the next state is entered.</summary>
    public virtual void OnEnd() { }
}
