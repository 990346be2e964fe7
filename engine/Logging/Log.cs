namespace Engine;

/// <summary>How serious a log message is.</summary>
public enum LogLevel
{
    /// <summary>Progress and facts worth noting.</summary>
    Info,
    /// <summary>Something odd that the system worked around.</summary>
    Warning,
    /// <summary>Something failed, and the operation was refused or left out.</summary>
    Error,
    /// <summary>An exception caught by the engine (a hook that threw).</summary>
    Exception,
}

/// <summary>
/// The console log. <see cref="MessageLoggedThreaded"/> is raised on the thread that logged,
/// so listeners must be thread-safe.
/// </summary>
public static class Log
{
    private static readonly object ConsoleLock = new();

    /// <summary>Raised for every message, on the logging thread: (message, stack trace, level).</summary>
    public static event Action<string, string, LogLevel>? MessageLoggedThreaded;

    /// <summary>Lowest level written to the console; tests and benchmarks may raise it.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether messages go to standard output at all.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Logs <paramref name="message"/> at info level.</summary>
    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null", "");

    /// <summary>Logs <paramref name="message"/> at warning level.</summary>
    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null", "");

    /// <summary>Logs <paramref name="message"/> at error level, with the caller's stack trace.</summary>
    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null", Environment.StackTrace);

    /// <summary>Logs an exception's type, message and stack trace.</summary>
    public static void Exception(Exception e) => Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    /// <summary>Logs a format string with arguments (invariant culture) at info level; a bad format logs the format as it is.</summary>
    public static void InfoFormat(string format, params object?[] args) => Info(SafeFormat(format, args));

    /// <summary>Logs a format string with arguments at warning level; a bad format logs the format as it is.</summary>
    public static void WarningFormat(string format, params object?[] args) => Warning(SafeFormat(format, args));

    /// <summary>Logs a format string with arguments at error level; a bad format logs the format as it is.</summary>
    public static void ErrorFormat(string format, params object?[] args) => Error(SafeFormat(format, args));

    // Logging never throws at its caller: a missing format reads "Null", a missing argument list is none.
    private static string SafeFormat(string? format, object?[]? args)
    {
        if (format is null) return "Null";
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args ?? []); }
        catch (FormatException) { return format; }
    }

    private static void Write(LogLevel level, string message, string stack)
    {
        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            lock (ConsoleLock)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine(level switch
                {
                    LogLevel.Info => message,
                    LogLevel.Warning => "Warning: " + message,
                    _ => "Error: " + message,
                });
            }
        }
        var handler = MessageLoggedThreaded;
        if (handler is null) return;
        // One listener at a time, so a faulty one does not silence the rest (the log file among them).
        foreach (var listener in Delegate.EnumerateInvocationList(handler))
        {
            try { listener(message, stack, level); }
            catch (System.Exception e) { Console.Error.WriteLine("log listener failed: " + e.Message); }
        }
    }
}
