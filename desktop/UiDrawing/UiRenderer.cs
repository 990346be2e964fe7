using Engine;

namespace Desktop.UiDrawing;

/// <summary>Draws the UI canvases of a world on top of the 3D scene.</summary>
internal static class UiRenderer
{
    public static void Draw(World world) { }
}
