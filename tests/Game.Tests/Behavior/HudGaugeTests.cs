/*
 * Puts the HUD's gas and gauge fields at chosen values, triggers one rule, and reads back fill,
 * sprite, flags and player state. A rule is triggered by posting PLAYERCAO, by calling PlayerMove
 * or by stepping a frame of play. Quiet must come before Tuning, which replaces the config on the
 * running GameMain. The tests of winning, losing and the strained bar press btn_Start first,
 * because those rules are checked in play.
 */
namespace Game.Tests.Behavior;

/// <summary>The gas bar and release gauge rules, on a level that holds only the player.</summary>
public class HudGaugeTests
{
    private static GameHarness Quiet() => new GameHarness(null, "Scenes/Fixtures/PlayerOnly").Start();

    /// <summary>
    /// Fixes the amounts that the expected numbers are worked out from, so a change to those
    /// shipped values does not break the tests; the speeds and camera direction are still the
    /// shipped ones. Both level entries are equal, so either one gives the same gas figures.
    /// </summary>
    private static LevelConfig Tuning(float fartAll = 100f, float fartStart = 30f)
    {
        var shipped = GameMain.Ins.LevelConfig;
        var c = new LevelConfig
        {
            PlayerMoveUp = 0.02f, PlayerActionUp = 0.05f, PlayerStayHandleUpOne = 0.1f, PlayerStayHandleUpTwo = 0.05f,
            PlayerMoveHandleLow = 0.05f, PlayerlittleFartDown = 0.04f, PlayerBigFartDown = 0.5f, PlayerBigFartCao = 0.5f,
            FartBiggerSpeed = shipped.FartBiggerSpeed, FartResetSpeed = shipped.FartResetSpeed, BigUpSpeed = shipped.BigUpSpeed,
            BigDownSpeed = shipped.BigDownSpeed, PlayerBigScale = 1f, AddFartForce = 1f, CameraDirection = shipped.CameraDirection,
            AllLevel = [new ALevelConfig { FartAll = fartAll, FartStart = fartStart }, new ALevelConfig { FartAll = fartAll, FartStart = fartStart }],
        };
        GameMain.Ins.LevelConfig = c;
        return c;
    }

    private static string SpriteName(Image image) => image.Sprite?.Name ?? "";

    [Fact]
    public void Init_shows_the_starting_gas_and_an_empty_gauge()
    {
        using var game = Quiet();
        Tuning(100f, 30f);
        var hud = game.Hud!;
        // A gauge that is not empty beforehand shows that Init itself clears it.
        hud.Cao.FillAmount = 0.7f;

        hud.Init();

        Assert.Equal(0.3f, hud.Tiao.FillAmount, 4);
        Assert.Equal(0f, hud.Cao.FillAmount);
        Assert.Equal("img_lv", SpriteName(hud.Cao));
        Assert.Equal("jdt4", SpriteName(hud.Tiao));
    }

    [Fact]
    public void Before_play_starts_the_gauge_waits_under_the_player_not_mid_screen()
    {
        using var game = new GameHarness().Start();
        var hud = game.Hud!;
        Assert.Equal(GameState.Stop, game.Main.CurrGameState);
        game.Step();

        // The expected spot is worked out from the player's world position, and the gauge may be
        // off by less than one canvas unit.
        var under = Define.World2UI(game.Main.Player.Transform.Position, hud) + hud.Position;
        var at = hud.CaoRect.LocalPosition;
        Assert.True(Vector2.Distance(under, new Vector2(at.X, at.Y)) < 1f, $"gauge at {at}, the player's spot at {under}");
    }

    /// <summary>
    /// A charge adds 0.1 and a drain takes 0.05. Past an end the remainder carries over: 0.95 + 0.1
    /// = 1.05 leaves 0.05 and turns release mode on, while 0.02 - 0.05 = -0.03 in release mode
    /// leaves 0.97 and turns it off. A normal drain stops at 0 instead and clears isFanged.
    /// </summary>
    public static TheoryData<float, bool, bool, float, string, bool, bool> GaugeCases => new()
    {
        // start fill, release mode, charge (true: "PLAYERCAO") or drain (false: joystick), expected fill, sprite, isFang, isFanged
        { 0.95f, false, true, 0.05f, "img_jianbian", true, true },
        { 0.50f, false, true, 0.60f, "img_lv", false, true },
        { 0.02f, true, false, 0.97f, "img_lv", false, true },
        { 0.02f, false, false, 0f, "img_lv", false, false },
        { 0.50f, true, false, 0.45f, "img_jianbian", true, true },
    };

