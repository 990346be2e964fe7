using Npgsql;

namespace PuffServer.Storage;

/// <summary>
/// The rank store in PostgreSQL: the path for more than one machine, several server processes
/// sharing one database. Npgsql pools the connections; the password comes from the connection
/// string setting (or PGPASSWORD), never from code.
/// </summary>
public sealed class PostgresRankStore : SqlRankStore
{
    private readonly NpgsqlDataSource source;

    public PostgresRankStore(string connectionString)
    {
        source = NpgsqlDataSource.Create(connectionString);
    }

    protected override async ValueTask<Lease> OpenAsync(CancellationToken token) =>
        new(await source.OpenConnectionAsync(token), null);

    public override async Task InitAsync(CancellationToken token)
    {
        // Several servers may start at once against one database: one of them creates the tables.
        await using var c = await source.OpenConnectionAsync(token);
        await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_lock(5080)", c)) await lockCmd.ExecuteNonQueryAsync(token);
        try { await base.InitAsync(token); }
        finally
        {
            await using var unlock = new NpgsqlCommand("SELECT pg_advisory_unlock(5080)", c);
            await unlock.ExecuteNonQueryAsync(token);
        }
    }

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
