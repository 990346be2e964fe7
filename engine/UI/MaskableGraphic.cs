namespace Engine;

/// <summary>A graphic that a <see cref="RectMask2D"/> above it clips, unless <see cref="Maskable"/> is off.</summary>
public abstract class MaskableGraphic : Graphic
{
    [SerializeField] private bool maskable = true;

    /// <summary>Whether a mask above clips this graphic.</summary>
    public bool Maskable { get => maskable; set => maskable = value; }
}
