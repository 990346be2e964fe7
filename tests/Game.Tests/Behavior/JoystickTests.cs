/*
 * Checks the on-screen stick and the keys that stand in for it: which callbacks fire, in what
 * order, and with what direction. Most tests take a running game from Playing, whose Calls object
 * logs each callback by name, then set the input and step frame by frame. A press reports "down"
 * in its first frame and "dir" in the following ones, and letting go reports "up". One test leaves
 * the HUD's own callbacks in place to see the player move.
 */
namespace Game.Tests.Behavior;

public class JoystickTests
{
    private sealed class Calls
    {
        public readonly List<string> Log = new();
        public Vector3 LastDirection;

        /// <summary>
        /// Assigning replaces the callbacks the stick had, so in tests that use this the HUD does
        /// not hear the stick and the player is not walked by it.
        /// </summary>
        public void Bind(YaoGan y)
        {
            y.OutDirection = d => { Log.Add("dir"); LastDirection = d; };
            y.MouseDown = () => Log.Add("down");
            y.MouseUp = () => Log.Add("up");
        }
    }

    /// <summary>
    /// Play is set directly and the stick enabled by hand, so no button click gets into the input
    /// under test. The caller owns the harness and must dispose it.
    /// </summary>
    private static (GameHarness game, YaoGan stick, Calls calls) Playing()
    {
        var game = new GameHarness(null, "Scenes/Fixtures/PlayerOnly").Start();
        var stick = game.Hud!.Yaogan;
        stick.Enabled = true;
        var calls = new Calls();
        calls.Bind(stick);
        game.Main.CurrGameState = GameState.Play;
        return (game, stick, calls);
    }

    /// <summary>
    /// Drags start at (100, 200) with a reach of 50. Going 100 up is cut to a knob at (100, 250)
    /// and direction (0, 1). The offset (30, 40) is exactly 50 long, so the knob follows the
    /// pointer; the direction is (0.6, 0.8) as a unit vector, or the plain (30, 40) when unit is
    /// false.
    /// </summary>
    [Theory]
    [InlineData(100f, 300f, true, 100f, 250f, 0f, 1f)]
    [InlineData(130f, 240f, true, 130f, 240f, 0.6f, 0.8f)]
    [InlineData(130f, 240f, false, 130f, 240f, 30f, 40f)]
    public void A_drag_moves_the_knob_within_Distance_and_reports_the_direction(
        float toX, float toY, bool unit, float knobX, float knobY, float outX, float outY)
    {
        var (game, stick, calls) = Playing();
        using var _ = game;
        stick.IsOutDirection = unit;
        stick.Distance = 50;

        game.Input.PointerPosition = GameHarness.CanvasToScreen(new Vector2(100f, 200f));
        game.Input.PointerHeld = true;
        game.Step();
        Assert.Equal(["down"], calls.Log);
        Assert.True(stick.Parent.GameObject.ActiveSelf && stick.Son.GameObject.ActiveSelf);

        game.Input.PointerPosition = GameHarness.CanvasToScreen(new Vector2(toX, toY));
        game.Step();
        Assert.Equal(["down", "dir"], calls.Log);
        Assert.Equal(knobX, stick.Son.LocalPosition.X, 2);
        Assert.Equal(knobY, stick.Son.LocalPosition.Y, 2);
        Assert.Equal(outX, calls.LastDirection.X, 3);
        Assert.Equal(outY, calls.LastDirection.Y, 3);
        Assert.Equal(0f, calls.LastDirection.Z);

        game.Input.PointerHeld = false;
        game.Step();
        Assert.Equal(["down", "dir", "up"], calls.Log);
        Assert.False(stick.Parent.GameObject.ActiveSelf || stick.Son.GameObject.ActiveSelf);
    }

