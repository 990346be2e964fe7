/*
 * Exercises the dispatcher end to end against the fixture assets: ICMgr.Creat turns the enabled
 * assets into back-ends, and each SendEvent or BuyEvent is checked by reading back what the
 * service SDKs wrote to the analytics log. AnalyticsWorld gives every test its own log folder and
 * resets both SDKs, so call lists start empty. Facebook finishes initialising only when a frame
 * runs, so the event tests step once first, remember the number of calls so far, and look only at
 * what follows.
 */
using Framework.Analytics.Tests.Support;
using IC.Adjust;
using IC.Analytics;
using InformationCollection;
using InformationCollection.Sdk;

namespace Framework.Analytics.Tests.Api;

public class ICMgrDispatchTests
{
    [Fact]
    public void TheEnabledAssetsMakeOneBackEndEachInLoadOrderAndASecondCreatReusesThem()
    {
        // Disposing the world clears the data directory setting and deletes the log folder, so
        // calls from one test can't turn up in the next.
        using var w = new AnalyticsWorld();
        var ic = ICMgr.Creat();
        Assert.Collection(ic.ICBases, b => Assert.IsType<AdjustMgr>(b), b => Assert.IsType<FacebookAnalyticsMgr>(b));
        Assert.Same(ic, ICMgr.Creat());
        Assert.Equal(2, ic.ICBases.Count);
        // No frame has run yet, so both entries come from Creat itself. The second Creat above
        // added nothing, which a repeated start would have shown here.
        Assert.Equal(new[] { "Adjust.start", "Facebook.init" }, w.CallNames());
        var start = w.Calls()[0].Args;
        Assert.Equal("tok123", start.GetProperty("appToken").GetString());
        Assert.Equal("Warn", start.GetProperty("logLevel").GetString());
        Assert.Equal("Production", start.GetProperty("environment").GetString());
        Assert.True(AdjustSdk.Started);

        // The dispatcher outlives the scene: a load neither destroys it nor starts the services again.
        w.World.Scenes.SetBuildScenes("Scenes/Empty");
        w.World.Scenes.LoadScene(0);
        w.Step(2);
        Assert.True(ic);
        Assert.Same(ic, ICMgr.Creat());
        // The only new entry is the activation that follows Facebook's initialisation during the
        // two frames. A restart after the scene load would have repeated the first two names.
        Assert.Equal(new[] { "Adjust.start", "Facebook.init", "Facebook.activateApp" }, w.CallNames());
    }

    /// <summary>
    /// The flag set is matched bit by bit against each back-end. Ktr has no back-end in the
    /// fixtures, so alone it yields no call, and combined with FacebookAnalytics it leaves just the
    /// Facebook one.
    /// </summary>
    [Theory]
    [InlineData(IcSdkEnum.All, "Adjust.trackEvent,Facebook.logAppEvent")]
    [InlineData(IcSdkEnum.Adjust | IcSdkEnum.FacebookAnalytics, "Adjust.trackEvent,Facebook.logAppEvent")]
    [InlineData(IcSdkEnum.Adjust, "Adjust.trackEvent")]
    [InlineData(IcSdkEnum.FacebookAnalytics | IcSdkEnum.Ktr, "Facebook.logAppEvent")]
    [InlineData(IcSdkEnum.Ktr, "")]
    public void AnEventReachesTheBackEndsWhoseFlagItsSetHolds(IcSdkEnum flags, string expected)
    {
        using var w = new AnalyticsWorld();
        var ic = ICMgr.Creat();
        w.Step(); // the Facebook SDK finishes initialising
        // Skips the two start calls and the activation, so only the calls caused by the event are
        // compared.
        int before = w.Calls().Count;
        ic.SendEvent("level_won", flags);
        var sent = w.CallNames().Skip(before);
        Assert.Equal(expected, string.Join(",", sent));
        // The services store the event name under different keys: Adjust's trackEvent under
        // eventToken, Facebook's logAppEvent under logEvent.
        foreach (var (_, call, args) in w.Calls().Skip(before))
            Assert.Equal("level_won", args.GetProperty(call == "trackEvent" ? "eventToken" : "logEvent").GetString());
    }

    [Theory]
    [InlineData(CurrencyEnum.USD, "USD")]
    [InlineData(CurrencyEnum.CNY, "CNY")]
    [InlineData(CurrencyEnum.EUR, "EUR")]
    public void BuyEventPassesTheCurrencyNameToBothServices(CurrencyEnum currency, string code)
    {
        using var w = new AnalyticsWorld();
        var ic = ICMgr.Creat();
        w.Step();
        int before = w.Calls().Count;
        ic.BuyEvent("coins_100", 0.99f, IcSdkEnum.All, currency);
        var calls = w.Calls().Skip(before).ToList();
        Assert.Equal(2, calls.Count);
        var adjust = calls[0];
        Assert.Equal(("Adjust", "trackEvent"), (adjust.Service, adjust.Call));
        Assert.Equal("coins_100", adjust.Args.GetProperty("eventToken").GetString());
        // The price is a float widened to double, about 0.9900000095, so it is compared to five
        // decimals rather than exactly.
        Assert.Equal(0.99, adjust.Args.GetProperty("revenue").GetDouble(), 5);
        Assert.Equal(code, adjust.Args.GetProperty("currency").GetString());
        var fb = calls[1];
        Assert.Equal(("Facebook", "logPurchase"), (fb.Service, fb.Call));
        Assert.Equal(0.99, fb.Args.GetProperty("logPurchase").GetDouble(), 5);
        Assert.Equal(code, fb.Args.GetProperty("currency").GetString());
        Assert.Equal("coins_100", fb.Args.GetProperty("parameters").GetProperty("mygame_packagename").GetString());
    }

    [Fact]
    public void ValueAndDictionaryEventsGoToFacebookOnlyWithTheirParameters()
    {
        using var w = new AnalyticsWorld();
        var ic = ICMgr.Creat();
        w.Step();
        int before = w.Calls().Count;
        ic.SendEvent("stage", "3", IcSdkEnum.All);
        ic.SendEvent("result", new Dictionary<string, string> { ["won"] = "yes", ["steps"] = "120" }, IcSdkEnum.All);
        var calls = w.Calls().Skip(before).ToList();
        // Both events are sent with All, yet Adjust records neither: the value and dictionary
        // forms produce Facebook calls alone.
        Assert.Equal(new[] { "Facebook.logAppEvent", "Facebook.logAppEvent" }, calls.Select(c => c.Service + "." + c.Call));
        var one = calls[0].Args;
        Assert.Equal("stage", one.GetProperty("logEvent").GetString());
        // The value travels as a parameter named after the event, stage = "3", and not as
        // Facebook's numeric sum, which stays null.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, one.GetProperty("valueToSum").ValueKind);
        Assert.Equal("3", one.GetProperty("parameters").GetProperty("stage").GetString());
        Assert.Single(one.GetProperty("parameters").EnumerateObject());
        var two = calls[1].Args.GetProperty("parameters");
        Assert.Equal("yes", two.GetProperty("won").GetString());
        Assert.Equal("120", two.GetProperty("steps").GetString());
    }
}
