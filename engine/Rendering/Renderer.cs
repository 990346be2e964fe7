namespace Engine;

/// <summary>
/// Base of everything the backend draws in 3D. <see cref="Material"/> is this renderer's own
/// instance, copied from <see cref="SharedMaterial"/> on first access, so tinting one
/// object never tints the others that share the material.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material? sharedMaterial;
    private Material? instance;
    private World? registeredIn;

    /// <summary>The material as authored; several renderers may share it.</summary>
    public Material? SharedMaterial
    {
        get => instance ?? sharedMaterial;
        set
        {
            sharedMaterial = value;
            instance = null;
        }
    }

    /// <summary>
    /// This renderer's own material, copied on first access. Setting it makes the given
    /// material the shared one; the next read copies it again, so edits stay on this renderer.
    /// </summary>
    public Material Material
    {
        get => instance ??= sharedMaterial is null ? new Material() : new Material(sharedMaterial);
        set => SharedMaterial = value;
    }

    /// <summary>The material to draw with, without creating an instance.</summary>
    public Material DrawMaterial => instance ?? sharedMaterial ?? DefaultMaterial;

    internal static readonly Material DefaultMaterial = new(Color.White, "Default");

    /// <summary>Drawn this frame: enabled and on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        registeredIn = GameObject.World;
        if (registeredIn is not null) RenderRegistry.Of(registeredIn).Renderers.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (registeredIn is not null) RenderRegistry.Of(registeredIn).Renderers.Remove(this);
        registeredIn = null;
    }
}
