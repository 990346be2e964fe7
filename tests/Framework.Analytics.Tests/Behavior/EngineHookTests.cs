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
        var folder = Path.Combine(content.Path, ICMgr.ConfigFolder);
        Directory.CreateDirectory(folder);
        foreach (var label in new[] { "a", "b" })
            File.WriteAllText(Path.Combine(folder, label + ".json"),
                "{ \"type\": \"Framework.Analytics.Tests.Support.HookRecorderConfig\", \"fields\": { \"isEnabled\": true, \"label\": \"" + label + "\" } }");
        Resources.ContentRoot = content.Path;
        HookRecorder.Calls.Clear();

        var ic = ICMgr.Creat();
        Assert.Equal(2, ic.ICBases.Count);
        w.Backend.Focused = false;
        w.Step();
        w.Backend.Focused = true;
        w.Step();
        w.Loop.Shutdown();

        Assert.Equal(new[]
        {
            "a.pause True", "b.pause True", "a.update", "b.update",
            "a.pause False", "b.pause False", "a.update", "b.update",
            "a.close", "b.close",
        }, HookRecorder.Calls);
        Assert.Empty(log.Errors);
    }
}
