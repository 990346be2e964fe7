/// <summary>
/// Plays through the game's own input: it writes the pointer into this frame's input before
/// the every-frame hooks run, clicks buttons where they are drawn, and after "btn_Start"
/// holds still, keeps the joystick moving, or walks the level's authored route with the
/// joystick. It reports each finished level and, once every level was played, a summary line,
/// then asks the world to quit.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>How the bot plays a level.</summary>
    public enum Mode
    {
        Stand,
        Walk,
        /// <summary>Walks the level's <see cref="BotRoute"/> to its quiet spot, then stands there.</summary>
        Route,
    }

    private const int StartDelayFrames = 20;
    private const int EndScreenFrames = 90;
    private const float WalkRadius = 60f;
    private const float WalkTurnPerSecond = 1.1f;
    private const float RouteArriveDistance = 0.3f;
    // Pushed this far off the last point (a hug, a knock), the bot walks back to it.
    private const float RouteDriftDistance = 1.2f;
    private const float RouteKnobPixels = 40f;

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
    private BotRoute? route;
    private int routeIndex;
    private bool summaryReported;
    private bool skipLost;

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

    /// <summary>Levels to play before the bot reports its summary and quits; 0 plays on without end.</summary>
    public int LevelsToPlay { get; init; } = GameMain.LevelCount;

    /// <summary>The summary of the levels played so far: "5 levels: 5 won, 0 lost".</summary>
    public string Summary => $"{LevelsFinished} level{(LevelsFinished == 1 ? "" : "s")}: {LevelsWon} won, {LevelsFinished - LevelsWon} lost";

    /// <summary>Reports <see cref="Summary"/> once; later calls do nothing.</summary>
    public void ReportSummary()
    {
        if (summaryReported) return;
        summaryReported = true;
        report(Summary);
    }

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
        if (main.Paused)
        {
            // Paused under it (the window lost focus): play on, as a player would.
            walkHeld = false;
            if (!TryClick(input, "btn_Resume")) input.PointerHeld = false;
            return;
        }

        if (main.CurrGameState == GameState.Play)
        {
            if (!playing)
            {
                playing = true;
                startStep = world.Clock.FixedStepCount;
                playedLevel = main.CurrLevel;
                walkHeld = false;
                route = PlayMode == Mode.Route ? EngineObject.FindObjectOfType<BotRoute>() : null;
                if (PlayMode == Mode.Route && route is null) Log.Error($"AutoPlayer: level {playedLevel} has no BotRoute; standing where the level starts");
                routeIndex = 0;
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
            if (LevelsToPlay > 0 && LevelsFinished >= LevelsToPlay)
            {
                ReportSummary();
                world.Quit();
            }
            else skipLost = !won && LevelsToPlay > 0;
        }
        input.PointerHeld = false;
        walkHeld = false;
        if (playing || summaryReported) return;
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        // A house ad between levels is closed as a player would, once its close button is up.
        if (TryClick(input, "btn_AdClose"))
        {
            waitFrames = StartDelayFrames;
            return;
        }
        if (TryClick(input, "btn_Next") || TryClick(input, "btn_Reset") || TryClick(input, "btn_Start"))
        {
            // "Try again" loads the level number; moving it on first plays every level once.
            if (skipLost && GameObject.Find("btn_Reset") is { } retry && retry) main.CurrLevel = main.CurrLevel == GameMain.LevelCount ? 1 : main.CurrLevel + 1;
            skipLost = false;
            waitFrames = StartDelayFrames;
        }
    }

    private void Drive(InputState input)
    {
        if (PlayMode == Mode.Route)
        {
            FollowRoute(input);
            return;
        }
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

    // Holds the joystick towards the next point of the route; lets go (stands) once at the last.
    private void FollowRoute(InputState input)
    {
        var player = GameMain.Ins.Player;
        var points = route?.Points;
        if (points is null || points.Length == 0 || !player)
        {
            LetGo(input);
            return;
        }
        var at = player.Transform.Position;
        if (routeIndex >= points.Length)
        {
            var last = points[^1];
            if (FlatDistance(at, last) <= RouteDriftDistance)
            {
                LetGo(input);
                return;
            }
            routeIndex = points.Length - 1;
        }
        var target = points[routeIndex];
        if (FlatDistance(at, target) <= RouteArriveDistance)
        {
            routeIndex++;
            if (routeIndex >= points.Length)
            {
                LetGo(input);
                return;
            }
            target = points[routeIndex];
        }
        if (!walkHeld)
        {
            // The press frame only shows the joystick; the knob moves from the next frame on.
            walkHeld = true;
            walkAnchor = new Vector2(world.Backend.ScreenWidth * 0.5f, world.Backend.ScreenHeight * 0.35f);
            input.PointerPosition = pointer = walkAnchor;
            input.PointerHeld = true;
            return;
        }
        // Screen right is world +x and screen up is world +z under the level cameras.
        var way = new Vector2(target.X - at.X, target.Z - at.Z);
        input.PointerPosition = pointer = walkAnchor + Vector2.Normalize(way) * RouteKnobPixels;
        input.PointerHeld = true;
    }

    private void LetGo(InputState input)
    {
        walkHeld = false;
        input.PointerHeld = false;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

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
