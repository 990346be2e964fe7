using System.Text.Json;
using Engine;
using InformationCollection;
using InformationCollection.Sdk;

namespace Framework.Analytics.Tests.Support;

/// <summary>A fresh headless world over the fixture content, with its own data folder for analytics.log.</summary>
public sealed class AnalyticsWorld : IDisposable
{
    public AnalyticsWorld()
    {
        Backend = new HeadlessBackend();
        World = new World(Backend);
        Loop = new FrameLoop(World);
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        // Not made here: the first call of a fresh install finds no data folder either.
        DataDir = Path.Combine(Path.GetTempPath(), "ic-tests-" + Guid.NewGuid().ToString("N"));
        Paths.DataDirectory = DataDir;
        FacebookSdk.Reset();
        AdjustSdk.Reset();
    }

    public HeadlessBackend Backend { get; }
    public World World { get; }
    public FrameLoop Loop { get; }
    public string DataDir { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.RunFrame();
    }

    /// <summary>The calls recorded so far: (service, call, args).</summary>
    public List<(string Service, string Call, JsonElement Args)> Calls()
    {
        var list = new List<(string, string, JsonElement)>();
        var file = Path.Combine(DataDir, AnalyticsLog.FileName);
        if (!File.Exists(file)) return list;
        foreach (var line in File.ReadAllLines(file))
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            Assert.True(DateTime.TryParse(r.GetProperty("time").GetString(), out _));
            list.Add((r.GetProperty("service").GetString()!, r.GetProperty("call").GetString()!, r.GetProperty("args").Clone()));
        }
        return list;
    }

    public List<string> CallNames() => Calls().ConvertAll(c => c.Service + "." + c.Call);

    /// <summary>
    /// Makes <paramref name="content"/> the content root with one back-end asset per entry, loaded in
    /// the order given: its type's name in the test support namespace and its fields as JSON.
    /// </summary>
    public static void UseConfigs(TempFolder content, params (string Type, string Fields)[] assets)
    {
        var folder = Path.Combine(content.Path, ICMgr.ConfigFolder);
        Directory.CreateDirectory(folder);
        for (int i = 0; i < assets.Length; i++)
            File.WriteAllText(Path.Combine(folder, (char)('a' + i) + ".json"),
                "{ \"type\": \"Framework.Analytics.Tests.Support." + assets[i].Type + "\", \"fields\": " + assets[i].Fields + " }");
        Resources.ContentRoot = content.Path;
    }

    public void Dispose()
    {
        Paths.DataDirectory = "";
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
