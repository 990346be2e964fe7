using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// How far from a capsule's surface a segment must stay for the closed form to decide alone;
    /// closer than this, Jitter2's own cast decides, as it does for every other query.
    /// </summary>
    private const double CapsuleMargin = 1e-3;

    private enum CapsuleOrder { Miss, Hit, Unsure }

    /// <summary>
    /// The collider <see cref="Cast"/> would report, found without Jitter2's iterative cast on
    /// capsules wherever their closed form settles the order plainly: a capsule the segment misses
    /// by a margin, or meets by a margin before or after everything else. Anything closer to a tie
    /// goes through the full cast.
    /// </summary>
    internal Collider? FirstCollider(Vector3 origin, Vector3 direction, float maxLambda, int layerMask, QueryTriggerInteraction query)
    {
        if (!MathUtil.IsFinite(origin) || !MathUtil.IsFinite(direction) || direction.LengthSquared() == 0f || !(maxLambda > 0f)) return null;
        EnsureFlushed();
        if (jitter is null || SolidsOn(layerMask) > DirectCastLimit || (IncludeTriggers(query) && AnyTriggerOn(layerMask)))
            return FullCast(origin, direction, maxLambda, layerMask, query);
        var best = new CastBest(maxLambda);
        JVector o = origin, d = direction;
        var inverse = Inverse(d);
        Collider? capsule = null;
        double capsuleLo = 0, capsuleHi = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int bits = layerMask & solidLayers; bits != 0; bits &= bits - 1)
            {
                var list = layerSolids[BitOperations.TrailingZeroCount(bits)];
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.Attached is null != (pass == 0)) continue;
                    if (!IsCapsule(c.Shape!))
                    {
                        TrySolid(c, o, d, inverse, ref best);
                        continue;
                    }
                    if (!SegmentMeetsBox(c.Shape!.WorldBoundingBox, o, inverse, best.Lambda)) continue;
                    var order = OrderOnCapsule(c, origin, direction, maxLambda, out double lo, out double hi);
                    if (order == CapsuleOrder.Miss) continue;
                    if (order == CapsuleOrder.Unsure || capsule is not null) return FullCast(origin, direction, maxLambda, layerMask, query);
                    (capsule, capsuleLo, capsuleHi) = (c, lo, hi);
                }
            }
        if (capsule is null) return best.Collider;
        if (capsuleHi < best.Lambda) return capsule;
        if (capsuleLo > best.Lambda) return best.Collider;
        return FullCast(origin, direction, maxLambda, layerMask, query);
    }

    private Collider? FullCast(Vector3 origin, Vector3 direction, float maxLambda, int layerMask, QueryTriggerInteraction query) =>
        Cast(origin, direction, maxLambda, layerMask, query, out var hit) ? hit.Collider : null;

    private bool AnyTriggerOn(int layerMask)
    {
        for (int i = 0; i < triggers.Count; i++)
            if (((layerMask >> triggers[i].Layer) & 1) != 0) return true;
        return false;
    }

    private static bool IsCapsule(RigidBodyShape shape) =>
        shape is CapsuleShape || (shape is TransformedShape t && t.OriginalShape is CapsuleShape);

    /// <summary>
    /// Where the segment origin + t·direction, t in [0, maxLambda), enters the capsule: a miss, or
    /// a hit whose ray parameter lies in [lo, hi], or unsure when it passes or starts within
    /// <see cref="CapsuleMargin"/> of the surface.
    /// </summary>
    private static CapsuleOrder OrderOnCapsule(Collider c, Vector3 origin, Vector3 direction, float maxLambda, out double lo, out double hi)
    {
        lo = hi = 0;
        var shape = c.Shape!;
        var body = c.Body!;
        CapsuleShape cap;
        JVector center = JVector.Zero, axis = JVector.UnitY;
        if (shape is TransformedShape t)
        {
            cap = (CapsuleShape)t.OriginalShape;
            center = t.Translation;
            axis = JVector.Transform(JVector.UnitY, t.Transformation);
        }
        else cap = (CapsuleShape)shape;
        var rotation = body.Orientation;
        var worldCenter = ToDouble(JVector.Transform(center, rotation) + body.Position);
        var worldAxis = Vector3D.Normalize(ToDouble(JVector.Transform(axis, rotation)));
        var half = worldAxis * (cap.Length * 0.5);
        var a = worldCenter - half;
        var b = worldCenter + half;
        double radius = cap.Radius;
        var ro = new Vector3D(origin.X, origin.Y, origin.Z);
        var rd = new Vector3D(direction.X, direction.Y, direction.Z);
        double length = rd.Length();
        rd /= length;
        double reach = maxLambda * length;

        double start = DistanceToSegment(ro, a, b);
        if (start < radius - CapsuleMargin) return CapsuleOrder.Miss; // starts inside: not a hit
        if (start <= radius + CapsuleMargin || radius <= CapsuleMargin) return CapsuleOrder.Unsure;
        double early = CapsuleEntry(ro, rd, a, b, radius + CapsuleMargin);
        if (!(early < reach)) return CapsuleOrder.Miss;
        double late = CapsuleEntry(ro, rd, a, b, radius - CapsuleMargin);
        if (double.IsPositiveInfinity(late)) return CapsuleOrder.Unsure; // grazes the surface
        lo = early / length;
        hi = late / length;
        return CapsuleOrder.Hit;
    }

    /// <summary>The first t ≥ 0 where the ray ro + t·rd (rd of unit length, ro outside) enters the capsule a–b of radius r; infinity when it does not.</summary>
    private static double CapsuleEntry(Vector3D ro, Vector3D rd, Vector3D a, Vector3D b, double r)
    {
        double first = double.PositiveInfinity;
        var ba = b - a;
        var oa = ro - a;
        double baba = Vector3D.Dot(ba, ba), bard = Vector3D.Dot(ba, rd), baoa = Vector3D.Dot(ba, oa);
        double k2 = baba - bard * bard;
        if (k2 > 1e-12 * baba)
        {
            // The side of the cylinder between the two caps.
            double k1 = baba * Vector3D.Dot(oa, rd) - baoa * bard;
            double k0 = baba * Vector3D.Dot(oa, oa) - baoa * baoa - r * r * baba;
            double h = k1 * k1 - k2 * k0;
            if (h >= 0)
            {
                double t = (-k1 - Math.Sqrt(h)) / k2;
                double y = baoa + t * bard;
                if (t >= 0 && y > 0 && y < baba) first = t;
            }
        }
        first = Math.Min(first, SphereEntry(ro, rd, a, r));
        return Math.Min(first, SphereEntry(ro, rd, b, r));
    }

    private static double SphereEntry(Vector3D ro, Vector3D rd, Vector3D center, double r)
    {
        var oc = ro - center;
        double b = Vector3D.Dot(rd, oc), c = Vector3D.Dot(oc, oc) - r * r;
        double h = b * b - c;
        if (h < 0) return double.PositiveInfinity;
        double t = -b - Math.Sqrt(h);
        return t >= 0 ? t : double.PositiveInfinity;
    }

    private static double DistanceToSegment(Vector3D p, Vector3D a, Vector3D b)
    {
        var ab = b - a;
        double len2 = Vector3D.Dot(ab, ab);
        double s = len2 > 0 ? Math.Clamp(Vector3D.Dot(p - a, ab) / len2, 0, 1) : 0;
        return (p - (a + ab * s)).Length();
    }

    private static Vector3D ToDouble(JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>A vector of doubles: the closed-form capsule test runs well clear of float rounding.</summary>
    private readonly record struct Vector3D(double X, double Y, double Z)
    {
        public static Vector3D operator +(Vector3D a, Vector3D b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
        public static Vector3D operator -(Vector3D a, Vector3D b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static Vector3D operator *(Vector3D a, double s) => new(a.X * s, a.Y * s, a.Z * s);
        public static Vector3D operator /(Vector3D a, double s) => new(a.X / s, a.Y / s, a.Z / s);
        public static double Dot(Vector3D a, Vector3D b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        public double Length() => Math.Sqrt(Dot(this, this));
        public static Vector3D Normalize(Vector3D a) => a / a.Length();
    }
}
