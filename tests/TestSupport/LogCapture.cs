using System.Collections.Concurrent;
using Engine;

namespace TestSupport;

/// <summary>
/// Collects log lines for the duration of a test (they arrive on the logging thread).
/// A quiet capture also keeps them off the console while it lasts.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(string Message, LogLevel Level)> lines = new();
    private readonly bool consoleWas = Log.ConsoleEnabled;

    public LogCapture(bool quiet = false)
    {
        if (quiet) Log.ConsoleEnabled = false;
        Log.MessageLoggedThreaded += OnMessage;
    }

    public IReadOnlyList<(string Message, LogLevel Level)> Lines => lines.ToArray();

    public IEnumerable<string> Messages => lines.Select(l => l.Message);

    public IEnumerable<string> Errors => lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>Whether a line containing <paramref name="text"/> has arrived so far.</summary>
    public bool Contains(string text)
    {
        foreach (var (message, _) in lines)
            if (message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Waits up to a second for a line containing <paramref name="text"/>: the log stream is threaded.</summary>
    public bool WaitFor(string text, int milliseconds = 1000)
    {
        var until = Environment.TickCount64 + milliseconds;
        while (!Contains(text))
        {
            if (Environment.TickCount64 > until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private void OnMessage(string message, string stack, LogLevel level) => lines.Enqueue((message, level));

    public void Dispose()
    {
        Log.MessageLoggedThreaded -= OnMessage;
        Log.ConsoleEnabled = consoleWas;
    }
}
