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

    /// <summary>Connections kept when the connection string names no "Maximum Pool Size".</summary>
    public const int DefaultPoolSize = 50;

    public PostgresRankStore(string connectionString)
    {
        // Npgsql's own default pool (100) is as large as PostgreSQL's default connection limit, part of
        // which the database keeps for itself: a burst of requests was refused by the database instead
        // of waiting for a pooled connection. Several servers may share one database, too.
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        if (!NamesPoolSize(connectionString)) b.MaxPoolSize = DefaultPoolSize;
        source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    private static bool NamesPoolSize(string connectionString)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return given.Keys.Cast<string>().Any(k => k.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant() is "maxpoolsize" or "maximumpoolsize");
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
