/*
 * Checks when play is held and let go on, by stepping a GameHarness frame by frame and reading the
 * clock, the open panels and the game state. Each test builds its own harness and disposes it, so
 * no game carries over into the next test. A pause shows in three places that must agree: the
 * panel at UIPause.Path, Main.Paused and a time scale of 0. Pointer and focus are plain properties
 * that the game sees in a later Step, so the order of setting and stepping is part of each
 * scenario.
 */
namespace Game.Tests.Behavior;

public class PauseTests
{
    public static TheoryData<string> Pausers => new() { "escape", "focus loss" };

    [Theory]
    [MemberData(nameof(Pausers))]
    public void Esc_or_focus_loss_stops_time_until_Resume_and_play_goes_on_after(string how)
    {
        using var game = new GameHarness().StartPlaying();
        var hud = game.Hud!;
        game.Step(10);
        if (how == "escape") game.PressKey(Key.Escape);
        else
        {
            game.Backend.Focused = false;
            // The focus comes back before the checks below, so they also prove that the pause
            // outlasts the return of the focus and waits for Resume.
            game.Step(2);
            game.Backend.Focused = true;
            game.Step();
        }

        Assert.NotNull(game.OpenPanel(UIPause.Path));
        Assert.True(game.Main.Paused);
        // Taken once the pause is in force. The values are compared exactly later, since without a
        // fixed step nothing may add to them, not even a rounding error.
        long steps = game.World.Clock.FixedStepCount;
        float gas = hud.currFart, gauge = hud.Cao.FillAmount;
        var at = game.Main.Player.Transform.Position;
        // A drag under the pause panel moves nobody.
        game.Input.PointerPosition = new Vector2(200f, 200f);
        game.Input.PointerHeld = true;
        game.Step(5);
        // The pointer moves 100 pixels to the right while held, which in running play would count
        // as a drag.
        game.Input.PointerPosition = new Vector2(300f, 200f);
        game.Step(30);
        game.Input.PointerHeld = false;
        // This step lets the game see the release, so the held pointer does not run into the click
        // on Resume.
        game.Step();
        Assert.Equal(steps, game.World.Clock.FixedStepCount);
        Assert.Equal(gas, hud.currFart);
        Assert.Equal(gauge, hud.Cao.FillAmount);
        Assert.Equal(at, game.Main.Player.Transform.Position);
        Assert.NotEqual(RoleState.Move, game.Main.Player.StateMachine.StateId);

        game.Click("btn_Resume");
        game.Step(10);

        Assert.Null(game.OpenPanel(UIPause.Path));
        Assert.False(game.Main.Paused);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        // Ten frames are enough for at least one fixed step, so a clock that stayed frozen shows
        // up here.
        Assert.True(game.World.Clock.FixedStepCount > steps);
        Assert.NotEqual(gas, hud.currFart);
        // The drag made under the panel must not be replayed after Resume: the player stands.
        Assert.Equal(RoleState.Stand, game.Main.Player.StateMachine.StateId);
        Assert.Equal(GameState.Play, game.Main.CurrGameState);
    }

    [Fact]
    public void Esc_closes_the_top_panel_first_how_to_play_then_the_pause()
    {
        using var game = new GameHarness().StartPlaying();
        game.PressKey(Key.Escape);
        game.Click("btn_HowTo");
        Assert.NotNull(game.OpenPanel(UIHowTo.Path));

        game.PressKey(Key.Escape);
        Assert.Null(game.OpenPanel(UIHowTo.Path));
        Assert.NotNull(game.OpenPanel(UIPause.Path));
        // Closing the upper panel must not set time going while the pause panel below it is still
        // open.
        Assert.Equal(0f, game.World.Clock.TimeScale);

        game.PressKey(Key.Escape);
        Assert.Null(game.OpenPanel(UIPause.Path));
        Assert.Equal(1f, game.World.Clock.TimeScale);
    }

    public static TheoryData<string> Screens => new() { "start", "win", "fail" };

