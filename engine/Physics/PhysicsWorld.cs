using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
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
    private BoxFaceContacts? faceContacts;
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

    /// <summary>Gravity applied to bodies that use it; a value that is not finite is logged and ignored.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!MathUtil.IsFinite(value)) { Log.Error($"Physics.Gravity must be finite, not {value}"); return; }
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

    /// <summary>Slots and pairs in the simulation's table of candidate pairs (tools and tests).</summary>
    internal (int Slots, int Pairs) PairTableInfo => jitter?.DynamicTree.HashSetInfo ?? (0, 0);

    /// <summary>Contact pairs of rounded shapes with box faces decided in closed form so far (tools and tests).</summary>
    internal long ClosedFormPairs => faceContacts?.Decided ?? 0;

    /// <summary>
    /// Microseconds Jitter2 spent inside its last step, by its own clock (tools and benches). The
    /// closed-form face contacts run inside it; our syncing, trigger tests and callbacks do not.
    /// </summary>
    internal double LastSimulationMicroseconds
    {
        get
        {
            double ms = 0;
            foreach (double t in LastSimulationPhases) ms += t;
            return ms * 1000;
        }
    }

    /// <summary>
    /// Jitter2's last step by phase (indexed by <see cref="JWorld.Timings"/>), in milliseconds by
    /// its own clock; empty before the first step (tools and benches).
    /// </summary>
    internal ReadOnlySpan<double> LastSimulationPhases => jitter is null ? default : jitter.DebugTimings;

    /// <summary>Jitter2's broad-phase filter (the closed-form face contacts); benches wrap it to time it.</summary>
    internal IBroadPhaseFilter? ContactFilter
    {
        get => jitter?.BroadPhaseFilter;
        set
        {
            if (jitter is not null) jitter.BroadPhaseFilter = value;
        }
    }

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
                PairTable.Fit(jitter.DynamicTree);
                ApplyQueuedForces(dt);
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
            jitter.BroadPhaseFilter = faceContacts = new BoxFaceContacts(jitter);
            return jitter;
        }
    }

    // ---- Conversions --------------------------------------------------------------------

    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

