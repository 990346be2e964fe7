/*
 * Checks that a tap shorter than a frame is not lost, on a button and on the joystick. QuickTap
 * delivers press and release together, and the steps after it show what the game made of them.
 */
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

    [Fact]
    public void A_quick_tap_in_play_shows_the_joystick_for_a_frame_and_takes_it_away()
    {
        using var game = new GameHarness().StartPlaying();
        // The true includes inactive objects, as the joystick may be hidden before the first
        // touch.
        var stick = EngineObject.FindObjectOfType<YaoGan>(true)!;

        game.Test.QuickTap(GameHarness.CanvasToScreen(new Vector2(0f, -100f)));
        Assert.True(stick.Parent.GameObject.ActiveSelf, "the press did not show the joystick");
        game.Step();

        Assert.False(stick.Parent.GameObject.ActiveSelf, "the joystick stayed after the tap ended");
    }
}
