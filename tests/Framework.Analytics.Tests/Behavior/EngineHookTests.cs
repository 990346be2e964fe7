/*
 * Checks that engine events fan out to the back-ends in asset order, using two HookRecorder
 * instances labelled a and b that write into one shared list. Focus changes are delivered by the
 * next frame, and shutdown by the loop itself.
 */
using Framework.Analytics.Tests.Support;
using InformationCollection;

namespace Framework.Analytics.Tests.Behavior;

public class EngineHookTests
{
    [Fact]
    public void ABackEndWithAPrivateConstructorIsMadeAndFramesPauseResumeAndQuitReachEveryBackEndInListOrder()
    {
        using var w = new AnalyticsWorld();
        using var log = new LogCapture(quiet: true);
        using var content = new TempFolder();
        AnalyticsWorld.UseConfigs(content,
            ("HookRecorderConfig", "{ \"isEnabled\": true, \"label\": \"a\" }"),
            ("HookRecorderConfig", "{ \"isEnabled\": true, \"label\": \"b\" }"));
        HookRecorder.Calls.Clear();

        var ic = ICMgr.Creat();
        Assert.Equal(2, ic.ICBases.Count);
        w.Backend.Focused = false;
        w.Step();
        w.Backend.Focused = true;
        w.Step();
        w.Loop.Shutdown();

        // Within a frame the pause change reaches both back-ends before either update. Updates
        // continue while paused, and Shutdown adds the closes without another update.
        Assert.Equal(new[]
        {
            "a.pause True", "b.pause True", "a.update", "b.update",
            "a.pause False", "b.pause False", "a.update", "b.update",
            "a.close", "b.close",
        }, HookRecorder.Calls);
        Assert.Empty(log.Errors);
    }
}
