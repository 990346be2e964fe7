using Framework.AD.Tests.Support;

namespace Framework.AD.Tests.Behavior;

public class HouseNetworkTests
{
    private const string Rules = """
        { "ADInfo": [ { "Id": 1, "ADMgrType": 7, "ADId": "h_rv" }, { "Id": 2, "ADMgrType": 7, "ADId": "h_in" },
                      { "Id": 3, "ADMgrType": 7, "ADId": "h_bad" }, { "Id": 4, "ADMgrType": 7, "ADId": "h_bn" },
                      { "Id": 5, "ADMgrType": 7, "ADId": "h_iv" }, { "Id": 6, "ADMgrType": 7, "ADId": "h_nt" } ],
          "RuleInfo": [ { "Id": 1, "Ads": [1] }, { "Id": 2, "Ads": [3, 2] }, { "Id": 3, "Ads": [3] }, { "Id": 4, "Ads": [4] },
                        { "Id": 5, "Ads": [5] }, { "Id": 6, "Ads": [6] } ] }
        """;

    private static HouseAdView? View() => EngineObject.FindObjectOfType<HouseAdView>();

    private static string? TextOf(string name) => GameObject.Find(name)?.GetComponent<Text>()?.Value;

    [Fact]
    public void LoadsAnswerFromTheNetworkThreadAfterTheirDelayOrFailAsConfigured()
    {
        var w = new ADWorld(Rules);
        w.Center.Load(2);
        w.Center.Load(3);
        Assert.Empty(w.Loads); // nothing answers on the calling thread
        Assert.True(w.StepUntil(() => w.Loads.Count == 2));
        Assert.Contains((3, "house server down"), w.Loads);
        Assert.Contains((2, ""), w.Loads); // the failing first unit is passed over
        Assert.Equal("h_in", w.Center.Rules.Single(r => r.Id == 2).cur!.ADId);
    }

    [Fact]
    public void LoadTimesRunOnTheEngineClockAndAnswersArriveOnTheSameFrameEveryRun()
    {
        // 0.05 s is three frames at 60 frames per second; real time plays no part headless.
        int AnsweredAt()
        {
            var w = new ADWorld(Rules);
            w.Center.Load(1);
            for (int frame = 1; frame <= 10; frame++)
            {
                w.StepExact();
                if (w.Loads.Count > 0) return frame;
            }
            return -1;
        }

        int first = AnsweredAt();
        Assert.InRange(first, 3, 6);
        for (int run = 0; run < 5; run++) Assert.Equal(first, AnsweredAt());
    }

    [Fact]
    public void AClosedAdIsReportedToTheGameInALaterFrameNeverTheFrameOfTheClick()
    {
        // A handful of runs: with a hand-off that races the frame, some land in the click's frame.
        for (int run = 0; run < 20; run++)
        {
            var w = new ADWorld(Rules, centerInUpdate: true);
            w.Center.Load(2);
            Assert.True(w.StepUntil(() => w.Loads.Count == 1));
            w.Center.Play(2);
            Assert.True(w.StepUntil(() => View()!.CanClose));
            w.Click("btn_AdClose");
            Assert.Empty(w.Plays);
            w.StepExact(2);
            Assert.Equal((2, ""), w.Plays.Single());
        }
    }

    [Theory]
    [InlineData(1, "btn_AdClose", "", "Coins")]                   // rewarded, watched to the end
    [InlineData(1, "btn_AdSkip", "no play complete", "Coins")]    // rewarded, skipped early
    [InlineData(2, "btn_AdClose", "", "Party")]                   // interstitial, closed once its button is up
    [InlineData(5, "btn_AdClose", "", "Film")]                    // interstitial video: its close is a success
    public void AFullScreenHouseAdShowsInTheWindowAndReportsHowItEnded(int rule, string button, string expected, string title)
    {
        var w = new ADWorld(Rules);
        w.Center.Load(rule);
        Assert.True(w.StepUntil(() => w.Loads.Count == 1));
        w.Center.Play(rule);
        var unit = w.Center.Rules.Single(r => r.Id == rule).cur!.ADPlayer;
        Assert.NotNull(View());
        Assert.False(View()!.CanClose);
        Assert.Equal(rule == 1, GameObject.Find("btn_AdSkip") is not null);
        w.Step();
        Assert.Equal(title, TextOf("Title"));
        Assert.False(string.IsNullOrEmpty(TextOf("Body")));
        Assert.NotNull(GameObject.Find("Picture")!.GetComponent<Image>()!.Sprite); // the unit's own picture
        Assert.NotNull(GameObject.Find("AdBadge"));
        Assert.StartsWith(rule == 1 ? "Reward in " : "Close in ", TextOf("Countdown"));

        if (button == "btn_AdClose") Assert.True(w.StepUntil(() => View()!.CanClose));
        else w.Step(10);
        if (rule == 1 && button == "btn_AdClose")
        {
            Assert.Equal("Reward earned!", TextOf("Countdown"));
            Assert.Null(GameObject.Find("btn_AdSkip")); // no skipping what is already earned
        }
        if (rule == 1 && button == "btn_AdClose")
        {
            // The word of the reward stays in sight beside the close button, not under it.
            var line = GameObject.Find("Countdown")!;
            Assert.Equal("Reward earned!", line.GetComponent<Text>()!.Value);
            Assert.False(ScreenRect(line).IntersectsWith(ScreenRect(GameObject.Find("btn_AdClose")!)), "the reward line is under the close button");
        }
        w.Click(button);
        Assert.True(w.StepUntil(() => w.Plays.Count == 1));
        Assert.Equal((rule, expected), w.Plays.Single());
        w.Step();
        Assert.Null(View());

        // Closed, the unit loads its next ad by itself.
        Assert.False(unit.IsPlaying);
        Assert.True(w.StepUntil(() => unit.loadstate != ADBase.LoadStateTypt.NoFile));
    }

