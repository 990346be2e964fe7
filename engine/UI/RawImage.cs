namespace Engine;

/// <summary>Draws a whole texture (or a part of it, <see cref="UvRect"/>, v up) stretched over its rectangle; a downloaded picture, say.</summary>
public class RawImage : MaskableGraphic
{
    [SerializeField] private Texture2D? texture;
    [SerializeField] private Rect uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture drawn; null draws the plain colour.</summary>
    public Texture2D? Texture
    {
        get => texture;
        set
        {
            if (ReferenceEquals(texture, value)) return;
            texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates from the bottom-left.</summary>
    public Rect UvRect { get => uvRect; set { uvRect = value; SetVerticesDirty(); } }

    /// <inheritdoc/>
    public override Texture2D? MainTexture => texture;

    /// <summary>Sizes the rectangle to the shown part of the texture, in pixels.</summary>
    public override void SetNativeSize()
    {
        var rt = RectTransform;
        if (texture is null || rt is null) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new System.Numerics.Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rt = RectTransform;
        if (rt is null) return;
        vh.AddQuad(rt.Rect, uvRect, Color);
    }
}
