namespace TovBasic.AD;

/// <summary>
/// One GET of a rule file, polled from the main thread: <see cref="IsDone"/>, then
/// <see cref="Error"/> (empty on success) and <see cref="Data"/>.
/// </summary>
internal sealed class RuleFileDownload : IDisposable
{
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly CancellationTokenSource cancel;
    private readonly Task<byte[]> task;

    public RuleFileDownload(string url, TimeSpan timeout)
    {
        Url = url;
        cancel = new CancellationTokenSource(timeout);
        task = Fetch(url, cancel.Token);
    }

    public string Url { get; }

    public bool IsDone => task.IsCompleted;

    /// <summary>Empty when the body arrived with a success status; otherwise why not.</summary>
    public string Error => !task.IsCompleted ? "" : task.IsCompletedSuccessfully ? "" : Describe(task.Exception?.GetBaseException());

    public byte[] Data => task.IsCompletedSuccessfully ? task.Result : Array.Empty<byte>();

    private static async Task<byte[]> Fetch(string url, CancellationToken token)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("not an http(s) address: " + url);
        using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException("HTTP " + (int)response.StatusCode);
        return await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
    }

    private static string Describe(Exception? e) => e switch
    {
        null => "failed",
        OperationCanceledException => "timeout",
        _ => string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message,
    };

    public void Dispose()
    {
        cancel.Cancel();
        cancel.Dispose();
    }
}
