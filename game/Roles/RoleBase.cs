/// <summary>
/// Base of the player and the NPCs: owns a state machine over <see cref="RoleState"/> and
/// advances it once per physics step.
/// </summary>
public class RoleBase : Behaviour
{
    /// <summary>Inspection mirror of the machine's state; refreshed when the D key is released.</summary>
    public RoleState CurrState = RoleState.None;

    // A property, not a field: instantiating a template copies authored fields, and two
    // roles must never share one machine.
    public StateMachine<RoleState> StateMachine { get; } = new();

    protected GameMain gameMain = null!;

    protected override void Awake()
    {
        gameMain = GameMain.Ins;
    }

    protected override void FixedUpdate()
    {
        StateMachine.OnUpdate();
        if (Input.GetKeyUp(Key.D)) CurrState = StateMachine.StateId;
    }

    /// <summary>Base of every role state: handles to the role's transform, rigid body and animator.</summary>
    public class StateBase : TovBasic.Common.StateBase<RoleState>
    {
        protected readonly GameMain gameMain;
        protected readonly Transform transform;
        protected readonly Rigidbody? m_Rig;
        protected readonly Animator? ani;

        public StateBase(RoleState id, Transform transform) : base(id)
        {
            gameMain = GameMain.Ins;
            this.transform = transform;
            m_Rig = transform.GetComponent<Rigidbody>();
            ani = transform.GetComponent<Animator>();
        }

        /// <summary>Zeroes the body's velocity, and its spin too when asked.</summary>
        protected void Stop(bool angular)
        {
            if (m_Rig is null) return;
            m_Rig.Velocity = Vector3.Zero;
            if (angular) m_Rig.AngularVelocity = Vector3.Zero;
        }

        /// <summary>
        /// Two rotations whose dot product is above this face the same way up to float rounding
        /// (within about 0.04 degrees). Writing such a rotation again every step would only re-pose
        /// the body, its colliders and every transform under it.
        /// </summary>
        internal const float SameTurn = 1f - 1e-7f;

        /// <summary>Sets the velocity towards <paramref name="point"/> and faces along it.</summary>
        protected void HeadFor(Vector3 point, float speed)
        {
            if (m_Rig is null) return;
            var d = MathUtil.NormalizeSafe(point - m_Rig.Position);
            m_Rig.Velocity = d * speed;
            Face(MathUtil.LookRotation(d, Vector3.UnitY));
        }

        /// <summary>Turns the body to look along the line to <paramref name="point"/>.</summary>
        protected void TurnBodyTowards(Vector3 point)
        {
            if (m_Rig is null) return;
            Face(MathUtil.LookRotation(MathUtil.NormalizeSafe(point - m_Rig.Position), Vector3.UnitY));
        }

        /// <summary>Turns the body to <paramref name="rotation"/> unless it already faces that way.</summary>
        protected void Face(Quaternion rotation)
        {
            if (m_Rig is null || MathF.Abs(Quaternion.Dot(m_Rig.Rotation, rotation)) > SameTurn) return;
            m_Rig.Rotation = rotation;
        }

        /// <summary>Makes a sign or overlay look at the main camera.</summary>
        protected static void TurnToCamera(Transform? target)
        {
            var cam = Camera.Main;
            if (target is null || cam == null) return;
            var look = cam.Transform.Position - target.Position;
            if (look.LengthSquared() < 1e-12f) return;
            var rotation = MathUtil.LookRotation(look, Vector3.UnitY);
            if (MathF.Abs(Quaternion.Dot(target.Rotation, rotation)) > SameTurn) return;
            target.Rotation = rotation;
        }

        protected static void TurnToCamera(GameObject? target) => TurnToCamera(target?.Transform);

        /// <summary>Turns the role about the vertical axis only, towards the camera.</summary>
        protected void FaceCameraFlat()
        {
            var cam = Camera.Main;
            if (cam == null) return;
            var c = cam.Transform.Position;
            transform.LookAt(new Vector3(c.X, transform.Position.Y, c.Z), Vector3.UnitY);
        }

        protected void Play(string state) => ani?.Play(state);

        protected static void Show(GameObject? target, bool visible)
        {
            if (target is not null) target.SetActive(visible);
        }
    }

    /// <summary>Base of the player's and the NPCs' standing states.</summary>
    public class RoleStand : StateBase
    {
        public RoleStand(RoleState id, Transform transform) : base(id, transform) { }
    }
}