    [Theory]
    // The same units and rules, as a refreshed file would be.
    [InlineData("""{ "ADInfo": [ { "Id": 1, "ADMgrType": 7, "ADId": "h_in" } ], "RuleInfo": [ { "Id": 2, "Ads": [1] } ] }""")]
    // Rule 2 now served by another unit, the one on screen dropped.
    [InlineData("""{ "ADInfo": [ { "Id": 1, "ADMgrType": 7, "ADId": "h_iv" } ], "RuleInfo": [ { "Id": 2, "Ads": [1] } ] }""")]
    public void ARuleFileThatArrivesWhileAnAdIsUpStillLetsItsEndReachTheGame(string arriving)
    {
        using var held = new HeldRuleFile(arriving);
        var w = new ADWorld(Rules, urls: new List<string> { held.Url });
        w.Center.Load(2);
        Assert.True(w.StepUntil(() => w.Loads.Count == 1));
        Assert.True(held.Asked.Wait(TimeSpan.FromSeconds(5)), "the rule file was never asked for");
        w.Center.Play(2);
        Assert.NotNull(View());
        var before = w.Center.Rules.Single(r => r.Id == 2);

        held.Release();
        Assert.True(w.StepUntil(() => !w.Center.Rules.Contains(before)), "the downloaded file was not put in force");
        Assert.True(w.StepUntil(() => View()!.CanClose));
        w.Click("btn_AdClose");

        Assert.True(w.StepUntil(() => w.Plays.Count == 1), "the close of the ad never reached the game");
        Assert.Equal((2, ""), w.Plays.Single());
        // The rule is free again: it loads and plays as before.
        Assert.False(w.Center.Rules.Single(r => r.Id == 2).isPlaying);
        w.Center.Load(2);
        Assert.True(w.StepUntil(() => w.Loads.Count == 2));
        Assert.Equal((2, ""), w.Loads[^1]);
    }

