/// <summary>An NPC that greets the player once when it first sees it.</summary>
public class Friend : NPCBase
{
    protected override void Start()
    {
        SetUpStates(RoleState.Wake,
            RoleState.Wake, RoleState.Warning, RoleState.Find, RoleState.Hurt, RoleState.Greet, RoleState.Win);
    }

    public override void TriggerState()
    {
        base.TriggerState();
        if (StateMachine.StateId == RoleState.Greet || !IsLook || IsChu) return;
        StateMachine.GoState(RoleState.Greet);
        IsChu = true;
    }
}
