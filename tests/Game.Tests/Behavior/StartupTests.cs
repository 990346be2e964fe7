namespace Game.Tests.Behavior;

public class StartupTests
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData(3, 3)]
    public void Opening_reads_the_stored_level_after_a_fifth_of_a_second_yet_always_loads_build_index_1(int? stored, int expected)
    {
        using var game = new GameHarness(stored);
        game.World.Scenes.LoadSceneAsync(0);
        game.Step(6); // 0.1 s: still waiting
        Assert.NotNull(GameMain.Ins);
        Assert.Equal(0, game.Main.CurrLevel);
        Assert.Equal(GameState.Stop, game.Main.CurrGameState);

        game.Step(8); // past 0.2 s
        Assert.Equal(expected, game.Main.CurrLevel);
        Assert.True(game.StepUntil(() => game.World.Scenes.ActiveSceneIndex == 1 && game.Hud is not null, 120));
        Assert.Equal(1, game.World.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void The_HUD_opens_once_and_stays_single_across_reloads_from_its_buttons()
    {
        using var game = new GameHarness().StartPlaying();
        var hud = game.Hud!;

        hud.currFart = hud.allFart; // burst on the next step
        Assert.True(game.StepUntil(() => hud.Fail.ActiveSelf, 10));
        game.Click("btn_Reset");
        Assert.True(game.StepUntil(() => game.Main.CurrGameState == GameState.Play, 60));

        hud.currFart = 0f; // win on the next step
        Assert.True(game.StepUntil(() => hud.Win.ActiveSelf, 10));
        game.Click("btn_Next");
        Assert.True(game.StepUntil(() => game.World.Scenes.ActiveSceneIndex == 2 && game.Main.CurrGameState == GameState.Play, 60));

        Assert.Single(EngineObject.FindObjectsOfType<UIPlay>(true));
        Assert.Same(hud, game.Hud);
        Assert.Equal(1, game.Main.UIMgr.OpenCount);
    }
}
