/// <summary>
/// Shrinks a panel evenly, never past its authored size, so that it and everything drawn under it
/// stay whole inside its parent when the window is narrower or shorter than the layout was made
/// for. It scales about the panel's pivot, so a panel held to an edge stays at that edge.
/// <see cref="Followers"/> (on the same anchors, placed over the panel but not under it) shrink
/// and move with it.
/// </summary>
public class FitInside : Behaviour
{
    /// <summary>Room kept free at the parent's edges, in canvas units.</summary>
    public float Margin = 8f;

    // Below this the panel could not be read anyway; a pivot outside the parent lands here.
    private const float SmallestScale = 0.1f;

    /// <summary>Objects laid over the panel from outside it, on the same anchors; they keep their place on it.</summary>
    public RectTransform[] Followers = Array.Empty<RectTransform>();

    private readonly Vector3[] corners = new Vector3[4];
    private Vector2[]? followerPlaces;
    private Vector2 laidOutFor = new(-1f, -1f);

    /// <summary>The scale last applied: 1 while the panel fits as authored.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void OnEnable() => laidOutFor = new Vector2(-1f, -1f);

    protected override void LateUpdate()
    {
        if (Transform is not RectTransform rect || rect.Parent is not RectTransform parent) return;
        var area = parent.Rect;
        var size = new Vector2(area.Width, area.Height);
        if (size == laidOutFor) return;
        laidOutFor = size;

        var reach = Reach(rect);
        var at = rect.LocalPosition;
        float s = 1f;
        s = Limit(s, at.X - area.XMin - Margin, -reach.XMin);
        s = Limit(s, area.XMax - Margin - at.X, reach.XMax);
        s = Limit(s, at.Y - area.YMin - Margin, -reach.YMin);
        s = Limit(s, area.YMax - Margin - at.Y, reach.YMax);
        Scale = MathF.Max(s, SmallestScale);
        rect.LocalScale = new Vector3(Scale, Scale, 1f);
        Follow(rect);
    }

    private void Follow(RectTransform rect)
    {
        if (Followers is not { Length: > 0 }) return;
        // Their authored places, taken before any shrinking.
        if (followerPlaces is null)
        {
            followerPlaces = new Vector2[Followers.Length];
            for (int i = 0; i < Followers.Length; i++)
                if (Followers[i]) followerPlaces[i] = Followers[i].AnchoredPosition;
        }
        var pivot = rect.AnchoredPosition;
        for (int i = 0; i < Followers.Length; i++)
        {
            var f = Followers[i];
            if (!f) continue;
            f.AnchoredPosition = pivot + (followerPlaces[i] - pivot) * Scale;
            f.LocalScale = new Vector3(Scale, Scale, 1f);
        }
    }

    // The panel's own rectangle and those of the graphics shown under it, in its own space (pivot
    // at the origin), which does not change with the scale applied to it. Only on a new size.
    private Rect Reach(RectTransform rect)
    {
        var r = rect.Rect;
        float xMin = r.XMin, yMin = r.YMin, xMax = r.XMax, yMax = r.YMax;
        foreach (var graphic in GameObject.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.Enabled || graphic.RectTransform is not { } shown) continue;
            shown.GetWorldCorners(corners);
            foreach (var corner in corners)
            {
                var p = rect.InverseTransformPoint(corner);
                xMin = MathF.Min(xMin, p.X);
                yMin = MathF.Min(yMin, p.Y);
                xMax = MathF.Max(xMax, p.X);
                yMax = MathF.Max(yMax, p.Y);
            }
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    // room: from the pivot to the parent's edge; reach: how far the panel goes that way at scale 1.
    private static float Limit(float s, float room, float reach) => reach > 0f ? MathF.Min(s, MathF.Max(room, 0f) / reach) : s;
}
