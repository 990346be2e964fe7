using System.Diagnostics.CodeAnalysis;
using System.Globalization;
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
public static class KeyValueStore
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
    private static bool opened;
    private static int batchDepth;
    private static bool batchOpen;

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
        if (batchOpen) Commit();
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
            JoinBatch();
            Run(delete, key, 0, null, "delete", key);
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
            JoinBatch();
            ExecLogged("DELETE FROM entries", "delete all");
        }
    }

    /// <summary>Starts a group of writes that is committed as one transaction by the matching
    /// <see cref="EndBatch"/>: after a crash either all of them are there or none. Groups nest;
    /// the outermost end commits. Reads inside a group see its writes at once.</summary>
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
            if (--batchDepth == 0 && batchOpen) Commit();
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
        // A batch in progress is not cut in two: its end commits it, and the next save covers it.
        if (connection is null || batchOpen) return;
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

    // The first write of a group opens its transaction; a group without writes costs nothing.
    private static void JoinBatch()
    {
        if (batchDepth == 0 || batchOpen || connection is null) return;
        try
        {
            Exec("BEGIN IMMEDIATE");
            batchOpen = true;
        }
        catch (SqliteException e) { Log.Error($"Key-value store: a batch could not begin ({e.Message}); its writes commit one by one"); }
    }

    private static void Commit()
    {
        batchOpen = false;
        try { Exec("COMMIT"); }
        catch (SqliteException e)
        {
            Log.Error($"Key-value store: a batch could not be committed ({e.Message}); its values are kept in memory only");
            try { Exec("ROLLBACK"); }
            catch (SqliteException) { } // already rolled back by SQLite
        }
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
            JoinBatch();
            Run(upsert, key, entry.Kind, value, "write", key);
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

    private static void OpenFile(string file)
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        connection.Open();
        Exec("PRAGMA journal_mode=WAL");
        // Each commit is appended to the log before it returns, so a crash of the process keeps it;
        // the log is synced at checkpoints (Save, and SQLite's own every 1000 pages), not per write.
        Exec("PRAGMA synchronous=NORMAL");
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new SqliteException("integrity check failed: " + result, SqliteCorrupt);
        }
        Exec("CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");
        Entries.Clear();
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, value FROM entries";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                int kind = r.GetInt32(1);
                Entries[key] = kind switch
                {
                    KindInt => new Entry(KindInt, r.IsDBNull(2) ? 0 : r.GetInt64(2), 0, null),
                    KindFloat => new Entry(KindFloat, 0, r.GetValue(2) switch
                    {
                        long bits => BitConverter.Int32BitsToSingle((int)bits),
                        double d => d,
                        _ => 0,
                    }, null),
                    _ => new Entry(KindString, 0, 0, r.IsDBNull(2) ? "" : Convert.ToString(r.GetValue(2), CultureInfo.InvariantCulture)),
                };
            }
        }
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.Prepare();
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM entries WHERE key = $key";
        delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();
    }

    private static void ExecLogged(string sql, string what)
    {
        if (connection is null) return;
        try { Exec(sql); }
        catch (SqliteException e) { Log.Error($"Key-value store: {what} failed: {e.Message}"); }
    }

    private static void Exec(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static void MoveAside(string file, string reason)
    {
        var suffix = ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(file, file + suffix);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(file + side)) File.Move(file + side, file + side + suffix);
            Log.Error($"Key-value store {file} is not a valid database ({reason}); moved aside to {Path.GetFileName(file)}{suffix}, starting empty");
        }
        catch (IOException e)
        {
            Log.Error($"Key-value store {file} is not a valid database ({reason}) and could not be moved aside: {e.Message}");
            throw;
        }
    }

    private static void CloseLocked()
    {
        batchOpen = false;
        upsert?.Dispose();
        delete?.Dispose();
        connection?.Dispose();
        upsert = delete = null;
        connection = null;
        Entries.Clear();
        FilePath = null;
        opened = false;
    }
}
