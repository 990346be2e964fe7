namespace Engine;

/// <summary>
/// No window: a fixed frame time, a fixed screen size and scripted input.
/// Runs as fast as the machine allows and repeats exactly.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    /// <summary>A backend with a fixed frame time and screen size.</summary>
    public HeadlessBackend(double frameSeconds = 1.0 / 60.0, int width = 1280, int height = 720)
    {
        FrameSeconds = frameSeconds;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Seconds every frame lasts.</summary>
    public double FrameSeconds { get; set; }

    /// <inheritdoc/>
    public int ScreenWidth { get; set; }

    /// <inheritdoc/>
    public int ScreenHeight { get; set; }

    /// <inheritdoc/>
    public bool CloseRequested => false;

    /// <summary>Tests switch this to play a window losing and regaining the focus.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>The raw input the next frames will read; tests and the bot write it.</summary>
    public InputState Scripted { get; } = new();

    /// <summary>False (default): nothing is drawn, so the before-draw hooks do not run. Tests of what
    /// is only drawn set it, and the frames run as if shown.</summary>
    public bool DrawsFrames { get; set; }

    /// <summary>Called in place of drawing, so tests can see what would be drawn.</summary>
    public Action<World>? OnRender { get; set; }

    /// <inheritdoc/>
    public double NextFrameDelta() => FrameSeconds;

    /// <summary>Copies the scripted input; its press and release edges count for one frame only.</summary>
    public void PollInput(InputState input)
    {
        input.CopyFrom(Scripted);
        Scripted.PointerPressed = Scripted.PointerReleased = false;
    }

    /// <inheritdoc/>
    public void Render(World world) => OnRender?.Invoke(world);

    /// <inheritdoc/>
    public void Shutdown() { }
}
