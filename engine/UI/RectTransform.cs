using System.Numerics;

namespace Engine;

/// <summary>
/// A transform for UI: a rectangle placed by anchors (fractions of the parent rectangle), a pivot
/// (the fraction of its own rectangle that its position refers to) and a size delta (its size beyond
/// the anchors' span). The anchored position is the pivot's offset from the anchor reference point.
/// The rectangle and local position are cached and recomputed when an input or the parent rectangle changes.
/// </summary>
public class RectTransform : Transform
{
    /// <summary>Which side of a rectangle a size applies to.</summary>
    public enum Axis
    {
        /// <summary>Along x (width).</summary>
        Horizontal = 0,
        /// <summary>Along y (height).</summary>
        Vertical = 1,
    }

    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 anchoredPosition;

    // What the cached rectangle was computed from; fields may be set without the setters (content, cloning).
    private Vector2 usedAnchorMin, usedAnchorMax, usedPivot, usedSizeDelta, usedAnchored;
    private Rect usedParentRect;
    private bool cacheValid;
    private Rect rect;
    private Vector3 writtenLocal;
    private Transform? lastParent;
    private bool writing;
    private int inverseVersion = -1;
    private Matrix4x4 inverseWorld;

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; EnsureLayout(); } }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; EnsureLayout(); } }

    /// <summary>The point the rectangle is placed and turned about, as a fraction of its own size.</summary>
    public Vector2 Pivot { get => pivot; set { pivot = value; EnsureLayout(); } }

    /// <summary>Size beyond the span of the anchors; the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; EnsureLayout(); } }

    /// <summary>Position of the pivot relative to the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; EnsureLayout(); } }

    /// <summary>The anchored position with the local depth as z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, LocalPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            EnsureLayout();
            var lp = LocalPosition;
            if (lp.Z != value.Z) WriteLocal(new Vector3(lp.X, lp.Y, value.Z));
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
            EnsureLayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
            EnsureLayout();
        }
    }

    /// <summary>The rectangle in local coordinates: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return rect;
        }
    }

    /// <summary>Sets the width or height, keeping the anchors and the pivot's place.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        EnsureLayout();
        var parentSize = ParentRect().Size;
        var d = sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) { Log.Error("GetLocalCorners needs room for 4 corners"); return; }
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Corners in world space (screen pixels for a screen-space canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) { Log.Error("GetWorldCorners needs room for 4 corners"); return; }
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Writes the rectangle's four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Writes the rectangle's four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners) => GetLocalCorners(corners.AsSpan());

    /// <summary>
    /// The local point of this rectangle's plane under a screen point, looking straight along the view
    /// (screen-space canvases). Uses a cached inverse of the world matrix. False when the plane is edge-on.
    /// </summary>
    internal bool FlatScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (inverseVersion != Version)
        {
            if (!Matrix4x4.Invert(LocalToWorldMatrix, out inverseWorld)) inverseWorld = default;
            inverseVersion = Version;
        }
        // local(z) = inverse * (x, y, z) is linear in the world z; pick the z where local z is 0.
        var a = Vector3.Transform(new Vector3(screenPoint, 0f), inverseWorld);
        var b = new Vector3(inverseWorld.M31, inverseWorld.M32, inverseWorld.M33);
        if (MathF.Abs(b.Z) < 1e-8f)
        {
            local = default;
            return false;
        }
        float z = -a.Z / b.Z;
        local = new Vector2(a.X + z * b.X, a.Y + z * b.Y);
        return MathUtil.IsFinite(local);
    }

    /// <summary>Brings the cached rectangle and local position up to date with the inputs and the parent rectangle.</summary>
    internal void EnsureLayout()
    {
        if (Parent is RectTransform p) p.EnsureLayout();
        EnsureLayoutWithParentReady();
    }

    /// <summary>As <see cref="EnsureLayout"/>, when the caller walks top-down and the parent is already current.</summary>
    internal void EnsureLayoutWithParentReady()
    {
        var parentRect = ParentRect();
        if (cacheValid && parentRect == usedParentRect && anchorMin == usedAnchorMin && anchorMax == usedAnchorMax
            && pivot == usedPivot && sizeDelta == usedSizeDelta && anchoredPosition == usedAnchored) return;
        Recompute(parentRect);
    }

    private Rect ParentRect() => Parent is RectTransform p ? p.CachedRect : default;

    // The parent's cache, assumed current (callers ensured it).
    private Rect CachedRect => rect;

    /// <summary>The rectangle as last computed; callers have just brought the layout up to date.</summary>
    internal Rect CachedRectForHit => rect;

    private Vector2 AnchorReference(Rect parentRect) =>
        parentRect.Position + parentRect.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);

    private void Recompute(Rect parentRect)
    {
        var oldRect = rect;
        bool hadCache = cacheValid;
        var size = parentRect.Size * (anchorMax - anchorMin) + sizeDelta;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        usedParentRect = parentRect;
        usedAnchorMin = anchorMin;
        usedAnchorMax = anchorMax;
        usedPivot = pivot;
        usedSizeDelta = sizeDelta;
        usedAnchored = anchoredPosition;
        cacheValid = true;
        lastParent = Parent;

        var xy = AnchorReference(parentRect) + anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != xy.X || lp.Y != xy.Y) WriteLocal(new Vector3(xy, lp.Z));
        else writtenLocal = lp;

        if (!hadCache || oldRect != rect)
        {
            if (!hadCache || oldRect.Size != rect.Size) NotifyDimensionsChanged();
            var kids = Children;
            for (int i = 0; i < kids.Count; i++)
                if (kids[i] is RectTransform child) child.EnsureLayoutWithParentReady();
        }
    }

    private void WriteLocal(Vector3 value)
    {
        writtenLocal = value;
        writing = true;
        try { LocalPosition = value; }
        finally { writing = false; }
    }

    private void NotifyDimensionsChanged()
    {
        var list = GameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UIBehaviour ui && !ui.IsDestroyed) ui.DimensionsChanged();
    }

    /// <summary>Keeps the anchored position in step when someone sets the local position or the parent directly.</summary>
    protected override void OnTransformChanged()
    {
        if (writing) return;
        var lp = LocalPosition;
        if (!ReferenceEquals(Parent, lastParent))
        {
            lastParent = Parent;
            if (lp == writtenLocal)
            {
                // Re-parented keeping local values: place by the anchors in the new parent.
                cacheValid = false;
                EnsureLayout();
                return;
            }
        }
        if (lp == writtenLocal) return;
        // The local position was set directly: it wins, and the anchored position follows it.
        if (Parent is RectTransform p) p.EnsureLayout();
        var parentRect = ParentRect();
        anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(parentRect);
        writtenLocal = lp;
        if (cacheValid) usedAnchored = anchoredPosition;
        EnsureLayoutWithParentReady();
    }
}