    [Fact]
    public void ABannerIsAStripAtTheBottomUntilTheGameClosesIt()
    {
        using var log = new LogCapture(quiet: true);
        var w = new ADWorld(Rules);
        w.Center.Load(4);
        Assert.True(w.StepUntil(() => w.Loads.Count == 1));
        w.Center.Play(4);
        Assert.True(w.StepUntil(() => w.Plays.Count == 1)); // each show is a success
        var strip = GameObject.Find("Strip")!.RectTransform!;
        var corners = new Vector3[4];
        strip.GetWorldCorners(corners);
        Assert.True(corners[0].Y <= 1f, "the banner does not sit at the bottom");
        var unit = w.Center.Rules.Single(r => r.Id == 4).cur!.ADPlayer;
        w.StepExact(3 * 60);
        Assert.Single(EngineObject.FindObjectsOfType<HouseAdView>()); // a refresh replaces the strip
        Assert.Equal(2, w.Plays.Count); // one success per show: the first and its refresh
        Assert.NotNull(GameObject.Find("AdBadge"));
        Assert.Equal("Bubbles", TextOf("Title"));
        w.Center.Close(4);
        w.Step();
        Assert.Null(View());
        Assert.Equal((4, ""), w.Plays[^1]);

        w.StepExact(12 * 60); // past the refresh time: a closed banner stays closed
        Assert.Null(View());
        Assert.False(unit.IsPlaying);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error); // the whole life of a banner logs no error
    }

    [Fact]
    public void ANativeAdIsACardUnderTheCentresParentUntilTheGameClosesIt()
    {
        var w = new ADWorld(Rules);
        var slot = GameObject.CreateUI("Native slot");
        slot.AddComponent<Canvas>();
        w.Center.Data_Transform = slot.Transform;
        w.Center.Load(6);
        Assert.True(w.StepUntil(() => w.Loads.Count == 1));
        w.Center.Play(6);
        Assert.True(w.StepUntil(() => w.Plays.Count == 1)); // each show is a success
        Assert.Same(slot.Transform, View()!.Transform.Parent);
        Assert.NotNull(GameObject.Find("Card"));
        Assert.Equal("Coins", TextOf("Title"));
        Assert.NotNull(GameObject.Find("AdBadge"));
        var unit = w.Center.Rules.Single(r => r.Id == 6).cur!.ADPlayer;
        w.Center.Close(6);
        w.Step();
        Assert.Null(View());
        Assert.Equal((6, ""), w.Plays[^1]);

        w.StepExact(12 * 60); // past the refresh time: a closed card stays closed
        Assert.Null(View());
        Assert.False(unit.IsPlaying);
    }

    [Fact]
    public void ARuleFileWithoutTheHouseNetworkTakesItsAdsOffTheScreen()
    {
        var w = new ADWorld(Rules);
        w.Center.Load(4);
        Assert.True(w.StepUntil(() => w.Loads.Count == 1));
        w.Center.Play(4);
        Assert.True(w.StepUntil(() => View() is not null));

        w.Apply("""
            { "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "rv1" } ], "RuleInfo": [ { "Id": 1, "Ads": [1] } ] }
            """);
        w.Step();
        Assert.Null(View());
    }

    [Fact]
    public void EveryKindOfHouseUnitHoldsItsEntrySoASecondOneOfTheSameIdIsNotMade()
    {
        var w = new ADWorld(Rules);
        var house = w.Center.ADMgrs.Single();
        foreach (var (type, id) in new[] { (ADType.RewardedVideo, "h_rv"), (ADType.Interstitial, "h_in"), (ADType.Banner, "h_bn"),
                                           (ADType.InterstitialVideo, "h_iv"), (ADType.Native, "h_nt") })
            Assert.Null(house.CreatAD(type, id));
    }

    [Fact]
    public void ANativeAdWhoseParentWasDestroyedShowsOnACanvasOfItsOwn()
    {
        var w = new ADWorld(Rules);
        var slot = GameObject.CreateUI("Native slot");
        slot.AddComponent<Canvas>();
        w.Center.Data_Transform = slot.Transform; // the scene that held it goes away
        EngineObject.Destroy(slot);
        w.Center.Load(6);
        Assert.True(w.StepUntil(() => w.Loads.Count == 1));
        w.Center.Play(6);
        Assert.True(w.StepUntil(() => w.Plays.Count == 1));
        Assert.Null(View()!.Transform.Parent);
        Assert.NotNull(View()!.GameObject.GetComponent<Canvas>());
    }

    [Theory]
    [InlineData(4)] // banner
    [InlineData(6)] // native
    public void AnAdUnloadedWhileUpLeavesTheScreenAndItsRefreshDoesNotBringItBack(int rule)
    {
        var w = new ADWorld(Rules);
        w.Center.Load(rule);
        Assert.True(w.StepUntil(() => w.Loads.Count == 1));
        w.Center.Play(rule);
        var unit = w.Center.Rules.Single(r => r.Id == rule).cur!.ADPlayer;
        w.StepExact(); // the ad is up and starts loading the next one
        Assert.Equal(ADBase.LoadStateTypt.Loading, unit.loadstate);
        Assert.NotNull(View());

        w.Center.Clear();
        Assert.Empty(w.Center.Units);
        w.StepExact(); // the manager unloads the unit
        Assert.Null(View());
        w.StepExact(10); // long past the refresh's answer
        Assert.Null(View());
        Assert.Empty(((ADMgr_EXTypeAD)w.Center.ADMgrs.Single()).Network.Views);
        Assert.False(unit.IsPlaying);
        Assert.False(unit.m_cfg.used);
        Assert.Equal((rule, ""), w.Plays.Single()); // the show of the ad that was up, and no other
        Assert.Equal(6, w.Center.Rules.Count); // the rules stay
    }

    private static System.Drawing.RectangleF ScreenRect(GameObject go)
    {
        var corners = new Vector3[4];
        go.RectTransform!.GetWorldCorners(corners);
        return System.Drawing.RectangleF.FromLTRB(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }
}
