/// <summary>
/// On the play HUD: when the window is too narrow for the level label beside the gas bar and its
/// caption, the label moves under the bar's left end; with room again, it goes back.
/// </summary>
public class HudLayout : Behaviour
{
    public RectTransform LevelText = null!;
    public RectTransform GasBar = null!;
    public RectTransform? Caption;

    /// <summary>Smallest gap kept between the label and the caption, in canvas units.</summary>
    public float Gap = 12f;

    private Vector2 besidePosition;
    private float laidOutWidth = -1f;

    /// <summary>True while the label sits under the bar.</summary>
    public bool Stacked { get; private set; }

    protected override void Start()
    {
        if (LevelText) besidePosition = LevelText.AnchoredPosition;
    }

    protected override void LateUpdate()
    {
        var panel = Transform as RectTransform;
        if (!LevelText || !GasBar || panel is null) return;
        float width = panel.Rect.Width;
        if (width == laidOutWidth) return;
        laidOutWidth = width;
        float captionWidth = Caption ? Caption!.SizeDelta.X + MathF.Abs(Caption.AnchoredPosition.X) : 0f;
        float barLeft = width * 0.5f - GasBar.SizeDelta.X * 0.5f - captionWidth;
        float labelRight = besidePosition.X + LevelText.SizeDelta.X;
        Stacked = labelRight + Gap > barLeft;
        LevelText.AnchoredPosition = Stacked
            ? new Vector2(MathF.Max(barLeft, 8f), GasBar.AnchoredPosition.Y - GasBar.SizeDelta.Y - 6f)
            : besidePosition;
    }
}
