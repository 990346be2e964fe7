namespace Engine;

/// <summary>
/// The root of a drawn UI tree. A root canvas fills the screen (its size is the screen divided by
/// its scale factor); a nested canvas is laid out like any rectangle and, with override sorting on,
/// is drawn and hit with its own sorting order instead of its parent's.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    [SerializeField] private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private Camera? worldCamera;
    [SerializeField] private int sortingOrder;
    [SerializeField] private bool overrideSorting;
    [SerializeField] private float scaleFactor = 1f;
    [SerializeField] private float planeDistance = 100f;
    [SerializeField] private float referencePixelsPerUnit = 100f;

    /// <summary>Whether the canvas overlays the screen, draws through a camera, or lies in the world.</summary>
    public RenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>The camera of a screen-space-camera canvas; null for an overlay.</summary>
    public Camera? WorldCamera { get => worldCamera; set => worldCamera = value; }

    /// <summary>Higher orders draw on top and are hit first. A nested canvas uses it only with <see cref="OverrideSorting"/>.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Whether a nested canvas sorts by its own <see cref="SortingOrder"/> instead of drawing within its parent.</summary>
    public bool OverrideSorting { get => overrideSorting; set => overrideSorting = value; }

    /// <summary>Canvas units to screen pixels. A canvas scaler on the root canvas sets it every frame; nested canvases report their root's.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? scaleFactor : RootCanvas.scaleFactor;
        set
        {
            if (value > 0f && float.IsFinite(value)) scaleFactor = value;
            else Log.Error($"Canvas {Name}: scale factor {value} refused, it must be a positive number");
        }
    }

    /// <summary>Distance of a screen-space-camera canvas in front of its camera.</summary>
    public float PlaneDistance { get => planeDistance; set => planeDistance = value; }

    /// <summary>Sprite pixels per canvas unit at pixels-per-unit 100; sliced borders scale by it.</summary>
    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set => referencePixelsPerUnit = value > 0f ? value : 100f; }

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) return c;
            }
            return null;
        }
    }

    /// <summary>Whether no canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The topmost canvas at or above this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p is not null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>The sorting order this canvas draws with: its own when root or overriding, else its parent's.</summary>
    public int RenderOrder
    {
        get
        {
            var c = this;
            while (!c.overrideSorting && c.ParentCanvas is { } p) c = p;
            return c.sortingOrder;
        }
    }

    /// <summary>The canvas rectangle in screen pixels, also when read before the frame's UI pass (in Start, say).</summary>
    public Rect PixelRect
    {
        get
        {
            var rt = RectTransform;
            if (rt is null) return default;
            // The UI pass fits root canvases to the screen after the first-frame hooks run, so fit it now.
            var root = RootCanvas;
            if (root.IsActiveAndEnabled && root.RenderMode != RenderMode.WorldSpace)
                root.FitToScreen(OwnerWorld.Backend.ScreenWidth, OwnerWorld.Backend.ScreenHeight);
            Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
            rt.GetWorldCorners(c);
            return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => OwnerWorld.GetSubsystem<UiSystem>().AddCanvas(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => OwnerWorld.GetSubsystem<UiSystem>().RemoveCanvas(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => OwnerWorld.GetSubsystem<UiSystem>().RemoveCanvas(this);

    /// <summary>Root canvases follow the screen: size = screen / scale, centred, scaled to pixels.</summary>
    internal void FitToScreen(int screenWidth, int screenHeight)
    {
        var rt = RectTransform;
        if (rt is null) return;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.Enabled) scaleFactor = scaler.ComputeScaleFactor(screenWidth, screenHeight, scaleFactor);
        float s = scaleFactor;
        var size = new System.Numerics.Vector2(screenWidth / s, screenHeight / s);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (rt.Pivot != new System.Numerics.Vector2(0.5f, 0.5f)) rt.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        var centre = new System.Numerics.Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
        if (rt.Parent is null)
        {
            if (rt.AnchoredPosition3D != centre) rt.AnchoredPosition3D = centre;
        }
        else if (rt.Position != centre) rt.Position = centre;
        var scale = new System.Numerics.Vector3(s, s, 1f);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
    }
}
