/// <summary>An NPC that, on seeing the player, holds it in a dialogue (at most <see cref="TriggerNum"/> times).</summary>
public class Boss : NPCBase
{
    public ushort TriggerNum;
    public ushort num;

    protected override void Start()
    {
        num = 0;
        SetUpStates(RoleState.Wake,
            RoleState.Wake, RoleState.Warning, RoleState.Dialogue, RoleState.Hurt, RoleState.Find, RoleState.Win);
    }

    public override void TriggerState()
    {
        base.TriggerState();
        if (num >= TriggerNum || StateMachine.StateId == RoleState.Dialogue || !IsLook || IsChu) return;
        StateMachine.GoState(RoleState.Dialogue);
        gameMain.Player.StateMachine.GoState(RoleState.Dialogue);
        IsChu = true;
        num++;
    }
}
