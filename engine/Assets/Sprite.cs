using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of a texture drawn by UI images. <see cref="Rect"/> is in pixels from the
/// texture's top-left corner (y down, as in an image editor); <see cref="Pivot"/> is 0..1 of
/// the rectangle; <see cref="Border"/> holds the nine-slice insets (left, bottom, right, top) in pixels.
/// </summary>
public sealed class Sprite : EngineObject
{
    /// <summary>A sprite cut from <paramref name="texture"/>: the pixel rectangle, the pivot (0..1 of it) and the nine-slice border.</summary>
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        Name = name;
    }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The rectangle in pixels from the texture's top-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot, 0..1 of the rectangle.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Left, bottom, right, top insets in pixels; zero when the sprite does not slice.</summary>
    public Vector4 Border { get; }

    /// <summary>Whether the sprite slices (a non-zero border).</summary>
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>A sprite covering the whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture2D texture, string? name = null)
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), default, name ?? texture.Name);
}
