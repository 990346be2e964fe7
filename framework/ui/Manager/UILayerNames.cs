namespace TovBasic.UI;

/// <summary>Names of the fixed scene objects the UI framework builds under.</summary>
public static class UILayerNames
{
    /// <summary>The root canvas object.</summary>
    public const string Canvas = "Canvas";

    /// <summary>The object under the canvas that holds the layer roots.</summary>
    public const string Main = "Main";
}
