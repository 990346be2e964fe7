/// <summary>
/// Shrinks a panel evenly, never past its authored size, so that it and everything drawn under it
/// stay whole inside its parent when the window is narrower or shorter than the layout was made
/// for. It scales about the panel's pivot, so a panel held to an edge stays at that edge; a panel
/// set off from its anchor towards an edge, whose pivot the edge comes close to (or passes), moves
/// in towards its anchor as it shrinks rather than shrinking away to nothing at the edge.
/// <see cref="Followers"/> (on the same anchors, placed over the panel but not under it) shrink
/// and move with it.
/// </summary>
public class FitInside : Behaviour
{
    /// <summary>Room kept free at the parent's edges, in canvas units.</summary>
    public float Margin = 8f;

    // Below this the panel could not be read anyway.
    private const float SmallestScale = 0.1f;

    /// <summary>Objects laid over the panel from outside it, on the same anchors; they keep their place on it.</summary>
    public RectTransform[] Followers = Array.Empty<RectTransform>();

    private readonly Vector3[] corners = new Vector3[4];
    private Vector2[]? followerPlaces;
    private Vector2? authoredPlace;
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

        // Its place as authored, taken before any moving.
        authoredPlace ??= rect.AnchoredPosition;
        var offset = authoredPlace.Value;
        var at = rect.LocalPosition;
        // Where the pivot sits with no offset: on the anchors, so always inside the parent.
        var anchor = new Vector2(at.X, at.Y) - rect.AnchoredPosition;
        var reach = Reach(rect);
        float s = MathF.Min(1f, MathF.Min(
            AxisScale(area.XMin + Margin, area.XMax - Margin, anchor.X, offset.X, -reach.XMin, reach.XMax),
            AxisScale(area.YMin + Margin, area.YMax - Margin, anchor.Y, offset.Y, -reach.YMin, reach.YMax)));
        Scale = MathF.Max(s, SmallestScale);
        var place = new Vector2(
            Shift(area.XMin + Margin, area.XMax - Margin, anchor.X, offset.X, -reach.XMin, reach.XMax, Scale),
            Shift(area.YMin + Margin, area.YMax - Margin, anchor.Y, offset.Y, -reach.YMin, reach.YMax, Scale));
        rect.LocalScale = new Vector3(Scale, Scale, 1f);
        if (rect.AnchoredPosition != place) rect.AnchoredPosition = place;
        Follow(rect, offset);
    }

    // The larger of two scales on one axis: about the pivot where it was put (offset whole), or
    // about the anchor (offset shrunk with the panel). lo/hi: the edges less the margin; below/above:
    // how far the panel reaches from its pivot each way at scale 1.
    private static float AxisScale(float lo, float hi, float anchor, float offset, float below, float above)
    {
        float pivot = anchor + offset;
        float aboutPivot = MathF.Min(Limit(pivot - lo, below), Limit(hi - pivot, above));
        float aboutAnchor = MathF.Min(Limit(anchor - lo, below - offset), Limit(hi - anchor, above + offset));
        return MathF.Max(aboutPivot, aboutAnchor);
    }

    // The offset kept at scale s: whole when the panel fits so, else cut back towards the anchor
    // (never past the share s) just far enough for it to fit.
    private static float Shift(float lo, float hi, float anchor, float offset, float below, float above, float s)
    {
        if (offset == 0f) return 0f;
        float least = lo - anchor + below * s, most = hi - anchor - above * s;
        float k = offset > 0f ? most / offset : least / offset;
        return offset * Math.Clamp(k, s, 1f);
    }

    private void Follow(RectTransform rect, Vector2 authoredPivot)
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
            f.AnchoredPosition = pivot + (followerPlaces[i] - authoredPivot) * Scale;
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

    // room: from the fixed point to the parent's edge; reach: how far the panel goes that way at scale 1.
    private static float Limit(float room, float reach) => reach > 0f ? MathF.Max(room, 0f) / reach : float.PositiveInfinity;
}
