namespace Engine;

/// <summary>Colours and proportions of a character figure.</summary>
public struct CharacterLook
{
    /// <summary>Colours of the skin, the clothes and the hair.</summary>
    public Color Skin, Shirt, Pants, Shoes, Hair;

    /// <summary>Width of the body relative to an average build (1).</summary>
    public float Build;

    /// <summary>Overall size: 1 is about 1.8 units tall.</summary>
    public float Height;

    /// <summary>A round belly in front of the body, 0 (none) to 1 (full).</summary>
    public float Belly;

    /// <summary>Name of a registered <see cref="CharacterHeadwear"/>; null, empty or "None" wears none.</summary>
    public string? Headwear;

    /// <summary>Colour of the headwear.</summary>
    public Color Hat;
}
