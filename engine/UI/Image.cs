using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a sprite (or plain colour) in its rectangle: stretched, nine-sliced by the sprite's border,
/// or filled part-way (horizontal, vertical, or radial fans). The fill amount is stored clamped to 0..1.
/// </summary>
public class Image : MaskableGraphic
{
    /// <summary>Fill origins of <see cref="FillMethod.Horizontal"/>.</summary>
    public enum OriginHorizontal
    {
        /// <summary>Fills from the left.</summary>
        Left = 0,
        /// <summary>Fills from the right.</summary>
        Right = 1,
    }

    /// <summary>Fill origins of <see cref="FillMethod.Vertical"/>.</summary>
    public enum OriginVertical
    {
        /// <summary>Fills from the bottom.</summary>
        Bottom = 0,
        /// <summary>Fills from the top.</summary>
        Top = 1,
    }

    /// <summary>Fill origins (the fan's corner) of <see cref="FillMethod.Radial90"/>.</summary>
    public enum Origin90
    {
        /// <summary>Fans out from the bottom-left corner.</summary>
        BottomLeft = 0,
        /// <summary>Fans out from the top-left corner.</summary>
        TopLeft = 1,
        /// <summary>Fans out from the top-right corner.</summary>
        TopRight = 2,
        /// <summary>Fans out from the bottom-right corner.</summary>
        BottomRight = 3,
    }

    /// <summary>Fill origins (the fan's edge) of <see cref="FillMethod.Radial180"/>.</summary>
    public enum Origin180
    {
        /// <summary>Fans out from the bottom edge.</summary>
        Bottom = 0,
        /// <summary>Fans out from the left edge.</summary>
        Left = 1,
        /// <summary>Fans out from the top edge.</summary>
        Top = 2,
        /// <summary>Fans out from the right edge.</summary>
        Right = 3,
    }

    /// <summary>Fill origins (where the sweep starts) of <see cref="FillMethod.Radial360"/>.</summary>
    public enum Origin360
    {
        /// <summary>Sweeps from the bottom.</summary>
        Bottom = 0,
        /// <summary>Sweeps from the right.</summary>
        Right = 1,
        /// <summary>Sweeps from the top.</summary>
        Top = 2,
        /// <summary>Sweeps from the left.</summary>
        Left = 3,
    }

