/// <summary>
/// Shared part of every NPC: scene references, the flags the trigger volumes set, the red face
/// that fades after an alarm, and the rule that a chasing NPC touching the player ends the level.
/// </summary>
public partial class NPCBase : RoleBase
{
    /// <summary>Walk the path back and forth (true) or in a loop (false).</summary>
    public bool IsReturn;
    public Transform? Path;
    /// <summary>The alarm sign above the NPC; required.</summary>
    public GameObject? Warning;
    /// <summary>The speech bubble; needed by kinds that talk or hug.</summary>
    public GameObject? Talk;
    public bool IsLook;
    public bool IsChu;
    public bool IsWarning;
    public RoleState StartState;
    /// <summary>The NPC's HUD marker, created by the HUD on the first alarm.</summary>
    public Image? Fire;
    public SkinnedMeshRenderer[] SMRs = [];
    public bool isReset;
    public float colorR;
    public float returnFace;

    protected override void Awake()
    {
        base.Awake();
        if (Warning is not null) Warning.SetActive(false);
        else Log.Error($"NPC {GameObject.Name} has no Warning sign");
        if (Talk is not null) Talk.SetActive(false);
        returnFace = gameMain.LevelConfig.NPCRedFaceReturn;
        SMRs = GetComponentsInChildren<SkinnedMeshRenderer>();
        colorR = 0f;
        isReset = false;
        IsWarning = true;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!isReset) return;
        if (!(colorR > 0f))
        {
            isReset = false;
            colorR = 0f;
            return;
        }
        colorR -= returnFace;
        Tint(SMRs, colorR);
        if (Fire != null) Fire.FillAmount = colorR;
    }

    protected override void OnCollisionEnter(Collision collision) => Catch(this, collision, gameMain);

    protected override void OnDestroy()
    {
        if (Fire != null) Destroy(Fire.GameObject);
    }

    /// <summary>The sight check; kinds add their one-time reaction to seeing the player.</summary>
    public virtual void TriggerState()
    {
        IsLook = gameMain.IsLookPlayer(Transform);
    }

    /// <summary>The player's gas reached the NPC: raise the alarm.</summary>
    public virtual void GoWarning()
    {
        IsWarning = true;
        StateMachine.GoState(RoleState.Warning);
    }

    /// <summary>The big release reached the NPC: knock it down, unless it is down already.</summary>
    public virtual void GoHurt()
    {
        if (StateMachine.StateId != RoleState.Hurt) StateMachine.GoState(RoleState.Hurt);
    }

    public virtual void TriggerLeave()
    {
        IsLook = false;
    }

    /// <summary>A chasing NPC that touches the player's body ends the level and celebrates.</summary>
    internal static void Catch(Component source, Collision collision, GameMain gameMain)
    {
        var npc = source.GetComponentInParent<NPCBase>();
        if (npc == null || npc.StateMachine.StateId != RoleState.Find) return;
        var other = collision.GameObject;
        if (other == null || other.Layer != RoleLayers.Player) return;
        gameMain.GameOver();
        npc.StateMachine.GoState(RoleState.Win);
    }

    /// <summary>Redness r tints the body (1, 1 − r, 1 − r) and makes it glow red, so alarm red stays red inside the green gas cloud.</summary>
    internal static void Tint(SkinnedMeshRenderer[] renderers, float r)
    {
        var color = new Color(1f, 1f - r, 1f - r, 1f);
        var glow = new Color(AlarmGlow * r, 0f, 0f, 1f);
        foreach (var smr in renderers)
        {
            if (smr == null) continue;
            smr.Material.Color = color;
            smr.Material.Emission = glow;
        }
    }

    private const float AlarmGlow = 0.55f;

    /// <summary>Builds the state of <paramref name="id"/> with this NPC's standard arguments.</summary>
    protected virtual StateBase? CreateState(RoleState id)
    {
        var t = Transform;
        return id switch
        {
            RoleState.Wake => new RoleWake(id, t, Path, IsReturn),
            RoleState.Warning => new RoleWaning(id, t, Warning),
            RoleState.Hurt => new RoleHurt(id, t, Warning),
            RoleState.Find => new RoleFind(id, t, Warning),
            RoleState.Dialogue => new RoleDialogue(id, t, Talk),
            RoleState.Hug => new RoleHug(id, t, Talk),
            RoleState.Greet => new RoleGreet(id, t),
            RoleState.Win => new RoleWin(id, t),
            _ => null,
        };
    }

    /// <summary>Registers the kind's states in order, enters the start state and remembers it.</summary>
    protected void SetUpStates(RoleState start, params RoleState[] states)
    {
        foreach (var id in states)
        {
            var state = CreateState(id);
            if (state is null) Log.Error($"{GetType().Name} has no state {id}");
            else StateMachine.AddState(state);
        }
        StateMachine.GoState(start);
        StartState = start;
    }
}
