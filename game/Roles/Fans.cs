/// <summary>An NPC that, on seeing the player, runs up and hugs it.</summary>
public class Fans : NPCBase
{
    /// <summary>Run speed towards the player.</summary>
    public float Speed;
    public ushort TriggerNum;
    public ushort num;

    protected override void Start()
    {
        num = 0;
        SetUpStates(RoleState.Wake,
            RoleState.Wake, RoleState.Warning, RoleState.Hurt, RoleState.Run, RoleState.Find, RoleState.Hug, RoleState.Win);
    }

    protected override StateBase? CreateState(RoleState id) =>
        id == RoleState.Run ? new RoleRun(id, Transform, Speed) : base.CreateState(id);

    public override void TriggerState()
    {
        base.TriggerState();
        if (num >= TriggerNum || StateMachine.StateId == RoleState.Run || !IsLook || IsChu) return;
        StateMachine.GoState(RoleState.Run);
        IsChu = true;
        num++;
    }
}
