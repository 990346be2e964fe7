/*
 * Plays levels from start to end and checks how they are won, lost and followed by the next. In
 * the first tests an AutoPlayer bot plays in a given mode, writes one line when the level ends and
 * counts it in LevelsFinished, which the test waits for. The later tests force the end by setting
 * the gas or calling GameOver, then check the panels, the wall, the camera and the scene that
 * loads. CurrLevel and the active scene index are separate values: a win moves the first, and
 * btn_Next then loads the scene.
 */
using TovBasic.Common;

namespace Game.Tests.Behavior;

public class LevelFlowTests
{
    /// <summary>
    /// 10,800 frames, or 216 s of game time at 0.02 s a frame. It is a ceiling: a level that has
    /// not ended by then fails the test instead of hanging it.
    /// </summary>
    private const int LevelFrameBudget = 60 * 60 * 3;

    [Fact]
    public void Standing_still_wins_level_1()
    {
        // The harness is started without pressing btn_Start, so getting play under way is left to
        // the bot.
        using var game = new GameHarness().Start();
        var lines = new List<string>();
        var bot = new AutoPlayer(game.World, AutoPlayer.Mode.Stand, lines.Add);
        bot.Attach();

        Assert.True(game.StepUntil(() => bot.LevelsFinished == 1, LevelFrameBudget), "level 1 did not end");
        Assert.StartsWith("level 1 won after ", Assert.Single(lines));
        // The level has already moved on to 2 here, although no button has been pressed to load
        // it.
        Assert.Equal(2, game.Main.CurrLevel);
        Assert.Equal(RoleState.Success, game.Main.Player.StateMachine.StateId);
    }

    [Fact]
    public void Walking_without_pause_loses_level_1_by_bursting()
    {
        using var game = new GameHarness().Start();
        var lines = new List<string>();
        var bot = new AutoPlayer(game.World, AutoPlayer.Mode.Walk, lines.Add);
        bot.Attach();

        Assert.True(game.StepUntil(() => bot.LevelsFinished == 1, LevelFrameBudget), "level 1 did not end");
        Assert.StartsWith("level 1 lost after ", Assert.Single(lines));
        // isOver tells a burst from being caught, which also loses the level but leaves it false.
        Assert.True(game.Main.Player.isOver, "the player did not burst");
        Assert.StartsWith("You burst!", game.Hud!.FailText!.Value);
        Assert.Equal(1, game.Main.CurrLevel);
    }

    [Theory]
    [InlineData(1, AutoPlayer.Mode.Route, "won")]
    [InlineData(2, AutoPlayer.Mode.Route, "won")]
    [InlineData(3, AutoPlayer.Mode.Route, "won")]
    [InlineData(4, AutoPlayer.Mode.Route, "won")]
    [InlineData(5, AutoPlayer.Mode.Route, "won")]
    [InlineData(2, AutoPlayer.Mode.Walk, "lost")]
    [InlineData(3, AutoPlayer.Mode.Walk, "lost")]
    [InlineData(4, AutoPlayer.Mode.Walk, "lost")]
    [InlineData(5, AutoPlayer.Mode.Walk, "lost")]
    public void Every_shipped_level_is_won_walking_its_route_to_the_quiet_spot_and_lost_walking_about(int level, AutoPlayer.Mode mode, string outcome)
    {
        // The harness opens the scene whose index is the level number, which the next line
        // confirms before the bot is attached.
        using var game = new GameHarness(level).Start();
        Assert.Equal(level, game.World.Scenes.ActiveSceneIndex);
        var lines = new List<string>();
        var bot = new AutoPlayer(game.World, mode, lines.Add);
        bot.Attach();

        Assert.True(game.StepUntil(() => bot.LevelsFinished == 1, LevelFrameBudget), $"level {level} did not end");
        Assert.StartsWith($"level {level} {outcome} after ", Assert.Single(lines));
        if (mode == AutoPlayer.Mode.Route)
        {
            // It got there on its own feet: the player ends on the route's last point.
            var end = EngineObject.FindObjectOfType<BotRoute>()!.Points[^1];
            var at = game.Main.Player.Transform.Position;
            // Distance is measured on the ground, X and Z, so a difference in height between the
            // player and the route point does not count.
            Assert.True(new Vector2(at.X - end.X, at.Z - end.Z).Length() < 1.2f, $"player at {at}, route ends at {end}");
        }
    }

