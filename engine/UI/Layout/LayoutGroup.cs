using System.Numerics;

namespace Engine;

/// <summary>
/// Places the active child rectangles of its object every UI pass (before drawing and hit testing).
/// Children are anchored to the top-left corner and positioned there; their sizes stay unless the group controls them.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    [SerializeField] private RectOffset padding = new();
    [SerializeField] private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private readonly List<RectTransform> children = new();

    /// <summary>Space kept free inside the group's edges; null is taken as none.</summary>
    public RectOffset Padding { get => padding; set => padding = value ?? new RectOffset(); }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    /// <summary>Width the children want, padding included.</summary>
    public abstract float PreferredWidth { get; }

    /// <summary>Height the children want, padding included.</summary>
    public abstract float PreferredHeight { get; }

    /// <summary>Lays the children out now.</summary>
    public abstract void Apply();

    /// <summary>The active children with rectangle transforms, in order (a reused list).</summary>
    protected List<RectTransform> ActiveChildren()
    {
        children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i) is RectTransform rt && rt.GameObject.ActiveSelf && !rt.IsDestroyed) children.Add(rt);
        return children;
    }

    /// <summary>Puts a child's lower-left corner at (x, yFromTop below the top edge), anchored top-left, with this size.</summary>
    protected static void Place(RectTransform child, float x, float yFromTop, float width, float height)
    {
        var top = new Vector2(0f, 1f);
        if (child.AnchorMin != top) child.AnchorMin = top;
        if (child.AnchorMax != top) child.AnchorMax = top;
        var size = new Vector2(width, height);
        if (child.SizeDelta != size) child.SizeDelta = size;
        var p = child.Pivot;
        var pos = new Vector2(x + width * p.X, -yFromTop - height + height * p.Y);
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }

    /// <summary>0, 0.5 or 1: where along a free span the alignment puts things (horizontal or vertical from the top).</summary>
    protected float AlignmentFraction(bool horizontal)
    {
        int a = (int)childAlignment;
        return horizontal ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }
}
