using System.Numerics;
using Desktop.Tests.Support;
using Desktop.UiDrawing;
using Desktop.Window;
using Engine;
using Xunit;
using Color = Engine.Color;

namespace Desktop.Tests.Behavior;

public class UiDrawingPixelTests
{
    [WindowFact]
    public void Draws_a_filled_image_and_a_text_where_their_rectangles_are()
    {
        // Twice: a second window is a new GL context, and cached textures and glyph atlases must follow.
        DrawAndCheck();
        DrawAndCheck();
    }

    private static void DrawAndCheck()
    {
        using var window = new RaylibBackend(320, 240, "ui pixels", targetFps: 0);
        var world = new World(window);
        var loop = new FrameLoop(world);
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();

        // A 200 x 40 bar at the top-left, filled halfway from the left in red.
        var bar = GameObject.CreateUI("Bar", canvasGo.Transform).RectTransform!;
        bar.AnchorMin = bar.AnchorMax = bar.Pivot = new Vector2(0, 1);
        bar.SizeDelta = new Vector2(200, 40);
        bar.AnchoredPosition = new Vector2(10, -10);
        var fill = bar.GameObject.AddComponent<Image>();
        fill.Color = new Color(1f, 0f, 0f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;

        // A radial fill, a quarter swept clockwise from the top: only the upper-right quarter shows.
        var dial = GameObject.CreateUI("Dial", canvasGo.Transform).RectTransform!;
        dial.AnchorMin = dial.AnchorMax = dial.Pivot = new Vector2(1, 1);
        dial.SizeDelta = new Vector2(80, 80);
        dial.AnchoredPosition = new Vector2(-10, -10);
        var radial = dial.GameObject.AddComponent<Image>();
        radial.Color = new Color(0f, 1f, 0f);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = (int)Image.Origin360.Top;
        radial.FillClockwise = true;
        radial.FillAmount = 0.25f;

        // White text in the lower half.
        var label = GameObject.CreateUI("Label", canvasGo.Transform).RectTransform!;
        label.AnchorMin = new Vector2(0, 0);
        label.AnchorMax = new Vector2(1, 0.5f);
        label.SizeDelta = Vector2.Zero;
        var text = label.GameObject.AddComponent<Text>();
        text.Value = "HELLO";
        text.FontSize = 48;
        text.Alignment = TextAnchor.MiddleCenter;

        // A raw image of a 2 x 1 texture: blue on the left, yellow on the right (x 120..200, y 100..140).
        var tex = new Engine.Texture2D(2, 1);
        tex.Pixels[2] = 255; tex.Pixels[3] = 255;
        tex.Pixels[4] = 255; tex.Pixels[5] = 255; tex.Pixels[7] = 255;
        tex.MarkChanged();
        var picture = GameObject.CreateUI("Picture", canvasGo.Transform).RectTransform!;
        picture.AnchorMin = picture.AnchorMax = picture.Pivot = Vector2.Zero;
        picture.SizeDelta = new Vector2(80, 40);
        picture.AnchoredPosition = new Vector2(120, 100);
        picture.GameObject.AddComponent<RawImage>().Texture = tex;

        using var screen = new ScreenReader(window);
        loop.RunFrame();
        Raylib_cs.Color At(int x, int yUp) => screen.At(x, yUp);

        // Bar: x 10..210, y (from the bottom) 190..230; filled over x 10..110.
        var filled = At(60, 210);
        Assert.True(filled.R > 200 && filled.G < 40, $"filled part {filled}");
        var unfilled = At(160, 210);
        Assert.True(unfilled.R < 40, $"unfilled part {unfilled}");

        // Dial: x 230..310, y 150..230, centre (270, 190).
        var upperRight = At(290, 210);
        Assert.True(upperRight.G > 200, $"swept quarter {upperRight}");
        Assert.True(At(250, 210).G < 40 && At(290, 170).G < 40, "outside the swept quarter stays empty");

        int bright = 0, brightOutside = 0;
        for (int y = 0; y < 120; y++)
            for (int x = 0; x < screen.Width; x++)
            {
                var p = At(x, y);
                bool lit = p.R > 180 && p.G > 180 && p.B > 180;
                bool inTextBox = x > 80 && x < 240 && y > 25 && y < 95;
                if (x >= 118 && x <= 202 && y >= 98) continue; // the raw image
                if (lit && inTextBox) bright++;
                if (lit && !inTextBox) brightOutside++;
            }
        Assert.True(bright > 300, $"text pixels: {bright}");
        Assert.Equal(0, brightOutside);
        var left = At(140, 120);  // texel centres: bilinear filtering blends elsewhere
        var right = At(180, 120);
        Assert.True(left.B > 200 && left.R < 60, $"left texel {left}");
        Assert.True(right.R > 200 && right.G > 200 && right.B < 60, $"right texel {right}");
        Assert.Equal(4, UiRenderer.DrawnGraphics);

        // A culling canvas renderer hides its object's graphic.
        picture.GameObject.AddComponent<CanvasRenderer>().Cull = true;
        loop.RunFrame();
        Assert.True(At(140, 120).B < 60, "culled raw image still drawn");

        // Alpha 0 draws nothing.
        fill.Color = new Color(1f, 0f, 0f, 0f);
        loop.RunFrame();
        Assert.True(At(60, 210).R < 40, "a transparent image is not drawn");
    }
}
