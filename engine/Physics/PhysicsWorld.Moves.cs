using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Longer position changes are teleports and pass through whatever is between.</summary>
    private const float MaxBlockedMove = 2f;
    /// <summary>How far a blocked move may sink into the obstacle, so that the two touch and report a contact.</summary>
    private const float ContactDepth = 0.005f;

    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;
    private Collider? sweepMover;
    private JVector sweepDirection;
    private JQuaternion sweepOrientation;
    private JVector sweepPosition;
    private Vector3 overlapNormal;
    private float overlapDepth;

    /// <summary>
    /// Where a dynamic body whose position is set to <paramref name="target"/> may go: the move
    /// stops at static colliders in the way and slides along them. Without this, a body walked by
    /// position changes sinks into walls and can come out on the other side of a thin one.
    /// </summary>
    internal Vector3 BlockedByStatic(Rigidbody rb, Vector3 target)
    {
        if (rb.Body is not { } body || jitter is null) return target;
        Vector3 start = body.Position;
        Vector3 remaining = target - start;
        float length = remaining.Length();
        if (length < 1e-6f || length > MaxBlockedMove || !MathUtil.IsFinite(target)) return target;
        if (!rb.Colliders.Exists(c => !c.IsTrigger && c.Shape is not null)) return target;
        sweepPre ??= SweepPreFilter;
        sweepPost ??= SweepPostFilter;
        sweepOrientation = body.Orientation;
        Vector3 pos = start;
        for (int pass = 0; pass < 3 && remaining.LengthSquared() > 1e-12f; pass++)
        {
            if (!FirstBlock(rb, pos, remaining, out float advance, out Vector3 n, out float depth))
            {
                pos += remaining;
                break;
            }
            bool overlapping = advance < 0f;
            advance = MathF.Max(0f, advance);
            pos += remaining * advance;
            pos += n * (overlapping ? MathF.Max(0f, ContactDepth - depth) : ContactDepth);
            var rest = remaining * (1f - advance);
            remaining = rest - Vector3.Dot(rest, n) * n;
        }
        return pos;
    }

    // The earliest block over every solid collider of the body: how far along the move (negative
    // when a collider already overlaps what blocks it), the normal from the mover into the
    // obstacle, and the overlap's depth.
    private bool FirstBlock(Rigidbody rb, Vector3 pos, Vector3 move, out float advance, out Vector3 normal, out float depth)
    {
        advance = float.PositiveInfinity;
        normal = Vector3.Zero;
        depth = 0f;
        sweepDirection = move;
        sweepPosition = pos;
        JVector p = pos, d = move;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger || c.Shape is null) continue;
            sweepMover = c;
            overlapNormal = Vector3.Zero;
            if (!jitter!.DynamicTree.SweepCast(c.Shape, sweepOrientation, p, d, 1f, sweepPre!, sweepPost!,
                    out _, out _, out _, out JVector hitNormal, out float lambda)) continue;
            Vector3 n = hitNormal;
            bool overlapping = n.LengthSquared() == 0f;
            float at = overlapping ? -1f : Math.Clamp(lambda, 0f, 1f);
            if (at >= advance) continue;
            advance = at;
            normal = MathUtil.NormalizeSafe(overlapping ? overlapNormal : n); // points from the mover into the obstacle
            depth = overlapping ? overlapDepth : 0f;
        }
        sweepMover = null;
        return advance != float.PositiveInfinity;
    }

    private bool SweepPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && s.Owner.State == ColliderState.Registered && s.Owner.Attached is null
        && sweepMover is not null && LayersCollide(sweepMover.Layer, s.Owner.Layer);

    // Only surfaces the move heads into block it; an obstacle the mover already overlaps blocks
    // only the part of the move that would go deeper.
    private bool SweepPostFilter(DynamicTree.SweepCastResult result)
    {
        Vector3 dir = sweepDirection;
        Vector3 n = result.Normal;
        if (n.LengthSquared() > 0f) return Vector3.Dot(n, dir) > 1e-4f * dir.Length() * n.Length();
        if (result.Entity is not IColliderShape s || s.Owner.Body is not { } body || sweepMover?.Shape is not { } shape) return false;
        if (!NarrowPhase.Collision(shape, (RigidBodyShape)result.Entity, sweepOrientation, body.Orientation, sweepPosition, body.Position,
                out _, out _, out JVector normal, out float depth)) return false;
        Vector3 pn = normal;
        if (Vector3.Dot(pn, dir) <= 1e-4f * dir.Length() * pn.Length()) return false;
        overlapNormal = pn;
        overlapDepth = depth;
        return true;
    }
}
