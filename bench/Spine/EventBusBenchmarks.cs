/*
 * Times one post through EventManager against a direct call of a multicast delegate, with the same
 * counter methods behind both. Setup puts each counter on the bus and into the delegate, and
 * Cleanup takes them off the bus again.
 */
using BenchmarkDotNet.Attributes;

namespace Benchmarks.Spine;

/// <summary>One post to the game's bus beside one call of a plain multicast delegate with the same handlers.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private sealed class Counter
    {
        public int Calls;

        public void OnEvent(EventMessageArgs? args) => Calls++;
    }

    private readonly List<Counter> counters = new();
    private Action<EventMessageArgs?>? multicast;
    private string key = "";

    [Params(1, 7)]
    public int Handlers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        key = "bench-" + Handlers;
        for (int i = 0; i < Handlers; i++)
        {
            var c = new Counter();
            counters.Add(c);
            EventManager.RegisterEvent(key, c.OnEvent);
            multicast += c.OnEvent;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The list is what lets the same target and method be named again here, so it may only be
        // cleared after this loop.
        foreach (var c in counters) EventManager.UnRegisterEvent(key, c.OnEvent);
        counters.Clear();
        multicast = null;
    }

    [Benchmark(Baseline = true)]
    public void MulticastDelegate() => multicast!(null);

    [Benchmark]
    public void PostEvent() => EventManager.PostEvent(key, null);
}
