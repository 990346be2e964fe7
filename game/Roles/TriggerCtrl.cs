/// <summary>
/// A trigger volume: an NPC's sight (it sees and watches the player) or, with
/// <see cref="IsFart"/>, the player's gas cloud (it alarms or knocks down the NPCs it reaches).
/// </summary>
public class TriggerCtrl : Behaviour
{
    public bool IsFart;

    private NPCBase? owner;

    protected override void Awake()
    {
        RoleLayers.Apply();
        if (!IsFart) owner = GetComponentInParent<NPCBase>(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsFart)
        {
            if (owner != null) owner.TriggerState();
            return;
        }
        var npc = NpcOf(other);
        if (npc == null) return;
        if (PlayerState() == RoleState.FartBig) npc.GoHurt();
        else npc.GoWarning();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (IsFart) return;
        if (owner != null) owner.TriggerState();
        var player = GameMain.Ins.Player;
        if (player != null) player.PlayZhaoJi();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsFart)
        {
            if (owner != null) owner.TriggerLeave();
            return;
        }
        var npc = NpcOf(other);
        if (npc != null && npc.StateMachine.StateId == RoleState.Warning) npc.IsWarning = false;
    }

    private static NPCBase? NpcOf(Collider other) =>
        other.GameObject.Layer == RoleLayers.NPC ? other.GetComponentInParent<NPCBase>(true) : null;

    private static RoleState PlayerState()
    {
        var player = GameMain.Ins.Player;
        return player != null ? player.StateMachine.StateId : RoleState.None;
    }
}
