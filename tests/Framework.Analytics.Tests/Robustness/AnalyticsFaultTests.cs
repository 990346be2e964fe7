/*
 * Checks that one failing part of analytics costs a log line and not the rest: a missing back-end
 * class, one that can't be built or started, one that throws on every call, an unwritable log file
 * and an event without a name. Most tests swap in their own assets through UseConfigs, with a
 * HookRecorder placed after the faulty back-end to prove that dispatch goes on past it. LogCapture
 * collects the reported errors.
 */
using Framework.Analytics.Tests.Support;
using InformationCollection;
using InformationCollection.Sdk;

namespace Framework.Analytics.Tests.Robustness;

public class AnalyticsFaultTests
{
    [Fact]
    public void AnEnabledAssetNamingAMissingClassIsLoggedAndSkippedWhileTheOthersWork()
    {
        using var w = new AnalyticsWorld();
        using var log = new LogCapture(quiet: true);
        var ic = ICMgr.Creat();
        Assert.Equal(2, ic.ICBases.Count);
        // The fixtures hold an enabled asset naming this class. It adds no back-end, so the count
        // above is still the two real ones.
        Assert.True(log.WaitFor("IC.Nowhere.GhostMgr"));
        w.Step();
        ic.SendEvent("after", IcSdkEnum.All);
        Assert.Contains("Facebook.logAppEvent", w.CallNames());
    }

    /// <summary>
    /// The last argument tells whether the back-end stays in the list. A failed constructor leaves
    /// no object, so only the recorder remains (1), while a failed Init comes after construction
    /// and the object is kept (2).
    /// </summary>
    [Theory]
    [InlineData("NeedsArgumentBackend", "ICMgr: cannot make Framework.Analytics.Tests.Support.NeedsArgumentBackend", false)]
    [InlineData("FailingConstructorBackend", "ICMgr: cannot make Framework.Analytics.Tests.Support.FailingConstructorBackend", false)]
    [InlineData("FailingInitBackend", "ICMgr: Framework.Analytics.Tests.Support.FailingInitBackend.Init failed: no token", true)]
    public void ABackEndThatCannotBeMadeOrStartedIsLoggedAndTheOneAfterItStillWorks(string backend, string error, bool kept)
    {
        using var w = new AnalyticsWorld();
        using var log = new LogCapture(quiet: true);
        using var content = new TempFolder();
        // Assets load in the order given, so the broken back-end comes first and the recorder
        // shows whether creation got past it.
        AnalyticsWorld.UseConfigs(content,
            ("BrokenBackendConfig", "{ \"isEnabled\": true, \"backend\": \"" + backend + "\" }"),
            ("HookRecorderConfig", "{ \"isEnabled\": true, \"label\": \"b\" }"));
        HookRecorder.Calls.Clear();

        var ic = ICMgr.Creat();
        Assert.Equal(kept ? 2 : 1, ic.ICBases.Count);
        Assert.Contains(log.Errors, m => m.StartsWith(error, StringComparison.Ordinal));
        ic.SendEvent("won", IcSdkEnum.All);
        Assert.Equal(new[] { "b.send won" }, HookRecorder.Calls);
    }

    [Fact]
    public void AnUnwritableLogCostsOneLineAndTheCallsGoOn()
    {
        using var w = new AnalyticsWorld();
        using var log = new LogCapture(quiet: true);
        // A file where the data folder should be: nothing can be created inside it.
        Directory.CreateDirectory(w.DataDir);
        var blocked = Path.Combine(w.DataDir, "blocked");
        File.WriteAllText(blocked, "");
        Paths.DataDirectory = blocked;
        var ic = ICMgr.Creat();
        w.Step();
        for (int i = 0; i < 5; i++) ic.SendEvent("e" + i, IcSdkEnum.All);
        Assert.True(log.WaitFor("AnalyticsLog: cannot write"));
        // Leaves time for a second message to arrive, so the single match below means one report
        // for all the failed writes and not just the first of several.
        Thread.Sleep(50);
        Assert.Single(log.Messages, l => l.Contains("AnalyticsLog: cannot write", StringComparison.Ordinal));
        Assert.True(FacebookSdk.IsInitialized);

        // With a usable folder again, the next event is written, so the earlier failure doesn't
        // switch logging off for good.
        Paths.DataDirectory = w.DataDir;
        ic.SendEvent("later", IcSdkEnum.Adjust);
        Assert.Equal("later", w.Calls()[^1].Args.GetProperty("eventToken").GetString());
    }

    [Fact]
    public void AValueEventWithoutANameIsLoggedAndDroppedWithoutLosingTheEventsQueuedAroundIt()
    {
        using var w = new AnalyticsWorld();
        using var log = new LogCapture(quiet: true);
        var ic = ICMgr.Creat();
        ic.SendEvent("before", "1", IcSdkEnum.FacebookAnalytics);
        // This nameless event is sent before initialisation and the other after it, so both the
        // queued and the direct route are tried. Each logs one error, which makes the two counted
        // below.
        ic.SendEvent(null!, "2", IcSdkEnum.FacebookAnalytics);
        w.Step();
        ic.SendEvent("after", "3", IcSdkEnum.FacebookAnalytics);
        ic.SendEvent(null!, "4", IcSdkEnum.FacebookAnalytics);
        var logged = w.Calls().Where(c => c.Call == "logAppEvent").Select(c => c.Args.GetProperty("logEvent").GetString());
        Assert.Equal(new[] { "before", "after" }, logged);
        Assert.Equal(2, log.Errors.Count(m => m.Contains("FacebookAnalyticsMgr", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABackEndThatThrowsIsLoggedPerCallAndTheBackEndsAfterItAndTheSenderGoOn()
    {
        using var w = new AnalyticsWorld();
        using var log = new LogCapture(quiet: true);
        using var content = new TempFolder();
        AnalyticsWorld.UseConfigs(content,
            ("ThrowingBackendConfig", "{ \"isEnabled\": true }"),
            ("HookRecorderConfig", "{ \"isEnabled\": true, \"label\": \"b\" }"));
        HookRecorder.Calls.Clear();

        var ic = ICMgr.Creat();
        Assert.IsType<ThrowingBackend>(ic.ICBases[0]);
        ic.SendEvent("won", IcSdkEnum.All);
        // Both back-ends here report GameAnalytics, so this narrower flag reaches them just as All
        // does.
        ic.SendEvent("stage", "3", IcSdkEnum.GameAnalytics);
        ic.SendEvent("result", new Dictionary<string, string> { ["won"] = "yes" }, IcSdkEnum.All);
        ic.BuyEvent("coins", 0.99f, IcSdkEnum.All, CurrencyEnum.USD);
        w.Backend.Focused = false;
        w.Step();
        w.Loop.Shutdown();

        // The recorder sits behind the throwing back-end and still gets every call once: four
        // events, then pause and update from the single frame, then close.
        Assert.Equal(new[] { "b.send won", "b.send stage=3", "b.send result{1}", "b.buy coins", "b.pause True", "b.update", "b.close" }, HookRecorder.Calls);
        foreach (var call in new[] { "SendEvent", "BuyEvent", "OnAppPause", "OnUpdate", "Close" })
            Assert.Contains(log.Errors, m => m.Contains("ThrowingBackend." + call + " failed: service down", StringComparison.Ordinal));
    }
}
