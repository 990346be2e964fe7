using System.Numerics;

namespace Engine;

// Hit testing against the draw list, topmost first.
internal sealed partial class UiSystem
{
    /// <summary>The topmost hittable graphic under a screen point, from the last <see cref="Prepare"/>.</summary>
    internal bool Raycast(Vector2 screenPoint, out RaycastResult hit)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (IsHit(items[i], screenPoint))
            {
                hit = ResultOf(items[i], i, screenPoint);
                return true;
            }
        }
        hit = default;
        return false;
    }

    /// <summary>Every hittable graphic under the point, topmost first.</summary>
    internal void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (IsHit(items[i], screenPoint)) results.Add(ResultOf(items[i], i, screenPoint));
    }

    private static RaycastResult ResultOf(in UiDrawItem item, int depth, Vector2 p) => new()
    {
        GameObject = item.Graphic.GameObject, Graphic = item.Graphic, Canvas = item.Canvas,
        SortingOrder = item.SortingOrder, Depth = depth, ScreenPosition = p,
    };

    private static bool IsHit(in UiDrawItem item, Vector2 p)
    {
        var g = item.Graphic;
        if (!item.Hittable || !g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) return false;
        // A clip with no area (masks that do not overlap) shows nothing, so nothing under it is hit,
        // though its edges would still contain the point.
        if (item.Clipped && (item.Clip.Width <= 0f || item.Clip.Height <= 0f || !item.Clip.Contains(p))) return false;
        // Listed graphics lie on screen-space canvases, which are hit flat: no camera needed. The layout
        // is current (the pass just ran), so the plain rectangle test skips re-checking it.
        if (g.UsesDefaultRaycast)
            return g.Transform is RectTransform rt && rt.FlatScreenToLocal(p, out var local) && rt.CachedRectForHit.Contains(local);
        try { return g.Raycast(p, null); }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }
}
