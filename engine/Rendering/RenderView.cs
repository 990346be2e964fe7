namespace Engine;

/// <summary>
/// What a backend draws for one world, read-only: the renderers, cameras, lights and particle
/// systems of the world in the order they were made (a backend skips those not active and
/// enabled), and the visible UI graphics in draw order. Allocates nothing.
/// </summary>
public sealed class RenderView
{
    private readonly World world;
    private readonly RenderRegistry registry;
    private readonly UiSystem ui;

    private RenderView(World world)
    {
        this.world = world;
        registry = RenderRegistry.Of(world);
        ui = world.GetSubsystem<UiSystem>();
    }

    /// <summary>The view of <paramref name="world"/> (one per world, made on first use).</summary>
    public static RenderView Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.RenderViewCache ??= new RenderView(world);
    }

    /// <summary>The world's renderers (meshes, characters, lines); draw those whose <see cref="Renderer.IsVisible"/> holds.</summary>
    public IReadOnlyList<Renderer> Renderers => registry.Renderers;

    /// <summary>The world's cameras; see <see cref="Camera.MainOf"/> for the one that draws.</summary>
    public IReadOnlyList<Camera> Cameras => registry.Cameras;

    /// <summary>The world's lights.</summary>
    public IReadOnlyList<Light> Lights => registry.Lights;

    /// <summary>The world's particle systems; draw those on active objects.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => registry.ParticleSystems;

    /// <summary>Whether the world has any enabled canvas, so there may be UI to draw.</summary>
    public bool HasUi => ui.CanvasCount > 0;

    /// <summary>
    /// Fits the root canvases to the screen, brings layouts up to date and returns every visible
    /// graphic in draw order (back to front). The list is reused: read it before the next call.
    /// </summary>
    public IReadOnlyList<UiDrawItem> PrepareUi()
    {
        ui.Prepare(world);
        return ui.Items;
    }
}
