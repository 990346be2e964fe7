using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int queryMask;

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
        Collider? best = null;
        float bestLambda = maxLambda;
        Vector3 bestNormal = Vector3.Zero;
        JVector o = origin, d = direction;
        if (jitter is not null)
        {
            queryMask = layerMask;
            bool found = float.IsPositiveInfinity(maxLambda)
                ? jitter.DynamicTree.RayCast(o, d, rayPre, rayPost, out var proxy, out var normal, out var lambda)
                : jitter.DynamicTree.RayCast(o, d, maxLambda, rayPre, rayPost, out proxy, out normal, out lambda);
            if (found && proxy is IColliderShape s)
            {
                best = s.Owner;
                bestLambda = lambda;
                bestNormal = normal;
            }
        }
        if (IncludeTriggers(query))
        {
            for (int i = 0; i < triggers.Count; i++)
            {
                var t = triggers[i];
                if (((layerMask >> t.Layer) & 1) == 0 || !t.PoseBox.RayIntersect(o, d, out float enter) || enter >= bestLambda) continue;
                if (!NarrowPhase.RayCast(t.Shape!, t.PoseRotation, t.PosePosition, o, d, out float lambda, out JVector normal)) continue;
                if (normal.LengthSquared() == 0f || lambda >= bestLambda) continue;
                best = t;
                bestLambda = lambda;
                bestNormal = normal;
            }
        }
        if (best is null) return false;
        hit = new RaycastHit
        {
            Collider = best,
            Point = origin + direction * bestLambda,
            Normal = MathUtil.NormalizeSafe(bestNormal),
            Distance = bestLambda * direction.Length(),
        };
        return true;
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
