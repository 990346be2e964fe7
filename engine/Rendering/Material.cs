namespace Engine;

/// <summary>
/// How a surface looks: a colour (alpha below 1 draws it transparent) and an optional
/// emission added on top of the lighting. Renderers hand out their own copies.
/// </summary>
[Serializable]
public sealed class Material
{
    [SerializeField] private string name = "Material";
    [SerializeField] private Color color = Color.White;
    [SerializeField] private Color emission = Color.Black;

    /// <summary>A white material named "Material".</summary>
    public Material() { }

    /// <summary>A material of <paramref name="color"/> with a name.</summary>
    public Material(Color color, string name = "Material")
    {
        this.color = color;
        this.name = name;
    }

    /// <summary>A copy of <paramref name="source"/>, for a renderer's own instance.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        emission = source.emission;
    }

    /// <summary>The material's name.</summary>
    public string Name { get => name; set => name = value ?? ""; }

    /// <summary>The colour it draws with; alpha below 1 draws transparent.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>Light the surface gives off itself; black for none.</summary>
    public Color Emission { get => emission; set => emission = value; }

    /// <summary>Whether it draws transparent (alpha below 1).</summary>
    public bool IsTransparent => color.A < 0.999f;

    /// <inheritdoc/>
    public override string ToString() => $"{name} {color}";
}
