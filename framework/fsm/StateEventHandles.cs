namespace TovBasic.FSM;

/// <summary>An enter handler (gets the state being left, null at start) or an exit handler (gets the state being entered).</summary>
public delegate void StateBaseEventHandle(IState? s);

/// <summary>An update handler, and the shape of the global tick event.</summary>
public delegate void StateEmptyEventHandle();

/// <summary>A transition's condition: true lets the transition fire.</summary>
public delegate bool StateTransitionConditionEventHandle();
