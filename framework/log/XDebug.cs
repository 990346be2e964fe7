using System.Globalization;

/// <summary>
/// The keyed logger. Every message carries a 32-bit key; it is emitted through the engine's log
/// as "[name]content" only when the key shares a bit with the active-key mask.
/// </summary>
/// <remarks>
/// No locks: the name table and the mask are set up on the main thread before other threads log,
/// and are only read afterwards. The mask is one word, written whole.
/// </remarks>
public static class XDebug
{
    private const string LineFormat = "[{0}]{1}";

    private static readonly Dictionary<uint, string> keyDic = new();
    private static uint curState;
    private static LogWriteOut? writeout;

    /// <summary>The active-key mask (0: every key off).</summary>
    public static uint State => curState;

    /// <summary>The log file writer in use, or null when none is open.</summary>
    public static LogWriteOut? WriteOut => writeout;

    /// <summary>Logs <paramref name="content"/> at information level when <paramref name="key"/> is active.</summary>
    public static void Log(object? content, uint key)
    {
        if (!Active(key)) return;
        Engine.Log.InfoFormat(LineFormat, Key2Name(key), content);
    }

    /// <summary>Logs <paramref name="content"/> at warning level when <paramref name="key"/> is active.</summary>
    public static void LogWarning(object? content, uint key)
    {
        if (!Active(key)) return;
        Engine.Log.WarningFormat(LineFormat, Key2Name(key), content);
    }

    /// <summary>Logs <paramref name="content"/> at error level when <paramref name="key"/> is active.</summary>
    public static void LogError(object? content, uint key)
    {
        if (!Active(key)) return;
        Engine.Log.ErrorFormat(LineFormat, Key2Name(key), content);
    }

    /// <summary>
    /// Logs at error level when <paramref name="key"/> is active: the key name is put in front of
    /// <paramref name="format"/> first, so the caller's placeholders count from {0} as usual.
    /// </summary>
    public static void LogErrorFormat(uint key, string? format, params object?[]? args)
    {
        if (!Active(key)) return;
        // A brace in a key name would otherwise be read as a placeholder of the composite format.
        string name = Key2Name(key).Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal);
        string composite = string.Format(CultureInfo.InvariantCulture, LineFormat, name, format);
        Engine.Log.ErrorFormat(composite, args ?? Array.Empty<object?>());
    }

    /// <summary>Whether <paramref name="key"/> shares at least one bit with the active-key mask; key 0 never does.</summary>
    public static bool Active(uint key) => (key & curState) != 0;

    /// <summary>The registered name of exactly this key value, or "NoName".</summary>
    public static string Key2Name(uint key) => keyDic.TryGetValue(key, out var name) ? name : "NoName";

    /// <summary>Replaces the whole active-key mask.</summary>
    public static void SetLogActive(uint state) => curState = state;

    /// <summary>
    /// Registers the display name of <paramref name="key"/>, replacing an earlier one. A new key is
    /// added before other threads log (the table takes no lock); renaming a key is safe at any time.
    /// </summary>
    public static void AddKeyInfo(uint key, string name) => keyDic[key] = name ?? "";

    /// <summary>
    /// Opens the log file writer at <paramref name="path"/> and keeps it as the logger's writer,
    /// releasing any writer held before. Returns null (after one error line) when the file cannot be opened.
    /// </summary>
    public static LogWriteOut? StartWriteOut(string path)
    {
        SafeReleaseWriteOut();
        writeout = LogWriteOut.Open(path);
        return writeout;
    }

    /// <summary>
    /// Releases and forgets the writer, if one is held; calling it again does nothing.
    /// Waits up to ten seconds for the writer thread to put what is queued into the file.
    /// </summary>
    public static void SafeReleaseWriteOut()
    {
        var w = writeout;
        if (w is null) return;
        writeout = null;
        w.Release();
        w.WaitForWriter(TimeSpan.FromSeconds(10));
    }
}
