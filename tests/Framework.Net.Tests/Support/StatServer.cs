using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using PuffServer;

namespace Framework.Net.Tests.Support;

/// <summary>Our real server on a free loopback port with its data in a temporary folder; stopped on dispose.</summary>
public sealed class StatServer : IDisposable
{
    private readonly WebApplication app;
    private readonly string dataDir = Directory.CreateTempSubdirectory("puff-e2e-").FullName;

    /// <param name="url">Where to listen; by default a free loopback port.</param>
    public StatServer(string url = "http://127.0.0.1:0")
    {
        app = ServerApp.Build(["--urls", url], o => o.DataDir = dataDir, l => l.ClearProviders());
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public string BaseUrl { get; }

    public string StatUrl => BaseUrl + "/GameStatic.asmx/GameStaticData";

    public string PromotionUrl => BaseUrl + "/Advert/List";

    public void Dispose()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        app.StopAsync(cts.Token).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
