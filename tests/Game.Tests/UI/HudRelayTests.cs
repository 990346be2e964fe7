/*
 * Starts the PlayerOnly fixture scene for each test, drives the HUD through posted events, the
 * joystick's delegates or a game result, and reads the effect back from the gauges, the player's
 * state machine and the stick's delegates. Tests that need running play click btn_Start first; the
 * two event tests leave play unstarted.
 */
namespace Game.Tests.UI;

/// <summary>What the play HUD relays: events into the gauges, the joystick into the player, and the unbinding when a level ends.</summary>
public class HudRelayTests
{
    [Fact]
    public void A_kick_raises_the_gas_and_the_end_of_a_big_release_scales_the_gauge()
    {
        using var game = new GameHarness(null, "Scenes/Fixtures/PlayerOnly").Start();
        var hud = game.Hud!;
        var config = game.Main.LevelConfig;
        hud.currFart = 20f;
        hud.Cao.FillAmount = 0.8f;

        EventManager.PostEvent(EventKey.PLAYERJI, null);     // outside play too
        EventManager.PostEvent(EventKey.PLAYERFARTBIGAFTER, null);

        // The expected values come from the level config, so retuning it does not break the test;
        // four decimals absorb float rounding.
        Assert.Equal(20f + config.PlayerActionUp, hud.currFart, 4);
        Assert.Equal(0.8f * config.PlayerBigFartCao, hud.Cao.FillAmount, 4);
    }

    [Theory]
    [InlineData(false, RoleState.Stand)]
    [InlineData(true, RoleState.Fart)]
    public void Letting_go_of_the_stick_stands_or_keeps_releasing(bool release, RoleState expected)
    {
        using var game = new GameHarness(null, "Scenes/Fixtures/PlayerOnly").Start();
        var hud = game.Hud!;
        game.Click("btn_Start");
        var player = game.Main.Player;

        hud.Yaogan.MouseDown!();
        Assert.Equal(RoleState.Move, player.StateMachine.StateId);
        // Set while the stick is still held, because MouseUp reads it to choose between Stand
        // (false) and Fart (true).
        hud.isFang = release;
        hud.Yaogan.MouseUp!();

        Assert.Equal(expected, player.StateMachine.StateId);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_win_unbinds_the_stick_and_a_loss_leaves_it_bound(bool win)
    {
        using var game = new GameHarness(null, "Scenes/Fixtures/PlayerOnly").Start();
        var hud = game.Hud!;
        game.Click("btn_Start");
        Assert.NotNull(hud.act);
        Assert.NotNull(hud.Yaogan.OutDirection);

        // An empty gauge is the win and is noticed during the next step; the loss is called
        // directly.
        if (win) hud.currFart = 0f;
        else game.Main.GameOver();
        game.Step();

        Assert.Equal(GameState.Stop, game.Main.CurrGameState);
        Assert.False(hud.Yaogan.Enabled);
        Assert.All(hud.Close, o => Assert.False(o.ActiveSelf));
        // Comparing with win checks both directions: null after a win, still bound after a loss.
        Assert.Equal(win, hud.act is null);
        Assert.Equal(win, hud.Yaogan.OutDirection is null);
        Assert.Equal(win, hud.Yaogan.MouseDown is null);
        Assert.Equal(win, hud.Yaogan.MouseUp is null);
    }

    [Fact]
    public void A_destroyed_HUD_no_longer_hears_its_events()
    {
        using var game = new GameHarness(null, "Scenes/Fixtures/PlayerOnly").Start();
        var hud = game.Hud!;
        hud.currFart = 20f;
        EngineObject.Destroy(hud.GameObject);
        game.Step();

        EventManager.PostEvent(EventKey.PLAYERJI, null);

        // The C# object stays readable after Destroy, so an unchanged 20 shows that PLAYERJI did
        // not add PlayerActionUp.
        Assert.Equal(20f, hud.currFart);
    }
}
