namespace Engine;

/// <summary>
/// One glyph of a font face, in pixels of the face's size: the pen advance, the glyph box's offset from
/// the pen on the line's top edge (y down), its size, and where it lies in the face's atlas (0..1, v up).
/// </summary>
public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float Width, float Height, Rect Uv);
