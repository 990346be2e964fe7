using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;
using TovBasic.Common;

namespace Benchmarks;

/// <summary>
/// One headless frame with 1,000 running cooldowns in CDMgr, beside the same frame with 1,000
/// engine routines each waiting for its cooldown in real time (the engine's own way to wait),
/// and the empty frame both stand on.
/// </summary>
[MemoryDiagnoser]
public class CooldownBench
{
    private const int Cooldowns = 1_000;

    private sealed class Waiter : Behaviour
    {
        public IEnumerator Wait(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
        }
    }

    private FrameLoop loop = null!;

    private void NewWorld()
    {
        var world = new World(new HeadlessBackend());
        loop = new FrameLoop(world);
        Log.ConsoleEnabled = false;
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => NewWorld();

    [GlobalSetup(Target = nameof(CDMgrFrame))]
    public void SetupCDMgr()
    {
        NewWorld();
        for (int i = 0; i < Cooldowns; i++) CDMgr.SetCD("cd" + i, 1e9f, 0f);
        loop.RunFrame();
    }

    [GlobalSetup(Target = nameof(RoutineFrame))]
    public void SetupRoutines()
    {
        NewWorld();
        var waiter = new GameObject("waiters").AddComponent<Waiter>();
        for (int i = 0; i < Cooldowns; i++) waiter.StartCoroutine(waiter.Wait(1e9f));
        loop.RunFrame();
    }

    [Benchmark(Baseline = true, Description = "empty headless frame")]
    public void EmptyFrame() => loop.RunFrame();

    [Benchmark(Description = "frame with CDMgr, 1,000 running cooldowns")]
    public void CDMgrFrame() => loop.RunFrame();

    [Benchmark(Description = "peer: frame with 1,000 routines waiting real time")]
    public void RoutineFrame() => loop.RunFrame();
}
