/*
 * Subscribes to the engine's static threaded log event when constructed and unsubscribes when
 * disposed, and guards the list with a lock because messages can arrive from several threads.
 */
using Engine;

namespace Framework.Log.Tests.Support;

/// <summary>Collects what reaches the engine's threaded log stream while it is alive; the console stays quiet.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(string Message, LogLevel Level)> lines = new();
    private readonly bool consoleWas;

    public LogCapture()
    {
        consoleWas = Engine.Log.ConsoleEnabled;
        Engine.Log.ConsoleEnabled = false;
        Engine.Log.MessageLoggedThreaded += OnMessage;
    }

    public IReadOnlyList<(string Message, LogLevel Level)> Lines
    {
        // Returns a copy, so a test can enumerate it while OnMessage is adding more.
        get { lock (lines) return lines.ToArray(); }
    }

    private void OnMessage(string message, string stack, LogLevel level)
    {
        lock (lines) lines.Add((message, level));
    }

    public void Dispose()
    {
        Engine.Log.MessageLoggedThreaded -= OnMessage;
        Engine.Log.ConsoleEnabled = consoleWas;
    }
}
