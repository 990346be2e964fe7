/// <summary>Small helpers: a reseeding random draw and world-to-panel coordinates.</summary>
public static class Define
{
    /// <summary>Reseeds the engine's global generator from the clock plus <paramref name="seed"/>, then draws in [min, max).</summary>
    public static int RangeInt(int min, int max, int seed)
    {
        long ticks = DateTime.Now.Ticks % 10_000_000_000L;
        int s = unchecked((int)ticks);
        GlobalRandom.InitState(unchecked(s + seed));
        return GlobalRandom.Range(min, max);
    }

    /// <summary>The canvas-local point of <paramref name="worldPos"/> for the canvas that holds <paramref name="body"/>; (0, 0) when it cannot be placed.</summary>
    public static Vector2 World2UI(Vector3 worldPos, UIMain body)
    {
        var cam = Camera.Main;
        if (!cam || !body) return Vector2.Zero;
        var screen = cam!.WorldToScreenPoint(worldPos);
        var canvas = body.GetComponentInParent<Canvas>();
        if (!canvas) return Vector2.Zero;
        var uiCam = body.GetComponentInParent<Camera>();
        var rect = canvas!.Transform as RectTransform;
        if (rect is null) return Vector2.Zero;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(screen.X, screen.Y), uiCam, out var local)
            ? local
            : Vector2.Zero;
    }
}
