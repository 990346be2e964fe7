/*
 * Runs the game through GameHarness with missing scene objects or unusable level settings, and
 * checks that it ends in a defined state instead of breaking. Each test starts the harness, swaps
 * in the faulty part or plays up to it, then triggers it by a direct call or a button click. The
 * outcome is read from the game state, the log and the HUD.
 */
namespace Game.Tests.Robustness;

public class FaultTests
{
    [Fact]
    public void GameOver_without_a_Wall_object_still_stops_posts_and_fails_the_player()
    {
        using var game = new GameHarness(null, "Scenes/Fixtures/PlayerOnly").Start();
        game.Main.CurrGameState = GameState.Play;
        int posts = 0;
        Action<EventMessageArgs?> count = _ => posts++;
        EventManager.RegisterEvent(EventKey.GAMEOVER, count);
        try
        {
            // Checks the premise: if the fixture scene had a Wall, the test would prove nothing.
            Assert.Null(GameObject.Find("Wall"));
            game.Main.GameOver();
        }
        finally { EventManager.UnRegisterEvent(EventKey.GAMEOVER, count); }

        Assert.Equal(GameState.Stop, game.Main.CurrGameState);
        Assert.Equal(1, posts);
        Assert.Equal(RoleState.Fail, game.Main.Player.StateMachine.StateId);
        Assert.True(game.Hud!.Fail.ActiveSelf);
    }

    [Fact]
    public void A_level_without_a_tuning_entry_is_logged_and_never_played()
    {
        using var game = new GameHarness().Start();
        var config = DataAsset.CreateInstance<LevelConfig>();
        // The level number indexes AllLevel, so a single entry covers only index 0 and level 1 has
        // none.
        config.AllLevel = [new ALevelConfig()];
        game.Main.LevelConfig = config;

        game.Click("btn_Start");
        game.Step(30);

        Assert.True(game.Logged("no AllLevel entry for level 1"));
        Assert.Equal(GameState.Stop, game.Main.CurrGameState);
        Assert.False(game.Hud!.Win.ActiveSelf || game.Hud.Fail.ActiveSelf);
    }

    [Fact]
    public void A_level_with_no_gas_capacity_is_logged_and_never_played()
    {
        using var game = new GameHarness(null, "Scenes/Fixtures/PlayerOnly").Start();
        var config = DataAsset.CreateInstance<LevelConfig>();
        // Entry 1 is the level played. A start of 10 over a capacity of 0 would be infinite as a
        // fill ratio, which the last assertion rules out.
        config.AllLevel = [new ALevelConfig(), new ALevelConfig { FartAll = 0f, FartStart = 10f }];
        game.Main.LevelConfig = config;

        game.Click("btn_Start");
        game.Step(10);

        Assert.True(game.Logged("has a gas capacity of 0"));
        Assert.Equal(GameState.Stop, game.Main.CurrGameState);
        Assert.True(float.IsFinite(game.Hud!.Tiao.FillAmount));
    }

    [Fact]
    public void A_level_loaded_after_a_win_past_the_build_list_is_refused_without_losing_the_HUD()
    {
        using var game = new GameHarness(null, "Scenes/Fixtures/PlayerOnly").StartPlaying();
        var hud = game.Hud!;
        // Running out of gas wins the level, so this reaches the win panel without playing.
        hud.currFart = 0f;
        Assert.True(game.StepUntil(() => hud.Win.ActiveSelf, 10));
        Assert.Equal(2, game.Main.CurrLevel); // the fixture build list has no index 2

        game.Click("btn_Next");
        game.Step(10);

        // The refused load must leave scene 1 active, with the same HUD object still showing the
        // win.
        Assert.Equal(1, game.World.Scenes.ActiveSceneIndex);
        Assert.Same(hud, game.Hud);
        Assert.True(hud.Win.ActiveSelf);
    }
}
