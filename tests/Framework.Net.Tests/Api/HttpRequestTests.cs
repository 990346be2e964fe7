/*
 * Runs Engine.HttpRequest against a real web server on the loopback address, whose routes answer
 * normally, with error codes, too slowly, too large or cut off. The constructor maps the routes; a
 * test then starts a request and pumps NetLoop until the request is done or the server has seen
 * what it waits for. Server handlers run on other threads and report back through two volatile
 * fields. Completion is expected on the thread that pumps the loop, so nothing arrives unless a
 * test keeps pumping.
 */
using Engine;
using Framework.Net.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using HttpRequest = Engine.HttpRequest;
using Xunit;

namespace Framework.Net.Tests.Api;

public sealed class HttpRequestTests : IDisposable
{
    private readonly NetLoop net = new();
    private readonly LoopbackHost host;
    /// <summary>
    /// Written by a server thread and polled by the test thread, hence volatile.
    /// </summary>
    private volatile bool slowAborted;
    /// <summary>
    /// Starts as "unset" so that a null later proves that the echo route ran and saw no content
    /// type.
    /// </summary>
    private volatile string? lastContentType = "unset";

    public HttpRequestTests()
    {
        host = LoopbackHost.Start(app =>
        {
            app.MapPost("/echo", async (HttpContext c) =>
            {
                lastContentType = c.Request.ContentType;
                using var ms = new MemoryStream();
                await c.Request.Body.CopyToAsync(ms);
                await c.Response.Body.WriteAsync(ms.ToArray());
            });
            app.MapGet("/hello", () => "hello");
            app.MapGet("/status/{code:int}", (int code) => Results.StatusCode(code));
            // An answer that says it is too large, one that turns out too large, and one cut off mid-body.
            app.MapGet("/huge", async (HttpContext c) =>
            {
                // One byte above the limit, and only the headers are flushed, so the client has to
                // refuse on the announced length without receiving any body.
                c.Response.ContentLength = HttpRequest.MaxAnswerBytes + 1L;
                await c.Response.Body.FlushAsync();
                // Held open until the client gives up on it: an abort from here could overtake the headers.
                try { await Task.Delay(10_000, c.RequestAborted); }
                catch (OperationCanceledException) { }
            });
            app.MapGet("/endless", async (HttpContext c) =>
            {
                var chunk = new byte[64 * 1024];
                try
                {
                    // The length is not announced here, so the client can only notice by counting.
                    // The loop ends once more than MaxAnswerBytes has been written, or earlier
                    // when the client hangs up.
                    for (long sent = 0; sent <= HttpRequest.MaxAnswerBytes; sent += chunk.Length)
                        await c.Response.Body.WriteAsync(chunk, c.RequestAborted);
                }
                catch (OperationCanceledException) { }
                catch (IOException) { }
            });
            app.MapGet("/cut", async (HttpContext c) =>
            {
                // Promises 1000 bytes, delivers 10 and drops the connection, so the client must
                // not take the partial body for a complete answer.
                c.Response.ContentLength = 1000;
                await c.Response.Body.WriteAsync(new byte[10]);
                await c.Response.Body.FlushAsync();
                c.Abort();
            });
            app.MapGet("/slow", async (HttpContext c) =>
            {
                // RequestAborted fires when the client disconnects, which is how the server side
                // learns of a timeout or a Dispose.
                try { await Task.Delay(10_000, c.RequestAborted); }
                catch (OperationCanceledException) { slowAborted = true; }
            });
        });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_get_and_a_raw_post_deliver_their_answers_on_the_main_thread()
    {
        var get = new HttpRequest(host.BaseUrl + "/hello") { Timeout = 5 }.Start();
        byte[] body = [0, 1, 2, 250, 255];
        var post = new HttpRequest(host.BaseUrl + "/echo", body) { Timeout = 5 };
        // Managed thread ids are positive, so -1 means that Completed was not raised.
        int completedOn = -1;
        post.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        post.Start();

        net.RunUntil(() => get.IsDone && post.IsDone);

        Assert.Null(get.Error);
        Assert.Equal("hello", System.Text.Encoding.UTF8.GetString(get.Bytes!));
        Assert.Equal(body, post.Bytes);
        Assert.Equal(200, post.StatusCode);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Null(lastContentType); // the raw body goes out without a content type of ours
    }

    /// <summary>
    /// Each row is a route or a marker word, the timeout in seconds and a part of the expected
    /// error. "/slow" waits up to 10 seconds on the server against a 0.3 second timeout, while the
    /// other rows have 5 seconds to fail for their own reason.
    /// </summary>
    public static TheoryData<string, double, string> Failures => new()
    {
        { "/status/404", 5, "HTTP 404" },
        { "/status/500", 5, "HTTP 500" },
        { "/slow", 0.3, "timeout" },
        { "refused", 5, "network error" },
        { "not a url", 5, "bad url" },
        { "/huge", 5, "answer larger than" },
        { "/endless", 5, "answer larger than" },
        { "/cut", 5, "network error" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Error_status_timeout_and_network_failure_all_end_with_an_error_and_no_bytes(string path, double timeout, string expected)
    {
        // Two markers stand for addresses outside the test server: a port where no listener is
        // expected, and a text without a scheme. Anything else is a route on the host.
        string url = path switch
        {
            "refused" => "http://127.0.0.1:1/nothing",
            "not a url" => "no-scheme/at/all",
            _ => host.BaseUrl + path,
        };
        var req = new HttpRequest(url) { Timeout = timeout };
        HttpRequest? seen = null;
        req.Completed += r => seen = r;
        req.Start();

        net.RunUntil(() => req.IsDone);

        Assert.Same(req, seen);
        Assert.Contains(expected, req.Error);
        Assert.Null(req.Bytes);
    }

    [Fact]
    public void Dispose_aborts_a_running_request_and_its_outcome_never_arrives()
    {
        // LiveCount is static, so the test compares with the value before its own request and does
        // not assume zero.
        int before = HttpRequest.LiveCount;
        var req = new HttpRequest(host.BaseUrl + "/slow") { Timeout = 30 };
        bool completed = false;
        req.Completed += _ => completed = true;
        req.Start();
        // Gives the request time to reach the server; if it were disposed earlier, the handler
        // might not run and slowAborted would stay false.
        net.RunFor(0.2);

        req.Dispose();
        net.RunUntil(() => slowAborted, 5, "the server seeing the abort");
        net.RunUntil(() => HttpRequest.LiveCount == before, 5, "the request being released");

        Assert.False(completed);
        Assert.False(req.IsDone);
    }

    [Fact]
    public void A_routine_can_wait_for_a_request()
    {
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        // Set after AddComponent, so the test relies on Start running later, during the pumped
        // loop.
        waiter.Url = host.BaseUrl + "/hello";
        net.RunUntil(() => waiter.Answer is not null);
        Assert.Equal("hello", waiter.Answer);
    }

    private sealed class Waiter : Behaviour
    {
        public string Url = "";
        public string? Answer;

        protected override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            var req = new HttpRequest(Url) { Timeout = 5 }.Start();
            // The routine must resume only when the request is done, since Bytes is read right
            // after.
            yield return req;
            Answer = System.Text.Encoding.UTF8.GetString(req.Bytes!);
        }
    }
}
