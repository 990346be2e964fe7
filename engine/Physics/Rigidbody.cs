using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Puts its object under the physics simulation. Colliders on the object and its children
/// (down to the next rigid body) form its shape. Dynamic bodies write their pose back to the
/// transform after each physics step; kinematic ones follow their transform or
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/>.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField] private float mass = 1f;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private bool isKinematic;
    [SerializeField] private bool freezeRotation;

    internal PhysicsWorld? Physics;
    internal bool Pending;
    internal int ListIndex = -1;
    internal JBody? Body;
    internal int SyncedVersion = int.MinValue;
    internal Jitter2.LinearMath.JVector WrittenPosition;       // the pose last written to the transform
    internal Jitter2.LinearMath.JQuaternion WrittenOrientation;
    internal readonly List<Collider> Colliders = new();
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotateTarget;
    internal Quaternion RotateTarget;

    /// <summary>Mass in kilograms (dynamic bodies); must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"Rigidbody.Mass must be a positive number, not {value}"); return; }
            mass = value;
            Physics?.ApplyMass(this);
        }
    }

    /// <summary>Whether gravity pulls the body (dynamic bodies). Default true; a change wakes a resting body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            bool changed = useGravity != value;
            useGravity = value;
            if (LiveBody() is not { } b) return;
            b.AffectedByGravity = value;
            // A body asleep in the air would otherwise go on floating until something touched it.
            if (changed) b.SetActivationState(true);
        }
    }

    /// <summary>Kinematic bodies are moved by the game, push dynamic ones, and are not pushed back.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Physics?.ApplyMotionType(this);
        }
    }

    /// <summary>Collisions and forces do not turn the body.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (LiveBody() is { } b) b.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>
    /// The body's position in the simulation. Setting it moves the body and its transform at once;
    /// a dynamic body moved less than two units stops at static colliders in the way and slides
    /// along them, instead of sinking into them.
    /// </summary>
    public Vector3 Position
    {
        get => LiveBody() is { } b ? (Vector3)b.Position : Transform.Position;
        set
        {
            if (!MathUtil.IsFinite(value)) { Log.Error($"Rigidbody.Position must be finite, not {value}"); return; }
            if (LiveBody() is { } b)
            {
                if (!isKinematic && Physics is not null) value = Physics.BlockedByStatic(this, value);
                MarkCollidersInStep();
                Transform.Position = value;
                KeepCollidersInStep();
                b.Position = value;
                SyncedVersion = Transform.Version;
                Physics?.Touch(this);
            }
            else Transform.Position = value;
        }
    }

    /// <summary>The body's rotation in the simulation. Setting it turns the body and its transform at once.</summary>
    public Quaternion Rotation
    {
        get => LiveBody() is { } b ? PhysicsWorld.ToNumerics(b.Orientation) : Transform.Rotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (!MathUtil.IsFinite(q)) { Log.Error($"Rigidbody.Rotation must be finite, not {value}"); return; }
            if (LiveBody() is { } b)
            {
                MarkCollidersInStep();
                Transform.Rotation = q;
                KeepCollidersInStep();
                b.Orientation = PhysicsWorld.ToJitter(q);
                SyncedVersion = Transform.Version;
                Physics?.Touch(this);
            }
            else Transform.Rotation = q;
        }
    }

    /// <summary>Notes which solid colliders are in step with the body before its transform is moved.</summary>
    private void MarkCollidersInStep()
    {
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            c.InStep = !c.IsTrigger && c.Transform.Version == c.SyncedVersion;
        }
    }

    /// <summary>
    /// Moving the body's transform carries its colliders along rigidly, so those that were in step
    /// keep their pose in the body and need no sync (as after a step); the others still get one.
    /// </summary>
    private void KeepCollidersInStep()
    {
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!c.InStep) continue;
            c.InStep = false;
            c.SyncedVersion = c.Transform.Version;
        }
    }

    /// <summary>Linear velocity in units per second. Kinematic bodies ignore it: they move only when moved.</summary>
    public Vector3 Velocity
    {
        get => LiveBody() is { } b ? (Vector3)b.Velocity : Vector3.Zero;
        set
        {
            if (!MathUtil.IsFinite(value)) { Log.Error($"Rigidbody.Velocity must be finite, not {value}"); return; }
            if (LiveBody() is { } b && !isKinematic) b.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes. Kinematic bodies ignore it.</summary>
    public Vector3 AngularVelocity
    {
        get => LiveBody() is { } b ? (Vector3)b.AngularVelocity : Vector3.Zero;
        set
        {
            if (!MathUtil.IsFinite(value)) { Log.Error($"Rigidbody.AngularVelocity must be finite, not {value}"); return; }
            if (LiveBody() is { } b && !isKinematic) b.AngularVelocity = value;
        }
    }

    /// <summary>False while the simulation lets the body rest.</summary>
    public bool IsSleeping => LiveBody() is not { IsActive: true };

    /// <summary>Makes a resting body simulated again.</summary>
    public void WakeUp() => LiveBody()?.SetActivationState(true);

    /// <summary>Lets the body rest until something touches or moves it.</summary>
    public void Sleep() => LiveBody()?.SetActivationState(false);

    /// <summary>Pushes a dynamic body: a force or an acceleration acts over the next step, an impulse
    /// or a velocity change at once. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(force)) { Log.Error($"Rigidbody.AddForce needs a finite vector, not {force}"); return; }
        if (isKinematic || LiveBody() is not { } b) return;
        Jitter2.LinearMath.JVector v = force;
        switch (mode)
        {
            case ForceMode.Force: b.AddForce(v, true); Physics?.QueueForces(this); break;
            case ForceMode.Acceleration: v *= mass; b.AddForce(v, true); Physics?.QueueForces(this); break;
            case ForceMode.Impulse: b.ApplyImpulse(v, true); break;
            case ForceMode.VelocityChange: b.Velocity += v; b.SetActivationState(true); break;
        }
    }

    /// <summary>A force applied at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(force) || !MathUtil.IsFinite(position)) { Log.Error("Rigidbody.AddForceAtPosition needs finite vectors"); return; }
        if (isKinematic || LiveBody() is not { } b) return;
        Jitter2.LinearMath.JVector v = force, p = position;
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            if (mode == ForceMode.Acceleration) v *= mass;
            b.AddForce(v, p, true);
            Physics?.QueueForces(this);
        }
        else
        {
            if (mode == ForceMode.VelocityChange) v *= mass;
            b.ApplyImpulse(v, p, true);
        }
    }

    /// <summary>Adds a torque (about world axes) over the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (!MathUtil.IsFinite(torque)) { Log.Error($"Rigidbody.AddTorque needs a finite vector, not {torque}"); return; }
        if (isKinematic || LiveBody() is not { } b) return;
        b.Torque += torque;
        b.SetActivationState(true);
        Physics?.QueueForces(this);
    }

    /// <summary>
    /// Kinematic: moves to <paramref name="position"/> during the next step, pushing what is in the way.
    /// Dynamic: the same as setting <see cref="Position"/> (stopped by static colliders).
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathUtil.IsFinite(position)) { Log.Error($"Rigidbody.MovePosition must be finite, not {position}"); return; }
        if (!isKinematic || LiveBody() is null) { Position = position; return; }
        HasMoveTarget = true;
        MoveTarget = position;
    }

    /// <summary>Kinematic: turns to <paramref name="rotation"/> during the next step. Dynamic: sets <see cref="Rotation"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!isKinematic || LiveBody() is null) { Rotation = rotation; return; }
        var q = Quaternion.Normalize(rotation);
        if (!MathUtil.IsFinite(q)) { Log.Error($"Rigidbody.MoveRotation must be finite, not {rotation}"); return; }
        HasRotateTarget = true;
        RotateTarget = q;
    }

    /// <summary>Enters the simulation at the next physics step (or the next query).</summary>
    protected internal override void OnEnable() => GameObject.World?.Physics.AddBody(this);

    /// <summary>Leaves the simulation; its colliders become static or join a body further up.</summary>
    protected internal override void OnDisable() => Physics?.RemoveBody(this);

    /// <summary>Leaves the simulation; its colliders become static or join a body further up.</summary>
    protected internal override void OnDestroy() => Physics?.RemoveBody(this);

    private JBody? LiveBody()
    {
        if (Pending) Physics?.EnsureFlushed();
        return Body;
    }

}