    // Nothing runs there to hold: the level waits for a button, so Esc leaves the screen as it is.
    [Theory]
    [MemberData(nameof(Screens))]
    public void Esc_on_the_start_win_and_fail_screens_opens_no_pause_panel_over_them(string screen)
    {
        using var game = new GameHarness().Start();
        string button = "btn_Start";
        // The win and fail screens can only be reached from a level in play, so those two cases
        // start one first.
        if (screen != "start")
        {
            game.Click("btn_Start");
            Assert.True(game.StepUntil(() => game.Main.CurrGameState == GameState.Play, 30));
            // An empty gas value wins the level on a later step, while GameOver is called directly
            // for the fail case.
            if (screen == "win") game.Hud!.currFart = 0f;
            else game.Main.GameOver();
            button = screen == "win" ? "btn_Next" : "btn_Reset";
            // The pattern covers both a button that is not found and one that exists but is still
            // hidden, so the wait ends only when the screen is really up.
            Assert.True(game.StepUntil(() => GameObject.Find(button) is { ActiveInHierarchy: true }, 300), $"no {screen} screen");
        }
        game.PressKey(Key.Escape);

        Assert.Null(game.OpenPanel(UIPause.Path));
        Assert.False(game.Main.Paused);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        // The screen's own button still answers.
        game.Click(button);
        Assert.True(game.StepUntil(() => game.Main.CurrGameState == GameState.Play, 300), $"{button} did not start play");
    }

    [Fact]
    public void Quit_on_the_pause_panel_ends_the_game()
    {
        using var game = new GameHarness().StartPlaying();
        game.PressKey(Key.Escape);

        game.Click("btn_Quit");

        // The request is read as a flag on the world, so the test can check it after the click.
        Assert.True(game.World.QuitRequested);
    }

    [Fact]
    public void Focus_loss_outside_play_opens_nothing()
    {
        // Start leaves the game at the start screen, with btn_Start still to be pressed, so no
        // play is running when the focus goes.
        using var game = new GameHarness().Start();
        game.Backend.Focused = false;
        game.Step(3);

        Assert.Null(game.OpenPanel(UIPause.Path));
        Assert.Equal(1f, game.World.Clock.TimeScale);
    }

    [Fact]
    public void A_bot_paused_by_focus_loss_resumes_and_still_wins_the_level()
    {
        using var game = new GameHarness().Start();
        var lines = new List<string>();
        var bot = new AutoPlayer(game.World, AutoPlayer.Mode.Route, lines.Add);
        bot.Attach();
        Assert.True(game.StepUntil(() => game.Main.CurrGameState == GameState.Play, 100));
        // At 0.02 s a step this is four seconds, so the pause falls in the middle of the level and
        // not at its start.
        game.Step(200);

        game.Backend.Focused = false;
        game.Step();
        Assert.True(game.Main.Paused);
        game.Backend.Focused = true;
        // Nobody clicks Resume here: with a bot attached the pause must end by itself within five
        // frames of the focus coming back, unlike the pause of a human player above.
        game.Step(5);
        Assert.False(game.Main.Paused);

        // The limit is 10800 steps, or 216 s of game time at 0.02 s a step.
        Assert.True(game.StepUntil(() => bot.LevelsFinished == 1, 60 * 60 * 3));
        Assert.StartsWith("level 1 won after ", Assert.Single(lines));
    }

    /// <summary>
    /// The two ways into a level: the first start, and the restart after a failed one.
    /// </summary>
    public static TheoryData<string> StartsAway => new() { "btn_Start", "btn_Reset" };

    [Theory]
    [MemberData(nameof(StartsAway))]
    public void A_level_that_starts_while_the_window_is_away_starts_paused(string button)
    {
        using var game = new GameHarness().Start();
        if (button == "btn_Reset")
        {
            game.Click("btn_Start");
            game.Main.GameOver();
            game.Step(2);
        }
        // The click lands, then the window loses the focus before (or while) the level starts.
        game.Input.PointerPosition = GameHarness.ScreenCentre(GameObject.Find(button)!.RectTransform!);
        game.Input.PointerHeld = true;
        // The press needs a frame of its own. Without this step it would be set and cleared before
        // the game looked at it, and no click would come about.
        game.Step();
        game.Input.PointerHeld = false;
        game.Backend.Focused = false;
        Assert.True(game.StepUntil(() => game.Main.CurrGameState == GameState.Play, 300), "the level did not start");
        // Gives the pause two frames to follow the change to Play.
        game.Step(2);

        Assert.True(game.Main.Paused, "the level plays on with nobody at the window");
        Assert.NotNull(game.OpenPanel(UIPause.Path));
        game.Backend.Focused = true;
        game.Click("btn_Resume");
        game.Step(2);
        Assert.False(game.Main.Paused);
        Assert.Equal(GameState.Play, game.Main.CurrGameState);
    }
}
