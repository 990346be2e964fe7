using System.Net;

namespace Engine;

/// <summary>
/// One HTTP request (GET or POST with a raw body) over the engine's one shared client. It runs in
/// the background; its outcome is handed to the main thread through <see cref="World.Post"/>, so
/// <see cref="IsDone"/>, <see cref="Error"/>, <see cref="Bytes"/> and <see cref="Completed"/> only
/// change there. Configure it, then <see cref="Start"/>; <see cref="Dispose"/> aborts it.
/// </summary>
public sealed class HttpRequest : IAsyncWait, IDisposable
{
    /// <summary>Largest answer body read; a longer one fails the request instead of filling memory.</summary>
    public const int MaxAnswerBytes = 16 * 1024 * 1024;

    private static readonly HttpClient Client = CreateClient();
    private static int live;

    private readonly CancellationTokenSource cancel = new();
    private World? world;
    private bool started, disposed;

    /// <summary>A request to <paramref name="url"/>; with a <paramref name="body"/> it is a POST, without one a GET.</summary>
    public HttpRequest(string url, byte[]? body = null)
    {
        Url = url ?? "";
        Body = body;
        Method = body is null ? "GET" : "POST";
    }

    /// <summary>The address asked.</summary>
    public string Url { get; }

    /// <summary>The raw body of a POST, sent as it is (no content-type header of our own).</summary>
    public byte[]? Body { get; set; }

    /// <summary>"GET" or "POST"; a POST with no body sends an empty one.</summary>
    public string Method { get; set; }

    /// <summary>Seconds from <see cref="Start"/> until the request fails with a timeout; 0 or less: no limit.</summary>
    public double Timeout { get; set; } = 60;

    /// <summary>True once the outcome has reached the main thread (success or error); a routine may wait for it.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Null on success; otherwise why it failed: an HTTP error status, a network error or "timeout".</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code of the answer, or 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The answer body on success (possibly empty); null on error.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>Raised once on the main thread when the request is done; never after <see cref="Dispose"/>.</summary>
    public event Action<HttpRequest>? Completed;

    /// <summary>Requests started whose end has not reached the main thread yet, across the process (a leak shows here).</summary>
    public static int LiveCount => Volatile.Read(ref live);

    /// <summary>Whether <see cref="Dispose"/> has been called.</summary>
    public bool IsDisposed => disposed;

    /// <summary>Starts the transfer in the background; the outcome is posted to the current world's main thread.</summary>
    public HttpRequest Start()
    {
        if (started || disposed) return this;
        if (!World.HasCurrent)
        {
            Log.Error("HttpRequest: no world runs to hand the outcome of " + Url + " to; not started");
            return this;
        }
        started = true;
        Interlocked.Increment(ref live);
        world = World.Current;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Post(0, "bad url: " + Url, null);
            return this;
        }
        if (Timeout > 0) cancel.CancelAfter(TimeSpan.FromSeconds(Math.Min(Timeout, int.MaxValue / 1000.0)));
        _ = RunAsync(uri);
        return this;
    }

    /// <summary>Aborts a running transfer and drops its outcome: nothing of it reaches the main thread.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Completed = null;
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private async Task RunAsync(Uri uri)
    {
        int status = 0;
        string? error = null;
        byte[]? bytes = null;
        try
        {
            using var message = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
            if (message.Method == HttpMethod.Post)
            {
                var content = new ByteArrayContent(Body ?? []);
                content.Headers.ContentType = null;
                message.Content = content;
            }
            using var answer = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            status = (int)answer.StatusCode;
            if (!answer.IsSuccessStatusCode)
                error = "HTTP " + status + " " + (answer.ReasonPhrase ?? ((HttpStatusCode)status).ToString());
            else
                bytes = await ReadLimitedAsync(answer.Content, cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            error = "timeout after " + Timeout + " s";
        }
        catch (HttpRequestException e)
        {
            error = "network error: " + e.Message;
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
        }
        catch (IOException e)
        {
            error = "network error: " + e.Message;
        }
        Post(status, error, bytes);
    }

    private static async Task<byte[]> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes) throw new InvalidDataException("answer larger than " + MaxAnswerBytes + " bytes");
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream(content.Headers.ContentLength is long n ? (int)n : 4096);
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes) throw new InvalidDataException("answer larger than " + MaxAnswerBytes + " bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private void Post(int status, string? error, byte[]? bytes)
    {
        world!.Post(() => Finish(status, error, bytes));
    }

    private void Finish(int status, string? error, byte[]? bytes)
    {
        Interlocked.Decrement(ref live);
        cancel.Dispose();
        if (disposed) return;
        StatusCode = status;
        Error = error;
        Bytes = error is null ? bytes ?? [] : null;
        IsDone = true;
        var handler = Completed;
        Completed = null;
        handler?.Invoke(this);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(15),
        };
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.ExpectContinue = false;
        return client;
    }
}
