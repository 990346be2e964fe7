using System.Numerics;

namespace Engine;

/// <summary>
/// A string drawn in its rectangle with a font and size, aligned by <see cref="Alignment"/>, broken into
/// lines at spaces (or inside a word too long for a line) when wrapping, and cut below the rectangle
/// when truncating. Glyphs are picked at the canvas's pixel size, so text stays sharp when scaled.
/// </summary>
public class Text : MaskableGraphic
{
    [SerializeField] private string text = "";
    [SerializeField] private Font? font;
    [SerializeField] private int fontSize = 14;
    [SerializeField] private TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private float lineSpacing = 1f;
    private readonly List<LineSpan> lines = new();

    private readonly record struct LineSpan(int Start, int End, float Width);

    /// <summary>The string shown ("text" in content files). Null is stored as empty.</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The font; null uses the default font.</summary>
    public Font? Font { get => font; set { font = value; SetVerticesDirty(); } }

    /// <summary>Size in canvas units (the line height of the default font). At least 1.</summary>
    public int FontSize { get => fontSize; set { fontSize = Math.Max(1, value); SetVerticesDirty(); } }

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAnchor Alignment { get => alignment; set { alignment = value; SetVerticesDirty(); } }

    /// <summary>Whether lines wrap at the rectangle's width or run past it.</summary>
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { horizontalOverflow = value; SetVerticesDirty(); } }

    /// <summary>Whether lines below the rectangle are cut off or drawn.</summary>
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { verticalOverflow = value; SetVerticesDirty(); } }

    /// <summary>Line height multiplier.</summary>
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; SetVerticesDirty(); } }

    /// <summary>The face the mesh was last built with; the renderer draws from its atlas.</summary>
    public FontFace? MeshFace { get; private set; }

    /// <summary>Width of the longest line without wrapping, in canvas units, measured with the glyphs it is drawn with.</summary>
    public float PreferredWidth
    {
        get
        {
            var face = FaceFor(DrawnScale, out float k);
            BreakLines(face, k, float.PositiveInfinity);
            float w = 0f;
            foreach (var l in lines) w = MathF.Max(w, l.Width);
            return w;
        }
    }

    /// <summary>Height of all lines when wrapped at the current width, in canvas units, measured with the glyphs it is drawn with.</summary>
    public float PreferredHeight
    {
        get
        {
            var face = FaceFor(DrawnScale, out float k);
            var rt = RectTransform;
            float width = horizontalOverflow == HorizontalWrapMode.Wrap && rt is not null ? rt.Rect.Width : float.PositiveInfinity;
            BreakLines(face, k, width);
            return lines.Count * face.LineHeight * k * lineSpacing;
        }
    }

    /// <inheritdoc/>
    protected override bool MeshDependsOnScale => true;

    /// <inheritdoc/>
    protected override bool MeshOutdated => !ReferenceEquals(meshProvider, FontFaces.Provider);

    private IFontFaceProvider? meshProvider;

    /// <inheritdoc/>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rt = RectTransform;
        if (rt is null) return;
        meshProvider = FontFaces.Provider;
        var face = FaceFor(MeshScale, out float k);
        MeshFace = face;
        var r = rt.Rect;
        if (text.Length == 0) return;

        BreakLines(face, k, horizontalOverflow == HorizontalWrapMode.Wrap ? r.Width : float.PositiveInfinity);
        float lineHeight = face.LineHeight * k * lineSpacing;
        int count = lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0f)
            count = Math.Clamp((int)MathF.Floor((r.Height + 1e-3f) / lineHeight), 1, count);

        float block = count * lineHeight;
        int row = (int)alignment / 3, column = (int)alignment % 3;
        float top = row switch { 0 => r.YMax, 1 => r.Center.Y + block * 0.5f, _ => r.YMin + block };
        var color = Color;
        for (int li = 0; li < count; li++)
        {
            var line = lines[li];
            float x = column switch { 0 => r.XMin, 1 => r.Center.X - line.Width * 0.5f, _ => r.XMax - line.Width };
            float lineTop = top - li * lineHeight;
            for (int i = line.Start; i < line.End; i++)
            {
                if (!face.TryGetGlyph(text[i], out var g)) continue;
                if (g.Width > 0f && g.Height > 0f)
                {
                    float x0 = x + g.OffsetX * k, y1 = lineTop - g.OffsetY * k;
                    vh.AddQuad(Rect.MinMax(x0, y1 - g.Height * k, x0 + g.Width * k, y1), g.Uv, color);
                }
                x += g.Advance * k;
            }
        }
    }

    // The scale the mesh picks its glyphs at (see Graphic.GetMesh). Measuring at another one would round
    // advances differently, and a text sized to fit could wrap and lose its last word when drawn.
    private float DrawnScale
    {
        get
        {
            var rt = RectTransform;
            float drawn = rt is null ? 0f : MathF.Abs(rt.LossyScale.Y);
            return drawn > 1e-4f && float.IsFinite(drawn) ? drawn : MeshScale;
        }
    }

    private FontFace FaceFor(float scale, out float unitsPerPixel)
    {
        int pixels = Math.Max(1, (int)MathF.Round(fontSize * (scale > 0f ? scale : 1f)));
        unitsPerPixel = fontSize / (float)pixels;
        return FontFaces.Provider.GetFace(font, pixels);
    }

    private float Advance(FontFace face, char c) => face.TryGetGlyph(c, out var g) ? g.Advance : 0f;

    // Width of text[start..end) without trailing spaces, in canvas units.
    private float Measure(FontFace face, float k, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        float w = 0f;
        for (int i = start; i < end; i++) w += Advance(face, text[i]);
        return w * k;
    }

    private void AddLine(FontFace face, float k, int start, int end) => lines.Add(new LineSpan(start, end, Measure(face, k, start, end)));

    private void BreakLines(FontFace face, float k, float maxWidth)
    {
        lines.Clear();
        int lineStart = 0, lastSpace = -1;
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(face, k, lineStart, i);
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float adv = Advance(face, c) * k;
            if (c != ' ' && width + adv > maxWidth + 1e-3f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(face, k, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    AddLine(face, k, lineStart, i);
                    lineStart = i;
                }
                lastSpace = -1;
                width = Measure(face, k, lineStart, i);
            }
            if (c == ' ') lastSpace = i;
            width += adv;
        }
        AddLine(face, k, lineStart, text.Length);
    }
}
