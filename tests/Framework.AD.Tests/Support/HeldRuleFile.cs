using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Framework.AD.Tests.Support;

/// <summary>
/// A rule-file endpoint on a free loopback port that takes the request at once but answers only
/// when the test says so: a slow download that lands at a moment of the test's choosing. Stopped on dispose.
/// </summary>
public sealed class HeldRuleFile : IDisposable
{
    private readonly WebApplication app;
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public HeldRuleFile(string body)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.MapGet(ConfigServer.RulePath, async () =>
        {
            Asked.Set();
            await release.Task.WaitAsync(TimeSpan.FromSeconds(8)); // inside the client's ten seconds
            return Results.Text(body, "application/json");
        });
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        Url = address + ConfigServer.RulePath;
    }

    public string Url { get; }

    /// <summary>Set once the request has come in.</summary>
    public ManualResetEventSlim Asked { get; } = new();

    /// <summary>Lets the answer go.</summary>
    public void Release() => release.TrySetResult();

    public void Dispose()
    {
        release.TrySetResult();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        app.StopAsync(cts.Token).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Asked.Dispose();
    }
}
