/*
 * Checks that XmlTool turns objects into XML text and back, and that bad input ends in a null
 * result with a log line instead of an exception. Round trips compare the fields of a sample
 * object. The failure tests read the captured log, where missing input must leave no line and
 * unusable input exactly one.
 */
using Engine;
using TovBasic.Common;
using Xunit;

namespace Framework.Common.Tests.Api;

public sealed class XmlToolTests : IDisposable
{
    public class Settings
    {
        public string Name = "";
        public int Volume;
        public List<int> Levels = new();
    }

    /// <summary>
    /// Refers to its own type, so each nested element in the text becomes one more nested object.
    /// </summary>
    public class Chain
    {
        public Chain? Next;
    }

    private readonly LogCapture capture = new(quiet: true);

    public void Dispose() => capture.Dispose();

    private static Settings Sample() => new() { Name = "main", Volume = 7, Levels = { 1, 3 } };

    [Theory]
    [InlineData(null, "<Settings")]
    [InlineData("", "<Settings")]
    [InlineData("AudioCfg", "<AudioCfg")]
    public void Saved_text_uses_the_root_name_and_reads_back(string? root, string expectedRoot)
    {
        // A null or empty root falls back to the type's name. The expected text has no closing
        // bracket because attributes may follow the name.
        var xml = XmlTool.SaveToXml(Sample(), root)!;

        Assert.Contains(expectedRoot, xml);
        var back = Assert.IsType<Settings>(XmlTool.LoadFromXml(xml, typeof(Settings)));
        Assert.Equal(("main", 7), (back.Name, back.Volume));
        Assert.Equal(new[] { 1, 3 }, back.Levels);
    }

    [Fact]
    public void Nothing_in_gives_nothing_out()
    {
        Assert.Null(XmlTool.SaveToXml(null, "x"));
        Assert.Null(XmlTool.LoadFromXml(null, typeof(Settings)));
        Assert.Null(XmlTool.LoadFromXml("", typeof(Settings)));
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// Three kinds of failure: a value that does not convert to int, an element left open, and text
    /// without markup.
    /// </summary>
    [Theory]
    [InlineData("<Settings><Volume>loud</Volume></Settings>")]
    [InlineData("<Settings><Name>unclosed")]
    [InlineData("not xml at all")]
    public void Bad_text_is_logged_and_gives_null(string xml)
    {
        Assert.Null(XmlTool.LoadFromXml(xml, typeof(Settings)));
        Assert.StartsWith("XmlTool.LoadFromXml: no Settings", Assert.Single(capture.Lines).Message);
    }

    // Read as nested objects, a document this deep would overflow the stack and end the process.
    [Fact]
    public void A_document_nested_too_deep_is_logged_and_gives_null()
    {
        const int depth = 200_000;
        var xml = new System.Text.StringBuilder("<Chain>");
        for (int i = 0; i < depth; i++) xml.Append("<Next>");
        for (int i = 0; i < depth; i++) xml.Append("</Next>");

        Assert.Null(XmlTool.LoadFromXml(xml.Append("</Chain>").ToString(), typeof(Chain)));
        Assert.Contains("nested more than 64 levels", Assert.Single(capture.Lines).Message);
        // Two levels of nesting still load, so the depth limit does not refuse ordinary nested
        // objects.
        Assert.NotNull(Assert.IsType<Chain>(XmlTool.LoadFromXml("<Chain><Next><Next /></Next></Chain>", typeof(Chain))).Next);
    }

    [Fact]
    public void An_object_the_serializer_cannot_write_is_logged_and_gives_null()
    {
        // The .NET XML serializer does not support dictionaries, which makes one a sure way to
        // fail a save.
        Assert.Null(XmlTool.SaveToXml(new Dictionary<string, int>(), null));
        Assert.Equal(LogLevel.Error, Assert.Single(capture.Lines).Level);
    }
}
