using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

// The store file: opening and checking it, its table, and moving a broken one aside.
public static partial class KeyValueStore
{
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
                // A hand-edited kind may be any number; one we do not know reads as text, as before.
                long kind = r.GetInt64(1);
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