    [Fact]
    public void Outside_play_a_touch_shows_and_calls_nothing()
    {
        var (game, stick, calls) = Playing();
        using var _ = game;
        game.Main.CurrGameState = GameState.Stop;

        game.Input.PointerPosition = GameHarness.CanvasToScreen(new Vector2(0f, 0f));
        game.Input.PointerHeld = true;
        game.Step(3);
        game.Input.PointerHeld = false;
        game.Step();

        // The release is stepped as well, so an "up" without its "down" would also show here.
        Assert.Empty(calls.Log);
        Assert.False(stick.Parent.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.S, 0f, -1f)]
    public void Arrow_keys_and_WASD_drive_the_same_callbacks(Key key, float x, float y)
    {
        var (game, _, calls) = Playing();
        using var __ = game;

        game.Input[key] = true;
        game.Step();
        // A key press takes a frame for "down" before any direction, just as a touch does.
        Assert.Equal(["down"], calls.Log);
        game.Step();
        Assert.Equal(new Vector3(x, y, 0f), calls.LastDirection);
        game.Input[key] = false;
        game.Step();

        Assert.Equal(["down", "dir", "up"], calls.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_held_when_play_stops_starts_with_a_fresh_press_in_the_next_play(bool disable)
    {
        var (game, stick, calls) = Playing();
        using var _ = game;
        game.Input[Key.Right] = true;
        game.Step(2);
        Assert.Equal(["down", "dir"], calls.Log);

        // The level ends with the key down; the key goes up while nothing is played.
        game.Main.CurrGameState = GameState.Stop;
        if (disable) stick.Enabled = false;
        game.Step();
        game.Input[Key.Right] = false;
        game.Step();
        // What the stop itself reported is not under test here; the log must start empty for the
        // next play.
        calls.Log.Clear();

        if (disable) stick.Enabled = true;
        game.Main.CurrGameState = GameState.Play;
        game.Input[Key.Right] = true;
        game.Step(2);

        // If the old press were still remembered, the log would start with "dir" and lack its
        // "down".
        Assert.Equal(["down", "dir"], calls.Log);
    }

    [Fact]
    public void The_HUD_walks_the_player_and_drains_the_gauge_while_the_stick_is_held()
    {
        // Playing is not used, because its logging callbacks would cut the HUD off from the stick.
        using var game = new GameHarness(null, "Scenes/Fixtures/PlayerOnly").Start();
        var hud = game.Hud!;
        game.Click("btn_Start");
        var player = game.Main.Player;
        var start = player.Transform.Position;
        // Half full leaves room for the drain to show.
        hud.Cao.FillAmount = 0.5f;

        game.Input.PointerPosition = GameHarness.CanvasToScreen(new Vector2(0f, -100f));
        game.Input.PointerHeld = true;
        game.Step();
        Assert.Equal(RoleState.Move, player.StateMachine.StateId);
        game.Input.PointerPosition = GameHarness.CanvasToScreen(new Vector2(60f, -100f));
        game.Step(30);

        Assert.True(player.Transform.Position.X - start.X > 0.5f, "the player did not walk right");
        Assert.True(hud.Cao.FillAmount < 0.5f);
        game.Input.PointerHeld = false;
        game.Step();
        Assert.Equal(RoleState.Stand, player.StateMachine.StateId);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stick_or_key_held_when_the_game_pauses_is_let_go_once(bool key)
    {
        var (game, stick, calls) = Playing();
        using var _ = game;
        if (key) game.Input[Key.Left] = true;
        else
        {
            game.Input.PointerPosition = GameHarness.CanvasToScreen(new Vector2(100f, 200f));
            game.Input.PointerHeld = true;
        }
        game.Step(3);
        Assert.Equal(["down", "dir", "dir"], calls.Log);

        game.Main.Paused = true;
        game.Step(3);

        // The input stays held through three paused frames, so the "up" comes from the pause, and
        // a single one shows that it is not repeated.
        Assert.Equal(["down", "dir", "dir", "up"], calls.Log);
        Assert.False(stick.Parent.GameObject.ActiveSelf || stick.Son.GameObject.ActiveSelf);
    }
}
