namespace Game.Tests.Behavior;

public class QuickClickTests
{
    [Fact]
    public void A_click_whose_press_and_release_fall_between_two_frames_presses_Start()
    {
        using var game = new GameHarness().Start();
        var start = GameObject.Find("btn_Start");
        Assert.True(start is not null && start, "no Start button");

        game.Test.QuickTap(TestWorld.ScreenCentre(start!.RectTransform!));

        Assert.True(game.StepUntil(() => game.Main.CurrGameState == GameState.Play, 30), "the quick click did not start play");
    }
}
