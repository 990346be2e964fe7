using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The rigid-body simulation of a world, on Jitter2. One <see cref="Step"/> per physics step:
/// moved transforms go into the simulation, Jitter2 steps (single-threaded), dynamic bodies go
/// back to their transforms, trigger volumes are tested by our own overlap queries (they never
/// enter Jitter2's contact pipeline), then trigger and collision callbacks run.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World owner;
    private JWorld? jitter;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Rigidbody> pendingBodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<Collider> scratchColliders = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treeFilter;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treeFilterAgain;
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    private bool filterDirty;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private bool allowSleeping = true;

    internal PhysicsWorld(World world)
    {
        owner = world;
        Array.Fill(layerMasks, -1);
        treeFilter = TreeFilter;
        treeFilterAgain = TreeFilter;
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    /// <summary>Counts physics steps; lets cached contact data notice that it is stale.</summary>
    internal int StepIndex { get; private set; }

    /// <summary>Gravity applied to bodies that use it.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (jitter is not null) jitter.Gravity = value;
        }
    }

    /// <summary>Whether bodies at rest may sleep (stop being simulated until something wakes them). Default true.</summary>
    public bool AllowSleeping
    {
        get => allowSleeping;
        set
        {
            allowSleeping = value;
            if (jitter is not null) jitter.AllowDeactivation = value;
        }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The number of colliders in the simulation (tools and tests).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Runs once per physics step, after every step hook (called by the frame loop).</summary>
    internal void Step(float dt)
    {
        StepIndex++;
        EnsureFlushed();
        if (jitter is not null && dt > 0f)
        {
            try
            {
                SyncBeforeStep(dt);
                jitter.Step(dt, false);
                SyncAfterStep();
                DetectTriggers();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
            {
                // A fault inside the simulation must not stop the game loop; callbacks still run.
                Log.Exception(e);
            }
        }
        DispatchTriggers();
        DispatchContacts();
    }

    private JWorld Jitter
    {
        get
        {
            if (jitter is not null) return jitter;
            jitter = new JWorld();
            jitter.Gravity = gravity;
            jitter.AllowDeactivation = allowSleeping;
            jitter.DynamicTree.Filter = treeFilter;
            return jitter;
        }
    }

    // ---- Registration -------------------------------------------------------------------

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
        scratchColliders.AddRange(rb.Colliders);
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
                var c = colliders[k];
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
                c.Shape = IsIdentity(c.RelPosition, c.RelRotation)
                    ? c.BaseShape
                    : new ColliderOffsetShape(c, c.BaseShape, c.RelPosition, JMatrix.CreateFromQuaternion(ToJitter(c.RelRotation)));
                c.Body = rb.Body!;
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
    }

    private void Unregister(Collider c)
    {
        EndPairsOf(c);
        if (c.TriggerIndex >= 0)
        {
            RemoveAt(triggers, c.TriggerIndex, static (t, i) => t.TriggerIndex = i);
            c.TriggerIndex = -1;
        }
        else if (c.Shape is not null && c.Body is not null)
        {
            shapeOwners.Remove(c.Shape.ShapeId);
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

    // ---- Transform sync -----------------------------------------------------------------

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
                }
                else Log.Error($"Rigidbody on \"{rb.GameObject.Name}\": its transform is not finite; the body stays where it was");
            }
            if (rb.HasMoveTarget) b.Velocity = (rb.MoveTarget - (Vector3)b.Position) / dt;
            if (rb.HasRotateTarget)
            {
                var delta = rb.RotateTarget * Quaternion.Conjugate(ToNumerics(b.Orientation));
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
            if (layer != c.Layer)
            {
                c.Layer = layer;
                filterDirty = true;
            }
            if (c.IsTrigger || c.Transform.Version == c.SyncedVersion) continue;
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
        c.SyncedVersion = c.Transform.Version;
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
            if (relPos != c.RelPosition || relRot != c.RelRotation)
            {
                bool wrapped = c.Shape != c.BaseShape;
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
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else if (rb.IsKinematic || !b.IsActive) continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(b.Position, ToNumerics(b.Orientation));
            rb.SyncedVersion = t.Version;
            var list = rb.Colliders;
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

    private static void RelativePose(Rigidbody rb, Vector3 worldPos, Quaternion worldRot, out Vector3 relPos, out Quaternion relRot)
    {
        var t = rb.Transform;
        var inv = Quaternion.Conjugate(t.Rotation);
        relPos = Vector3.Transform(worldPos - t.Position, inv);
        relRot = Quaternion.Normalize(inv * worldRot);
    }

    private static bool IsIdentity(Vector3 relPos, Quaternion relRot) =>
        relPos.LengthSquared() < 1e-10f && MathF.Abs(relRot.W) > 1f - 1e-6f;

    private static void SetTriggerPose(Collider c, Vector3 worldPos, Quaternion worldRot)
    {
        c.PosePosition = worldPos;
        c.PoseRotation = ToJitter(worldRot);
        c.Shape!.CalculateBoundingBox(c.PoseRotation, c.PosePosition, out c.PoseBox);
    }

    // ---- Layers -------------------------------------------------------------------------

    private readonly int[] layerMasks = new int[32];

    internal bool LayersCollide(int a, int b) => (layerMasks[a] & (1 << b)) != 0;

    internal void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Log.Error($"Physics.IgnoreLayerCollision: layers must be 0..31, not {layer1} and {layer2}");
            return;
        }
        if (ignore == !LayersCollide(layer1, layer2)) return;
        if (ignore)
        {
            layerMasks[layer1] &= ~(1 << layer2);
            layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            layerMasks[layer1] |= 1 << layer2;
            layerMasks[layer2] |= 1 << layer1;
        }
        filterDirty = true; // candidate pairs are rebuilt once, before the next step
    }

    /// <summary>
    /// Jitter2 re-filters its candidate pairs when it gets a different filter instance; contacts that
    /// already exist would go on pushing, so those the filter now rejects are removed here.
    /// </summary>
    private void RebuildPairs()
    {
        var jw = Jitter;
        var tree = jw.DynamicTree;
        tree.Filter = ReferenceEquals(tree.Filter, treeFilter) ? treeFilterAgain : treeFilter;
        for (int i = 0; i < contactPairs.Count; i++)
        {
            var p = contactPairs[i];
            if (p.Removed || !p.Touching || (p.A.Shape is { } sa && p.B.Shape is { } sb && TreeFilter(sa, sb))) continue;
            if (jw.GetArbiter(p.Key.Key1, p.Key.Key2, out var arbiter)) jw.Remove(arbiter);
            p.Touching = false;
        }
    }

    internal bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && !LayersCollide(layer1, layer2);

    private bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!JWorld.DefaultDynamicTreeFilter(a, b)) return false;
        if (a is not IColliderShape sa || b is not IColliderShape sb) return true;
        var ca = sa.Owner;
        var cb = sb.Owner;
        if (!LayersCollide(ca.Layer, cb.Layer)) return false;
        return IsDynamic(ca) || IsDynamic(cb);
    }

    private static bool IsDynamic(Collider c) => c.Attached is { IsKinematic: false };

    // ---- Conversions --------------------------------------------------------------------

    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

}
