/*
 * Checks how rigid bodies and colliders behave in the engine's physics: forces, gravity, sleep,
 * kinematic moves, position changes against walls, and how poses pass between transform and body.
 * Tests build shapes and bodies with the scene helpers, step the world in frames of 0.02 s and
 * read back velocities, transforms or ray hits. Expected values follow from mass, inertia and step
 * length, with tolerances that leave room for the solver's damping. A frame is usually stepped
 * before the action under test, so that it meets a body already in the simulation, and some
 * effects are checked before the next step to show that they are immediate.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class PhysicsBodyTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(10f)]
    public void BlastImpulseChangesVelocityByImpulseOverMass(float mass)
    {
        var w = new TestWorld(0.02);
        // A bare object at the origin: it serves as the centre of the blast and takes no part in
        // the collisions.
        var player = new GameObject("Player");
        var loose = PhysicsScene.Sphere("Loose", new Vector3(0f, 0f, 2f), 0.25f);
        var rb = PhysicsScene.Body(loose, gravity: false, mass: mass);
        w.Step();

        const float force = 10f;
        var d = rb.Position - player.Transform.Position;
        // At distance 2 the impulse is 10 / 2 * 10 = 50 along +Z, so the speed is 50, 20 or 5 for
        // the three masses.
        rb.AddForce(Vector3.Normalize(d) * (force / d.Length()) * force, ForceMode.Impulse);

        // Read before any further step: an impulse changes the velocity at once.
        Assert.Equal(50f / mass, rb.Velocity.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(rb.Velocity), Vector3.UnitZ) > 0.9999f);
        w.Step();
        Assert.Equal(2f + 50f / mass * 0.02f, loose.Transform.Position.Z, 2); // the step moves the transform too
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange, 4f, 3f)]
    [InlineData(ForceMode.Impulse, 4f, 1.5f)]
    public void InstantForceModesRespectMass(ForceMode mode, float mass, float expectedSpeed)
    {
        var w = new TestWorld(0.02);
        var rb = PhysicsScene.Body(PhysicsScene.Sphere("Ball", Vector3.Zero, 0.5f), gravity: false, mass: mass);
        w.Step();
        // An impulse of 6 on 4 kg gives 1.5, while a velocity change of 3 is taken as it is,
        // whatever the mass.
        rb.AddForce(new Vector3(mode == ForceMode.Impulse ? 6f : 3f, 0f, 0f), mode);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, false, 0.04f)] // 4 N on 2 kg over one 0.02 s step
    [InlineData(ForceMode.Acceleration, false, 0.08f)]
    [InlineData(ForceMode.Force, true, 0.04f)] // the push wakes it for that step
    public void ForceActsOverTheNextStepOnly(ForceMode mode, bool asleep, float expectedSpeed)
    {
        var w = new TestWorld(0.02);
        var rb = PhysicsScene.Body(PhysicsScene.Sphere("Ball", Vector3.Zero, 0.5f), gravity: false, mass: 2f);
        w.Step();
        if (asleep) rb.Sleep();
        w.Step(2); // a body sent to sleep rests from the second step on
        // Confirms the starting state, so that the sleeping case really tests waking.
        Assert.Equal(asleep, rb.IsSleeping);
        // As a force, 4 / 2 kg * 0.02 s = 0.04. As an acceleration the mass drops out: 4 * 0.02 =
        // 0.08.
        rb.AddForce(new Vector3(4f, 0f, 0f), mode);
        w.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        w.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3); // spent: the push does not come again
    }

    [Fact]
    public void TorqueAndAnOffCentreForceTurnTheBodyInTheNextStep()
    {
        var w = new TestWorld(0.02);
        // A unit cube of 2 kg: inertia m/6 about each axis, so 3 rad/s² per N·m.
        var spun = PhysicsScene.Body(PhysicsScene.Box("Spun", Vector3.Zero, Vector3.One), gravity: false, mass: 2f);
        // Ten units away, so that the two cubes cannot touch and disturb each other.
        var pushed = PhysicsScene.Body(PhysicsScene.Box("Pushed", new Vector3(10f, 0f, 0f), Vector3.One), gravity: false, mass: 2f);
        w.Step();
        spun.AddTorque(new Vector3(0f, 1f, 0f));
        // Half a unit off the centre, so the same push both moves the cube, 4 / 2 * 0.02 = 0.04,
        // and turns it.
        pushed.AddForceAtPosition(new Vector3(0f, 0f, 4f), new Vector3(10.5f, 0f, 0f));
        w.Step();

        // A torque of 1 times the inverse inertia 3 over 0.02 s gives 0.06 rad/s.
        Assert.Equal(0.06f, spun.AngularVelocity.Y, 3);
        Assert.Equal(0.04f, pushed.Velocity.Z, 3);
        Assert.Equal(-0.12f, pushed.AngularVelocity.Y, 2); // (0.5, 0, 0) × (0, 0, 4) = (0, -2, 0), less damping
    }

    // A unit cube of 2 kg (inverse inertia 3 about each axis) struck 0.5 off its centre.
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, -6f)]
    [InlineData(ForceMode.VelocityChange, 4f, -12f)]
    public void AnOffCentreImpulseMovesAndTurnsTheBodyAtOnce(ForceMode mode, float speed, float spin)
    {
        var w = new TestWorld(0.02);
        var struck = PhysicsScene.Body(PhysicsScene.Box("Struck", new Vector3(10f, 0f, 0f), Vector3.One), gravity: false, mass: 2f);
        w.Step();

        // As an impulse, 4 / 2 kg = 2 of speed, and a lever of 0.5 gives an angular impulse of -2,
        // times 3 is -6. As a velocity change the 4 is a speed, equal to an impulse of 8, so both
        // results double.
        struck.AddForceAtPosition(new Vector3(0f, 0f, 4f), new Vector3(10.5f, 0f, 0f), mode);

        Assert.Equal(speed, struck.Velocity.Z, 3);
        Assert.Equal(spin, struck.AngularVelocity.Y, 3);
        w.Step();
        Assert.Equal(speed, struck.Velocity.Z, tolerance: 0.01 * speed); // spent: only damping acts from here
        // The spin is negative, so the sign is flipped to keep the tolerance positive.
        Assert.Equal(spin, struck.AngularVelocity.Y, tolerance: -0.01 * spin);
    }

    [Fact]
    public void DynamicBodyFallsAndWritesItsPoseBackToTheTransform()
    {
        var w = new TestWorld(0.02);
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0f, 10f, 0f), 0.5f);
        var rb = ball.AddComponent<Rigidbody>(); // gravity is on by default
        w.Step(50); // one second

        // Free fall covers about 4.9 units in one second; the half unit either way allows for
        // damping and for integrating in steps.
        Assert.InRange(ball.Transform.Position.Y, 10f - 5.5f, 10f - 4.5f);
        // Compared exactly: the transform must hold the very pose the body reports, not an
        // approximation.
        Assert.Equal(rb.Position, ball.Transform.Position);
        Assert.True(rb.Velocity.Y < -9f);
    }

    [Fact]
    public void GravityCanBeSwitchedAtRunTimeAndAngularVelocityTurnsTheTransform()
    {
        var w = new TestWorld(0.02);
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0f, 10f, 0f), 0.5f);
        var rb = PhysicsScene.Body(ball, gravity: false);
        rb.AngularVelocity = new Vector3(0f, MathF.PI, 0f); // half a turn per second about y
        // 25 steps are half a second, a quarter turn at this rate.
        w.Step(25);

        Assert.Equal(10f, ball.Transform.Position.Y, 3);
        Assert.InRange(ball.Transform.EulerAngles.Y, 80f, 90.5f); // a quarter turn, less the solver's angular damping
        Assert.Equal(rb.Rotation, ball.Transform.Rotation);

        rb.UseGravity = true;
        w.Step(25);
        // Half a second of fall is about 1.2 units, which brings the ball well below 9.
        Assert.True(ball.Transform.Position.Y < 9f, "falls once gravity is on");
    }

    // Set before the simulation exists, gravity is taken in when it is made; set later, it reaches it.
    // Jitter2 works gravity into a body's velocity at the end of a step for the next one, so the
    // step right after a change still carries the old value: the gain is measured from the one after.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WorldGravityIsWhatBodiesFallWith(bool beforeTheSimulation)
    {
        var w = new TestWorld(0.02);
        // Has no vertical part, so any of the default gravity left over would show up in the Y
        // gain.
        var sideways = new Vector3(3f, 0f, -1f);
        if (beforeTheSimulation) Physics.Gravity = sideways;
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0f, 10f, 0f), 0.5f);
        var rb = PhysicsScene.Body(ball);
        w.Step(3);
        if (!beforeTheSimulation) Physics.Gravity = sideways;
        // Lets the step pass that still carries the old gravity, so that the measurement starts
        // clean.
        w.Step();
        var before = rb.Velocity;
        w.Step(10);

        Assert.Equal(sideways, Physics.Gravity);
        var gained = rb.Velocity - before;
        // Ten steps are 0.2 s, so the gain should be about (0.6, 0, -0.2).
        Assert.True(Vector3.Distance(sideways * 0.2f, gained) < 0.02f, $"gained {gained} in 0.2 s");
    }

    [Fact]
    public void GravitySwitchedOnPullsABodyThatFellAsleepWithout()
    {
        var w = new TestWorld(0.02);
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One);
        var rb = PhysicsScene.Body(crate, gravity: false);
        // Six seconds without any force, enough for the body to be put to sleep.
        w.Step(300);
        Assert.True(rb.IsSleeping, "a body left alone in the air falls asleep");

        // Nothing else touches the body, so the switch itself has to wake it; a sleeping body
        // would hang in the air.
        rb.UseGravity = true;
        w.Step(20);

        // In 0.4 s it falls about 0.8 units, to roughly 4.2.
        Assert.True(crate.Transform.Position.Y < 4.5f, $"crate at {crate.Transform.Position.Y}");
    }

    [Fact]
    public void BodyRestsOnAStaticFloorAndTransformMovesTeleportIt()
    {
        var w = new TestWorld(0.02);
        // The floor's centre lies half its thickness below zero, so its top is at y = 0 and a unit
        // crate rests with its centre at 0.5.
        PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 2f, 0f), Vector3.One);
        PhysicsScene.Body(crate);
        w.Step(100);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        crate.Transform.Position = new Vector3(5f, 0.5f, 0f); // a script moves the transform
        // The crate may have fallen asleep after two seconds of rest, and the moved transform must
        // reach the body even then.
        w.Step(1);
        Assert.InRange(crate.Transform.Position.X, 4.99f, 5.01f);

        var rb = crate.GetComponent<Rigidbody>()!;
        rb.WakeUp();
        crate.Transform.Position = new Vector3(-5f, 0.5f, 0f); // awake this time: the step must not put it back
        w.Step(1);
        Assert.InRange(crate.Transform.Position.X, -5.01f, -4.99f);
        // Body and transform must agree; checking the transform alone would miss a simulation left
        // at the old place.
        Assert.InRange(rb.Position.X, -5.01f, -4.99f);
    }

    [Fact]
    public void SettingRigidBodyPositionMovesBodyAndTransformAtOnce()
    {
        var w = new TestWorld(0.02);
        var go = PhysicsScene.Box("Player", Vector3.Zero, Vector3.One, layer: 8);
        var rb = PhysicsScene.Body(go, gravity: false);
        rb.FreezeRotation = true;
        w.Step();

        rb.Velocity = Vector3.Zero;
        rb.Position = new Vector3(1f, 0f, 2f);
        // No step has run yet: the setter writes the transform itself.
        Assert.Equal(new Vector3(1f, 0f, 2f), go.Transform.Position);
        // A vertical line through the new place, limited to the player's layer, shows that queries
        // see the moved collider before the next step.
        Assert.True(Physics.Linecast(new Vector3(1f, 5f, 2f), new Vector3(1f, -5f, 2f), out var hit, LayerMask.GetMask("Player")));
        Assert.Same(rb, hit.Rigidbody);
        w.Step(5);
        // With no velocity and no gravity, the frames that follow must not drift the body or pull
        // it back.
        Assert.Equal(new Vector3(1f, 0f, 2f), go.Transform.Position);

        rb.MovePosition(new Vector3(1f, 0f, 3f)); // a dynamic body: the same as setting its position
        Assert.Equal(new Vector3(1f, 0f, 3f), go.Transform.Position);
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), go.Transform.Rotation);
    }

    /// <summary>
    /// Turning or moving a body carries its colliders; a collider moved in its body just before
    /// (same frame) still lands where its own new pose puts it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SettingRigidBodyPoseCarriesItsCollidersAndKeepsTheirOwnMoves(bool moveChildFirst)
    {
        var w = new TestWorld(0.02);
        var root = new GameObject("Root");
        var rb = PhysicsScene.Body(root, kinematic: true);
        var arm = PhysicsScene.Box("Arm", new Vector3(0f, 0f, 3f), new Vector3(0.5f, 0.5f, 0.5f));
        // Parented with its world pose kept, so the arm stays 3 units along +Z from the root.
        arm.Transform.SetParent(root.Transform, true);
        var leg = PhysicsScene.Box("Leg", new Vector3(0f, 0f, -3f), new Vector3(0.5f, 0.5f, 0.5f));
        leg.Transform.SetParent(root.Transform, true);
        w.Step(2);

        // Changes the collider's place within the body in the same frame as the body's own move.
        // Applying one must not overwrite the other.
        if (moveChildFirst) arm.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // +Z turns to +X
        rb.Position = new Vector3(1f, 0f, 0f);
        w.Step();

        // After the quarter turn the arm's local +Z points along +X, so it lies at 1 + 3 = 4, or
        // at 1 + 5 = 6 when it was moved first.
        float armX = 1f + (moveChildFirst ? 5f : 3f);
        Assert.True(Physics.Raycast(new Vector3(armX, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(arm.GetComponent<BoxCollider>(), hit.Collider);
        // The leg sat at -3 along Z and turns to -3 along X; with the root at 1 that is -2.
        Assert.True(Physics.Raycast(new Vector3(-2f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(leg.GetComponent<BoxCollider>(), hit.Collider);
        // The arm's old place must be empty, with no collider left behind.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 3f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void KinematicMovePositionPushesADynamicBody()
    {
        var w = new TestWorld(0.02);
        var pusher = PhysicsScene.Box("Pusher", Vector3.Zero, Vector3.One);
        var kin = PhysicsScene.Body(pusher, kinematic: true);
        // The facing sides start 0.2 apart, so the pusher closes the gap with its fourth move of
        // 0.05 and pushes from then on.
        var crate = PhysicsScene.Box("Crate", new Vector3(1.2f, 0f, 0f), Vector3.One);
        var rb = PhysicsScene.Body(crate, gravity: false);
        w.Step();

        for (int i = 1; i <= 30; i++)
        {
            // The target is absolute and has to be given again for each step.
            kin.MovePosition(new Vector3(i * 0.05f, 0f, 0f));
            Assert.Equal((i - 1) * 0.05f, pusher.Transform.Position.X, 3); // it travels during the step
            w.Step();
        }

        Assert.Equal(1.5f, pusher.Transform.Position.X, 3);
        // The crate started at 1.2, so beyond 1.9 it has clearly been carried along and not passed
        // through.
        Assert.True(crate.Transform.Position.X > 1.9f, $"crate at {crate.Transform.Position.X}");
        Assert.True(rb.Velocity.X > 0f);
    }

    // Each step's turn is taken the short way round, so what the paddle strikes is swept along its turn.
    [Fact]
    public void KinematicMoveRotationSweepsABodyTheWayItTurns()
    {
        var w = new TestWorld(0.02);
        var paddle = PhysicsScene.Box("Paddle", Vector3.Zero, new Vector3(2f, 0.2f, 0.2f));
        var kin = PhysicsScene.Body(paddle, kinematic: true);
        // Sits just off the paddle's -Z side near its tip, in the path of the turn.
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0.8f, 0f, -0.35f), 0.2f);
        var rb = PhysicsScene.Body(ball, gravity: false);
        w.Step();

        for (int i = 1; i <= 6; i++)
        {
            // Targets grow from 15 to 90 degrees, one per step, so each step turns the paddle by
            // 15 degrees.
            kin.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.Deg2Rad * 15f * i)); // the tip swings toward -z
            w.Step();
        }

        // The sign is the point: a ball struck by a paddle turning the wrong way would not be
        // thrown toward -Z.
        Assert.True(rb.Velocity.Z < -1f, $"ball moving at {rb.Velocity}");
    }

    // From a pose already turned, so the order the turn is taken in shows; a target past half a turn is reached too.
    [Theory]
    [InlineData(0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 1f, 170f)]
    [InlineData(0f, 0f, 1f, 270f)]
    [InlineData(0f, 1f, 0f, 0f)]
    public void KinematicMoveRotationTurnsTheBodyToTheTargetInOneStepAndThenStops(float x, float y, float z, float degrees)
    {
        var w = new TestWorld(0.02);
        var paddle = PhysicsScene.Box("Paddle", Vector3.Zero, new Vector3(2f, 0.2f, 0.2f));
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathUtil.Deg2Rad * 30f);
        paddle.Transform.Rotation = start;
        var kin = PhysicsScene.Body(paddle, kinematic: true);
        w.Step();
        // The new turn multiplies from the left, so it applies after the starting tilt and about a
        // world axis. In the case of 0 degrees the target equals the start, and a turn with no
        // axis to speak of must leave the pose alone.
        var target = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(x, y, z)), MathUtil.Deg2Rad * degrees) * start;

        kin.MoveRotation(target);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared; near 1 means the same pose.
        Assert.True(MathF.Abs(Quaternion.Dot(start, paddle.Transform.Rotation)) > 0.99999f, "it turns during the step, not at once");
        w.Step();

        Assert.True(MathF.Abs(Quaternion.Dot(target, paddle.Transform.Rotation)) > 0.99999f, $"turned to {paddle.Transform.Rotation}, not {target}");
        // The speed that carried the body to its target must be gone after the step, or the turn
        // would go on.
        Assert.Equal(Vector3.Zero, kin.AngularVelocity);
        w.Step(3);
        Assert.True(MathF.Abs(Quaternion.Dot(target, paddle.Transform.Rotation)) > 0.99999f, "the turn went on after its step");
        Assert.Equal(Vector3.Zero, paddle.Transform.Position);
    }

    [Fact]
    public void ColliderAddedBelowABodyJoinsItAndMovesWithIt()
    {
        var w = new TestWorld(0.02);
        // The root has no collider itself; the body gets its shape from the child alone.
        var root = new GameObject("Root");
        var rb = PhysicsScene.Body(root, gravity: false);
        var child = PhysicsScene.Box("Child", new Vector3(0f, 0f, 3f), Vector3.One);
        child.Transform.SetParent(root.Transform, true);
        w.Step();
        // The collider finds its body on the parent, not on its own object.
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);

        rb.Velocity = new Vector3(10f, 0f, 0f);
        // Ten steps at 10 units per second make 2 units.
        w.Step(10);

        Assert.InRange(child.Transform.Position.X, 1.9f, 2.1f);
        Assert.True(Physics.Raycast(new Vector3(2f, 5f, 3f), -Vector3.UnitY, out var hit));
        Assert.Same(child.GetComponent<BoxCollider>(), hit.Collider);
        // The hit reports the transform of the body that owns the collider, while the collider
        // itself is the child's.
        Assert.Same(root.Transform, hit.Transform);
    }

    [Fact]
    public void RigidBodyAddedToAStaticColliderTakesItOverAndRemovingItLeavesItStatic()
    {
        var w = new TestWorld(0.02);
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        w.Step(5);
        // A collider without a body is static: five frames leave it exactly where it was.
        Assert.Equal(3f, crate.Transform.Position.Y);

        var rb = PhysicsScene.Body(crate);
        w.Step(25);
        // Half a second of fall is about 1.2 units, from 3 to below 2.
        Assert.True(crate.Transform.Position.Y < 2.5f);
        Assert.Same(rb, crate.GetComponent<BoxCollider>()!.AttachedRigidbody);

        EngineObject.Destroy(rb);
        // Destruction takes effect at the end of the frame, so the crate may still fall during
        // this step. Its height is therefore read afterwards.
        w.Step(1);
        float y = crate.Transform.Position.Y;
        w.Step(10);
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        // The ray meets the top face half a unit above the centre, so the static collider stands
        // where the transform stopped.
        Assert.Equal(y + 0.5f, hit.Point.Y, 3);
    }

    // A capsule resized in place, solid or a trigger volume, takes its new length and radius at the next step.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACapsuleTakesANewHeightAndRadiusAtTheNextStep(bool trigger)
    {
        var w = new TestWorld(0.02);
        var pillar = new GameObject("Pillar");
        var capsule = pillar.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = trigger;
        PhysicsScene.Body(pillar, kinematic: true);
        var probe = PhysicsScene.Sphere("Probe", new Vector3(0f, 2.5f, 0f), 0.25f);
        PhysicsScene.Body(probe, kinematic: true);
        // Counts the contact and trigger events that the probe receives.
        var log = probe.AddComponent<ContactRecorder>();
        w.Step();
        Assert.True(Physics.Raycast(new Vector3(-10f, 0f, 0f), Vector3.UnitX, out var side));
        // The capsule's side is hit at 10 - 0.5, its starting radius.
        Assert.Equal(9.5f, side.Distance, 3);

        capsule.Height = 6f;  // the top reaches 3, past the probe
        capsule.Radius = 1f;
        w.Step();

        Assert.True(Physics.Raycast(new Vector3(-10f, 0f, 0f), Vector3.UnitX, out side));
        // With radius 1 the side comes half a unit closer to the ray's start.
        Assert.Equal(9f, side.Distance, 3);
        // Beside the probe, the top cap: its centre at 3 - 1, so at 0.6 off the axis it is 0.8 higher.
        Assert.True(Physics.Raycast(new Vector3(0.6f, 10f, 0f), -Vector3.UnitY, out var top));
        Assert.Equal(2.8f, top.Point.Y, 3);
        // The capsule grows over the probe without either of them moving. As a trigger volume it
        // must report that entry once; as a solid it raises no trigger event.
        Assert.Equal(trigger ? 1 : 0, log.TriggerEnters);
    }

    [Fact]
    public void StaticColliderFollowsItsTransformScale()
    {
        var w = new TestWorld(0.02);
        var wall = PhysicsScene.Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One, layer: 10);
        w.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        // The near face of a unit box centred at 5 lies at 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);

        // Four times as wide, the box reaches 2 units to either side of 5, so its near face moves
        // to 3. The collider has no body, so the scale has to be picked up from the transform.
        wall.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        w.Step();

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal(3f, hit.Distance, 3);
        Assert.Equal(4f, wall.GetComponent<BoxCollider>()!.Bounds.Size.X, 3);
    }

    /// <summary>Walks its rigid body by setting its position every step, as a player controller does.</summary>
    private sealed class PositionWalker : Behaviour
    {
        public Vector3 StepDelta;

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Drops whatever gravity and contacts added since the last step, so that the position
            // change alone moves the body.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            // Goes through the position setter in each fixed step, which is where walls have to
            // stop the body.
            rb.Position += StepDelta;
        }
    }

    [Theory]
    [InlineData(1f, 0.05f)]
    [InlineData(0.2f, 0.15f)] // a thin wall and a fast walker
    public void BodyMovedByPositionIsStoppedByAWallAndSlidesAlongIt(float thickness, float step)
    {
        var w = new TestWorld(0.02);
        PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        // Half the thickness is added to the centre, so the near face stays at 2.5 for both walls
        // and the expected stop is the same.
        PhysicsScene.Box("Wall", new Vector3(2.5f + thickness / 2f, 1f, 0f), new Vector3(thickness, 2f, 10f), layer: 10);
        var player = new GameObject("Player") { Layer = 8 };
        // A capsule of height 1 with its centre at 0.5 stands exactly on the floor.
        player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1f;
        var rb = PhysicsScene.Body(player);
        rb.FreezeRotation = true;
        var log = player.AddComponent<ContactRecorder>();
        // Gives the body time to settle on the floor before it walks, so the floor contact comes
        // first.
        w.Step(10);
        var walker = player.AddComponent<PositionWalker>();
        walker.StepDelta = new Vector3(step, 0f, 0f);

        // The requested travel is 5 or 15 units, far past the wall, so the body pushes against it
        // for many steps.
        w.Step(100);

        Assert.InRange(player.Transform.Position.X, 2.18f, 2.21f); // held at the wall's face (2.5) minus the radius
        Assert.Equal(0.5f, player.Transform.Position.Y, 1);
        // No contact may be lost on the way: being held at the wall or walking over the floor must
        // not flicker between touching and not.
        Assert.Equal(0, log.CollisionExits);
        Assert.Equal(2, log.CollisionEnters); // the floor, then the wall

        walker.StepDelta = new Vector3(step, 0f, step); // into the wall at 45 degrees: slides along it
        w.Step(10);
        Assert.InRange(player.Transform.Position.X, 2.18f, 2.21f);
        // The wall takes away the X part of the move and none of the Z part, which adds up in
        // full: 0.5 or 1.5.
        Assert.Equal(10 * step, player.Transform.Position.Z, 2);
    }

    [Fact]
    public void AKinematicBodyPlacedByPositionIsNotStoppedByWalls()
    {
        var w = new TestWorld(0.02);
        PhysicsScene.Box("Wall", new Vector3(1f, 0f, 0f), new Vector3(0.2f, 2f, 2f), layer: 10);
        var door = PhysicsScene.Box("Door", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        var rb = PhysicsScene.Body(door, kinematic: true);
        w.Step();

        // The wall spans 0.9 to 1.1, right across this path. A kinematic body goes where it is
        // put, so the move is neither shortened nor deflected.
        rb.Position = new Vector3(1.5f, 0f, 0f);

        Assert.Equal(new Vector3(1.5f, 0f, 0f), door.Transform.Position);
        Assert.Equal(new Vector3(1.5f, 0f, 0f), rb.Position);
    }

    [Theory]
    [InlineData(0f)]  // straight at the wall: stops touching its face
    [InlineData(1f)]  // at a slant: the part of the move past the face slides along it
    public void OneLongPositionChangeStopsAtTheWallFaceAndSlidesTheRestAlongIt(float z)
    {
        var w = new TestWorld(0.02);
        PhysicsScene.Box("Wall", new Vector3(2f, 0f, 0f), new Vector3(1f, 4f, 20f), layer: 10); // its face at x = 1.5
        var player = new GameObject("Player") { Layer = 8 };
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1f;
        var rb = PhysicsScene.Body(player, gravity: false);
        rb.FreezeRotation = true;
        w.Step();

        // With z = 1 the move is about 1.8 long. It meets the wall after 1.2 of its 1.5 in X, and
        // the rest continues along the face until the full Z is reached.
        rb.Position = new Vector3(1.5f, 0f, z); // under two units: not a teleport

        Assert.InRange(player.Transform.Position.X, 1.2f, 1.21f); // the face less the radius, touching
        Assert.Equal(z, player.Transform.Position.Z, 3);
    }

    [Fact]
    public void BodyMovedByPositionIsStoppedByWhicheverOfItsCollidersMeetsTheWallFirst()
    {
        var w = new TestWorld(0.02);
        PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        PhysicsScene.Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 10f), layer: 10);
        var cart = new GameObject("Cart") { Layer = 8 };
        cart.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var capsule = cart.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1f;
        var bumper = new GameObject("Bumper") { Layer = 8 };
        bumper.Transform.SetParent(cart.Transform, false);
        bumper.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // Half its width is 0.2, so the bumper's front is 1.2 ahead of the cart's centre, while
        // the capsule reaches just 0.3.
        bumper.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var rb = PhysicsScene.Body(cart);
        rb.FreezeRotation = true;
        w.Step(10);
        cart.AddComponent<PositionWalker>().StepDelta = new Vector3(0.05f, 0f, 0f);

        // Asks for 5 units of travel, more than twice what would bring the capsule itself to the
        // wall.
        w.Step(100);

        // The bumper, a unit ahead, meets the wall's face (2.5) first: it holds the cart at 2.5 - 1.2.
        Assert.InRange(cart.Transform.Position.X, 1.28f, 1.31f);
        // The bumper stops at 2.5 - 0.2 = 2.3, still one unit ahead of the cart: the child was not
        // pushed out of its place.
        Assert.InRange(bumper.Transform.Position.X, 2.28f, 2.31f);
    }

    [Fact]
    public void ScaledDynamicBodyGrowsInThePhysicsAndKeepsItsMass()
    {
        var w = new TestWorld(0.02);
        var crate = PhysicsScene.Box("Crate", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(crate, gravity: false, mass: 2f);
        w.Step();
        // Three times as wide, the crate reaches 1.5 to either side, so a ray from -5 hits it
        // after 3.5.
        crate.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        w.Step();

        Assert.True(Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal(3.5f, hit.Distance, 2);
        rb.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        // An impulse of 4 on 2 kg gives 2. Had the mass grown with the volume to 6 kg, the speed
        // would be about 0.67.
        Assert.Equal(2f, rb.Velocity.X, 3);
    }

    [Fact]
    public void ABodyThatStartsKinematicTakesItsMassWhenMadeDynamic()
    {
        var w = new TestWorld(0.02);
        var rb = PhysicsScene.Body(PhysicsScene.Box("Crate", Vector3.Zero, Vector3.One), kinematic: true, gravity: false, mass: 4f);
        w.Step();
        // No step follows before the impulse, so the mass of 4 has to be in force as soon as the
        // switch is made: 4 / 4 = 1.
        rb.IsKinematic = false;
        rb.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);

        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void KinematicBodyIgnoresVelocityAndStopsWhenSwitchedFromDynamic()
    {
        var w = new TestWorld(0.02);
        var go = PhysicsScene.Box("Mover", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(go, gravity: false);
        w.Step();
        rb.Velocity = new Vector3(5f, 0f, 0f);
        // Five steps at 5 units per second cover about half a unit, which shows that the body was
        // really moving before the switch.
        w.Step(5);
        rb.IsKinematic = true;
        float x = go.Transform.Position.X;
        // Set while kinematic, so it must neither move the body now nor come back once it is
        // dynamic again.
        rb.Velocity = new Vector3(5f, 0f, 0f);
        w.Step(5);

        Assert.True(x > 0.4f);
        Assert.Equal(x, go.Transform.Position.X, 4);
        Assert.Equal(x, rb.Position.X, 4); // the simulated body stopped too, not only its transform

        rb.IsKinematic = false;
        rb.AddForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        w.Step(5);
        // A velocity of 2 over 0.1 s gives 0.2 along Z. X stays put, so neither of the earlier
        // velocities of 5 was kept.
        Assert.Equal(0.2f, go.Transform.Position.Z, 2);
        Assert.Equal(x, go.Transform.Position.X, 4);
    }

    // Rotation frozen before the body enters the simulation or while it is in, and let go again.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FrozenRotationKeepsTorqueFromTurningTheBodyUntilReleased(bool beforeItEnters)
    {
        var w = new TestWorld(0.02);
        var crate = PhysicsScene.Box("Crate", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(crate, gravity: false);
        if (beforeItEnters)
        {
            // Takes the body out and back in, so that the freeze is set while it is outside the
            // simulation and has to be applied on entry.
            rb.Enabled = false;
            rb.FreezeRotation = true;
            rb.Enabled = true;
        }
        w.Step();
        if (!beforeItEnters) rb.FreezeRotation = true;

        rb.AddTorque(new Vector3(0f, 5f, 0f));
        // Struck off its centre, the cube would spin without the freeze, so this tests impulses as
        // well as torque.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 4f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        w.Step(5);
        // Exactly zero, not just small: a frozen body takes no turn at all.
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(Quaternion.Identity, crate.Transform.Rotation);
        Assert.InRange(rb.Velocity.Z, 3.8f, 4.01f); // the push still moves it

        rb.FreezeRotation = false;
        // The earlier torque was spent while frozen, so a new one is needed to show that the body
        // can turn again.
        rb.AddTorque(new Vector3(0f, 5f, 0f));
        w.Step(5);
        Assert.True(rb.AngularVelocity.Y > 0.1f, $"spins at {rb.AngularVelocity}");
    }

    // A body asleep is woken by every kind of push, and the push then moves it.
    [Theory]
    [InlineData(ForceMode.Acceleration, "force")]
    [InlineData(ForceMode.Impulse, "force")]
    [InlineData(ForceMode.VelocityChange, "force")]
    [InlineData(ForceMode.Force, "at a point")]
    [InlineData(ForceMode.Impulse, "at a point")]
    [InlineData(ForceMode.Force, "torque")]
    public void APushWakesASleepingBody(ForceMode mode, string kind)
    {
        var w = new TestWorld(0.02);
        var crate = PhysicsScene.Box("Crate", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(crate, gravity: false);
        w.Step();
        rb.Sleep();
        // The body comes to rest after the call to Sleep, not within it, so the state is checked
        // two frames later.
        w.Step(2);
        Assert.True(rb.IsSleeping);

        // Strong enough that even a plain force acting for a single step of 0.02 s moves the crate
        // measurably.
        var push = new Vector3(0f, 0f, 40f);
        // The torque case passes no mode on; its mode in the test data just fills the parameter.
        if (kind == "force") rb.AddForce(push, mode);
        else if (kind == "at a point") rb.AddForceAtPosition(push, new Vector3(0.5f, 0f, 0f), mode);
        else rb.AddTorque(push);
        w.Step(2);

        Assert.False(rb.IsSleeping);
        // A pure torque turns the crate without shifting its centre, so that case is judged by the
        // rotation and the others by the distance moved.
        if (kind == "torque") Assert.NotEqual(Quaternion.Identity, crate.Transform.Rotation);
        else Assert.True(crate.Transform.Position.Z > 0.01f, $"crate at {crate.Transform.Position}");
    }
}
