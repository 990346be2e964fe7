using System.Numerics;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private readonly int[] layerMasks = new int[32];
    private readonly List<Collider>[] layerSolids = CreateLayerLists();
    private int solidLayers; // bit per layer that holds a solid collider

    private static List<Collider>[] CreateLayerLists()
    {
        var lists = new List<Collider>[32];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Collider>();
        return lists;
    }

    private readonly int[] layerVersions = new int[32];

    /// <summary>
    /// A number that changes whenever a collider on one of the masked layers enters or leaves the
    /// simulation, moves, turns, or changes size or layer; casts against those layers with the same
    /// inputs give the same hits while it stays the same.
    /// </summary>
    internal int LayersVersion(int layerMask)
    {
        EnsureFlushed(); // casts see colliders enabled since the last step, so their version must too
        int sum = 0; // each version only grows, so an unchanged sum means no layer changed
        for (int bits = layerMask; bits != 0; bits &= bits - 1) sum += layerVersions[BitOperations.TrailingZeroCount(bits)];
        return sum;
    }

    private void Touch(Collider c) => layerVersions[c.Layer]++;

    /// <summary>The body moved: every layer its colliders are on changed.</summary>
    internal void Touch(Rigidbody rb)
    {
        var list = rb.Colliders;
        for (int i = 0; i < list.Count; i++) layerVersions[list[i].Layer]++;
    }

    /// <summary>The number of solid colliders on the masked layers.</summary>
    private int SolidsOn(int layerMask)
    {
        int count = 0;
        for (int bits = layerMask & solidLayers; bits != 0; bits &= bits - 1)
            count += layerSolids[BitOperations.TrailingZeroCount(bits)].Count;
        return count;
    }

    private void AddToLayer(Collider c)
    {
        var list = layerSolids[c.Layer];
        c.LayerIndex = list.Count;
        list.Add(c);
        solidLayers |= 1 << c.Layer;
    }

    private void RemoveFromLayer(Collider c)
    {
        if (c.LayerIndex < 0) return;
        var list = layerSolids[c.Layer];
        RemoveAt(list, c.LayerIndex, static (x, i) => x.LayerIndex = i);
        c.LayerIndex = -1;
        if (list.Count == 0) solidLayers &= ~(1 << c.Layer);
    }

    /// <summary>Takes a collider's new layer into the filter and the per-layer lists.</summary>
    private void ChangeLayer(Collider c, int layer)
    {
        bool listed = c.LayerIndex >= 0;
        if (listed) RemoveFromLayer(c);
        Touch(c);
        c.Layer = layer;
        Touch(c);
        if (listed) AddToLayer(c);
        filterDirty = true;
    }

    internal bool LayersCollide(int a, int b) => (layerMasks[a] & (1 << b)) != 0;

    internal void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Log.Error($"Physics.IgnoreLayerCollision: layers must be 0..31, not {layer1} and {layer2}");
            return;
        }
        if (ignore == !LayersCollide(layer1, layer2)) return;
        if (ignore)
        {
            layerMasks[layer1] &= ~(1 << layer2);
            layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            layerMasks[layer1] |= 1 << layer2;
            layerMasks[layer2] |= 1 << layer1;
        }
        filterDirty = true; // candidate pairs are rebuilt once, before the next step
    }

    /// <summary>
    /// Jitter2 re-filters its candidate pairs when it gets a different filter instance; contacts that
    /// already exist would go on pushing, so those the filter now rejects are removed here.
    /// </summary>
    private void RebuildPairs()
    {
        var jw = Jitter;
        var tree = jw.DynamicTree;
        tree.Filter = ReferenceEquals(tree.Filter, treeFilter) ? treeFilterAgain : treeFilter;
        for (int i = 0; i < contactPairs.Count; i++)
        {
            var p = contactPairs[i];
            if (p.Removed || !p.Touching || (p.A.Shape is { } sa && p.B.Shape is { } sb && TreeFilter(sa, sb))) continue;
            if (jw.GetArbiter(p.Key.Key1, p.Key.Key2, out var arbiter)) jw.Remove(arbiter);
            p.Touching = false;
        }
    }

    internal bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && !LayersCollide(layer1, layer2);

    private bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!JWorld.DefaultDynamicTreeFilter(a, b)) return false;
        if (a is not IColliderShape sa || b is not IColliderShape sb) return true;
        var ca = sa.Owner;
        var cb = sb.Owner;
        if (!LayersCollide(ca.Layer, cb.Layer)) return false;
        return IsDynamic(ca) || IsDynamic(cb);
    }

    private static bool IsDynamic(Collider c) => c.Attached is { IsKinematic: false };
}
