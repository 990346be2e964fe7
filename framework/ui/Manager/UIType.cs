namespace TovBasic.UI;

/// <summary>
/// Panel layers. The value is the layer key and, from <see cref="SceneUI"/> up, the sorting
/// order of the layer's own canvas (<see cref="SceneUI"/> sorts at 0); higher layers draw on top.
/// </summary>
public enum UIType
{
    /// <summary>HUD widgets, drawn by the root canvas, furthest back.</summary>
    HUDUI = 0,

    /// <summary>Scene backdrops, drawn by the root canvas.</summary>
    SceneBack = 1,

    /// <summary>Scene panels; own canvas, sorting order 0.</summary>
    SceneUI = 2,

    /// <summary>Ordinary windows; the default layer of a panel.</summary>
    WindowUI = 100,

    /// <summary>Warnings over windows.</summary>
    WarningUI = 200,

    /// <summary>Banners.</summary>
    BannerUI = 300,

    /// <summary>Loading screens.</summary>
    LoadingUI = 400,

    /// <summary>Display overlays.</summary>
    DisplayUI = 500,

    /// <summary>The topmost layer.</summary>
    TopUI = 600,
}
