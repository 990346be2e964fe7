namespace Engine;

/// <summary>Sizes its rectangle to its content's preferred size: a layout group's children or a text's lines.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    /// <summary>Whether an axis follows the content.</summary>
    public enum FitMode
    {
        /// <summary>The axis keeps its size.</summary>
        Unconstrained = 0,
        /// <summary>The axis takes the content's preferred size.</summary>
        PreferredSize = 2,
    }

    [SerializeField] private FitMode horizontalFit = FitMode.Unconstrained;
    [SerializeField] private FitMode verticalFit = FitMode.Unconstrained;

    /// <summary>Whether the width follows the content.</summary>
    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }

    /// <summary>Whether the height follows the content.</summary>
    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }

    /// <summary>Resizes now (the UI pass calls it before laying out the object).</summary>
    public void Apply()
    {
        var rt = RectTransform;
        if (rt is null) return;
        var group = GameObject.GetComponent<LayoutGroup>();
        var text = group is null ? GameObject.GetComponent<Text>() : null;
        if (horizontalFit == FitMode.PreferredSize)
        {
            float w = group?.PreferredWidth ?? text?.PreferredWidth ?? rt.Rect.Width;
            if (MathF.Abs(rt.Rect.Width - w) > 1e-4f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
        }
        if (verticalFit == FitMode.PreferredSize)
        {
            float h = group?.PreferredHeight ?? text?.PreferredHeight ?? rt.Rect.Height;
            if (MathF.Abs(rt.Rect.Height - h) > 1e-4f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
        }
    }
}
