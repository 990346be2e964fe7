using System.Numerics;

namespace Engine;

/// <summary>
/// Conversions between screen pixels and UI rectangles. Screen-space canvases (overlay and camera)
/// lie flat on the screen, so their conversion looks straight along the view; a camera only matters
/// for world-space rectangles, where the screen point becomes that camera's ray.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under <paramref name="screenPoint"/>, in its local
    /// coordinates (pivot at the origin). False when the plane is seen edge-on or lies behind the camera.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform? rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect is null || rect.IsDestroyed) return false;
        if (cam is null || !cam || !IsWorldSpace(rect))
        {
            rect.EnsureLayout();
            return rect.FlatScreenToLocal(screenPoint, out localPoint);
        }
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        Matrix4x4.Invert(rect.LocalToWorldMatrix, out var inverse);
        var local = Vector3.Transform(world, inverse);
        localPoint = new Vector2(local.X, local.Y);
        return MathUtil.IsFinite(localPoint);
    }

    /// <summary>The world point of <paramref name="rect"/>'s plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform? rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (rect is null || rect.IsDestroyed) return false;
        rect.EnsureLayout();
        var m = rect.LocalToWorldMatrix;
        var origin = m.Translation;
        // The plane's normal from its own two axes: the matrix's z axis leans off it when a non-uniform
        // scale above (a canvas's (s, s, 1)) shears a turned rectangle.
        var normal = Vector3.Cross(Vector3.TransformNormal(Vector3.UnitX, m), Vector3.TransformNormal(Vector3.UnitY, m));
        float area = normal.Length();
        if (!(area > 0f) || !float.IsFinite(area)) return false; // scaled flat to a line or a point
        normal /= area;
        Vector3 rayOrigin, rayDir;
        if (cam is not null && cam && IsWorldSpace(rect))
        {
            rayOrigin = cam.ScreenToWorldPoint(new Vector3(screenPoint, cam.NearClipPlane));
            rayDir = Vector3.Normalize(rayOrigin - cam.Transform.Position);
        }
        else
        {
            // Flat screen space: look straight along +z from in front of the screen.
            rayOrigin = new Vector3(screenPoint, origin.Z - 1f);
            rayDir = Vector3.UnitZ;
        }
        // Both unit length: the cosine of the view angle; edge-on is zero up to rounding.
        float denom = Vector3.Dot(rayDir, normal);
        if (!(MathF.Abs(denom) >= 1e-6f)) return false;
        float t = Vector3.Dot(origin - rayOrigin, normal) / denom;
        if (cam is not null && IsWorldSpace(rect) && t < 0f) return false;
        worldPoint = rayOrigin + rayDir * t;
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform? rect, Vector2 screenPoint, Camera? cam = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect!.CachedRectForHit.Contains(local);

    /// <summary>The screen point of a world position: through the camera, or the position itself for screen-space UI (no camera).</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null || !cam) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Axis-aligned screen bounds of a rectangle of a screen-space canvas.</summary>
    internal static Rect WorldRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private static bool IsWorldSpace(RectTransform rect)
    {
        for (var t = (Transform)rect; t is not null; t = t.Parent!)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled && c.IsRootCanvas) return c.RenderMode == RenderMode.WorldSpace;
            if (t.Parent is null) break;
        }
        return false;
    }
}
