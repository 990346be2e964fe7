namespace Engine;

/// <summary>Sets the root canvas's scale factor from the screen size, so a layout made for one resolution fits others.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    /// <summary>How the scale factor is chosen.</summary>
    public enum ScaleMode
    {
        /// <summary>A canvas unit is a pixel times the scale factor.</summary>
        ConstantPixelSize = 0,
        /// <summary>The layout scales with the screen against the reference resolution.</summary>
        ScaleWithScreenSize = 1,
        /// <summary>Treated as a fixed scale factor (no screen density is known).</summary>
        ConstantPhysicalSize = 2,
    }

    /// <summary>How screen size and reference resolution combine in <see cref="ScaleMode.ScaleWithScreenSize"/>.</summary>
    public enum ScreenMatchMode
    {
        /// <summary>Blends width and height by <see cref="MatchWidthOrHeight"/>.</summary>
        MatchWidthOrHeight = 0,
        /// <summary>Scales so the reference resolution fits inside the screen.</summary>
        Expand = 1,
        /// <summary>Scales so the screen fits inside the reference resolution.</summary>
        Shrink = 2,
    }

    [SerializeField] private ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    [SerializeField] private System.Numerics.Vector2 referenceResolution = new(800f, 600f);
    [SerializeField] private ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] private float matchWidthOrHeight;
    [SerializeField] private float scaleFactor = 1f;

    /// <summary>How the scale factor is chosen.</summary>
    public ScaleMode UiScaleMode { get => uiScaleMode; set => uiScaleMode = value; }

    /// <summary>The resolution the layout was made for.</summary>
    public System.Numerics.Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (value.X > 0f && value.Y > 0f) referenceResolution = value;
            else Log.Error($"CanvasScaler {Name}: reference resolution {value} refused, both sides must be positive");
        }
    }

    /// <summary>How screen and reference resolution combine when scaling with the screen.</summary>
    public ScreenMatchMode MatchMode { get => screenMatchMode; set => screenMatchMode = value; }

    /// <summary>0 matches the width, 1 the height, values between blend them (in log space). Clamped to 0..1.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = MathUtil.Clamp01(value); }

    /// <summary>The scale in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value > 0f ? value : 1f; }

    /// <summary>The scale factor for a screen of this size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight, float current)
    {
        if (uiScaleMode != ScaleMode.ScaleWithScreenSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (screenWidth <= 0 || screenHeight <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return current;
        float wr = screenWidth / referenceResolution.X, hr = screenHeight / referenceResolution.Y;
        float s = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wr, hr),
            ScreenMatchMode.Shrink => MathF.Max(wr, hr),
            _ => MathF.Pow(2f, MathUtil.LerpUnclamped(MathF.Log2(wr), MathF.Log2(hr), MathUtil.Clamp01(matchWidthOrHeight))),
        };
        return s > 0f && float.IsFinite(s) ? s : current;
    }
}
