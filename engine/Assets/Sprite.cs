using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of a texture drawn by UI images. <see cref="Rect"/> is in pixels from the
/// texture's top-left corner (y down, as in an image editor); <see cref="Pivot"/> is 0..1 of
/// the rectangle; <see cref="Border"/> holds the nine-slice insets (left, bottom, right, top) in pixels.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        Name = name;
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    /// <summary>Left, bottom, right, top insets in pixels; zero when the sprite does not slice.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>A sprite covering the whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture2D texture, string? name = null)
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), default, name ?? texture.Name);
}
