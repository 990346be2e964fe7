/*
 * Checks when the controls hint leaves the screen: after its longest time in play, sooner once the
 * player walks, and at once when the level ends. Each test takes the hint's object first and then
 * steps the game. One step is 0.02 s, so 50 steps make a second.
 */
namespace Game.Tests.Behavior;

public class ControlsHintTests
{
    /// <summary>
    /// Passing true finds the hint even while it is inactive, and the object returned can still be
    /// asked for ActiveSelf after the hint has gone.
    /// </summary>
    private static GameObject HintOf(GameHarness game) =>
        EngineObject.FindObjectOfType<ControlsHint>(true)!.GameObject;

    [Fact]
    public void The_hint_waits_for_the_start_and_then_fades_after_its_longest_time()
    {
        using var game = new GameHarness().Start();
        var hint = HintOf(game);
        game.Step(600); // before "btn_Start" the clock of the hint does not run
        Assert.True(hint.ActiveSelf);

        game.Click("btn_Start");
        game.Step(400); // 8 s of play
        Assert.True(hint.ActiveSelf);
        game.Step(150);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void Walking_fades_the_hint_once_it_has_been_up_its_shortest_time()
    {
        using var game = new GameHarness().StartPlaying();
        var hint = HintOf(game);
        var text = hint.GetComponentInChildren<Text>()!;
        game.Input[Key.Right] = true;
        game.Step(100); // 2 s
        Assert.True(hint.ActiveSelf);
        Assert.Equal(1f, text.Color.A);

        // 160 steps make 3.2 s, when the alpha is already falling; by 190 steps, 3.8 s, the object
        // is off.
        game.Step(60); // past the shortest time, into the fade
        Assert.True(text.Color.A < 1f, "the hint did not start to fade");
        Assert.True(hint.ActiveSelf, "the hint went before its fade ended");
        game.Step(30);
        Assert.False(hint.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hint_is_gone_as_soon_as_the_level_is_won_or_lost(bool win)
    {
        using var game = new GameHarness().StartPlaying();
        var hint = HintOf(game);
        var hud = game.Hud!;
        game.Step(10);
        Assert.True(hint.ActiveSelf);

        hud.currFart = win ? 0f : hud.allFart;
        game.Step(2);

        Assert.Equal(win, hud.Win.ActiveSelf);
        Assert.False(hint.ActiveSelf);
    }
}
