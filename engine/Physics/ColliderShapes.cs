using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A Jitter shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>
    /// The ray's first entry into the capsule (the side or an end sphere), in closed form: Jitter2
    /// casts capsules by iteration, which costs many times more and stops within 1e-4 of the surface.
    /// A ray that starts inside reports a hit at 0 with no normal, as Jitter2's casts do.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float r = Radius, h = 0.5f * Length;
        JVector o = origin, d = direction;
        var fromAxis = new JVector(o.X, o.Y - Math.Clamp(o.Y, -h, h), o.Z);
        if (fromAxis.LengthSquared() <= r * r) return true;
        float best = float.PositiveInfinity;
        var hitFrom = JVector.Zero; // the hit point minus the nearest point of the axis
        float side = d.X * d.X + d.Z * d.Z;
        if (side > 0f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float disc = b * b - side * (o.X * o.X + o.Z * o.Z - r * r);
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / side;
                float y = o.Y + t * d.Y;
                if (t >= 0f && y >= -h && y <= h)
                {
                    best = t;
                    hitFrom = new JVector(o.X + t * d.X, 0f, o.Z + t * d.Z);
                }
            }
        }
        EndSphere(o, d, h, r, ref best, ref hitFrom);
        EndSphere(o, d, -h, r, ref best, ref hitFrom);
        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        normal = JVector.NormalizeSafe(hitFrom);
        return true;
    }

    private static void EndSphere(JVector o, JVector d, float y, float r, ref float best, ref JVector hitFrom)
    {
        var m = new JVector(o.X, o.Y - y, o.Z);
        float a = d.LengthSquared(), b = JVector.Dot(m, d);
        float disc = b * b - a * (m.LengthSquared() - r * r);
        if (disc < 0f) return;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f || t >= best) return;
        best = t;
        hitFrom = m + t * d;
    }
}

/// <summary>A collider's shape offset and turned inside its rigid body.</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}
