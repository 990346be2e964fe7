namespace Engine;

/// <summary>How an <see cref="Image"/> covers its rectangle. Tiled images draw like sliced ones.</summary>
public enum ImageType { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
