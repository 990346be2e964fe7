/*
 * Exercises the ad rule center through JSON rule files: which unit a rule loads and plays, what it
 * answers, and what happens when a file is replaced, faulty or missing. A test builds an ADWorld
 * from JSON, calls Load, Play or Close with a rule id, and takes the network's part through
 * Scripted(id), where Answer(null) is a successful load and Answer(text) a failed one. Results
 * gather in w.Loads and w.Plays as (rule id, error) pairs, with an empty string for success. Work
 * done in a manager's update, such as freeing a dropped unit, shows only after w.Step().
 */
using Framework.AD.Tests.Support;

namespace Framework.AD.Tests.Api;

public class ADCenterRuleTests
{
    /// <summary>
    /// One rule, 3, over two units of the same network. PlayDur is the rest time in seconds between
    /// plays, which the In CD test counts out in frames.
    /// </summary>
    private const string TwoRewarded = """
        { "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "rv1" }, { "Id": 2, "ADMgrType": 6, "ADId": "rv2" } ],
          "RuleInfo": [ { "Id": 3, "Ads": [1, 2], "PlayDur": 30 } ] }
        """;

    [Theory]
    [InlineData("fail-a", "fail-b", null, "fail-b")]       // both fail: one answer, the second error
    [InlineData("fail-a", null, "rv2", "")]                // first fails, second loads: success
    [InlineData(null, "fail-b", "rv1", "")]                // first loads: success at once, the late failure is ignored
    public void ARuleAnswersOnceWhenItsFirstUnitLoadsOrAllHaveFailed(string? first, string? second, string? playable, string expected)
    {
        var w = new ADWorld(TwoRewarded);
        w.Center.Load(3);
        w.Scripted("rv1").Answer(first);
        // One failure is no answer yet, since rv2 may still load. In the first row the list stays
        // empty here and gets (3, "fail-b") only once rv2 has failed too.
        if (first is not null) Assert.Empty(w.Loads);
        w.Scripted("rv2").Answer(second);
        // This must change nothing: the second row keeps rv2 as the current unit, and the first
        // keeps none although a unit has now loaded.
        w.Scripted("rv1").Answer(null); // a later success of the first unit
        Assert.Equal(new[] { (3, expected) }, w.Loads);
        var rule = w.Center.Rules.Single();
        Assert.Equal(playable, rule.cur?.ADId);
    }

    [Theory]
    [InlineData("[1, 1]", new[] { "rv1" }, "ADRule 3 names unit 1 (rv1) again")]
    [InlineData("[2, 1, 2, 1]", new[] { "rv2", "rv1" }, "ADRule 3 names unit 2 (rv2) again")]
    [InlineData("[1, 4]", new[] { "rv1" }, "ADRule 3 names unit 4 (rv1) again")] // two entries for one ad unit id
    public void ARuleNamingAUnitTwiceKeepsItOnceSoItsLoadIsAnswered(string ads, string[] kept, string logged)
    {
        // Keys and capture are opened before the world is built, so that a line logged while the
        // file is applied is not missed.
        using var keys = new OpenLogKeys(LogHelper.SYS);
        using var log = new LogCapture(quiet: true);
        // The ordinal match is case-sensitive: it fills in ADS and leaves the key "Ads" alone.
        var w = new ADWorld("""
            { "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "rv1" }, { "Id": 2, "ADMgrType": 6, "ADId": "rv2" },
                          { "Id": 4, "ADMgrType": 6, "ADId": "rv1" } ],
              "RuleInfo": [ { "Id": 3, "Ads": ADS, "PlayDur": 0 } ] }
            """.Replace("ADS", ads, StringComparison.Ordinal));

        w.Center.Load(3);
        foreach (var id in kept) w.Scripted(id).Answer("fail-" + id);
        // For [2, 1, 2, 1] the kept units are rv2 and rv1, so the one answer is "fail-rv1". A
        // repeat counted as a unit of its own would leave the rule waiting for an answer that does
        // not come.
        Assert.Equal(new[] { (3, "fail-" + kept[^1]) }, w.Loads);
        Assert.Equal(kept, w.Center.Rules.Single().Ads.Select(a => a.ADId));
        // Log lines arrive on the logging thread, so the line is waited for, not looked up once.
        Assert.True(log.WaitFor(logged));

        // A unit that loads still plays through the rule as usual.
        w.Center.Load(3);
        w.Scripted(kept[0]).Answer(null);
        Assert.Equal((3, ""), w.Loads[^1]);
        w.Center.Play(3);
        Assert.Equal(1, w.Scripted(kept[0]).PlayCalls);
        // Complete has to come before Closed: a rewarded video closed without it answers with an
        // error instead of the empty string checked below.
        w.Unit<ADRewardedVideo_IronSource>(kept[0]).Complete();
        w.Scripted(kept[0]).Closed();
        w.Step();
        Assert.Equal(new[] { (3, "") }, w.Plays);

        // The ad is used up: the rule has nothing to play until it loads again.
        w.Center.Play(3);
        Assert.Equal((3, "ADRule no load"), w.Plays[^1]);
    }

