/// <summary>
/// The character the user steers: moves by the joystick direction the HUD forwards, shrinks its
/// gas cloud back after a release, and carries the win, burst and big-release sequences.
/// </summary>
public partial class Player : RoleBase
{
    private const float SameVectorSquared = 1e-10f;

    public Animator Ani = null!;
    public float Speed;
    public float Speed1;
    /// <summary>The gas cloud; its uniform scale is its size.</summary>
    public Transform Fart = null!;
    /// <summary>0: start puff, 1: continuous stream, 2: big burst.</summary>
    public ParticleSystem[] FartMat = [];
    public Transform TanHao = null!;
    public Transform Face = null!;
    public Renderer FaceR = null!;
    /// <summary>0: releasing and success, 1: strained, 2: failed.</summary>
    public Material[] FaceMat = [];
    public Rigidbody[]? FartObj;
    public bool isFang;
    private Rigidbody m_Rig = null!;
    public Vector3 Direction;
    private float resetFartSpeed;
    private float resetBigDownSpeed;
    public bool isReset;
    public bool isBig;
    public bool isOver;

    protected override void Awake()
    {
        base.Awake();
        gameMain.Player = this;
        isOver = false;
        isReset = false;
        isBig = false;
    }

    protected override void Start()
    {
        Direction = Vector3.Zero;
        m_Rig = GetComponent<Rigidbody>()!;
        Face.GameObject.SetActive(false);
        Fart.GameObject.SetActive(false);
        resetFartSpeed = gameMain.LevelConfig.FartResetSpeed;
        resetBigDownSpeed = gameMain.LevelConfig.BigDownSpeed;

        var t = Transform;
        StateMachine.AddState(new PlayerStand(RoleState.Stand, t));
        StateMachine.AddState(new PlayerHug(RoleState.Hug, t));
        StateMachine.AddState(new PlayerFart(RoleState.Fart, t));
        StateMachine.AddState(new PlayerFartBig(RoleState.FartBig, t));
        StateMachine.AddState(new PlayerDialogue(RoleState.Dialogue, t));
        StateMachine.AddState(new RoleSuccess(RoleState.Success, t));
        StateMachine.AddState(new RoleMove(RoleState.Move, t));
        StateMachine.AddState(new RoleFail(RoleState.Fail, t));
        StateMachine.GoState(RoleState.Stand);

        if (FartMat.Length < 3 || FaceMat.Length < 3)
            Log.Error($"Player {GameObject.Name}: needs 3 gas effects and 3 face materials, has {FartMat.Length} and {FaceMat.Length}");

        var group = GameObject.Find("KeJiaoHu");
        if (group != null) FartObj = group.GetComponentsInChildren<Rigidbody>();
        else Log.Error("没有找到 KeJiaoHu");
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!isReset) return;
        if (Fart.LocalScale.X > 0.5f)
        {
            Fart.LocalScale -= Vector3.One * (isBig ? resetBigDownSpeed : resetFartSpeed);
        }
        else
        {
            Fart.LocalScale = new Vector3(0.5f);
            isReset = false;
            Fart.GameObject.SetActive(false);
        }
    }

    /// <summary>Joystick output from the HUD: screen x becomes world x, screen y world z.</summary>
    public void SetDirection(Vector3 dir, bool a)
    {
        isFang = a;
        Direction = new Vector3(dir.X, 0f, dir.Y);
    }

    /// <summary>True: the player bursts and the level is lost. False: start a big release.</summary>
    public void FartBig(bool isOver)
    {
        if (isOver)
        {
            this.isOver = true;
            gameMain.GameOver();
            StateMachine.GoState(RoleState.Fail);
        }
        else if (StateMachine.StateId != RoleState.FartBig)
        {
            StateMachine.GoState(RoleState.FartBig);
        }
    }

    /// <summary>Starts shrinking the gas cloud, at the big-release speed when <paramref name="isBig"/>.</summary>
    public void OverFart(bool isBig)
    {
        this.isBig = isBig;
        isReset = true;
    }

    /// <summary>The win sequence: stop, tell the HUD, end shot, dance, drop the walls.</summary>
    public void PlayerSuccess()
    {
        gameMain.CurrGameState = GameState.Stop;
        EventManager.PostEvent(EventKey.GAMEWIN, null);
        var cam = Camera.Main;
        var ctrl = cam ? cam!.GetComponent<CameraCtrl>() : null;
        if (ctrl) ctrl!.LookPlayer();
        StateMachine.GoState(RoleState.Success);
        GameMain.HideWalls();
    }

    /// <summary>Being talked to, hugged or watched raises the gas value.</summary>
    public void PlayZhaoJi() => EventManager.PostEvent(EventKey.PLAYERJI, null);

    /// <summary>One physics step of walking along the pending direction, which it consumes.</summary>
    public void PlayerMoveCtrl()
    {
        m_Rig.Velocity = Vector3.Zero;
        m_Rig.AngularVelocity = Vector3.Zero;
        var position = m_Rig.Position;
        var pos = position;
        if (Differs(Direction, Vector3.Zero))
        {
            pos += Direction * (isFang ? Speed1 : Speed) * Time.FixedDeltaTime;
            Direction = Vector3.Zero;
        }
        if (Differs(pos, position))
        {
            m_Rig.Rotation = MathUtil.LookRotation(pos - position, Vector3.UnitY);
            m_Rig.Position = pos;
        }
    }

    private static bool Differs(Vector3 a, Vector3 b) => (a - b).LengthSquared() >= SameVectorSquared;
}
