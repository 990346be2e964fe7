using InformationCollection;

namespace Framework.AD.Tests.Support;

/// <summary>A headless world over the fixture content with an ad centre and the answers it gave.</summary>
public sealed class ADWorld
{
    /// <param name="centerInUpdate">Drive the centre from a behaviour's Update, after the frame's UI events, as the game does; else before the frame's hooks.</param>
    public ADWorld(string? rules = null, bool analytics = false, List<string>? urls = null, bool centerInUpdate = false)
    {
        Test = new TestWorld();
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        SettleEarlierTests();
        Center = new ADCenter(urls, analytics ? ICMgr.Creat() : null);
        Center.OnLoadResult += (id, e) => Loads.Add((id, e ?? ""));
        Center.OnResult += (id, e) => Plays.Add((id, e ?? ""));
        if (centerInUpdate) new GameObject("AD driver").AddComponent<CenterDriver>().Center = Center;
        else World.BeforeUpdate = Center.OnUpdate;
        if (rules is not null) Apply(rules);
    }

    // The house network's outbox, its worker and the posting context are process-wide: answers an
    // earlier test left on their way still reach that test's units, which may then open a view in
    // this world. Let them all arrive now, and take away what they opened.
    private void SettleEarlierTests()
    {
        for (int round = 0; round < 3; round++)
        {
            new HouseAdNetwork(null).Update(); // hands the shared outbox to the worker
            Assert.True(HouseAdNetwork.WaitForReports(), "the house network's worker is stuck");
            while (MSynchronizationContext.Instance.Pending > 0) MSynchronizationContext.Instance.Update();
        }
        foreach (var stray in EngineObject.FindObjectsOfType<HouseAdView>(includeInactive: true))
            World.DestroyImmediate(stray.GameObject);
    }

    public TestWorld Test { get; }
    public HeadlessBackend Backend => Test.Backend;
    public World World => Test.World;
    public FrameLoop Loop => Test.Loop;

    /// <summary>Taps the active UI object <paramref name="name"/> as a player would (two frames).</summary>
    public void Click(string name) => Assert.True(Test.Click(name), "no active \"" + name + "\"");
    public ADCenter Center { get; }
    public List<(int Rule, string Error)> Loads { get; } = new();
    public List<(int Rule, string Error)> Plays { get; } = new();

    public void Apply(string json)
    {
        var cfg = RuleFileReader.Read(json, out var error);
        Assert.True(cfg is not null, error);
        Center.LoadCfg(cfg!);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.RunFrame();
    }

    /// <summary>Steps one frame at a time, each after the house network's worker has posted what it was handed: frame-exact, as the headless game runs.</summary>
    public void StepExact(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(HouseAdNetwork.WaitForReports(), "the house network's worker is stuck");
            Loop.RunFrame();
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; worker threads answer in wall-clock time, so this waits up to five real seconds.</summary>
    public bool StepUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Loop.RunFrame();
            Thread.Sleep(1);
        }
        return done();
    }

    public T Unit<T>(string adId) where T : class => (Center.GetADOByADId(adId)?.ADPlayer as T)!;

    public IScriptedUnit Scripted(string adId) => Unit<IScriptedUnit>(adId);
}

/// <summary>Updates an ad centre in the every-frame hooks.</summary>
public sealed class CenterDriver : Behaviour
{
    public ADCenter? Center { get; set; }

    protected override void Update() => Center?.OnUpdate();
}
