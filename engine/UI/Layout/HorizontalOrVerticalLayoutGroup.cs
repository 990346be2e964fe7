namespace Engine;

/// <summary>Lays children in a row or a column with spacing; optionally sizes them to fill the group.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float spacing;
    [SerializeField] private bool childControlWidth;
    [SerializeField] private bool childControlHeight;
    [SerializeField] private bool childForceExpandWidth = true;
    [SerializeField] private bool childForceExpandHeight = true;

    /// <summary>Gap between children, in canvas units.</summary>
    public float Spacing { get => spacing; set => spacing = value; }

    /// <summary>The group sets its children's widths (with force expand: an equal share of the row, else the cross-axis fill).</summary>
    public bool ChildControlWidth { get => childControlWidth; set => childControlWidth = value; }

    /// <summary>Whether the group sets its children's heights.</summary>
    public bool ChildControlHeight { get => childControlHeight; set => childControlHeight = value; }

    /// <summary>Whether children share out spare width.</summary>
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => childForceExpandWidth = value; }

    /// <summary>Whether children share out spare height.</summary>
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => childForceExpandHeight = value; }

    /// <summary>Whether children are laid in a row (true) or a column.</summary>
    protected abstract bool Horizontal { get; }

    /// <inheritdoc/>
    public override float PreferredWidth => Preferred(true);

    /// <inheritdoc/>
    public override float PreferredHeight => Preferred(false);

    private float Preferred(bool widthAxis)
    {
        var kids = ActiveChildren();
        FitSelfSizingChildren(kids);
        bool along = widthAxis == Horizontal;
        float total = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            float s = widthAxis ? kids[i].Rect.Width : kids[i].Rect.Height;
            total = along ? total + s : MathF.Max(total, s);
        }
        if (along && kids.Count > 1) total += spacing * (kids.Count - 1);
        return total + (widthAxis ? Padding.Horizontal : Padding.Vertical);
    }

    private int fittedPass;

    // The UI pass reaches a child's own size fitter only after this group has measured and placed it,
    // which would show a changed text (or nested group) at its old size for a frame. Within one layout
    // walk once is enough (nested groups would otherwise refit their whole subtree at every level).
    private void FitSelfSizingChildren(List<RectTransform> kids)
    {
        int pass = OwnerWorld.GetSubsystem<UiSystem>().LayoutPass;
        if (pass != 0)
        {
            if (pass == fittedPass) return;
            fittedPass = pass;
        }
        for (int i = 0; i < kids.Count; i++)
        {
            var fitter = kids[i].GameObject.GetComponent<ContentSizeFitter>();
            if (fitter is not null && fitter.IsActiveAndEnabled) fitter.Apply();
        }
    }

    /// <inheritdoc/>
    public override void Apply()
    {
        var rt = RectTransform;
        if (rt is null) return;
        var kids = ActiveChildren();
        if (kids.Count == 0) return;
        FitSelfSizingChildren(kids);
        var r = rt.Rect;
        float innerW = r.Width - Padding.Horizontal, innerH = r.Height - Padding.Vertical;
        bool h = Horizontal;
        float mainSpace = h ? innerW : innerH;
        bool controlMain = h ? childControlWidth : childControlHeight;
        bool controlCross = h ? childControlHeight : childControlWidth;
        bool expandMain = h ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = h ? childForceExpandHeight : childForceExpandWidth;

        float share = (mainSpace - spacing * (kids.Count - 1)) / kids.Count;
        float used = 0f;
        for (int i = 0; i < kids.Count; i++)
            used += controlMain && expandMain ? share : (h ? kids[i].Rect.Width : kids[i].Rect.Height);
        used += spacing * (kids.Count - 1);
        float cursor = MathF.Max(0f, mainSpace - used) * AlignmentFraction(h);

        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            var cr = child.Rect;
            float main = controlMain && expandMain ? share : (h ? cr.Width : cr.Height);
            float crossSpace = h ? innerH : innerW;
            float cross = controlCross && expandCross ? crossSpace : (h ? cr.Height : cr.Width);
            float crossOffset = MathF.Max(0f, crossSpace - cross) * AlignmentFraction(!h);
            if (h) Place(child, Padding.Left + cursor, Padding.Top + crossOffset, main, cross);
            else Place(child, Padding.Left + crossOffset, Padding.Top + cursor, cross, main);
            cursor += main + spacing;
        }
    }
}
