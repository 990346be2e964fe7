using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Framework.AD.Tests.Support;

/// <summary>
/// A rule-file endpoint on a free loopback port that takes the request at once but answers only
/// when the test says so: a slow download that lands at a moment of the test's choosing. Stopped on dispose.
/// </summary>
public sealed class HeldRuleFile : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ManualResetEventSlim release = new();
    private readonly Task serving;
    private readonly byte[] body;

    public HeldRuleFile(string body)
    {
        this.body = Encoding.UTF8.GetBytes(body);
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/Config/1/1/ADRuleCfg_Android.json";
        serving = Task.Run(Serve);
    }

    public string Url { get; }

    /// <summary>Set once the request has come in.</summary>
    public ManualResetEventSlim Asked { get; } = new();

    /// <summary>Lets the answer go.</summary>
    public void Release() => release.Set();

    private async Task Serve()
    {
        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        // The request head; a GET has no body.
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await stream.ReadAsync(buffer);
            if (n == 0) return;
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        Asked.Set();
        if (!release.Wait(TimeSpan.FromSeconds(8))) return; // inside the client's ten seconds
        var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(answer);
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public void Dispose()
    {
        release.Set();
        listener.Stop();
        try { serving.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { } // the listener stopped under a pending accept
        release.Dispose();
        Asked.Dispose();
    }
}
