namespace Engine;

/// <summary>
/// Per-object drawing switches for UI graphics: an alpha multiplied over the graphics of this
/// object (not its children) and a cull flag that hides them without disabling them (they stay hit targets).
/// An object without one draws normally.
/// </summary>
public sealed class CanvasRenderer : Component
{
    [SerializeField] private float alpha = 1f;
    [SerializeField] private bool cull;

    /// <summary>Multiplies the drawn alpha; clamped to 0..1.</summary>
    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 1f : MathUtil.Clamp01(value); }

    /// <summary>When true the graphics of this object are not drawn.</summary>
    public bool Cull { get => cull; set => cull = value; }

    /// <summary>The alpha the object's graphics are drawn with.</summary>
    public float GetAlpha() => alpha;

    /// <summary>Sets the alpha the object's graphics are drawn with (clamped to 0..1).</summary>
    public void SetAlpha(float value) => Alpha = value;
}
