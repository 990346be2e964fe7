namespace Engine;

/// <summary>How an <see cref="Image"/> covers its rectangle. Tiled images draw like sliced ones.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,
    /// <summary>Nine-sliced by the sprite's border: corners keep their size.</summary>
    Sliced = 1,
    /// <summary>Drawn like Sliced (no tiling).</summary>
    Tiled = 2,
    /// <summary>Drawn part-way by the fill method and amount.</summary>
    Filled = 3,
}
