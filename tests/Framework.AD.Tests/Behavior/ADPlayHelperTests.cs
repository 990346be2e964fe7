/*
 * Covers ADPlayHelper, which takes a list of rule ids, the first being the main rule and the
 * others follow-ups, plays them one after another and reports through OnLoad and OnPlay. Its
 * callbacks get null for success, where the center's own lists hold an empty string. A typical
 * test scripts the units, calls Load and Play, and closes one ad after another. Several then play
 * or load a rule straight through the center, to show that a finished or disposed helper no longer
 * listens.
 */
using Framework.AD.Tests.Support;

namespace Framework.AD.Tests.Behavior;

public class ADPlayHelperTests
{
    /// <summary>
    /// Each rule has a single unit, so playing a rule tells which unit must show: 10 is rv1, 20 is
    /// in1 and 30 is in2.
    /// </summary>
    private const string Rules = """
        { "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "rv1" }, { "Id": 2, "ADMgrType": 6, "ADId": "in1" },
                      { "Id": 3, "ADMgrType": 6, "ADId": "in2" } ],
          "RuleInfo": [ { "Id": 10, "Ads": [1] }, { "Id": 20, "Ads": [2] }, { "Id": 30, "Ads": [3] } ] }
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a check that throws is logged and counts as a refusal, so the sequence still ends
    public void AFollowUpThatOnCheckRefusesIsSkippedAndTheLastAnswerFinishesWithSuccess(bool checkThrows)
    {
        using var log = new LogCapture(quiet: true);
        var w = new ADWorld(Rules);
        // The units are loaded before the helper asks, so its Load is answered inside the call and
        // needs no step.
        foreach (var id in new[] { "rv1", "in1", "in2" }) w.Scripted(id).Answer(null);
        var helper = new ADPlayHelper(w.Center, new[] { 10, 20, 30 })
        {
            // The index counts through the whole id list, main rule included: 1 is rule 20, so in1
            // is refused and in2 still plays. The throw is evaluated for that index only.
            OnCheck = i => i != 1 || (checkThrows ? throw new InvalidOperationException("check bug") : false),
        };
        var loads = new List<string?>();
        var plays = new List<string?>();
        helper.OnLoad = loads.Add;
        helper.OnPlay = plays.Add;
        helper.Load();
        Assert.Equal(new string?[] { null }, loads);

        helper.Play();
        var main = w.Unit<ADRewardedVideo_IronSource>("rv1");
        main.Complete();
        main.Closed();
        Assert.Equal(0, w.Scripted("in1").PlayCalls);
        Assert.Equal(1, w.Scripted("in2").PlayCalls);
        // in2 is still showing, and the sequence reports only when its last ad has closed.
        Assert.Empty(plays);
        w.Scripted("in2").Closed();
        Assert.Equal(new string?[] { null }, plays);

        // Released: later answers do not reach it.
        w.Center.Play(10);
        Assert.Single(plays);
        Assert.Equal(checkThrows, log.Contains("check bug"));
    }

    // The sequence ends at the main rule when it fails, and with success when every follow-up is refused.
    [Theory]
    [InlineData("no show", "no show")]
    [InlineData(null, null)]
    public void TheMainRulesAnswerFinishesWhenNoFollowUpIsPlayed(string? mainError, string? finished)
    {
        var w = new ADWorld(Rules);
        foreach (var id in new[] { "rv1", "in1", "in2" }) w.Scripted(id).Answer(null);
        // In the failing row the check would allow the follow-ups, so it is the main rule's
        // failure that stops them. In the successful row it refuses them all, which ends the
        // sequence with the main rule's success.
        var helper = new ADPlayHelper(w.Center, new[] { 10, 20, 30 }) { OnCheck = _ => mainError is not null };
        var plays = new List<string?>();
        helper.OnPlay = plays.Add;
        helper.Load();

        helper.Play();
        var main = w.Unit<ADRewardedVideo_IronSource>("rv1");
        if (mainError is null)
        {
            main.Complete();
            main.Closed();
        }
        else main.FailShow(mainError);

        Assert.Equal(new[] { finished }, plays);
        Assert.Equal(0, w.Scripted("in1").PlayCalls);
        Assert.Equal(0, w.Scripted("in2").PlayCalls);
        w.Center.Play(10); // released
        Assert.Single(plays);
    }

    [Fact]
    public void ListenersThatThrowAheadOfTheHelperDoNotKeepItsAnswersFromIt()
    {
        using var log = new LogCapture(quiet: true);
        var w = new ADWorld(Rules);
        // Both listeners subscribe before the helper does, so they are called first. A plain event
        // call stops at the first exception and would not reach the helper after them.
        w.Center.OnLoadResult += (_, _) => throw new InvalidOperationException("load listener bug");
        w.Center.OnResult += (_, _) => throw new InvalidOperationException("play listener bug");
        var helper = new ADPlayHelper(w.Center, new[] { 10 });
        var loads = new List<string?>();
        var plays = new List<string?>();
        helper.OnLoad = loads.Add;
        helper.OnPlay = plays.Add;

        helper.Load();
        w.Scripted("rv1").Answer(null);
        helper.Play();
        var main = w.Unit<ADRewardedVideo_IronSource>("rv1");
        // With only the main rule in the list, its close already ends the sequence.
        main.Complete();
        main.Closed();

        Assert.Equal(new string?[] { null }, loads);
        Assert.Equal(new string?[] { null }, plays);
        Assert.Contains(log.Lines, l => l.Message.Contains("load listener bug"));
        Assert.Contains(log.Lines, l => l.Message.Contains("play listener bug"));
    }

    [Fact]
    public void AMainRuleThatFailsToLoadUnsubscribesAndALaterLoadSubscribesAgain()
    {
        var w = new ADWorld(Rules);
        var helper = new ADPlayHelper(w.Center, new[] { 10, 20 });
        var loads = new List<string?>();
        helper.OnLoad = loads.Add;
        helper.Load();
        w.Scripted("rv1").Answer("no fill");
        // The main rule's failure is reported at once, while in1 has not answered yet.
        Assert.Equal(new[] { "no fill" }, loads);
        w.Scripted("in1").Answer(null);
        w.Center.Load(10); // not subscribed: not heard
        Assert.Single(loads);
        w.Scripted("rv1").Answer("no fill again");
        // The center did load rule 10 again, but the helper stopped listening at the first
        // failure, so its count stays at one.
        Assert.Single(loads);

        helper.Load();
        w.Scripted("rv1").Answer(null);
        Assert.Equal(new[] { "no fill", null }, loads);
        helper.Dispose();
        w.Center.Load(10); // disposed: not heard
        Assert.Equal(2, loads.Count);
    }

    [Fact]
    public void AHelperWithoutRulesLoadsAndPlaysNothing()
    {
        var w = new ADWorld(Rules);
        // A null list is accepted: Load, Play and Dispose must all pass without an exception or a
        // request to the center.
        var helper = new ADPlayHelper(w.Center, null!);
        helper.Load();
        helper.Play();
        Assert.Empty(w.Loads);
        Assert.Empty(w.Plays);
        helper.Dispose();
    }

    [Fact]
    public void EveryFollowUpIsPlayedWhenTheOneBeforeItEndsAndTheLastOneFinishes()
    {
        var w = new ADWorld(Rules);
        foreach (var id in new[] { "rv1", "in1", "in2" }) w.Scripted(id).Answer(null);
        var helper = new ADPlayHelper(w.Center, new[] { 10, 20, 30 });
        var plays = new List<string?>();
        helper.OnPlay = plays.Add;
        helper.Load();

        helper.Play();
        var main = w.Unit<ADRewardedVideo_IronSource>("rv1");
        main.Complete();
        main.Closed();
        // The pair holds the play calls of in1 and in2: closing the main ad starts only the first
        // follow-up, and closing that one starts the second.
        Assert.Equal((1, 0), (w.Scripted("in1").PlayCalls, w.Scripted("in2").PlayCalls));
        w.Scripted("in1").Closed();
        Assert.Equal((1, 1), (w.Scripted("in1").PlayCalls, w.Scripted("in2").PlayCalls));
        Assert.Empty(plays);
        w.Scripted("in2").Closed();
        Assert.Equal(new string?[] { null }, plays);
    }
}
