namespace Engine;

/// <summary>A font at one pixel size: line metrics and glyphs. The window backend supplies faces from the TTF; headless worlds use a fixed-width stand-in.</summary>
public abstract class FontFace
{
    /// <summary>The pixel size the metrics are in.</summary>
    public abstract int PixelSize { get; }

    /// <summary>Distance from one line's top to the next, in pixels.</summary>
    public abstract float LineHeight { get; }

    /// <summary>The glyph of a character; false when the face has none (the character is skipped).</summary>
    public abstract bool TryGetGlyph(char c, out GlyphMetrics glyph);

    /// <summary>The backend's texture holding the glyphs; null when the face draws nothing.</summary>
    public virtual object? Atlas => null;
}
