namespace Engine;

/// <summary>A directional light shining along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private float intensity = 1f;
    [SerializeField] private Color ambient = new(0.56f, 0.59f, 0.66f);
    private World? registeredIn;

    /// <summary>Colour of the light.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>Strength of the light (not below 0).</summary>
    public float Intensity { get => intensity; set => intensity = Math.Max(0f, value); }

    /// <summary>Light that reaches every surface, facing the light or not.</summary>
    public Color Ambient { get => ambient; set => ambient = value; }

    /// <summary>The direction light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>The first active, enabled light of the world, or none.</summary>
    public static Light? Main(World world)
    {
        foreach (var l in RenderRegistry.Of(world).Lights)
            if (l.IsActiveAndEnabled) return l;
        return null;
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        registeredIn = GameObject.World;
        if (registeredIn is not null) RenderRegistry.Of(registeredIn).Lights.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (registeredIn is not null) RenderRegistry.Of(registeredIn).Lights.Remove(this);
        registeredIn = null;
    }
}
