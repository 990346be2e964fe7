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
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void GetMaskCombinesNamedLayersAndSkipsUnknownOnes()
    {
        Assert.Equal((1 << 10) | (1 << 8), LayerMask.GetMask("Wall", "Player"));
        Assert.Equal(1 << 9, LayerMask.GetMask("NPC", "Nope"));
        Assert.Equal("", LayerMask.LayerToName(40));
    }

    /// <summary>A line from x = 0 to x = 10 with a trigger volume at 2, a wall at 5 and a player body at 8.</summary>
    private static (GameObject trigger, GameObject wall, GameObject player) SightLine()
    {
        var trigger = PhysicsScene.Sphere("Sight", new Vector3(2f, 0f, 0f), 0.5f, trigger: true);
        var wall = PhysicsScene.Box("Wall", new Vector3(5f, 0f, 0f), new Vector3(1f, 3f, 3f), layer: 10);
        var player = PhysicsScene.Box("Player", new Vector3(8f, 0f, 0f), Vector3.One, layer: 8);
        PhysicsScene.Body(player, kinematic: true);
        return (trigger, wall, player);
    }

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
        if (expected is null) return;
        Assert.Equal(expected, info.Collider!.GameObject.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(distance, 0f, 0f).X, info.Point.X, 3);
        Assert.Equal(-1f, info.Normal.X, 3);
    }

    [Fact]
    public void LinecastHitsALayer8BodyWhenNoWallIsInTheWayAndStopsShortOfTheEnd()
    {
        var w = new TestWorld(0.02);
        var (_, wall, player) = SightLine();
        wall.SetActive(false);
        w.Step();

        int mask = LayerMask.GetMask("Wall", "Player");
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(10f, 0f, 0f), out var hit, mask, QueryTriggerInteraction.Ignore));
        Assert.Same(player.GetComponent<Rigidbody>(), hit.Rigidbody);
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(7f, 0f, 0f), mask, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void CastsSeeCollidersCreatedOrMovedBeforeAnyStep()
    {
        var w = new TestWorld(0.02);
        var wall = PhysicsScene.Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One, layer: 10);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, LayerMask.GetMask("Wall")));
        Assert.Equal(4.5f, hit.Distance, 3);

        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        w.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f));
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

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Ahead", hit.Collider!.GameObject.Name);
    }

    [Fact]
    public void DefaultMaskSkipsIgnoreRaycastLayer()
    {
        var w = new TestWorld(0.02);
        PhysicsScene.Box("Hidden", new Vector3(3f, 0f, 0f), Vector3.One, layer: 2);
        w.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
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

        Assert.Equal(new[] { "Near" }, Names(Physics.OverlapSphere(Vector3.Zero, 1f, Physics.AllLayers, QueryTriggerInteraction.Ignore)));
        Assert.Equal(new[] { "Near", "Zone" }, Names(Physics.OverlapSphere(Vector3.Zero, 1f)).OrderBy(n => n));
    }

    [Fact]
    public void ColliderBoundsFollowScale()
    {
        var w = new TestWorld(0.02);
        var go = PhysicsScene.Sphere("Ball", new Vector3(1f, 2f, 3f), 0.5f, trigger: true);
        PhysicsScene.Body(go, kinematic: true);
        go.Transform.LocalScale = new Vector3(1f, 4f, 2f);
        w.Step();

        var b = go.GetComponent<SphereCollider>()!.Bounds;
        Assert.Equal(new Vector3(1f, 2f, 3f), b.Center);
        Assert.Equal(4f, b.Size.X, 3); // radius 0.5 x the largest scale axis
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

        var p = box.ClosestPoint(new Vector3(x, y, 0f));

        Assert.Equal(ex, p.X, 2);
        Assert.Equal(ey, p.Y, 2);
        Assert.Equal(0f, p.Z, 2);
    }

    private static string[] Names(Collider[] cs) => cs.Select(c => c.GameObject.Name).ToArray();
}
