using System.Numerics;
using Desktop.Window;
using Xunit;

namespace Desktop.Tests.Support;

/// <summary>
/// Reads the screen after each frame the window draws, until disposed. Points count from the
/// bottom left, as screen points do; the read rows run from the top.
/// </summary>
internal sealed class ScreenReader : IDisposable
{
    private readonly RaylibBackend window;
    private Raylib_cs.Color[]? pixels;
    private int width, height;

    public ScreenReader(RaylibBackend window)
    {
        this.window = window;
        window.AfterDraw = () => pixels = RaylibBackend.ReadScreen(out width, out height);
    }

    /// <summary>Screen width of the last frame read, in pixels.</summary>
    public int Width => width;

    /// <summary>The pixel at (<paramref name="x"/>, <paramref name="yUp"/>) of the last frame drawn.</summary>
    public Raylib_cs.Color At(int x, int yUp)
    {
        Assert.NotNull(pixels);
        return pixels![(height - 1 - yUp) * width + x];
    }

    /// <summary>The pixel under a screen point (as a camera projects one).</summary>
    public Raylib_cs.Color At(Vector3 screenPoint) => At((int)screenPoint.X, (int)screenPoint.Y);

    public void Dispose() => window.AfterDraw = null;
}
