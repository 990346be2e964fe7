/*
 * Follows single ad units through load, show, close and reload, and checks the delayed actions and
 * the thread hand-over beneath them. A test acts as the network through Answer, Shown, Complete,
 * Closed and FailShow, then compares LoadCalls, PlayCalls and the center's answers. Time is
 * counted in frames of a sixtieth of a second: the reload after a close waits half a second, or 30
 * frames, and a banner refresh ten seconds, or 600. Results posted from worker threads are held
 * until the next w.Step().
 */
using Framework.AD.Tests.Support;

namespace Framework.AD.Tests.Behavior;

public class AdUnitLifecycleTests
{
    /// <summary>
    /// One unit per rule, so that an answer for a rule speaks for that unit: 1 is rv1, 2 is bn1 and
    /// 3 is in1.
    /// </summary>
    private const string Rules = """
        { "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "rv1" }, { "Id": 2, "ADMgrType": 6, "ADId": "bn1" },
                      { "Id": 3, "ADMgrType": 6, "ADId": "in1" } ],
          "RuleInfo": [ { "Id": 1, "Ads": [1] }, { "Id": 2, "Ads": [2] }, { "Id": 3, "Ads": [3] } ] }
        """;

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "no play complete")]
    public void ARewardedVideoRewardsOnlyWhenWatchedToTheEndAndReloadsHalfASecondAfterItCloses(bool watched, string expected)
    {
        var w = new ADWorld(Rules);
        var unit = w.Unit<ADRewardedVideo_IronSource>("rv1");
        Assert.Equal(1, unit.LoadCalls); // a unit starts loading as soon as it is made
        w.Center.Load(1);
        unit.Answer(null);
        w.Center.Play(1);
        unit.Shown();
        if (watched) unit.Complete();
        unit.Closed();
        Assert.Equal((1, expected), w.Plays.Single());
        // The flag is cleared on close; left set, it would reward the next showing without its
        // being watched.
        Assert.False(unit._complete);
        unit.Closed(); // a close while not playing is ignored
        Assert.Single(w.Plays);

        w.Step(29); // 0.48 s of game time
        Assert.Equal(1, unit.LoadCalls);
        // Makes 31 frames in all, about 0.52 s, just past the delay. The test stays one frame
        // clear of the limit on both sides.
        w.Step(2);
        Assert.Equal(2, unit.LoadCalls);
        Assert.Equal(ADBase.LoadStateTypt.Loading, unit.loadstate);
    }

    [Fact]
    public void AShowFailureReportsAndDoesNotReloadByItself()
    {
        var w = new ADWorld(Rules);
        var unit = w.Unit<ADInterstitial_IronSource>("in1");
        w.Center.Load(3);
        unit.Answer(null);
        w.Center.Play(3);
        unit.FailShow("no fill");
        // Two seconds, four times the delay of the reload after a close, so a reload started by
        // the failure would show up in LoadCalls.
        w.Step(120);
        Assert.Equal((3, "no fill"), w.Plays.Single());
        Assert.Equal(1, unit.LoadCalls);
        Assert.False(unit.IsPlaying);
    }

    [Fact]
    public void ALoadedUnitAnswersAtOnceWithoutAStepAndPlaysOnlyOnce()
    {
        var w = new ADWorld(Rules, analytics: true);
        var unit = w.Unit<ADInterstitial_IronSource>("in1");
        unit.Answer(null);
        // Counted after the unit has loaded: asking for it again must answer from what is there,
        // without a new load event.
        int events = Recorder.Events.Count;
        w.Center.Load(3);
        Assert.Equal((3, ""), w.Loads.Single());
        Assert.Equal(events, Recorder.Events.Count);
        w.Center.Play(3);
        unit.Play(); // used once: a second play without a load does nothing
        Assert.Equal(1, unit.PlayCalls);
    }

    [Fact]
    public void AShownBannerLoadsItsNextAdAtOnceShowsItAndRefreshesTenSecondsLater()
    {
        var w = new ADWorld(Rules);
        var banner = w.Unit<ADBanner_IronSource>("bn1");
        w.Center.Load(2);
        banner.Answer(null);
        w.Center.Play(2);
        banner.Shown();
        Assert.Equal((2, ""), w.Plays.Single());
        w.Step(); // the timer starts at 0: the next ad is loaded straight away
        Assert.Equal(2, banner.LoadCalls);
        banner.Answer(null); // shown at once
        Assert.Equal(2, banner.PlayCalls);
        banner.Shown();
        // A refreshed ad answers for the rule again when it is shown, so one Play by the game has
        // led to two results.
        Assert.Equal(2, w.Plays.Count);

        // 540 frames are 9 s, short of the refresh; the 61 that follow make 601, just past ten
        // seconds.
        w.Step(9 * 60);
        Assert.Equal(2, banner.LoadCalls);
        w.Step(61);
        Assert.Equal(3, banner.LoadCalls);
        banner.Answer("no fill"); // the old ad stays up, and no more refreshes until it is played anew
        w.Step(11 * 60);
        Assert.Equal(3, banner.LoadCalls);
        Assert.True(banner.IsPlaying);

        w.Center.Close(2);
        Assert.False(banner.IsPlaying);
        // Closing a banner that is up gives the third answer.
        Assert.Equal(3, w.Plays.Count);
    }

    [Theory]
    [InlineData(true)]  // the game closes it
    [InlineData(false)] // it fails to show
    public void ABannerWhoseRefreshFailedRefreshesAgainWhenShownAnew(bool closed)
    {
        var w = new ADWorld(Rules);
        var banner = w.Unit<ADBanner_IronSource>("bn1");
        w.Center.Load(2);
        banner.Answer(null);
        w.Center.Play(2);
        // One step is enough for the refresh, as its timer starts at 0. This is the second load,
        // after the one made when the unit was created.
        w.Step();
        banner.Answer("no fill"); // the refresh fails: no more refreshes while this ad is up
        if (closed)
        {
            banner.Shown();
            w.Center.Close(2);
            w.Step(40); // the reload half a second after the close
        }
        else
        {
            banner.FailShow(null);
            // A failed show does not reload by itself, so here the test asks for the load. Either
            // way it is the third.
            w.Center.Load(2);
        }
        Assert.Equal(3, banner.LoadCalls);
        banner.Answer(null);
        w.Center.Load(2);
        w.Center.Play(2);
        banner.Shown();
        w.Step();
        // The fourth load is a refresh, which shows that the earlier failure did not switch
        // refreshing off for good.
        Assert.Equal(4, banner.LoadCalls);
    }

    [Theory]
    [InlineData("rv1", 1, false)]
    [InlineData("rv1", 1, true)]
    [InlineData("in1", 3, true)]
    [InlineData("bn1", 2, false)]
    [InlineData("bn1", 2, true)]
    public void AnSdkCallThatThrowsIsAnsweredAsAFailedLoadOrShowAndTheUnitWorksAfter(string adId, int rule, bool atShow)
    {
        using var log = new LogCapture(quiet: true);
        var w = new ADWorld(Rules);
        var unit = w.Scripted(adId);
        if (atShow)
        {
            // The unit must be loaded before the fault is set, so that the exception strikes the
            // show and not the load.
            unit.Answer(null);
            w.Center.Load(rule);
            unit.Fault = new InvalidOperationException("sdk bug");
            w.Center.Play(rule);
            Assert.Equal((rule, "sdk bug"), w.Plays.Single());
        }
        else
        {
            // Ends the load begun at creation first. Only then does the Load below start a new SDK
            // call, which is the one that throws.
            unit.Answer("no fill");
            unit.Fault = new InvalidOperationException("sdk bug");
            w.Center.Load(rule);
            Assert.Equal((rule, "sdk bug"), w.Loads.Single());
        }
        Assert.True(log.Contains("sdk bug"));
        var player = w.Center.GetADOByADId(adId)!.ADPlayer;
        Assert.False(player.IsPlaying);
        Assert.Equal(ADBase.LoadStateTypt.NoFile, player.loadstate);

        // Neither the unit nor its rule is left waiting: the next load and show go through.
        unit.Fault = null;
        w.Center.Load(rule);
        unit.Answer(null);
        Assert.Equal((rule, ""), w.Loads.Last());
        // Compared with a count taken here, so the check does not depend on whether the faulty
        // show was counted.
        int plays = unit.PlayCalls;
        w.Center.Play(rule);
        Assert.Equal(plays + 1, unit.PlayCalls);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void ANetworkWhoseFrameStepThrowsIsLoggedAndTheNetworksAfterItStillStep()
    {
        using var log = new LogCapture(quiet: true);
        // Network 4 is listed first and so steps first; its exception comes before network 6 has
        // had its turn in each frame.
        var w = new ADWorld("""
            { "ADInfo": [ { "Id": 9, "ADMgrType": 4, "ADId": "t1" }, { "Id": 1, "ADMgrType": 6, "ADId": "rv1" } ],
              "RuleInfo": [ { "Id": 1, "Ads": [1] } ] }
            """);
        var unit = w.Unit<ADRewardedVideo_IronSource>("rv1");
        unit.Answer(null);
        w.Center.Load(1);
        w.Center.Play(1);
        unit.Closed();

        w.Step(31); // the reload half a second after the close is run by the unit's own network

        Assert.Equal(2, unit.LoadCalls);
        Assert.True(log.Contains("frame bug"));
    }

    [Fact]
    public void ResultsPostedFromWorkerThreadsArriveAtTheNextManagerUpdateInPostingOrder()
    {
        var w = new ADWorld(Rules);
        var order = new List<int>();
        var ctx = MSynchronizationContext.Instance;
        const int perThread = 500;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // The number travels as the state argument, so each post keeps its own value although
            // i moves on. The list needs no lock, because these callbacks run on the main thread
            // during the step.
            for (int i = 0; i < perThread; i++) ctx.Post(s => order.Add((int)s!), t * perThread + i);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(order);
        ctx.Post(_ => order.Add(-1), null); // on the main thread: at once
        Assert.Equal(new[] { -1 }, order);

        w.Step();
        Assert.Equal(4 * perThread + 1, order.Count);
        for (int t = 0; t < 4; t++)
        {
            // Division gives back the thread: 1007 is post 7 of thread 2. The test for v >= 0 is
            // needed because -1 / 500 is 0 in integer division, which would count the -1 as thread
            // 0's.
            var mine = order.Where(v => v / perThread == t && v >= 0).ToList();
            // Order is promised within one thread only; how the four threads interleave is left
            // open.
            Assert.Equal(Enumerable.Range(t * perThread, perThread), mine);
        }
    }

    [Fact]
    public void ALoadAnsweredOnAWorkerThreadReachesTheRuleAtTheNextFrame()
    {
        var w = new ADWorld(Rules);
        w.Center.Load(1);
        w.Scripted("rv1").AnswerFromWorker(null);
        Assert.Empty(w.Loads);
        w.Step();
        Assert.Equal((1, ""), w.Loads.Single());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ADelayedActionOfZeroOrOneFramesRunsAtTheFirstUpdate(int frames)
    {
        var d = new DalayDo();
        var ran = new List<string>();
        d.DoFrame(frames, () =>
        {
            ran.Add("a");
            d.DoFrame(1, () => ran.Add("added"));
        });
        d.DoFrame(2, () => ran.Add("b"));
        d.OnUpdata();
        // In the first update "a" runs and adds an action of one frame, which the same walk
        // reaches and runs, while "b" still has a frame to wait.
        Assert.Equal(new[] { "a", "added" }, ran); // added during the walk, looked at in the same walk
        d.OnUpdata();
        Assert.Equal(new[] { "a", "added", "b" }, ran);
        Assert.Empty(d.items);
    }

    [Fact]
    public void ADelayedActionThatThrowsRunsOnceIsLoggedAndTheOthersStillRun()
    {
        using var log = new LogCapture(quiet: true);
        var d = new DalayDo();
        var ran = new List<string>();
        d.DoFrame(1, () =>
        {
            ran.Add("faulty");
            throw new InvalidOperationException("action bug");
        });
        d.DoFrame(1, () => ran.Add("next"));
        d.OnUpdata();
        // The second update would run the faulty action again if its exception had kept it in the
        // list.
        d.OnUpdata();
        Assert.Equal(new[] { "faulty", "next" }, ran);
        Assert.Empty(d.items);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("action bug"));
    }
}
