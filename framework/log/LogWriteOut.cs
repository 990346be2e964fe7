using System.Globalization;
using System.Text;
using Engine;

/// <summary>
/// The log file writer: receives every message of the engine's threaded log stream on the thread
/// that logged it, timestamps it, queues it under a lock and wakes a background thread that
/// appends it to the log file. Producers do no file work.
/// </summary>
public sealed class LogWriteOut
{
    /// <summary>One queued message, copied into the queue by value.</summary>
    public readonly struct LogItem
    {
        /// <summary>The log text as the engine delivered it.</summary>
        public readonly string messageString;

        /// <summary>The stack trace the engine delivered with it (may be empty).</summary>
        public readonly string stackTrace;

        /// <summary>The engine's level of the message.</summary>
        public readonly LogLevel logType;

        /// <summary>Local time at the moment the item was queued.</summary>
        public readonly DateTime time;

        /// <summary>Makes an item from its four parts.</summary>
        public LogItem(string messageString, string stackTrace, LogLevel logType, DateTime time)
        {
            this.messageString = messageString;
            this.stackTrace = stackTrace;
            this.logType = logType;
            this.time = time;
        }
    }

    private Queue<LogItem> m_vLogs = new();
    private readonly ManualResetEventSlim m_writeEvent = new(false);
    private readonly object m_writeObject = new();
    private volatile bool isOpen;

    // Release signals before it clears IsOpen, so a writer woken by that signal can still read
    // IsOpen as true and go back to waiting; waking now and then lets it see the release anyway.
    private static readonly TimeSpan RecheckInterval = TimeSpan.FromMilliseconds(100);

    // The writer thread swaps this with m_vLogs under the lock, so draining never allocates.
    private Queue<LogItem> draining = new();
    private readonly TextWriter output;
    private readonly Thread thread;
    private readonly char[] stampBuffer = new char[32];
    private bool reportedWriteFailure;

    private LogWriteOut(string path, TextWriter output)
    {
        Path = path;
        this.output = output;
        isOpen = true;
        Engine.Log.MessageLoggedThreaded += OnLogMessageThread;
        thread = new Thread(WriterLoop) { IsBackground = true, Name = "LogWriteOut" };
        thread.Start();
    }

    /// <summary>True while the writer runs; cleared by <see cref="Release"/>.</summary>
    public bool IsOpen => isOpen;

    /// <summary>Full path of the log file.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens (appending to) the log file at <paramref name="path"/>, creating its folder, and starts
    /// the writer. Returns null after one error line when the file cannot be opened.
    /// </summary>
    public static LogWriteOut? Open(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Engine.Log.Error("log file not opened: no path given");
            return null;
        }
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            string? dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read, 1 << 16);
            var writer = new StreamWriter(stream, new UTF8Encoding(false), 1 << 16) { AutoFlush = false };
            return new LogWriteOut(full, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Log.Error("log file not opened: " + path + " (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>
    /// The handler on the engine's threaded log stream; runs on the logging thread. One timestamp,
    /// one append under the lock, then the writer is signalled outside the lock.
    /// </summary>
    public void OnLogMessageThread(string condition, string stackTrace, LogLevel type)
    {
        lock (m_writeObject)
        {
            var now = DateTime.Now;
            m_vLogs.Enqueue(new LogItem(condition, stackTrace, type, now));
        }
        m_writeEvent.Set();
    }

    /// <summary>
    /// Ends the writer: wakes it, clears <see cref="IsOpen"/> and leaves the log stream. What is still
    /// queued is written by the writer thread before it closes the file.
    /// </summary>
    public void Release()
    {
        m_writeEvent.Set();
        isOpen = false;
        Engine.Log.MessageLoggedThreaded -= OnLogMessageThread;
    }

    /// <summary>After <see cref="Release"/>: waits until the writer thread has written everything and closed the file.</summary>
    public bool WaitForWriter(TimeSpan timeout) => thread.Join(timeout);

    private void WriterLoop()
    {
        while (true)
        {
            m_writeEvent.Wait(RecheckInterval);
            // Read after waking: Release signals before it clears the flag.
            bool open = isOpen;
            // Reset before draining: a message queued after the drain sets the event again.
            m_writeEvent.Reset();
            Drain();
            if (!open)
            {
                Drain();
                break;
            }
        }
        try { output.Dispose(); }
        catch (IOException e) { ReportWriteFailure(e); }
    }

    private void Drain()
    {
        Queue<LogItem> batch;
        lock (m_writeObject)
        {
            if (m_vLogs.Count == 0) return;
            batch = m_vLogs;
            m_vLogs = draining;
            draining = batch;
        }
        try
        {
            while (batch.Count > 0) WriteItem(batch.Dequeue());
            output.Flush();
        }
        catch (IOException e)
        {
            batch.Clear();
            ReportWriteFailure(e);
        }
    }

    private void WriteItem(in LogItem item)
    {
        if (item.time.TryFormat(stampBuffer, out int n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            output.Write(stampBuffer, 0, n);
        output.Write(item.logType switch
        {
            LogLevel.Info => " [Info] ",
            LogLevel.Warning => " [Warning] ",
            LogLevel.Error => " [Error] ",
            _ => " [Exception] ",
        });
        output.Write(item.messageString);
        output.Write('\n');
        if (!string.IsNullOrEmpty(item.stackTrace))
        {
            output.Write(item.stackTrace.AsSpan().TrimEnd());
            output.Write('\n');
        }
    }

    private void ReportWriteFailure(Exception e)
    {
        // Not through the engine's log: that would queue another line for this same writer.
        if (reportedWriteFailure) return;
        reportedWriteFailure = true;
        Console.Error.WriteLine("log file write failed: " + Path + " (" + e.Message + ")");
    }
}
