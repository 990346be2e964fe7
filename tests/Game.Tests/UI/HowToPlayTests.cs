/*
 * Opens the how-to-play panel from the start screen and from the hall, and checks that its
 * pictures match what play shows. The tests run a whole headless game and work the buttons through
 * the pointer, so a covered or inactive button would show up as a failure.
 */
namespace Game.Tests.UI;

public class HowToPlayTests
{
    [Fact]
    public void The_start_screen_opens_how_to_play_and_Back_returns_to_it()
    {
        using var game = new GameHarness().Start();
        game.Click("btn_HowTo");
        var panel = game.OpenPanel(UIHowTo.Path);
        Assert.NotNull(panel);

        game.Click("btn_Back");

        Assert.Null(game.OpenPanel(UIHowTo.Path));
        // Starting play from here shows that the start screen takes clicks again after the panel
        // has closed.
        game.Click("btn_Start");
        Assert.True(game.StepUntil(() => game.Main.CurrGameState == GameState.Play, 10));
        Assert.Null(GameObject.Find("btn_HowTo"));
    }

    [Fact]
    public void The_hall_opens_how_to_play()
    {
        using var game = new GameHarness().Start();
        game.Main.UIMgr.CreateUIByPath("UI/UIHall", true);
        game.Step(2);
        var hall = EngineObject.FindObjectOfType<UIHall>()!;
        // The start screen has a button of the same name, so this one is looked up under the hall
        // and pressed by position instead of by name.
        var button = hall.GameObject.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "btn_HowTo");

        game.Input.PointerPosition = GameHarness.ScreenCentre(button.GameObject.RectTransform!);
        game.Input.PointerHeld = true;
        game.Step();
        game.Input.PointerHeld = false;
        game.Step();

        Assert.NotNull(game.OpenPanel(UIHowTo.Path));
    }

    [Fact]
    public void How_to_play_draws_the_gauge_gas_bar_marker_and_quiet_spot_as_they_look_in_play()
    {
        using var game = new GameHarness().Start();
        // Reads the colour from the level's own doormat, so the picture has to follow if that
        // material changes.
        var doormat = GameObject.Find("Hideout")!.GetComponent<MeshRenderer>()!.Material.Color;
        game.Click("btn_HowTo");
        var panel = game.OpenPanel(UIHowTo.Path)!;
        var sprites = panel.GameObject.GetComponentsInChildren<Image>(true)
            .Where(i => i.Sprite is not null).Select(i => i.Sprite!.Name).ToHashSet();

        // The panel may show other sprites too; the test fails only if one of these is missing.
        Assert.Superset(new HashSet<string> { "img_gaugebg", "img_lv", "img_jianbian", "img_barbg", "jdt4", "jdt3", "img_fire" }, sprites);
        var mat = panel.Transform.Find("Box/QuietSpot/Picture/Doormat")!.GetComponent<Image>()!;
        Assert.Equal(doormat, mat.Color);
    }
}
