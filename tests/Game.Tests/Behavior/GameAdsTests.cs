using System.Diagnostics;
using TovBasic.AD;

namespace Game.Tests.Behavior;

public class GameAdsTests
{
    // House ads load on worker threads in wall-clock time; frames are stepped until they answer.
    private static bool StepUntilReal(GameHarness game, Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            game.Step();
            Thread.Sleep(1);
        }
        return done();
    }

    private static HouseAdView? View() => EngineObject.FindObjectOfType<HouseAdView>();

    [Theory]
    [InlineData(true, 1, 2)]
    [InlineData(true, 5, 1)]   // skipping the last level goes round to the first
    [InlineData(false, 1, 1)]
    public void TheFailPanelSkipsTheLevelOnlyForARewardedAdWatchedToTheEnd(bool watched, int level, int next)
    {
        using var game = new GameHarness(level).StartPlaying();
        game.Main.GameOver();
        game.Step();
        Assert.True(StepUntilReal(game, () => game.Main.Ads.CanSkipLevel), "the rewarded ad did not load");
        Assert.Null(View());
        game.Click("btn_SkipAd");
        Assert.True(StepUntilReal(game, () => View() is not null), "no house ad on screen");
        Assert.Equal(ADType.RewardedVideo, View()!.Kind);
        Assert.False(View()!.CanClose);

        if (watched)
        {
            // Rewarded after five seconds of real time (headless: the frames' time).
            Assert.True(game.StepUntil(() => View()!.CanClose, 6 * 50));
            Assert.True(View()!.Rewarded);
            game.Click("btn_AdClose");
            Assert.True(StepUntilReal(game, () => game.Main.CurrLevel == next && game.World.Scenes.ActiveSceneIndex == next), "the level was not skipped");
            Assert.Equal(next, KeyValueStore.GetInt("Level", 1));
        }
        else
        {
            game.Step(50);
            game.Click("btn_AdSkip");
            Assert.True(StepUntilReal(game, () => game.Hud!.FailText!.Value.StartsWith("Watch it to the end", StringComparison.Ordinal)));
            Assert.Null(View());
            Assert.Equal(next, game.Main.CurrLevel);
            Assert.Equal(next, game.World.Scenes.ActiveSceneIndex);
            // Asked again before the next ad has loaded: the panel says so and the level stays.
            game.Click("btn_SkipAd");
            Assert.Equal("No ad right now. Try again later.", game.Hud!.FailText!.Value);
            Assert.Null(View());
            Assert.Equal(next, game.Main.CurrLevel);
        }
        // Played either way, the ad is replaced for the next failure.
        Assert.True(StepUntilReal(game, () => game.Main.Ads.CanSkipLevel), "no rewarded ad was loaded after the one played");
    }

    [Fact]
    public void TryAgainPressedBeforeTheGameHearsTheAdWasWatchedPlaysTheSameLevelOnly()
    {
        using var game = new GameHarness(2).StartPlaying();
        game.Main.GameOver();
        game.Step();
        Assert.True(StepUntilReal(game, () => game.Main.Ads.CanSkipLevel), "the rewarded ad did not load");
        game.Click("btn_SkipAd");
        Assert.True(StepUntilReal(game, () => View() is not null && View()!.CanClose), "no rewarded ad to watch");
        // "Try again" pressed before the reward's report, which comes from the ad's own thread a few
        // frames after the close, has reached the game: pressed here ahead of the close, so the
        // report is sure to come after it.
        game.Hud!.OnButtonClick(GameObject.Find("btn_Reset")!.GetComponent<Button>()!);
        game.Click("btn_AdClose");
        Assert.True(StepUntilReal(game, () => game.Main.CurrGameState == GameState.Play), "no level started");
        StepUntilReal(game, () => false, 0.5);

        Assert.False(game.World.Scenes.IsLoading, "a second level load went out under the level in play");
        Assert.Equal(GameState.Play, game.Main.CurrGameState);
        Assert.Equal(2, game.Main.CurrLevel);
        Assert.Equal(2, game.World.Scenes.ActiveSceneIndex);
        Assert.Equal("Level 2", game.Hud!.LevelText!.Value);
        Assert.Equal(2, KeyValueStore.GetInt("Level", 1));
    }

    [Fact]
    public void AnInterstitialRunsBetweenLevelsAfterEveryThirdWinAndTheNextLevelWaitsForIt()
    {
        using var game = new GameHarness().StartPlaying();
        Assert.True(StepUntilReal(game, () => game.Main.ADCenter.Rules.Single(r => r.Id == GameAds.BetweenLevelsRule).cur is not null),
            "the interstitial did not load (its first unit always fails; the second must serve)");
        for (int won = 1; won <= 3; won++)
        {
            int level = game.Main.CurrLevel;
            // What the player's win sequence does: stop play, then tell the HUD.
            game.Main.CurrGameState = GameState.Stop;
            EventManager.PostEvent(EventKey.GAMEWIN, null);
            Assert.Equal(won, game.Main.Ads.LevelsWon);
            game.Step();
            game.Click("btn_Next");
            game.Step();
            if (won < 3)
            {
                Assert.Null(View());
                Assert.True(game.StepUntil(() => game.World.Scenes.ActiveSceneIndex == level + 1 && game.Main.CurrGameState == GameState.Play, 300));
            }
        }
        Assert.True(StepUntilReal(game, () => View() is not null));
        Assert.Equal(ADType.Interstitial, View()!.Kind);
        game.Click("btn_Next"); // a second press neither replays the ad nor loads the level twice
        Assert.Single(EngineObject.FindObjectsOfType<HouseAdView>());
        Assert.Equal(3, game.World.Scenes.ActiveSceneIndex); // the next level waits for the ad
        Assert.NotEqual(GameState.Play, game.Main.CurrGameState);
        Assert.True(game.StepUntil(() => View()!.CanClose, 3 * 50));
        game.Click("btn_AdClose");
        Assert.True(StepUntilReal(game, () => game.World.Scenes.ActiveSceneIndex == 4 && game.Main.CurrGameState == GameState.Play));
        Assert.Null(View());
        game.Step(30);
        Assert.Equal(4, game.World.Scenes.ActiveSceneIndex);
        Assert.Equal(GameState.Play, game.Main.CurrGameState);
        // The next interstitial is on its way for the sixth win.
        Assert.True(StepUntilReal(game, () => game.Main.ADCenter.Rules.Single(r => r.Id == GameAds.BetweenLevelsRule).cur is not null),
            "no interstitial was loaded after the one played");
    }
    // The fail panel's rewarded ad, or the interstitial after the third win, up on screen.
    private static void ShowAd(GameHarness game, ADType kind)
    {
        if (kind == ADType.RewardedVideo)
        {
            game.Main.GameOver();
            game.Step();
            Assert.True(StepUntilReal(game, () => game.Main.Ads.CanSkipLevel), "the rewarded ad did not load");
            game.Click("btn_SkipAd");
        }
        else
        {
            Assert.True(StepUntilReal(game, () => game.Main.ADCenter.Rules.Single(r => r.Id == GameAds.BetweenLevelsRule).cur is not null),
                "the interstitial did not load");
            for (int won = 1; won <= GameAds.LevelsPerInterstitial; won++)
            {
                int level = game.Main.CurrLevel;
                game.Main.CurrGameState = GameState.Stop;
                EventManager.PostEvent(EventKey.GAMEWIN, null);
                game.Step();
                game.Click("btn_Next");
                game.Step();
                if (won < GameAds.LevelsPerInterstitial)
                    Assert.True(game.StepUntil(() => game.World.Scenes.ActiveSceneIndex == level + 1 && game.Main.CurrGameState == GameState.Play, 300));
            }
        }
        Assert.True(StepUntilReal(game, () => View() is not null), "no house ad on screen");
        Assert.Equal(kind, View()!.Kind);
    }

    [Theory]
    [InlineData(ADType.RewardedVideo, "escape", 2)]      // closed with the reward: the level is skipped
    [InlineData(ADType.RewardedVideo, "focus loss", 2)]
    [InlineData(ADType.Interstitial, "escape", 4)]
    [InlineData(ADType.Interstitial, "focus loss", 4)]
    public void NothingPausesUnderAnAdAndEscIsItsCloseButtonOnceThatIsUp(ADType kind, string how, int nextLevel)
    {
        using var game = new GameHarness().StartPlaying();
        ShowAd(game, kind);
        if (how == "escape")
        {
            // Before its close button is up, Esc leaves the ad as it is: no skipping the wait.
            game.PressKey(Key.Escape);
            Assert.True(game.OpenPanel(UIPause.Path) is null, "Esc opened the pause panel under the ad");
            Assert.NotNull(View());
            Assert.False(View()!.CanClose);
        }
        else
        {
            game.Backend.Focused = false;
            game.Step(3);
            game.Backend.Focused = true;
            game.Step();
            Assert.True(game.OpenPanel(UIPause.Path) is null, "losing the focus opened the pause panel under the ad");
        }
        Assert.False(game.Main.Paused);
        Assert.True(game.StepUntil(() => View()!.CanClose, 6 * 50));
        if (how == "escape") game.PressKey(Key.Escape);
        else game.Click("btn_AdClose");

        Assert.True(StepUntilReal(game, () => game.World.Scenes.ActiveSceneIndex == nextLevel && game.Main.CurrGameState == GameState.Play),
            "the level after the ad did not start");
        Assert.Null(View());
        game.Step(30);
        Assert.True(game.OpenPanel(UIPause.Path) is null, "the pause panel came up after the ad");
        Assert.False(game.Main.Paused);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.Equal(GameState.Play, game.Main.CurrGameState);
    }

    [Theory]
    [InlineData(ADType.Interstitial, 4)]
    [InlineData(ADType.RewardedVideo, 2)]
    public void ARuleFileThatArrivesWhileTheAdIsUpLeavesNothingWaiting(ADType kind, int nextLevel)
    {
        using var game = new GameHarness().StartPlaying();
        ShowAd(game, kind);
        // The game asks for no download; a centre given addresses applies what arrives just so.
        var shipped = Resources.Load<TextAsset>(ADCenter.ResourceFolder + ADCenter.LocalCfg)!;
        game.Main.ADCenter.LoadCfg(RuleFileReader.Read(shipped.Bytes, out _)!);
        Assert.True(game.StepUntil(() => View()!.CanClose, 6 * 50));
        game.Click("btn_AdClose");

        Assert.True(StepUntilReal(game, () => game.World.Scenes.ActiveSceneIndex == nextLevel && game.Main.CurrGameState == GameState.Play),
            "the level after the ad never came");
    }

    [Fact]
    public void AskingToSkipBeforeTheRewardedAdHasLoadedIsAnsweredAtOnceAndTheNextAskPlaysIt()
    {
        using var game = new GameHarness().StartPlaying();
        // A second set of ad places over the same centre: its loads have only just been asked for.
        var ads = new GameAds(game.Main.ADCenter);
        try
        {
            string? first = "unanswered";
            ads.WatchToSkip(e => first = e);
            Assert.Equal("no ad ready", first);
            Assert.Null(View());

            Assert.True(StepUntilReal(game, () => ads.CanSkipLevel), "the rewarded ad did not load after the refused ask");
            string? second = "unanswered";
            ads.WatchToSkip(e => second = e);
            Assert.True(StepUntilReal(game, () => View() is not null), "no house ad on screen");
            Assert.Equal(ADType.RewardedVideo, View()!.Kind);
            Assert.Equal("unanswered", second);
        }
        finally { ads.Release(); }
    }
}
