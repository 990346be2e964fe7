/*
 * Feeds ConfigMgr sources that are truncated, mistyped, null, missing or too deep, and checks that
 * a failed read gives null, logs one error line and leaves nothing cached. xunit builds a new
 * instance of the test class for each case, so a case starts with its own folder of files, an
 * AssetLoader rooted there and a ConfigMgr over that loader. The tests then read the captured log
 * and the loader's count. Some rewrite a file between two reads to see whether ConfigMgr goes back
 * to the source.
 */
using Engine;
using Framework.Common.Tests.Api;
using Framework.Common.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.Common.Tests.Robustness;

[Cfg("Config/Json.json")]
public class FailingInitCfg
{
    public int Volume;
    /// <summary>
    /// Nothing here calls this directly; ConfigMgr runs it after filling the fields, which is why
    /// the text ends in the 4 from Config/Json.json and not in 0.
    /// </summary>
    private void Init() => throw new InvalidOperationException("init bug " + Volume);
}

[Cfg("Config/Deep.xml")]
public class DeepXmlCfg
{
    public DeepXmlCfg? Next;
}

public sealed class ConfigMgrFaultTests : IDisposable
{
    /// <summary>
    /// Absent.json, Plain.asset and Deep.xml are left out on purpose: the first two cases need no
    /// such file, and the deep test writes its own.
    /// </summary>
    private readonly ContentFolder content = new ContentFolder()
        .Write("Config/Bad.xml", "<BadXmlCfg><Volume>1</Volume>")
        .Write("Config/Dtd.xml", "<!DOCTYPE DtdCfg [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;\">]><DtdCfg><Volume>&b;</Volume></DtdCfg>")
        .Write("Config/Bad.json", "{\"Volume\": ")
        .Write("Config/Typed.json", "{\"Volume\": \"loud\"}")
        .Write("Config/Null.json", "null")
        .Write("Config/Plain.json", "{}")
        .Write("Config/Json.json", "{\"Title\": \"json\", \"Volume\": 4}");
    private readonly LogCapture log = new(quiet: true);
    private readonly Frames frames = new();
    private readonly AssetLoader loader;
    private readonly ConfigMgr cfg;

    public ConfigMgrFaultTests()
    {
        loader = new AssetLoader(content.Root);
        cfg = new ConfigMgr(loader, []);
    }

    public void Dispose()
    {
        log.Dispose();
        content.Dispose();
    }

    [Theory]
    [InlineData(typeof(BadXmlCfg), "Config/Bad.xml")]
    [InlineData(typeof(DtdCfg), "Config/Dtd.xml")] // no document type definitions: entity expansion is refused
    [InlineData(typeof(BadJsonCfg), "Config/Bad.json")]
    [InlineData(typeof(WrongTypeCfg), "Config/Typed.json")]
    [InlineData(typeof(NullJsonCfg), "Config/Null.json")]
    [InlineData(typeof(AbsentCfg), "Config/Absent.json")]
    [InlineData(typeof(NotAnAssetCfg), "Config/Plain.asset")]
    public void A_source_that_gives_no_object_is_one_error_line_with_path_and_type_and_nothing_cached(Type type, string path)
    {
        // Only errors logged by the read below may count, so those already captured are skipped by
        // number.
        var before = log.Lines.Count(l => l.Level == LogLevel.Error);

        Assert.Null(cfg.Get(type, false));

        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Skip(before).ToList();
        var line = Assert.Single(errors).Message;
        Assert.Contains(path, line);
        Assert.Contains(type.Name, line);
        Assert.Equal(0, loader.Count);
        Assert.Null(cfg.Get(type, false)); // tried again, not cached
    }

    // Read as nested objects, a document this deep would overflow the stack and end the process.
    [Fact]
    public void An_xml_source_nested_too_deep_is_one_error_line_and_nothing_cached()
    {
        const int depth = 200_000;
        var xml = new System.Text.StringBuilder("<DeepXmlCfg>");
        for (int i = 0; i < depth; i++) xml.Append("<Next>");
        for (int i = 0; i < depth; i++) xml.Append("</Next>");
        content.Write("Config/Deep.xml", xml.Append("</DeepXmlCfg>").ToString());

        Assert.Null(cfg.Get<DeepXmlCfg>());

        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains("Config/Deep.xml", line);
        Assert.Contains("nested more than 64 levels", line);
        // Two levels are well under the limit of 64, so the same type now loads, which also shows
        // that the earlier failure was not remembered.
        content.Write("Config/Deep.xml", "<DeepXmlCfg><Next><Next /></Next></DeepXmlCfg>");
        Assert.NotNull(cfg.Get<DeepXmlCfg>()!.Next);
    }

    [Fact]
    public void A_reload_that_fails_drops_the_earlier_object()
    {
        // Puts an object in the cache first; without it the failed reload would have nothing to
        // drop.
        Assert.NotNull(cfg.Get<JsonCfg>());
        content.Write("Config/Json.json", "{\"Volume\": [");

        Assert.Null(cfg.Get<JsonCfg>(reload: true));
        // A plain read would return the old object if the failed reload had left it cached.
        Assert.Null(cfg.Get<JsonCfg>());
    }

    [Fact]
    public void An_Init_that_throws_is_logged_and_the_object_read_from_its_source_is_still_kept()
    {
        var first = cfg.Get<FailingInitCfg>();

        Assert.Equal(4, first!.Volume);
        Assert.Same(first, cfg.Get<FailingInitCfg>());
        // Single also shows that the second Get did not run Init again, and the level is
        // Exception, not Error.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("init bug 4"));
    }

    [Fact]
    public void A_null_type_is_logged_and_gives_null()
    {
        Assert.Null(cfg.Get(null!, false));
        Assert.Contains(log.Lines, l => l.Message == "ConfigMgr.Get: no type given");
    }
}
