/*
 * Exercises ConfigMgr against small config classes whose Cfg attribute names an XML file, a JSON
 * file, an asset or "none". The test class first writes real source files into a ContentFolder,
 * then points an AssetLoader at that folder and gives the loader to the manager. Tests request
 * types through Get and compare field values with the written text. The Inits counter shows how
 * often Init ran on an object, and a loader.Count of zero shows that a source was released after
 * use.
 */
using Engine;
using Framework.Common.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.Common.Tests.Api;

[Cfg("Config/Xml.xml")]
public class XmlCfg
{
    public string Title = "";
    public int Volume;
    public int Inits;
    /// <summary>
    /// Private here and public in the other config classes; the tests expect Inits to be 1 either
    /// way, so Init must be found whatever its access.
    /// </summary>
    private void Init() => Inits++;
}

[Cfg("Config/Json.json")]
public class JsonCfg
{
    public string Title = "";
    public int Volume;
    public int Inits;
    public void Init() => Inits++;
}

[Cfg("Config/Data.asset")]
public class DataCfg : DataAsset
{
    public string Title = "";
    public int Volume;
    public int Inits;
    public void Init() => Inits++;
}

[Cfg("Config/Loud.XML")]
public class CapitalCfg
{
    /// <summary>
    /// Values that only the constructor gives: the file behind this class holds "loud" and 9, so
    /// "default" and -1 prove it was not read into the object.
    /// </summary>
    public string Title = "default";
    public int Volume = -1;
    public int Inits;
    public void Init() => Inits++;
}

[Cfg("none")]
public class PlainCfg
{
    public int Inits;
    public void Init() => Inits++;
}

/// <summary>
/// Inherits from a marked class without a mark of its own. If the lookup followed inheritance, this
/// type would load Json.json instead of being refused.
/// </summary>
public class UnmarkedCfg : JsonCfg;

[Cfg("none")]
public class HiddenCfg
{
    private HiddenCfg() { }
    public int Inits;
    public void Init() => Inits++;
}

[Cfg("Config/Bad.xml")] public class BadXmlCfg { public int Volume; }
[Cfg("Config/Dtd.xml")] public class DtdCfg { public string Volume = ""; }
[Cfg("Config/Bad.json")] public class BadJsonCfg { public int Volume; }
[Cfg("Config/Typed.json")] public class WrongTypeCfg { public int Volume; }
[Cfg("Config/Null.json")] public class NullJsonCfg { public int Volume; }
[Cfg("Config/Absent.json")] public class AbsentCfg { public int Volume; }
[Cfg("Config/Plain.asset")] public class NotAnAssetCfg { public int Volume; }

public sealed class ConfigMgrTests : IDisposable
{
    /// <summary>
    /// DataCfg names Config/Data.asset, while its content is written to Config/Data.json with the
    /// members under "fields".
    /// </summary>
    private readonly ContentFolder content = new ContentFolder()
        .Write("Config/Xml.xml", "<XmlCfg><Title>xml</Title><Volume>3</Volume></XmlCfg>")
        .Write("Config/Json.json", "{\"Title\": \"json\", \"Volume\": 4}")
        .Write("Config/Data.json", "{\"fields\": {\"Title\": \"data\", \"Volume\": 5}}")
        .Write("Config/Loud.XML", "<CapitalCfg><Title>loud</Title><Volume>9</Volume></CapitalCfg>");
    private readonly LogCapture log = new(quiet: true);
    private readonly Frames frames = new();
    private readonly AssetLoader loader;
    private readonly ConfigMgr cfg;

    public ConfigMgrTests()
    {
        loader = new AssetLoader(content.Root);
        // The empty preload list means nothing is built until a test calls Get.
        cfg = new ConfigMgr(loader, []);
    }

    public void Dispose()
    {
        log.Dispose();
        content.Dispose();
    }

    public static TheoryData<Type, string, int> Sources => new()
    {
        { typeof(XmlCfg), "xml", 3 },
        { typeof(JsonCfg), "json", 4 },
        { typeof(DataCfg), "data", 5 },
        { typeof(CapitalCfg), "default", -1 }, // a capital extension is no XML: built by its constructor
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Each_source_kind_builds_the_object_once_runs_Init_and_gives_the_source_back(Type type, string name, int volume)
    {
        var first = cfg.Get(type, false)!;

        Assert.Same(first, cfg.Get(type, false));
        // The type is known only at run time, so the fields are read by reflection. Inits stays 1
        // after two Get calls because the second returns the stored object.
        Assert.Equal((name, volume, 1), ((string)type.GetField("Title")!.GetValue(first)!, (int)type.GetField("Volume")!.GetValue(first)!, (int)type.GetField("Inits")!.GetValue(first)!));
        Assert.Equal(0, loader.Count);
    }

    [Fact]
    public void Reload_builds_anew_and_Remove_forgets()
    {
        var first = cfg.Get<JsonCfg>()!;
        content.Write("Config/Json.json", "{\"Title\": \"edited\", \"Volume\": 8}");

        var reloaded = cfg.Get<JsonCfg>(reload: true)!;

        Assert.NotSame(first, reloaded);
        // Inits is 1, not 2: the reload runs Init on a new object and leaves the old one alone.
        Assert.Equal(("edited", 8, 1), (reloaded.Title, reloaded.Volume, reloaded.Inits));
        Assert.Same(reloaded, cfg.Get<JsonCfg>());
        cfg.Remove<JsonCfg>();
        Assert.NotSame(reloaded, cfg.Get<JsonCfg>());
    }

    [Fact]
    public void Preloads_are_built_on_construction_and_their_sources_given_back()
    {
        var preloaded = new ConfigMgr(loader, [typeof(XmlCfg), null!, typeof(DataCfg), typeof(PlainCfg)]);
        // Changed after construction, so "xml" below can come only from the object built by the
        // preload, not from a late read.
        content.Write("Config/Xml.xml", "<XmlCfg><Title>edited later</Title></XmlCfg>");

        Assert.Equal(0, loader.Count);
        var xml = preloaded.Get<XmlCfg>()!;
        Assert.Equal(("xml", 1), (xml.Title, xml.Inits));
        Assert.Equal("data", preloaded.Get<DataCfg>()!.Title); // a copy: still whole after its source was released
        Assert.Equal(1, preloaded.Get<PlainCfg>()!.Inits);
        Assert.Equal(1, preloaded.Get<HiddenCfg>()!.Inits); // built on demand, through its private constructor
    }

    [Fact]
    public void Xml_saved_by_XmlTool_under_another_root_name_reads_back()
    {
        // Replaces the file before the first Get, since a stored object would hide the change.
        // Inits is saved as 0, so the 1 read below comes from Init running after the load.
        content.Write("Config/Xml.xml", XmlTool.SaveToXml(new XmlCfg { Title = "saved", Volume = 6 }, "AudioSettings")!);

        var cfg2 = cfg.Get<XmlCfg>()!;

        Assert.Equal(("saved", 6, 1), (cfg2.Title, cfg2.Volume, cfg2.Inits));
    }

    [Fact]
    public void A_type_without_its_own_attribute_is_logged_and_gives_null()
    {
        Assert.Null(cfg.Get<UnmarkedCfg>());
        Assert.Contains(log.Lines, l => l.Message == "UnmarkedCfg no CfgAttribute" && l.Level == LogLevel.Error);
    }
}
