using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int queryMask;

    /// <summary>
    /// Casts, and trigger volumes, whose layers hold at most this many solid colliders test each of
    /// them directly instead of walking Jitter2's tree of every shape (sight lines against a level's
    /// walls, a sight volume that meets only the player). Both ways find the same; zero sends every
    /// query through the tree.
    /// </summary>
    internal int DirectCastLimit { get; set; } = 24;

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && s.Owner.State == ColliderState.Registered && ((queryMask >> s.Owner.Layer) & 1) != 0;

    // A ray that starts inside a shape does not hit that shape.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    private bool IncludeTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>The closest hit along origin + t·direction for t in [0, maxLambda).</summary>
    internal bool Cast(Vector3 origin, Vector3 direction, float maxLambda, int layerMask, QueryTriggerInteraction query, out RaycastHit hit)
    {
        hit = default;
        if (!MathUtil.IsFinite(origin) || !MathUtil.IsFinite(direction) || direction.LengthSquared() == 0f || !(maxLambda > 0f)) return false;
        EnsureFlushed();
        var best = new CastBest(maxLambda);
        JVector o = origin, d = direction;
        if (jitter is not null && SolidsOn(layerMask) <= DirectCastLimit)
        {
            // Static colliders first: they are cheap to cast, and a near hit lets the box test
            // skip the bodies behind it, whose shapes may need Jitter2's iterative cast.
            var inverse = Inverse(d);
            for (int pass = 0; pass < 2; pass++)
                for (int bits = layerMask & solidLayers; bits != 0; bits &= bits - 1)
                {
                    var list = layerSolids[BitOperations.TrailingZeroCount(bits)];
                    for (int i = 0; i < list.Count; i++)
                        if (list[i].Attached is null == (pass == 0)) TrySolid(list[i], o, d, inverse, ref best);
                }
        }
        else if (jitter is not null)
        {
            queryMask = layerMask;
            bool found = float.IsPositiveInfinity(maxLambda)
                ? jitter.DynamicTree.RayCast(o, d, rayPre, rayPost, out var proxy, out var normal, out var lambda)
                : jitter.DynamicTree.RayCast(o, d, maxLambda, rayPre, rayPost, out proxy, out normal, out lambda);
            if (found && proxy is IColliderShape s) best = new CastBest(s.Owner, lambda, normal);
        }
        if (IncludeTriggers(query))
            for (int i = 0; i < triggers.Count; i++)
                if (((layerMask >> triggers[i].Layer) & 1) != 0) TryTrigger(triggers[i], o, d, ref best);
        return best.ToHit(origin, direction, out hit);
    }

    /// <summary>
    /// One line cast from <paramref name="start"/> to each of <paramref name="ends"/>, with the same
    /// hits as that many <see cref="Cast"/> calls; the colliders near the lines are found once for all.
    /// </summary>
    internal int CastsFrom(Vector3 start, ReadOnlySpan<Vector3> ends, Span<RaycastHit> hits, int layerMask, QueryTriggerInteraction query)
    {
        int n = Math.Min(ends.Length, hits.Length);
        hits[..n].Clear();
        if (n == 0 || !MathUtil.IsFinite(start)) return 0;
        EnsureFlushed();
        var min = start;
        var max = start;
        for (int i = 0; i < n; i++)
        {
            if (!MathUtil.IsFinite(ends[i])) continue;
            min = Vector3.Min(min, ends[i]);
            max = Vector3.Max(max, ends[i]);
        }
        var margin = new Vector3(BoxMargin);
        var around = new JBoundingBox(min - margin, max + margin);
        GatherSolids(around, layerMask);
        castTriggers.Clear();
        if (IncludeTriggers(query))
            for (int i = 0; i < triggers.Count; i++)
                if (((layerMask >> triggers[i].Layer) & 1) != 0 && !JBoundingBox.Disjoint(around, triggers[i].PoseBox)) castTriggers.Add(triggers[i]);
        int count = 0;
        JVector o = start;
        for (int i = 0; i < n; i++)
        {
            var direction = ends[i] - start;
            if (!MathUtil.IsFinite(direction) || direction.LengthSquared() == 0f) continue;
            var best = new CastBest(1f);
            JVector d = direction;
            var inverse = Inverse(d);
            for (int k = 0; k < castSolids.Count; k++) TrySolid(castSolids[k], o, d, inverse, ref best);
            for (int k = 0; k < castTriggers.Count; k++) TryTrigger(castTriggers[k], o, d, ref best);
            if (best.ToHit(start, direction, out hits[i])) count++;
        }
        castSolids.Clear();
        castTriggers.Clear();
        return count;
    }

    private readonly List<Collider> castSolids = new();
    private readonly List<Collider> castTriggers = new();

    /// <summary>Solid colliders on the masked layers whose boxes meet <paramref name="around"/>, into <see cref="castSolids"/>.</summary>
    private void GatherSolids(in JBoundingBox around, int layerMask)
    {
        castSolids.Clear();
        if (jitter is null) return;
        if (SolidsOn(layerMask) <= DirectCastLimit)
        {
            for (int bits = layerMask & solidLayers; bits != 0; bits &= bits - 1)
            {
                var list = layerSolids[BitOperations.TrailingZeroCount(bits)];
                for (int i = 0; i < list.Count; i++)
                    if (!JBoundingBox.Disjoint(around, list[i].Shape!.WorldBoundingBox)) castSolids.Add(list[i]);
            }
            return;
        }
        candidates.Clear();
        var sink = new ProxySink { List = candidates };
        jitter.DynamicTree.Query(ref sink, in around);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape s) continue;
            var c = s.Owner;
            if (c.State == ColliderState.Registered && !c.IsTrigger && ((layerMask >> c.Layer) & 1) != 0) castSolids.Add(c);
        }
        candidates.Clear();
    }

    /// <summary>The closest hit found so far: collider, ray parameter and surface normal.</summary>
    private struct CastBest(float lambda)
    {
        public Collider? Collider;
        public float Lambda = lambda;
        public JVector Normal;

        public CastBest(Collider collider, float lambda, JVector normal) : this(lambda)
        {
            Collider = collider;
            Normal = normal;
        }

        public readonly bool ToHit(Vector3 origin, Vector3 direction, out RaycastHit hit)
        {
            hit = default;
            if (Collider is null) return false;
            hit = new RaycastHit
            {
                Collider = Collider,
                Point = origin + direction * Lambda,
                Normal = MathUtil.NormalizeSafe(Normal),
                Distance = Lambda * direction.Length(),
            };
            return true;
        }
    }

    private static JVector Inverse(JVector d) => new(1f / d.X, 1f / d.Y, 1f / d.Z);

    /// <summary>
    /// A solid collider against the ray, with the same exact cast the tree's walk makes, after a
    /// test of its bounding box. A ray that starts inside the shape does not hit it.
    /// </summary>
    private static void TrySolid(Collider c, JVector o, JVector d, JVector inverse, ref CastBest best)
    {
        var shape = c.Shape!;
        if (!SegmentMeetsBox(shape.WorldBoundingBox, o, inverse, best.Lambda)) return;
        if (!shape.RayCast(o, d, out JVector normal, out float lambda)) return;
        if (normal.LengthSquared() == 0f || !(lambda < best.Lambda)) return;
        best = new CastBest(c, lambda, normal);
    }

    private static void TryTrigger(Collider t, JVector o, JVector d, ref CastBest best)
    {
        if (!t.PoseBox.RayIntersect(o, d, out float enter) || enter >= best.Lambda) return;
        if (!NarrowPhase.RayCast(t.Shape!, t.PoseRotation, t.PosePosition, o, d, out float lambda, out JVector normal)) return;
        if (normal.LengthSquared() == 0f || lambda >= best.Lambda) return;
        best = new CastBest(t, lambda, normal);
    }

    /// <summary>Boxes are grown by this much before a ray is tested against them, so rays that graze a face still get the exact test.</summary>
    private const float BoxMargin = 1e-3f;

    /// <summary>Whether origin + t·direction meets the box, grown by <see cref="BoxMargin"/>, for some t in [0, maxLambda).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SegmentMeetsBox(in JBoundingBox box, JVector o, JVector inverse, float maxLambda)
    {
        float enter = 0f, exit = maxLambda;
        return Slab(box.Min.X - BoxMargin, box.Max.X + BoxMargin, o.X, inverse.X, ref enter, ref exit)
            && Slab(box.Min.Y - BoxMargin, box.Max.Y + BoxMargin, o.Y, inverse.Y, ref enter, ref exit)
            && Slab(box.Min.Z - BoxMargin, box.Max.Z + BoxMargin, o.Z, inverse.Z, ref enter, ref exit);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float min, float max, float origin, float inverse, ref float enter, ref float exit)
    {
        if (float.IsInfinity(inverse)) return origin >= min && origin <= max; // parallel to the slab
        float t1 = (min - origin) * inverse, t2 = (max - origin) * inverse;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    /// <summary>Colliders overlapping a sphere, written into <paramref name="results"/> (at most its length).</summary>
    internal int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask, QueryTriggerInteraction query)
    {
        if (!MathUtil.IsFinite(position) || !(radius > 0f) || !float.IsFinite(radius)) return 0;
        EnsureFlushed();
        int count = 0;
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector p = position;
        var identity = JQuaternion.Identity;
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        if (jitter is not null)
        {
            candidates.Clear();
            var sink = new ProxySink { List = candidates };
            jitter.DynamicTree.Query(ref sink, in box);
            for (int i = 0; i < candidates.Count && count < results.Length; i++)
            {
                if (candidates[i] is not IColliderShape s) continue;
                var c = s.Owner;
                if (c.State != ColliderState.Registered || c.Body is null || ((layerMask >> c.Layer) & 1) == 0) continue;
                var body = c.Body;
                if (NarrowPhase.Overlap(sphere, (RigidBodyShape)candidates[i], identity, body.Orientation, p, body.Position)) results[count++] = c;
            }
            candidates.Clear();
        }
        if (IncludeTriggers(query))
        {
            for (int i = 0; i < triggers.Count && count < results.Length; i++)
            {
                var t = triggers[i];
                if (((layerMask >> t.Layer) & 1) == 0 || JBoundingBox.Disjoint(box, t.PoseBox)) continue;
                if (NarrowPhase.Overlap(sphere, t.Shape!, identity, t.PoseRotation, p, t.PosePosition)) results[count++] = t;
            }
        }
        return count;
    }

    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        EnsureFlushed();
        if (c.State != ColliderState.Registered || c.Shape is null || !MathUtil.IsFinite(position)) return position;
        JVector shapePos = c.Body?.Position ?? c.PosePosition;
        JQuaternion shapeRot = c.Body?.Orientation ?? c.PoseRotation;
        var point = SupportPrimitives.CreatePoint();
        JVector p = position;
        var identity = JQuaternion.Identity;
        if (!NarrowPhase.Distance(point, c.Shape, identity, shapeRot, p, shapePos, out _, out JVector onShape, out _, out float distance) || distance <= 0f)
            return position;
        return onShape;
    }
}
