/*
 * Turns font files into glyph metrics and atlas textures for text layout and drawing. GetFace
 * picks a path, the font's own or the default looked up once, and returns the cached Face for that
 * path and clamped size, loading it on a miss. Load falls back to raylib's built-in font when the
 * file is absent or rejected, so the caller gets a face either way. Face converts raylib's glyph
 * tables in its constructor, and Dispose releases the atlases that faces own.
 */
using Engine;
using Raylib_cs;

namespace Desktop.UiDrawing;

/// <summary>
/// Glyph faces from TrueType files, one atlas per font file and pixel size, loaded on first use and
/// kept. The default font is the shipped "Fonts/DejaVuSans"; without it, raylib's built-in font scaled.
/// </summary>
internal sealed class RaylibFontProvider : IFontFaceProvider, IDisposable
{
    // Latin-1: ASCII plus the accented letters and signs of Western European text.
    private static readonly int[] Codepoints = Enumerable.Range(32, 224).ToArray();

    private readonly Dictionary<(string path, int size), Face> faces = new();
    private string? defaultPath;
    private bool defaultLooked;

    public FontFace GetFace(Engine.Font? font, int pixelSize)
    {
        // The clamp comes before the lookup, so requests for 300 and 256 share one atlas.
        pixelSize = Math.Clamp(pixelSize, 4, 256);
        string path = font?.FilePath ?? DefaultPath() ?? "";
        if (faces.TryGetValue((path, pixelSize), out var face)) return face;
        face = Load(path, pixelSize);
        // A fallback face is stored too, so a font that fails is tried and reported once per size,
        // not at each request.
        faces[(path, pixelSize)] = face;
        return face;
    }

    private string? DefaultPath()
    {
        if (defaultLooked) return defaultPath;
        // Set whatever the lookup finds, so a missing default is searched for and warned about
        // once.
        defaultLooked = true;
        defaultPath = Resources.Load<Engine.Font>("Fonts/DejaVuSans")?.FilePath;
        if (defaultPath is null) Log.Warning("UI text: the default font Fonts/DejaVuSans was not found; using the built-in bitmap font");
        return defaultPath;
    }

    private static Face Load(string path, int size)
    {
        if (path.Length > 0 && File.Exists(path))
        {
            if (FontFileCheck.Problem(path) is { } why)
            {
                Log.Error($"UI text: font {path} could not be loaded ({why}); using the built-in bitmap font");
                return new Face(Raylib.GetFontDefault(), size, owned: false);
            }
            var f = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (f.Texture.Id != 0 && f.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return new Face(f, size, owned: true);
            }
            Log.Error($"UI text: font {path} could not be loaded; using the built-in bitmap font");
        }
        return new Face(Raylib.GetFontDefault(), size, owned: false);
    }

    public void Dispose()
    {
        foreach (var f in faces.Values) f.Unload();
        faces.Clear();
    }

    /// <summary>One raylib font atlas seen through the engine's glyph metrics (scaled when the atlas has another size).</summary>
    internal sealed unsafe class Face : FontFace
    {
        private readonly Raylib_cs.Font font;
        private readonly Dictionary<char, GlyphMetrics> glyphs = new();
        private readonly int size;
        private readonly bool owned;

        public Face(Raylib_cs.Font font, int size, bool owned)
        {
            this.font = font;
            this.size = size;
            this.owned = owned;
            // Scale from the atlas's own size to the requested one: base size 10 at size 20 gives
            // k = 2.
            float k = size / (float)Math.Max(1, font.BaseSize);
            float tw = Math.Max(1, font.Texture.Width), th = Math.Max(1, font.Texture.Height);
            int pad = font.GlyphPadding;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                if (g.Value <= 0 || g.Value > char.MaxValue) continue;
                // The cell is widened by pad on each side; the offsets below move back by pad,
                // which keeps the glyph itself in place.
                float sx = r.X - pad, sy = r.Y - pad, sw = r.Width + 2 * pad, sh = r.Height + 2 * pad;
                // Atlas rows count down from the top, uv counts up from the bottom: a cell 32 px
                // high at sy = 0 in a 256 px atlas gets v from 0.875 to 1.
                var uv = Engine.Rect.MinMax(sx / tw, 1f - (sy + sh) / th, (sx + sw) / tw, 1f - sy / th);
                float advance = (g.AdvanceX == 0 ? r.Width : g.AdvanceX) * k;
                glyphs[(char)g.Value] = new GlyphMetrics(advance, (g.OffsetX - pad) * k, (g.OffsetY - pad) * k, sw * k, sh * k, uv);
            }
        }

        public override int PixelSize => size;

        public override float LineHeight => size * 1.15f;

        public override object? Atlas => font.Texture;

        internal uint TextureId => font.Texture.Id;

        public override bool TryGetGlyph(char c, out GlyphMetrics glyph)
        {
            if (glyphs.TryGetValue(c, out glyph)) return true;
            // A character without a glyph is shown as '?'; false comes back only when '?' is
            // missing as well.
            return c != '?' && glyphs.TryGetValue('?', out glyph);
        }

        internal void Unload()
        {
            // The built-in font belongs to raylib and is shared by the fallback faces, so it must
            // not be unloaded here.
            if (owned) Raylib.UnloadFont(font);
        }
    }
}
