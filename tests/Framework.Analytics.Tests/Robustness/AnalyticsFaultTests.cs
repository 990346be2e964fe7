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
        Assert.True(log.WaitFor("IC.Nowhere.GhostMgr"));
        w.Step();
        ic.SendEvent("after", IcSdkEnum.All);
        Assert.Contains("Facebook.logAppEvent", w.CallNames());
    }

    [Fact]
    public void AnUnwritableLogCostsOneLineAndTheCallsGoOn()
    {
        using var w = new AnalyticsWorld();
        using var log = new LogCapture(quiet: true);
        // A file where the data folder should be: nothing can be created inside it.
        var blocked = Path.Combine(w.DataDir, "blocked");
        File.WriteAllText(blocked, "");
        Paths.DataDirectory = blocked;
        var ic = ICMgr.Creat();
        w.Step();
        for (int i = 0; i < 5; i++) ic.SendEvent("e" + i, IcSdkEnum.All);
        Assert.True(log.WaitFor("AnalyticsLog: cannot write"));
        Thread.Sleep(50);
        Assert.Single(log.Messages, l => l.Contains("AnalyticsLog: cannot write", StringComparison.Ordinal));
        Assert.True(FacebookSdk.IsInitialized);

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
        ic.SendEvent(null!, "2", IcSdkEnum.FacebookAnalytics);
        w.Step();
        ic.SendEvent("after", "3", IcSdkEnum.FacebookAnalytics);
        ic.SendEvent(null!, "4", IcSdkEnum.FacebookAnalytics);
        var logged = w.Calls().Where(c => c.Call == "logAppEvent").Select(c => c.Args.GetProperty("logEvent").GetString());
        Assert.Equal(new[] { "before", "after" }, logged);
        Assert.Equal(2, log.Errors.Count(m => m.Contains("FacebookAnalyticsMgr", StringComparison.Ordinal)));
    }
}
