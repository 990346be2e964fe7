/*
 * Takes colliders and rigid bodies into and out of the Jitter2 world. The Add methods only mark
 * and queue; EnsureFlushed later builds the simulation objects, bodies first, so that ResolveBody
 * can find a live body when Register handles a collider. Register makes a collider a trigger in
 * our own list, a shape on its rigid body, or a shape on a static body of its own, and Unregister
 * undoes that choice. The bodies, colliders and triggers lists have no fixed order: entries store
 * their own index, which RemoveAt keeps right.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Only a collider in state None is queued, so a second call cannot put it in the list twice.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        if (c.State != ColliderState.None) return;
        c.Physics = this;
        c.State = ColliderState.Pending;
        pendingColliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.State == ColliderState.Pending) pendingColliders.Remove(c);
        else if (c.State == ColliderState.Registered) Unregister(c);
        c.State = ColliderState.None;
    }

    /// <summary>
    /// The collider ends up Pending and re-enters at the next flush; one that was not added stays
    /// out.
    /// </summary>
    internal void Reregister(Collider c)
    {
        if (c.State == ColliderState.None) return;
        RemoveCollider(c);
        AddCollider(c);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Pending || rb.Body is not null) return;
        rb.Physics = this;
        rb.Pending = true;
        pendingBodies.Add(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Pending)
        {
            rb.Pending = false;
            pendingBodies.Remove(rb);
        }
        if (rb.Body is null) return;
        // Its colliders look for a new carrier at the next flush (static, or a body further up).
        scratchColliders.Clear();
        // Reregister takes colliders out of rb.Colliders, so the loop runs over a copy.
        scratchColliders.AddRange(rb.Colliders);
        // This has to happen while rb.Body is still set: Unregister compares it with c.Body to
        // tell a shape on a shared body from a static body that must be removed.
        foreach (var c in scratchColliders) Reregister(c);
        var body = rb.Body;
        rb.Body = null;
        body.BeginCollide -= onBeginCollide;
        body.EndCollide -= onEndCollide;
        Jitter.Remove(body);
        RemoveAt(bodies, rb.ListIndex, static (r, i) => r.ListIndex = i);
        rb.ListIndex = -1;
        rb.HasMoveTarget = rb.HasRotateTarget = false;
    }

    /// <summary>Brings colliders and bodies enabled since the last call into the simulation.</summary>
    internal void EnsureFlushed()
    {
        // Returning here also keeps the Jitter getter from creating a world while there is nothing
        // to put in it.
        if (pendingBodies.Count == 0 && pendingColliders.Count == 0) return;
        var jw = Jitter;
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            rb.Pending = false;
            if (rb.IsDestroyed || rb.Body is not null) continue;
            var t = rb.Transform;
            var body = jw.CreateRigidBody();
            body.Tag = rb;
            body.Position = t.Position;
            body.Orientation = ToJitter(t.Rotation);
            body.BeginCollide += onBeginCollide;
            body.EndCollide += onEndCollide;
            rb.Body = body;
            rb.SyncedVersion = t.Version;
            rb.ListIndex = bodies.Count;
            bodies.Add(rb);
            ApplyMotionType(rb);
            body.AffectedByGravity = rb.UseGravity;
            body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
            // Colliders already in the simulation below this body now belong to it.
            for (int k = colliders.Count - 1; k >= 0; k--)
            {
                // Counting down is needed because Reregister fills slot k with the last entry,
                // which this loop has already looked at.
                var c = colliders[k];
                // A nearer body keeps its colliders: with a live body B below this one, a collider
                // under B still resolves to B. Those that change hands are queued and registered
                // further down in this same call.
                if (!ReferenceEquals(c.Attached, rb) && c.Transform.IsChildOf(t) && ReferenceEquals(ResolveBody(c), rb)) Reregister(c);
            }
        }
        pendingBodies.Clear();
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            if (c.IsDestroyed || c.State != ColliderState.Pending) continue;
            Register(c);
        }
        pendingColliders.Clear();
    }

    /// <summary>
    /// Walks from the collider's own object up through its parents and returns the first body that
    /// is in the simulation. Bodies still pending or disabled have no Body and are passed over;
    /// null means that no body carries the collider.
    /// </summary>
    private static Rigidbody? ResolveBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.Body is not null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private void Register(Collider c)
    {
        var jw = Jitter;
        c.Attached = ResolveBody(c);
        c.Layer = c.GameObject.Layer;
        c.SyncedVersion = c.Transform.Version;
        ComputePose(c, out var dims, out var worldPos, out var worldRot);
        if (!MathUtil.IsFinite(worldPos) || !MathUtil.IsFinite(dims))
        {
            Log.Error($"Collider on \"{c.GameObject.Name}\" has a non-finite position or size; it stays out of the simulation");
            c.State = ColliderState.None;
            return;
        }
        try
        {
            c.Dims = dims;
            c.BaseShape = c.CreateShape(dims);
            if (c.IsTrigger)
            {
                c.Shape = c.BaseShape;
                c.Body = null;
                SetTriggerPose(c, worldPos, worldRot);
                c.TriggerIndex = triggers.Count;
                triggers.Add(c);
                c.Attached?.Colliders.Add(c);
            }
            else if (c.Attached is { } rb)
            {
                RelativePose(rb, worldPos, worldRot, out c.RelPosition, out c.RelRotation);
                // A shape at the body's own origin and orientation is used directly; another, say
                // one unit to the side, is wrapped so that it keeps its offset. SyncSolid relies
                // on this choice.
                c.Shape = IsIdentity(c.RelPosition, c.RelRotation)
                    ? c.BaseShape
                    : new ColliderOffsetShape(c, c.BaseShape, c.RelPosition, JMatrix.CreateFromQuaternion(ToJitter(c.RelRotation)));
                c.Body = rb.Body!;
                // Preserve leaves the mass alone while the shape goes in; ApplyMass then works it
                // out from rb.Mass.
                c.Body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
                rb.Colliders.Add(c);
                ApplyMass(rb);
                shapeOwners[c.Shape.ShapeId] = c;
            }
            else
            {
                var body = jw.CreateRigidBody();
                body.Tag = c;
                body.MotionType = MotionType.Static;
                body.Position = worldPos;
                body.Orientation = ToJitter(worldRot);
                c.Shape = c.BaseShape;
                body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
                body.BeginCollide += onBeginCollide;
                body.EndCollide += onEndCollide;
                c.Body = body;
                c.PosePosition = worldPos;
                c.PoseRotation = ToJitter(worldRot);
                shapeOwners[c.Shape.ShapeId] = c;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Collider on \"{c.GameObject.Name}\" could not enter the simulation: {e.Message}");
            c.Attached?.Colliders.Remove(c);
            c.Shape = c.BaseShape = null;
            c.Body = null;
            c.State = ColliderState.None;
            return;
        }
        c.State = ColliderState.Registered;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        if (!c.IsTrigger) AddToLayer(c);
        Touch(c);
    }

    private void Unregister(Collider c)
    {
        EndPairsOf(c);
        RemoveFromLayer(c);
        Touch(c);
        // TriggerIndex tells how the collider was registered, even if IsTrigger has changed since.
        if (c.TriggerIndex >= 0)
        {
            RemoveAt(triggers, c.TriggerIndex, static (t, i) => t.TriggerIndex = i);
            c.TriggerIndex = -1;
        }
        else if (c.Shape is not null && c.Body is not null)
        {
            shapeOwners.Remove(c.Shape.ShapeId);
            // A shape on a rigid body is taken off and the mass worked out anew; otherwise the
            // static body was made for this collider alone and goes with it.
            if (c.Attached is { Body: not null } rb && c.Body == rb.Body)
            {
                c.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                ApplyMass(rb);
            }
            else
            {
                c.Body.BeginCollide -= onBeginCollide;
                c.Body.EndCollide -= onEndCollide;
                Jitter.Remove(c.Body);
            }
        }
        c.Attached?.Colliders.Remove(c);
        if (c.ListIndex >= 0) RemoveAt(colliders, c.ListIndex, static (x, i) => x.ListIndex = i);
        c.ListIndex = -1;
        c.Attached = null;
        c.Body = null;
        c.Shape = c.BaseShape = null;
    }

    /// <summary>
    /// Removes without shifting the tail: from [A, B, C, D], index 1 gives [A, D, C], and setIndex
    /// tells D that it is now at 1. An index outside the list, such as -1, is ignored.
    /// </summary>
    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>
    /// Kinematic bodies are skipped; ApplyMotionType calls this again when one turns dynamic, so a
    /// Mass set meanwhile takes effect then.
    /// </summary>
    internal void ApplyMass(Rigidbody rb)
    {
        if (rb.Body is not { } b || rb.IsKinematic) return;
        try { b.SetMassInertia(rb.Mass); }
        catch (ArgumentException e) { Log.Error($"Rigidbody on \"{rb.GameObject.Name}\": {e.Message}"); }
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb.Body is not { } b) return;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            // Jitter2 keeps a kinematic body moving at its velocity; ours stay put unless moved.
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else ApplyMass(rb);
        filterDirty = true;
    }
}
