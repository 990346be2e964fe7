using System.Numerics;

namespace Engine;

/// <summary>What the pointer hit: the graphic's object, its canvas and its place in the draw order (higher is on top).</summary>
public record struct RaycastResult
{
    /// <summary>The object of the graphic hit; null for no hit.</summary>
    public GameObject? GameObject { get; set; }

    /// <summary>The graphic hit.</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>The nearest canvas of the graphic hit.</summary>
    public Canvas? Canvas { get; set; }

    /// <summary>The sorting order of the canvas that draws the graphic.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Position in the frame's draw order; the topmost hit has the highest.</summary>
    public int Depth { get; set; }

    /// <summary>The screen point that was tested, in pixels.</summary>
    public Vector2 ScreenPosition { get; set; }

    /// <summary>Whether something was hit.</summary>
    public bool IsValid => GameObject is not null;

    /// <summary>Forgets the hit.</summary>
    public void Clear() => this = default;
}
