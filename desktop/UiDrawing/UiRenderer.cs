using System.Numerics;
using Desktop.Window;
using Engine;
using Raylib_cs;

namespace Desktop.UiDrawing;

/// <summary>
/// Draws the UI canvases of a world on top of the 3D scene: every visible graphic in draw order
/// (canvas sorting order, then hierarchy), its cached mesh transformed to screen pixels, textured
/// with its sprite (or its font atlas) and tinted. Masks become scissor rectangles. A steady frame
/// allocates nothing: meshes, textures and glyph atlases are cached.
/// </summary>
internal static class UiRenderer
{
    private static TextureCache textures = new();
    private static RaylibFontProvider? fonts;
    private static int window;

    /// <summary>Graphics drawn in the last frame.</summary>
    public static int DrawnGraphics { get; private set; }

    /// <summary>Glyph metrics from the shipped TTF once a window exists.</summary>
    public static void InstallFonts()
    {
        // A new window is a new GL context: textures and glyph atlases of an earlier one are gone.
        // Counted, not told apart by handle: a new window may get the closed one's handle back.
        if (RaylibBackend.WindowsOpened != window)
        {
            window = RaylibBackend.WindowsOpened;
            textures = new TextureCache();
            fonts = null;
        }
        if (fonts is not null) return;
        fonts = new RaylibFontProvider();
        FontFaces.Provider = fonts;
    }

    public static void Draw(World world)
    {
        DrawnGraphics = 0;
        var view = RenderView.Of(world);
        if (!view.HasUi) return;
        InstallFonts();
        var items = view.PrepareUi();
        if (items.Count == 0) return;

        int screenH = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        bool scissor = false;
        Engine.Rect currentClip = default;

        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var g = item.Graphic;
            var mesh = g.GetMesh(item.Scale);
            var indices = mesh.Indices;
            if (indices.Count == 0 || item.Culled || item.Alpha <= 0f) continue;

            if (item.Clipped != scissor || (item.Clipped && item.Clip != currentClip))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = item.Clipped;
                currentClip = item.Clip;
                if (scissor)
                {
                    var c = item.Clip;
                    Raylib.BeginScissorMode((int)MathF.Floor(c.XMin), (int)MathF.Floor(screenH - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
            }

            uint texture = TextureOf(g);
            var tint = g.TintColor;
            if (item.Alpha < 1f) tint = tint with { A = tint.A * item.Alpha };
            var m = g.Transform.LocalToWorldMatrix;
            var vertices = mesh.Vertices;
            // Triangles go out as quads with a repeated corner: the batch stays in raylib's default
            // quad mode, so a flush inside the batch (draw-call limit) cannot switch the mode under us.
            Rlgl.CheckRenderBatchLimit(indices.Count / 3 * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k + 2 < indices.Count; k += 3)
            {
                Emit(vertices[indices[k]], m, tint, screenH);
                Emit(vertices[indices[k + 1]], m, tint, screenH);
                var last = vertices[indices[k + 2]];
                Emit(last, m, tint, screenH);
                Emit(last, m, tint, screenH);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            DrawnGraphics++;
        }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void Emit(in UIVertex v, in Matrix4x4 m, Engine.Color tint, int screenH)
    {
        var c = GlSpace.ToRaylib(v.Color * tint);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        var p = Vector3.Transform(v.Position, m);
        Rlgl.Vertex2f(p.X, screenH - p.Y);
    }

    private static uint TextureOf(Graphic g)
    {
        if (g is Text text) return text.MeshFace is RaylibFontProvider.Face face ? face.TextureId : Rlgl.GetTextureIdDefault();
        var tex = g.MainTexture;
        if (tex is null) return Rlgl.GetTextureIdDefault();
        uint id = textures.Get(tex);
        return id != 0 ? id : Rlgl.GetTextureIdDefault();
    }
}