    [Fact]
    public void PlayWithinTheRestTimeAnswersInCdEvenWhenTheFirstPlayFailedToShow()
    {
        var w = new ADWorld(TwoRewarded);
        w.Center.Load(3);
        w.Scripted("rv1").Answer(null);
        w.Center.Play(3);
        Assert.Equal(1, w.Scripted("rv1").PlayCalls);
        // With no error text from the network, the rule's answer falls back to "ShowFail".
        w.Scripted("rv1").FailShow(null);
        Assert.Equal((3, "ShowFail"), w.Plays[^1]);

        w.Center.Load(3);
        w.Scripted("rv2").Answer(null);
        w.Center.Play(3);
        // The rest time counts from the play call, even though nothing was shown. The second unit
        // is loaded by now, so the refusal is not for want of an ad.
        Assert.Equal((3, "ADRule In CD"), w.Plays[^1]);
        Assert.Equal(0, w.Scripted("rv2").PlayCalls);

        // At sixty frames a second 1801 frames are just over 30 s; the extra frame takes the clock
        // past PlayDur.
        w.Step(30 * 60 + 1); // 30 s of real time later the rule plays again
        w.Center.Play(3);
        Assert.Equal(1, w.Scripted("rv2").PlayCalls);
    }

    [Fact]
    public void AnUnknownRuleAnswersNoRuleAndARuleWithoutUnitsIsNotMade()
    {
        var w = new ADWorld("""
            { "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "rv1" } ],
              "RuleInfo": [ { "Id": 3, "Ads": [1] }, { "Id": 4, "Ads": [9, 10] }, { "Id": 6, "Ads": [] } ] }
            """);
        // Rule 4 names only units that ADInfo does not list, and rule 6 names none, so neither is
        // made. Id 5 in the loop below is in no rule at all, and the three must answer alike.
        Assert.Equal(new[] { 3 }, w.Center.Rules.Select(r => r.Id));
        foreach (var id in new[] { 4, 5, 6 })
        {
            w.Center.Load(id);
            w.Center.Play(id);
            w.Center.Close(id);
        }
        // One entry per id in each list: Load and Play answer "no rule", while Close on an unknown
        // rule adds nothing.
        Assert.Equal(new[] { (4, "no rule"), (5, "no rule"), (6, "no rule") }, w.Loads);
        Assert.Equal(new[] { (4, "no rule"), (5, "no rule"), (6, "no rule") }, w.Plays);
    }

    [Fact]
    public void ASecondRuleFileKeepsTheUnitsItStillNamesAndDropsTheRest()
    {
        var w = new ADWorld("""
            { "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "rv1" }, { "Id": 2, "ADMgrType": 6, "ADId": "rv2" },
                          { "Id": 3, "ADMgrType": 7, "ADId": "h_in" } ],
              "RuleInfo": [ { "Id": 1, "Ads": [1, 2] }, { "Id": 2, "Ads": [3] } ] }
            """);
        // Managers stand in the order in which the file first names their network: 6, then 7.
        var mgr = w.Center.ADMgrs[0];
        var house = w.Center.ADMgrs[1];
        var kept = w.Center.GetADOByADId("rv1")!;
        var dropped = w.Center.GetADOByADId("rv2")!;

        w.Apply("""
            { "ADInfo": [ { "Id": 5, "ADMgrType": 6, "ADId": "rv1" }, { "Id": 6, "ADMgrType": 6, "ADId": "rv3" } ],
              "RuleInfo": [ { "Id": 9, "Ads": [5, 6] } ] }
            """);
        // Units are matched between files by ADId, not by Id: rv1 stays the same object and only
        // its number goes from 1 to 5, so that rule 9 finds it under the new one.
        Assert.Same(kept, w.Center.GetADOByADId("rv1"));
        Assert.Equal(5, kept.Id);
        Assert.Same(mgr, Assert.Single(w.Center.ADMgrs));
        Assert.Null(w.Center.GetADOByADId("rv2"));
        // Dropping only marks the player; it leaves the manager's list at the next step, checked
        // further down.
        Assert.True(dropped.ADPlayer.__clear);
        Assert.Empty(house.adItems);
        Assert.Equal(new[] { "rv1", "rv3" }, w.Center.Rules.Single().Ads.Select(a => a.ADId));

        w.Step(); // the manager unloads the dropped unit, which frees its entry for a new unit
        Assert.DoesNotContain(dropped.ADPlayer, mgr.adItems);
        Assert.False(dropped.ADPlayer.m_cfg.used);

        // A network dropped before and named again gets a live manager, updated with the others.
        w.Apply("""
            { "ADInfo": [ { "Id": 7, "ADMgrType": 7, "ADId": "h_rv" } ], "RuleInfo": [ { "Id": 2, "Ads": [7] } ] }
            """);
        Assert.Equal(new[] { "h_rv" }, w.Center.Units.Select(u => u.ADId)); // the first unit is dropped too
        var again = Assert.Single(w.Center.ADMgrs);
        Assert.Equal(ADMgrType.EXTypeAD, again.m_type);
        // The new file must not bring back the manager that was dropped, whose unit list was
        // emptied.
        Assert.NotSame(house, again);
        w.Center.Load(2);
        // This network is not scripted: it answers by itself after some frames, so the test steps
        // until the answer is there.
        Assert.True(w.StepUntil(() => w.Loads.Count == 1));
        Assert.Equal((2, ""), w.Loads.Single());
    }

