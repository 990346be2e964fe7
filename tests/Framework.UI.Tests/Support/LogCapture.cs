/*
 * Hooks the engine's threaded log event and swaps the XDebug key state until Dispose, which must
 * run or the static handler and the changed keys would carry over into later tests.
 */
using Engine;

namespace Framework.UI.Tests.Support;

/// <summary>Collects log lines while alive; optionally opens keys of the keyed logger.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> lines = new();
    private readonly uint previousKeys;

    public LogCapture(uint keys = 0)
    {
        // Read before SetLogActive replaces it, so that Dispose can put it back.
        previousKeys = XDebug.State;
        XDebug.SetLogActive(keys);
        Log.MessageLoggedThreaded += OnMessage;
    }

    public IReadOnlyList<string> Lines
    {
        // Messages can arrive on other threads, so readers get a copy made under the lock that
        // OnMessage also takes.
        get { lock (lines) return lines.ToArray(); }
    }

    public bool Contains(string part)
    {
        foreach (var line in Lines)
            if (line.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }

    private void OnMessage(string message, string stack, LogLevel level)
    {
        lock (lines) lines.Add(message);
    }

    public void Dispose()
    {
        Log.MessageLoggedThreaded -= OnMessage;
        XDebug.SetLogActive(previousKeys);
    }
}
