using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Engine;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Benchmarks;

/// <summary>
/// One walker's contact with the floor, found two ways: Jitter2's path for it (its iterative
/// search over support points, then the support points sampled for a manifold) beside the
/// engine's closed form (<c>BoxFaceContacts</c>: the shapes' poses, then the face test). A capsule
/// of the game's size stands 4 mm into a wide floor, away from the floor's center. Registering the
/// contact comes after either and costs the same, so it is left out.
/// </summary>
[MemoryDiagnoser]
public class FaceContactBench
{
    private Jitter2.World world = null!;
    private RigidBodyShape floor = null!;
    private RigidBodyShape capsule = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new Jitter2.World();
        var floorBody = world.CreateRigidBody();
        floorBody.AddShape(floor = new BoxShape(30f, 0.2f, 30f));
        floorBody.Position = new JVector(0f, -0.1f, 0f);
        floorBody.MotionType = MotionType.Static;
        var walker = world.CreateRigidBody();
        walker.AddShape(capsule = new CapsuleShape(0.3f, 1.2f));
        walker.Position = new JVector(8f, 0.896f, -5f);
        walker.Orientation = JQuaternion.CreateRotationY(1.2f);
        if (ClosedForm() != 1 || JitterSearch() != 1) throw new InvalidOperationException("the walker does not touch the floor");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true, Description = "Jitter2: search + manifold")]
    public int JitterSearch()
    {
        var a = capsule.RigidBody;
        var b = floor.RigidBody;
        if (!NarrowPhase.MprEpa(capsule, floor, a.Orientation, b.Orientation, a.Position, b.Position,
                out var pointA, out var pointB, out var normal, out _)) return 0;
        Unsafe.SkipInit(out CollisionManifold manifold);
        manifold.BuildManifold(capsule, floor, pointA, pointB, normal);
        return manifold.Count;
    }

    [Benchmark(Description = "engine: closed form")]
    public int ClosedForm()
    {
        BoxFaceContacts.KindOf(capsule, out var rs, out var inner);
        var rounded = BoxFaceContacts.Rounded.Of(rs, inner);
        var box = BoxFaceContacts.Box.Of(floor, floor);
        return BoxFaceContacts.Touch(rounded, box, out _, out _, out _) == BoxFaceContacts.Result.Touching ? 1 : 0;
    }
}
