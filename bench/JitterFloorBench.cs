using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>
/// What any physics step costs before a single body is added: one step of an empty Jitter2 world
/// (its narrow phase walks every slot of its pair table, 16,384 at the least), beside the same walk
/// written as a plain loop over an array of that many 8-byte slots. Two more rows step empty worlds
/// with Jitter2's public knobs that could touch it (the tree's automatic optimisation off, a
/// trimmed world that may not sleep bodies): the walk stays. The last world row has its pair table
/// fitted by the engine's <c>PairTable</c>, as every engine world has: what is left of the walk.
/// </summary>
[MemoryDiagnoser]
public class JitterFloorBench
{
    private const int PairSlots = 16384;

    private Jitter2.World world = null!;
    private Jitter2.World untuned = null!;
    private Jitter2.World trimmed = null!;
    private Jitter2.World fitted = null!;
    private long[] slots = [];

    [GlobalSetup]
    public void Setup()
    {
        world = new Jitter2.World();
        untuned = new Jitter2.World();
        untuned.DynamicTree.EnableAutomaticOptimization = false;
        trimmed = new Jitter2.World { AllowDeactivation = false };
        trimmed.Trim();
        fitted = new Jitter2.World();
        Engine.PairTable.Fit(fitted.DynamicTree);
        if (fitted.DynamicTree.HashSetInfo.TotalSize != Engine.PairTable.MinimumSlots)
            throw new InvalidOperationException("the pair table was not fitted");
        slots = new long[PairSlots];
        slots[100] = 1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        untuned.Dispose();
        trimmed.Dispose();
        fitted.Dispose();
    }

    [Benchmark(Baseline = true, Description = "empty Jitter2 world: one step (single-threaded)")]
    public void EmptyWorldStep() => world.Step(0.02f, false);

    [Benchmark(Description = "empty world, tree optimisation off")]
    public void EmptyWorldStepNoTreeOptimization() => untuned.Step(0.02f, false);

    [Benchmark(Description = "empty world, trimmed, no sleeping")]
    public void EmptyWorldStepTrimmed() => trimmed.Step(0.02f, false);

    [Benchmark(Description = "empty world, pair table fitted (256 slots)")]
    public void EmptyWorldStepFitted() => fitted.Step(0.02f, false);

    [Benchmark(Description = "peer: a plain loop over 16,384 pair slots")]
    public int PlainSlotScan()
    {
        int found = 0;
        var s = slots;
        for (int i = 0; i < s.Length; i++)
            if (s[i] != 0) found++;
        return found;
    }
}
