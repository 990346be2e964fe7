/*
 * Checks the static Physics queries, the layer names behind their masks, and the Bounds type. Most
 * tests create a TestWorld, place objects through PhysicsScene, step so that the simulation takes
 * them in, and then query; those about pending changes leave out the last step on purpose.
 * Expected distances follow from the placed shapes, such as 4.5 for a unit box at 5. Where the
 * engine has more than one way to answer a cast, CompareCasts and the local Check function run the
 * same line through each and demand the same collider.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class PhysicsQueryTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Player", 8)]
    [InlineData("NPC", 9)]
    [InlineData("Wall", 10)]
    [InlineData("NoSuchLayer", -1)]
    [InlineData("", -1)]
    public void LayerNamesMapBothWays(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // Rows with -1 have no layer to look up, so only the first direction is checked for them.
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void GetMaskCombinesNamedLayersAndSkipsUnknownOnes()
    {
        Assert.Equal((1 << 10) | (1 << 8), LayerMask.GetMask("Wall", "Player"));
        // An unknown name looks up as -1 and has to be dropped before the shift: C# takes the
        // count modulo 32, so 1 << -1 would set bit 31.
        Assert.Equal(1 << 9, LayerMask.GetMask("NPC", "Nope"));
        Assert.Equal("", LayerMask.LayerToName(40));
        // 32 and -1 lie just outside the range 0 to 31 on either side and give an empty name
        // instead of throwing.
        Assert.Equal(("", ""), (LayerMask.LayerToName(32), LayerMask.LayerToName(-1)));
        Assert.Equal(1 << 10, LayerMask.GetMask("Wall", "Wall")); // a name given twice is still one layer
    }

    [Fact]
    public void A_project_names_its_layers_but_not_the_built_in_ones_nor_one_name_twice()
    {
        // The capture collects the refusals' messages so that they can be counted below.
        using var log = new LogCapture(quiet: true);
        Assert.True(LayerMask.SetLayerName(20, "Scratch"));
        Assert.Equal(20, LayerMask.NameToLayer("Scratch"));

        Assert.False(LayerMask.SetLayerName(5, "Scratch5"));     // built-in
        Assert.False(LayerMask.SetLayerName(32, "Scratch32"));   // out of range
        Assert.False(LayerMask.SetLayerName(21, "Wall"));        // another layer's name
        Assert.False(LayerMask.SetLayerName(21, "Default"));     // layer 0's name
        // A refused call must leave both directions of the lookup as they were: layer 5 keeps its
        // name, the refused name finds nothing, and the name of layer 10 still finds 10.
        Assert.Equal(("UI", -1, 10), (LayerMask.LayerToName(5), LayerMask.NameToLayer("Scratch32"), LayerMask.NameToLayer("Wall")));
        Assert.Equal(4, log.Messages.Count(m => m.StartsWith("LayerMask.SetLayerName", StringComparison.Ordinal)));
        Assert.Equal(("", 0), (LayerMask.LayerToName(21), LayerMask.NameToLayer("Default")));

        // An empty name takes the name off again. Layer names are static, so this also keeps the
        // scratch name from reaching other tests.
        Assert.True(LayerMask.SetLayerName(20, ""));
        Assert.Equal(-1, LayerMask.NameToLayer("Scratch"));
    }

    /// <summary>A line from x = 0 to x = 10 with a trigger volume at 2, a wall at 5 and a player body at 8.</summary>
    private static (GameObject trigger, GameObject wall, GameObject player) SightLine()
    {
        // Along the X axis the front faces lie at 2 - 0.5 = 1.5, 5 - 0.5 = 4.5 and 8 - 0.5 = 7.5,
        // the distances the cast rows expect. The trigger is given no layer and is found through
        // the Default mask. The player is kinematic so that stepping does not let it fall out of
        // the line.
        var trigger = PhysicsScene.Sphere("Sight", new Vector3(2f, 0f, 0f), 0.5f, trigger: true);
        var wall = PhysicsScene.Box("Wall", new Vector3(5f, 0f, 0f), new Vector3(1f, 3f, 3f), layer: 10);
        var player = PhysicsScene.Box("Player", new Vector3(8f, 0f, 0f), Vector3.One, layer: 8);
        PhysicsScene.Body(player, kinematic: true);
        return (trigger, wall, player);
    }

    /// <summary>
    /// Each row holds the layers of the mask, the handling of triggers, the name of the collider
    /// expected first and its distance. A null name stands for a miss, and its distance is not
    /// looked at. UseGlobal expects the same answer as Collide, so these tests rely on the global
    /// setting reporting triggers.
    /// </summary>
    public static TheoryData<string[], QueryTriggerInteraction, string?, float> Casts => new()
    {
        { new[] { "Wall" }, QueryTriggerInteraction.Ignore, "Wall", 4.5f },
        { new[] { "Wall", "Player" }, QueryTriggerInteraction.Ignore, "Wall", 4.5f },
        { new[] { "Player" }, QueryTriggerInteraction.Ignore, "Player", 7.5f },
        { new[] { "Default", "Wall" }, QueryTriggerInteraction.Ignore, "Wall", 4.5f },
        { new[] { "Default", "Wall" }, QueryTriggerInteraction.Collide, "Sight", 1.5f },
        { new[] { "Default", "Wall" }, QueryTriggerInteraction.UseGlobal, "Sight", 1.5f },
        { new[] { "NPC" }, QueryTriggerInteraction.Collide, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void LinecastReportsTheClosestColliderOnTheMaskedLayers(string[] layers, QueryTriggerInteraction qti, string? expected, float distance)
    {
        var w = new TestWorld(0.02);
        SightLine();
        w.Step();

        bool hit = Physics.Linecast(Vector3.Zero, new Vector3(10f, 0f, 0f), out var info, LayerMask.GetMask(layers), qti);

        Assert.Equal(expected is not null, hit);
        // A miss has no collider to read, so the details are compared only for a hit.
        if (expected is null) return;
        Assert.Equal(expected, info.Collider!.GameObject.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(distance, 0f, 0f).X, info.Point.X, 3);
        // The normal points back at the start of the line, also on the round trigger, because the
        // line runs through its centre.
        Assert.Equal(-1f, info.Normal.X, 3);
    }

    [Fact]
    public void LinecastHitsALayer8BodyWhenNoWallIsInTheWayAndStopsShortOfTheEnd()
    {
        var w = new TestWorld(0.02);
        var (_, wall, player) = SightLine();
        // The player stands behind the wall, so the wall has to leave the simulation, in the step
        // below, before the line can reach it.
        wall.SetActive(false);
        w.Step();

        int mask = LayerMask.GetMask("Wall", "Player");
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(10f, 0f, 0f), out var hit, mask, QueryTriggerInteraction.Ignore));
        Assert.Same(player.GetComponent<Rigidbody>(), hit.Rigidbody);
        // The line ends at 7, half a unit before the player's face at 7.5, so a cast that ran on
        // past its end would report a hit.
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(7f, 0f, 0f), mask, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void CastsSeeCollidersCreatedOrMovedBeforeAnyStep()
    {
        var w = new TestWorld(0.02);
        var wall = PhysicsScene.Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One, layer: 10);
        // No step has run yet, so the cast itself has to take the new wall into account.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, LayerMask.GetMask("Wall")));
        Assert.Equal(4.5f, hit.Distance, 3);

        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        // The move, unlike the creation above, is stepped before it is queried.
        w.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f));
        // The direction has length 3, yet the distance expected is 4.5 in world units. Measured in
        // multiples of the direction it would be 1.5.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0f, 0f, 3f)), out hit, 100f));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void RayStartingInsideAColliderDoesNotHitIt()
    {
        var w = new TestWorld(0.02);
        PhysicsScene.Box("Around", Vector3.Zero, new Vector3(2f, 2f, 2f));
        PhysicsScene.Box("Ahead", new Vector3(5f, 0f, 0f), Vector3.One);
        w.Step();

        // The start is the centre of a box reaching from -1 to 1. The ray leaves through that
        // box's face at x = 1, which must not count, and goes on to the box whose face is at 4.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Ahead", hit.Collider!.GameObject.Name);
    }

    /// <summary>
    /// Casts over few colliders test them one by one instead of walking the tree; both ways must
    /// agree on every ray, through turned boxes, offset shapes on a moving body, rays that start
    /// inside a shape, graze a face or stop short, and after a collider changed its layer.
    /// </summary>
    [Fact]
    public void DirectCastsAgreeWithTheTreeWalk()
    {
        var w = new TestWorld(0.02);
        // The fixed seed makes the scene and the rays repeat from run to run, so a disagreement
        // can be reproduced.
        var rng = new Random(7);
        var turned = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var box = PhysicsScene.Box("Wall" + i, new Vector3(rng.Next(-8, 9), 0.9f, rng.Next(-8, 9)),
                new Vector3(0.4f + 3f * (float)rng.NextDouble(), 1.8f, 0.4f), layer: 10);
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 3f);
            turned.Add(box);
        }
        PhysicsScene.Sphere("Ball", new Vector3(2f, 0.5f, -3f), 0.7f, layer: 10);
        PhysicsScene.Sphere("Zone", new Vector3(-1f, 1f, -1f), 1.5f, layer: 10, trigger: true);
        var mover = PhysicsScene.Box("Mover", new Vector3(-3f, 1f, 2f), Vector3.One, layer: 8);
        var reach = new GameObject("Reach") { Layer = 8 };
        // The child has a collider but no body of its own, so its capsule belongs to the mover's
        // body at an offset. That covers casts against a body made of several shapes.
        reach.Transform.SetParent(mover.Transform, false);
        reach.Transform.LocalPosition = new Vector3(0f, 0.2f, 0.6f);
        reach.AddComponent<CapsuleCollider>().Direction = 2;
        PhysicsScene.Body(mover, gravity: false).Velocity = new Vector3(1f, 0f, 0.5f);
        // The steps carry the mover away from where it was created, so a cast that used its
        // starting place would disagree.
        w.Step(5);

        CompareCasts(w, rng, LayerMask.GetMask("Wall"));
        CompareCasts(w, rng, LayerMask.GetMask("Wall", "Player"));
        // The first box leaves the Wall mask but stays within AllLayers, and the second leaves the
        // simulation. Both casts below have to notice this after the step.
        turned[0].Layer = 0;
        turned[1].SetActive(false);
        w.Step();
        CompareCasts(w, rng, LayerMask.GetMask("Wall"));
        CompareCasts(w, rng, Physics.AllLayers);
        // Collide brings in the trigger sphere on layer 10, which the earlier comparisons passed
        // over.
        CompareCasts(w, rng, LayerMask.GetMask("Wall"), QueryTriggerInteraction.Collide);
    }

    /// <summary>
    /// Each ray cast alone through the tree, alone directly, and together with seven others from the
    /// same start (both ways of finding the colliders near them): all must give the same hit.
    /// </summary>
    private static void CompareCasts(TestWorld w, Random rng, int mask, QueryTriggerInteraction qti = QueryTriggerInteraction.Ignore)
    {
        // The limit on this object chooses the way a cast is done. The scene holds 16 colliders at
        // most, so 24 lets them be tested one by one and 0 forces the walk through the tree.
        var physics = w.World.Physics;
        int hits = 0;
        var ends = new Vector3[8];
        var together = new RaycastHit[8];
        for (int group = 0; group < 50; group++)
        {
            var start = new Vector3(rng.Next(-9, 10) + (float)rng.NextDouble(), 0.2f + 2f * (float)rng.NextDouble(), rng.Next(-9, 10));
            // Some rays run straight up or along a face, the rest anywhere.
            for (int i = 0; i < ends.Length; i++)
                ends[i] = (i % 4) switch
                {
                    0 => start + new Vector3(0f, 0.2f, 0f),
                    1 => start with { X = start.X + 6f },
                    _ => start + new Vector3((float)rng.NextDouble() * 10f - 5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 10f - 5f),
                };
            // The limit is set for the group cast first. The inner loop then overwrites it for
            // each single cast, so it has to be set anew on each pass.
            foreach (int limit in new[] { 24, 0 })
            {
                physics.DirectCastLimit = limit;
                int count = Physics.LinecastsFrom(start, ends, together, mask, qti);
                int expected = 0;
                for (int i = 0; i < ends.Length; i++)
                {
                    physics.DirectCastLimit = 0;
                    bool tree = Physics.Linecast(start, ends[i], out var b, mask, qti);
                    physics.DirectCastLimit = 24;
                    bool direct = Physics.Linecast(start, ends[i], out var a, mask, qti);
                    Assert.Equal(tree, direct);
                    Assert.Same(b.Collider, a.Collider);
                    // For a miss both colliders are null, so this also checks that the group's
                    // slot is empty.
                    Assert.Same(b.Collider, together[i].Collider);
                    if (!tree) continue;
                    expected++;
                    // Points, normals and distances are compared without a tolerance: the ways may
                    // differ in which colliders they visit, but the final hit has to come out of
                    // the same arithmetic.
                    Assert.Equal(b.Point, a.Point);
                    Assert.Equal(b.Point, together[i].Point);
                    Assert.Equal(b.Normal, together[i].Normal);
                    Assert.Equal(b.Distance, together[i].Distance);
                }
                Assert.Equal(expected, count);
                // Both passes cast the same lines, so only one is counted, giving at most 50 * 8 =
                // 400 hits. The range below asks for at least 20 hits and 20 misses, since
                // agreement on misses alone would prove little.
                if (limit == 0) hits += expected;
            }
        }
        physics.DirectCastLimit = 24;
        Assert.InRange(hits, 20, 380); // the sample both hits and misses
    }

    // A fan with a line to a non-finite point and one of no length, more ends than hits, a reused
    // buffer, a trigger on a layer not asked for and a wall made this frame: the bad lines come back
    // empty, the rest as if cast alone.
    [Fact]
    public void LinecastsFromLeavesBadLinesEmptyAndKeepsToTheLayersAsked()
    {
        var w = new TestWorld(0.02);
        var wall = PhysicsScene.Box("Wall", new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 4f), layer: 10).GetComponent<BoxCollider>();
        PhysicsScene.Sphere("Zone", new Vector3(2f, 1f, 0f), 0.5f, layer: 8, trigger: true);
        w.Step();
        // Made after the step, this wall is still waiting to enter the simulation when the fan is
        // cast.
        var late = PhysicsScene.Box("Late", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 1f), layer: 10).GetComponent<BoxCollider>();
        var start = new Vector3(0f, 1f, 0f);
        // The ends are, in order: through the first wall, not a number, the start itself, through
        // the late wall, and a second line through the first wall. The last has no slot in the
        // buffer of four, so it must not be counted.
        var ends = new[] { new Vector3(10f, 1f, 0f), new Vector3(float.NaN, 1f, 0f), start, new Vector3(0f, 1f, 10f), new Vector3(10f, 1f, 0.5f) };
        var hits = new RaycastHit[4];
        // This fills the first three slots with real hits, so the second call has to clear slots 1
        // and 2 and cannot just leave them alone.
        Physics.LinecastsFrom(start, [new Vector3(10f, 1f, 0f), new Vector3(10f, 1f, 0f), new Vector3(10f, 1f, 0f)], hits, Physics.AllLayers);

        // The trigger at x = 2 stands before the wall and Collide would report it, but it is on
        // layer 8, outside the mask.
        int count = Physics.LinecastsFrom(start, ends, hits, LayerMask.GetMask("Wall"), QueryTriggerInteraction.Collide);

        Assert.Equal(2, count);
        Assert.Same(wall, hits[0].Collider);
        Assert.Equal(4.5f, hits[0].Distance, 3);
        Assert.Null(hits[1].Collider);
        Assert.Null(hits[2].Collider);
        Assert.Same(late, hits[3].Collider);
        Assert.Equal(4.5f, hits[3].Distance, 3);
    }

    // A collider changed after it entered the simulation is found where the change put it: scaled
    // in place, moved or turned inside a body that stays still, or handed to another body.
    [Theory]
    [InlineData("a static wall scaled in place")]
    [InlineData("a collider moved in a still body")]
    [InlineData("a collider turned in a turned body")]
    [InlineData("a collider handed to another body")]
    public void CastsFindAChangedColliderWhereItNowIs(string change)
    {
        var w = new TestWorld(0.02);
        var bodyA = new GameObject("A");
        bodyA.Transform.Position = new Vector3(5f, 1f, 0f);
        PhysicsScene.Body(bodyA, kinematic: true);
        var bodyB = new GameObject("B");
        bodyB.Transform.Position = new Vector3(0f, 1f, 5f);
        PhysicsScene.Body(bodyB, kinematic: true);
        var piece = new GameObject("Piece");
        var box = piece.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        if (change == "a static wall scaled in place") piece.Transform.Position = new Vector3(5f, 1f, 0f);
        else piece.Transform.SetParent(bodyA.Transform, false);
        if (change == "a collider turned in a turned body")
        {
            bodyA.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            box.Size = new Vector3(4f, 0.5f, 0.5f);
        }
        // The piece has to be in the simulation before it changes. Without this step the change
        // would be part of its first setup and the test would prove nothing about updates.
        w.Step();

        switch (change)
        {
            case "a static wall scaled in place": piece.Transform.LocalScale = new Vector3(3f, 1f, 1f); break;
            case "a collider moved in a still body": piece.Transform.LocalPosition = new Vector3(-1f, 0f, 0f); break;
            // The body's quarter turn about Y and the piece's about Z must combine in the right
            // order. The long side then points up and its top is at 1 + 2 = 3, which is 7 below
            // the ray's start. In the other order it would lie flat with its top at 1.25, and the
            // ray would travel 8.75.
            case "a collider turned in a turned body": piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); break;
            case "a collider handed to another body": piece.Transform.SetParent(bodyB.Transform, false); break;
        }
        w.Step();

        var origin = new Vector3(0f, 1f, 0f);
        bool alongX = Physics.Raycast(origin, Vector3.UnitX, out var hit, 20f);
        switch (change)
        {
            case "a collider turned in a turned body":
                // its long side now stands upright: its top 2 above the body
                Assert.True(Physics.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, out var down, 20f));
                Assert.Same(box, down.Collider);
                Assert.Equal(7f, down.Distance, 3);
                Assert.Equal(Vector3.UnitY, down.Normal);
                break;
            case "a collider handed to another body":
                // The piece kept its local offset and went along to the other body, so nothing may
                // be left at its old place.
                Assert.False(alongX, "still found where it was");
                Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var there, 20f));
                Assert.Same(box, there.Collider);
                Assert.Equal(4.5f, there.Distance, 3);
                Assert.Same(bodyB.GetComponent<Rigidbody>(), there.Rigidbody);
                break;
            // Both remaining changes put the near face at 3.5: scaled to 3 wide it is 5 - 1.5,
            // moved by -1 it is 4 - 0.5. Unchanged it would be 4.5.
            default:
                Assert.True(alongX);
                Assert.Same(box, hit.Collider);
                Assert.Equal(3.5f, hit.Distance, 3);
                // The closest point is asked from the ray's start, straight in front of the face,
                // so it has to be the point the ray hit. This shows that ClosestPoint sees the
                // change too.
                Assert.Equal(new Vector3(3.5f, 1f, 0f), box.ClosestPoint(origin));
                break;
        }
    }

    /// <summary>
    /// Each row names a change and says whether the version of the Wall layer has to differ
    /// afterwards. The last two rows change only what is on layer 3.
    /// </summary>
    public static TheoryData<string, bool> LayerChanges => new()
    {
        { "nothing", false },
        { "a wall moves", true },
        { "a wall turns", true },
        { "a wall grows", true },
        { "a wall is switched off", true },
        { "a wall is added", true },
        { "a wall goes to another layer", true },
        { "a body on the layer is pushed", true },
        { "a body on the layer is placed", true },
        { "a wall on another layer moves", false },
        { "a body on another layer falls", false },
    };

    /// <summary>The version of a layer changes with whatever can change a cast against it, and only then.</summary>
    [Theory]
    [MemberData(nameof(LayerChanges))]
    public void LayersVersionChangesWithTheCollidersOnTheLayers(string change, bool changes)
    {
        var w = new TestWorld(0.02);
        var wall = PhysicsScene.Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One, layer: 10);
        var other = PhysicsScene.Box("Other", new Vector3(-5f, 0f, 0f), Vector3.One, layer: 3);
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0f, 5f), Vector3.One, layer: 10);
        // Without gravity the crate rests until a row pushes or places it. If it fell, the version
        // of its layer would change in the rows that expect no change.
        var rb = PhysicsScene.Body(crate, gravity: false);
        var faller = PhysicsScene.Sphere("Faller", new Vector3(0f, 3f, -5f), 0.5f, layer: 3);
        PhysicsScene.Body(faller);
        int mask = LayerMask.GetMask("Wall");
        // Creating the colliders changes the version as well, so the baseline is read only after
        // they have been stepped in.
        w.Step(3);
        int before = Physics.LayersVersion(mask);

        // Two rows have no case here: for "nothing" and for the falling body the steps alone are
        // the event, since the faller on layer 3 drops in all rows.
        switch (change)
        {
            case "a wall moves": wall.Transform.Position = new Vector3(6f, 0f, 0f); break;
            case "a wall turns": wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f); break;
            case "a wall grows": wall.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 1f, 1f); break;
            case "a wall is switched off": wall.SetActive(false); break;
            case "a wall is added": PhysicsScene.Box("New", new Vector3(0f, 0f, -9f), Vector3.One, layer: 10); break;
            case "a wall goes to another layer": wall.Layer = 0; break;
            case "a body on the layer is pushed": rb.AddForce(Vector3.UnitX, ForceMode.Impulse); break;
            case "a body on the layer is placed": rb.Position = new Vector3(1f, 0f, 5f); break;
            case "a wall on another layer moves": other.Transform.Position = new Vector3(-6f, 0f, 0f); break;
        }
        w.Step(2);

        Assert.Equal(changes, Physics.LayersVersion(mask) != before);
        // An unchanged version means something only if the world did move, so the faller must have
        // dropped below its starting height.
        if (!changes) Assert.True(faller.Transform.Position.Y < 3f, "the body on the other layer fell meanwhile");
    }

    [Fact]
    public void DefaultMaskSkipsIgnoreRaycastLayer()
    {
        var w = new TestWorld(0.02);
        PhysicsScene.Box("Hidden", new Vector3(3f, 0f, 0f), Vector3.One, layer: 2);
        w.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
        // The same ray with all layers shows that the box is really there and that only the
        // default mask hid it.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, Physics.AllLayers));
    }

    [Fact]
    public void OverlapSphereFindsSolidsAndOptionallyTriggers()
    {
        var w = new TestWorld(0.02);
        PhysicsScene.Box("Near", new Vector3(1.2f, 0f, 0f), Vector3.One);
        PhysicsScene.Box("Far", new Vector3(5f, 0f, 0f), Vector3.One);
        PhysicsScene.Sphere("Zone", new Vector3(0f, 1f, 0f), 0.5f, trigger: true);
        w.Step();

        // The near box has its face at 1.2 - 0.5 = 0.7, inside the radius of 1, while the far one
        // starts at 4.5. The trigger's centre is 1 away with a radius of 0.5, so it overlaps but
        // is left out here.
        Assert.Equal(new[] { "Near" }, Names(Physics.OverlapSphere(Vector3.Zero, 1f, Physics.AllLayers, QueryTriggerInteraction.Ignore)));
        // Sorting by name keeps the test from depending on the order in which the colliders are
        // found.
        Assert.Equal(new[] { "Near", "Zone" }, Names(Physics.OverlapSphere(Vector3.Zero, 1f)).OrderBy(n => n));

        // Into a caller's array: as many as fit, and nothing past what was written.
        var room = new Collider[4];
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, room));
        // Only the written part is passed on, because Names reads the object of each entry and
        // would throw on the null slots after it.
        Assert.Equal(new[] { "Near", "Zone" }, Names(room[..2]).OrderBy(n => n));
        Assert.Null(room[2]);
        var one = new Collider[1];
        // The return value is the number written, not the number found: two overlap, one fits.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, one));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, []));
    }

    /// <summary>
    /// Colliders enabled since the last step count in a query asked before the next step, as they
    /// do in casts: the overlap finds every one of them, and their layers' version has changed.
    /// Each query is the first one asked after they came in.
    /// </summary>
    [Theory]
    [InlineData("overlap")]
    [InlineData("layers version")]
    public void QueriesCountCollidersEnabledSinceTheLastStep(string query)
    {
        var w = new TestWorld(0.02);
        int walls = LayerMask.GetMask("Wall");
        PhysicsScene.Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One, layer: 10);
        w.Step();
        int before = Physics.LayersVersion(walls);

        PhysicsScene.Box("New", new Vector3(0f, 0f, -20f), Vector3.One, layer: 10);
        // The balls lie within 0.18 of the box's centre, so the overlap has to find all 19 of them
        // and the box, 20 in all. Being on another layer, they add nothing to the Wall version,
        // which changes through the box alone.
        for (int i = 0; i < 19; i++) PhysicsScene.Sphere("Ball" + i, new Vector3(0f, 0.01f * i, -20f), 0.5f);

        // Only one query is asked per row. The first one could bring the waiting colliders in, and
        // a second would then pass even if it ignored them by itself.
        if (query == "overlap") Assert.Equal(20, Physics.OverlapSphere(new Vector3(0f, 0f, -20f), 1f).Length);
        else Assert.NotEqual(before, Physics.LayersVersion(walls));
    }

    // A cast along +X from the origin, or down at x = 5 from y = 10, after one change to a collider at x = 5.
    [Theory]
    [InlineData("sphere radius", false, 4f)]
    [InlineData("box centre", false, 3.5f)]
    [InlineData("capsule radius", false, 4f)]
    [InlineData("capsule height", true, 8f)]
    [InlineData("capsule along x", false, 4f)]
    [InlineData("capsule along x, scaled across", true, 9f)]
    [InlineData("capsule along z", true, 9.5f)]
    [InlineData("capsule along z, scaled across", false, 3.5f)]
    [InlineData("capsule scaled across", false, 4f)]
    [InlineData("capsule scaled along its axis", true, 8f)]
    [InlineData("made a trigger", false, -1f)]
    [InlineData("refused direction", true, 9f)]
    public void ACollidersShapeFollowsEachOfItsSettingsAtTheNextStep(string change, bool down, float distance)
    {
        var w = new TestWorld(0.02);
        using var log = new LogCapture(quiet: true);
        var go = new GameObject("Thing");
        go.Transform.Position = new Vector3(5f, 0f, 0f);
        // The row's name picks the collider type. The refused direction needs a capsule although
        // its name does not begin with that word, and the trigger row falls through to the box.
        Collider collider = change.StartsWith("sphere", StringComparison.Ordinal) ? go.AddComponent<SphereCollider>()
            : change.StartsWith("capsule", StringComparison.Ordinal) || change == "refused direction" ? go.AddComponent<CapsuleCollider>()
            : go.AddComponent<BoxCollider>();
        // This puts the collider into the simulation with its default shape, so the setting below
        // has to reshape one that already exists.
        w.Step();

        var capsule = collider as CapsuleCollider;
        switch (change)
        {
            case "sphere radius": ((SphereCollider)collider).Radius = 1f; break;
            case "box centre": ((BoxCollider)collider).Center = new Vector3(-1f, 0f, 0f); break;
            case "capsule radius": capsule!.Radius = 1f; break;   // 0.5 to 1
            case "capsule height": capsule!.Height = 4f; break;   // 2 to 4: the top from 1 to 2
            case "capsule along x": capsule!.Direction = 0; break;
            // Lying along X, the capsule's thickness follows the larger of its Y and Z scales: 0.5
            // * 2 = 1. Its top is therefore at 1 and the ray from 10 travels 9.
            case "capsule along x, scaled across": capsule!.Direction = 0; go.Transform.LocalScale = new Vector3(1f, 1f, 2f); break;
            // Lying along Z, the Y scale of 3 widens it to a radius of 1.5, so its side is at 5 -
            // 1.5 = 3.5.
            case "capsule along z, scaled across": capsule!.Direction = 2; go.Transform.LocalScale = new Vector3(1f, 3f, 1f); break;
            case "capsule along z": capsule!.Direction = 2; break;
            case "capsule scaled across": go.Transform.LocalScale = new Vector3(1f, 1f, 2f); break;
            // Along its own axis the scale stretches the height, from 2 to 4, which puts the top
            // at 2 and the distance at 8.
            case "capsule scaled along its axis": go.Transform.LocalScale = new Vector3(1f, 2f, 1f); break;
            case "made a trigger": collider.IsTrigger = true; break;
            // Only 0, 1 and 2 name an axis. The capsule must stay upright with its top at 1, and
            // one message must be logged.
            case "refused direction": capsule!.Direction = 3; break;
        }
        w.Step();

        var origin = down ? new Vector3(5f, 10f, 0f) : Vector3.Zero;
        // Triggers are ignored so that the row that makes the box a trigger ends in a miss, marked
        // by its distance of -1.
        bool hit = Physics.Raycast(origin, down ? -Vector3.UnitY : Vector3.UnitX, out var h, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(distance >= 0f, hit);
        if (!hit) return;
        Assert.Equal(distance, h.Distance, 3);
        Assert.Same(go.Transform, h.Transform); // a static collider's own transform
        Assert.Equal(change == "refused direction" ? 1 : 0, log.Messages.Count(m => m.StartsWith("CapsuleCollider.Direction", StringComparison.Ordinal)));
        // The property has to read back the axis of the row, which is 1, upright, for the other
        // capsules and after the refusal.
        if (capsule is not null) Assert.Equal(change.Contains("along x") ? 0 : change.Contains("along z") ? 2 : 1, capsule.Direction);
    }

    [Fact]
    public void ColliderBoundsFollowScale()
    {
        var w = new TestWorld(0.02);
        var go = PhysicsScene.Sphere("Ball", new Vector3(1f, 2f, 3f), 0.5f, trigger: true);
        PhysicsScene.Body(go, kinematic: true);
        // The uneven scale tells the rules apart: by the X scale alone the sphere would be 1 wide,
        // by the largest axis it is 0.5 * 4 * 2 = 4.
        go.Transform.LocalScale = new Vector3(1f, 4f, 2f);
        w.Step();

        var b = go.GetComponent<SphereCollider>()!.Bounds;
        Assert.Equal(new Vector3(1f, 2f, 3f), b.Center);
        Assert.Equal(4f, b.Size.X, 3); // radius 0.5 x the largest scale axis
    }

    [Fact]
    public void AColliderOutOfTheSimulationHasEmptyBoundsAtItsObject()
    {
        var w = new TestWorld(0.02);
        var go = PhysicsScene.Box("Crate", new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        var box = go.GetComponent<BoxCollider>()!;
        w.Step();
        Assert.Equal(new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f)), box.Bounds);
        Assert.Equal((new Vector3(0f, 0f, 0f), new Vector3(2f, 4f, 6f)), (box.Bounds.Min, box.Bounds.Max));

        // The object moves after its collider is switched off, so bounds kept from the last
        // simulated place would still be centred on (1, 2, 3) and fail below.
        box.Enabled = false;
        go.Transform.Position = new Vector3(-5f, 0f, 0f);
        w.Step();

        Assert.Equal((new Vector3(-5f, 0f, 0f), Vector3.Zero), (box.Bounds.Center, box.Bounds.Size));
    }

    [Theory]
    [InlineData(5f, 0f, 1f, 0f)]    // outside: the nearest face point
    [InlineData(0.5f, 0f, 0.5f, 0f)] // inside: the point itself
    [InlineData(3f, 3f, 1f, 1f)]    // off a corner (the box is 2 x 2 x 2)
    public void ClosestPointOnABox(float x, float y, float ex, float ey)
    {
        var w = new TestWorld(0.02);
        var box = PhysicsScene.Box("Box", Vector3.Zero, new Vector3(2f, 2f, 2f)).GetComponent<BoxCollider>()!;
        w.Step();

        // The box reaches from -1 to 1, so each coordinate outside is brought to the nearer face:
        // (3, 3, 0) gives (1, 1, 0).
        var p = box.ClosestPoint(new Vector3(x, y, 0f));

        Assert.Equal(ex, p.X, 2);
        Assert.Equal(ey, p.Y, 2);
        Assert.Equal(0f, p.Z, 2);
    }

    /// <summary>
    /// Which collider a line meets first, from the capsules' closed form where the order is plain:
    /// always the one a full line cast reports, for lines aimed at capsules past walls, grazing them
    /// within rounding of their surface, starting inside them, and anywhere else.
    /// </summary>
    [Fact]
    public void LinecastFirstNamesTheColliderOfTheFullCast()
    {
        var w = new TestWorld(0.02);
        var rng = new Random(11);
        for (int i = 0; i < 8; i++)
            PhysicsScene.Box("Wall" + i, new Vector3(rng.Next(-6, 7), 0.9f, rng.Next(-6, 7)), new Vector3(0.3f + 2f * (float)rng.NextDouble(), 1.8f, 0.3f), layer: 10)
                .Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 3f);
        // The capsules cover the placements the closed form has to handle: offset in a tilted
        // body, centred in its body, offset and turned within a turned body, and one without a
        // body.
        var player = new GameObject("Player") { Layer = 8 };
        player.Transform.Position = new Vector3(1f, 0f, -2f);
        player.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f);
        var body = player.AddComponent<CapsuleCollider>();
        (body.Center, body.Height, body.Radius) = (new Vector3(0f, 0.9f, 0f), 1.8f, 0.35f); // offset in its body
        PhysicsScene.Body(player, kinematic: true);
        var pillar = new GameObject("Pillar") { Layer = 8 };
        pillar.Transform.Position = new Vector3(-3f, 1f, 3f);
        pillar.AddComponent<CapsuleCollider>().Radius = 0.5f; // at its body's origin
        PhysicsScene.Body(pillar, kinematic: true);
        var arm = new GameObject("Arm") { Layer = 8 };
        arm.Transform.Position = new Vector3(-2f, 1f, -3f);
        arm.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var arms = arm.AddComponent<CapsuleCollider>();
        (arms.Direction, arms.Center, arms.Height) = (2, new Vector3(0.3f, 0f, 0.2f), 3f); // offset and turned in its body
        PhysicsScene.Body(arm, kinematic: true);
        var post = new GameObject("Post") { Layer = 10 };
        post.Transform.Position = new Vector3(4f, 1f, 1f);
        post.AddComponent<CapsuleCollider>().Direction = 0; // static, lying along X
        PhysicsScene.Sphere("Zone", new Vector3(0f, 1f, 0f), 1f, layer: 10, trigger: true);
        w.Step();

        var capsules = new[] { body, pillar.GetComponent<CapsuleCollider>()!, post.GetComponent<CapsuleCollider>()!, arms };
        var found = new Dictionary<string, int>();
        // Asks for the same line three times: as a full cast with details, as the first collider
        // only, and as a plain yes or no. All three have to agree, a miss being null for the
        // second. It also tallies what was met, so that the end of the test can show the sample
        // was varied.
        void Check(Vector3 start, Vector3 end, int mask, QueryTriggerInteraction qti = QueryTriggerInteraction.Ignore)
        {
            bool any = Physics.Linecast(start, end, out var hit, mask, qti);
            var first = Physics.LinecastFirst(start, end, mask, qti);
            Assert.Same(hit.Collider, first);
            Assert.Equal(any, Physics.Linecast(start, end, mask, qti));
            string key = first is null ? "nothing" : first is CapsuleCollider ? "capsule" : "other";
            found[key] = found.GetValueOrDefault(key) + 1;
        }
        int sight = LayerMask.GetMask("Wall", "Player");
        for (int n = 0; n < 400; n++)
        {
            var start = new Vector3(rng.Next(-7, 8) + (float)rng.NextDouble(), 0.3f + 1.5f * (float)rng.NextDouble(), rng.Next(-7, 8));
            var c = capsules[n % capsules.Length];
            // The bounds give the capsule's centre in world space, whatever its offset and turn,
            // so the lines are aimed through them.
            var b = c.Bounds;
            // Aimed at the capsule (through walls or not), a little short of it, or past it.
            var target = b.Center + new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 0.3f;
            // One line in five stops at 0.8 of the way and one in five runs on to 1.5. Five and
            // the four capsules share no factor, so over 20 rounds each capsule gets each length.
            float reach = (n % 5) switch { 0 => 0.8f, 1 => 1.5f, _ => 1f };
            Check(start, start + (target - start) * reach, sight);
            // The same line without the walls in the mask: a capsule hidden behind one above can
            // now be the first thing met.
            Check(start, start + (target - start) * reach, LayerMask.GetMask("Player"));
            Check(start, start + new Vector3((float)rng.NextDouble() * 12f - 6f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 12f - 6f), sight);
        }
        // Lines passing the upright pillar's side at its radius give or take a rounding, and lines
        // starting inside it, on it and just outside it.
        var axis = pillar.Transform.Position;
        foreach (float off in new[] { -1e-3f, -1e-5f, 0f, 1e-5f, 1e-4f, 1e-3f, 2e-3f })
        {
            // The pillar has a radius of 0.5, so at an offset of 0 the line just touches its side.
            // The offsets around it fall inside and outside by less than a rounding and by clearly
            // more.
            Check(axis + new Vector3(-4f, 0.1f, 0.5f + off), axis + new Vector3(4f, 0.1f, 0.5f + off), sight);
            Check(axis + new Vector3(0.5f + off, 0.2f, 0f), axis + new Vector3(4f, 0.2f, 1f), sight);
        }
        Check(axis, axis + new Vector3(5f, 0f, 0f), sight);
        // Short lines from just off its side straight into it, within the margin and beyond it.
        foreach (float off in new[] { 2e-4f, 5e-4f, 2e-3f })
            Check(axis + new Vector3(0.5f + off, 0f, 0f), axis + new Vector3(0.2f, 0f, 0f), sight);
        // With trigger volumes reported, the full cast decides; with none on the layers asked, the closed form still may.
        Check(new Vector3(-3f, 1f, 0f), new Vector3(3f, 1f, 0f), Physics.AllLayers, QueryTriggerInteraction.Collide);
        // The trigger sphere is on layer 10, so this mask holds no trigger although triggers are
        // asked for. The line meets the pillar at x = -3.5.
        Check(new Vector3(-6f, 1f, 3f), new Vector3(0f, 1f, 3f), LayerMask.GetMask("Player"), QueryTriggerInteraction.Collide);
        // A wall whose face lies on the pillar's surface: a tie within the margin, which the full cast settles.
        PhysicsScene.Box("Flush", new Vector3(-3.45f, 1f, 3f), new Vector3(0.1f, 1f, 1f), layer: 10);
        // The box reaches from -3.5 to -3.4 and the pillar's side is at -3.5 too, so both are met
        // 2.5 from the start.
        Check(new Vector3(-6f, 1f, 3f), new Vector3(0f, 1f, 3f), sight);
        // A wall made this frame, before any step, already stands in the way.
        var late = PhysicsScene.Box("Late", new Vector3(-5f, 1f, 6f), new Vector3(0.2f, 2f, 2f), layer: 10).GetComponent<BoxCollider>();
        // Asserted directly, because Check would pass if both casts missed the new wall. Its near
        // face is at x = -5.1, 0.4 from the start.
        Assert.Same(late, Physics.LinecastFirst(new Vector3(-5.5f, 1f, 6f), new Vector3(0f, 1f, 6f), sight, QueryTriggerInteraction.Ignore));
        // A chip inside the pillar's bounding box, off its surface, in front of it on a line shorter than one unit.
        var chip = PhysicsScene.Box("Chip", new Vector3(-2.56f, 1f, 2.56f), new Vector3(0.04f, 0.04f, 0.04f), layer: 10).GetComponent<BoxCollider>();
        // The line meets the chip after about 0.34 and the pillar after about 0.49. Judging by the
        // pillar's bounding box, which the chip lies inside, would put the pillar first.
        Check(new Vector3(-2.3f, 1f, 2.3f), new Vector3(-2.7f, 1f, 2.7f), sight);
        Assert.Same(chip, Physics.LinecastFirst(new Vector3(-2.3f, 1f, 2.3f), new Vector3(-2.7f, 1f, 2.7f), sight, QueryTriggerInteraction.Ignore));
        // The loop alone makes 400 * 3 = 1200 checks. At least 100 of each kind are needed, or the
        // agreement would rest on one sort of answer.
        Assert.InRange(found.GetValueOrDefault("capsule"), 100, 1200);
        Assert.InRange(found.GetValueOrDefault("other"), 100, 1200);
        Assert.InRange(found.GetValueOrDefault("nothing"), 100, 1200);
    }

    [Fact]
    public void ABoxGrowsToTakeInPointsAndBoxesAndTellsWhatItHolds()
    {
        var b = new Bounds(new Vector3(1f, 1f, 1f), new Vector3(2f, 2f, 2f)); // 0..2 on each axis

        Assert.True(b.Contains(new Vector3(2f, 0f, 1f))); // on a face counts
        Assert.False(b.Contains(new Vector3(2.01f, 1f, 1f)));
        // Each axis is limited on its own: 5 comes down to 2, -3 comes up to 0, and 1 is already
        // inside.
        Assert.Equal(new Vector3(2f, 0f, 1f), b.ClosestPoint(new Vector3(5f, -3f, 1f)));
        Assert.True(b.Intersects(new Bounds(new Vector3(3f, 1f, 1f), new Vector3(2f, 1f, 1f)))); // touching
        // The two boxes still touch on X, but on Z this one starts at 3.1, past the face at 2. A
        // gap on one axis is enough to keep them apart.
        Assert.False(b.Intersects(new Bounds(new Vector3(3f, 1f, 3.6f), new Vector3(2f, 1f, 1f))));

        // Only the lower X face moves, from 0 to -1. A point within the box on the other axes must
        // not shift those faces.
        b.Encapsulate(new Vector3(-1f, 1f, 1f));
        Assert.Equal((new Vector3(-1f, 0f, 0f), new Vector3(2f, 2f, 2f)), (b.Min, b.Max));
        // This box spans -0.5 to 0.5 on X and Z and 3.5 to 4.5 on Y, so it moves only the lower Z
        // and upper Y faces of the result.
        b.Encapsulate(new Bounds(new Vector3(0f, 4f, 0f), new Vector3(1f, 1f, 1f)));
        Assert.Equal((new Vector3(-1f, 0f, -0.5f), new Vector3(2f, 4.5f, 2f)), (b.Min, b.Max));
        Assert.Equal(new Vector3(3f, 4.5f, 2.5f), b.Size);

        // Equal values have to agree in the operator, in Equals and in the hash code, or the type
        // would misbehave as a key in a dictionary.
        var same = new Bounds { Center = b.Center, Size = b.Size };
        Assert.True(same == b && same.Equals((object)b) && same.GetHashCode() == b.GetHashCode());
        same.Size = Vector3.One;
        Assert.True(same != b);
    }

    // The box 0..2 on each axis: its faces count on every axis, a hair beyond does not.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ABoxHoldsAndMeetsUpToItsFacesOnEveryAxis(int axis)
    {
        var b = new Bounds(Vector3.One, new Vector3(2f));
        // Changes one axis and leaves the others at 1, the middle of the box, so the axis under
        // test alone decides the answer.
        Vector3 On(float v) { var p = Vector3.One; p[axis] = v; return p; }

        Assert.True(b.Contains(On(0f)) && b.Contains(On(2f)));
        Assert.False(b.Contains(On(-0.01f)) || b.Contains(On(2.01f)));
        // A unit box centred at -0.5 ends at exactly 0, and one at 2.5 begins at exactly 2. Moving
        // each 0.01 further out, below, opens a gap.
        Assert.True(b.Intersects(new Bounds(On(-0.5f), Vector3.One)) && b.Intersects(new Bounds(On(2.5f), Vector3.One))); // touching
        Assert.False(b.Intersects(new Bounds(On(-0.51f), Vector3.One)) || b.Intersects(new Bounds(On(2.51f), Vector3.One)));
    }

    private static string[] Names(Collider[] cs) => cs.Select(c => c.GameObject.Name).ToArray();
}
