using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> pushedBodies = new();

    /// <summary>Notes a body whose forces or torques were added since the last step.</summary>
    internal void QueueForces(Rigidbody rb)
    {
        if (!pushedBodies.Contains(rb)) pushedBodies.Add(rb);
    }

    // Jitter2 turns a body's accumulated force into a velocity change at the end of a step and
    // applies it in the step after; ours act over the step that follows them, as documented.
    private void ApplyQueuedForces(float dt)
    {
        if (pushedBodies.Count == 0) return;
        float substep = dt / jitter!.SubstepCount;
        foreach (var rb in pushedBodies)
        {
            if (rb.Body is not { } b || rb.IsDestroyed) continue;
            ref RigidBodyData data = ref b.Data;
            // A sleeping body woken by the push is made active in this step and keeps these.
            if (data.MotionType == MotionType.Dynamic)
            {
                data.DeltaVelocity += JVector.Multiply(b.Force, data.InverseMassVector) * substep;
                data.DeltaAngularVelocity += JVector.Transform(b.Torque, data.InverseInertiaWorld) * substep;
            }
            b.Force = JVector.Zero;
            b.Torque = JVector.Zero;
        }
        pushedBodies.Clear();
    }
}
