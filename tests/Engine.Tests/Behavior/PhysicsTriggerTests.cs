/*
 * Checks when trigger volumes report enter, stay and exit, and to whom, for growing, moving,
 * re-parented, sleeping, removed and re-enabled objects. Each test builds a TestWorld, places
 * volumes and solids, steps, and compares the recorded counts or logs with numbers worked out from
 * the geometry. The first step of an overlap gives an enter, each later one a stay, and the step
 * that finds it gone an exit, so n overlapping steps mean one enter and n - 1 stays. At least one
 * side needs a rigid body, which is why many volumes are given a kinematic one. Nested behaviours
 * drive the scale, write a shared journal or disable objects from within a callback.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class PhysicsTriggerTests
{
    /// <summary>Grows its object's uniform scale each physics step until it reaches a target, then holds it.</summary>
    private sealed class Grower : Behaviour
    {
        /// <summary>
        /// Scale change per physics step. Tests raise or lower Target between steps, and the step
        /// count then fixes the exact scale reached.
        /// </summary>
        public float Step = 0.5f;
        public float Target = 1f;

        protected internal override void FixedUpdate()
        {
            // Reads X for the whole scale, which holds only while the scale is uniform, as both
            // assignments below keep it.
            float s = Transform.LocalScale.X;
            // Min and Max stop at the target instead of overshooting: from 1 towards 4 in steps of
            // 0.5 the scale arrives after six steps and then stays put.
            if (s < Target) Transform.LocalScale = Vector3.One * MathF.Min(Target, s + Step);
            else if (s > Target) Transform.LocalScale = Vector3.One * MathF.Max(Target, s - Step);
        }
    }

    /// <summary>Writes every trigger callback of its object as "step phase object other".</summary>
    private sealed class TriggerJournal : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first callback. The volumes of one run share a single list,
        /// so its order is the order of delivery across objects.
        /// </summary>
        public List<string> Lines = null!;

        protected internal override void OnTriggerEnter(Collider other) => Write("enter", other);
        protected internal override void OnTriggerStay(Collider other) => Write("stay", other);
        protected internal override void OnTriggerExit(Collider other) => Write("exit", other);

        /// <summary>
        /// The step number comes first because the comparison groups lines by the text before the
        /// first space.
        /// </summary>
        private void Write(string phase, Collider other) => Lines.Add($"{Time.FrameCount} {phase} {GameObject.Name} {other.GameObject.Name}");
    }

    /// <summary>
    /// Volumes whose layers hold few solids test them directly instead of querying the tree; the
    /// callbacks must be the same either way, step by step, for moving boxes, balls and capsules
    /// passing through spheres and turned boxes on layers that meet only some of them.
    /// </summary>
    [Fact]
    public void DirectTriggerTestsGiveTheSameCallbacksAsTheTreeQuery()
    {
        // Plays the same scene once for a given limit and returns its journal. The limit is the
        // only thing that may differ between two calls, so any difference in the journals comes
        // from the way overlaps are searched.
        static List<string> Run(int limit)
        {
            var w = new TestWorld(0.02);
            w.World.Physics.DirectCastLimit = limit;
            // Volumes on layer 11 now meet only the bodies on layer 8, so the two searches must
            // also agree on which solids to leave out.
            Physics.IgnoreLayerCollision(11, 0);
            var lines = new List<string>();
            // A fixed seed gives both runs the same positions and velocities, provided the draws
            // below keep happening in the same order.
            var rng = new Random(5);
            for (int i = 0; i < 12; i++)
            {
                // Boxes, balls and capsules take turns. Boxes 0 and 6 go on layer 0 and the other
                // ten bodies on layer 8, so the layers hold different numbers of solids.
                var go = (i % 3) switch
                {
                    0 => PhysicsScene.Box("Body" + i, new Vector3(rng.Next(-6, 7), 0f, rng.Next(-6, 7)), Vector3.One, layer: i % 2 == 0 ? 0 : 8),
                    1 => PhysicsScene.Sphere("Body" + i, new Vector3(rng.Next(-6, 7), 0f, rng.Next(-6, 7)), 0.4f, layer: 8),
                    _ => new GameObject("Body" + i) { Layer = 8 },
                };
                if (i % 3 == 2)
                {
                    go.Transform.Position = new Vector3(rng.Next(-6, 7), 0f, rng.Next(-6, 7));
                    // The shifted centre puts the capsule off its object's position, so a search
                    // that used the object's position instead of the shape's would give other
                    // results.
                    go.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 0.3f, 0f);
                }
                // Without gravity the bodies stay in the plane of the volumes and drift at up to 3
                // units a second along each axis; some may draw zero and stand still.
                PhysicsScene.Body(go, gravity: false).Velocity = new Vector3(rng.Next(-3, 4), 0f, rng.Next(-3, 4));
            }
            for (int i = 0; i < 6; i++)
            {
                // Volumes 0 to 2 are on layer 0 and 3 to 5 on layer 11. Even numbers are spheres
                // and odd ones long boxes, for which the turn below matters.
                var volume = i % 2 == 0
                    ? PhysicsScene.Sphere("Volume" + i, new Vector3(rng.Next(-5, 6), 0f, rng.Next(-5, 6)), 1.5f, layer: i < 3 ? 0 : 11, trigger: true)
                    : PhysicsScene.Box("Volume" + i, new Vector3(rng.Next(-5, 6), 0f, rng.Next(-5, 6)), new Vector3(3f, 1f, 1f), layer: i < 3 ? 0 : 11, trigger: true);
                // The angle is i radians, so the boxes end up at odd angles and their bounding
                // boxes are larger than their shapes.
                volume.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i);
                volume.AddComponent<TriggerJournal>().Lines = lines;
            }
            w.Step(150);
            // The layer matrix is reached through static calls, so the pair is allowed again
            // before the next run starts.
            Physics.IgnoreLayerCollision(11, 0, false);
            return lines;
        }

        // There are 12 solids in all, below the limit of 24, so this run tests them directly; a
        // limit of 0 sends the second one through the tree.
        var direct = Run(24);
        var tree = Run(0);
        // Two empty journals would compare as equal, so the scene has to produce a fair number of
        // callbacks first.
        Assert.True(direct.Count > 100, "the bodies were meant to pass through the volumes");
        // Within one step the callbacks may come in another order; across steps they may not.
        Assert.Equal(tree.GroupBy(l => l.Split(' ')[0]).Select(g => g.Order()), direct.GroupBy(l => l.Split(' ')[0]).Select(g => g.Order()));
    }

    [Fact]
    public void GrowingTriggerSphereEntersStaysEveryStepAndLeavesWhenItShrinks()
    {
        var w = new TestWorld(0.02);
        // A kinematic gas cloud (radius 0.5 x scale) and a static box whose near face is at x = 2.6.
        var cloud = PhysicsScene.Sphere("Cloud", Vector3.Zero, 0.5f, trigger: true);
        PhysicsScene.Body(cloud, kinematic: true, gravity: false);
        var grower = cloud.AddComponent<Grower>();
        var cloudLog = cloud.AddComponent<ContactRecorder>();
        var wall = PhysicsScene.Box("Box", new Vector3(3.1f, 0f, 0f), Vector3.One);
        var wallLog = wall.AddComponent<ContactRecorder>();

        // Six steps take the scale from 1 to 4 and the other four hold it there, with the surface
        // at x = 2, short of 2.6.
        grower.Target = 4f; // radius 2: still short of the box
        w.Step(10);
        Assert.Equal(0, cloudLog.TriggerEnters + cloudLog.TriggerStays);

        grower.Target = 6f; // 4.5, 5, then 5.5 (radius 2.75) reaches the box
        // These steps bring the radius to 2.25 and then 2.5, both still short of 2.6.
        w.Step(2);
        Assert.Equal((0, 0), (cloudLog.TriggerEnters, cloudLog.TriggerStays));
        // The step that finds the overlap gives the enter alone; the first stay comes one step
        // later.
        w.Step(1);
        Assert.Equal((1, 0), (cloudLog.TriggerEnters, cloudLog.TriggerStays));
        // The scale reaches 6 in the first of these steps and then holds, so most of the ten stays
        // come from a pair in which nothing moves.
        w.Step(10);
        Assert.Equal((1, 10, 0), (cloudLog.TriggerEnters, cloudLog.TriggerStays, cloudLog.TriggerExits));
        Assert.Same(wall.GetComponent<BoxCollider>(), cloudLog.LastTriggerOther);

        grower.Target = 1f; // 5.5 (still inside), then 5 leaves
        // At 5.5 the radius is 2.75, which gives stay number 11; at 5 it is 2.5, which gives the
        // exit.
        w.Step(2);
        Assert.Equal((1, 11, 1), (cloudLog.TriggerEnters, cloudLog.TriggerStays, cloudLog.TriggerExits));
        // The cloud goes on shrinking to scale 1 and then rests. Neither may bring a further
        // callback.
        w.Step(10);
        Assert.Equal((1, 11, 1), (cloudLog.TriggerEnters, cloudLog.TriggerStays, cloudLog.TriggerExits));
        // The static side hears the same story about the cloud.
        Assert.Equal((1, 11, 1), (wallLog.TriggerEnters, wallLog.TriggerStays, wallLog.TriggerExits));
        Assert.Same(cloud.GetComponent<SphereCollider>(), wallLog.LastTriggerOther);
    }

    /// <summary>A solid and a trigger moved under another body (or to the root) go with that body from the next step.</summary>
    [Fact]
    public void CollidersMovedUnderAnotherBodyFollowIt()
    {
        var w = new TestWorld(0.02);
        var a = new GameObject("A");
        PhysicsScene.Body(a, kinematic: true);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(10f, 0f, 0f);
        var bodyB = PhysicsScene.Body(b, kinematic: true);
        var bLog = b.AddComponent<ContactRecorder>();
        var arm = PhysicsScene.Box("Arm", new Vector3(0f, 0f, 2f), Vector3.One);
        arm.Transform.SetParent(a.Transform, true);
        var cloud = PhysicsScene.Sphere("Cloud", new Vector3(0f, 0f, -2f), 0.5f, trigger: true);
        cloud.Transform.SetParent(a.Transform, true);
        // Stands where the cloud will be once it has followed B to x = 20, and far from its place
        // under A, so an enter proves the move.
        PhysicsScene.Box("Probe", new Vector3(20f, 0f, -2f), Vector3.One);
        w.Step(2);

        // Passing false keeps the local offsets, so the arm lands at (10, 0, 2) and the cloud at
        // (10, 0, -2) beside B.
        arm.Transform.SetParent(b.Transform, false);
        cloud.Transform.SetParent(b.Transform, false);
        // The new parent counts from the next step, so one runs before B is moved; otherwise the
        // test would mix both changes.
        w.Step();
        bodyB.MovePosition(new Vector3(20f, 0f, 0f));
        w.Step(2);

        // Looks straight down at B's new x plus the arm's offset of 2 in z. A hit needs the arm's
        // shape to have moved in the physics world, not just its transform.
        Assert.True(Physics.Raycast(new Vector3(20f, 5f, 2f), -Vector3.UnitY, out var hit));
        Assert.Same(arm.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(bodyB, hit.Rigidbody);
        // The log is on B itself, so this enter also shows that the cloud now reports to its new
        // body's object.
        Assert.Equal(1, bLog.TriggerEnters);
        Assert.Equal("enter Probe", bLog.Log[0]);

        // Passing true leaves the arm at (20, 0, 2) with no body above it, so it has to stay
        // behind when B goes on to x = 30.
        arm.Transform.SetParent(null, true);
        w.Step();
        bodyB.MovePosition(new Vector3(30f, 0f, 0f));
        w.Step(2);
        Assert.True(Physics.Raycast(new Vector3(20f, 5f, 2f), -Vector3.UnitY, out hit));
        Assert.Same(arm.GetComponent<BoxCollider>(), hit.Collider);
        // The same spot still hits the arm, but it no longer belongs to a body.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void TriggerOnAChildReportsToTheChildAndToTheRigidBodyObject()
    {
        var w = new TestWorld(0.02);
        var player = PhysicsScene.Box("Player", Vector3.Zero, Vector3.One, layer: 8);
        PhysicsScene.Body(player, kinematic: true, gravity: false);
        var playerLog = player.AddComponent<ContactRecorder>();
        var cloud = PhysicsScene.Sphere("Fart", Vector3.Zero, 1f, trigger: true);
        // The cloud is centred on the player, so it overlaps the player's own box from the start.
        cloud.Transform.SetParent(player.Transform, false);
        var cloudLog = cloud.AddComponent<ContactRecorder>();
        var npc = PhysicsScene.Box("NPC", new Vector3(5f, 0f, 0f), Vector3.One, layer: 9);
        var npcLog = npc.AddComponent<ContactRecorder>();

        w.Step(2);
        Assert.Equal(0, cloudLog.TriggerEnters); // the body's own box is not reported to its own cloud

        // The cloud's edge goes to 4 + 1 = 5, past the NPC's near face at 4.5, so one step is
        // enough for the enter.
        player.GetComponent<Rigidbody>()!.MovePosition(new Vector3(4f, 0f, 0f));
        w.Step(1);
        Assert.Equal(1, cloudLog.TriggerEnters);
        Assert.Equal(1, playerLog.TriggerEnters);
        // The NPC hears of the cloud once, although two objects on the other side are told. The
        // name it logs is the child's, not that of the body's object.
        Assert.Equal(1, npcLog.TriggerEnters);
        Assert.Equal("enter Fart", npcLog.Log[0]);
        Assert.Equal("enter NPC", playerLog.Log[0]);
    }

    /// <summary>
    /// The volume has radius 1 at the origin, so a shape counts when its nearest point is closer
    /// than 1. The long box at 2.6 starts at 2.1 unturned, but at 2.6 - 2 = 0.6 when turned by 90
    /// degrees. The ball at 1.4 starts at 0.9, and the upright capsule at 1.2 starts at 0.95.
    /// </summary>
    [Theory]
    [InlineData("box", 0f, 2.6f, false)]
    [InlineData("box", 90f, 2.6f, true)]        // the long side turned towards the volume
    [InlineData("sphere", 0f, 1.4f, true)]
    [InlineData("sphere", 0f, 1.6f, false)]
    [InlineData("capsuleY", 0f, 1.2f, true)]
    [InlineData("capsuleY", 0f, 1.3f, false)]
    [InlineData("capsuleX", 0f, 2.4f, true)]    // reaches along its axis
    [InlineData("capsuleZ", 0f, 2.4f, false)]
    [InlineData("child", 0f, -3.6f, true)]      // a box offset inside a body five units away
    [InlineData("child", 0f, -3f, false)]
    public void SphereVolumeOverlapsOnlyWhatItReaches(string kind, float yaw, float x, bool expected)
    {
        var w = new TestWorld(0.02);
        var volume = PhysicsScene.Sphere("Volume", Vector3.Zero, 1f, trigger: true);
        PhysicsScene.Body(volume, kinematic: true);
        var log = volume.AddComponent<ContactRecorder>();
        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(x, 0f, 0f);
        other.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        switch (kind)
        {
            case "box": other.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 4f); break;
            case "sphere": other.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "child":
                // Replaces the position set from x above: here x is the child's offset from the
                // body. With -3.6 the child's centre is at 1.4 and its near face at 0.9, inside;
                // with -3 the face is at 1.5, outside.
                other.Transform.Position = new Vector3(5f, 0f, 0f);
                PhysicsScene.Body(other, kinematic: true);
                var child = PhysicsScene.Box("Child", new Vector3(5f + x, 0f, 0f), Vector3.One);
                child.Transform.SetParent(other.Transform, true);
                break;
            default:
                var capsule = other.AddComponent<CapsuleCollider>();
                // Height 3 counts the caps, so the capsule reaches 1.5 along its axis but only
                // 0.25 across. At 2.4 that means 0.9 when it lies along x and 2.15 when it lies
                // along z.
                capsule.Radius = 0.25f;
                capsule.Height = 3f;
                // The axis is given as 0 for x, 1 for y and 2 for z.
                capsule.Direction = kind == "capsuleX" ? 0 : kind == "capsuleY" ? 1 : 2;
                break;
        }

        w.Step(2);

        // Written as exactly one enter, so a repeated enter fails the rows that expect an overlap.
        Assert.Equal(expected, log.TriggerEnters == 1);
    }

    // Near a corner or a cap the boxes around the shapes overlap while the shapes may not; the volume is off the origin.
    [Theory]
    [InlineData("box", 11f, 1f, true)]
    [InlineData("box", 11.3f, 1.3f, false)]
    [InlineData("capsule", 10.9f, 1.9f, true)]
    [InlineData("capsule", 11.05f, 2f, false)]
    public void SphereVolumeNearACornerOrACapOverlapsOnlyWhatItReaches(string kind, float x, float y, bool expected)
    {
        var w = new TestWorld(0.02);
        var volume = PhysicsScene.Sphere("Volume", new Vector3(10f, 0f, 0f), 1f, trigger: true);
        PhysicsScene.Body(volume, kinematic: true);
        var log = volume.AddComponent<ContactRecorder>();
        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(x, y, 0f);
        if (kind == "box") other.AddComponent<BoxCollider>();
        else
        {
            var capsule = other.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.25f;
            capsule.Height = 3f;
        }

        w.Step(2);

        Assert.Equal(expected, log.TriggerEnters == 1);
    }

    // Two volumes, the second on a body: spheres (first or second) in closed form, other pairs by shape.
    [Theory]
    [InlineData("sphere", "sphere", 1.4f, 0f, 0f, true)]
    [InlineData("sphere", "sphere", 1.6f, 0f, 0f, false)]
    [InlineData("sphere", "box", 1.4f, 0f, 0f, true)]
    [InlineData("sphere", "box", 1.6f, 0f, 0f, false)]
    [InlineData("box", "sphere", 0.9f, 0f, 0f, true)]
    [InlineData("box", "sphere", 1.1f, 0f, 0f, false)]
    [InlineData("box", "box", 1.1f, 0f, 45f, true)]     // the turned box's edge reaches 0.5 + 0.71
    [InlineData("box", "box", 1.1f, 1.1f, 45f, false)]  // their bounding boxes overlap, the boxes do not
    [InlineData("capsule", "box", 0.6f, 0f, 0f, true)]
    [InlineData("capsule", "box", 0.8f, 0f, 0f, false)]
    public void TwoVolumesMeetOnlyWhereTheirShapesOverlap(string first, string second, float x, float z, float yaw, bool expected)
    {
        var w = new TestWorld(0.02);
        // The name matters: Volume gives a sphere radius 1 only when it is called A. This one gets
        // no body and stays static.
        var a = Volume("A", first, Vector3.Zero, 0f);
        var log = a.AddComponent<ContactRecorder>();
        var b = Volume("B", second, new Vector3(x, 0f, z), yaw);
        // One of the two needs a body, since static colliders do not report each other.
        PhysicsScene.Body(b, kinematic: true);

        w.Step(2);

        // Two steps of overlap give one enter and one stay; without overlap both counts must be
        // zero, so near misses can't pass.
        Assert.Equal(expected ? (1, 1) : (0, 0), (log.TriggerEnters, log.TriggerStays));
        if (expected) Assert.Same(b.GetComponent<Collider>(), log.LastTriggerOther);
    }

    /// <summary>
    /// Builds one trigger of the given kind. The collider is turned into a trigger before the first
    /// step, so it is never stepped as a solid.
    /// </summary>
    private static GameObject Volume(string name, string kind, Vector3 position, float yaw)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        // Spheres: radius 1 first, 0.5 second; boxes 1 x 1 x 1; the capsule 0.25 thick along y.
        Collider c = kind switch
        {
            "sphere" => go.AddComponent<SphereCollider>(),
            "box" => go.AddComponent<BoxCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        // A second sphere keeps its radius of 0.5. Hence two spheres meet below 1 + 0.5 = 1.5,
        // which the rows at 1.4 and 1.6 bracket.
        if (c is SphereCollider sphere && name == "A") sphere.Radius = 1f;
        if (c is CapsuleCollider capsule) capsule.Radius = 0.25f;
        c.IsTrigger = true;
        return go;
    }

    [Fact]
    public void SleepingBodyInsideAVolumeKeepsStaying()
    {
        var w = new TestWorld(0.02);
        PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // Placed exactly at rest on the floor and inside the zone, so the overlap starts with the
        // first step and the counts below can be exact.
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var rb = PhysicsScene.Body(crate);
        var zone = PhysicsScene.Sphere("Zone", new Vector3(0f, 0.5f, 0f), 1f, trigger: true);
        var log = zone.AddComponent<ContactRecorder>();

        w.Step(300);

        // The stay count shows something about sleeping bodies only if the crate really fell
        // asleep during the run.
        Assert.True(rb.IsSleeping);
        // 300 steps make one enter and 299 stays, with no gap from the step in which the crate
        // went to sleep.
        Assert.Equal((1, 299, 0), (log.TriggerEnters, log.TriggerStays, log.TriggerExits));
    }

    [Fact]
    public void TwoStaticCollidersNeverReportEachOther()
    {
        var w = new TestWorld(0.02);
        // The radius of 2 clearly covers the wall, so the missing enter is due to neither side
        // having a body, not to distance.
        var sight = PhysicsScene.Sphere("Sight", Vector3.Zero, 2f, trigger: true);
        var log = sight.AddComponent<ContactRecorder>();
        PhysicsScene.Box("Wall", new Vector3(1f, 0f, 0f), Vector3.One);

        w.Step(3);

        Assert.Equal(0, log.TriggerEnters);
    }

    /// <summary>
    /// These texts are matched again by the switch in the test. One without a case there would
    /// remove nothing, and the check for the exit would fail.
    /// </summary>
    public static TheoryData<string> Removals => new() { "destroy object", "destroy collider", "disable collider", "deactivate object" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void ARemovedTriggerSendsOneExitAndNothingAfter(string removal)
    {
        var w = new TestWorld(0.02);
        var body = PhysicsScene.Box("Body", Vector3.Zero, Vector3.One);
        PhysicsScene.Body(body, kinematic: true);
        var bodyLog = body.AddComponent<ContactRecorder>();
        var volume = PhysicsScene.Sphere("Volume", Vector3.Zero, 1f, trigger: true);
        var volumeLog = volume.AddComponent<ContactRecorder>();
        w.Step(3);
        // The volume surrounds the body from the start: three steps, one enter, two stays.
        Assert.Equal((1, 2), (bodyLog.TriggerEnters, bodyLog.TriggerStays));

        var collider = volume.GetComponent<SphereCollider>()!;
        switch (removal)
        {
            case "destroy object": EngineObject.Destroy(volume); break;
            // Only the collider goes. The object and its recorder live on, so this case expects
            // the volume's own exit, as disabling does.
            case "destroy collider": EngineObject.Destroy(collider); break;
            case "disable collider": collider.Enabled = false; break;
            case "deactivate object": volume.SetActive(false); break;
        }
        w.Step(5);

        Assert.Equal((1, 1), (bodyLog.TriggerEnters, bodyLog.TriggerExits));
        Assert.InRange(bodyLog.TriggerStays, 2, 3); // a deferred destroy still overlaps during its last frame
        // The body's box is the one collider left, whichever way the volume was taken out.
        Assert.Equal(1, w.World.Physics.ColliderCount);
        // The volume's own behaviour hears the exit only while it is still alive and active.
        int expectedOwnExits = removal is "disable collider" or "destroy collider" ? 1 : 0;
        // Destroying or deactivating the whole object silences its recorder before the exit is
        // sent, while the body on the other side hears it in all four cases.
        Assert.Equal(expectedOwnExits, volumeLog.TriggerExits);
    }

    [Fact]
    public void AVolumeMadeSolidAndThenRemovedLeavesTheOtherVolumesInPlace()
    {
        var w = new TestWorld(0.02);
        PhysicsScene.Sphere("Near", new Vector3(0f, 0f, 5f), 0.5f, trigger: true);
        var far = PhysicsScene.Sphere("Far", new Vector3(0f, 0f, 10f), 0.5f, trigger: true).GetComponent<SphereCollider>();
        // The door starts as a volume beside the two spheres, becomes solid and is then destroyed.
        // A step follows each change so that it takes effect before the next.
        var door = PhysicsScene.Box("Door", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        w.Step();
        door.GetComponent<BoxCollider>()!.IsTrigger = false;
        w.Step();
        EngineObject.Destroy(door);
        w.Step();

        // Starts between the two spheres, past the near one, and looks away from it. Triggers
        // count as hits only because of the Collide option, and the far one must still be found at
        // its own place.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 7f), Vector3.UnitZ, out var hit, 10f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(far, hit.Collider);
        // The door stood across this line at x = 4.5, so a hit would mean that it was left behind
        // as a volume or as a solid.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, Physics.AllLayers, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void ReactivatedTriggerEntersAgain()
    {
        var w = new TestWorld(0.02);
        var body = PhysicsScene.Box("Body", Vector3.Zero, Vector3.One);
        PhysicsScene.Body(body, kinematic: true);
        var log = body.AddComponent<ContactRecorder>();
        var volume = PhysicsScene.Sphere("Volume", Vector3.Zero, 1f, trigger: true);
        w.Step(2);
        // The volume is not moved or rebuilt: switching it off must end the pair, and switching it
        // on must start a new one with its own enter.
        volume.SetActive(false);
        w.Step(2);
        volume.SetActive(true);
        w.Step(2);

        // The log holds enters and exits but no stays, so the three lines give the whole sequence
        // in order.
        Assert.Equal(new[] { "enter Volume", "exit Volume", "enter Volume" }, log.Log);
    }

    [Fact]
    public void ACallbackThatDisablesTheOtherSideGetsNoStaleCallbacks()
    {
        var w = new TestWorld(0.02);
        var body = PhysicsScene.Box("Body", Vector3.Zero, Vector3.One);
        PhysicsScene.Body(body, kinematic: true);
        // The three volumes share one place, so their enters fall in the same step, and each is
        // disabled while that step's callbacks are still being delivered.
        var killer = body.AddComponent<DisableOtherOnEnter>();
        var volumes = new List<ContactRecorder>();
        for (int i = 0; i < 3; i++)
        {
            var v = PhysicsScene.Sphere("V" + i, Vector3.Zero, 1f, trigger: true);
            volumes.Add(v.AddComponent<ContactRecorder>());
        }

        // The first step brings the enters; the other three would show stays from any pair that
        // outlived its volume.
        w.Step(4);

        // Each volume is switched off by the first enter it causes; none hears a stay afterwards.
        Assert.Equal(3, killer.Disabled);
        Assert.All(volumes, v => Assert.Equal(0, v.TriggerStays));
    }

    private sealed class DisableOtherOnEnter : Behaviour
    {
        /// <summary>
        /// Counts the enters received. Three for three volumes means that disabling one did not
        /// swallow the enter of another.
        /// </summary>
        public int Disabled;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Takes effect within the callback, so the pair being reported already has an inactive
            // side when the call returns.
            other.GameObject.SetActive(false);
            Disabled++;
        }
    }
}
