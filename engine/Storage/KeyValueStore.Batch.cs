/*
 * Gathers store changes in memory and writes each group to SQLite in as few statements as it can.
 * Flush splits the group into sets and deletes, cuts both into chunks, and runs them through
 * commands that RowsCommand prepares and caches by row count. Those commands belong to the open
 * connection, so CloseLocked disposes them along with it. The scratch lists and cached commands
 * are static and reused, so two flushes must not overlap.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

// Writes between BeginBatch and EndBatch: one statement per 32 rows, in one transaction.
public static partial class KeyValueStore
{
    // The changes of the group in progress, one per key (the last wins): a value, or a delete.
    private static readonly Dictionary<string, Change> Pending = new(StringComparer.Ordinal);
    private static readonly List<KeyValuePair<string, Change>> PendingSets = new();
    private static readonly List<string> PendingDeletes = new();
    /// <summary>
    /// Empties the whole table before the group's other changes are applied, so sets pending beside
    /// it survive.
    /// </summary>
    private static bool pendingClear;
    /// <summary>
    /// Keyed by row count, 1 to RowsPerStatement, because the SQL text differs for each count.
    /// </summary>
    private static readonly Dictionary<int, SqliteCommand> UpsertRows = new();
    private static readonly Dictionary<int, SqliteCommand> DeleteRows = new();
    private const int RowsPerStatement = 32;

    private readonly record struct Change(bool Delete, int Kind, object? Value);

    // Commits the pending group: one multi-row upsert and one multi-key delete (more only past
    // RowsPerStatement), in a transaction when it takes more than one statement.
    private static void Flush()
    {
        if (Pending.Count == 0 && !pendingClear) return;
        // With no open connection the group is dropped, so it cannot leak into a file opened
        // later.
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
        // A clear, 40 sets and 3 deletes give 1 + 2 + 1 = 4 statements. A single statement is
        // atomic by itself in SQLite and needs no transaction.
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
                    // Parameters follow the order RowsCommand adds them, three per row: row 2
                    // fills 6, 7 and 8.
                    var (key, change) = PendingSets[at + i];
                    cmd.Parameters[3 * i].Value = key;
                    cmd.Parameters[3 * i + 1].Value = change.Kind;
                    cmd.Parameters[3 * i + 2].Value = change.Value ?? DBNull.Value;
                }
                cmd.ExecuteNonQuery();
            }
            // Pending holds one change per key, so no key is both set and deleted, and these may
            // follow the upserts.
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
                // Otherwise the connection could stay inside the transaction and the next BEGIN
                // would fail.
                try { Exec("ROLLBACK"); }
                catch (SqliteException) { } // SQLite rolled back already
            }
        }
        finally
        {
            // Also runs after a failure, so a failed group is not retried.
            Pending.Clear();
            PendingSets.Clear();
            PendingDeletes.Clear();
            pendingClear = false;
        }
    }

    /// <summary>
    /// Rounds up: 0 rows give 0, 32 give 1, 33 give 2.
    /// </summary>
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
                // Has no fixed type, since the value may be a number, text or NULL.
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
        // Stored only once prepared, so a failed Prepare leaves nothing in the cache.
        cache[n] = cmd;
        return cmd;
    }
}
