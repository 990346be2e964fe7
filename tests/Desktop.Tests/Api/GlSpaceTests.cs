using System.Numerics;
using Desktop.Window;
using Engine;
using Raylib_cs;
using Xunit;
using Camera = Engine.Camera;

namespace Desktop.Tests.Api;

public class GlSpaceTests
{
    // Projects a world point the way the window draws it: our matrix, mirrored, through raylib's view and projection.
    private static Vector2 DrawnNdc(Camera cam, Vector3 world)
    {
        var rc = SceneDrawer.ToRaylibCamera(cam);
        var view = Raymath.MatrixLookAt(rc.Position, rc.Target, rc.Up);
        var proj = Raymath.MatrixPerspective(cam.FieldOfView * MathUtil.Deg2Rad, cam.Aspect, cam.NearClipPlane, cam.FarClipPlane);
        var model = GlSpace.ToRaylib(Matrix4x4.CreateTranslation(world));
        // raylib matrices act on column vectors: clip = P * V * M * p.
        var mvp = proj * view * model;
        var clip = new Vector4(mvp.M14, mvp.M24, mvp.M34, mvp.M44);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(10f, 135f, 0f)]
    [InlineData(60f, -70f, 0f)]
    public void TheDrawnImageMatchesTheCameraProjectionWithXOnTheRight(float pitch, float yaw, float roll)
    {
        _ = new TestWorld();
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(1f, 4f, -6f);
        go.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        var cam = go.AddComponent<Camera>();
        var t = cam.Transform;
        foreach (var offset in new[] { t.Right * 2f, -t.Right * 1.5f + t.Up, t.Up * 2f - t.Right })
        {
            var point = t.Position + t.Forward * 8f + offset;
            var ndc = DrawnNdc(cam, point);
            var viewport = cam.WorldToViewportPoint(point);
            Assert.Equal(viewport.X * 2f - 1f, ndc.X, 3);
            Assert.Equal(viewport.Y * 2f - 1f, ndc.Y, 3);
        }
        // Looking along +Z with no turn, +X lands on the right half of the screen.
        if (pitch == 0f && yaw == 0f) Assert.True(DrawnNdc(cam, t.Position + new Vector3(1f, 0f, 5f)).X > 0f);
    }
}