    [Fact]
    public void StepsReachTheAnalyticsAsNamedEventsInOrder()
    {
        var w = new ADWorld(TwoRewarded, analytics: true);
        w.Center.Load(3);
        w.Scripted("rv1").Answer(null);
        w.Center.Play(3);
        // The last number follows the unit's progress: 0 when its load starts, 1 when it has
        // loaded, 2 when it is played, and 3 below once it was watched to the end. Both units
        // start loading, so rv2's 0 comes before rv1's 1.
        Assert.Equal(new[] { "A--D--S+6+1+rv1+0", "A--D--S+6+1+rv2+0", "A--D--S+6+1+rv1+1", "A--D--S+6+1+rv1+2" }, Recorder.Events);
        w.Unit<ADRewardedVideo_IronSource>("rv1").Complete();
        w.Scripted("rv1").Closed();
        Assert.Equal("A--D--S+6+1+rv1+3", Recorder.Events[^1]); // the watched ad
    }

    [Fact]
    public void BadEntriesAreLoggedUnderSysAndTheRestOfTheFileApplies()
    {
        using var keys = new OpenLogKeys(LogHelper.SYS);
        using var log = new LogCapture(quiet: true);
        var w = new ADWorld("""
            { "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "nope" }, { "Id": 2, "ADMgrType": 6, "ADId": "nt1" },
                          { "Id": 3, "ADMgrType": 6, "ADId": "rv1" }, { "Id": 3, "ADMgrType": 6, "ADId": "rv2" },
                          { "Id": 6, "ADMgrType": 2, "ADId": "m1" },
                          { "Id": 4, "ADMgrType": 0, "ADId": "x" }, { "Id": 5, "ADMgrType": 6, "ADId": "rv3" } ],
              "RuleInfo": [ { "Id": 1, "Ads": [3] } ] }
            """);
        Assert.True(log.WaitFor("NO AD:nope"));
        Assert.True(log.WaitFor("AD be used:nt1")); // listed, but the network has no native unit class
        Assert.True(log.WaitFor("adIDic contain:3"));
        Assert.True(log.WaitFor("NO AD:m1")); // Mintegral has a manager but no configuration asset
        // AdMob has no manager class: the walk ends there, so rv3 is never made.
        Assert.Null(w.Center.GetADOByADId("rv3"));
        // Of the two entries with Id 3 the first one wins, so the rule gets rv1. The rules are
        // still read although the walk over the units ended early.
        Assert.Equal("rv1", w.Center.Rules.Single().Ads.Single().ADId);
    }

    [Theory]
    [InlineData("""{ "Id": 1, "ADMgrType": 6, "ADId": "rv1" }, { "Id": 2, "ADMgrType": 3, "ADId": "u1" }""", "network start bug")]
    [InlineData("""{ "Id": 2, "ADMgrType": 6, "ADId": "iv1" }, { "Id": 1, "ADMgrType": 6, "ADId": "rv1" }""", "unit start bug")]
    public void ANetworkOrUnitWhoseStartThrowsIsLoggedAndLeftOutAndTheRestOfTheFileApplies(string units, string logged)
    {
        // The second row lists the faulty unit ahead of the good one, so the good one does not
        // survive merely by coming first.
        using var log = new LogCapture(quiet: true);
        var w = new ADWorld("""{ "ADInfo": [ UNITS ], "RuleInfo": [ { "Id": 1, "Ads": [1] }, { "Id": 2, "Ads": [2] } ] }""".Replace("UNITS", units, StringComparison.Ordinal));

        Assert.True(log.Contains(logged));
        // Rule 2 names only the unit that was left out, so it ends up without units and is not
        // made.
        Assert.Equal(new[] { 1 }, w.Center.Rules.Select(r => r.Id));
        w.Center.Load(1);
        w.Scripted("rv1").Answer(null);
        Assert.Equal((1, ""), w.Loads.Single());
    }

