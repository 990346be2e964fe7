using System.Diagnostics;
using Framework.Net.Tests.Support;
using TovBasic.Common;

namespace Game.Tests.Behavior;

/// <summary>Ranking and promotions as a player sees them, the game against our real server.</summary>
public sealed class RankingTests : IDisposable
{
    private readonly string statistics = GameConst.StatisticsBase, config = GameConst.ConfigBase;

    public void Dispose()
    {
        GameConst.StatisticsBase = statistics;
        GameConst.ConfigBase = config;
        GameRanking.NicknameOverride = null;
        XDebug.SetLogActive(0);
    }

    private static void WinLevelOne(GameHarness game)
    {
        var bot = new AutoPlayer(game.World, AutoPlayer.Mode.Stand, _ => { });
        bot.Attach();
        Assert.True(game.StepUntil(() => bot.LevelsFinished == 1, 60 * 60 * 3), "level 1 did not end");
        // The player stays on the win screen however long the server takes; the bot would move on.
        bot.Detach();
        Assert.Equal(2, game.Main.CurrLevel);
    }

    // Network answers take real time; frames run until they are in.
    private static void RunUntil(GameHarness game, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 15, what + " did not happen within 15 s");
            game.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_win_is_reported_and_the_win_screen_shows_the_place_the_top_five_and_a_promotion()
    {
        using var server = new StatServer();
        GameConst.StatisticsBase = server.BaseUrl;
        GameRanking.NicknameOverride = "Pip";
        using var game = new GameHarness().Start();
        var ranking = game.Main.GetComponent<GameRanking>()!;
        RunUntil(game, () => game.Main.RankConnect.nickName == "Pip" && KeyValueStore.GetString(GameRanking.NicknameKey) == "Pip", "the nickname confirmation");

        WinLevelOne(game);
        RunUntil(game, () => ranking.LastList is not null, "the rank list");
        var area = EngineObject.FindObjectOfType<RankArea>(true)!;
        RunUntil(game, () => area.Picture.Texture is not null, "a promotion picture");

        var list = ranking.LastList!;
        Assert.Equal((1, "Pip"), (list.UserRank, list.UserNickName));
        Assert.InRange(list.UserNum, 1000f, 1600f); // level 1: 1000 points and a bonus for speed
        Assert.StartsWith("You: #1", area.Own.Value);
        Assert.StartsWith("1. Pip", area.Lines[0].Value);
        Assert.Equal("", area.Lines[1].Value);
        Assert.True(area.GameObject.ActiveInHierarchy);
        Assert.True(area.Picture.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_the_server_down_the_level_plays_as_before_and_the_rank_area_says_offline_after_one_line_under_net()
    {
        GameConst.StatisticsBase = "http://127.0.0.1:1";
        GameRanking.NicknameOverride = "Pip";
        using var log = new LogCapture(quiet: true);
        XDebug.SetLogActive(LogHelper.Net);
        using var game = new GameHarness().Start();
        var ranking = game.Main.GetComponent<GameRanking>()!;

        WinLevelOne(game);
        var area = EngineObject.FindObjectOfType<RankArea>(true)!;
        RunUntil(game, () => area.Own.Value.Contains("offline"), "the offline line");
        game.Step(30);

        Assert.True(ranking.Offline);
        Assert.Equal("", area.Lines[0].Value);
        Assert.Single(log.Messages, m => m.Contains("Ranking: the server cannot be reached"));
        Assert.DoesNotContain(log.Messages, m => m.Contains("TovAD"));
        Assert.Null(ranking.Promotions);
        Assert.Equal("Pip", game.Main.RankConnect.nickName); // kept locally, unconfirmed
    }

    [Fact]
    public void Once_the_server_answers_again_the_next_win_is_ranked_with_the_time_of_that_level_alone()
    {
        // A loopback port with nothing on it yet; the server comes up there after the first win.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        GameConst.StatisticsBase = $"http://127.0.0.1:{port}";
        GameRanking.NicknameOverride = "Pip";
        using var game = new GameHarness().Start();
        var ranking = game.Main.GetComponent<GameRanking>()!;
        WinLevelOne(game);
        var area = EngineObject.FindObjectOfType<RankArea>(true)!;
        RunUntil(game, () => ranking.Offline && area.Own.Value.Contains("offline"), "the offline line");

        using var server = new StatServer(GameConst.StatisticsBase);
        game.Click("btn_Next");
        Assert.True(game.StepUntil(() => game.World.Scenes.ActiveSceneIndex == 2 && game.Main.CurrGameState == GameState.Play, 300), "level 2 did not start");
        game.Step(100); // two seconds of play
        // What the player's win sequence does: stop play, then tell the HUD.
        game.Main.CurrGameState = GameState.Stop;
        EventManager.PostEvent(EventKey.GAMEWIN, null);
        RunUntil(game, () => !ranking.Offline && ranking.LastList is not null, "the rank list after the server came back");

        // The place, or the points alone if the list overtook the report: no longer offline.
        Assert.StartsWith("You", area.Own.Value);
        Assert.DoesNotContain("offline", area.Own.Value);
        // Level 2 in about two seconds, not counting the first level's time.
        float shown = float.Parse(System.Text.RegularExpressions.Regex.Match(area.Own.Value, @"[\d,]+$").Value.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, GameRanking.Score(2, 2.2f), GameRanking.Score(2, 1.8f));
    }

    [Theory]
    [InlineData(1, 0f, 1600f)]
    [InlineData(1, 30f, 1450f)]
    [InlineData(5, 90f, 5150f)]
    [InlineData(2, 500f, 2000f)]
    [InlineData(3, -2f, 3600f)]
    public void Points_grow_with_the_level_and_with_speed(int level, float seconds, float points)
    {
        Assert.Equal(points, GameRanking.Score(level, seconds));
    }
}
