using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One engine frame with 1,000 objects whose behaviours have an empty per-frame hook, beside
/// the floor for that work: 1,000 virtual calls through a List. Goal: no bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameLoopBench
{
    private const int ObjectCount = 1000;

    private FrameLoop loop = null!;
    private readonly List<Ticker> tickers = new();

    public sealed class EmptyUpdate : Behaviour
    {
        protected internal override void Update() { }
    }

    public class Ticker
    {
        public virtual void Tick() { }
    }

    public sealed class EmptyTicker : Ticker
    {
        public override void Tick() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        var world = new World(new HeadlessBackend());
        loop = new FrameLoop(world);
        for (int i = 0; i < ObjectCount; i++) new GameObject("Obj" + i).AddComponent<EmptyUpdate>();
        for (int i = 0; i < ObjectCount; i++) tickers.Add(new EmptyTicker());
        loop.Run(120); // first-frame hooks done, lists settled
    }

    [Benchmark(Description = "engine frame, 1,000 empty Update hooks")]
    public void EngineFrame() => loop.RunFrame();

    [Benchmark(Baseline = true, Description = "peer: 1,000 virtual calls through a List<T>")]
    public void VirtualCallsThroughList()
    {
        var list = tickers;
        for (int i = 0; i < list.Count; i++) list[i].Tick();
    }
}
