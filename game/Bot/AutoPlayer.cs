/// <summary>
/// Plays through the game's own input: it writes the pointer into this frame's input before
/// the every-frame hooks run, clicks buttons where they are drawn, and after "btn_Start"
/// either holds still or keeps the joystick moving. It reports each finished level.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>How the bot plays a level.</summary>
    public enum Mode
    {
        Stand,
        Walk,
    }

    private const int StartDelayFrames = 20;
    private const int EndScreenFrames = 90;
    private const float WalkRadius = 60f;
    private const float WalkTurnPerSecond = 1.1f;

    private readonly World world;
    private readonly Action<string> report;
    private readonly Vector3[] corners = new Vector3[4];
    private UIPlay? hud;
    private bool playing;
    private long startStep;
    private int playedLevel;
    private int waitFrames = StartDelayFrames;
    private bool releaseNext;
    private bool walkHeld;
    private Vector2 walkAnchor;
    private float walkAngle;
    private Vector2 pointer;

    public AutoPlayer(World world, Mode mode, Action<string> report)
    {
        this.world = world;
        this.report = report;
        PlayMode = mode;
    }

    public Mode PlayMode { get; }

    /// <summary>Levels finished so far, won or lost.</summary>
    public int LevelsFinished { get; private set; }

    public int LevelsWon { get; private set; }

    /// <summary>Starts driving input from the next frame on.</summary>
    public void Attach() => world.BeforeUpdate += Tick;

    public void Detach() => world.BeforeUpdate -= Tick;

    private void Tick()
    {
        var input = world.InputFrame.Current;
        // The bot owns the pointer: where it last put it stays, whatever the device reported.
        input.PointerPosition = pointer;
        if (releaseNext)
        {
            // Second half of a click: lift the pointer where it went down.
            releaseNext = false;
            input.PointerHeld = false;
            return;
        }
        var main = GameMain.Ins;
        if (main is null || !main) return;
        if (hud is null || !hud) hud = EngineObject.FindObjectOfType<UIPlay>();
        if (hud is null) return;

        if (main.CurrGameState == GameState.Play)
        {
            if (!playing)
            {
                playing = true;
                startStep = world.Clock.FixedStepCount;
                playedLevel = main.CurrLevel;
                walkHeld = false;
            }
            Drive(input);
            return;
        }

        if (playing && (Active(hud.Win) || Active(hud.Fail)))
        {
            playing = false;
            bool won = Active(hud.Win);
            long steps = world.Clock.FixedStepCount - startStep;
            LevelsFinished++;
            if (won) LevelsWon++;
            report($"level {playedLevel} {(won ? "won" : "lost")} after {steps} steps");
            waitFrames = EndScreenFrames;
        }
        input.PointerHeld = false;
        walkHeld = false;
        if (playing) return;
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        if (TryClick(input, "btn_Next") || TryClick(input, "btn_Reset") || TryClick(input, "btn_Start"))
            waitFrames = StartDelayFrames;
    }

    private void Drive(InputState input)
    {
        if (PlayMode == Mode.Stand)
        {
            input.PointerHeld = false;
            return;
        }
        if (!walkHeld)
        {
            walkHeld = true;
            walkAnchor = new Vector2(world.Backend.ScreenWidth * 0.5f, world.Backend.ScreenHeight * 0.35f);
            input.PointerPosition = pointer = walkAnchor;
            input.PointerHeld = true;
            return;
        }
        // Keep the knob off-centre and turning, so the player walks in wide circles.
        walkAngle += WalkTurnPerSecond * world.Clock.DeltaTime;
        input.PointerPosition = pointer = walkAnchor + new Vector2(MathF.Cos(walkAngle), MathF.Sin(walkAngle)) * WalkRadius;
        input.PointerHeld = true;
    }

    private bool TryClick(InputState input, string buttonName)
    {
        var go = GameObject.Find(buttonName);
        if (go is null || !go || go.RectTransform is null) return false;
        go.RectTransform.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        var canvas = go.GetComponentInParent<Canvas>();
        var cam = canvas is null || canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        input.PointerPosition = pointer = RectTransformUtility.WorldToScreenPoint(cam, centre);
        input.PointerHeld = true;
        releaseNext = true;
        return true;
    }

    private static bool Active(GameObject? go) => go is not null && go && go.ActiveInHierarchy;
}
