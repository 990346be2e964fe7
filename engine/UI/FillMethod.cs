namespace Engine;

/// <summary>Which way a filled <see cref="Image"/> grows.</summary>
public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
