/*
 * Drives the ranking messages of a running server over HTTP: 20005 reports a score, 20006 asks for
 * a list, 20007 sets a country and 20008 a nickname. Tests taking a store name run once per entry
 * in Stores.All, so the stores must agree on order, ties, defaults and persistence. Each test
 * starts a RunningServer on its own temporary folder, sends its reports first and then reads the
 * JSON of a list answer. The server must be disposed before the folder is deleted, which the using
 * declarations inside the tests ensure.
 */
using System.Text.Json;
using Server.Tests.Support;
using Xunit;

namespace Server.Tests.Behavior;

public sealed class RankingTests : IDisposable
{
    private readonly TempDir data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Formats the number with the invariant culture, because a comma culture would turn 200.5 into
    /// 200,5 and break the JSON. Names go in unescaped, so callers must pass text without quotes or
    /// backslashes.
    /// </summary>
    private static string Report(string machine, string nick, int type, float num) =>
        $"{{\"KindID\":1,\"Machine\":\"{machine}\",\"NickName\":\"{nick}\",\"RankType\":{type},\"Num\":{num.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}";

    /// <summary>
    /// The list request spells its field rankType with a small r, unlike the RankType of a score
    /// report.
    /// </summary>
    private static string Quest(string machine, int type) => $"{{\"KindID\":1,\"Machine\":\"{machine}\",\"rankType\":{type}}}";

