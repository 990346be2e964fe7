namespace Engine;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>On top of everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>In front of a camera, filling its view; drawn flat like an overlay.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the 3D world; not drawn or hit by this toolkit.</summary>
    WorldSpace = 2,
}
