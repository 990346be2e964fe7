/*
 * Exercises the store's queued writes, where several reports may share one commit. A second
 * connection takes SQLite's write lock, reports pile up behind it, and COMMIT releases them
 * together; the results are then read from the report tasks and the ranking. Each test has its own
 * database file in a temporary folder.
 */
using Microsoft.Data.Sqlite;
using PuffServer.Storage;
using Server.Tests.Support;
using Xunit;

namespace Server.Tests.Behavior;

public sealed class GroupCommitTests : IDisposable
{
    private readonly TempDir data = new();

    public void Dispose() => data.Dispose();

    private string DbFile => Path.Combine(data.Path, "stats.db");

    private async Task<SqliteRankStore> StartedStore()
    {
        var store = new SqliteRankStore("Data Source=" + DbFile);
        // Has to finish before OpenRefusingBad, whose trigger needs the scores table to exist.
        await store.InitAsync(CancellationToken.None);
        return store;
    }

    /// <summary>A second connection to the store's file, whose database now refuses a score of the machine "bad".</summary>
    private SqliteConnection OpenRefusingBad()
    {
        // Without pooling, disposing the connection really closes the file, so the folder can be
        // deleted.
        var other = new SqliteConnection("Data Source=" + DbFile + ";Pooling=False");
        other.Open();
        // The trigger is stored in the database, so it also acts on the store's own connection.
        // ABORT undoes only the failing statement and leaves the surrounding transaction open.
        Exec(other, "CREATE TRIGGER refuse BEFORE INSERT ON scores WHEN NEW.machine = 'bad' BEGIN SELECT RAISE(ABORT, 'refused by test'); END");
        return other;
    }

    [Fact]
    public async Task A_failing_write_in_a_group_fails_alone_and_a_cancelled_one_is_dropped()
    {
        await using var store = await StartedStore();
        using var other = OpenRefusingBad();
        // Holding the write lock keeps the writer busy on the first write while the rest queue up behind it.
        Exec(other, "BEGIN IMMEDIATE");

        var first = store.ReportAsync(1, "first", "F", 1, 1, CancellationToken.None);
        var bad = store.ReportAsync(1, "bad", "B", 1, 99, CancellationToken.None);
        // This token is cancelled before the call is even made.
        var cancelled = store.ReportAsync(1, "gone", "G", 1, 98, new CancellationToken(true));
        var good = Enumerable.Range(0, 5).Select(i => store.ReportAsync(1, "m" + i, "M", 1, 10 + i, CancellationToken.None)).ToArray();
        // Must come before the awaits, as no report can be written while this connection holds the
        // lock.
        Exec(other, "COMMIT");

        await first;
        await Task.WhenAll(good);
        var error = await Assert.ThrowsAsync<SqliteException>(() => bad);
        Assert.Contains("refused by test", error.Message);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
        var list = await store.ListAsync(1, "m0", 1, 10, CancellationToken.None);
        // Highest points first: 14 down to 10, then 1. Had "bad" (99) or "gone" (98) been stored,
        // they would lead the list.
        Assert.Equal(["m4", "m3", "m2", "m1", "m0", "first"], list.List.Select(e => e.Machine));
        Assert.Equal(5, list.UserRank);
    }

    [Fact]
    public async Task A_burst_larger_than_one_group_is_committed_in_full_and_a_lone_failing_write_still_fails()
    {
        await using var store = await StartedStore();
        using var other = OpenRefusingBad();
        Exec(other, "BEGIN IMMEDIATE");

        var burst = Enumerable.Range(0, 600).Select(i => store.ReportAsync(1, "b" + i, "B", 1, i, CancellationToken.None)).ToArray();
        Exec(other, "COMMIT");

        // The time limit turns a stalled writer into a failure instead of a hanging test.
        await Task.WhenAll(burst).WaitAsync(TimeSpan.FromSeconds(20));
        var list = await store.ListAsync(1, "b0", 1, 3, CancellationToken.None);
        Assert.Equal(["b599", "b598", "b597"], list.List.Select(e => e.Machine));
        // b0 has 0 points, the lowest, so rank 600 shows that the other 599 were stored as well.
        Assert.Equal(600, list.UserRank);
        // Sent once the burst is done, so this write has no others to share a group with.
        var error = await Assert.ThrowsAsync<SqliteException>(() => store.ReportAsync(1, "bad", "B", 1, 1, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Contains("refused by test", error.Message);
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
