/*
 * Checks how the stored level decides what the game opens, and that the HUD lives on through level
 * changes. The harness takes the stored level as its argument, where null stands for none. Start
 * and StartPlaying run the opening to its end, while the first test loads scene 0 itself to look
 * at the wait in between. Wins and failures are forced through the HUD's gas value and take effect
 * on a later step.
 */
namespace Game.Tests.Behavior;

public class StartupTests
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void Opening_reads_the_stored_level_after_a_fifth_of_a_second_and_loads_that_levels_scene(int? stored, int expected)
    {
        using var game = new GameHarness(stored);
        game.World.Scenes.LoadSceneAsync(0);
        game.Step(6); // 0.1 s: still waiting
        Assert.NotNull(GameMain.Ins);
        Assert.Equal(0, game.Main.CurrLevel);
        Assert.Equal(GameState.Stop, game.Main.CurrGameState);

        // That makes 14 steps in all, or 0.28 s at 0.02 s a step.
        game.Step(8); // past 0.2 s
        Assert.Equal(expected, game.Main.CurrLevel);
        // The level number is known before its scene and HUD are there, so both are waited for.
        Assert.True(game.StepUntil(() => game.World.Scenes.ActiveSceneIndex == expected && game.Hud is not null, 120));
        Assert.Equal("Level " + expected, game.Hud!.LevelText!.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    public void A_stored_level_outside_1_to_5_is_logged_and_level_1_boots_and_plays(int stored)
    {
        using var game = new GameHarness(stored).StartPlaying();

        // The log must name the bad value, even though level 1 is opened in its place.
        Assert.True(game.Logged($"stored level {stored} is not 1 to 5"));
        Assert.Equal(1, game.Main.CurrLevel);
        Assert.Equal(1, game.World.Scenes.ActiveSceneIndex);
        var start = game.Hud!.Tiao.FillAmount;
        game.Step(20);
        Assert.True(game.Hud.Tiao.FillAmount > start, "the gas bar does not fill: the level is not being played");
    }

    [Fact]
    public void A_win_stores_the_next_level_and_the_next_start_opens_its_scene()
    {
        // Not a using declaration, because the variable is assigned again below; the finally block
        // disposes whichever harness is current.
        var game = new GameHarness().StartPlaying();
        try
        {
            game.Hud!.currFart = 0f;
            Assert.True(game.StepUntil(() => game.Hud.Win.ActiveSelf, 10));
            // The next level must be stored as soon as the win screen shows, before any click on
            // btn_Next, so quitting there loses nothing.
            Assert.Equal(2, KeyValueStore.GetInt("Level"));

            game = game.NextProcess();
            game.Start();
            Assert.Equal(2, game.Main.CurrLevel);
            Assert.Equal(2, game.World.Scenes.ActiveSceneIndex);
        }
        finally { game.Dispose(); }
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

        // Inactive HUDs are counted too, so a hidden second copy left by a reload would be found.
        Assert.Single(EngineObject.FindObjectsOfType<UIPlay>(true));
        // The same object must survive both reloads, or references taken earlier would point to a
        // dead HUD.
        Assert.Same(hud, game.Hud);
        Assert.Equal(1, game.Main.UIMgr.OpenCount);
    }
}
