/*
 * Answers HTTP requests from an in-memory map of path to body. The constructor starts a background
 * loop that takes one request at a time; Set may change the map meanwhile, so both sides lock it.
 * Dispose closes the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Framework.AD.Tests.Support;

/// <summary>A configuration endpoint on loopback serving rule files by path ("/Config/1/1/ADRuleCfg_Android.json"); unknown paths get 404.</summary>
public sealed class RuleFileServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, string> files = new();

    public RuleFileServer()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Serve();
    }

    public int Port { get; }
    public string Base => $"http://127.0.0.1:{Port}";
    /// <summary>
    /// Includes requests answered with 404; raised from the serving loop, hence the Interlocked
    /// increment.
    /// </summary>
    public int Requests;

    public void Set(string path, string body)
    {
        lock (files) files[path] = body;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which is a normal way out of the
            // loop.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref Requests);
            string? body;
            lock (files) files.TryGetValue(ctx.Request.Url!.AbsolutePath, out body);
            ctx.Response.StatusCode = body is null ? 404 : 200;
            var bytes = Encoding.UTF8.GetBytes(body ?? "not found");
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    /// <summary>
    /// The listener's prefix needs a definite port, so a socket bound to port 0 obtains one from
    /// the system and releases it before the number is used.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
