using System.Numerics;
using Engine;

namespace TovBasic.Common;

/// <summary>Conversions between world points and screen pixels (origin bottom-left) through a camera.</summary>
public static class GTransform
{
    /// <summary>The pixel position of <paramref name="pos"/> seen by <paramref name="cam"/>; z is its depth in front of the camera in world units.</summary>
    public static Vector3 World2ScreenPos(Vector3 pos, Camera cam) => cam.WorldToScreenPoint(pos);

    /// <summary>The world point <paramref name="cam"/> shows at pixel (x, y), z world units in front of the camera.</summary>
    public static Vector3 Screen2WorldPos(Vector3 pos, Camera cam) => cam.ScreenToWorldPoint(pos);

    /// <summary>Pixels per world unit at <paramref name="pos"/>, measured along the camera's right axis.</summary>
    public static float World2ScreenScale(Vector3 pos, Camera cam)
    {
        var a = cam.WorldToScreenPoint(pos);
        var b = cam.WorldToScreenPoint(pos + cam.Transform.Right);
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>World units per pixel at the screen point <paramref name="pos"/> (z: depth in front of the camera).</summary>
    public static float Screen2WorldScale(Vector3 pos, Camera cam) => 1f / World2ScreenScale(Screen2WorldPos(pos, cam), cam);
}