    [Theory]
    [MemberData(nameof(GaugeCases))]
    public void The_gauge_charges_drains_and_switches_release_mode_at_its_ends(
        float start, bool release, bool charge, float expected, string sprite, bool isFang, bool isFanged)
    {
        using var game = Quiet();
        var config = Tuning();
        var hud = game.Hud!;
        // The HUD charges and drains by its own rate fields, so the tuned rates are copied into
        // them here.
        hud.caoUp1 = config.PlayerStayHandleUpOne;
        hud.caoDown = config.PlayerMoveHandleLow;
        hud.isFang = release;
        // Starting from true makes the one row that expects false prove a change.
        hud.isFanged = true;
        hud.Cao.Sprite = hud.Atlas.GetSprite(release ? "img_jianbian" : "img_lv");
        hud.Cao.FillAmount = start;
        var stateBefore = game.Main.Player.StateMachine.StateId;

        if (charge) EventManager.PostEvent(EventKey.PLAYERCAO, null);
        else hud.PlayerMove(new Vector3(0f, 1f, 0f));

        Assert.Equal(expected, hud.Cao.FillAmount, 4);
        Assert.Equal(sprite, SpriteName(hud.Cao));
        Assert.Equal(isFang, hud.isFang);
        Assert.Equal(isFanged, hud.isFanged);
        // The player is sent to Fart by the charge that switches release mode on; the other rows
        // must leave the state alone.
        var expectedState = charge && !release && isFang ? RoleState.Fart : stateBefore;
        Assert.Equal(expectedState, game.Main.Player.StateMachine.StateId);
    }

    [Fact]
    public void A_full_gauge_in_release_mode_makes_a_big_release_on_every_charge()
    {
        using var game = Quiet();
        var config = Tuning();
        var hud = game.Hud!;
        hud.caoUp2 = 0.05f;
        hud.isFang = hud.isFanged = true;
        // 0.98 + 0.05 would be 1.03, so the fill must stop at 1. Each of the two charges costs 0.5
        // gas, which takes 50 down to 49.
        hud.Cao.FillAmount = 0.98f;
        hud.currFart = 50f;

        EventManager.PostEvent(EventKey.PLAYERCAO, null);
        EventManager.PostEvent(EventKey.PLAYERCAO, null);

        Assert.Equal(1f, hud.Cao.FillAmount);
        Assert.Equal(RoleState.FartBig, game.Main.Player.StateMachine.StateId);
        Assert.Equal(50f - 2 * config.PlayerBigFartDown, hud.currFart, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_bar_wins_and_a_full_bar_bursts_and_neither_is_tested_once_stopped(bool empty)
    {
        using var game = Quiet();
        Tuning();
        var hud = game.Hud!;
        game.Click("btn_Start");
        Assert.Equal(GameState.Play, game.Main.CurrGameState);

        hud.currFart = empty ? 0f : hud.allFart;
        game.Step();

        Assert.Equal(GameState.Stop, game.Main.CurrGameState);
        Assert.Equal(empty, hud.Win.ActiveSelf);
        Assert.Equal(!empty, hud.Fail.ActiveSelf);
        Assert.Equal(!empty, game.Main.Player.isOver);
        // Read after the end, when a win has already moved the level on, so a change from here
        // would mean a second win.
        int level = game.Main.CurrLevel;

        hud.currFart = empty ? hud.allFart : 0f; // the opposite end, after the level has ended
        game.Step(5);
        Assert.Equal(empty, hud.Win.ActiveSelf);
        Assert.Equal(!empty, hud.Fail.ActiveSelf);
        Assert.Equal(level, game.Main.CurrLevel);
    }

    [Fact]
    public void The_bar_turns_strained_once_at_nine_tenths_and_back_once_below()
    {
        using var game = Quiet();
        Tuning();
        var hud = game.Hud!;
        var face = game.Main.Player.Face.GameObject;
        game.Click("btn_Start");

        // This is 0.01 under nine tenths of the tuned 100, and the bar must have turned by the end
        // of one step.
        hud.currFart = 89.99f;
        game.Step();
        Assert.Equal("jdt3", SpriteName(hud.Tiao));
        Assert.True(hud.isShan);
        Assert.True(face.ActiveSelf);
        Assert.Same(game.Main.Player.FaceMat[1], game.Main.Player.FaceR.SharedMaterial);

        face.SetActive(false); // only the crossing shows the face, not every step above the line
        game.Step(3);
        Assert.False(face.ActiveSelf);

        hud.currFart = 85f;
        // The face was hidden by hand above, so it is shown again to give the downward crossing
        // something to hide.
        face.SetActive(true);
        game.Step();
        Assert.Equal("jdt4", SpriteName(hud.Tiao));
        Assert.False(hud.isShan);
        Assert.False(face.ActiveSelf);
    }
}
