using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace PuffServer.Storage;

/// <summary>
/// The rank store in one SQLite file (write-ahead log). Writes go through one connection at a
/// time, so concurrent requests never meet a busy database; reads use a pool of open connections.
/// </summary>
public sealed class SqliteRankStore : SqlRankStore
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly ConcurrentBag<SqliteConnection> idle = new();
    private readonly Action<DbConnection> giveBack;

    public SqliteRankStore(string connectionString)
    {
        giveBack = c => idle.Add((SqliteConnection)c);
        var b = new SqliteConnectionStringBuilder(connectionString) { Pooling = false };
        if (b.DataSource is { Length: > 0 } file && b.Mode != SqliteOpenMode.Memory)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        this.connectionString = b.ToString();
    }

    protected override async ValueTask<Lease> OpenAsync(CancellationToken token)
    {
        if (idle.TryTake(out var c)) return new Lease(c, giveBack);
        c = new SqliteConnection(connectionString);
        await c.OpenAsync(token);
        using (var cmd = c.CreateCommand())
        {
            // WAL: readers do not block the writer; NORMAL: a commit survives a crash of this process.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;";
            await cmd.ExecuteNonQueryAsync(token);
        }
        return new Lease(c, giveBack);
    }

    protected override async Task WriteAsync(Func<DbConnection, Task> write, CancellationToken token)
    {
        await writeGate.WaitAsync(token);
        try { await base.WriteAsync(write, token); }
        finally { writeGate.Release(); }
    }

    public override ValueTask DisposeAsync()
    {
        while (idle.TryTake(out var c)) c.Dispose();
        return ValueTask.CompletedTask;
    }
}
