using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private readonly int[] layerMasks = new int[32];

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
