/*
 * Carries poses between transforms and Jitter2 bodies around a simulation step. SyncBeforeStep
 * pushes in what changed and turns move targets into velocities; SyncAfterStep writes the results
 * back. Changes are found by comparing Transform.Version with the SyncedVersion saved on the body
 * or collider, so SyncAfterStep saves the new version after its own write, or the next step would
 * take it for an outside move. SyncSolid updates a collider in place where it can and otherwise
 * calls Rebuild, which reorders the colliders list.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private void SyncBeforeStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion)
            {
                rb.SyncedVersion = t.Version;
                var position = t.Position;
                var rotation = t.Rotation;
                if (MathUtil.IsFinite(position) && MathUtil.IsFinite(rotation))
                {
                    b.Position = position;
                    b.Orientation = ToJitter(rotation);
                    Touch(rb);
                }
                else Log.Error($"Rigidbody on \"{rb.GameObject.Name}\": its transform is not finite; the body stays where it was");
            }
            // The step itself carries the body to its target, so it pushes what it meets: 0.1
            // units away with dt 0.02 gives 5 units per second. This needs dt above zero, which
            // Step checks.
            if (rb.HasMoveTarget) b.Velocity = (rb.MoveTarget - (Vector3)b.Position) / dt;
            if (rb.HasRotateTarget)
            {
                var delta = rb.RotateTarget * Quaternion.Conjugate(ToNumerics(b.Orientation));
                // q and -q are the same rotation, and a positive W picks the short way. A 270
                // degree turn has W near -0.71; negating it gives 90 degrees the other way.
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                b.AngularVelocity = s < 1e-6f ? Vector3.Zero : new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            int layer = c.GameObject.Layer;
            if (layer != c.Layer) ChangeLayer(c, layer);
            if (c.IsTrigger || c.Transform.Version == c.SyncedVersion) continue;
            // Slot i now holds what was the last collider, and c, if accepted again, sits at the
            // end, where its saved version lets the loop pass over it.
            if (!SyncSolid(c)) i--; // re-registered: the list changed under us
        }
        if (filterDirty)
        {
            filterDirty = false;
            RebuildPairs();
        }
    }

    /// <summary>Takes a moved or resized solid collider's transform into the simulation. False when it had to be rebuilt.</summary>
    private bool SyncSolid(Collider c)
    {
        // Saved before the checks below, so a pose that is not finite is skipped until the
        // transform changes again.
        c.SyncedVersion = c.Transform.Version;
        Touch(c);
        if (!ReferenceEquals(ResolveBody(c), c.Attached)) { Rebuild(c); return false; }
        ComputePose(c, out var dims, out var worldPos, out var worldRot);
        if (!MathUtil.IsFinite(worldPos) || !MathUtil.IsFinite(dims)) return true;
        var body = c.Body!;
        bool resized = dims != c.Dims;
        if (resized)
        {
            c.Dims = dims;
            c.ResizeShape(c.BaseShape!, dims);
        }
        if (c.Attached is { } rb)
        {
            RelativePose(rb, worldPos, worldRot, out var relPos, out var relRot);
            if (!SamePose(relPos, relRot, c.RelPosition, c.RelRotation))
            {
                bool wrapped = c.Shape != c.BaseShape;
                // The offset wrapper is there exactly when the pose is not identity. If the
                // collider moved onto the body's origin or off it, the kind of shape must change,
                // which takes a rebuild.
                if (wrapped == IsIdentity(relPos, relRot)) { Rebuild(c); return false; }
                c.RelPosition = relPos;
                c.RelRotation = relRot;
                if (c.Shape is ColliderOffsetShape offset)
                {
                    offset.Translation = relPos;
                    offset.Transformation = JMatrix.CreateFromQuaternion(ToJitter(relRot));
                }
                resized = true;
            }
            if (resized)
            {
                Jitter.DynamicTree.Update(c.Shape!);
                ApplyMass(rb);
            }
        }
        else
        {
            var rot = ToJitter(worldRot);
            if ((Vector3)c.PosePosition != worldPos || !c.PoseRotation.Equals(rot))
            {
                c.PosePosition = worldPos;
                c.PoseRotation = rot;
                body.Position = worldPos;
                body.Orientation = rot;
            }
            else if (resized) Jitter.DynamicTree.Update(c.Shape!);
        }
        return true;
    }

    private void Rebuild(Collider c)
    {
        Unregister(c);
        c.State = ColliderState.Pending;
        Register(c);
    }

    private void SyncAfterStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            bool moved = rb.HasMoveTarget || rb.HasRotateTarget;
            if (moved)
            {
                rb.HasMoveTarget = rb.HasRotateTarget = false;
                // Without this the velocity set to reach the target would carry the body on past
                // it in the next step.
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else if (rb.IsKinematic || !b.IsActive) continue;
            var t = rb.Transform;
            // An awake body that did not move keeps its transform (and everything under it) as is.
            if (t.Version == rb.SyncedVersion && b.Position.Equals(rb.WrittenPosition) && b.Orientation.Equals(rb.WrittenOrientation)) continue;
            rb.WrittenPosition = b.Position;
            rb.WrittenOrientation = b.Orientation;
            t.SetPositionAndRotation(b.Position, ToNumerics(b.Orientation));
            rb.SyncedVersion = t.Version;
            Touch(rb);
            var list = rb.Colliders;
            // These moved rigidly with the body, so their pose in it is unchanged, and saving the
            // version spares them a SyncSolid.
            for (int k = 0; k < list.Count; k++)
                if (!list[k].IsTrigger) list[k].SyncedVersion = list[k].Transform.Version;
        }
    }

    private static void ComputePose(Collider c, out Vector3 dims, out Vector3 worldPos, out Quaternion worldRot)
    {
        var t = c.Transform;
        worldPos = Vector3.Transform(c.Center, t.LocalToWorldMatrix);
        worldRot = Quaternion.Normalize(t.Rotation * c.AxisRotation);
        dims = c.ScaledDims(Vector3.Abs(t.LossyScale));
    }

    /// <summary>
    /// Works from the body's transform, not its Jitter2 pose. With the body at (10, 0, 0) turned 90
    /// degrees about Y, a collider at (10, 0, -1) gets relPos (1, 0, 0).
    /// </summary>
    private static void RelativePose(Rigidbody rb, Vector3 worldPos, Quaternion worldRot, out Vector3 relPos, out Quaternion relRot)
    {
        var t = rb.Transform;
        var inv = Quaternion.Conjugate(t.Rotation);
        relPos = Vector3.Transform(worldPos - t.Position, inv);
        relRot = Quaternion.Normalize(inv * worldRot);
    }

    /// <summary>
    /// Whether two poses of a collider in its body differ by no more than float rounding. Moving or
    /// turning a body re-derives its colliders' poses from the transforms, and the rounding alone
    /// must not re-insert the shape into the tree and recompute the body's mass.
    /// </summary>
    private static bool SamePose(Vector3 p, Quaternion q, Vector3 oldP, Quaternion oldQ) =>
        Vector3.DistanceSquared(p, oldP) < 1e-10f && MathF.Abs(Quaternion.Dot(q, oldQ)) > 1f - 1e-7f;

    /// <summary>
    /// Allows about 0.00001 units and a small fraction of a degree; W is taken absolute because its
    /// sign does not change the turn.
    /// </summary>
    private static bool IsIdentity(Vector3 relPos, Quaternion relRot) =>
        relPos.LengthSquared() < 1e-10f && MathF.Abs(relRot.W) > 1f - 1e-6f;

    /// <summary>
    /// A trigger has no body, so its pose and world box are kept on the collider. Shape must be set
    /// first.
    /// </summary>
    private static void SetTriggerPose(Collider c, Vector3 worldPos, Quaternion worldRot)
    {
        c.PosePosition = worldPos;
        c.PoseRotation = ToJitter(worldRot);
        c.Shape!.CalculateBoundingBox(c.PoseRotation, c.PosePosition, out c.PoseBox);
    }
}
