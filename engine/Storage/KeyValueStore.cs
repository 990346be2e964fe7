using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The game's settings store: typed integer, float and string entries by key, kept in one SQLite
/// file in <see cref="Paths.DataDirectory"/>. Every write is committed at once as its own atomic
/// transaction, so it survives a crash of the process; <see cref="Save"/> makes everything written
/// so far survive a power loss too. Writes between <see cref="BeginBatch"/> and
/// <see cref="EndBatch"/> are committed together, all or none. Reading a missing key, or a key
/// stored as another type, returns the default given. A file that is not a valid database is
/// moved aside and the store starts empty.
/// </summary>
public static partial class KeyValueStore
{
    /// <summary>Name of the store file inside the data directory.</summary>
    public const string FileName = "keyvalue.db";

    private const int KindInt = 1, KindFloat = 2, KindString = 3;
    private const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static SqliteConnection? connection;
    private static SqliteCommand? upsert;
    private static SqliteCommand? delete;
    private static SqliteCommand? begin;
    private static SqliteCommand? commit;
    private static bool opened;
    private static int batchDepth;

    private readonly record struct Entry(int Kind, long Int, double Float, string? Text);

    /// <summary>The store file, or null while no store is open (or it could not be opened).</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Entries set or deleted since the process started: a figure for diagnostics and
    /// benchmarks. A delete of an absent key and a write inside a failed batch count too.</summary>
    public static long WriteCount { get; private set; }

    /// <summary>Opens (or creates) the store in <paramref name="dataDirectory"/>, closing any other.
    /// Until called, the first use opens the store in <see cref="Paths.DataDirectory"/>.</summary>
    public static void Open(string dataDirectory)
    {
        lock (Gate)
        {
            SaveAndCloseLocked();
            opened = true;
            var file = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                try { OpenFile(file); }
                catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
                {
                    CloseLocked();
                    opened = true;
                    MoveAside(file, e.Message);
                    OpenFile(file);
                }
                FilePath = file;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                CloseLocked();
                opened = true;
                Log.Error($"Key-value store {file} could not be opened ({e.Message}); values are kept in memory only");
            }
        }
    }

    /// <summary>Saves (see <see cref="Save"/>) and closes the store file; the next use opens it again.
    /// A batch still open is committed first.</summary>
    public static void Close()
    {
        lock (Gate) SaveAndCloseLocked();
    }

    private static void SaveAndCloseLocked()
    {
        Flush();
        SaveLocked();
        CloseLocked();
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/>
    /// when there is none or the entry holds another type.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            return TryGet(key, KindInt, out var e) ? (int)e.Int : defaultValue;
        }
    }

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/>
    /// when there is none or the entry holds another type.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            return TryGet(key, KindFloat, out var e) ? (float)e.Float : defaultValue;
        }
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/>
    /// when there is none or the entry holds another type.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static string? GetString(string key, string? defaultValue = "")
    {
        lock (Gate)
        {
            return TryGet(key, KindString, out var e) ? e.Text : defaultValue;
        }
    }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any entry there.</summary>
    public static void SetInt(string key, int value) => Write(key, new Entry(KindInt, value, 0, null), value);

    /// <summary>Stores a float under <paramref name="key"/> bit for bit (NaN and -0 included),
    /// replacing any entry there.</summary>
    // Floats are stored by their bits: exact, and NaN survives (SQLite would turn a NaN real into NULL).
    public static void SetFloat(string key, float value) => Write(key, new Entry(KindFloat, 0, value, null), (long)BitConverter.SingleToInt32Bits(value));

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public static void SetString(string key, string? value) => Write(key, new Entry(KindString, 0, 0, value ?? ""), value ?? "");

    /// <summary>Whether an entry of any type exists under <paramref name="key"/>.</summary>
    public static bool HasKey(string key)
    {
        lock (Gate)
        {
            EnsureOpen();
            return key is not null && Entries.ContainsKey(key);
        }
    }

    /// <summary>Removes the entry under <paramref name="key"/>; an absent key is no change.</summary>
    public static void DeleteKey(string key)
    {
        if (key is null) return;
        lock (Gate)
        {
            EnsureOpen();
            WriteCount++;
            if (!Entries.Remove(key) || delete is null) return;
            if (batchDepth > 0) Pending[key] = new Change(true, 0, null);
            else Run(delete, key, 0, null, "delete", key);
        }
    }

    /// <summary>Removes every entry.</summary>
    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureOpen();
            WriteCount++;
            Entries.Clear();
            if (batchDepth > 0)
            {
                Pending.Clear();
                pendingClear = true;
            }
            else ExecLogged("DELETE FROM entries", "delete all");
        }
    }

    /// <summary>Starts a group of writes that the matching <see cref="EndBatch"/> commits together
    /// (as few statements as it takes, in one transaction): after a crash either all of them are
    /// there or none. Groups nest; the outermost end commits. Reads see the group's writes at once.</summary>
    public static void BeginBatch()
    {
        lock (Gate) batchDepth++;
    }

    /// <summary>Ends the group begun by the matching <see cref="BeginBatch"/>; the outermost end
    /// commits it, so its writes then survive a crash of the process. An end without a begin is
    /// logged and ignored.</summary>
    public static void EndBatch()
    {
        lock (Gate)
        {
            if (batchDepth == 0)
            {
                Log.Error("Key-value store: EndBatch without BeginBatch; ignored");
                return;
            }
            if (--batchDepth == 0) Flush();
        }
    }

    /// <summary>Makes everything written so far survive a power loss as well: syncs the write-ahead
    /// log and folds it into the main file. Without an open store there is nothing to save.</summary>
    public static void Save()
    {
        lock (Gate) SaveLocked();
    }

    private static void SaveLocked()
    {
        // A group in progress is not cut in two: its end commits it, and the next save covers it.
        if (connection is null) return;
        try
        {
            using var cmd = connection.CreateCommand();
            // With synchronous=NORMAL a checkpoint syncs the log before copying it and the main file after.
            cmd.CommandText = "PRAGMA wal_checkpoint(FULL)";
            using var r = cmd.ExecuteReader();
            if (r.Read() && r.GetInt32(0) != 0) Log.Error("Key-value store: save could not finish its checkpoint (the file is busy)");
        }
        catch (SqliteException e) { Log.Error($"Key-value store: save failed: {e.Message}"); }
    }

    private static bool TryGet(string key, int kind, out Entry entry)
    {
        EnsureOpen();
        entry = default;
        return key is not null && Entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private static void Write(string key, Entry entry, object value)
    {
        if (key is null)
        {
            Log.Error("Key-value store: a value cannot be stored under a null key");
            return;
        }
        lock (Gate)
        {
            EnsureOpen();
            WriteCount++;
            Entries[key] = entry;
            if (upsert is null) return;
            if (batchDepth > 0) Pending[key] = new Change(false, entry.Kind, value);
            else Run(upsert, key, entry.Kind, value, "write", key);
        }
    }

    private static void Run(SqliteCommand cmd, string key, int kind, object? value, string what, string whatKey)
    {
        try
        {
            cmd.Parameters["$key"].Value = key;
            if (cmd.Parameters.Contains("$kind")) cmd.Parameters["$kind"].Value = kind;
            if (cmd.Parameters.Contains("$value")) cmd.Parameters["$value"].Value = value ?? DBNull.Value;
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Error($"Key-value store: {what} {whatKey} failed ({e.Message}); the value is kept in memory only");
        }
    }

    private static void EnsureOpen()
    {
        if (!opened) Open(Paths.DataDirectory);
    }
}