    [SerializeField] private Sprite? sprite;
    [SerializeField] private ImageType type = ImageType.Simple;
    [SerializeField] private FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] private int fillOrigin;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private bool fillClockwise = true;
    [SerializeField] private bool fillCenter = true;
    [SerializeField] private bool preserveAspect;
    [SerializeField] private float pixelsPerUnitMultiplier = 1f;

    /// <summary>The sprite drawn; null draws the plain colour.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            SetVerticesDirty();
        }
    }

    /// <summary>How the sprite fills the rectangle: stretched, sliced, tiled or filled part-way.</summary>
    public ImageType Type { get => type; set { type = value; SetVerticesDirty(); } }

    /// <summary>The shape of a part-way fill.</summary>
    public FillMethod FillMethod { get => fillMethod; set { fillMethod = value; SetVerticesDirty(); } }

    /// <summary>Where the fill starts; the meaning depends on the method (see the Origin enums).</summary>
    public int FillOrigin { get => fillOrigin; set { fillOrigin = value; SetVerticesDirty(); } }

    /// <summary>How much of a filled image shows, 0..1. Values outside are stored as the nearest bound.</summary>
    public float FillAmount
    {
        get => float.IsNaN(fillAmount) ? 0f : MathUtil.Clamp01(fillAmount);
        set
        {
            float v = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
            if (v == fillAmount) return;
            fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get => fillClockwise; set { fillClockwise = value; SetVerticesDirty(); } }

    /// <summary>A sliced image draws its middle part when true.</summary>
    public bool FillCenter { get => fillCenter; set { fillCenter = value; SetVerticesDirty(); } }

    /// <summary>Simple and filled images keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get => preserveAspect; set { preserveAspect = value; SetVerticesDirty(); } }

    /// <summary>Scales the sliced border (canvas units per sprite pixel).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set { pixelsPerUnitMultiplier = value > 0f ? value : 1f; SetVerticesDirty(); }
    }

    /// <inheritdoc/>
    public override Texture2D? MainTexture => sprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's pixel size (and joins stretched anchors).</summary>
    public override void SetNativeSize()
    {
        var rt = RectTransform;
        if (sprite is null || rt is null) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = sprite.Rect.Size;
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rt = RectTransform;
        if (rt is null) return;
        var r = rt.Rect;
        var uv = SpriteUv();
        switch (type)
        {
            case ImageType.Sliced:
            case ImageType.Tiled:
                if (sprite is not null && sprite.HasBorder) AddSliced(vh, r, uv);
                else vh.AddQuad(r, uv, Color);
                break;
            case ImageType.Filled:
                AddFilled(vh, AspectRect(r), uv);
                break;
            default:
                vh.AddQuad(AspectRect(r), uv, Color);
                break;
        }
    }

    /// <summary>The sprite's texture rectangle in 0..1 texture coordinates, v up from the bottom.</summary>
    private Rect SpriteUv()
    {
        var tex = sprite?.Texture;
        if (sprite is null || tex is null || tex.Width <= 0 || tex.Height <= 0) return new Rect(0f, 0f, 1f, 1f);
        var sr = sprite.Rect;
        float w = tex.Width, h = tex.Height;
        return Rect.MinMax(sr.XMin / w, 1f - sr.YMax / h, sr.XMax / w, 1f - sr.YMin / h);
    }

    private Rect AspectRect(Rect r)
    {
        if (!preserveAspect || sprite is null || sprite.Rect.Width <= 0f || sprite.Rect.Height <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
        float spriteAspect = sprite.Rect.Width / sprite.Rect.Height;
        float rectAspect = r.Width / r.Height;
        if (spriteAspect > rectAspect)
        {
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }
        float w = r.Height * spriteAspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
    }

    private void AddSliced(VertexHelper vh, Rect r, Rect uv)
    {
        var tex = sprite!.Texture;
        var b = sprite.Border; // left, bottom, right, top in pixels
        float l = b.X * pixelsPerUnitMultiplier, bo = b.Y * pixelsPerUnitMultiplier;
        float ri = b.Z * pixelsPerUnitMultiplier, to = b.W * pixelsPerUnitMultiplier;
        // A rectangle smaller than its borders shrinks them in proportion.
        if (l + ri > r.Width && l + ri > 0f) { float k = r.Width / (l + ri); l *= k; ri *= k; }
        if (bo + to > r.Height && bo + to > 0f) { float k = r.Height / (bo + to); bo *= k; to *= k; }
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo, r.YMax - to, r.YMax];
        float tw = MathF.Max(1f, tex.Width), th = MathF.Max(1f, tex.Height);
        Span<float> us = [uv.XMin, uv.XMin + b.X / tw, uv.XMax - b.Z / tw, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + b.Y / th, uv.YMax - b.W / th, uv.YMax];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                vh.AddQuad(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), Color);
            }
    }

    private void AddFilled(VertexHelper vh, Rect r, Rect uv)
    {
        float a = FillAmount;
        if (a <= 0f) return;
        switch (fillMethod)
        {
            case Engine.FillMethod.Horizontal:
            {
                float w = r.Width * a;
                var part = fillOrigin == (int)OriginHorizontal.Right ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                vh.AddQuad(part, UvOf(part, r, uv), Color);
                return;
            }
            case Engine.FillMethod.Vertical:
            {
                float h = r.Height * a;
                var part = fillOrigin == (int)OriginVertical.Top ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                vh.AddQuad(part, UvOf(part, r, uv), Color);
                return;
            }
            case Engine.FillMethod.Radial90:
            {
                // Centre at the origin corner; the quarter's angles, lowest first.
                var (centre, low) = (fillOrigin & 3) switch
                {
                    1 => (new Vector2(r.XMin, r.YMax), -90f),
                    2 => (new Vector2(r.XMax, r.YMax), 180f),
                    3 => (new Vector2(r.XMax, r.YMin), 90f),
                    _ => (new Vector2(r.XMin, r.YMin), 0f),
                };
                AddFan(vh, r, uv, centre, fillClockwise ? low + 90f : low, (fillClockwise ? -90f : 90f) * a);
                return;
            }
            case Engine.FillMethod.Radial180:
            {
                var c = r.Center;
                var (centre, low) = (fillOrigin & 3) switch
                {
                    1 => (new Vector2(r.XMin, c.Y), -90f),
                    2 => (new Vector2(c.X, r.YMax), 180f),
                    3 => (new Vector2(r.XMax, c.Y), 90f),
                    _ => (new Vector2(c.X, r.YMin), 0f),
                };
                AddFan(vh, r, uv, centre, fillClockwise ? low + 180f : low, (fillClockwise ? -180f : 180f) * a);
                return;
            }
            default:
            {
                float start = (fillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
                AddFan(vh, r, uv, r.Center, start, (fillClockwise ? -360f : 360f) * a);
                return;
            }
        }
    }

    private static Rect UvOf(Rect part, Rect whole, Rect uv)
    {
        var min = UvAt(new Vector2(part.XMin, part.YMin), whole, uv);
        var max = UvAt(new Vector2(part.XMax, part.YMax), whole, uv);
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static Vector2 UvAt(Vector2 p, Rect whole, Rect uv)
    {
        float fx = whole.Width > 0f ? (p.X - whole.XMin) / whole.Width : 0f;
        float fy = whole.Height > 0f ? (p.Y - whole.YMin) / whole.Height : 0f;
        return new Vector2(uv.XMin + fx * uv.Width, uv.YMin + fy * uv.Height);
    }

    /// <summary>A triangle fan from <paramref name="centre"/> over the part of the rectangle swept from <paramref name="startDeg"/>.</summary>
    private void AddFan(VertexHelper vh, Rect r, Rect uv, Vector2 centre, float startDeg, float sweepDeg)
    {
        float span = MathF.Abs(sweepDeg);
        if (span < 1e-4f || r.Width <= 0f || r.Height <= 0f) return;
        float dir = MathF.Sign(sweepDeg);
        // Corners strictly inside the sweep, by distance along it: the fan must turn there.
        Span<float> cornerAt = stackalloc float[4];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2((i & 1) == 0 ? r.XMin : r.XMax, (i & 2) == 0 ? r.YMin : r.YMax);
            var d = corner - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            float along = MathUtil.Wrap360((MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg - startDeg) * dir);
            if (along > 1e-3f && along < span - 1e-3f) cornerAt[n++] = along;
        }
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && cornerAt[j] < cornerAt[j - 1]; j--) (cornerAt[j], cornerAt[j - 1]) = (cornerAt[j - 1], cornerAt[j]);

        var color = Color;
        int centreIndex = vh.CurrentVertCount;
        vh.AddVert(new Vector3(centre, 0f), color, UvAt(centre, r, uv));
        AddEdgePoint(vh, r, uv, centre, startDeg, color);
        for (int i = 0; i < n; i++)
        {
            AddEdgePoint(vh, r, uv, centre, startDeg + dir * cornerAt[i], color);
            vh.AddTriangle(centreIndex, vh.CurrentVertCount - 2, vh.CurrentVertCount - 1);
        }
        AddEdgePoint(vh, r, uv, centre, startDeg + sweepDeg, color);
        vh.AddTriangle(centreIndex, vh.CurrentVertCount - 2, vh.CurrentVertCount - 1);
    }

    // Where a ray from the centre at this angle leaves the rectangle.
    private static void AddEdgePoint(VertexHelper vh, Rect r, Rect uv, Vector2 centre, float deg, Color color)
    {
        float rad = deg * MathUtil.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        if (MathF.Abs(dx) < 1e-5f) dx = 0f;
        if (MathF.Abs(dy) < 1e-5f) dy = 0f;
        float t = float.PositiveInfinity;
        if (dx > 0f) t = MathF.Min(t, (r.XMax - centre.X) / dx);
        else if (dx < 0f) t = MathF.Min(t, (r.XMin - centre.X) / dx);
        if (dy > 0f) t = MathF.Min(t, (r.YMax - centre.Y) / dy);
        else if (dy < 0f) t = MathF.Min(t, (r.YMin - centre.Y) / dy);
        if (!float.IsFinite(t) || t < 0f) t = 0f;
        var p = new Vector2(Math.Clamp(centre.X + dx * t, r.XMin, r.XMax), Math.Clamp(centre.Y + dy * t, r.YMin, r.YMax));
        vh.AddVert(new Vector3(p, 0f), color, UvAt(p, r, uv));
    }
}
