/*
 * Compares three ways to hand a million small callbacks from worker threads to one draining
 * thread. Each benchmark zeroes the shared counter, lets Start launch the producers, drains on the
 * calling thread until the counter reaches the total, and then joins the workers. The callback
 * itself bumps the counter, so the drain loops stop on work executed, not on work posted. Thread
 * creation and joining fall inside the measured time in all three.
 */
using System.Collections.Concurrent;
using System.Threading.Channels;
using BenchmarkDotNet.Attributes;
using TovBasic.AD;

namespace Benchmarks.Ads;

/// <summary>
/// 1,000,000 results posted from 4 worker threads and drained on the main thread: through the ad
/// posting context, beside a ConcurrentQueue&lt;Action&gt; and an unbounded Channel&lt;Action&gt; drained the
/// same way. Each post carries one delegate, as an SDK callback does; figures are per item.
/// </summary>
[MemoryDiagnoser]
public class PostingContextBench
{
    private const int Producers = 4;
    private const int Items = 1_000_000;
    /// <summary>
    /// Producers must divide Items exactly, as 1,000,000 / 4 = 250,000 does. With 3 producers just
    /// 999,999 callbacks would be posted and the drain loops would spin forever.
    /// </summary>
    private const int PerProducer = Items / Producers;

    /// <summary>
    /// Incremented without a lock or Interlocked, which holds as long as callbacks run on the
    /// draining thread and the workers do no more than post.
    /// </summary>
    private static int received;
    private static readonly SendOrPostCallback Count = static _ => received++;

    [GlobalSetup]
    public void Setup() => MSynchronizationContext.Instance.SetMainThread();

    [Benchmark(Baseline = true, OperationsPerInvoke = Items, Description = "MSynchronizationContext.Post + Update")]
    public int PostingContext()
    {
        var ctx = MSynchronizationContext.Instance;
        ctx.SetMainThread();
        received = 0;
        var workers = Start(() =>
        {
            for (int i = 0; i < PerProducer; i++) ctx.Post(Count, null);
        });
        while (received < Items) ctx.Update();
        Join(workers);
        return received;
    }

    [Benchmark(OperationsPerInvoke = Items, Description = "peer: ConcurrentQueue<Action>")]
    public int ConcurrentQueuePeer()
    {
        var queue = new ConcurrentQueue<Action>();
        received = 0;
        var workers = Start(() =>
        {
            for (int i = 0; i < PerProducer; i++)
            {
                // Both locals are declared inside the loop, so each post allocates a fresh closure
                // as well as its delegate, and both show in the memory figures.
                var callback = Count;
                object? state = null;
                queue.Enqueue(() => callback(state));
            }
        });
        while (received < Items)
            while (queue.TryDequeue(out var a)) a();
        Join(workers);
        return received;
    }

    [Benchmark(OperationsPerInvoke = Items, Description = "peer: System.Threading.Channels (unbounded, single reader)")]
    public int ChannelPeer()
    {
        var channel = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = false });
        var writer = channel.Writer;
        var reader = channel.Reader;
        received = 0;
        var workers = Start(() =>
        {
            for (int i = 0; i < PerProducer; i++)
            {
                var callback = Count;
                object? state = null;
                // The result can be ignored: an unbounded channel refuses a write only once it is
                // completed, and nothing here completes it.
                writer.TryWrite(() => callback(state));
            }
        });
        while (received < Items)
            while (reader.TryRead(out var a)) a();
        Join(workers);
        return received;
    }

    private static Thread[] Start(Action produce)
    {
        var threads = new Thread[Producers];
        for (int t = 0; t < Producers; t++)
        {
            threads[t] = new Thread(() => produce()) { IsBackground = true };
            threads[t].Start();
        }
        return threads;
    }

    private static void Join(Thread[] threads)
    {
        foreach (var t in threads) t.Join();
    }
}
