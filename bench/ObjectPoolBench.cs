/*
 * Times taking one object from a pool and giving it back, for the project's own pool and the
 * Microsoft one. Setup caps both at 16 and stores an item in each, and every cycle returns its
 * item before the next Get, so one pooled item can serve the whole loop.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.ObjectPool;
using TovBasic.Common;
using ObjectPool = TovBasic.Common.ObjectPool<Benchmarks.ObjectPoolBench.Item>;

namespace Benchmarks;

/// <summary>
/// 1,000 get-and-return cycles of a pooled object: the framework's ObjectPool beside
/// Microsoft.Extensions.ObjectPool's default pool, both warm.
/// </summary>
[MemoryDiagnoser]
public class ObjectPoolBench
{
    private const int Cycles = 1_000;

    /// <summary>
    /// Must not be private: the using alias at the top names it from outside the class.
    /// </summary>
    public sealed class Item
    {
        public int Uses;
    }

    private sealed class ItemPolicy : PooledObjectPolicy<Item>
    {
        public override Item Create() => new();
        /// <summary>
        /// Returning true lets the pool keep the item; false would discard it and make the next Get
        /// create one.
        /// </summary>
        public override bool Return(Item obj) => true;
    }

    private ObjectPool ours = null!;
    private DefaultObjectPool<Item> peer = null!;

    [GlobalSetup]
    public void Setup()
    {
        ours = new ObjectPool(cb => cb(new Item()), null);
        ours.SetMaxLimit(16);
        ours.Add(new Item());
        peer = new DefaultObjectPool<Item>(new ItemPolicy(), 16);
        peer.Return(peer.Get());
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Cycles, Description = "TovBasic ObjectPool: Get + Add")]
    public int Ours()
    {
        int uses = 0;
        for (int i = 0; i < Cycles; i++)
        {
            var item = ours.Get()!;
            // Summing and returning the counter keeps the work observable, so it cannot be
            // optimised away.
            uses += ++item.Uses;
            ours.Add(item);
        }
        return uses;
    }

    [Benchmark(OperationsPerInvoke = Cycles, Description = "peer: DefaultObjectPool: Get + Return")]
    public int Peer()
    {
        int uses = 0;
        for (int i = 0; i < Cycles; i++)
        {
            var item = peer.Get();
            uses += ++item.Uses;
            peer.Return(item);
        }
        return uses;
    }
}
