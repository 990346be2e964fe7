namespace Engine;

/// <summary>
/// Lets the event system hit the graphics of the canvas it sits on (and of nested canvases that have
/// no raycaster of their own). Without an enabled one, a canvas is drawn but never hit.
/// </summary>
public sealed class GraphicRaycaster : UIBehaviour
{
}
