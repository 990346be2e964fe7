namespace Engine;

/// <summary>
/// What the frame loop needs from the machine: a clock, input, drawing and a screen size.
/// The headless backend and the desktop window both implement it.
/// </summary>
public interface IPlatformBackend
{
    /// <summary>Screen (window) size in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Screen (window) height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>True once the user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Whether the window has the input focus; the loop raises the pause hook when this changes.</summary>
    bool Focused => true;

    /// <summary>Unscaled seconds since the previous frame; a headless backend returns its fixed frame time.</summary>
    double NextFrameDelta();

    /// <summary>Writes this frame's raw pointer and key state.</summary>
    void PollInput(InputState input);

    /// <summary>Whether <see cref="Render"/> puts frames on a screen; when it does not, the loop skips the before-draw hooks.</summary>
    bool DrawsFrames => true;

    /// <summary>Draws the world: 3D objects, then UI canvases.</summary>
    void Render(World world);

    /// <summary>Releases the window and what was loaded for it; the backend is not used after.</summary>
    void Shutdown();
}
