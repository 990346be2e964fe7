using System.Diagnostics;
using Jitter2.Collision;

namespace Benchmarks;

/// <summary>
/// Times the engine's contact filter where Jitter2 calls it, inside Jitter2's step and clock:
/// every call, with the cost of reading the clock taken out.
/// </summary>
internal sealed class FilterClock(IBroadPhaseFilter inner) : IBroadPhaseFilter
{
    private static readonly double EmptyTicks = Calibrate();
    private long ticks, calls;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        long start = Stopwatch.GetTimestamp();
        bool general = inner.Filter(proxyA, proxyB);
        ticks += Stopwatch.GetTimestamp() - start;
        calls++;
        return general;
    }

    /// <summary>Microseconds a step in the filter so far, over <paramref name="steps"/> steps.</summary>
    public double MicrosecondsPer(int steps) =>
        Math.Max(0, ticks - calls * EmptyTicks) * 1e6 / Stopwatch.Frequency / steps;

    private static double Calibrate()
    {
        const int Reads = 100_000;
        long total = 0;
        for (int i = 0; i < Reads; i++)
        {
            long start = Stopwatch.GetTimestamp();
            total += Stopwatch.GetTimestamp() - start;
        }
        return (double)total / Reads;
    }
}
