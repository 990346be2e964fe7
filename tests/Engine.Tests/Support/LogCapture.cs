using System.Collections.Concurrent;
using Engine;

namespace Engine.Tests.Support;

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

    public IEnumerable<string> Errors => lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    private void OnMessage(string message, string stack, LogLevel level) => lines.Enqueue((message, level));

    public void Dispose()
    {
        Log.MessageLoggedThreaded -= OnMessage;
        Log.ConsoleEnabled = consoleWas;
    }
}
