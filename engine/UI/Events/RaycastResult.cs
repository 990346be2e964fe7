using System.Numerics;

namespace Engine;

/// <summary>What the pointer hit: the graphic's object, its canvas and its place in the draw order (higher is on top).</summary>
public record struct RaycastResult
{
    public GameObject? GameObject { get; set; }

    public Graphic? Graphic { get; set; }

    public Canvas? Canvas { get; set; }

    /// <summary>The sorting order of the canvas that draws the graphic.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Position in the frame's draw order; the topmost hit has the highest.</summary>
    public int Depth { get; set; }

    public Vector2 ScreenPosition { get; set; }

    public bool IsValid => GameObject is not null;

    public void Clear() => this = default;
}
