using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Benchmarks;

/// <summary>
/// One physics step of a scene with 100 bodies resting on a floor and 20 trigger volumes among them:
/// through our engine (step hooks, sync, trigger queries, trigger and collision callbacks) beside a
/// raw Jitter2 world with the same solid shapes; beside raw Jitter2 with the volumes queried from
/// its tree and tested for overlap after each step (the fair peer for our triggers); and beside raw
/// Jitter2 with the trigger volumes as bodies whose contacts a narrow-phase filter throws away;
/// and beside raw Jitter2 given the engine's closed-form contacts of spheres and capsules on box
/// faces (<c>BoxFaceContacts</c>), which the engine row uses too.
/// Every raw world has its pair table fitted before each step as the engine fits its own
/// (<c>PairTable</c>), so the rows compare the rest of the step.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(5)]
[IterationCount(15)]
public class PhysicsStepBench
{
    private const float Dt = 0.02f;
    private const int Bodies = 100;
    private const int Triggers = 20;

    private Engine.World engine = null!;
    private JWorld raw = null!;
    private JWorld rawQueried = null!;
    private JWorld rawFiltered = null!;
    private JWorld rawFaced = null!;
    private readonly List<IDynamicTreeProxy> candidates = new();
    private int queriedStep;
    private int overlaps;

    [GlobalSetup]
    public void Setup()
    {
        engine = BuildEngineScene();
        raw = BuildRawScene(withTriggers: false);
        rawQueried = BuildRawScene(withTriggers: false);
        rawFiltered = BuildRawScene(withTriggers: true);
        rawFaced = BuildRawScene(withTriggers: false);
        rawFaced.BroadPhaseFilter = new BoxFaceContacts(rawFaced);
        for (int i = 0; i < 200; i++)
        {
            EngineStep();
            RawStep();
            RawQueriedTriggersStep();
            RawFilteredTriggersStep();
            RawFaceContactsStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        raw.Dispose();
        rawQueried.Dispose();
        rawFiltered.Dispose();
        rawFaced.Dispose();
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2 step, same solid shapes")]
    public void RawStep()
    {
        PairTable.Fit(raw.DynamicTree);
        raw.Step(Dt, false);
    }

    [Benchmark(Description = "raw Jitter2 step + closed-form face contacts")]
    public void RawFaceContactsStep()
    {
        PairTable.Fit(rawFaced.DynamicTree);
        rawFaced.Step(Dt, false);
    }

    [Benchmark(Description = "engine step: hooks, sync, triggers, callbacks")]
    public void EngineStep()
    {
        engine.RunFixedUpdate();
        engine.Physics.Step(Dt);
    }

    /// <summary>
    /// The step, then each volume (its radius breathing as the engine's do) queried from Jitter2's
    /// tree with its box, and an exact overlap test against each shape found.
    /// </summary>
    [Benchmark(Description = "raw Jitter2 step + tree query and overlap test per volume")]
    public void RawQueriedTriggersStep()
    {
        PairTable.Fit(rawQueried.DynamicTree);
        rawQueried.Step(Dt, false);
        queriedStep++;
        float radius = 1.6f * (1f + 0.05f * MathF.Sin(queriedStep * 0.1f));
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var sink = new ProxySink { List = candidates };
        for (int i = 0; i < Triggers; i++)
        {
            JVector p = TriggerPosition(i);
            var box = new JBoundingBox(p - new JVector(radius), p + new JVector(radius));
            candidates.Clear();
            rawQueried.DynamicTree.Query(ref sink, in box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not RigidBodyShape { RigidBody: { } body } shape) continue;
                if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, p, body.Position)) overlaps++;
            }
        }
    }

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;

        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    [Benchmark(Description = "raw Jitter2, triggers dropped in narrow-phase filter")]
    public void RawFilteredTriggersStep()
    {
        PairTable.Fit(rawFiltered.DynamicTree);
        rawFiltered.Step(Dt, false);
    }

    private static Vector3 BodyPosition(int i) => new((i % 10) * 2f - 9f, 0.5f, (i / 10) * 2f - 9f);

    private static Vector3 TriggerPosition(int i) => new((i % 5) * 4f - 8f, 0.5f, (i / 5) * 4f - 7f);

    private static Engine.World BuildEngineScene()
    {
        var world = new Engine.World(new HeadlessBackend(Dt));
        var loop = new FrameLoop(world);
        world.Physics.AllowSleeping = false;
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Body" + i);
            go.Transform.Position = BodyPosition(i);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>(); break;
                case 1: go.AddComponent<SphereCollider>(); break;
                default:
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.3f;
                    capsule.Height = 1f;
                    break;
            }
            var rb = go.AddComponent<Rigidbody>();
            rb.FreezeRotation = i % 3 == 2;
            go.AddComponent<ContactCounter>();
        }
        for (int i = 0; i < Triggers; i++)
        {
            var go = new GameObject("Trigger" + i);
            go.Transform.Position = TriggerPosition(i);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 1.6f;
            go.AddComponent<ContactCounter>();
            go.AddComponent<Pulse>();
        }
        loop.RunFrame(); // first-frame hooks, first step
        return world;
    }

    private static JWorld BuildRawScene(bool withTriggers)
    {
        var world = new JWorld { AllowDeactivation = false };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(60f, 1f, 60f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < Bodies; i++)
        {
            var body = world.CreateRigidBody();
            RigidBodyShape shape = (i % 3) switch
            {
                0 => new BoxShape(1f),
                1 => new SphereShape(0.5f),
                _ => new CapsuleShape(0.3f, 0.4f),
            };
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = BodyPosition(i);
            body.SetMassInertia(1f);
            if (i % 3 == 2) body.AllowedMotion = MotionAxes.Linear;
        }
        if (withTriggers)
        {
            var filter = new DropTriggerContacts();
            for (int i = 0; i < Triggers; i++)
            {
                var body = world.CreateRigidBody();
                var shape = new SphereShape(1.6f);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                body.Position = TriggerPosition(i);
                body.MotionType = MotionType.Static;
                filter.Triggers.Add(shape);
            }
            world.NarrowPhaseFilter = filter;
        }
        return world;
    }

    private sealed class DropTriggerContacts : INarrowPhaseFilter
    {
        public readonly HashSet<RigidBodyShape> Triggers = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
            => !Triggers.Contains(shapeA) && !Triggers.Contains(shapeB);
    }

    private sealed class ContactCounter : Behaviour
    {
        public int Triggers, Collisions;

        protected internal override void OnTriggerStay(Collider other) => Triggers++;

        protected internal override void OnCollisionStay(Collision collision) => Collisions++;
    }

    /// <summary>Breathes the trigger volume's scale, as the game's gas cloud does.</summary>
    private sealed class Pulse : Behaviour
    {
        private int step;

        protected internal override void FixedUpdate()
        {
            step++;
            Transform.LocalScale = Vector3.One * (1f + 0.05f * MathF.Sin(step * 0.1f));
        }
    }
}
