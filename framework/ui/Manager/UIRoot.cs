using System.Numerics;
using Engine;

namespace TovBasic.UI;

/// <summary>
/// Builds the UI root <see cref="UIMgr"/> expects: an overlay "Canvas" on the UI layer (canvas,
/// scaler, raycaster) with a child "Main" stretched over it, and an "EventSystem" beside it.
/// </summary>
public static class UIRoot
{
    /// <summary>The layer UI objects live on.</summary>
    public const int UILayer = 5;

    /// <summary>
    /// Creates the root in the current world and returns its canvas. With a reference resolution
    /// the scaler scales with the screen (matching width 0 to height 1); without one it keeps pixels.
    /// </summary>
    public static Canvas Create(Vector2? referenceResolution = null, float matchWidthOrHeight = 0f, bool withEventSystem = true)
    {
        var root = GameObject.CreateUI("Canvas");
        root.Layer = UILayer;
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        if (referenceResolution is { } size)
        {
            scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = size;
        }
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        root.AddComponent<GraphicRaycaster>();
        var main = GameObject.CreateUI("Main", root.Transform).RectTransform!;
        main.GameObject.Layer = UILayer;
        main.AnchorMin = Vector2.Zero;
        main.AnchorMax = Vector2.One;
        main.SizeDelta = Vector2.Zero;
        if (withEventSystem) new GameObject("EventSystem").AddComponent<EventSystem>();
        return canvas;
    }
}
