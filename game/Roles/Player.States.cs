public partial class Player
{
    /// <summary>Standing still: charges the release gauge every step of play.</summary>
    public class PlayerStand : RoleStand
    {
        public PlayerStand(RoleState id, Transform transform) : base(id, transform) { }

        public override void OnEnter()
        {
            // This class derives from RoleStand rather than PlayerState, so it has no p and
            // reaches the animator through gameMain.Player on each entry.
            gameMain.Player.Ani.Play("Idle");
            Stop(true);
        }

        public override void OnUpdate()
        {
            // Repeated every step, because velocity picked up after OnEnter, for example from a
            // collision, would otherwise carry the standing player along.
            Stop(true);
            // Once CurrGameState leaves Play, as when PlayerSuccess sets Stop, standing no longer
            // posts the event.
            if (gameMain.CurrGameState == GameState.Play) EventManager.PostEvent(EventKey.PLAYERCAO, null);
        }
    }

    /// <summary>A player state that works on the player component.</summary>
    public abstract class PlayerState : StateBase
    {
        protected readonly Player p;

        protected PlayerState(RoleState id, Transform transform) : base(id, transform)
        {
            // Player.Awake sets gameMain.Player and Player.Start builds the states, so the
            // reference exists by now; building a state before that Awake would store an unset
            // player.
            p = gameMain.Player;
        }

        /// <summary>Shows the face overlay with material <paramref name="index"/> of <see cref="FaceMat"/>.</summary>
        protected void ShowFace(int index)
        {
            // With too few materials the overlay keeps the one it had and is still shown;
            // Player.Start logs the shortage.
            if (index < p.FaceMat.Length) p.FaceR.Material = p.FaceMat[index];
            p.Face.GameObject.SetActive(true);
        }

        /// <summary>Gas effect <paramref name="index"/> of <see cref="FartMat"/>, or none when the template lacks it.</summary>
        protected ParticleSystem? Effect(int index) => index < p.FartMat.Length ? p.FartMat[index] : null;
    }

    /// <summary>Walking along the joystick direction.</summary>
    public class RoleMove : PlayerState
    {
        public RoleMove(RoleState id, Transform transform) : base(id, transform) { }

        public override void OnUpdate()
        {
            p.Ani.Play(p.isFang ? "XiaoXin" : "Running");
            // Consumes p.Direction, so the player advances only in steps for which SetDirection
            // has supplied a new direction. The isFang flag that picks the animation above also
            // picks Speed1 over Speed in there.
            p.PlayerMoveCtrl();
            TurnToCamera(p.Face);
        }

        public override void OnEnd() => p.Ani.Play("idle");
    }

    /// <summary>A small release: the cloud appears, waits half a second, then grows.</summary>
    public class PlayerFart : PlayerState
    {
        /// <summary>
        /// Scale added per physics step, not per second, so changing the fixed time step changes
        /// how fast the cloud grows.
        /// </summary>
        private readonly float upFartSpeed;
        private float t;
        /// <summary>
        /// True once the cloud may grow; false during the half-second wait.
        /// </summary>
        private bool zheng;

        public PlayerFart(RoleState id, Transform transform) : base(id, transform)
        {
            upFartSpeed = gameMain.LevelConfig.FartBiggerSpeed;
        }

        public override void OnEnter()
        {
            // An active cloud is left over from an earlier release and still shrinking, so growth
            // resumes from its present size with no new puff or wait. A hidden one starts afresh.
            if (p.Fart.GameObject.ActiveSelf)
            {
                zheng = true;
            }
            else
            {
                p.Fart.GameObject.SetActive(true);
                Effect(0)?.Play();
                zheng = false;
            }
            // PlayerFartBig deactivates this effect's object, so it has to be activated again
            // before it can be played.
            Effect(1)?.GameObject.SetActive(true);
            ShowFace(0);
            // Stops the shrinking in Player.FixedUpdate, which would otherwise subtract from the
            // scale in the same steps that add to it.
            p.isReset = false;
            p.Ani.Play("Idle");
            t = 0f;
        }

        public override void OnUpdate()
        {
            EventManager.PostEvent(EventKey.PLAYERCAO, null);
            TurnToCamera(p.Face);
            if (zheng)
            {
                p.Fart.LocalScale += Vector3.One * upFartSpeed;
                return;
            }
            // Only the waiting phase counts time; with a step of 0.02 s it lasts about 25 steps,
            // and growth begins on the step after it ends.
            t += Time.FixedDeltaTime;
            if (t >= 0.5f)
            {
                Effect(1)?.Play();
                zheng = true;
            }
        }

        public override void OnEnd()
        {
            p.Face.GameObject.SetActive(false);
            // Hands the cloud over to Player.FixedUpdate, which shrinks it by resetFartSpeed per
            // step and hides it once its scale is down to 0.5.
            p.OverFart(false);
        }
    }

    /// <summary>A big release: pushes the loose bodies away and keeps growing the cloud.</summary>
    public class PlayerFartBig : PlayerState
    {
        private readonly float bigUpSpeed;
        private readonly float addForce;
        /// <summary>
        /// Seconds counted since p.isOver was seen set, not since the release began.
        /// </summary>
        private float t;

        // Tuned values the release itself does not use; kept for inspection.
        public readonly float bigDownSpeed;
        public readonly Vector3 scale;
        public Vector3 yuan;

        public PlayerFartBig(RoleState id, Transform transform) : base(id, transform)
        {
            var config = gameMain.LevelConfig;
            bigUpSpeed = config.BigUpSpeed;
            bigDownSpeed = config.BigDownSpeed;
            addForce = config.AddFartForce;
            scale = Vector3.One * config.PlayerBigScale;
        }

        public override void OnEnter()
        {
            p.Ani.Play("Idle");
            Stop(true);
            p.Fart.GameObject.SetActive(true);
            ShowFace(0);
            p.isReset = false;
            Effect(1)?.GameObject.SetActive(false);
            Effect(2)?.Play();
            t = 0f;
            yuan = p.Fart.LocalScale;
            // The push happens once per entry, as an impulse; OnUpdate only grows the cloud.
            Push();
        }

        // Strength addForce² / distance, pointing away from the player.
        private void Push()
        {
            var bodies = p.FartObj;
            // FartObj stays null when Player.Start finds no KeJiaoHu group; the release then runs
            // without pushing anything. m_Rig is the handle inherited from StateBase, not Player's
            // private field of the same name.
            if (bodies is null || m_Rig is null) return;
            var origin = m_Rig.Position;
            foreach (var b in bodies)
            {
                if (b == null) continue;
                var d = b.Position - origin;
                float distance = d.Length();
                // A body at the player's own position has no direction to be pushed in.
                if (distance < 1e-5f) continue;
                // d / distance is the unit direction. With addForce 10, a body 2 units away gets
                // 10 / 2 * 10 = 50 and one 4 units away gets 25.
                b.AddForce(d / distance * (addForce / distance) * addForce, ForceMode.Impulse);
            }
        }

        public override void OnUpdate()
        {
            EventManager.PostEvent(EventKey.PLAYERCAO, null);
            TurnToCamera(p.Face);
            p.Fart.LocalScale += Vector3.One * bigUpSpeed;
            // Without isOver the state has no exit of its own and the cloud keeps growing until
            // other code changes state. With it, the body is held still, turned to the camera, and
            // sent to Fail after more than two seconds.
            if (!p.isOver) return;
            Stop(true);
            t += Time.FixedDeltaTime;
            FaceCameraFlat();
            if (t > 2f)
            {
                t = 0f;
                Machine?.GoState(RoleState.Fail);
            }
        }

        public override void OnEnd()
        {
            p.Face.GameObject.SetActive(false);
            p.OverFart(true);
            // Leaving because the level was won posts nothing, since PlayerSuccess sets Stop
            // before it changes state.
            if (gameMain.CurrGameState == GameState.Play) EventManager.PostEvent(EventKey.PLAYERFARTBIGAFTER, null);
        }
    }

    /// <summary>An NPC hugs the player for two seconds; then the player walks on.</summary>
    public class PlayerHug : PlayerState
    {
        private float t;

        public PlayerHug(RoleState id, Transform transform) : base(id, transform) { }

        public override void OnEnter()
        {
            var npc = gameMain.NPC;
            // gameMain.NPC is read only here, so it must be set before this state is entered; when
            // it is null the player keeps its heading.
            if (npc != null) transform.LookAt(npc.Transform.Position, Vector3.UnitY);
            p.TanHao.GameObject.SetActive(true);
            TurnToCamera(p.TanHao);
            p.Ani.Play("Idle");
            t = 0f;
        }

        public override void OnUpdate()
        {
            TurnToCamera(p.TanHao);
            t += Time.FixedDeltaTime;
            // Posted on every step of the hug, so the total effect grows with its length.
            p.PlayZhaoJi();
            if (t >= 2f)
            {
                t = 0f;
                // Goes to Move whatever the hug interrupted, unlike PlayerDialogue, which returns
                // to the previous state.
                p.StateMachine.GoState(RoleState.Move);
            }
        }

        public override void OnEnd() => p.TanHao.GameObject.SetActive(false);
    }

    /// <summary>An NPC talks to the player for two seconds; then back to what was interrupted.</summary>
    public class PlayerDialogue : PlayerState
    {
        private float t;

        public PlayerDialogue(RoleState id, Transform transform) : base(id, transform) { }

        public override void OnEnter()
        {
            p.TanHao.GameObject.SetActive(true);
            TurnToCamera(p.TanHao);
            p.Ani.Play("Idle");
            t = 0f;
        }

        public override void OnUpdate()
        {
            TurnToCamera(p.TanHao);
            p.PlayZhaoJi();
            t += Time.FixedDeltaTime;
            if (t >= 2f)
            {
                t = 0f;
                // If this re-enters PlayerFart while the cloud is still shrinking, its OnEnter
                // takes the active-cloud branch and growth continues without the wait.
                Machine?.BackState();
            }
        }

        public override void OnEnd() => p.TanHao.GameObject.SetActive(false);
    }

    /// <summary>The level is won: dance facing the camera.</summary>
    public class RoleSuccess : PlayerState
    {
        public RoleSuccess(RoleState id, Transform transform) : base(id, transform) { }

        public override void OnEnter()
        {
            ShowFace(0);
            TurnToCamera(p.Face);
            p.Ani.Play("Dance");
        }

        public override void OnUpdate()
        {
            TurnToCamera(p.Face);
            Stop(true);
            // Aims at the camera's x and z but the player's own height, so the dancer turns
            // without tilting.
            FaceCameraFlat();
        }

        public override void OnEnd() => p.Face.GameObject.SetActive(false);
    }

    /// <summary>The level is lost: the defeated face and pose, facing the camera.</summary>
    public class RoleFail : PlayerState
    {
        public RoleFail(RoleState id, Transform transform) : base(id, transform) { }

        public override void OnEnter()
        {
            TurnToCamera(p.Face);
            Stop(true);
            // Needs a third entry in FaceMat; otherwise the face from the previous state stays on
            // the overlay.
            ShowFace(2);
            p.Ani.Play("Defeat");
        }

        public override void OnUpdate()
        {
            // Holds the body in place for as long as the pose lasts, even if something bumps into
            // it.
            Stop(true);
            TurnToCamera(p.Face);
            FaceCameraFlat();
        }

        public override void OnEnd() => p.Face.GameObject.SetActive(false);
    }
}
