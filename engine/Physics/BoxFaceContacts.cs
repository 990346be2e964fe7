using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// Contacts of spheres and capsules with a face of a box, in closed form. Jitter2 finds every
/// contact by an iterative search over support points and then samples more of them for a
/// manifold, about a microsecond a pair; a walker's capsule on a floor is the most common pair
/// of a game scene and its answer is plain geometry: when the capsule's axis lies wholly outside
/// one face of the box, its lower end is nearest and the face normal pushes it out. That contact
/// (one point pair and the face normal, which is what Jitter2's manifold keeps for a rounded end
/// on a face) is registered here and the pair skips Jitter2's search; a pair clearly apart across
/// a face plane skips it with no contact. Every other pair (edges, corners, a capsule lying along a
/// face, big spheres whose manifold spreads over several points) goes to Jitter2 as before.
/// </summary>
internal sealed class BoxFaceContacts(JWorld world) : IBroadPhaseFilter
{
    /// <summary>
    /// A rounded end this close in height to the other end makes Jitter2's manifold sample both
    /// ends (its sampling tilts the normal by 0.01), so such capsules go the general way.
    /// </summary>
    private const float LevelAxisShare = 0.05f;

    /// <summary>Larger radii spread Jitter2's sampled points past its duplicate distance.</summary>
    private const float MaxRadius = 1f;

