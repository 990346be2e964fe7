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
        var stores = Enumerable.Range(0, 6).Select(_ => new PostgresRankStore(Stores.PostgresConnection!)).ToArray();
        try
        {
            // Each start creates the tables if they are missing; starting together must not trip over one another.
            await Task.WhenAll(stores.Select(s => Task.Run(() => s.InitAsync(CancellationToken.None))));
            for (int i = 0; i < stores.Length; i++)
                await stores[i].ReportAsync(1, "s" + i, "S" + i, 1, i, CancellationToken.None);

            var list = await stores[0].ListAsync(1, "s5", 1, 10, CancellationToken.None);

            Assert.Equal(["s5", "s4", "s3", "s2", "s1", "s0"], list.List.Select(e => e.Machine));
            Assert.Equal(1, list.UserRank);
        }
        finally
        {
            foreach (var s in stores) await s.DisposeAsync();
        }
    }
}
