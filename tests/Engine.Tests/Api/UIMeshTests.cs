using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class UIMeshTests
{
    private static (float area, Vector2 min, Vector2 max) Measure(VertexHelper vh)
    {
        float area = 0f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < vh.CurrentIndexCount; i += 3)
        {
            var a = vh.Vertices[vh.Indices[i]].Position;
            var b = vh.Vertices[vh.Indices[i + 1]].Position;
            var c = vh.Vertices[vh.Indices[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        foreach (var v in vh.Vertices)
        {
            min = Vector2.Min(min, new Vector2(v.Position.X, v.Position.Y));
            max = Vector2.Max(max, new Vector2(v.Position.X, v.Position.Y));
        }
        return (area, min, max);
    }

    private static Image Filled(FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var ui = new UITestScene();
        var img = ui.Image("Fill", ui.Root, Vector2.Zero, new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        return img;
    }

    // The rectangle runs from (-50,-50) to (50,50); the table gives the filled share and its bounds.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, true, 0.3f, -50, -50, -20, 50)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, true, 0.3f, 20, -50, 50, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, true, 0.25f, -50, 25, 50, 50)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, true, 0.5f, -50, -50, 50, 50)]
    [InlineData(FillMethod.Radial90, 0, 1f, true, 1f, -50, -50, 50, 50)]
    // A quarter of the right angle from each other corner, clockwise: a thin wedge along the edge it starts from.
    [InlineData(FillMethod.Radial90, 1, 0.25f, true, 0.20711f, -50, 9, 50, 50)]
    [InlineData(FillMethod.Radial90, 2, 0.25f, true, 0.20711f, 9, -50, 50, 50)]
    [InlineData(FillMethod.Radial90, 3, 0.25f, true, 0.20711f, -50, -50, 50, -9)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, true, 0.5f, -50, -50, 0, 50)]   // from the left over to the top: the left half
    [InlineData(FillMethod.Radial180, 0, 0.5f, false, 0.5f, 0, -50, 50, 50)]   // counter-clockwise: the right half
    [InlineData(FillMethod.Radial180, 1, 0.5f, true, 0.5f, -50, 0, 50, 50)]    // from the left edge: the upper half
    [InlineData(FillMethod.Radial180, 2, 0.5f, true, 0.5f, 0, -50, 50, 50)]    // from the top edge: the right half
    [InlineData(FillMethod.Radial180, 3, 0.5f, true, 0.5f, -50, -50, 50, 0)]   // from the right edge: the lower half
    [InlineData(FillMethod.Radial360, 2, 0.25f, true, 0.25f, 0, 0, 50, 50)]    // from the top, clockwise: the upper-right quarter
    [InlineData(FillMethod.Radial360, 0, 0.25f, true, 0.25f, -50, -50, 0, 0)]  // from the bottom, clockwise: the lower-left quarter
    [InlineData(FillMethod.Radial360, 0, 0.625f, true, 0.625f, -50, -50, 50, 50)]
    [InlineData(FillMethod.Radial360, 3, 1f, false, 1f, -50, -50, 50, 50)]
    public void Filled_meshes_cover_their_share_from_the_origin(FillMethod method, int origin, float amount, bool clockwise,
        float share, float x0, float y0, float x1, float y1)
    {
        var img = Filled(method, origin, amount, clockwise);
        var (area, min, max) = Measure(img.GetMesh(1f));
        Assert.Equal(share * 100 * 100, area, 1);
        Assert.Equal(new Vector2(x0, y0), Vector2.Round(min));
        Assert.Equal(new Vector2(x1, y1), Vector2.Round(max));
    }

    // The sprite is the 32 x 8 pixels at (16, 4) from the top-left of a 64 x 32 texture: u 0.25..0.75, v 0.625..0.875
    // (v up from the bottom). Every vertex, wherever a fill puts it, shows the texel under it.
    [Theory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 1f, true)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0.3f, true)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0.7f, true)]
    [InlineData(ImageType.Filled, FillMethod.Radial90, 0.5f, true)]
    [InlineData(ImageType.Filled, FillMethod.Radial180, 0.5f, false)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.625f, true)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.4f, false)]
    public void A_sprite_cut_from_an_atlas_maps_its_own_texels_onto_every_vertex(ImageType type, FillMethod method, float amount, bool clockwise)
    {
        var img = Filled(method, 0, amount, clockwise);
        img.Type = type;
        img.Sprite = new Sprite(new Texture2D(64, 32), new Rect(16, 4, 32, 8), new Vector2(0.5f, 0.5f), default, "part");

        var vh = img.GetMesh(1f);

        Assert.NotEmpty(vh.Vertices);
        foreach (var v in vh.Vertices)
        {
            var expected = new Vector2(0.25f + (v.Position.X + 50f) / 100f * 0.5f, 0.625f + (v.Position.Y + 50f) / 100f * 0.25f);
            Assert.True(Vector2.Distance(expected, v.Uv) < 1e-5f, $"vertex at {v.Position} shows {v.Uv}, not {expected}");
        }
    }

    // On a canvas drawn at another scale the glyphs are picked at the pixel size they cover, but the
    // text keeps its place and size in canvas units: the same quads as at scale 1.
    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Text_keeps_its_layout_in_canvas_units_whatever_the_canvas_scale(float scale)
    {
        var ui = new UITestScene();
        var text = ui.Add<Text>("T", ui.Root, Vector2.Zero, new Vector2(200, 100));
        text.FontSize = 20;
        text.LineSpacing = 1.5f;
        text.Value = "ab cd\nef";
        ui.Step();
        static string Quads(VertexHelper vh) => string.Join(' ', vh.Vertices.Select(v => $"{v.Position.X:0.00},{v.Position.Y:0.00}"));
        string atOne = Quads(text.GetMesh(1f));

        ui.Canvas.ScaleFactor = scale;
        ui.Step();

        Assert.Equal(atOne, Quads(text.GetMesh(scale)));
    }

    // The mesh is cached; every setting that changes what a graphic shows must rebuild it.
    [Theory]
    [InlineData("text value")]
    [InlineData("text font size")]
    [InlineData("text alignment")]
    [InlineData("text line spacing")]
    [InlineData("text overflow")]
    [InlineData("text colour")]
    [InlineData("image sprite")]
    [InlineData("image type")]
    [InlineData("image fill method")]
    [InlineData("image fill origin")]
    [InlineData("image fill amount")]
    [InlineData("image fill direction")]
    [InlineData("raw image uv rect")]
    public void Changing_what_a_graphic_shows_rebuilds_its_cached_mesh(string change)
    {
        var ui = new UITestScene();
        var text = ui.Add<Text>("T", ui.Root, Vector2.Zero, new Vector2(100, 100));
        text.FontSize = 20;
        text.Value = "aaaa bbbb cccc";
        var img = Filled(FillMethod.Radial360, 0, 0.5f);
        var raw = ui.Add<RawImage>("R", ui.Root, Vector2.Zero, new Vector2(50, 50));
        Graphic graphic = change.StartsWith("text", StringComparison.Ordinal) ? text : change.StartsWith("raw", StringComparison.Ordinal) ? raw : img;
        static string Shape(VertexHelper vh) => string.Join(' ', vh.Vertices.Select(v => v.ToString()));
        string before = Shape(graphic.GetMesh(1f));
        Assert.Equal(before, Shape(graphic.GetMesh(1f)));

        switch (change)
        {
            case "text value": text.Value = "ab"; break;
            case "text font size": text.FontSize = 10; break;
            case "text alignment": text.Alignment = TextAnchor.LowerRight; break;
            case "text line spacing": text.LineSpacing = 1.5f; break;
            case "text overflow": text.HorizontalOverflow = HorizontalWrapMode.Overflow; break;
            case "text colour": text.Color = new Color(1f, 0f, 0f); break;
            case "image sprite": img.Sprite = new Sprite(new Texture2D(64, 32), new Rect(16, 4, 32, 8), new Vector2(0.5f, 0.5f)); break;
            case "image type": img.Type = ImageType.Simple; break;
            case "image fill method": img.FillMethod = FillMethod.Horizontal; break;
            case "image fill origin": img.FillOrigin = 2; break;
            case "image fill amount": img.FillAmount = 0.75f; break;
            case "image fill direction": img.FillClockwise = false; break;
            case "raw image uv rect": raw.UvRect = new Rect(0.5f, 0f, 0.5f, 0.5f); break;
        }

        Assert.NotEqual(before, Shape(graphic.GetMesh(1f)));
    }

    // A 100 x 100 rectangle showing a wide and a tall sprite, simple and filled.
    [Theory]
    [InlineData(200, 100, ImageType.Simple, -50, -25, 50, 25)]
    [InlineData(50, 100, ImageType.Simple, -25, -50, 25, 50)]
    [InlineData(50, 100, ImageType.Filled, -25, -50, 25, 50)]
    public void Preserving_the_aspect_centres_the_sprite_at_its_own_shape(int w, int h, ImageType type, float x0, float y0, float x1, float y1)
    {
        var ui = new UITestScene();
        var img = ui.Image("Pic", ui.Root, Vector2.Zero, new Vector2(100, 100));
        img.Sprite = new Sprite(new Texture2D(w, h), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), Vector4.Zero, "pic");
        img.Type = type;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 1f;
        img.PreserveAspect = true;
        var (_, min, max) = Measure(img.GetMesh(1f));
        Assert.Equal(new Vector2(x0, y0), Vector2.Round(min));
        Assert.Equal(new Vector2(x1, y1), Vector2.Round(max));

        img.PreserveAspect = false;
        Assert.Equal(new Vector2(50, 50), Vector2.Round(Measure(img.GetMesh(1f)).max));
    }

    [Fact]
    public void Nothing_is_drawn_at_zero_fill_and_the_mesh_follows_later_changes()
    {
        var img = Filled(FillMethod.Radial360, 0, 0f);
        Assert.Equal(0, img.GetMesh(1f).CurrentIndexCount);
        img.FillAmount = 2f;
        Assert.Equal(10000f, Measure(img.GetMesh(1f)).area, 1);
        img.RectTransform!.SizeDelta = new Vector2(10, 10);
        Assert.Equal(100f, Measure(img.GetMesh(1f)).area, 1);
    }

    [Fact]
    public void Sliced_images_keep_their_border_and_stretch_the_middle()
    {
        var ui = new UITestScene();
        var tex = new Texture2D(32, 32);
        var sprite = new Sprite(tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), new Vector4(8, 8, 8, 8), "frame");
        var img = ui.Image("Frame", ui.Root, Vector2.Zero, new Vector2(200, 100));
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        var vh = img.GetMesh(1f);
        Assert.Equal(9 * 6, vh.CurrentIndexCount);
        // The lower-left corner piece: 8 x 8 canvas units showing 8 x 8 texels.
        var corner = vh.Vertices[2];
        Assert.Equal(new Vector3(-92, -42, 0), corner.Position);
        Assert.Equal(new Vector2(0.25f, 0.25f), corner.Uv);
        img.FillCenter = false;
        Assert.Equal(8 * 6, img.GetMesh(1f).CurrentIndexCount);
        // Smaller than its borders: they shrink in proportion.
        img.RectTransform!.SizeDelta = new Vector2(8, 8);
        Assert.Equal(64f, Measure(img.GetMesh(1f)).area, 2);
        // A sprite with no border has nothing to keep: one stretched quad, whole texture.
        img.Sprite = new Sprite(tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), Vector4.Zero, "plain");
        img.FillCenter = false;
        var plain = img.GetMesh(1f);
        Assert.Equal(6, plain.CurrentIndexCount);
        Assert.Equal(64f, Measure(plain).area, 2);
    }

    [Theory]
    // Fixed-width stand-in: size 20 advances 10 per character, lines are 20 tall.
    [InlineData("aaaa bbbb cccc", 100, 100, 2, 140)]
    [InlineData("aaaa bbbb", 90, 100, 1, 90)]          // exactly as wide as its rectangle: one line
    [InlineData("abcdefghijklmno", 100, 100, 2, 150)]
    [InlineData("one\ntwo\nthree", 100, 100, 3, 50)]
    [InlineData("one\ntwo\nthree", 100, 45, 2, 50)]   // truncated below the rectangle
    [InlineData("", 100, 100, 0, 0)]
    public void Text_wraps_at_spaces_breaks_long_words_and_truncates(string value, float w, float h, int lines, float preferredWidth)
    {
        var ui = new UITestScene();
        var text = ui.Add<Text>("T", ui.Root, Vector2.Zero, new Vector2(w, h));
        text.FontSize = 20;
        text.Value = value;
        var vh = text.GetMesh(1f);
        var (_, min, max) = Measure(vh);
        if (lines > 0) Assert.Equal(lines, (int)MathF.Round((h / 2 - min.Y) / 20f + 0.2f));
        else Assert.Equal(0, vh.CurrentVertCount);
        Assert.Equal(preferredWidth, text.PreferredWidth, 3);
        Assert.True(lines == 0 || max.X <= w / 2);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -49, 50)]
    [InlineData(TextAnchor.MiddleCenter, -9, 10)]
    [InlineData(TextAnchor.LowerRight, 31, -30)]
    public void Text_aligns_its_lines_in_the_rectangle(TextAnchor anchor, float firstGlyphX, float lineTop)
    {
        var ui = new UITestScene();
        var text = ui.Add<Text>("T", ui.Root, Vector2.Zero, new Vector2(100, 100));
        text.FontSize = 20;
        text.Value = "ab";
        text.Alignment = anchor;
        var (_, min, max) = Measure(text.GetMesh(1f));
        Assert.Equal(firstGlyphX, min.X, 3);
        Assert.Equal(lineTop - 3, max.Y, 3); // glyph boxes start 0.15 x size below the line top
    }
    [Fact]
    public void A_plain_graphic_draws_one_quad_over_its_rectangle_in_its_colour()
    {
        var ui = new UITestScene();
        var g = ui.Add<UIPlainGraphic>("Plain", ui.Root, new Vector2(30, 0), new Vector2(120, 60));
        g.RectTransform!.Pivot = Vector2.Zero;
        g.Color = Color.Red;
        var vh = g.GetMesh(1f);
        Assert.Equal(4, vh.CurrentVertCount);
        Assert.Equal(6, vh.CurrentIndexCount);
        Assert.Equal(7200f, Measure(vh).area, 2);
        Assert.Equal((new Vector2(0, 0), new Vector2(120, 60)), (Measure(vh).min, Measure(vh).max));
        Assert.All(vh.Vertices, v => Assert.Equal(Color.Red, v.Color));
        Assert.All(vh.Vertices, v => Assert.Equal(new Vector2(v.Position.X / 120f, v.Position.Y / 60f), v.Uv));

        g.Color = Color.Blue;
        g.RectTransform.SizeDelta = new Vector2(10, 10);
        vh = g.GetMesh(1f);
        Assert.Equal(100f, Measure(vh).area, 2);
        Assert.All(vh.Vertices, v => Assert.Equal(Color.Blue, v.Color));

        // A tint set without its alpha keeps the alpha the tint had.
        g.CrossFadeColor(new Color(1f, 0f, 0f, 0.5f), 0f, true, useAlpha: true);
        g.CrossFadeColor(new Color(0f, 1f, 0f, 0.2f), 0f, true, useAlpha: false);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), g.TintColor);
    }

    [Theory]
    // Fixed-width stand-in: size 20 advances 10 per character, lines are 20 tall.
    [InlineData("aaaa bbbb cccc", HorizontalWrapMode.Wrap, 1f, 40)]
    [InlineData("aaaa bbbb cccc", HorizontalWrapMode.Wrap, 1.5f, 60)]
    [InlineData("aaaa bbbb cccc", HorizontalWrapMode.Overflow, 1f, 20)]
    [InlineData("one\ntwo\nthree\nfour", HorizontalWrapMode.Wrap, 1f, 80)]
    [InlineData("abcdefghijklmnopqrstuvwxy", HorizontalWrapMode.Wrap, 1f, 60)]
    public void A_fitter_gives_text_the_height_of_all_its_lines(string value, HorizontalWrapMode wrap, float spacing, float height)
    {
        var ui = new UITestScene();
        var text = ui.Add<Text>("T", ui.Root, Vector2.Zero, new Vector2(100, 10));
        text.FontSize = 20;
        text.Value = value;
        text.HorizontalOverflow = wrap;
        text.LineSpacing = spacing;
        var fit = text.GameObject.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Assert.Equal(height, text.PreferredHeight, 3);
        ui.Step();
        Assert.Equal(new Vector2(100, height), text.RectTransform!.Rect.Size);
        // Every line fits once the rectangle has the preferred height: nothing is truncated.
        Assert.Equal(value.Count(ch => ch is not (' ' or '\n')) * 4, text.GetMesh(1f).CurrentVertCount);
    }
    // Glyphs rasterized at a pixel size advance whole pixels, so at canvas scale 0.7 (size 20 drawn at 14 px)
    // a character takes 8 / 14 * 20 = 11.43 units, where at scale 1 it takes 11.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fitted_text_is_measured_with_the_glyphs_it_is_drawn_with(bool fitWidth)
    {
        var before = FontFaces.Provider;
        FontFaces.Provider = new UIWholePixelFaces();
        try
        {
            var ui = new UITestScene();
            ui.Canvas.ScaleFactor = 0.7f;
            var text = ui.Add<Text>("T", ui.Root, Vector2.Zero, new Vector2(100, 24));
            text.FontSize = 20;
            text.Value = "aaaa bbbb";
            var fit = text.GameObject.AddComponent<ContentSizeFitter>();
            if (fitWidth) fit.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            else fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
            ui.Step();
            var r = text.RectTransform!.Rect;
            if (fitWidth) Assert.Equal(9 * 8 * 20 / 14f, r.Width, 2);
            else Assert.Equal(2 * 24f, r.Height, 2);
            // Nothing is cut: all eight letters are drawn.
            Assert.Equal(8 * 4, text.GetMesh(0.7f).CurrentVertCount);
        }
        finally { FontFaces.Provider = before; }
    }
}

/// <summary>Glyph advances rounded to whole pixels of the face's size, as a rasterized font has them; lines 1.2 x the size.</summary>
public sealed class UIWholePixelFaces : IFontFaceProvider
{
    public FontFace GetFace(Font? font, int pixelSize) => new Face(pixelSize);

    private sealed class Face(int size) : FontFace
    {
        public override int PixelSize => size;
        public override float LineHeight => size * 1.2f;
        public override bool TryGetGlyph(char c, out GlyphMetrics glyph)
        {
            float w = c == ' ' ? 0f : size * 0.4f;
            glyph = new GlyphMetrics(MathF.Floor(size * 0.55f + 0.5f), 0f, 0f, w, w == 0f ? 0f : size * 0.7f, default);
            return true;
        }
    }
}

/// <summary>A graphic with nothing of its own: the default mesh.</summary>
public sealed class UIPlainGraphic : Graphic
{
}
