/*
 * Tests that a broken font file is reported instead of bringing down the process, and that text
 * still appears. Damaged starts from the shipped font and breaks one thing per named case, using
 * Entry, Table and Cmap to find the bytes to change. One theory passes the results straight to
 * FontFileCheck.Problem, a second draws a label with such a file in a real window, and a third
 * checks the glyph given for characters the atlas lacks.
 */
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
        // Read afresh on each call, so the damage of one case does not reach the next.
        var font = File.ReadAllBytes(Shipped);
        switch (how)
        {
            case "noise": return Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 + 7)).ToArray();
            case "cut short": return font[..20_000];
            // The directory starts at byte 12 with 16 bytes per table, so 100 bytes hold five
            // whole entries and half of a sixth.
            case "cut in its directory": return font[..100];
            // In a directory entry the tag is at 0, the checksum at 4, the offset at 8 and the
            // length at 12; this overwrites the first table's offset.
            case "table moved out": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 8), 0x7FFF0000u); return font;
            case "collection": "ttcf"u8.CopyTo(font); return font;
            case "empty": return [];
            case "no tables": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 0); return font;
            // Only the length in the directory changes, to less than the 54 bytes of a 'head'
            // table; the table's own data stays as it was.
            case "short head": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Entry(font, "head") + 12), 20); return font;
            case "short hhea": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Entry(font, "hhea") + 12), 20); return font;
            // Renaming the tag hides the table from a search by name, while the number of tables
            // and their data stay the same.
            case "no cmap": "xmap"u8.CopyTo(font.AsSpan(Entry(font, "cmap"))); return font;
            case "no outlines": "xlyf"u8.CopyTo(font.AsSpan(Entry(font, "glyf"))); return font;
            // Claims 65535 subtables, whose 8-byte records would need 524284 bytes with the 4-byte
            // header.
            case "cmap directory": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(Cmap(font) + 2), 0xFFFF); return font;
            case "cmap subtable out": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Cmap(font) + 8), 0x7FFF0000u); return font;
            case "last cmap subtable out":
                // The count is at byte 2 of 'cmap' and the records start at 4, each with its
                // offset in its last four bytes. Damaging the last one shows that the check does
                // not stop at the first.
                int last = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(Cmap(font) + 2)) - 1;
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Cmap(font) + 4 + last * 8 + 4), 0x7FFF0000u);
                return font;
            // One byte of a glyph's offset, so the reader looks for its outline far past the end.
            case "glyph offset garbled": font[Table(font, "loca") + 273] = 0xFF; return font;
            // "whole" ends up here, and so does any name without a case above, so a new kind of
            // damage needs its own case.
            default: return font;
        }
    }

    // Where the table directory entry of a table starts, and where the cmap table itself starts.
    private static int Entry(byte[] font, string tag)
    {
        // The file is big-endian, whatever the machine; the number of tables is at byte 4.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + i * 16, 4) == tag) return 12 + i * 16;
        throw new InvalidOperationException("no table " + tag);
    }

    private static int Table(byte[] font, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(Entry(font, tag) + 8));

    private static int Cmap(byte[] font) => Table(font, "cmap");

    [Theory]
    [InlineData("whole", null)]
    [InlineData("noise", "not a TrueType")]
    [InlineData("cut short", "past the end")]
    [InlineData("cut in its directory", "table directory runs past the end")]
    [InlineData("table moved out", "past the end")]
    [InlineData("collection", "not a TrueType")]
    [InlineData("empty", "too short")]
    [InlineData("no tables", "table directory")]
    [InlineData("short head", "'head' table is too short")]
    [InlineData("short hhea", "'hhea' table is too short")]
    [InlineData("no cmap", "no 'cmap' table")]
    [InlineData("no outlines", "no glyph outlines")]
    [InlineData("cmap directory", "'cmap' directory runs past")]
    [InlineData("cmap subtable out", "'cmap' subtable lies past")]
    [InlineData("last cmap subtable out", "'cmap' subtable lies past")]
    [InlineData("glyph offset garbled", "'loca' table does not match its checksum")]
    public void A_font_file_is_checked_before_it_is_parsed(string how, string? problem)
    {
        var found = FontFileCheck.Problem(Damaged(how));
        // A null problem means the font must pass, which guards against a check that refuses
        // everything.
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    // Raylib's font reader trusts the file's offsets: each of these crashed the process before the check.
    [WindowTheory]
    [InlineData("noise")]
    [InlineData("cut short")]
    [InlineData("glyph offset garbled")]
    public void A_damaged_font_file_is_logged_and_the_text_still_draws(string how)
    {
        string bad = Path.Combine(Path.GetTempPath(), $"damaged-font-{Environment.ProcessId}.ttf");
        File.WriteAllBytes(bad, Damaged(how));
        try
        {
            // The window is disposed when the try block is left, before the finally block deletes
            // the font file.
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
            // Counts bright pixels once the frame is drawn. The threshold below only shows that
            // some text was drawn, not which font drew it.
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
        // A path with no file behind it makes the provider fall back to the built-in face; null
        // asks for the default font.
        var face = fonts.GetFace(builtIn ? new Engine.Font("/no/such/font.ttf") : null, 24);

        Assert.True(face.TryGetGlyph('?', out var question));
        Assert.True(face.TryGetGlyph('\u0141', out var missing)); // Ł
        Assert.Equal(question, missing);
        Assert.True(face.TryGetGlyph('\u00EB', out var latin));    // ë is in the atlas
        // Without this, a face that answers every character with the question mark would pass too.
        Assert.NotEqual(question, latin);
    }
}
