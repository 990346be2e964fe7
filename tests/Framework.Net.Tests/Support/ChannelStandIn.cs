using System.Buffers.Binary;
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using TovBasic.Common;

namespace Framework.Net.Tests.Support;

/// <summary>
/// A statistics endpoint written from the wire format alone: it undoes the send table, records each
/// message, and answers what the test scripts, passed through the inverse of the receive table.
/// </summary>
public sealed class ChannelStandIn : IDisposable
{
    public const string Path = "/GameStatic.asmx/GameStaticData";

    private readonly LoopbackHost host;
    private readonly byte[] sendInverse = Invert(NetMgr.g_SendByteMap);
    private readonly byte[] recvInverse = Invert(NetMgr.g_RecvByteMap);

    public ChannelStandIn()
    {
        host = LoopbackHost.Start(app => app.MapPost(Path + "{id}", Handle));
    }

    /// <summary>The endpoint URL the client appends ids to.</summary>
    public string Url => host.BaseUrl + Path;

    /// <summary>What arrived: the id from the URL and the body with the send table undone.</summary>
    public ConcurrentQueue<(string UrlId, byte[] Body)> Received { get; } = new();

    /// <summary>The plain answer (before the receive table) for a URL id, a status code, and a delay in ms.</summary>
    public Func<string, byte[], (int Status, byte[] Answer, int DelayMs)> Answer { get; set; } =
        (id, _) => (200, Frame(uint.Parse(id), "{}"), 0);

    public static byte[] Frame(uint id, string json)
    {
        var text = System.Text.Encoding.UTF8.GetBytes(json);
        var all = new byte[4 + text.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(all, id);
        text.CopyTo(all, 4);
        return all;
    }

    private async Task Handle(HttpContext c, string id)
    {
        using var ms = new MemoryStream();
        await c.Request.Body.CopyToAsync(ms);
        var body = ms.ToArray();
        for (int i = 0; i < body.Length; i++) body[i] = sendInverse[body[i]];
        Received.Enqueue((id, body));
        var (status, answer, delay) = Answer(id, body);
        if (delay > 0) await Task.Delay(delay);
        c.Response.StatusCode = status;
        var wire = (byte[])answer.Clone();
        for (int i = 0; i < wire.Length; i++) wire[i] = recvInverse[wire[i]];
        await c.Response.Body.WriteAsync(wire);
    }

    private static byte[] Invert(byte[] map)
    {
        var inv = new byte[256];
        for (int i = 0; i < 256; i++) inv[map[i]] = (byte)i;
        return inv;
    }

    public void Dispose() => host.Dispose();
}
