using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// A shape that collides or, as a trigger volume, reports overlaps. It follows its transform,
/// including the transform's scale, at every physics step. Without a <see cref="Rigidbody"/> on its
/// object or a parent it is static; otherwise it is part of that body.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool isTrigger;
    [SerializeField] private Vector3 center;

    // Physics-world bookkeeping; owned by PhysicsWorld.
    internal PhysicsWorld? Physics;
    internal ColliderState State;
    internal int ListIndex = -1;
    internal int TriggerIndex = -1;
    internal int LayerIndex = -1;       // place in its layer's list of solid colliders
    internal Rigidbody? Attached;
    internal JBody? Body;               // the carrying Jitter body (static body of its own, or the rigid body's)
    internal RigidBodyShape? Shape;     // the shape in the tree (solid) or a detached query shape (trigger)
    internal RigidBodyShape? BaseShape; // the sized primitive (same as Shape unless wrapped)
    internal int SyncedVersion = int.MinValue;
    internal bool InStep;               // scratch: in step with its body before the body's transform is moved
    internal int Layer;
    internal Vector3 Dims;
    internal Vector3 RelPosition;
    internal Quaternion RelRotation = Quaternion.Identity;
    internal JVector PosePosition;      // world pose (triggers and static colliders)
    internal JQuaternion PoseRotation = JQuaternion.Identity;
    internal JBoundingBox PoseBox;

    /// <summary>A trigger volume reports overlaps instead of colliding; changing it takes the collider out of the simulation and back in at the next step.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Physics?.Reregister(this);
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeDirty(); }
    }

    /// <summary>The rigid body this collider belongs to, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            Physics?.EnsureFlushed();
            return State == ColliderState.Registered ? (Attached ? Attached : null) : GetComponentInParent<Rigidbody>();
        }
    }

    /// <summary>World-space box around the shape; empty at the object's position while not in the simulation.</summary>
    public Bounds Bounds
    {
        get
        {
            Physics?.EnsureFlushed();
            if (State != ColliderState.Registered || Shape is null) return new Bounds(Transform.Position, Vector3.Zero);
            var box = IsTrigger ? PoseBox : Shape.WorldBoundingBox;
            var b = new Bounds();
            b.SetMinMax(box.Min, box.Max);
            return b;
        }
    }

    /// <summary>The point of this collider closest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => Physics?.ClosestPoint(this, position) ?? position;

    /// <summary>Enters the simulation at the next physics step (or the next query).</summary>
    protected internal override void OnEnable() => GameObject.World?.Physics.AddCollider(this);

    /// <summary>Leaves the simulation; its pairs send their exits at the next step.</summary>
    protected internal override void OnDisable() => Physics?.RemoveCollider(this);

    /// <summary>Leaves the simulation; its pairs send their exits at the next step.</summary>
    protected internal override void OnDestroy() => Physics?.RemoveCollider(this);

    /// <summary>Size changes through properties reach the simulation at the next step.</summary>
    protected void MarkShapeDirty() => SyncedVersion = int.MinValue;

    /// <summary>The primitive's dimensions for the given absolute world scale.</summary>
    internal abstract Vector3 ScaledDims(Vector3 absScale);

    internal abstract RigidBodyShape CreateShape(Vector3 dims);

    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 dims);

    /// <summary>Turns the primitive's own axis (Y) onto the collider's axis.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal static float SafeSize(float v) => float.IsFinite(v) && v > 1e-5f ? v : 1e-5f;
}

internal enum ColliderState
{
    None,
    Pending,
    Registered,
}
