/*
 * Checks a closed-form contact test between a rounded shape (sphere or capsule) and a box face in
 * two ways. Fixed poses go straight to BoxFaceContacts.Touch, and its verdict, points and normal
 * are compared with Jitter2's NarrowPhase.MprEpa. Short simulations then let bodies fall, rest and
 * roll, some through the engine's TestWorld and some in a bare Jitter2 world with BoxFaceContacts
 * as its broad phase filter. Build turns a case name into a pair of colliders, with small helpers
 * placing the shapes a few millimetres into or away from a face. Several simulations repeat with
 * creation order swapped, since that order decides which shape of the pair comes first.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Xunit;
using Result = Engine.BoxFaceContacts.Result;

namespace Engine.Tests.Behavior;

public class PhysicsBoxFaceContactTests
{
    /// <summary>
    /// Each name must match a case label in Build letter for letter, or Build throws. The second
    /// string is compared with the Result value's ToString, so it must be spelled like the enum
    /// member.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "capsule standing on a wide floor, sunk 4 mm, far from its center", "Touching" },
        { "capsule tilted 20 degrees on the floor", "Touching" },
        { "capsule placed exactly on a thin floor, offset in its body", "Touching" },
        { "capsule in a turned body, offset in it", "Touching" },
        { "sphere on a box turned about two axes", "Touching" },
        { "sphere on a crate that is a body itself", "Touching" },
        { "capsule pressed up under a box", "Touching" },
        { "capsule lying along X, its end against a side face", "Touching" },
        { "sphere 10 cm over the floor", "Apart" },
        { "capsule standing a hand beside a wall", "Apart" },
        { "capsule lying on the floor", "General" },
        { "sphere over an edge of the box", "General" },
        { "capsule tilted, its lower end past the floor's edge", "General" },
        { "capsule upside down and tilted, its lower end past the floor's edge", "General" },
        { "sphere sunk past its center", "General" },
        { "big sphere on the floor", "General" },
    };

    // Each case against Jitter2's own search: apart means it finds no contact either; touching
    // means the same deepest points and normal, up to the tolerance of its iterations.
    [Theory]
    [MemberData(nameof(Cases))]
    public void ClosedFormAgreesWithTheGeneralSearch(string name, string expected)
    {
        var w = new TestWorld(0.02);
        var (rounded, box) = Build(name); // kinematic bodies: the step only puts them into the simulation
        // The shapes and their RigidBody poses are read only after this step, because that is when
        // the colliders enter the simulation.
        w.Step(1);
        var rs = rounded.Shape!;
        var bs = box.Shape!;
        // KindOf also hands out the inner shape, which Rounded.Of and Box.Of need below, so these
        // asserts supply the inputs as well as check the classification.
        Assert.Equal(BoxFaceContacts.Kind.Rounded, BoxFaceContacts.KindOf(rs, out _, out var roundedInner));
        Assert.Equal(BoxFaceContacts.Kind.Box, BoxFaceContacts.KindOf(bs, out _, out var boxInner));
        var r = BoxFaceContacts.Rounded.Of(rs, roundedInner);
        var b = BoxFaceContacts.Box.Of(bs, boxInner);

        var result = BoxFaceContacts.Touch(r, b, out var deepest, out var foot, out var faceNormal);
        Assert.Equal(expected, result.ToString());

        // The rounded shape goes in first, so pointA lies on it and pointB on the box. That order
        // is also why the normal compares with the negated faceNormal.
        bool hit = NarrowPhase.MprEpa(rs, bs, rs.RigidBody.Orientation, bs.RigidBody.Orientation, rs.RigidBody.Position, bs.RigidBody.Position,
            out var pointA, out var pointB, out var normal, out _);
        if (result == Result.Apart) Assert.False(hit, name);
        // General ends here with only its classification checked, since the closed form leaves
        // such a pair to the search and has no points to compare.
        if (result != Result.Touching) return;
        Assert.True(hit, name);
        Near(-faceNormal, normal, 1e-5f, "normal");
        Near(deepest, pointA, 1e-5f, "deepest point");
        Near(foot, pointB, 1e-5f, "foot");
    }

    // The pair's first shape is the one made first: each order once, so a contact with its points or
    // normal the wrong way round would pull the shape into the floor instead of holding it up.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DroppedShapesComeToRestOnTheFaceEitherWayRound(bool floorFirst)
    {
        var w = new TestWorld(0.02);
        // Keeps the resting bodies active, so the closed form goes on being asked about them
        // through all 150 steps and the count below can build up.
        w.World.Physics.AllowSleeping = false;
        // Made here it comes before both rounded shapes; otherwise it stays null and is made after
        // them, just before stepping.
        GameObject? floor = floorFirst ? Floor(new Vector3(20f, 1f, 20f)).GameObject : null;
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0f, 1f, 0f), 0.3f);
        PhysicsScene.Body(ball);
        var log = ball.AddComponent<ContactRecorder>();
        var walker = new GameObject("Walker");
        // The capsule's middle starts at 0.5 while it rests at 0.9, half its length, so its tip
        // begins 0.4 below the floor's top and has to be pushed up. The ball, by contrast, falls
        // from 1 to 0.3.
        walker.Transform.Position = new Vector3(3f, 0.5f, 0f);
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // Without this the capsule could tip over, and its resting height would no longer be half
        // its length.
        PhysicsScene.Body(walker).FreezeRotation = true;
        floor ??= Floor(new Vector3(20f, 1f, 20f)).GameObject;
        w.Step(150);

        var floorShape = floor.GetComponent<BoxCollider>()!.Shape!;
        // Confirms that creation order really reached the shape ids; without it both runs could
        // test the same order unnoticed.
        Assert.Equal(floorFirst, floorShape.ShapeId < ball.GetComponent<SphereCollider>()!.Shape!.ShapeId);
        // At one count per pair and step, a single pair could reach only 150, so passing 200 takes
        // both the ball and the capsule.
        Assert.True(w.World.Physics.ClosedFormPairs > 200, $"{w.World.Physics.ClosedFormPairs} pairs in closed form");
        Assert.InRange(ball.Transform.Position.Y, 0.285f, 0.305f); // Jitter2 lets a resting shape sink about a centimetre
        Assert.InRange(walker.Transform.Position.Y, 0.885f, 0.905f);
        // One enter and no exit: the contact must hold from landing onward, without flickering
        // while the ball settles.
        Assert.Equal((1, 0), (log.CollisionEnters, log.CollisionExits));
        // The ball's recorded normal has to point up out of the floor in both creation orders.
        Assert.True(Vector3.Dot(log.LastContactNormal, Vector3.UnitY) > 0.999f, $"ball's contact normal {log.LastContactNormal}");
    }

    // Plain Jitter2 shapes are taken too; a body with continuous collision is left to Jitter2,
    // whose sweep asks the same filter.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PairsOfABodyWithContinuousCollisionStayJitters(bool continuous)
    {
        using var world = new Jitter2.World();
        var faces = new BoxFaceContacts(world);
        world.BroadPhaseFilter = faces;
        var floor = world.CreateRigidBody();
        floor.AddShape(new Jitter2.Collision.Shapes.BoxShape(10f, 1f, 10f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = Jitter2.Dynamics.MotionType.Static;
        var ball = world.CreateRigidBody();
        ball.AddShape(new Jitter2.Collision.Shapes.SphereShape(0.5f));
        // The ball's underside starts 0.1 above the floor's top at y = 0. That fall takes about 7
        // steps of 0.02, leaving some 43 of the 50 in contact, hence the bound of 40.
        ball.Position = new JVector(0f, 0.6f, 0f);
        ball.EnableCcd = continuous;
        for (int i = 0; i < 50; i++) world.Step(0.02f, false);

        if (continuous) Assert.Equal(0, faces.Decided);
        else Assert.True(faces.Decided > 40, $"{faces.Decided} of 50 steps decided in closed form");
        // Checked in both runs: whichever path makes the contacts, the ball must come to rest near
        // its radius of 0.5.
        Assert.InRange(ball.Position.Y, 0.48f, 0.51f);
    }

    // A ball rolling off a box's edge goes from the closed form to Jitter2's search while it
    // touches: both must keep the pair under the one key Jitter2 uses, or the pair would hold two
    // contact sets at once, the old one pushing along a stale normal until it breaks.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABallRollingOverAnEdgeKeepsOneContactSetWithTheBox(bool boxFirst)
    {
        using var world = new Jitter2.World();
        var faces = new BoxFaceContacts(world);
        world.BroadPhaseFilter = faces;
        // A local function, so the same box can be made before or after the ball. It is 4 wide and
        // centred on x = 0, which puts the edge at x = 2.
        Jitter2.Dynamics.RigidBody Box()
        {
            var box = world.CreateRigidBody();
            box.AddShape(new Jitter2.Collision.Shapes.BoxShape(4f, 1f, 4f));
            box.Position = new JVector(0f, -0.5f, 0f);
            box.MotionType = Jitter2.Dynamics.MotionType.Static;
            return box;
        }
        var floor = boxFirst ? Box() : null;
        var ball = world.CreateRigidBody();
        ball.AddShape(new Jitter2.Collision.Shapes.SphereShape(0.3f));
        // Starts 5 mm into the face, so there is contact from the outset. The edge is 1 away,
        // about 33 steps at the full speed of 1.5 and more once friction slows the ball; 60 steps
        // leave room to cross it.
        ball.Position = new JVector(1f, 0.295f, 0f);
        ball.Velocity = new JVector(1.5f, 0f, 0f);
        floor ??= Box();
        int most = 0;
        long decidedOnTop = 0;
        for (int i = 0; i < 60; i++)
        {
            world.Step(0.02f, false);
            // The highest count over the run is kept, because a second contact set might last only
            // a few steps and be gone by the end.
            most = Math.Max(most, ball.Contacts.Count);
            // Read after 11 steps, when the ball has moved at most 0.33 and is still well inside
            // the face.
            if (i == 10) decidedOnTop = faces.Decided;
        }

        Assert.True(decidedOnTop > 5, $"{decidedOnTop} steps on the face decided in closed form");
        Assert.True(ball.Position.X > 2.1f, $"ball at {ball.Position}"); // over the edge, where the search decides
        // Exactly one: zero would mean the ball never touched, and two that the change of method
        // left an old set beside the new one.
        Assert.Equal(1, most);
    }

    /// <summary>
    /// The tolerance bounds the length of the difference vector, not each component.
    /// </summary>
    private static void Near(JVector expected, JVector actual, float tolerance, string what) =>
        Assert.True((expected - actual).Length() < tolerance, $"{what}: closed form {expected}, search {actual}");

    /// <summary>
    /// Returns the rounded collider first, as the caller relies on. Distances are chosen against
    /// the face each shape meets: the wide floor has its top at y = 0 and its edges at x and z =
    /// ±20.
    /// </summary>
    private static (Collider Rounded, Collider Box) Build(string name)
    {
        var floor = new Vector3(40f, 1f, 40f);
        switch (name)
        {
            case "capsule standing on a wide floor, sunk 4 mm, far from its center":
                return (Capsule(new Vector3(8f, 0.896f, 8f), Quaternion.Identity), Floor(floor));
            case "capsule tilted 20 degrees on the floor":
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
                // lower end 0.3 above the face, less 2 mm
                var lowEnd = new Vector3(-3f, 0.298f, 2f);
                // Works back from the lower end's centre to the capsule's middle, which lies 0.6
                // up the tilted axis.
                return (Capsule(lowEnd + Vector3.Transform(new Vector3(0f, 0.6f, 0f), turn), turn), Floor(floor));
            }
            case "capsule placed exactly on a thin floor, offset in its body":
            {
                // as a level places a walker: feet at y = 0 on a floor whose top is at 0
                var thin = PhysicsScene.Box("Floor", new Vector3(0f, -0.1f, 0f), new Vector3(30f, 0.2f, 30f)).GetComponent<BoxCollider>()!;
                // The tip sits exactly at y = 0, so a depth of zero still has to count as
                // Touching.
                return (Walker(new Vector3(-5.5f, 0f, -1f), Quaternion.Identity), thin);
            }
            case "capsule in a turned body, offset in it":
                return (Walker(new Vector3(2f, -0.004f, -5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f)), Floor(floor));
            case "sphere on a box turned about two axes":
            {
                var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0f);
                var box = PhysicsScene.Box("Slab", new Vector3(1f, 2f, 3f), new Vector3(4f, 1f, 4f));
                box.Transform.Rotation = turn;
                var up = Vector3.Transform(Vector3.UnitY, turn);
                // Slides 0.4 and -0.7 within the slab's own plane, then rises along its turned up
                // axis by half its thickness plus the radius, less 3 mm of overlap.
                return (Ball(new Vector3(1f, 2f, 3f) + Vector3.Transform(new Vector3(0.4f, 0f, -0.7f), turn) + up * (0.5f + 0.25f - 0.003f), 0.25f),
                    box.GetComponent<BoxCollider>()!);
            }
            case "sphere on a crate that is a body itself":
            {
                var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
                PhysicsScene.Body(crate, kinematic: true);
                // The crate's top is at 1 and the ball's lowest point at 1.347 - 0.35 = 0.997, so
                // they overlap by 3 mm.
                return (Ball(new Vector3(0.1f, 1.347f, 0.2f), 0.35f), crate.GetComponent<BoxCollider>()!);
            }
            case "capsule pressed up under a box":
                // the shelf's lower face at 1.9, the capsule's top 5 mm into it
                return (Capsule(new Vector3(0f, 1.005f, 0f), Quaternion.Identity),
                    PhysicsScene.Box("Shelf", new Vector3(0f, 2.4f, 0f), new Vector3(3f, 1f, 3f)).GetComponent<BoxCollider>()!);
            case "capsule lying along X, its end against a side face":
            {
                // The block's side face is at x = -1.5. Half the capsule's length is 0.9, so its
                // tip ends at -1.494, 6 mm inside.
                var c = Capsule(new Vector3(-1.5f - 0.9f + 0.006f, 0.5f, 0.2f), Quaternion.Identity);
                ((CapsuleCollider)c).Direction = 0;
                return (c, PhysicsScene.Box("Block", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 3f, 3f)).GetComponent<BoxCollider>()!);
            }
            case "sphere 10 cm over the floor":
                return (Ball(new Vector3(0f, 0.4f, 0f), 0.3f), Floor(floor));
            case "capsule standing a hand beside a wall":
                // The wall's face is at x = 0 and the capsule's side at -0.4, leaving a gap of 0.4
                // along its whole length.
                return (Capsule(new Vector3(-0.7f, 0.9f, 0f), Quaternion.Identity),
                    PhysicsScene.Box("Wall", new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 10f)).GetComponent<BoxCollider>()!);
            case "capsule lying on the floor":
                // Both ends are sunk 3 mm, so there is no single deepest point for the closed form
                // to give.
                return (Capsule(new Vector3(0f, 0.297f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)), Floor(floor));
            case "sphere over an edge of the box":
                // The centre is 0.1 beyond the edge and 0.25 above it. The edge is therefore about
                // 0.27 away, within the radius of 0.3: the shapes touch, but not on the face.
                return (Ball(new Vector3(20.1f, 0.25f, 0f), 0.3f), Floor(floor));
            case "capsule tilted, its lower end past the floor's edge":
            case "capsule upside down and tilted, its lower end past the floor's edge":
            {
                // the upper end over the face, the lower one 10 cm beyond the edge at x = 20 or -20
                bool upsideDown = name.StartsWith("capsule upside", StringComparison.Ordinal);
                // 160 degrees gives the mirrored lean with the capsule's local +Y end at the
                // bottom, so both ends get their turn as the lower one. The upper end's centre
                // comes to about x = 19.69 or -19.69, still over the face.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (upsideDown ? 160f : 20f) * MathF.PI / 180f);
                var lowEnd = new Vector3(upsideDown ? -20.1f : 20.1f, 0.298f, 0f);
                var toLow = Vector3.Transform(new Vector3(0f, upsideDown ? 0.6f : -0.6f, 0f), turn);
                return (Capsule(lowEnd - toLow, turn), Floor(floor));
            }
            case "sphere sunk past its center":
                return (Ball(new Vector3(0f, -0.1f, 0f), 0.3f), Floor(floor));
            case "big sphere on the floor":
                // Sunk 1 cm in the middle of the floor, far from any edge, yet a radius of 2 is
                // expected to go to the general search.
                return (Ball(new Vector3(0f, 1.99f, 0f), 2f), Floor(floor));
        }
        throw new ArgumentException(name);
    }

    // Top face at y = 0.
    private static Collider Floor(Vector3 size) =>
        PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), size).GetComponent<BoxCollider>()!;

    // A body at the feet with its capsule (radius 0.3, 1.8 long) on a child 0.9 up.
    private static Collider Walker(Vector3 feet, Quaternion turn)
    {
        var body = new GameObject("Walker");
        body.Transform.Position = feet;
        body.Transform.Rotation = turn;
        PhysicsScene.Body(body, kinematic: true);
        var child = new GameObject("Shape");
        child.Transform.SetParent(body.Transform, false);
        // Half the capsule's length, which puts its lower tip at the body's origin and its middle
        // away from it, so the shape's offset within the body is exercised.
        child.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var capsule = child.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        return capsule;
    }

    // Radius 0.3, 1.8 long caps included: its ends' centers 0.6 from its middle.
    private static Collider Capsule(Vector3 middle, Quaternion turn)
    {
        var go = new GameObject("Capsule");
        go.Transform.Position = middle;
        go.Transform.Rotation = turn;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        PhysicsScene.Body(go, kinematic: true);
        return capsule;
    }

    /// <summary>
    /// Kinematic, so gravity does not shift it during the single step and the overlap stays as
    /// Build set it.
    /// </summary>
    private static Collider Ball(Vector3 at, float radius)
    {
        var go = PhysicsScene.Sphere("Ball", at, radius);
        PhysicsScene.Body(go, kinematic: true);
        return go.GetComponent<SphereCollider>()!;
    }
}
