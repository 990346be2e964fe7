/*
 * Keeps players and their best scores in two tables and works out rank lists from them. Subclasses
 * supply connections through OpenAsync and may replace how writes are run or read transactions
 * begin; the SQL and its parameters stay here. Every write goes through WriteAsync and counts as
 * done only after its commit, while ListAsync does its two reads in one read transaction.
 * InitAsync has to run before the other operations, since they expect the tables to exist.
 */
using System.Data.Common;
using PuffServer.Wire;

namespace PuffServer.Storage;

/// <summary>
/// The rank store in SQL that SQLite and PostgreSQL both speak (upserts with ON CONFLICT, named
/// parameters). Every value reaches the database as a parameter, never inside the SQL text.
/// </summary>
public abstract class SqlRankStore : IRankStore
{
    /// <summary>
    /// InitAsync splits this text at semicolons, so none may appear inside a statement. IF NOT
    /// EXISTS leaves existing tables untouched: a column changed here does not reach a database
    /// that already has them. The index follows the filter and order of Top.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            kind INTEGER NOT NULL, machine TEXT NOT NULL, nickname TEXT NOT NULL, country INTEGER NOT NULL,
            PRIMARY KEY (kind, machine));
        CREATE TABLE IF NOT EXISTS scores (
            kind INTEGER NOT NULL, machine TEXT NOT NULL, ranktype INTEGER NOT NULL, num REAL NOT NULL,
            PRIMARY KEY (kind, machine, ranktype));
        CREATE INDEX IF NOT EXISTS scores_by_num ON scores (kind, ranktype, num DESC, machine);
        """;

    /// <summary>
    /// A known player keeps the stored nickname and country; the reported nickname counts only for
    /// a new row.
    /// </summary>
    private const string EnsurePlayer = """
        INSERT INTO players (kind, machine, nickname, country) VALUES (@kind, @machine, @nick, 1)
        ON CONFLICT (kind, machine) DO NOTHING
        """;

    /// <summary>
    /// With 50 held, a report of 40 or 50 changes nothing and 60 replaces it.
    /// </summary>
    private const string KeepBest = """
        INSERT INTO scores (kind, machine, ranktype, num) VALUES (@kind, @machine, @type, @num)
        ON CONFLICT (kind, machine, ranktype) DO UPDATE SET num = excluded.num WHERE excluded.num > scores.num
        """;

    private const string Top = """
        SELECT s.machine, s.num, COALESCE(p.nickname, ''), COALESCE(p.country, 1)
        FROM scores s LEFT JOIN players p ON p.kind = s.kind AND p.machine = s.machine
        WHERE s.kind = @kind AND s.ranktype = @type
        ORDER BY s.num DESC, s.machine
        LIMIT @top
        """;

    /// <summary>
    /// The place is the number of scores ahead plus one, with ties broken by machine as in Top; the
    /// two orders must stay the same. For a: 90, b: 70, c: 70, machine c has two ahead and is
    /// third. A player without a score still gets a row, with num NULL and a computed place of 1.
    /// </summary>
    private const string Self = """
        SELECT p.nickname, p.country, s.num,
               (SELECT COUNT(*) FROM scores o WHERE o.kind = @kind AND o.ranktype = @type
                  AND (o.num > s.num OR (o.num = s.num AND o.machine < s.machine))) + 1
        FROM players p LEFT JOIN scores s ON s.kind = p.kind AND s.machine = p.machine AND s.ranktype = @type
        WHERE p.kind = @kind AND p.machine = @machine
        """;

    /// <summary>
    /// The nickname '1' is used only when this creates the player; an existing nickname stays.
    /// </summary>
    private const string UpsertCountry = """
        INSERT INTO players (kind, machine, nickname, country) VALUES (@kind, @machine, '1', @country)
        ON CONFLICT (kind, machine) DO UPDATE SET country = excluded.country
        """;

    /// <summary>
    /// Likewise, country 1 is only for a new player.
    /// </summary>
    private const string UpsertNick = """
        INSERT INTO players (kind, machine, nickname, country) VALUES (@kind, @machine, @nick, 1)
        ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname
        """;

    /// <summary>An open connection lent for one operation; disposing the lease gives it back (or closes it).</summary>
    protected sealed class Lease(DbConnection connection, Action<DbConnection>? giveBack) : IAsyncDisposable
    {
        public DbConnection Connection => connection;

        public ValueTask DisposeAsync()
        {
            // Without a giveBack callback the lease owns the connection and disposes it; with one,
            // the connection stays open and goes back to its lender.
            if (giveBack is null) return connection.DisposeAsync();
            giveBack(connection);
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>An open connection for one operation.</summary>
    protected abstract ValueTask<Lease> OpenAsync(CancellationToken token);

    /// <summary>Runs one write in a transaction that is committed before the task ends (SQLite groups several into one).</summary>
    protected virtual async Task WriteAsync(Func<DbConnection, DbTransaction, Task> write, CancellationToken token)
    {
        await using var lease = await OpenAsync(token);
        // If the write throws, the commit is skipped and disposing the transaction rolls it back.
        // Disposal runs in reverse order, so the transaction ends before the connection is given
        // up.
        await using var tx = await lease.Connection.BeginTransactionAsync(token);
        await write(lease.Connection, tx);
        await tx.CommitAsync(token);
    }

    public virtual async Task InitAsync(CancellationToken token)
    {
        await WriteAsync(async (c, tx) =>
        {
            foreach (var statement in Schema.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                await Exec(c, statement, token, tx);
        }, token);
    }

    public Task ReportAsync(int kind, string machine, string? nick, int rankType, float num, CancellationToken token) =>
        WriteAsync(async (c, tx) =>
        {
            // Both statements share one transaction, so a new machine's score is never committed
            // without its player row. A null nickname becomes "1".
            await Exec(c, EnsurePlayer, token, tx, ("@kind", kind), ("@machine", machine), ("@nick", nick ?? "1"));
            await Exec(c, KeepBest, token, tx, ("@kind", kind), ("@machine", machine), ("@type", rankType), ("@num", num));
        }, token);

    public async Task<RankListAnswer> ListAsync(int kind, string machine, int rankType, int top, CancellationToken token)
    {
        // These defaults are what a machine without a player row gets back.
        var answer = new RankListAnswer { RankType = rankType, UserCountryID = 1, UserNickName = "1" };
        await using var lease = await OpenAsync(token);
        var c = lease.Connection;
        // Both reads see one state of the tables: a score written between them would place the
        // asker lower than the list it gets shows.
        await using var tx = await BeginReadAsync(c, token);
        // Rows arrive best first, so the place is simply the count so far plus one.
        await using (var cmd = Command(c, Top, tx, ("@kind", kind), ("@type", rankType), ("@top", top)))
        await using (var r = await cmd.ExecuteReaderAsync(token))
        {
            while (await r.ReadAsync(token))
                answer.List.Add(new RankEntry
                {
                    Rank = answer.List.Count + 1,
                    Machine = r.GetString(0),
                    Num = Convert.ToSingle(r.GetValue(1)),
                    NickName = r.GetString(2),
                    CountryID = Convert.ToInt32(r.GetValue(3)),
                });
        }
        // The first reader is already disposed here; Npgsql allows no second command on a
        // connection while a reader is open.
        await using (var cmd = Command(c, Self, tx, ("@kind", kind), ("@type", rankType), ("@machine", machine)))
        await using (var r = await cmd.ExecuteReaderAsync(token))
        {
            if (await r.ReadAsync(token))
            {
                answer.UserNickName = r.GetString(0);
                answer.UserCountryID = Convert.ToInt32(r.GetValue(1));
                // Num must be tested, not the place: without a score the place column still reads
                // 1, and the asker would appear first.
                if (!r.IsDBNull(2))
                {
                    answer.UserNum = Convert.ToSingle(r.GetValue(2));
                    answer.UserRank = Convert.ToInt32(r.GetValue(3));
                }
            }
        }
        await tx.CommitAsync(token);
        return answer;
    }

    /// <summary>A transaction that only reads and sees one state of the tables throughout.</summary>
    protected virtual async ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken token) =>
        await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, token);

    public async Task<int> SetCountryAsync(int kind, string machine, int country, CancellationToken token)
    {
        // The upsert overwrites unconditionally, so once it is committed the value passed in is
        // the value held, and no read back is needed.
        await WriteAsync((c, tx) => Exec(c, UpsertCountry, token, tx, ("@kind", kind), ("@machine", machine), ("@country", country)), token);
        return country;
    }

    public async Task<string> SetNickNameAsync(int kind, string machine, string nick, CancellationToken token)
    {
        await WriteAsync((c, tx) => Exec(c, UpsertNick, token, tx, ("@kind", kind), ("@machine", machine), ("@nick", nick)), token);
        return nick;
    }

    /// <summary>
    /// Nothing is held at this level; a subclass that owns connections overrides this.
    /// </summary>
    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private static async Task Exec(DbConnection c, string sql, CancellationToken token, DbTransaction? tx = null, params (string Name, object Value)[] args)
    {
        await using var cmd = Command(c, sql, tx, args);
        await cmd.ExecuteNonQueryAsync(token);
    }

    /// <summary>
    /// The caller disposes the command. Values must not be null, since ADO.NET expects DBNull.Value
    /// for an SQL NULL.
    /// </summary>
    private static DbCommand Command(DbConnection c, string sql, DbTransaction? tx, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // The command has to carry the transaction open on its connection, or providers such as
        // SQLite's refuse to run it.
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }
}
