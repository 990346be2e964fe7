/// <summary>A standing NPC: keeps its spot with random idles and only watches.</summary>
public class ZhanLi : NPCBase
{
    /// <summary>Speed of running back home when pushed away.</summary>
    public float Speed;
    /// <summary>Idle animation names drawn at random.</summary>
    public string[] Anis = [];

    protected override void Start()
    {
        SetUpStates(RoleState.Stand,
            RoleState.Stand, RoleState.Warning, RoleState.Hurt, RoleState.Win, RoleState.Find);
    }

    protected override StateBase? CreateState(RoleState id) =>
        id == RoleState.Stand ? new NPCStand(id, Transform, Speed, Anis) : base.CreateState(id);
}
