/*
 * Runs a real Kestrel server inside the test process, so client code can be tested over HTTP
 * against routes a test supplies. Start maps the routes, starts listening and reads back the
 * address before it makes the object, so BaseUrl can be used at once.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Framework.Net.Tests.Support;

/// <summary>A small Kestrel server on a free loopback port, with routes the test maps; stopped on dispose.</summary>
public sealed class LoopbackHost : IDisposable
{
    private readonly WebApplication app;

    private LoopbackHost(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:PORT" without a trailing slash.</summary>
    public string BaseUrl { get; }

    public static LoopbackHost Start(Action<WebApplication> map)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several hosts can run side by side.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        map(app);
        app.StartAsync().GetAwaiter().GetResult();
        // The chosen port is known only after the start.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LoopbackHost(app, address.TrimEnd('/'));
    }

    public void Dispose()
    {
        // Limits how long a request still running can hold up the shutdown.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        app.StopAsync(cts.Token).GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
    }
}
