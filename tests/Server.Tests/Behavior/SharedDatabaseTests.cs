/*
 * Checks how several PostgreSQL stores behave on one shared database, using PostgresRankStore
 * directly without a web server. One test initialises six stores at the same time and reads
 * through one what the others wrote; the other counts the connections that a capped pool really
 * opens. Both drop the tables first, so InitAsync must run before a score is reported or a list
 * read.
 */
using PuffServer.Storage;
using Server.Tests.Support;
using Xunit;

namespace Server.Tests.Behavior;

public sealed class SharedDatabaseTests
{
    [PostgresFact]
    public async Task Servers_starting_at_once_on_an_empty_database_all_start_and_share_their_scores()
    {
        Stores.DropTables();
        // Each store stands for a server process of its own; ToArray keeps the Select from
        // building new stores each time it is enumerated.
        var stores = Enumerable.Range(0, 6).Select(_ => new PostgresRankStore(Stores.PostgresConnection!)).ToArray();
        try
        {
            // Each start creates the tables if they are missing; starting together must not trip over one another.
            await Task.WhenAll(stores.Select(s => Task.Run(() => s.InitAsync(CancellationToken.None))));
            for (int i = 0; i < stores.Length; i++)
                await stores[i].ReportAsync(1, "s" + i, "S" + i, 1, i, CancellationToken.None);

            // Store 0 reads scores written through the other five, so the list is complete only if
            // they share the tables.
            var list = await stores[0].ListAsync(1, "s5", 1, 10, CancellationToken.None);

            Assert.Equal(["s5", "s4", "s3", "s2", "s1", "s0"], list.List.Select(e => e.Machine));
            Assert.Equal(1, list.UserRank);
        }
        finally
        {
            foreach (var s in stores) await s.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task A_pool_size_named_in_the_connection_string_caps_the_connections_a_server_opens()
    {
        Stores.DropTables();
        // The application name marks this store's connections in pg_stat_activity, so other
        // sessions on the server are not counted.
        const string name = "puff-pool-cap";
        await using var store = new PostgresRankStore(Stores.PostgresConnection + ";Maximum Pool Size=2;Application Name=" + name);
        await store.InitAsync(CancellationToken.None);

        // Many requests at once: a pool larger than the one named would open a connection for each of them.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(() => store.ReportAsync(1, "c" + i, "C", 1, i, CancellationToken.None))));

        // c0 has the lowest score of 40, so rank 40 shows that the reports which waited for a
        // connection were stored too.
        Assert.Equal(40, (await store.ListAsync(1, "c0", 1, 1, CancellationToken.None)).UserRank);
        await using var c = new Npgsql.NpgsqlConnection(Stores.PostgresConnection);
        await c.OpenAsync();
        await using var count = new Npgsql.NpgsqlCommand("SELECT count(*) FROM pg_stat_activity WHERE application_name = @name", c);
        count.Parameters.AddWithValue("name", name);
        // PostgreSQL returns count(*) as a bigint, hence the cast to long. The lower bound of 1
        // relies on the pool keeping idle connections open, and shows that the name filter matched
        // something.
        Assert.InRange((long)(await count.ExecuteScalarAsync())!, 1, 2);
    }
}