    [Fact]
    public void Standing_in_the_open_of_level_3_gets_the_player_chased_and_caught()
    {
        using var game = new GameHarness().Start();
        // The level number and the scene are set separately, and both must say 3. The bot is
        // attached after the load, so it plays this level and not the first one.
        game.Main.CurrLevel = 3;
        game.World.Scenes.LoadSceneAsync(3);
        Assert.True(game.StepUntil(() => game.World.Scenes.ActiveSceneIndex == 3, 10));
        var lines = new List<string>();
        var bot = new AutoPlayer(game.World, AutoPlayer.Mode.Stand, lines.Add);
        bot.Attach();
        bool chased = false;

        Assert.True(game.StepUntil(() =>
        {
            // Looked at in every frame and kept once true, because a chaser may have left the Find
            // state by the time the level ends.
            foreach (var npc in EngineObject.FindObjectsOfType<NPCBase>())
                chased |= npc.StateMachine.StateId == RoleState.Find;
            return bot.LevelsFinished == 1;
        }, LevelFrameBudget));

        Assert.True(chased, "nobody chased the player");
        Assert.StartsWith("level 3 lost after ", Assert.Single(lines));
        Assert.False(game.Main.Player.isOver);
        Assert.StartsWith("Caught!", game.Hud!.FailText!.Value);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 1)]
    public void A_win_advances_the_level_and_btn_Next_loads_that_scene_and_plays_on(int won, int next)
    {
        using var game = new GameHarness().StartPlaying();
        var hud = game.Hud!;
        var firstPlayer = game.Main.Player;
        // The scene in play is still level 1. Winning as level 5 must go round to 1, so btn_Next
        // then loads the index that is already active.
        game.Main.CurrLevel = won;
        hud.currFart = 0f;

        Assert.True(game.StepUntil(() => hud.Win.ActiveSelf, 10));
        Assert.Equal(GameState.Stop, game.Main.CurrGameState);
        Assert.Equal(next, game.Main.CurrLevel);

        game.Click("btn_Next");
        Assert.True(game.StepUntil(() => game.Main.CurrGameState == GameState.Play, 60));
        Assert.Equal(next, game.World.Scenes.ActiveSceneIndex);
        Assert.NotSame(firstPlayer, game.Main.Player); // reloaded even when the index is the current one
        Assert.False(hud.Win.ActiveSelf);
    }

    [Fact]
    public void GameOver_stops_play_drops_only_the_wall_blocks_and_starts_the_end_shot()
    {
        using var game = new GameHarness().StartPlaying();
        var wall = GameObject.Find("Wall")!;
        // Without blocks the loop below would check nothing and still pass.
        Assert.True(wall.Transform.ChildCount > 0);
        var ctrl = Camera.Main!.GetComponent<CameraCtrl>()!;
        // Taken before GameOver: the end shot should settle at the player's position plus the
        // camera's offset, within 0.05 after 130 steps, or 2.6 s.
        var shot = game.Main.Player.Transform.Position + ctrl.dir;

        game.Main.GameOver();

        Assert.Equal(GameState.Stop, game.Main.CurrGameState);
        Assert.Equal(RoleState.Fail, game.Main.Player.StateMachine.StateId);
        Assert.True(game.Hud!.Fail.ActiveSelf);
        // The parent stays active and its children are switched off one by one.
        Assert.True(wall.ActiveSelf);
        for (int i = 0; i < wall.Transform.ChildCount; i++)
            Assert.False(wall.Transform.GetChild(i).GameObject.ActiveSelf, $"wall block {i} still up");
        game.Step(130);
        Assert.True(Vector3.Distance(shot, Camera.Main!.Transform.Position) < 0.05f, $"camera at {Camera.Main!.Transform.Position}, expected {shot}");
    }

    [Fact]
    public void After_a_loss_btn_Reset_reloads_the_same_level_and_plays_without_btn_Start()
    {
        using var game = new GameHarness().StartPlaying();
        var hud = game.Hud!;
        var firstPlayer = game.Main.Player;
        // A full bar is the burst limit, so the next steps lose the level.
        hud.currFart = hud.allFart;

        Assert.True(game.StepUntil(() => hud.Fail.ActiveSelf, 10));
        Assert.Equal(1, game.Main.CurrLevel);
        Assert.False(hud.Yaogan.Enabled);
        // Assert.All passes on an empty list, so the list is first shown to hold something.
        Assert.NotEmpty(hud.Close);
        Assert.All(hud.Close, c => Assert.False(c.ActiveSelf));
        // The loss is kept as one: a finished level, not won, and no win counted.
        var progress = new PlayProgress(new EngineStorage());
        // Read through a new PlayProgress, so the result comes from what was stored and not from
        // an object the game holds.
        var recent = Assert.Single(progress.Recent.ToList());
        Assert.Equal((1, 0), (recent.Level.Value, recent.Won.Value));
        Assert.Equal(0, progress.Level(1).Wins.Value);

        game.Click("btn_Reset");
        Assert.True(game.StepUntil(() => game.Main.CurrGameState == GameState.Play, 60));
        Assert.Equal(1, game.World.Scenes.ActiveSceneIndex);
        Assert.NotSame(firstPlayer, game.Main.Player);
        // What the loss switched off must be back on after the reload: the stick here and the
        // Close objects below.
        Assert.True(hud.Yaogan.Enabled);
        Assert.Null(GameObject.Find("btn_Start"));
        Assert.False(hud.Fail.ActiveSelf);
        Assert.All(hud.Close, c => Assert.True(c.ActiveSelf));
    }
}
