/*
 * Hosts the real server application inside the test process, so that downloads travel over HTTP.
 * The constructor copies the served content to a temporary folder, starts the app on it and only
 * then reads the address into Base. SetRuleFile overwrites the rule file in that copy, which
 * leaves the source content untouched. Dispose stops the app before it deletes the folder.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using PuffServer;

namespace Framework.AD.Tests.Support;

/// <summary>Our server on a free loopback port, serving rule files from a temporary content folder; stopped on dispose.</summary>
public sealed class ConfigServer : IDisposable
{
    public const string RulePath = "/Config/1/1/ADRuleCfg_Android.json";

    private readonly WebApplication app;
    private readonly string contentDir;

    public ConfigServer()
    {
        contentDir = Path.Combine(Path.GetTempPath(), "ad-config-server-" + Guid.NewGuid().ToString("N"));
        Copy(FindServed(), contentDir);
        // Port 0 lets the system pick a free port; the number is known only after StartAsync, so
        // Base is read from the server's address list below.
        app = ServerApp.Build(["--urls", "http://127.0.0.1:0"], o =>
        {
            o.ContentDir = contentDir;
            o.DataDir = Path.Combine(contentDir, "data");
        }, l => l.ClearProviders());
        app.StartAsync().GetAwaiter().GetResult();
        Base = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public string Base { get; }

    /// <summary>Replaces the rule file the endpoint serves.</summary>
    public void SetRuleFile(string body) => File.WriteAllText(Path.Combine(contentDir, "Config", "1", "1", "ADRuleCfg_Android.json"), body);

    /// <summary>
    /// Prefers a Served folder beside the test binaries, then climbs parent by parent looking for
    /// server/Served. NetByteMap.json marks the right folder, so a Served without it is passed
    /// over.
    /// </summary>
    private static string FindServed()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Served");
        if (File.Exists(Path.Combine(beside, "NetByteMap.json"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "server", "Served");
            if (File.Exists(Path.Combine(candidate, "NetByteMap.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("no server/Served above " + AppContext.BaseDirectory);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        app.StopAsync(cts.Token).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // A file still held open raises IOException; the folder then stays in the temp directory
        // instead of failing the test.
        try { Directory.Delete(contentDir, true); } catch (IOException) { }
    }
}
