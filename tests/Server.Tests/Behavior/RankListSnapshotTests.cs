/*
 * Checks that a rank list and the asker's own rank come from one consistent view of the scores,
 * against each store in Stores.All. Three writer tasks keep reporting through the same store while
 * the test reads the list 50 times and compares the two answers. Differences are collected and
 * asserted only after the writers have stopped.
 */
using PuffServer.Storage;
using Server.Tests.Support;
using Xunit;

namespace Server.Tests.Behavior;

public sealed class RankListSnapshotTests : IDisposable
{
    private readonly TempDir data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task A_list_read_while_scores_arrive_places_the_asker_where_its_own_list_shows_it(string kind)
    {
        if (kind == "postgres") Stores.DropTables();
        await using SqlRankStore store = kind == "postgres"
            ? new PostgresRankStore(Stores.PostgresConnection!)
            : new SqliteRankStore("Data Source=" + Path.Combine(data.Path, "stats.db"));
        await store.InitAsync(CancellationToken.None);
        await store.ReportAsync(1, "me", "Me", 1, 0.5f, CancellationToken.None);

        // Players with better scores keep arriving while the asker reads the list again and again.
        using var stop = new CancellationTokenSource();
        var writers = Enumerable.Range(0, 3).Select(w => Task.Run(async () =>
        {
            // Scores start at 1, above the asker's 0.5, so each new machine pushes "me" down one
            // place.
            for (int i = 0; !stop.IsCancellationRequested; i++)
                await store.ReportAsync(1, $"w{w}-{i}", "W", 1, 1 + i, CancellationToken.None);
        })).ToArray();
        var mismatches = new List<string>();
        try
        {
            for (int read = 0; read < 50; read++)
            {
                var answer = await store.ListAsync(1, "me", 1, 100_000, CancellationToken.None);
                // FindIndex gives -1 when "me" is missing, so shown becomes 0 and cannot pass for
                // a real place.
                int shown = answer.List.FindIndex(e => e.Machine == "me") + 1;
                if (shown != answer.UserRank) mismatches.Add($"read {read}: rank {answer.UserRank}, shown at {shown} of {answer.List.Count}");
            }
        }
        finally
        {
            stop.Cancel();
            await Task.WhenAll(writers);
        }
        Assert.Empty(mismatches);
    }
}
