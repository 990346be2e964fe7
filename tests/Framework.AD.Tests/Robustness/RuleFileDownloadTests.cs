/*
 * Drives the ad centre through rule-file downloads over real HTTP on loopback and checks which
 * rules are in force afterwards. Each download test starts a ConfigServer, passes its addresses to
 * an ADWorld and steps frames until a rule count or a log line shows that the download was
 * handled; the assertions after that point depend on this wait. The last test needs no server: it
 * throws from a listener and from a posted callback, then checks that later results still arrive.
 */
using Framework.AD.Tests.Support;

namespace Framework.AD.Tests.Robustness;

public class RuleFileDownloadTests
{
    /// <summary>
    /// Keeps rule 7 on rv1 and adds rule 8 on in1, so the rule count going from 1 to 2 marks the
    /// moment the download takes over.
    /// </summary>
    private const string Downloaded = """
        { "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "rv1" }, { "Id": 2, "ADMgrType": 6, "ADId": "in1" } ],
          "RuleInfo": [ { "Id": 7, "Ads": [1] }, { "Id": 8, "Ads": [2], "PlayDur": 3 } ] }
        """;

    [Fact]
    public void ADownloadedRuleFileReplacesTheShippedOneAndKeepsItsUnits()
    {
        using var server = new ConfigServer();
        server.SetRuleFile(Downloaded);
        // The first address fails (404): the next one is tried.
        var w = new ADWorld(urls: new List<string> { server.Base + "/Config/1/1/ADRuleCfg_Nowhere.json", server.Base + ConfigServer.RulePath });
        w.Center.Load(7); // the shipped file is in force until the download arrives
        // Held so that Assert.Same below can tell a kept entry from a new one with the same ADId.
        var shipped = w.Center.GetADOByADId("rv1");
        Assert.Equal(new[] { 7 }, w.Center.Rules.Select(r => r.Id));

        Assert.True(w.StepUntil(() => w.Center.Rules.Count == 2));
        Assert.Same(shipped, w.Center.GetADOByADId("rv1"));
        Assert.Equal(new[] { 7, 8 }, w.Center.Rules.Select(r => r.Id));
    }

    [Fact]
    public void WhenEveryAddressFailsTheShippedRulesStayAndNothingElseIsTried()
    {
        using var server = new ConfigServer();
        using var keys = new OpenLogKeys(LogHelper.SYS);
        using var log = new LogCapture(quiet: true);
        var w = new ADWorld(urls: new List<string> { server.Base + "/Config/1/1/A.json", server.Base + "/Config/1/1/B.json" });
        w.Center.Load(7);

        // B is the last address, so its failure ends the list; the five extra frames give a
        // further attempt the chance to raise the message count above 2, one per address.
        Assert.True(w.StepUntil(() => log.Contains("/Config/1/1/B.json failed")));
        w.Step(5);

        Assert.Equal(new[] { 7 }, w.Center.Rules.Select(r => r.Id));
        Assert.Equal(2, log.Messages.Count(m => m.Contains("ADCenter: rule file", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData("{ this is not json", "downloaded rule file refused")]
    [InlineData("""{ "ADInfo": [ { "Id": 1, "ADMgrType": 42, "ADId": "rv1" } ], "RuleInfo": [] }""", "unknown network 42")]
    [InlineData("""{ "ADInfo": [ { "Id": 1, "ADMgrType": 0, "ADId": "rv1" } ], "RuleInfo": [] }""", "no manager for network ADMOB")]
    [InlineData("""{ "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "ghost" } ], "RuleInfo": [] }""", "unit \"ghost\" unknown to IronSource")]
    [InlineData("[1, 2, 3]", "downloaded rule file refused")]
    [InlineData("", "refused (empty)")]
    [InlineData("null", "refused (not a JSON object)")]
    public void ABadDownloadIsLoggedUnderSysAndTheRulesInForceStay(string body, string logged)
    {
        using var server = new ConfigServer();
        server.SetRuleFile(body);
        using var keys = new OpenLogKeys(LogHelper.SYS);
        using var log = new LogCapture(quiet: true);
        var w = new ADWorld(urls: new List<string> { server.Base + ConfigServer.RulePath });
        w.Center.Load(7);
        // The rule object itself is kept, since a reload of equal content would pass a check by Id
        // but not Assert.Same.
        var rule = w.Center.Rules.Single();
        Assert.True(w.StepUntil(() => log.Contains(logged)));
        Assert.Same(rule, w.Center.Rules.Single());
        Assert.NotNull(w.Center.GetADOByADId("rv1"));
    }

    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheCentreGoesOn()
    {
        using var log = new LogCapture(quiet: true);
        var w = new ADWorld("""
            { "ADInfo": [ { "Id": 1, "ADMgrType": 6, "ADId": "rv1" }, { "Id": 2, "ADMgrType": 6, "ADId": "in1" } ],
              "RuleInfo": [ { "Id": 1, "Ads": [1] }, { "Id": 2, "Ads": [2] } ] }
            """);
        // Subscribed after ADWorld's own handler, so w.Loads already has its entry when this one
        // throws; hence both rules are expected in the list at the end.
        w.Center.OnLoadResult += (_, _) => throw new InvalidOperationException("listener bug");
        w.Center.Load(1);
        w.Scripted("rv1").Answer(null);
        Assert.True(log.WaitFor("listener bug"));
        // A posted result that throws does not stop the ones behind it.
        var ran = new List<int>();
        Worker.Run(() =>
        {
            // The throwing callback is queued first, so ran gets its 1 only if the queue goes on
            // past the exception.
            MSynchronizationContext.Instance.Post(_ => throw new InvalidOperationException("posted bug"), null);
            MSynchronizationContext.Instance.Post(_ => ran.Add(1), null);
        });
        w.Step();
        Assert.Equal(new[] { 1 }, ran);
        Assert.True(log.WaitFor("posted bug"));
        w.Center.Load(2);
        w.Scripted("in1").Answer(null);
        Assert.Equal(new[] { (1, ""), (2, "") }, w.Loads);
    }
}
