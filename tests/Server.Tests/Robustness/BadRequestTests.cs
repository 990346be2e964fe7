/*
 * Sends malformed, oversized, slow and broken-off requests to a running SQLite server and checks
 * the status, the log and what was stored. Ordinary cases go through RunningServer.Send, chunked
 * and exact-size bodies through its HttpClient, and unfinished bodies through a raw TcpClient from
 * OpenRaw, since HttpClient would complete them. A later list request or a second client then
 * shows that nothing wrong was kept and that the server still answers.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Server.Tests.Support;
using Xunit;

namespace Server.Tests.Robustness;

public sealed class BadRequestTests : IDisposable
{
    private readonly TempDir data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Columns are the message id in the URL, the JSON body, the expected status and a fragment
    /// that the warning must contain. The 413 row relies on the default body limit of 16384 bytes,
    /// which its 20000 padding characters exceed.
    /// </summary>
    public static TheoryData<string, string, int, string> BadRequests => new()
    {
        { "99", "{\"KindID\":1,\"Machine\":\"m\",\"rankType\":1}", 404, "unknown message id 99" },
        { "x'; DROP TABLE scores;--", "{}", 404, "unknown message id" },
        { "20006", "not json", 400, "not a JSON message" },
        { "20006", "", 400, "not a JSON message" },
        { "20005", "{\"KindID\":1,\"Machine\":\"m\",\"NickName\":\"a\",\"RankType\":9,\"Num\":1}", 400, "rank type 9" },
        { "20005", "{\"KindID\":1,\"Machine\":\"m\",\"NickName\":\"a\",\"RankType\":1,\"Num\":\"NaN\"}", 400, "not a JSON message" },
        // Too large for a float: read as infinity, it would top every list and no list could be written as JSON.
        { "20005", "{\"KindID\":1,\"Machine\":\"m\",\"NickName\":\"a\",\"RankType\":1,\"Num\":1e39}", 400, "score is not a finite number" },
        { "20008", "{\"KindID\":1,\"Machine\":\"\",\"NickName\":\"a\"}", 400, "machine id" },
        { "20008", "{\"KindID\":1,\"Machine\":\"m'); DELETE FROM players;--\",\"NickName\":\"a\"}", 400, "printable ASCII" },
        { "20008", "{\"KindID\":1,\"Machine\":\"m\",\"NickName\":\" \\u0001 \"}", 400, "nickname is empty" },
        { "20007", "{\"KindID\":0,\"Machine\":\"m\",\"CountryID\":3}", 400, "kind 0" },
        { "20006", "{\"KindID\":1,\"Machine\":\"m\",\"rankType\":1,\"pad\":\"" + new string('x', 20000) + "\"}", 413, "over the limit" },
        // What a client sends is quoted in one line of bounded length: it cannot forge a line of its own or flood the log.
        { "2\nWarning: forged", "{}", 404, "GameStaticData2\\u000aWarning: forged from" },
        { "20006", "{\"x\\r\\nWarning: forged\":tru}", 400, "$['x\\u000d\\u000aWarning: forged']" },
        { "20006", "{\"KindID\":t" + new string('r', 16000) + "}", 400, "not a JSON message: 'trrr" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_request_gets_a_4xx_and_a_log_line_and_stores_nothing(string urlId, string body, int status, string logged)
    {
        using var server = new RunningServer("sqlite", data.Path);
        // A good score goes in first, so the list at the end can show both that nothing was added
        // and that nothing was deleted.
        await server.Send("20005", "{\"KindID\":1,\"Machine\":\"keep\",\"NickName\":\"K\",\"RankType\":1,\"Num\":5}");

        // Some ids hold quotes, spaces or a line break, so they are escaped to reach the server as
        // part of the path instead of breaking the URL.
        var answer = await server.Send(Uri.EscapeDataString(urlId), body);

        Assert.Equal(status, answer.Status);
        Assert.Contains(server.Log, l => l.StartsWith("Warning") && l.Contains(logged));
        // Exactly one warning per bad request; a second line for the same fault would fail here.
        Assert.Single(server.Log, l => l.StartsWith("Warning"));
        // Covers all log lines, not just the warning. If one fails, the message shows at most its
        // first 200 characters.
        Assert.All(server.Log, l => Assert.True(l.Length < 400 && !l.Contains('\n') && !l.Contains('\r'), l[..Math.Min(l.Length, 200)]));
        using var doc = JsonDocument.Parse((await server.Send("20006", "{\"KindID\":1,\"Machine\":\"keep\",\"rankType\":1}")).Json);
        Assert.Equal(["keep"], doc.RootElement.GetProperty("list").EnumerateArray().Select(e => e.GetProperty("Machine").GetString()));
    }

    [Fact]
    public async Task A_chunked_body_over_the_limit_gets_413_and_stores_nothing()
    {
        using var server = new RunningServer("sqlite", data.Path, o => o.MaxBodyBytes = 1024);
        var body = System.Text.Encoding.UTF8.GetBytes("{\"KindID\":1,\"Machine\":\"big\",\"NickName\":\"B\",\"RankType\":1,\"Num\":5,\"pad\":\"" + new string('x', 3000) + "\"}");
        // Send is bypassed here, so the byte table must be applied by hand for the server to be
        // able to read the body.
        for (int i = 0; i < body.Length; i++) body[i] = Wire.Send[body[i]];
        // No length up front: the limit can only be found while reading.
        using var content = new StreamContent(new MemoryStream(body));
        using var request = new HttpRequestMessage(HttpMethod.Post, "/GameStatic.asmx/GameStaticData20005") { Content = content };
        request.Headers.TransferEncodingChunked = true;

        using var answer = await server.Client.SendAsync(request);

        Assert.Equal(413, (int)answer.StatusCode);
        Assert.Contains(server.Log, l => l.StartsWith("Warning") && l.Contains("body over the limit of 1024 bytes"));
        Assert.Single(server.Log, l => l.StartsWith("Warning"));
        using var doc = JsonDocument.Parse((await server.Send("20006", "{\"KindID\":1,\"Machine\":\"big\",\"rankType\":1}")).Json);
        // The score stands before the padding in the body, so an empty list shows that the part
        // read before the limit was not used.
        Assert.Equal(0, doc.RootElement.GetProperty("list").GetArrayLength());
    }

    [Fact]
    public async Task A_client_sending_its_body_too_slowly_is_dropped_while_others_are_served()
    {
        // The client sends one byte about every 150 ms, roughly 7 per second and far below the 100
        // required, so it must be dropped once the 2 seconds of grace are over.
        using var server = new RunningServer("sqlite", data.Path, o => { o.MinBodyBytesPerSecond = 100; o.BodyGraceSeconds = 2; });
        // At most 40 of the 500 announced bytes are sent, so the request cannot end by being
        // complete.
        using var slow = await OpenRaw(server, contentLength: 500);
        var started = DateTime.UtcNow;

        bool answered = false;
        // 40 rounds of at least 150 ms give the server about 6 seconds to act. Each round also
        // needs a 200 for another client, so a server held up by the slow one fails at once.
        for (int i = 0; i < 40 && !answered; i++)
        {
            Assert.Equal(200, (await server.Send("20005", "{\"KindID\":1,\"Machine\":\"fast" + i + "\",\"NickName\":\"F\",\"RankType\":1,\"Num\":1}")).Status);
            await Task.Delay(150);
            // Writing after the answer came would meet a closed socket and could lose the answer unread.
            answered = slow.Client.Poll(0, SelectMode.SelectRead);
            if (!answered) await slow.GetStream().WriteAsync(new byte[] { (byte)'{' });
        }

        Assert.True(answered, "the slow client was not dropped");
        // The lower bound rejects a server that drops the client immediately instead of granting
        // it time.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.5, 6);
        // It is told it timed out, never that its score was taken, and then the connection ends.
        var reply = new MemoryStream();
        // The copy ends only when the server closes the connection; if it stays open, the token
        // cancels the read after 5 seconds and the test fails.
        using (var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await slow.GetStream().CopyToAsync(reply, wait.Token);
        Assert.StartsWith("HTTP/1.1 408 ", Encoding.ASCII.GetString(reply.ToArray()));
    }

    [Fact]
    public async Task A_client_that_disconnects_mid_body_is_dropped_with_a_log_line_and_others_are_served()
    {
        using var server = new RunningServer("sqlite", data.Path);
        using (var gone = await OpenRaw(server, contentLength: 300))
        {
            // Sends 12 of the 300 announced bytes; the pause after it lets the server start
            // reading before the block closes the socket.
            await gone.GetStream().WriteAsync(Encoding.ASCII.GetBytes("{\"KindID\":1,"));
            await Task.Delay(100);
        }

        var ok = await server.Send("20008", "{\"KindID\":1,\"Machine\":\"after\",\"NickName\":\"A\"}");

        Assert.Equal(200, ok.Status);
        // The server notices the closed socket in its own time, so the log is polled for up to 5
        // seconds rather than read once.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!server.Log.Any(l => l.Contains("dropped mid-body")) && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.Contains(server.Log, l => l.Contains("dropped mid-body"));
        // A lost connection must not also be logged as a refused request.
        Assert.DoesNotContain(server.Log, l => l.Contains("refused"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 1_500_000)] // a limit raised past the web server's own default of 1 MiB holds too
    public async Task A_body_of_exactly_the_limit_is_served(bool chunked, int pad)
    {
        var json = "{\"KindID\":1,\"Machine\":\"edge\",\"NickName\":\"E\",\"RankType\":1,\"Num\":5" + (pad > 0 ? ",\"pad\":\"" + new string('x', pad) + "\"" : "") + "}";
        // The JSON is plain ASCII, so its character count equals its byte count, and the limit
        // matches the body to the byte.
        using var server = new RunningServer("sqlite", data.Path, o => o.MaxBodyBytes = json.Length);
        var body = Encoding.UTF8.GetBytes(json);
        for (int i = 0; i < body.Length; i++) body[i] = Wire.Send[body[i]];
        using var content = new StreamContent(new MemoryStream(body));
        if (!chunked) content.Headers.ContentLength = body.Length;
        using var request = new HttpRequestMessage(HttpMethod.Post, "/GameStatic.asmx/GameStaticData20005") { Content = content };
        request.Headers.TransferEncodingChunked = chunked;

        using var answer = await server.Client.SendAsync(request);

        Assert.Equal(200, (int)answer.StatusCode);
        using var doc = JsonDocument.Parse((await server.Send("20006", "{\"KindID\":1,\"Machine\":\"edge\",\"rankType\":1}")).Json);
        // A status of 200 alone would not show that the body was read to its end and stored; place
        // 1 does.
        Assert.Equal(1, doc.RootElement.GetProperty("UserRank").GetInt32());
    }

    /// <summary>
    /// Opens a connection and sends only the request head, ending with the blank line after which
    /// the server waits for contentLength bytes. The caller writes as much of the body as it wants
    /// and must dispose the client.
    /// </summary>
    private static async Task<TcpClient> OpenRaw(RunningServer server, int contentLength)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Uri.Host, server.Uri.Port);
        var head = $"POST /GameStatic.asmx/GameStaticData20005 HTTP/1.1\r\nHost: {server.Uri.Authority}\r\nContent-Length: {contentLength}\r\n\r\n";
        await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes(head));
        return tcp;
    }
}
