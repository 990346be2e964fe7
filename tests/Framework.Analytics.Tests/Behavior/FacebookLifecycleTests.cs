/*
 * Covers how the Facebook back-end depends on time: events sent before its SDK is ready are held
 * in delayActions and flushed by the first event after initialisation, and each return of focus
 * reports an activation. Stepping the world drives both initialisation and focus changes.
 */
using Framework.Analytics.Tests.Support;
using IC.Analytics;
using InformationCollection;

namespace Framework.Analytics.Tests.Behavior;

public class FacebookLifecycleTests
{
    [Fact]
    public void EventsBeforeInitialisationWaitAndGoOutInOrderWithTheFirstOneAfter()
    {
        using var w = new AnalyticsWorld();
        var ic = ICMgr.Creat();
        var fb = Assert.IsType<FacebookAnalyticsMgr>(ic.ICBases[1]);
        foreach (var name in new[] { "e1", "e2", "e3" }) ic.SendEvent(name, IcSdkEnum.FacebookAnalytics);
        Assert.DoesNotContain("Facebook.logAppEvent", w.CallNames());
        Assert.Equal(3, fb.delayActions.Count);

        w.Step(); // initialisation completes: an activation, but the queue waits for the next event
        Assert.Equal(new[] { "Adjust.start", "Facebook.init", "Facebook.activateApp" }, w.CallNames());

        ic.SendEvent("e4", IcSdkEnum.FacebookAnalytics);
        // Log order is send order, so e4 last proves the queue is emptied before the event that
        // triggers the flush.
        var logged = w.Calls().Where(c => c.Call == "logAppEvent").Select(c => c.Args.GetProperty("logEvent").GetString());
        Assert.Equal(new[] { "e1", "e2", "e3", "e4" }, logged);
        Assert.Empty(fb.delayActions);
    }

    [Fact]
    public void EveryResumeReportsAnActivationAndAPauseNone()
    {
        using var w = new AnalyticsWorld();
        ICMgr.Creat();
        w.Step();
        int Activations() => w.CallNames().Count(n => n == "Facebook.activateApp");
        Assert.Equal(1, Activations());
        for (int i = 0; i < 2; i++)
        {
            w.Backend.Focused = false;
            w.Step();
            // Losing focus adds nothing: the count is still 1 in the first round and 2 in the
            // second, and each resume then adds one, ending at 3.
            Assert.Equal(1 + i, Activations());
            w.Backend.Focused = true;
            w.Step();
        }
        Assert.Equal(3, Activations());
    }
}
