namespace Engine;

/// <summary>Draws one built-in shape at its transform with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    [SerializeField] private PrimitiveType primitive = PrimitiveType.Cube;

    /// <summary>The built-in shape it draws.</summary>
    public PrimitiveType Primitive { get => primitive; set => primitive = value; }
}
