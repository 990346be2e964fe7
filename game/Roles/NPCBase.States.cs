public partial class NPCBase
{
    /// <summary>Rigid body of the current player; NPC states are built after the player exists.</summary>
    private static Rigidbody? PlayerBody(GameMain gameMain) =>
        gameMain.Player != null ? gameMain.Player.GetComponent<Rigidbody>() : null;

    /// <summary>
    /// Gives None while there is no player, so the tests against Fart and FartBig in the states
    /// simply fail instead of needing a null check.
    /// </summary>
    private static RoleState PlayerState(GameMain gameMain) =>
        gameMain.Player != null ? gameMain.Player.StateMachine.StateId : RoleState.None;

    /// <summary>Stands at its home spot with random idles; runs back when pushed away.</summary>
    public class NPCStand : RoleStand
    {
        /// <summary>
        /// Home is read once, when the state is built: the rigid body's position, or the
        /// transform's when there is no body. Moving the NPC afterwards does not move its home.
        /// </summary>
        private readonly Vector3 position;
        private readonly float speed;
        private readonly string[] anis;
        /// <summary>
        /// True while running home. It lets the running animation start once on leaving and one
        /// idle be picked on return, instead of restarting them on every update.
        /// </summary>
        private bool isRun;

        public NPCStand(RoleState id, Transform transform, float speed, string[] anis) : base(id, transform)
        {
            position = m_Rig is not null ? m_Rig.Position : transform.Position;
            this.speed = speed;
            this.anis = anis ?? [];
        }

        public override void OnEnter()
        {
            isRun = false;
            PlayRandomIdle();
        }

        public override void OnUpdate()
        {
            if (m_Rig is null) return;
            // The 2 units are a tolerance in both directions: pushed 2.5 away it runs back, but it
            // stops as soon as it is within 2, not on the exact spot.
            if (Vector3.Distance(m_Rig.Position, position) > 2f)
            {
                HeadFor(position, speed);
                if (!isRun)
                {
                    Play("Running");
                    isRun = true;
                }
            }
            else
            {
                Stop(true);
                if (isRun)
                {
                    PlayRandomIdle();
                    isRun = false;
                }
            }
        }

        private void PlayRandomIdle()
        {
            // Without any idle names nothing is played and the current animation is left alone;
            // the check also keeps the index below from reaching into an empty array.
            if (anis.Length == 0) return;
            Play(anis[Define.RangeInt(0, anis.Length, (int)Time.GameTime)]);
        }
    }

    /// <summary>Walks its path point by point, waiting where a point says so.</summary>
    public class RoleWake : StateBase
    {
        /// <summary>
        /// path, time and wait run in parallel and share one index: time[i] is for the leg that
        /// ends at point i, wait[i] for the pause on it. Positions are copied at construction, so
        /// moving the path objects later has no effect.
        /// </summary>
        private readonly Vector3[] path;
        private readonly float[] time;
        private readonly float[] wait;
        private readonly bool isReturn;
        /// <summary>
        /// Not reset on entering, so a walk broken off by an alarm or a dialogue goes on towards
        /// the same point.
        /// </summary>
        private int index;
        private bool isBack;
        private float waitTime;
        /// <summary>
        /// Used as it stands for the first leg, since only JudgeIndex derives a speed and it first
        /// runs on arrival at point 0. time[0] therefore counts only when the walk comes round to
        /// that point again.
        /// </summary>
        private float speed = 1f;

        public RoleWake(RoleState id, Transform transform, Transform? path, bool isReturn) : base(id, transform)
        {
            this.isReturn = isReturn;
            // The order in which the points are returned is the walking order. A missing path
            // gives empty arrays, and OnUpdate then does nothing.
            var points = path is not null ? path.GetComponentsInChildren<PathCtrl>() : [];
            this.path = new Vector3[points.Length];
            time = new float[points.Length];
            wait = new float[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                this.path[i] = points[i].Transform.Position;
                time[i] = points[i].WakeTime;
                wait[i] = points[i].WaitTime;
            }
        }

        /// <summary>The point the NPC is walking to.</summary>
        public int Index => index;

        public override void OnEnter() => Play("Walking");

        public override void OnUpdate()
        {
            if (m_Rig is null || path.Length == 0) return;
            // Within 1 unit counts as arrived; the body is not placed on the point itself.
            if (Vector3.Distance(m_Rig.Position, path[index]) > 1f)
            {
                HeadFor(path[index], speed);
            }
            else if (wait[index] > 0f)
            {
                Stop(false);
                waitTime += Time.FixedDeltaTime;
                if (waitTime >= wait[index])
                {
                    waitTime = 0f;
                    JudgeIndex();
                }
            }
            else
            {
                // No Stop here: at a point without a wait the index moves on at once, and the next
                // update heads for the new point, so the NPC walks through without a pause.
                JudgeIndex();
            }
        }

        public override void OnEnd() => Stop(false);

        /// <summary>Chooses the next point and the speed that makes its leg take its time.</summary>
        public void JudgeIndex()
        {
            int n = path.Length;
            if (n < 2)
            {
                // One point (or none) has no next point; a returning walk would index below zero.
                index = 0;
            }
            else
            {
                // With three points a returning walk goes 0, 1, 2, 1, 0, 1: stepping to 3 turns it
                // round and gives n - 2 = 1, stepping to -1 turns it again and gives 1. Without
                // isReturn it goes 0, 1, 2, 0. Both turns need at least two points, which the
                // branch above ensures.
                index += isReturn && isBack ? -1 : 1;
                if (isReturn)
                {
                    if (index >= n)
                    {
                        isBack = !isBack;
                        index = n - 2;
                    }
                    else if (index < 0)
                    {
                        index = 1;
                        isBack = !isBack;
                    }
                }
                else if (index >= n)
                {
                    index = 0;
                }
            }
            // The leg is measured from where the body stands now, not from the previous point: 6
            // units away with a time of 3 gives speed 2.
            if (n == 0 || m_Rig is null) return;
            // A leg without a positive time keeps the current speed rather than an infinite one.
            if (time[index] > 0f) speed = Vector3.Distance(m_Rig.Position, path[index]) / time[index];
        }
    }

    /// <summary>Runs up to the player; within reach both hug.</summary>
    public class RoleRun : StateBase
    {
        /// <summary>
        /// Looked up once, when the state is built. If there was no player then, this stays null
        /// and OnUpdate does nothing.
        /// </summary>
        private readonly Rigidbody? player;
        private readonly float speed;
        private readonly NPCBase npc;

        public RoleRun(RoleState id, Transform transform, float speed) : base(id, transform)
        {
            player = PlayerBody(gameMain);
            this.speed = speed;
            npc = transform.GetComponent<NPCBase>()!;
        }

        public override void OnEnter() => Play("Running");

        public override void OnUpdate()
        {
            if (m_Rig is null || player == null) return;
            // Aims at the player's current position on each update, so it follows a moving player
            // until 5 units or less remain.
            if (Vector3.Distance(m_Rig.Position, player.Position) > 5f)
            {
                HeadFor(player.Position, speed);
                return;
            }
            Stop(false);
            // Set before either change of state, so that code run on entering Hug can already find
            // which NPC is involved.
            gameMain.NPC = npc;
            Machine?.GoState(RoleState.Hug);
            gameMain.Player.StateMachine.GoState(RoleState.Hug);
        }

        public override void OnEnd() => Stop(false);
    }

    /// <summary>Stands idle for two seconds, then goes back to what it interrupted.</summary>
    public abstract class IdleThenBack : StateBase
    {
        private float t;

        protected IdleThenBack(RoleState id, Transform transform) : base(id, transform) { }

        public override void OnEnter()
        {
            Play("Idle");
            Stop(true);
        }

        public override void OnUpdate()
        {
            t += Time.FixedDeltaTime;
            if (t < 2f) return;
            // OnEnter leaves the timer alone, so clearing it here is what gives the next visit its
            // full two seconds.
            t = 0f;
            Machine?.BackState();
        }
    }

    /// <summary>Stops and greets for two seconds.</summary>
    public class RoleGreet : IdleThenBack
    {
        public RoleGreet(RoleState id, Transform transform) : base(id, transform) { }
    }

    /// <summary>The alarm: stops, looks around, reddens while in the gas, chases once red and in sight.</summary>
    public class RoleWaning : StateBase
    {
        private readonly GameObject? sprite;
        private readonly float lookTime;
        private readonly SkinnedMeshRenderer[] r;
        private readonly float faceSpeed;
        private readonly NPCBase npc;
        private float t;
        /// <summary>
        /// True once a look-around period has run out; the following update then decides between
        /// another period and leaving.
        /// </summary>
        private bool isRun;

        public RoleWaning(RoleState id, Transform transform, GameObject? sprite) : base(id, transform)
        {
            this.sprite = sprite;
            lookTime = gameMain.LevelConfig.NPCWarningTime;
            r = transform.GetComponentsInChildren<SkinnedMeshRenderer>();
            faceSpeed = gameMain.LevelConfig.NPCRedFaceSpeed;
            npc = transform.GetComponent<NPCBase>()!;
        }

        public override void OnEnter()
        {
            // Each alarm starts from zero red, whatever the last one reached.
            npc.colorR = 0f;
            Stop(true);
            Show(sprite, true);
            isRun = false;
            npc.isReset = false;
            Play("Look_Around");
            var args = new EventMessageArgs();
            args.AddOrReplaceMessage("npc", npc);
            // One of two events goes out per alarm: WARNINGADD with only the NPC while it has no
            // Fire image, else WARNINGPOS with that image under "ui". The bus disposes the payload
            // after the post, so each entry builds a new one.
            if (npc.Fire == null)
            {
                EventManager.PostEvent(EventKey.WARNINGADD, args);
            }
            else
            {
                args.AddOrReplaceMessage("ui", npc.Fire);
                EventManager.PostEvent(EventKey.WARNINGPOS, args);
            }
        }

        public override void OnUpdate()
        {
            // Later steps still run after a change of state in an earlier one.
            if (npc.IsWarning)
            {
                // Added per update with no time factor, so faceSpeed is an amount per step: 0.25
                // reaches 1 on the fourth update. Outside the gas this block is skipped and the
                // colour reached so far is kept.
                if (npc.colorR <= 1f) npc.colorR += faceSpeed;
                else npc.colorR = 1f;
                Tint(r, npc.colorR);
                if (npc.Fire != null) npc.Fire.FillAmount = npc.colorR;
                // Full red alone is not enough: an NPC that cannot see the player stays in the
                // alarm, and this is tested again on each update in the gas.
                if (npc.colorR >= 1f && gameMain.IsLookPlayer(transform)) Machine?.GoState(RoleState.Find);
            }
            TurnToCamera(sprite);
            // Comes after the chase test, so when both apply in one update, Hurt is the later
            // request.
            if (PlayerState(gameMain) == RoleState.FartBig)
            {
                Machine?.GoState(RoleState.Hurt);
            }
            else if (!isRun)
            {
                t += Time.FixedDeltaTime;
                if (t >= lookTime)
                {
                    isRun = true;
                    t = 0f;
                }
            }
            else if (npc.IsWarning)
            {
                // Still in the gas when the period ran out, so a whole new period begins. The
                // alarm thus ends only at the close of a period, not the moment the gas is left.
                isRun = false;
            }
            else
            {
                Machine?.GoState(npc.StartState);
            }
        }

        public override void OnEnd()
        {
            Show(sprite, false);
            isRun = false;
            // Counterpart of the false set in OnEnter; done here so it is restored whichever state
            // comes next.
            npc.isReset = true;
        }
    }

    /// <summary>Chases the player while it is in sight and releasing gas.</summary>
    public class RoleFind : StateBase
    {
        private readonly Rigidbody? player;
        private readonly float runSpeed;
        private readonly GameObject? sprite;
        private readonly NPCBase npc;

        public RoleFind(RoleState id, Transform transform, GameObject? sprite) : base(id, transform)
        {
            player = PlayerBody(gameMain);
            runSpeed = gameMain.LevelConfig.NPCRunSpeed;
            this.sprite = sprite;
            npc = transform.GetComponent<NPCBase>()!;
        }

        // The alarm that led here hid the sign on its way out; a chaser shows it again.
        public override void OnEnter()
        {
            Play("Running");
            Show(sprite, true);
        }

        public override void OnUpdate()
        {
            TurnToCamera(sprite);
            if (m_Rig is null || player == null) return;
            // A direction of unit length, so the chase runs at runSpeed however far away the
            // player is.
            var d = MathUtil.NormalizeSafe(player.Position - m_Rig.Position);
            Face(MathUtil.LookRotation(d, Vector3.UnitY));
            // Sight and gas are both needed on every update; losing either one ends the chase at
            // once. A missing player state (None) counts as no gas.
            var state = PlayerState(gameMain);
            if (!gameMain.IsLookPlayer(transform) || (state != RoleState.FartBig && state != RoleState.Fart))
                Machine?.GoState(npc.StartState);
            else
                m_Rig.Velocity = d * runSpeed;
        }

        public override void OnEnd()
        {
            // Ends the chase velocity, which would otherwise carry over into the next state.
            Stop(false);
            Show(sprite, false);
        }
    }

    /// <summary>Knocked down by the big release; gets up after a while.</summary>
    public class RoleHurt : StateBase
    {
        private readonly GameObject? sprite;
        private readonly Rigidbody? player;
        private readonly float downTime;
        private readonly NPCBase npc;
        private float t;
        /// <summary>
        /// True once the NPC is up again. The change of state waits for the following update, after
        /// the running animation has been started.
        /// </summary>
        private bool isRun;

        public RoleHurt(RoleState id, Transform transform, GameObject? sprite) : base(id, transform)
        {
            this.sprite = sprite;
            player = PlayerBody(gameMain);
            downTime = gameMain.LevelConfig.NPCShatdownTime;
            npc = transform.GetComponent<NPCBase>()!;
        }

        public override void OnEnter()
        {
            Stop(true);
            Show(sprite, true);
            isRun = false;
            Play("Fall_Down");
        }

        public override void OnUpdate()
        {
            TurnToCamera(sprite);
            // Done on every update, so the body keeps turning to the player while it is down too.
            if (player != null) TurnBodyTowards(player.Position);
            if (isRun)
            {
                // Still in the gas it goes straight to the chase without a new alarm; RoleFind
                // then checks sight for itself and gives up if the player is hidden.
                Machine?.GoState(npc.IsWarning ? RoleState.Find : npc.StartState);
                return;
            }
            t += Time.FixedDeltaTime;
            if (t < downTime) return;
            isRun = true;
            t = 0f;
            Play("Running");
        }

        public override void OnEnd()
        {
            Show(sprite, false);
            isRun = false;
            npc.isReset = true;
        }
    }

    /// <summary>Talks to the player, then returns to what it was doing.</summary>
    public class RoleDialogue : StateBase
    {
        private readonly GameObject? talk;
        private readonly float time;
        private float t;

        public RoleDialogue(RoleState id, Transform transform, GameObject? talk) : base(id, transform)
        {
            this.talk = talk;
            time = gameMain.LevelConfig.NPCDialogueTime;
        }

        public override void OnEnter()
        {
            Play("Idle");
            Stop(true);
            Show(talk, true);
        }

        public override void OnUpdate()
        {
            TurnToCamera(talk);
            t += Time.FixedDeltaTime;
            if (t < time) return;
            t = 0f;
            // Goes back rather than to a fixed state, so a dialogue can interrupt different
            // activities; a walking NPC resumes towards the point it was heading for.
            Machine?.BackState();
        }

        /// <summary>
        /// Hidden on leaving rather than when the time is up, so the sign also goes when something
        /// else ends the talk early.
        /// </summary>
        public override void OnEnd() => Show(talk, false);
    }

    /// <summary>Hugs the player, then walks its path again.</summary>
    public class RoleHug : StateBase
    {
        private readonly GameObject? talk;
        private readonly float time;
        private float t;

        public RoleHug(RoleState id, Transform transform, GameObject? talk) : base(id, transform)
        {
            this.talk = talk;
            time = gameMain.LevelConfig.NPCHugTime;
        }

        public override void OnEnter()
        {
            Stop(true);
            Play("Idle");
            Show(talk, true);
            // Turned once on entering; the NPC does not follow the player's movements during the
            // hug.
            if (gameMain.Player != null) transform.LookAt(gameMain.Player.Transform.Position, Vector3.UnitY);
        }

        public override void OnUpdate()
        {
            TurnToCamera(talk);
            t += Time.FixedDeltaTime;
            if (t < time) return;
            t = 0f;
            // Names Wake instead of going back: the state before the hug is the run up to the
            // player, which would lead straight into another hug while the player is within reach.
            Machine?.GoState(RoleState.Wake);
        }

        public override void OnEnd() => Show(talk, false);
    }

    /// <summary>Stands still for two seconds after catching the player.</summary>
    public class RoleWin : IdleThenBack
    {
        public RoleWin(RoleState id, Transform transform) : base(id, transform) { }
    }
}
