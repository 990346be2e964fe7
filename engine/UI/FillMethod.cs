namespace Engine;

/// <summary>Which way a filled <see cref="Image"/> grows.</summary>
public enum FillMethod
{
    /// <summary>Fills from one side across.</summary>
    Horizontal = 0,
    /// <summary>Fills from the bottom or the top.</summary>
    Vertical = 1,
    /// <summary>A quarter fan from a corner.</summary>
    Radial90 = 2,
    /// <summary>A half fan from an edge.</summary>
    Radial180 = 3,
    /// <summary>A full circle swept round the centre.</summary>
    Radial360 = 4,
}
