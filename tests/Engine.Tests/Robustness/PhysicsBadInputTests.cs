/*
 * Feeds invalid values to the physics API and checks that the simulation goes on as before. One
 * theory makes a single bad call, chosen by name, in a world with a falling ball and a wall, then
 * steps on and applies the same closing checks to every case. A separate test puts a throwing
 * trigger callback on the same object as a recorder and counts what the recorder hears.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Robustness;

public class PhysicsBadInputTests
{
    /// <summary>
    /// Each name needs a matching case in the switch below, which has no default: an unmatched name
    /// would run the closing checks alone.
    /// </summary>
    public static TheoryData<string> BadCalls => new()
    {
        "mass zero", "mass NaN", "position NaN", "velocity infinite", "force NaN", "capsule direction 5",
        "ignore layer 40", "ray NaN", "ray zero direction", "overlap null array", "negative radius", "transform NaN",
        "body transform NaN", "kinematic turn to a zero rotation", "line casts with too few hits", "line casts to NaN",
        "gravity NaN",
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void BadInputIsLoggedOrIgnoredAndTheSimulationGoesOn(string call)
    {
        var w = new TestWorld(0.02);
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0f, 5f, 0f), 0.5f);
        var rb = PhysicsScene.Body(ball);
        var wall = PhysicsScene.Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One);
        w.Step();

        switch (call)
        {
            case "mass zero": rb.Mass = 0f; break;
            case "mass NaN": rb.Mass = float.NaN; break;
            case "position NaN": rb.Position = new Vector3(float.NaN, 0f, 0f); break;
            case "velocity infinite": rb.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f); break;
            case "force NaN": rb.AddForce(new Vector3(0f, float.NaN, 0f), ForceMode.Impulse); break;
            case "capsule direction 5": wall.AddComponent<CapsuleCollider>().Direction = 5; break;
            case "ignore layer 40": Physics.IgnoreLayerCollision(40, 1); break;
            case "ray NaN": Assert.False(Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX)); break;
            case "ray zero direction": Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero)); break;
            case "overlap null array": Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, null!)); break;
            case "negative radius": wall.AddComponent<SphereCollider>().Radius = -3f; break;
            case "transform NaN": wall.Transform.Position = new Vector3(float.NaN, 0f, 0f); break;
            case "body transform NaN":
                ball.Transform.Position = new Vector3(0f, float.NaN, 0f);
                // This step lets the simulation meet the NaN before a valid position returns, so
                // the closing checks measure recovery.
                w.Step();
                ball.Transform.Position = new Vector3(0f, 5f, 0f);
                break;
            case "line casts with too few hits":
                // Only the lines that have a hit slot are cast: the first meets the wall.
                var hits = new RaycastHit[1];
                Assert.Equal(1, Physics.LinecastsFrom(Vector3.Zero, [new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 0f)], hits));
                Assert.Same(wall.GetComponent<BoxCollider>(), hits[0].Collider);
                break;
            case "line casts to NaN":
                var two = new RaycastHit[2];
                // Results keep the index of their target: the NaN line leaves slot 0 without a
                // collider, and the good line fills slot 1. Its distance is 4.5, the wall's centre
                // at 5 less half its width.
                Assert.Equal(1, Physics.LinecastsFrom(Vector3.Zero, [new Vector3(float.NaN, 0f, 0f), new Vector3(10f, 0f, 0f)], two));
                Assert.Null(two[0].Collider);
                Assert.Equal(4.5f, two[1].Distance, 3);
                // A NaN origin spoils every line, so nothing is counted.
                Assert.Equal(0, Physics.LinecastsFrom(new Vector3(float.NaN, 0f, 0f), [new Vector3(10f, 0f, 0f)], two));
                break;
            case "gravity NaN":
                Physics.Gravity = new Vector3(0f, float.NaN, 0f);
                Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.Gravity);
                break;
            case "kinematic turn to a zero rotation":
                rb.IsKinematic = true;
                // The default quaternion is all zeros, which has no length and so cannot be
                // normalised into a rotation.
                rb.MoveRotation(default);
                w.Step();
                // The body must be dynamic again, or the ball would not fall and the height check
                // below would fail.
                rb.IsKinematic = false;
                break;
        }
        // 25 steps of 0.02 make half a second, in which free fall covers about 1.2 units: from 5
        // to roughly 3.8, well under the 4.5 checked below.
        w.Step(25);

        Assert.Equal(1f, rb.Mass);
        Assert.True(float.IsFinite(ball.Transform.Position.Y));
        Assert.True(float.IsFinite(ball.Transform.Rotation.W) && float.IsFinite(rb.Rotation.W));
        Assert.True(ball.Transform.Position.Y < 4.5f, "the ball still falls");
        // The ray comes straight down at x = 0, clear of the wall at x = 5, and shows that queries
        // still find the ball's collider after the bad call.
        Assert.True(Physics.Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.Collider);
    }

    [Fact]
    public void ExceptionInATriggerCallbackIsLoggedAndOtherReceiversStillHearIt()
    {
        var w = new TestWorld(0.02);
        var volume = PhysicsScene.Sphere("Volume", Vector3.Zero, 1f, trigger: true);
        PhysicsScene.Body(volume, kinematic: true);
        volume.AddComponent<Throwing>();
        var log = volume.AddComponent<ContactRecorder>();
        PhysicsScene.Box("Box", Vector3.Zero, Vector3.One);

        w.Step(3);

        // Three steps give one enter and two stays, though the component beside the recorder
        // throws on both kinds of callback.
        Assert.Equal((1, 2), (log.TriggerEnters, log.TriggerStays));
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
        protected internal override void OnTriggerStay(Collider other) => throw new InvalidOperationException("boom");
    }
}