    [Theory]
    [MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task The_best_score_per_machine_is_kept_and_listed_highest_first_with_the_askers_own_place(string store)
    {
        using var server = new RunningServer(store, data.Path);
        Assert.Equal(200, (await server.Send("20005", Report("m1", "Ann", 1, 100))).Status);
        // A lower score after a higher one must not replace it: m1 stays at 100, while m2 below
        // rises from 150 to 300.
        await server.Send("20005", Report("m1", "Ann", 1, 80));
        await server.Send("20005", Report("m2", "Bo", 1, 150));
        await server.Send("20005", Report("m2", "Bo", 1, 300));
        await server.Send("20005", Report("m3", "Cy", 1, 200.5f));
        await server.Send("20005", Report("m3", "Cy", 2, 7));
        await server.Send("20005", Report("m4", " ", 1, 5)); // no name of its own: listed as the game's default "1"
        await server.Send("20005", "{\"KindID\":2,\"Machine\":\"other-game\",\"NickName\":\"O\",\"RankType\":1,\"Num\":999}"); // another game's ranking
        // Renaming after the score was reported shows that the list takes the name held for the
        // machine now: m3 reported as "Cy" must be listed as "Cleo".
        await server.Send("20008", "{\"KindID\":1,\"Machine\":\"m3\",\"NickName\":\"Cleo\"}");
        await server.Send("20007", "{\"KindID\":1,\"Machine\":\"m3\",\"CountryID\":44}");

        var (status, id, json) = await server.Send("20006", Quest("m3", 1));

        Assert.Equal((200, 20006u), (status, id));
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var rows = root.GetProperty("list").EnumerateArray()
            .Select(e => (e.GetProperty("Rank").GetInt32(), e.GetProperty("Machine").GetString(), e.GetProperty("NickName").GetString(), e.GetProperty("Num").GetSingle(), e.GetProperty("CountryID").GetInt32()))
            .ToArray();
        // Country 1 stands for the machines that sent none, and only m3 has 44. The 999 of kind 2
        // is absent, and so is the 7 that m3 reported under rank type 2.
        Assert.Equal([(1, "m2", "Bo", 300f, 1), (2, "m3", "Cleo", 200.5f, 44), (3, "m1", "Ann", 100f, 1), (4, "m4", "1", 5f, 1)], rows);
        Assert.Equal(2, root.GetProperty("UserRank").GetInt32());
        Assert.Equal("Cleo", root.GetProperty("UserNickName").GetString());
        Assert.Equal(200.5f, root.GetProperty("UserNum").GetSingle());
        Assert.Equal(44, root.GetProperty("UserCountryID").GetInt32());
        Assert.Equal(1, root.GetProperty("RankType").GetInt32());
        // Compares the names as a sequence, so a changed property order fails as well as a missing
        // or added property.
        Assert.Equal(["list", "UserRank", "UserNickName", "UserNum", "UserCountryID", "RankType"], root.EnumerateObject().Select(p => p.Name));

        // A machine the server has never heard of sees the list, no place, and the game's default name and country.
        using var stranger = JsonDocument.Parse((await server.Send("20006", Quest("m-new", 1))).Json);
        Assert.Equal(4, stranger.RootElement.GetProperty("list").GetArrayLength());
        // Rank 0 means not placed, since real places start at 1.
        Assert.Equal((0, "1", 0f, 1), (stranger.RootElement.GetProperty("UserRank").GetInt32(), stranger.RootElement.GetProperty("UserNickName").GetString(),
            stranger.RootElement.GetProperty("UserNum").GetSingle(), stranger.RootElement.GetProperty("UserCountryID").GetInt32()));

        // The second rank type is a ranking of its own.
        using var other = JsonDocument.Parse((await server.Send("20006", Quest("m3", 2))).Json);
        Assert.Equal(["m3"], other.RootElement.GetProperty("list").EnumerateArray().Select(e => e.GetProperty("Machine").GetString()));
        Assert.Equal((1, 7f, 2), (other.RootElement.GetProperty("UserRank").GetInt32(), other.RootElement.GetProperty("UserNum").GetSingle(), other.RootElement.GetProperty("RankType").GetInt32()));
    }

    [Theory]
    [MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Nickname_and_country_are_held_per_machine_and_the_answer_says_what_is_held(string store)
    {
        using var server = new RunningServer(store, data.Path);

        var nick = await server.Send("20008", "{\"KindID\":1,\"Machine\":\"m9\",\"NickName\":\"  Zed\\u0007 the very long name  \"}");
        var country = await server.Send("20007", "{\"KindID\":1,\"Machine\":\"m9\",\"CountryID\":44}");
        var list = await server.Send("20006", Quest("m9", 1));

        // The name is trimmed, loses its control character and is cut to 16 characters: "Zed the
        // very long name" becomes "Zed the very lon". The answer carries the stored form, not the
        // one sent.
        Assert.Equal((200, 20008u, "{\"KindID\":1,\"Machine\":\"m9\",\"NickName\":\"Zed the very lon\"}"), nick);
        Assert.Equal((200, 20007u, "{\"KindID\":1,\"Machine\":\"m9\",\"CountryID\":44}"), country);
        using var doc = JsonDocument.Parse(list.Json);
        Assert.Equal(0, doc.RootElement.GetProperty("UserRank").GetInt32()); // no score yet
        Assert.Equal("Zed the very lon", doc.RootElement.GetProperty("UserNickName").GetString());
        Assert.Equal(44, doc.RootElement.GetProperty("UserCountryID").GetInt32());
    }

    [Theory]
    [MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task A_long_ranking_lists_the_top_entries_and_still_places_the_last_player(string store)
    {
        // With a list of 5 and 8 players, the asker falls outside the list, so its rank cannot be
        // found by searching the listed rows.
        using var server = new RunningServer(store, data.Path, o => o.ListSize = 5);
        for (int i = 0; i < 8; i++) await server.Send("20005", Report("p" + i, "n" + i, 1, 10 * i));

        using var doc = JsonDocument.Parse((await server.Send("20006", Quest("p0", 1))).Json);

        Assert.Equal(["p7", "p6", "p5", "p4", "p3"], doc.RootElement.GetProperty("list").EnumerateArray().Select(e => e.GetProperty("Machine").GetString()));
        // p0 has score 0 and the seven others have 10 to 70, which makes its place 8.
        Assert.Equal(8, doc.RootElement.GetProperty("UserRank").GetInt32());
    }

    [Theory]
    [MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Equal_scores_are_placed_by_machine_id_and_the_askers_own_rank_agrees_with_the_list(string store)
    {
        using var server = new RunningServer(store, data.Path);
        // The machines report in an order that differs from the expected one, so a list in order
        // of arrival would fail.
        foreach (var m in new[] { "tb", "tc", "ta" }) await server.Send("20005", Report(m, m, 1, 50));

        using var doc = JsonDocument.Parse((await server.Send("20006", Quest("tb", 1))).Json);

        Assert.Equal(["ta", "tb", "tc"], doc.RootElement.GetProperty("list").EnumerateArray().Select(e => e.GetProperty("Machine").GetString()));
        // Only "ta" sorts before "tb" at the same score, so the rank is 2. Counting only higher
        // scores would give 1.
        Assert.Equal(2, doc.RootElement.GetProperty("UserRank").GetInt32());
    }

    [Theory]
    [MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task A_restart_keeps_every_score_and_name(string store)
    {
        // The first server is disposed at the end of this block, before the second opens the same
        // storage. Its successor gets the same folder, and fresh: false keeps the PostgreSQL
        // tables from being dropped.
        using (var first = new RunningServer(store, data.Path))
        {
            for (int i = 0; i < 20; i++) await first.Send("20005", Report("r" + i, "N" + i, 1, i));
            await first.Send("20008", "{\"KindID\":1,\"Machine\":\"r3\",\"NickName\":\"Kept\"}");
        }
        using var second = new RunningServer(store, data.Path, fresh: false);

        using var doc = JsonDocument.Parse((await second.Send("20006", Quest("r3", 1))).Json);

        // Scores run from 0 to 19 and r3 has 3. The 16 machines with 4 to 19 stand above it, so
        // its place is 17.
        Assert.Equal(17, doc.RootElement.GetProperty("UserRank").GetInt32());
        Assert.Equal("Kept", doc.RootElement.GetProperty("UserNickName").GetString());
        // ListSize is left unset here, so 10 of the 20 players is the default length.
        Assert.Equal(10, doc.RootElement.GetProperty("list").GetArrayLength());
    }

    [Theory]
    [MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task A_burst_of_players_reporting_at_once_is_stored_in_full(string store)
    {
        using var server = new RunningServer(store, data.Path, o => o.ListSize = 1);

        // More requests at once than the database takes connections: each waits for its turn.
        var answers = await Task.WhenAll(Enumerable.Range(0, 600).Select(i => server.Send("20005", Report("b" + i, "B", 1, i))));

        Assert.All(answers, a => Assert.Equal(200, a.Status));
        // Log lines begin with their level name, so this catches errors that were logged although
        // the client got a 200.
        Assert.DoesNotContain(server.Log, l => l.StartsWith("Error"));
        using var doc = JsonDocument.Parse((await server.Send("20006", Quest("b0", 1))).Json);
        // The rank counts the stored rows even though the list holds one entry: b0 has the lowest
        // score of 600, so place 600 means that no report was lost.
        Assert.Equal(600, doc.RootElement.GetProperty("UserRank").GetInt32());
        Assert.Equal("b599", doc.RootElement.GetProperty("list")[0].GetProperty("Machine").GetString());
    }

    [PostgresFact]
    public async Task The_postgres_store_is_reachable_for_this_run()
    {
        using var server = new RunningServer("postgres", data.Path);
        Assert.Equal(200, (await server.Send("20005", Report("pg", "P", 1, 1))).Status);
        // The log line proves which store was in use; the 200 alone would also come from a server
        // running on SQLite.
        Assert.Contains(server.Log, l => l.Contains("storage: postgres"));
    }
}
