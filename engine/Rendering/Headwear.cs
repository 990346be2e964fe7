namespace Engine;

/// <summary>What a character figure wears on its head, to tell kinds apart by silhouette.</summary>
public enum Headwear
{
    None,
    Cap,
    TopHat,
    Bun,
}
