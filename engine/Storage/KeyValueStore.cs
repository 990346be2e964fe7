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
    private static SqliteCommand? begin;
    private static SqliteCommand? commit;
    private static bool opened;
    private static int batchDepth;

    // The changes of the group in progress, one per key (the last wins): a value, or a delete.
    private static readonly Dictionary<string, Change> Pending = new(StringComparer.Ordinal);
    private static readonly List<KeyValuePair<string, Change>> PendingSets = new();
    private static readonly List<string> PendingDeletes = new();
    private static bool pendingClear;
    private static readonly Dictionary<int, SqliteCommand> UpsertRows = new();
    private static readonly Dictionary<int, SqliteCommand> DeleteRows = new();
    private const int RowsPerStatement = 32;

    private readonly record struct Change(bool Delete, int Kind, object? Value);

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

    // Commits the pending group: one multi-row upsert and one multi-key delete (more only past
    // RowsPerStatement), in a transaction when it takes more than one statement.
    private static void Flush()
    {
        if (Pending.Count == 0 && !pendingClear) return;
        if (connection is null)
        {
            Pending.Clear();
            pendingClear = false;
            return;
        }
        PendingSets.Clear();
        PendingDeletes.Clear();
        foreach (var change in Pending)
        {
            if (change.Value.Delete) PendingDeletes.Add(change.Key);
            else PendingSets.Add(change);
        }
        int statements = (pendingClear ? 1 : 0) + Chunks(PendingSets.Count) + Chunks(PendingDeletes.Count);
        bool transaction = statements > 1;
        try
        {
            if (transaction) begin!.ExecuteNonQuery();
            if (pendingClear) Exec("DELETE FROM entries");
            for (int at = 0; at < PendingSets.Count; at += RowsPerStatement)
            {
                int n = Math.Min(RowsPerStatement, PendingSets.Count - at);
                var cmd = RowsCommand(UpsertRows, n, upsert: true);
                for (int i = 0; i < n; i++)
                {
                    var (key, change) = PendingSets[at + i];
                    cmd.Parameters[3 * i].Value = key;
                    cmd.Parameters[3 * i + 1].Value = change.Kind;
                    cmd.Parameters[3 * i + 2].Value = change.Value ?? DBNull.Value;
                }
                cmd.ExecuteNonQuery();
            }
            for (int at = 0; at < PendingDeletes.Count; at += RowsPerStatement)
            {
                int n = Math.Min(RowsPerStatement, PendingDeletes.Count - at);
                var cmd = RowsCommand(DeleteRows, n, upsert: false);
                for (int i = 0; i < n; i++) cmd.Parameters[i].Value = PendingDeletes[at + i];
                cmd.ExecuteNonQuery();
            }
            if (transaction) commit!.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Error($"Key-value store: a group of {Pending.Count} writes could not be committed ({e.Message}); its values are kept in memory only");
            if (transaction)
            {
                try { Exec("ROLLBACK"); }
                catch (SqliteException) { } // SQLite rolled back already
            }
        }
        finally
        {
            Pending.Clear();
            PendingSets.Clear();
            PendingDeletes.Clear();
            pendingClear = false;
        }
    }

    private static int Chunks(int rows) => (rows + RowsPerStatement - 1) / RowsPerStatement;

    // A prepared statement for n rows, made once per size.
    private static SqliteCommand RowsCommand(Dictionary<int, SqliteCommand> cache, int n, bool upsert)
    {
        if (cache.TryGetValue(n, out var cmd)) return cmd;
        var sql = new System.Text.StringBuilder(upsert ? "INSERT INTO entries (key, kind, value) VALUES " : "DELETE FROM entries WHERE key IN (");
        cmd = connection!.CreateCommand();
        for (int i = 0; i < n; i++)
        {
            if (i > 0) sql.Append(", ");
            if (upsert)
            {
                sql.Append(CultureInfo.InvariantCulture, $"($k{i}, $t{i}, $v{i})");
                cmd.Parameters.Add($"$k{i}", SqliteType.Text);
                cmd.Parameters.Add($"$t{i}", SqliteType.Integer);
                cmd.Parameters.Add(new SqliteParameter { ParameterName = $"$v{i}" });
            }
            else
            {
                sql.Append(CultureInfo.InvariantCulture, $"$k{i}");
                cmd.Parameters.Add($"$k{i}", SqliteType.Text);
            }
        }
        sql.Append(upsert ? " ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value" : ")");
        cmd.CommandText = sql.ToString();
        cmd.Prepare();
        cache[n] = cmd;
        return cmd;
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
        EnsureTable();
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
        begin = connection.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.Prepare();
        commit = connection.CreateCommand();
        commit.CommandText = "COMMIT";
        commit.Prepare();
    }

    // Entries sit in one b-tree ordered by key (no separate rowid table and key index), so the few
    // entries one list edit touches, whose keys share a prefix, mostly share a page: fewer pages to
    // write per commit. A file from before is converted once, in one transaction.
    private const string TableSql = "CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private static void EnsureTable()
    {
        string? sql;
        using (var find = connection!.CreateCommand())
        {
            find.CommandText = "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'entries'";
            sql = find.ExecuteScalar() as string;
        }
        if (sql is null)
        {
            Exec(TableSql);
            return;
        }
        if (sql.Contains("WITHOUT ROWID", StringComparison.OrdinalIgnoreCase)) return;
        Exec("BEGIN IMMEDIATE");
        try
        {
            Exec(TableSql.Replace("TABLE entries", "TABLE entries_keyed"));
            Exec("INSERT INTO entries_keyed (key, kind, value) SELECT key, kind, value FROM entries");
            Exec("DROP TABLE entries");
            Exec("ALTER TABLE entries_keyed RENAME TO entries");
            Exec("COMMIT");
        }
        catch (SqliteException)
        {
            Exec("ROLLBACK");
            throw;
        }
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
        Pending.Clear();
        pendingClear = false;
        foreach (var cmd in UpsertRows.Values) cmd.Dispose();
        foreach (var cmd in DeleteRows.Values) cmd.Dispose();
        UpsertRows.Clear();
        DeleteRows.Clear();
        upsert?.Dispose();
        delete?.Dispose();
        begin?.Dispose();
        commit?.Dispose();
        connection?.Dispose();
        upsert = delete = begin = commit = null;
        connection = null;
        Entries.Clear();
        FilePath = null;
        opened = false;
    }
}
