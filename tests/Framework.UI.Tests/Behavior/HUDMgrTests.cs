/*
 * Checks that HUDMgr keeps a follower object drawn at the same screen point as its target, and
 * that the GTransform conversions between world and screen undo each other. The HUD tests register
 * cameras and transforms with HUDMgr.Instance under a key; those about placement then step the
 * frame loop and compare WorldToScreenPoint results. xUnit builds a new class instance for each
 * test case, so the constructor supplies a fresh headless world and Dispose clears the shared
 * manager before the next case.
 */
using System.Numerics;
using Engine;
using TovBasic.Common;
using TovBasic.UI;
using Xunit;

namespace Framework.UI.Tests.Behavior;

public sealed class HUDMgrTests : IDisposable
{
    private readonly World world;
    private readonly FrameLoop loop;

    public HUDMgrTests()
    {
        world = new World(new HeadlessBackend());
        loop = new FrameLoop(world);
    }

    // The single instance is process-wide; each test starts without one.
    public void Dispose()
    {
        // The test on hud covers cases that never touched HUDMgr.Instance, such as the conversion
        // theory. Destruction is immediate because no further frame runs in this world.
        var hud = EngineObject.FindObjectOfType<HUDMgr>(true);
        if (hud) world.DestroyImmediate(hud!.GameObject);
    }

    private static Camera MakeCamera(string name, Vector3 position, float fov)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.FieldOfView = fov;
        return cam;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_follower_tracks_its_target_on_screen_at_the_depth_it_was_added_with()
    {
        // The cameras differ in place and field of view, so copying the target's world position to
        // the follower could not pass.
        var sceneCam = MakeCamera("SceneCam", new Vector3(0f, 5f, -10f), 60f);
        var uiCam = MakeCamera("UICam", new Vector3(100f, 0f, 0f), 30f);
        var target = new GameObject("Target").Transform;
        var follower = new GameObject("Follower").Transform;
        follower.Position = new Vector3(100f, 0f, 7f);   // 7 units in front of the UI camera

        var hud = HUDMgr.Instance;
        hud.Add("npc", sceneCam, target, uiCam, follower);
        target.Position = new Vector3(2f, 1f, 3f);
        loop.RunFrame();

        // Only X and Y come from the scene camera. The target is 13 units deep there (3 - -10),
        // yet the follower must stay at 7 in front of its own camera.
        var s = sceneCam.WorldToScreenPoint(target.Position);
        var f = uiCam.WorldToScreenPoint(follower.Position);
        AssertNear(new Vector3(s.X, s.Y, 7f), f);

        target.Position = new Vector3(-3f, 0f, 30f);       // farther: the follower's depth stays
        loop.RunFrame();
        s = sceneCam.WorldToScreenPoint(target.Position);
        f = uiCam.WorldToScreenPoint(follower.Position);
        AssertNear(new Vector3(s.X, s.Y, 7f), f);
    }

    [Fact]
    public void The_first_registration_of_a_key_stays_and_unknown_keys_are_not_created()
    {
        var cam = MakeCamera("Cam", Vector3.Zero, 60f);
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        var follow = new GameObject("F").Transform;
        var hud = HUDMgr.Instance;

        // Had the second Add replaced the first, both target and follow would read b below.
        hud.Add("k", cam, a, cam, follow);
        hud.Add("k", cam, b, cam, b);
        Assert.Same(a, hud.Get("k")!.target);
        Assert.Same(follow, hud.Get("k")!.follow);

        // SetTarget on an unknown key must neither throw nor add an entry, so the count still
        // covers "k" alone.
        hud.SetTarget("missing", b);
        Assert.Null(hud.Get("missing"));
        Assert.Equal(1, hud.Count);

        hud.SetTarget("k", b);
        Assert.Same(b, hud.Get("k")!.target);
        hud.Remove("k");
        Assert.Equal(0, hud.Count);
    }

    [Fact]
    public void An_item_whose_follower_was_destroyed_stays_registered_and_moves_nothing()
    {
        var cam = MakeCamera("Cam", Vector3.Zero, 60f);
        var target = new GameObject("T").Transform;
        var follow = new GameObject("F").Transform;
        follow.Position = new Vector3(0f, 0f, 5f);
        var hud = HUDMgr.Instance;
        hud.Add("k", cam, target, cam, follow);

        // Two frames cover the destruction whether it takes effect before or after the manager's
        // update in the first one.
        EngineObject.Destroy(follow.GameObject);
        loop.RunFrame();
        loop.RunFrame();
        Assert.Equal(1, hud.Count);
        hud.Clear();
        Assert.Equal(0, hud.Count);
    }

    [Fact]
    public void A_target_behind_the_camera_still_places_the_follower()
    {
        var cam = MakeCamera("Cam", Vector3.Zero, 60f);
        var target = new GameObject("T").Transform;
        // The point lies behind a camera that looks along +Z from the origin. The follower is
        // still expected at the X and Y that WorldToScreenPoint gives for it, at its own depth of
        // 5.
        target.Position = new Vector3(1f, 1f, -5f);
        var follow = new GameObject("F").Transform;
        follow.Position = new Vector3(0f, 0f, 5f);
        HUDMgr.Instance.Add("k", cam, target, cam, follow);

        loop.RunFrame();
        var s = cam.WorldToScreenPoint(target.Position);
        AssertNear(new Vector3(s.X, s.Y, 5f), cam.WorldToScreenPoint(follow.Position));
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, -2f, 25f)]
    public void Screen_and_world_conversions_invert_each_other(float x, float y, float z)
    {
        var cam = MakeCamera("Cam", new Vector3(1f, 2f, -3f), 50f);
        var p = new Vector3(x, y, z);

        // The way back works only because the screen point carries the depth in Z.
        var screen = GTransform.World2ScreenPos(p, cam);
        AssertNear(p, GTransform.Screen2WorldPos(screen, cam));

        // A unit across the view at depth d covers height / (2 d tan(fov / 2)) pixels.
        float depth = z - cam.Transform.Position.Z;
        // For z = 10 the depth is 13 and the divisor 2 * 13 * tan(25°) is about 12.12, so a unit
        // covers about a twelfth of the view height. The tolerance below is relative because the
        // scale grows with the pixel height.
        float expected = cam.PixelHeight / (2f * depth * MathF.Tan(50f * 0.5f * MathF.PI / 180f));
        float pixelsPerUnit = GTransform.World2ScreenScale(p, cam);
        Assert.True(MathF.Abs(expected - pixelsPerUnit) < expected * 1e-4f, $"expected {expected} pixels per unit, got {pixelsPerUnit}");
        Assert.Equal(1f / pixelsPerUnit, GTransform.Screen2WorldScale(screen, cam), 4);
    }
}
