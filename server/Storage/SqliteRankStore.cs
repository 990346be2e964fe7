using System.Collections.Concurrent;
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace PuffServer.Storage;

/// <summary>
/// The rank store in one SQLite file (write-ahead log). SQLite takes one writer at a time, so one
/// writer task commits the writes that queued up meanwhile in one transaction (group commit); a
/// request's task ends only after its write is committed. Reads use a pool of open connections.
/// </summary>
public sealed class SqliteRankStore : SqlRankStore
{
    private const int MaxBatch = 256;

    private readonly string connectionString;
    private readonly ConcurrentBag<SqliteConnection> idle = new();
    private readonly Action<DbConnection> giveBack;
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly List<PendingWrite> batch = new(MaxBatch);
    private Task? writer;
    private SqliteConnection? writeConnection;

    private sealed record PendingWrite(Func<DbConnection, DbTransaction, Task> Write, TaskCompletionSource Done, CancellationToken Token);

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

    public override async Task InitAsync(CancellationToken token)
    {
        writeConnection = await OpenRaw(token);
        writer = Task.Run(WriteLoop, CancellationToken.None);
        await base.InitAsync(token);
    }

    protected override async ValueTask<Lease> OpenAsync(CancellationToken token)
    {
        if (idle.TryTake(out var c)) return new Lease(c, giveBack);
        return new Lease(await OpenRaw(token), giveBack);
    }

    private async Task<SqliteConnection> OpenRaw(CancellationToken token)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(token);
        using var cmd = c.CreateCommand();
        // WAL: readers do not block the writer; NORMAL: a commit survives a crash of this process.
        cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;";
        await cmd.ExecuteNonQueryAsync(token);
        return c;
    }

    // Deferred: a read takes no write lock, and in the write-ahead log it keeps the snapshot of its first read.
    protected override ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken token) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    protected override Task WriteAsync(Func<DbConnection, DbTransaction, Task> write, CancellationToken token)
    {
        var pending = new PendingWrite(write, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), token);
        if (!writes.Writer.TryWrite(pending)) return Task.FromException(new ObjectDisposedException(nameof(SqliteRankStore)));
        return pending.Done.Task;
    }

    private async Task WriteLoop()
    {
        var c = writeConnection!;
        while (await writes.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && writes.Reader.TryRead(out var p))
                if (!p.Token.IsCancellationRequested) batch.Add(p);
                else p.Done.TrySetCanceled(p.Token);
            if (batch.Count == 0) continue;
            try
            {
                using var tx = c.BeginTransaction();
                foreach (var p in batch) await p.Write(c, tx);
                tx.Commit();
                foreach (var p in batch) p.Done.TrySetResult();
            }
            catch (Exception) when (batch.Count > 1)
            {
                // One bad write must not fail the others: redo them one by one.
                foreach (var p in batch)
                {
                    try
                    {
                        using var tx = c.BeginTransaction();
                        await p.Write(c, tx);
                        tx.Commit();
                        p.Done.TrySetResult();
                    }
                    catch (Exception one) { p.Done.TrySetException(one); }
                }
            }
            catch (Exception e)
            {
                batch[0].Done.TrySetException(e);
            }
        }
    }

    public override async ValueTask DisposeAsync()
    {
        writes.Writer.TryComplete();
        if (writer is not null) await writer;
        writeConnection?.Dispose();
        while (idle.TryTake(out var c)) c.Dispose();
    }
}
