namespace Engine;

/// <summary>
/// One graphic in UI draw order, with what it inherits from the canvases and masks above it:
/// what a backend needs to draw it and the UI needs to hit test it.
/// </summary>
public readonly struct UiDrawItem
{
    /// <summary>The graphic to draw; its mesh comes from <see cref="Graphic.GetMesh"/> at <see cref="Scale"/>.</summary>
    public Graphic Graphic { get; init; }

    /// <summary>The nearest canvas at or above the graphic.</summary>
    public Canvas Canvas { get; init; }

    /// <summary>The root canvas's scale factor (canvas units to pixels).</summary>
    public float Scale { get; init; }

    /// <summary>Whether a raycaster above lets the pointer hit it.</summary>
    public bool Hittable { get; init; }

    /// <summary>Whether a mask above clips it to <see cref="Clip"/>.</summary>
    public bool Clipped { get; init; }

    /// <summary>The clip rectangle in screen pixels (origin bottom-left), when <see cref="Clipped"/>.</summary>
    public Rect Clip { get; init; }

    /// <summary>Sorting order of the block it is drawn in.</summary>
    public int SortingOrder { get; init; }

    /// <summary>The camera of a screen-space-camera canvas; null for overlays.</summary>
    public Camera? Camera { get; init; }

    /// <summary>Alpha of the object's <see cref="CanvasRenderer"/> (1 without one).</summary>
    public float Alpha { get; init; }

    /// <summary>The object's <see cref="CanvasRenderer"/> culls it: hit, but not drawn.</summary>
    public bool Culled { get; init; }
}
