/*
 * Checks what collision callbacks tell the objects on both sides of a touch: how often enter, stay
 * and exit arrive, and which collider, body, normal, separation and velocity come with them. Each
 * test builds a TestWorld, places shapes with PhysicsScene and then calls Step, which moves the
 * bodies and delivers the callbacks. Behaviours attached to the objects record what they hear, and
 * the asserts read those records between steps, so the expected counts depend on how many steps
 * have run. The nested behaviours keep contact details and velocities, while ContactRecorder
 * supplies the counts. The last tests change which layers meet through static Physics calls.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class PhysicsCollisionTests
{
    [Fact]
    public void CollisionReachesTheColliderObjectAndItsParentBodyObject()
    {
        var w = new TestWorld(0.02);
        var ground = PhysicsScene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var groundLog = ground.AddComponent<ContactRecorder>();
        var npc = new GameObject("NPC");
        npc.Transform.Position = new Vector3(0f, 1f, 0f);
        // The body sits on an object without a collider of its own, so whatever the NPC hears must
        // come through its child's box.
        var rb = PhysicsScene.Body(npc);
        var npcLog = npc.AddComponent<ContactRecorder>();
        var feet = PhysicsScene.Box("Feet", new Vector3(0f, 1f, 0f), Vector3.One);
        // Passing true keeps the world position. With false the child's (0, 1, 0) would be read as
        // local and put the box at y = 2.
        feet.Transform.SetParent(npc.Transform, true);
        var feetLog = feet.AddComponent<ContactRecorder>();

        w.Step(60);

        Assert.Equal(1, npcLog.CollisionEnters);
        Assert.Equal(1, feetLog.CollisionEnters);
        Assert.Same(ground, npcLog.LastCollisionObject);
        // The ground has no rigid body, so the NPC's side gets null here, while the ground's side
        // gets the NPC's body below.
        Assert.Null(npcLog.LastCollisionBody);
        Assert.True(Vector3.Dot(npcLog.LastContactNormal, Vector3.UnitY) > 0.9f, $"normal {npcLog.LastContactNormal}");
        Assert.Equal(1, groundLog.CollisionEnters);
        // The ground is told the object that owns the collider, the feet, but the body and
        // transform of the parent that moves it.
        Assert.Same(feet, groundLog.LastCollisionObject);
        Assert.Same(rb, groundLog.LastCollisionBody);
        Assert.Same(npc.Transform, groundLog.LastCollisionTransform); // the body's, not its child collider's
        Assert.True(npcLog.CollisionStays > 10);
        Assert.Equal(0, npcLog.CollisionExits);

        // Moves the box's underside to y = 4.5, well clear of the ground. Gravity and velocity are
        // cleared so that it can't fall back and add a second enter to the counts.
        rb.Position = new Vector3(0f, 5f, 0f);
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
        w.Step(3);
        Assert.Equal((1, 1, 1), (npcLog.CollisionExits, feetLog.CollisionExits, groundLog.CollisionExits));
    }

    /// <summary>Notes, at every step of a touch, where its object is and where the contact point is.</summary>
    private sealed class ContactTracker : Behaviour
    {
        /// <summary>
        /// Holds one entry per stay callback in step order, so the last entry is the latest step
        /// and the count is the number of stays heard.
        /// </summary>
        public readonly List<(float Body, float Point, Vector3 Normal)> Stays = new();
        /// <summary>
        /// Overwritten by each stay, so after stepping it holds the value of the last touching step
        /// only.
        /// </summary>
        public Vector3 RelativeVelocity;

        protected internal override void OnCollisionStay(Collision collision)
        {
            var contact = collision.ContactPoint;
            Stays.Add((Transform.Position.X, contact.Point.X, contact.Normal));
            RelativeVelocity = collision.RelativeVelocity;
        }
    }

    /// <summary>
    /// Keeps the contact and transform of the latest enter. The count shows whether that was the
    /// only one, which the asserts check before they trust the stored contact.
    /// </summary>
    private sealed class EnterNote : Behaviour
    {
        public ContactPoint Contact;
        public Transform? Other;
        public int Enters;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Enters++;
            Contact = collision.ContactPoint;
            Other = collision.Transform;
        }
    }

    [Fact]
    public void EachSideOfAnOverlapSeesItsOwnColliderFirstAndANegativeSeparation()
    {
        var w = new TestWorld(0.02);
        var floor = PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var floorNote = floor.AddComponent<EnterNote>();
        // Half the crate's height is 0.5, so its underside starts at 0.2 - 0.5 = -0.3 with the
        // floor's top at 0. Gravity is off, which leaves the overlap itself as the cause of the
        // contact.
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.2f, 0f), Vector3.One); // 0.3 into the floor
        PhysicsScene.Body(crate, gravity: false);
        var crateNote = crate.AddComponent<EnterNote>();

        w.Step();

        Assert.Equal((1, 1), (crateNote.Enters, floorNote.Enters));
        // This and Other swap with the listener: the crate's note has the crate's collider first,
        // the floor's note has the floor's first.
        Assert.Same(crate.GetComponent<BoxCollider>(), crateNote.Contact.ThisCollider);
        Assert.Same(floor.GetComponent<BoxCollider>(), crateNote.Contact.OtherCollider);
        Assert.Same(floor.GetComponent<BoxCollider>(), floorNote.Contact.ThisCollider);
        Assert.Same(crate.GetComponent<BoxCollider>(), floorNote.Contact.OtherCollider);
        // The expected value is about -0.3, the starting depth; the range leaves room for how the
        // depth is measured and for the first push outwards.
        Assert.InRange(crateNote.Contact.Separation, -0.35f, -0.2f);
        // Separation has the same sign and size on both sides, unlike the normal, which is turned
        // round for the other listener.
        Assert.Equal(crateNote.Contact.Separation, floorNote.Contact.Separation);
        Assert.Same(floor.Transform, crateNote.Other);
        Assert.Same(crate.Transform, floorNote.Other);
    }

    [Fact]
    public void TheContactPointOfALastingTouchIsTheCurrentStepsOne()
    {
        var w = new TestWorld(0.02);
        var floor = PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 4f));
        var floorTracker = floor.AddComponent<ContactTracker>();
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0f, 0.5f, 0f), 0.5f);
        var rb = PhysicsScene.Body(ball);
        var tracker = ball.AddComponent<ContactTracker>();
        // Two steps let the ball settle into contact first, so the push below starts from a
        // lasting touch and the later points come from stays.
        w.Step(2);
        rb.Velocity = new Vector3(4f, 0f, 0f);

        w.Step(30);

        // Up to 32 steps could report a stay. The margin allows for the enter step and a few lost
        // ones, while a touch that kept breaking would fall short.
        Assert.True(tracker.Stays.Count > 25, $"{tracker.Stays.Count} stays");
        // Without real travel the check on the points would prove nothing, since a contact frozen
        // at x = 0 would still lie under a ball that had not moved.
        Assert.True(tracker.Stays[^1].Body > 1.5f, $"the ball rolled to {tracker.Stays[^1].Body}");
        // Every step's contact is under the ball (it moves 0.05 in a step), the floor pushing up.
        foreach (var (body, point, normal) in tracker.Stays)
        {
            // A point kept from the first step would trail by the whole distance rolled, over 1.5
            // by the end, so a limit of 0.1 tells a fresh point from a stored one.
            Assert.True(MathF.Abs(point - body) < 0.1f, $"contact at {point}, ball at {body}");
            Assert.True(Vector3.Dot(normal, Vector3.UnitY) > 0.9f, $"normal {normal} at {body}");
        }
        // The floor's side of the same touch: its normal points down, towards the floor.
        Assert.Equal(tracker.Stays.Count, floorTracker.Stays.Count);
        foreach (var (_, point, normal) in floorTracker.Stays)
            Assert.True(Vector3.Dot(normal, -Vector3.UnitY) > 0.9f, $"floor normal {normal} at {point}");
        // Each side sees the other's velocity relative to itself: the floor passing back under the ball.
        Assert.True(tracker.RelativeVelocity.X < -1f, $"ball sees {tracker.RelativeVelocity}");
        // Exact equality is meant: both sides must get the same difference with its sign turned,
        // not two separately taken readings.
        Assert.Equal(-tracker.RelativeVelocity, floorTracker.RelativeVelocity);
        // The floor stands still, so the ball sees zero minus its own velocity. The match with the
        // value read after stepping shows that the callback gets the velocity the step ended with.
        Assert.Equal(-rb.Velocity, tracker.RelativeVelocity);
    }

    [Fact]
    public void DestroyedColliderSendsOneExitAndStopsCallbacks()
    {
        var w = new TestWorld(0.02);
        var ground = PhysicsScene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // The underside starts at 0.1, so the crate drops a little and the enter comes from a
        // landing rather than from a starting overlap.
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One);
        PhysicsScene.Body(crate);
        var log = crate.AddComponent<ContactRecorder>();
        w.Step(20);
        Assert.Equal(1, log.CollisionEnters);

        EngineObject.Destroy(ground);
        // Destruction takes effect at the end of the frame, so a last stay can still arrive in the
        // first of these steps. The stay count is therefore read only after both.
        w.Step(2);
        int stays = log.CollisionStays;
        w.Step(20);

        Assert.Equal(1, log.CollisionExits);
        Assert.Equal(stays, log.CollisionStays);
        Assert.True(crate.Transform.Position.Y < 0f); // nothing holds it up any more
    }

    /// <summary>Notes, on the first touch, the relative velocity it was given and the one the bodies have.</summary>
    private sealed class VelocityNote : Behaviour
    {
        /// <summary>
        /// Both values are taken inside the same callback, so they describe the same moment and can
        /// be compared exactly.
        /// </summary>
        public Vector3 Given, Bodies;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Given = collision.RelativeVelocity;
            // Computed as the other body's velocity less this one's. Both objects need a
            // Rigidbody: against a static collider the first lookup would throw on null.
            Bodies = collision.Rigidbody!.Velocity - GetComponent<Rigidbody>()!.Velocity;
        }
    }

    // Neither side is a static collider: the touch and the parting come from the two bodies alone.
    [Fact]
    public void TwoBodiesThatTouchAndPartEachSeeOneEnterAndOneExit()
    {
        var w = new TestWorld(0.02);
        var left = PhysicsScene.Sphere("Left", Vector3.Zero, 0.5f);
        var leftBody = PhysicsScene.Body(left, gravity: false);
        // Two radii of 0.5 leave a gap of 0.2 between the surfaces. At speed 2 the left ball
        // covers 0.04 in a step, so it arrives after about five of the ten steps.
        var right = PhysicsScene.Sphere("Right", new Vector3(1.2f, 0f, 0f), 0.5f);
        var rightBody = PhysicsScene.Body(right, gravity: false);
        var leftLog = left.AddComponent<ContactRecorder>();
        var rightLog = right.AddComponent<ContactRecorder>();
        w.Step();
        leftBody.Velocity = new Vector3(2f, 0f, 0f);
        w.Step(10);
        // Still no exit after the hit: the balls must stay in touch here, or the parting below
        // would not be what ends the contact.
        Assert.Equal((1, 0), (leftLog.CollisionEnters, leftLog.CollisionExits));

        // Opposite velocities open the gap by 6 x 0.02 = 0.12 in a step, so ten steps part the
        // balls for good.
        leftBody.Velocity = new Vector3(-3f, 0f, 0f);
        rightBody.Velocity = new Vector3(3f, 0f, 0f);
        w.Step(10);

        Assert.Equal((1, 1), (leftLog.CollisionEnters, leftLog.CollisionExits));
        Assert.Equal((1, 1), (rightLog.CollisionEnters, rightLog.CollisionExits));
    }

    [Fact]
    public void TwoMovingBodiesEachSeeTheOthersVelocityLessTheirOwn()
    {
        var w = new TestWorld(0.02);
        var fast = PhysicsScene.Sphere("Fast", Vector3.Zero, 0.5f);
        var fastBody = PhysicsScene.Body(fast, gravity: false);
        // The gap is 0.1 and the closing speed 4 - 1 = 3, or 0.06 in a step, so the touch falls
        // within the five steps run below.
        var slow = PhysicsScene.Sphere("Slow", new Vector3(1.1f, 0f, 0f), 0.5f);
        var slowBody = PhysicsScene.Body(slow, gravity: false);
        var fastNote = fast.AddComponent<VelocityNote>();
        var slowNote = slow.AddComponent<VelocityNote>();
        w.Step();
        // The opposite z parts give the relative velocity a sideways component too, so a value
        // built only along the line of contact would not match.
        fastBody.Velocity = new Vector3(4f, 0f, 1f);
        slowBody.Velocity = new Vector3(1f, 0f, -1f);

        w.Step(5);

        // With one body at rest, the other's velocity alone could pass for the difference, so both
        // must still be moving.
        Assert.NotEqual(Vector3.Zero, fastBody.Velocity);
        Assert.NotEqual(Vector3.Zero, slowBody.Velocity);
        Assert.Equal(fastNote.Bodies, fastNote.Given);
        Assert.Equal(slowNote.Bodies, slowNote.Given);
        Assert.Equal(-fastNote.Given, slowNote.Given);
        Assert.NotEqual(Vector3.Zero, fastNote.Given);
    }

    [Fact]
    public void DestroyingOneColliderEndsOnlyItsOwnPairs()
    {
        var w = new TestWorld(0.02);
        var ground = PhysicsScene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var groundLog = ground.AddComponent<ContactRecorder>();
        var left = PhysicsScene.Box("Left", new Vector3(-2f, 0.6f, 0f), Vector3.One);
        PhysicsScene.Body(left);
        var right = PhysicsScene.Box("Right", new Vector3(2f, 0.6f, 0f), Vector3.One);
        PhysicsScene.Body(right);
        var rightLog = right.AddComponent<ContactRecorder>();
        // Reaches from x = 1 to 3, around the right box only. The left box ends at x = -1.5, so
        // its removal must not touch any trigger count.
        var zone = PhysicsScene.Sphere("Zone", new Vector3(2f, 0.6f, 0f), 1f, trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var patch = PhysicsScene.Sphere("Patch", new Vector3(2f, 0.6f, 0f), 1f, trigger: true);
        w.Step(20);
        // The baseline: the ground has met two boxes, the right box one ground and two volumes.
        // The asserts after the removals are differences from these.
        Assert.Equal((2, 1, 2), (groundLog.CollisionEnters, rightLog.CollisionEnters, rightLog.TriggerEnters)); // the zone and the patch

        EngineObject.Destroy(left);
        EngineObject.Destroy(patch);
        w.Step(5);

        // One exit, for the left box. The enter count stays at 2, so the pair with the right box
        // was not dropped and found again as new.
        Assert.Equal((1, 2), (groundLog.CollisionExits, groundLog.CollisionEnters));
        Assert.Equal((0, 1), (rightLog.CollisionExits, rightLog.CollisionEnters));
        Assert.Equal((1, 2), (rightLog.TriggerExits, rightLog.TriggerEnters)); // the patch left, the zone stays
        Assert.Equal((0, 1), (zoneLog.TriggerExits, zoneLog.TriggerEnters));
    }

    [Fact]
    public void BehavioursAddedOrRemovedDuringAContactGetCallbacksFromThenOn()
    {
        var w = new TestWorld(0.02);
        var ground = PhysicsScene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One);
        PhysicsScene.Body(crate);
        w.Step(20); // touching, and no behaviour on either side listens

        var late = ground.AddComponent<ContactRecorder>();
        var first = crate.AddComponent<ContactRecorder>();
        w.Step(5);
        // The enter went out before these listeners existed and is not repeated for them; five
        // steps of lasting contact give five stays.
        Assert.Equal((0, 5), (late.CollisionEnters, late.CollisionStays));
        Assert.Equal((0, 5), (first.CollisionEnters, first.CollisionStays));

        // A second listener on the crate: removing the first must not silence the object.
        var second = crate.AddComponent<ContactRecorder>();
        EngineObject.Destroy(first);
        w.Step(5);
        Assert.Equal(6, first.CollisionStays); // destroyed at the end of the frame it was destroyed in
        // Both listeners heard these five steps, apart from the first one leaving after one of
        // them (5 + 1 = 6).
        Assert.Equal(5, second.CollisionStays);
    }
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LayerMatrixDecidesWhetherLayersMeet(bool ignore, bool expectContact)
    {
        var w = new TestWorld(0.02);
        Physics.IgnoreLayerCollision(8, 9, ignore);
        // Set as (8, 9) and read as (9, 8): the order of the two layers must not matter.
        Assert.Equal(ignore, Physics.GetIgnoreLayerCollision(9, 8));
        PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: 9);
        // Stands at x = 5, out of the way of the player's fall at x = 0, so its enter count stays
        // unaffected until the player is moved there.
        var sight = PhysicsScene.Sphere("Sight", new Vector3(5f, 1f, 0f), 1f, layer: 9, trigger: true);
        var sightLog = sight.AddComponent<ContactRecorder>();
        var player = PhysicsScene.Box("Player", new Vector3(0f, 1f, 0f), Vector3.One, layer: 8);
        var rb = PhysicsScene.Body(player);
        var log = player.AddComponent<ContactRecorder>();
        w.Step(40);

        // Comparing the two booleans covers both rows: with contact exactly one enter is required,
        // without it any count other than one passes, and the height check below tells landing
        // from falling through.
        Assert.Equal(expectContact, log.CollisionEnters == 1);
        Assert.Equal(expectContact, player.Transform.Position.Y > 0f);

        // In the ignored case the player is far below by now and still falling. Clearing gravity
        // and velocity holds it inside the volume for the trigger check.
        rb.UseGravity = false;
        rb.Position = new Vector3(5f, 1f, 0f);
        rb.Velocity = Vector3.Zero;
        w.Step(2);
        Assert.Equal(expectContact, sightLog.TriggerEnters == 1);
    }

    [Theory]
    [InlineData(8, 9)]
    [InlineData(0, 31)]
    public void LayersIgnoredAndThenAllowedAgainMeetAgain(int floorLayer, int crateLayer)
    {
        var w = new TestWorld(0.02);
        using var log = new LogCapture(quiet: true);
        PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: floorLayer);
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One, layer: crateLayer);
        var rb = PhysicsScene.Body(crate, gravity: false);

        Physics.IgnoreLayerCollision(floorLayer, crateLayer);
        Assert.Equal((true, true), (Physics.GetIgnoreLayerCollision(floorLayer, crateLayer), Physics.GetIgnoreLayerCollision(crateLayer, floorLayer)));
        // The pair is released with its layers in the opposite order, which must clear the setting
        // made above for both ways of asking.
        Physics.IgnoreLayerCollision(crateLayer, floorLayer, false);
        Assert.Equal((false, false), (Physics.GetIgnoreLayerCollision(floorLayer, crateLayer), Physics.GetIgnoreLayerCollision(crateLayer, floorLayer)));
        Assert.False(Physics.GetIgnoreLayerCollision(floorLayer, floorLayer)); // other pairs untouched
        Assert.Empty(log.Errors);

        // Gravity was off and no step has run yet, so the fall starts only once the layers are
        // allowed to meet again.
        rb.UseGravity = true;
        w.Step(30);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.65f); // held up by the floor

        // A layer out of range is logged as an error instead of throwing, one error per call, and
        // the matching query answers false.
        Physics.IgnoreLayerCollision(-1, crateLayer);
        Physics.IgnoreLayerCollision(floorLayer, 32);
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("Physics.IgnoreLayerCollision", StringComparison.Ordinal)));
        Assert.False(Physics.GetIgnoreLayerCollision(32, crateLayer) || Physics.GetIgnoreLayerCollision(floorLayer, -1));
    }

    [Fact]
    public void LayerChangeAtRunTimeTakesEffect()
    {
        var w = new TestWorld(0.02);
        Physics.IgnoreLayerCollision(8, 10);
        var floor = PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: 10);
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One);
        PhysicsScene.Body(crate);
        w.Step(20);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.65f);

        // The crate is at rest on the floor when its layer changes, so the existing contact has to
        // end, not just new ones be refused.
        crate.Layer = 8;
        w.Step(20);

        // The message includes the sleep state because a body that slept through the change would
        // hang in place even with its contact gone.
        Assert.True(crate.Transform.Position.Y < 0f, $"crate at {crate.Transform.Position.Y}, sleeping {crate.GetComponent<Rigidbody>()!.IsSleeping}");
        Assert.NotNull(floor);
    }
}
