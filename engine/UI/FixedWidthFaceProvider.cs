namespace Engine;

/// <summary>
/// Metrics without a font file: every glyph advances half the size, lines are the size tall,
/// spaces draw nothing. Deterministic, so layout can be checked without a window.
/// </summary>
public sealed class FixedWidthFaceProvider : IFontFaceProvider
{
    private readonly Dictionary<int, FixedWidthFace> faces = new();

    /// <inheritdoc/>
    public FontFace GetFace(Font? font, int pixelSize)
    {
        if (!faces.TryGetValue(pixelSize, out var face)) faces[pixelSize] = face = new FixedWidthFace(pixelSize);
        return face;
    }

    private sealed class FixedWidthFace(int size) : FontFace
    {
        public override int PixelSize => size;

        public override float LineHeight => size;

        public override bool TryGetGlyph(char c, out GlyphMetrics glyph)
        {
            float w = c == ' ' || char.IsControl(c) ? 0f : size * 0.4f;
            glyph = new GlyphMetrics(size * 0.5f, size * 0.05f, size * 0.15f, w, w == 0f ? 0f : size * 0.7f, default);
            return true;
        }
    }
}
