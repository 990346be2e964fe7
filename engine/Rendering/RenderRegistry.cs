namespace Engine;

/// <summary>Per-world lists of what the backend draws, kept by the components themselves.</summary>
internal sealed class RenderRegistry
{
    public readonly List<Renderer> Renderers = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<ParticleSystem> ParticleSystems = new();

    public static RenderRegistry Of(World world) => world.GetSubsystem<RenderRegistry>();
}