    /// <summary>Pairs decided here rather than by Jitter2's search, touching or apart (tools and tests).</summary>
    internal long Decided { get; private set; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var kindA = KindOf(proxyA, out var a, out var innerA);
        if (kindA == Kind.Other) return true;
        var kindB = KindOf(proxyB, out var b, out var innerB);
        if (kindB == Kind.Other || kindA == kindB) return true;
        if (b.ShapeId < a.ShapeId)
        {
            (a, b) = (b, a);
            (innerA, innerB) = (innerB, innerA);
            kindA = kindB;
        }
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        ref RigidBodyData da = ref bodyA.Data;
        ref RigidBodyData db = ref bodyB.Data;
        // Jitter2 skips these itself, after this filter.
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic)) return true;
        // Jitter2's continuous collision sweep asks this filter too; those pairs stay its own.
        if (bodyA.EnableCcd || bodyB.EnableCcd) return true;

        bool roundedFirst = kindA == Kind.Rounded;
        var rounded = roundedFirst ? Rounded.Of(a, innerA) : Rounded.Of(b, innerB);
        var box = roundedFirst ? Box.Of(b, innerB) : Box.Of(a, innerA);
        var result = Touch(rounded, box, out var deepest, out var foot, out var faceNormal);
        if (result == Result.General) return true;
        Decided++;
        if (result == Result.Apart) return false;

        // As Jitter2 reports a contact: the normal from the first shape toward the second, each
        // point the deepest of its shape inside the other; then its narrow-phase filter has a say.
        var pointA = roundedFirst ? deepest : foot;
        var pointB = roundedFirst ? foot : deepest;
        var normal = roundedFirst ? -faceNormal : faceNormal;
        float penetration = (foot - deepest).Length();
        if (world.NarrowPhaseFilter is { } narrow && !narrow.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, pointA, pointB, normal);
        return false;
    }

    internal enum Result { General, Apart, Touching }

    /// <summary>
    /// Where a sphere or capsule meets a box: <see cref="Result.Apart"/> when a face plane of the box
    /// has the whole shape beyond it; <see cref="Result.Touching"/> with the shape's deepest point,
    /// the point of the face under it and the face's outward normal, when the axis lies outside one
    /// face only and its lower end stands over that face; else <see cref="Result.General"/>. A shape
    /// resting exactly on a face touches it, as Jitter2's search finds: a walker placed on a floor
    /// keeps its resting contact.
    /// </summary>
    internal static Result Touch(in Rounded s, in Box box, out JVector deepest, out JVector foot, out JVector faceNormal)
    {
        deepest = foot = faceNormal = default;
        JVector.Subtract(in s.End0, in box.Center, out var rel0);
        JVector.Subtract(in s.End1, in box.Center, out var rel1);
        JVector.TransposedTransform(in rel0, in box.Orientation, out var p0);
        JVector.TransposedTransform(in rel1, in box.Orientation, out var p1);

        int face = -1;
        float sign = 0f, e0 = 0f, e1 = 0f; // the face found, and each end's height over it
        for (int k = 0; k < 3; k++)
        {
            float h = Axis(box.HalfSize, k);
            float c0 = Axis(p0, k), c1 = Axis(p1, k);
            for (int side = 0; side < 2; side++)
            {
                float sgn = side == 0 ? 1f : -1f;
                float d0 = sgn * c0 - h, d1 = sgn * c1 - h;
                if (MathF.Min(d0, d1) > s.Radius) return Result.Apart;
                if (d0 < 0f || d1 < 0f) continue;
                if (face >= 0) return Result.General; // beyond two faces: an edge or a corner is nearest
                (face, sign, e0, e1) = (k, sgn, d0, d1);
            }
        }
        if (face < 0 || s.Radius > MaxRadius) return Result.General;

        float axisLength = (p1 - p0).Length();
        if (MathF.Abs(e1 - e0) < LevelAxisShare * axisLength) return Result.General;
        bool lowFirst = e0 <= e1;
        JVector low = lowFirst ? p0 : p1;
        float height = lowFirst ? e0 : e1;
        for (int j = 0; j < 3; j++)
            if (j != face && MathF.Abs(Axis(low, j)) > Axis(box.HalfSize, j)) return Result.General;

        var localNormal = face switch
        {
            0 => new JVector(sign, 0f, 0f),
            1 => new JVector(0f, sign, 0f),
            _ => new JVector(0f, 0f, sign),
        };
        JVector.Transform(in localNormal, in box.Orientation, out faceNormal);
        var end = lowFirst ? s.End0 : s.End1;
        deepest = end - s.Radius * faceNormal;
        foot = end - height * faceNormal;
        return Result.Touching;
    }

    private static float Axis(in JVector v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;

    /// <summary>A sphere or capsule in world space: the ends of its axis (equal for a sphere) and its radius.</summary>
    internal readonly struct Rounded(JVector end0, JVector end1, float radius)
    {
        public readonly JVector End0 = end0;
        public readonly JVector End1 = end1;
        public readonly float Radius = radius;

        internal static Rounded Of(RigidBodyShape shape, RigidBodyShape inner)
        {
            float radius, halfLength;
            if (inner is CapsuleShape capsule) (radius, halfLength) = (capsule.Radius, 0.5f * capsule.Length);
            else (radius, halfLength) = (((SphereShape)inner).Radius, 0f);
            ref RigidBodyData data = ref shape.RigidBody.Data;
            var center = data.Position;
            var localAxis = new JVector(0f, halfLength, 0f);
            if (shape is ColliderOffsetShape offset)
            {
                center += JVector.Transform(offset.Translation, data.Orientation);
                localAxis = JVector.Transform(localAxis, offset.Transformation);
            }
            var axis = JVector.Transform(localAxis, data.Orientation);
            return new Rounded(center - axis, center + axis, radius);
        }
    }

    /// <summary>A box in world space: its center, its turn (columns are its axes) and half its size.</summary>
    internal readonly struct Box(JVector center, JMatrix orientation, JVector halfSize)
    {
        public readonly JVector Center = center;
        public readonly JMatrix Orientation = orientation;
        public readonly JVector HalfSize = halfSize;

        internal static Box Of(RigidBodyShape shape, RigidBodyShape inner)
        {
            ref RigidBodyData data = ref shape.RigidBody.Data;
            var center = data.Position;
            var orientation = JMatrix.CreateFromQuaternion(data.Orientation);
            if (shape is ColliderOffsetShape offset)
            {
                center += JVector.Transform(offset.Translation, data.Orientation);
                orientation = orientation * offset.Transformation;
            }
            return new Box(center, orientation, 0.5f * ((BoxShape)inner).Size);
        }
    }

    internal enum Kind { Other, Rounded, Box }

    /// <summary>
    /// What a proxy is for this filter, seen through the engine's offset wrapper (a pure turn and
    /// shift; other transformed shapes may scale, so they count as other shapes).
    /// </summary>
    internal static Kind KindOf(IDynamicTreeProxy proxy, out RigidBodyShape shape, out RigidBodyShape inner)
    {
        if (proxy is ColliderOffsetShape offset) (shape, inner) = (offset, offset.OriginalShape);
        else if (proxy is RigidBodyShape plain) shape = inner = plain;
        else { shape = inner = null!; return Kind.Other; }
        return inner switch
        {
            SphereShape or CapsuleShape => Kind.Rounded,
            BoxShape => Kind.Box,
            _ => Kind.Other,
        };
    }
}
