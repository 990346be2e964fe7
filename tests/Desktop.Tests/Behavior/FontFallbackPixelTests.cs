using System.Buffers.Binary;
using System.Numerics;
using Desktop.Tests.Support;
using Desktop.UiDrawing;
using Desktop.Window;
using Engine;
using Xunit;

namespace Desktop.Tests.Behavior;

public class FontFallbackPixelTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "DejaVuSans.ttf");

    private static byte[] Damaged(string how)
    {
        var font = File.ReadAllBytes(Shipped);
        switch (how)
        {
            case "noise": return Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 + 7)).ToArray();
            case "cut short": return font[..20_000];
            case "table moved out": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 8), 0x7FFF0000u); return font;
            case "collection": "ttcf"u8.CopyTo(font); return font;
            case "empty": return [];
            default: return font;
        }
    }

    [Theory]
    [InlineData("whole", null)]
    [InlineData("noise", "not a TrueType")]
    [InlineData("cut short", "past the end")]
    [InlineData("table moved out", "past the end")]
    [InlineData("collection", "not a TrueType")]
    [InlineData("empty", "too short")]
    public void A_font_file_is_checked_before_it_is_parsed(string how, string? problem)
    {
        var found = FontFileCheck.Problem(Damaged(how));
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    // Raylib's font reader trusts the file's offsets: each of these crashed the process before the check.
    [WindowTheory]
    [InlineData("noise")]
    [InlineData("cut short")]
    public void A_damaged_font_file_is_logged_and_the_text_still_draws(string how)
    {
        string bad = Path.Combine(Path.GetTempPath(), $"damaged-font-{Environment.ProcessId}.ttf");
        File.WriteAllBytes(bad, Damaged(how));
        try
        {
            using var window = new RaylibBackend(320, 120, "bad font", targetFps: 0);
            var world = new World(window);
            var loop = new FrameLoop(world);
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var label = GameObject.CreateUI("Label", canvas.Transform).RectTransform!;
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.One;
            label.SizeDelta = Vector2.Zero;
            var text = label.GameObject.AddComponent<Text>();
            text.Font = new Engine.Font(bad);
            text.Value = "HELLO";
            text.FontSize = 48;
            text.Alignment = TextAnchor.MiddleCenter;

            int lit = 0;
            window.AfterDraw = () => lit = RaylibBackend.ReadScreen(out _, out _).Count(p => p.R > 180 && p.G > 180 && p.B > 180);
            using var log = new TestSupport.LogCapture(quiet: true);
            loop.RunFrame();
            window.AfterDraw = null;

            Assert.Contains(log.Errors, m => m.Contains(bad) && m.Contains("could not be loaded"));
            Assert.True(lit > 200, $"text pixels: {lit}");
        }
        finally { File.Delete(bad); }
    }

    // The atlas holds Latin-1; a name from beyond it still shows where each of its letters is.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_character_the_atlas_lacks_draws_as_a_question_mark(bool builtIn)
    {
        using var window = new RaylibBackend(64, 64, "glyphs", targetFps: 0);
        using var fonts = new RaylibFontProvider();
        var face = fonts.GetFace(builtIn ? new Engine.Font("/no/such/font.ttf") : null, 24);

        Assert.True(face.TryGetGlyph('?', out var question));
        Assert.True(face.TryGetGlyph('\u0141', out var missing)); // Ł
        Assert.Equal(question, missing);
        Assert.True(face.TryGetGlyph('\u00EB', out var latin));    // ë is in the atlas
        Assert.NotEqual(question, latin);
    }
}
