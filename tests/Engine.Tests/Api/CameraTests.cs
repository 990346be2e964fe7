/*
 * Checks how a camera maps points between world, camera, screen and viewport space, and how
 * Camera.Main chooses among several cameras. Each test creates a TestWorld before its first
 * camera, then gets cameras from one helper and compares the mapped values with ones worked out
 * from the transform's axes or from the backend's screen size. The two pose theories share one
 * table, so a row added there must suit both the matrix check and the trip to the screen and back.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class CameraTests
{
    /// <summary>
    /// Builds the object first and adds the camera last, so pose and tag are already in place when
    /// the component arrives. Angles are in degrees. Leaving the tag out makes a main camera, so a
    /// test that wants an untagged one has to say so.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Cam") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Each row holds camera position, camera angles and a world point, which must lie in front of
    /// the camera. In the second row the offset is (-3, -10, 10) and a 45 degree pitch looks down
    /// along (0, -0.707, 0.707), which gives a depth of about 14.1.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(1f, 2f, 10f) },
        { new Vector3(0f, 10f, -8f), new Vector3(45f, 0f, 0f), new Vector3(-3f, 0f, 2f) },
        { new Vector3(5f, 3f, 5f), new Vector3(20f, 225f, 0f), new Vector3(0.5f, 0.2f, -1f) },
        { new Vector3(0f, 1f, 0f), new Vector3(-10f, 90f, 15f), new Vector3(30f, 8f, 1f) },
    };

    // Camera space: x along the camera's right, y along its up, z along its view (the depth a screen point carries).
    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToCameraMatrixMeasuresAlongTheCamerasOwnAxes(Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        _ = new TestWorld();
        var cam = MakeCamera(camPos, camEuler);
        cam.Transform.LocalScale = new Vector3(2f, 3f, 4f); // a scaled camera still measures in world units
        var t = cam.Transform;
        var d = world - t.Position;

        var local = Vector3.Transform(world, cam.WorldToCameraMatrix);

        // Projecting the offset onto the three unit axes gives the expected coordinates without
        // using the matrix, and the object's scale has no part in it.
        var expected = new Vector3(Vector3.Dot(d, t.Right), Vector3.Dot(d, t.Up), Vector3.Dot(d, t.Forward));
        Assert.True(Vector3.Distance(expected, local) < 1e-3f, $"expected {expected}, got {local}");
        Assert.Equal(cam.WorldToScreenPoint(world).Z, local.Z, 3);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenAndBackIsTheSamePoint(Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        _ = new TestWorld();
        var cam = MakeCamera(camPos, camEuler);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, "the point is in front of the camera");
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        // The screen ray through that pixel passes through the point too.
        var ray = cam.ScreenPointToRay(screen);
        var toPoint = Vector3.Normalize(world - ray.Origin);
        // A dot product of unit vectors above 0.99999 allows an angle of about a quarter of a
        // degree.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
    }

    [Fact]
    public void ScreenPixelsHaveTheirOriginBottomLeftWithXRightAndYUp()
    {
        var w = new TestWorld();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(w.Backend.ScreenWidth / 2f, centre.X, 3);
        Assert.Equal(w.Backend.ScreenHeight / 2f, centre.Y, 3);
        Assert.Equal(5f, centre.Z, 4);
        var rightUp = cam.WorldToScreenPoint(new Vector3(1f, 1f, 5f));
        Assert.True(rightUp.X > centre.X && rightUp.Y > centre.Y);
        // The vertical field of view maps the top edge of the frustum to the top pixel row.
        float top = 5f * MathF.Tan(30f * MathUtil.Deg2Rad);
        // Half of the 60 degree field is 30 degrees, so at depth 5 the top edge lies 5 * tan 30,
        // about 2.89 units, above the axis.
        Assert.Equal(w.Backend.ScreenHeight, cam.WorldToScreenPoint(new Vector3(0f, top, 5f)).Y, 2);
        var viewport = cam.WorldToViewportPoint(new Vector3(0f, top, 5f));
        Assert.Equal(0.5f, viewport.X, 4);
        Assert.Equal(1f, viewport.Y, 4);
    }

    [Fact]
    public void ARayThroughTheScreenCentreRunsAlongTheCameraForward()
    {
        var w = new TestWorld();
        var cam = MakeCamera(new Vector3(2f, 6f, -4f), new Vector3(35f, 20f, 0f));
        cam.NearClipPlane = 0.5f;
        var ray = cam.ScreenPointToRay(new Vector2(w.Backend.ScreenWidth / 2f, w.Backend.ScreenHeight / 2f));
        Assert.True(Vector3.Dot(ray.Direction, cam.Transform.Forward) > 0.99999f);
        Assert.True(Vector3.Distance(ray.Origin, cam.Transform.Position + cam.Transform.Forward * 0.5f) < 1e-4f, "starts on the near plane");
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void MainIsTheTaggedActiveEnabledCamera()
    {
        var w = new TestWorld();
        var other = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Same(other, Camera.Main);
        var later = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Same(other, Camera.Main); // with none tagged, the first one
        // With this one inactive, the first untagged camera is the only fallback left for the
        // steps below.
        later.GameObject.SetActive(false);
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
        other.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        // Enabled again, the tagged camera would qualify, so only its destruction can explain the
        // null that follows.
        main.Enabled = true;
        EngineObject.Destroy(main.GameObject);
        // Destroy takes effect during a frame, so one has to run before the check.
        w.Step();
        Assert.Null(Camera.Main);
    }
}