    [Fact]
    public void ANetworkWhoseClearThrowsWhenDroppedIsLoggedAndTheNewFileStillApplies()
    {
        using var log = new LogCapture(quiet: true);
        var w = new ADWorld("""
            { "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "rv1" }, { "Id": 9, "ADMgrType": 5, "ADId": "x1" } ],
              "RuleInfo": [ { "Id": 1, "Ads": [1] } ] }
            """);
        Assert.Equal(2, w.Center.ADMgrs.Count);

        // This file no longer names network 5, which drops that manager and runs its faulty clear.
        // The rules must be replaced all the same: 1 goes and 2 comes.
        w.Apply("""{ "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "rv1" } ], "RuleInfo": [ { "Id": 2, "Ads": [1] } ] }""");

        Assert.True(log.Contains("clear bug"));
        Assert.Single(w.Center.ADMgrs);
        Assert.Equal(new[] { 2 }, w.Center.Rules.Select(r => r.Id));
    }

    [Fact]
    public void WithoutAShippedFileEveryRequestAnswersNoRule()
    {
        using var keys = new OpenLogKeys(LogHelper.SYS);
        using var log = new LogCapture(quiet: true);
        var w = new ADWorld();
        // Has to be set before the first request, because that request is what makes the center
        // look for the shipped file.
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "AD", "Pictures");
        w.Center.Load(7);
        w.Center.Play(7);
        w.Center.Close(7);
        Assert.True(log.WaitFor("InitLocalConfig NO File:ADRuleCfg_Android"));
        // Gives a repeated line time to arrive from the logging thread; three requests may log the
        // missing file only once.
        Thread.Sleep(50);
        Assert.Single(log.Messages, l => l.Contains("InitLocalConfig NO File:ADRuleCfg_Android", StringComparison.Ordinal));
        Assert.Equal((7, "no rule"), w.Loads.Single());
        Assert.Equal((7, "no rule"), w.Plays.Single());
    }

    [Fact]
    public void TheShippedFileServesTheFirstRequest()
    {
        // No JSON is passed, so the rules can only come from the shipped file, read on the Load
        // below.
        var w = new ADWorld();
        w.Center.Load(7);
        Assert.Equal("rv1", w.Center.Rules.Single().Ads.Single().ADId);
        w.Scripted("rv1").Answer(null);
        Assert.Equal((7, ""), w.Loads.Single());
    }

    [Fact]
    public void AUnitHoldsItsConfigurationEntrySoASecondUnitOfTheSameIdIsNotMade()
    {
        var w = new ADWorld(TwoRewarded);
        var mgr = w.Center.ADMgrs.Single();
        // The rule's own unit holds the entry for rv1, so asking the manager for it again gives
        // null.
        Assert.Null(mgr.CreatAD(ADType.RewardedVideo, "rv1"));
        var any = mgr.CreatAD(ADType.RewardedVideo, "");
        Assert.Equal("rv3", any!.Id); // the first free entry of that kind
        // The rule holds rv1 and rv2 and the line above took rv3, so no entry of this kind is
        // left.
        Assert.Null(mgr.CreatAD(ADType.RewardedVideo, ""));
        any.Unload();
        // The entry becomes free when the manager's update carries out the unload, so the step
        // must come before the next CreatAD.
        w.Step();
        Assert.NotNull(mgr.CreatAD(ADType.RewardedVideo, "rv3"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a manager whose pause hook throws is logged; the units after it are still passed on
    public void APauseOrResumeReachesTheManagerOfEveryLiveUnitOncePerUnit(bool faulty)
    {
        using var log = new LogCapture(quiet: true);
        var w = new ADWorld("""
            { "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "rv1" }, { "Id": 2, "ADMgrType": 6, "ADId": "in1" },
                          { "Id": 3, "ADMgrType": 7, "ADId": "h_in" } ],
              "RuleInfo": [ { "Id": 1, "Ads": [1, 2, 3] } ] }
            """);
        var mgr = (ADMgr_IronSource)w.Center.ADMgrs[0];
        mgr.PauseFaulty = faulty;
        w.Center.OnAppPause(true);
        w.Center.OnAppPause(false);
        // rv1 and in1 share this manager and h_in belongs to another, so it hears each change
        // twice. The faulty row expects the same four entries: a throw for the first unit must not
        // stop the call for the second.
        Assert.Equal(new[] { true, true, false, false }, mgr.Pauses);
        Assert.Equal(faulty, log.Contains("pause bug"));

        w.Center.Clear(); // no live unit: nobody hears of a pause
        w.Center.OnAppPause(true);
        Assert.Equal(4, mgr.Pauses.Count);
    }
}
