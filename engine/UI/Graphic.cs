using System.Numerics;

namespace Engine;

/// <summary>
/// Something a canvas draws: a coloured mesh in its rectangle, built by <see cref="OnPopulateMesh"/>
/// and cached until something it depends on changes. Active, enabled graphics with
/// <see cref="RaycastTarget"/> on are hit by the pointer, whatever their colour or alpha.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private static readonly Rect FullUv = new(0f, 0f, 1f, 1f);

    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;
    private readonly VertexHelper mesh = new();
    private bool meshDirty = true;
    private Rect meshRect;
    private float meshScale;

    /// <summary>The graphic's own colour; changing it rebuilds the mesh.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>The nearest canvas at or above this object, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) return c;
            }
            return null;
        }
    }

    /// <summary>The texture the mesh samples; null draws plain colour.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>A colour multiplied over <see cref="Color"/> when drawing (a button's tint); white by default.</summary>
    public Color TintColor { get; private set; } = Color.White;

    /// <summary>Asks for the mesh to be rebuilt before it is next drawn.</summary>
    public void SetVerticesDirty() => meshDirty = true;

    /// <summary>Asks for everything the graphic draws to be rebuilt.</summary>
    public virtual void SetAllDirty() => meshDirty = true;

    /// <summary>Sizes the rectangle to the graphic's natural size (a sprite's pixels); nothing for a plain graphic.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Sets the draw tint at once (the toolkit does not animate it); with <paramref name="useAlpha"/> false the alpha stays.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        TintColor = useAlpha ? target : target with { A = TintColor.A };
    }

    /// <summary>Fills the mesh in local rectangle space. The default is one quad over the rectangle.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rt = RectTransform;
        if (rt is null) return;
        vh.AddQuad(rt.Rect, FullUv, color);
    }

    /// <summary>True when the mesh depends on the canvas scale (text picks its glyph size by it).</summary>
    protected virtual bool MeshDependsOnScale => false;

    /// <summary>True when something outside the graphic's own fields made the mesh stale (a new glyph provider).</summary>
    protected virtual bool MeshOutdated => false;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> DefaultRaycastByType = new();
    private sbyte defaultRaycast = -1;

    /// <summary>True when the type keeps the rectangle test of <see cref="Raycast"/>, so hit testing may take the fast path.</summary>
    internal bool UsesDefaultRaycast
    {
        get
        {
            if (defaultRaycast < 0)
                defaultRaycast = DefaultRaycastByType.GetOrAdd(GetType(), static t =>
                    t.GetMethod(nameof(Raycast), [typeof(Vector2), typeof(Camera)])?.DeclaringType == typeof(Graphic)) ? (sbyte)1 : (sbyte)0;
            return defaultRaycast == 1;
        }
    }

    /// <summary>Whether a screen point lies on this graphic (inside its rectangle).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        var rt = RectTransform;
        return rt is not null && RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, eventCamera);
    }

    /// <summary>The mesh to draw, rebuilt when dirty, resized or (for scale-dependent graphics) rescaled.</summary>
    public VertexHelper GetMesh(float canvasScale)
    {
        var rt = RectTransform;
        var r = rt is null ? default : rt.Rect;
        // Scale-dependent meshes (text) follow the drawn scale: canvas scale times any scaling above.
        if (MeshDependsOnScale && rt is not null)
        {
            float drawn = MathF.Abs(rt.LossyScale.Y);
            if (drawn > 1e-4f && float.IsFinite(drawn)) canvasScale = drawn;
        }
        if (meshDirty || r != meshRect || (MeshDependsOnScale && canvasScale != meshScale) || MeshOutdated)
        {
            meshRect = r;
            meshScale = canvasScale;
            meshDirty = false;
            try { OnPopulateMesh(mesh); }
            catch (Exception e)
            {
                mesh.Clear();
                Log.Exception(e);
            }
        }
        return mesh;
    }

    /// <summary>The canvas scale the mesh was last built for.</summary>
    protected float MeshScale => meshScale > 0f ? meshScale : 1f;

    internal override void DimensionsChanged()
    {
        meshDirty = true;
        base.DimensionsChanged();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => meshDirty = true;
}
