using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Exact overlap of a trigger volume with another collider. Sphere volumes (the common case: clouds
/// and ranges around a point) are tested in closed form; other pairs go through Jitter2's general test.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>Trigger <paramref name="t"/> (pose of its own) against solid <paramref name="o"/> carried by <paramref name="body"/>.</summary>
    public static bool TriggerVsSolid(Collider t, Collider o, RigidBodyShape shape, JBody body)
    {
        if (t is SphereCollider)
        {
            SolidPose(o, body, out var pos, out var rot);
            return SphereVs(t.PosePosition, t.Dims.X, o, pos, rot);
        }
        return NarrowPhase.Overlap(t.Shape!, shape, t.PoseRotation, body.Orientation, t.PosePosition, body.Position);
    }

    public static bool TriggerVsTrigger(Collider a, Collider b)
    {
        if (a is SphereCollider) return SphereVs(a.PosePosition, a.Dims.X, b, b.PosePosition, PhysicsWorld.ToNumerics(b.PoseRotation));
        if (b is SphereCollider) return SphereVs(b.PosePosition, b.Dims.X, a, a.PosePosition, PhysicsWorld.ToNumerics(a.PoseRotation));
        return NarrowPhase.Overlap(a.Shape!, b.Shape!, a.PoseRotation, b.PoseRotation, a.PosePosition, b.PosePosition);
    }

    /// <summary>The world pose of a solid collider's primitive (its body's pose, times its offset inside the body).</summary>
    private static void SolidPose(Collider o, JBody body, out Vector3 pos, out Quaternion rot)
    {
        pos = body.Position;
        rot = PhysicsWorld.ToNumerics(body.Orientation);
        if (ReferenceEquals(o.Shape, o.BaseShape)) return;
        pos += Vector3.Transform(o.RelPosition, rot);
        rot *= o.RelRotation;
    }

    private static bool SphereVs(Vector3 center, float radius, Collider o, Vector3 pos, Quaternion rot)
    {
        switch (o)
        {
            case SphereCollider:
            {
                float r = radius + o.Dims.X;
                return Vector3.DistanceSquared(center, pos) <= r * r;
            }
            case BoxCollider:
            {
                var local = Vector3.Transform(center - pos, Quaternion.Conjugate(rot));
                var half = o.Dims * 0.5f;
                var closest = Vector3.Clamp(local, -half, half);
                return Vector3.DistanceSquared(local, closest) <= radius * radius;
            }
            case CapsuleCollider:
            {
                var local = Vector3.Transform(center - pos, Quaternion.Conjugate(rot));
                float half = o.Dims.Y * 0.5f;
                var onAxis = new Vector3(0f, Math.Clamp(local.Y, -half, half), 0f);
                float r = radius + o.Dims.X;
                return Vector3.DistanceSquared(local, onAxis) <= r * r;
            }
            default:
                return false;
        }
    }
}
