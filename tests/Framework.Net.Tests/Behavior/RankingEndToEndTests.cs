/*
 * Sends nicknames, countries and scores from a RankConnect through a NetMgr to a StatServer over
 * loopback HTTP, and checks what comes back through the callbacks. The constructor ties
 * mgr.OnUpdate to the frame pump, so a test sets its callbacks, sends, and then runs frames until
 * the callback or error it expects has come. xUnit builds a new instance for each test, so tests
 * share neither server nor client.
 */
using Framework.Net.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.Net.Tests.Behavior;

/// <summary>The real client against the real server, both ends written apart from each other.</summary>
public sealed class RankingEndToEndTests : IDisposable
{
    private readonly NetLoop net = new();
    private readonly StatServer server = new();
    private readonly NetMgr mgr;
    private readonly RankConnect rank;

    public RankingEndToEndTests()
    {
        mgr = new NetMgr(server.StatUrl);
        net.Pump.Tick = mgr.OnUpdate;
        rank = new RankConnect(1, "1", () => mgr);
    }

    public void Dispose()
    {
        // The client side lets go first, while the server is normally still up.
        rank.Dispose();
        mgr.Clear();
        server.Dispose();
    }

    [Fact]
    public void A_reported_score_comes_back_in_the_rank_list_with_the_confirmed_nickname_and_country()
    {
        var names = new List<string>();
        var countries = new List<int>();
        GameRankList? got = null;
        rank.changeNickName = names.Add;
        rank.changeCountry = countries.Add;
        rank.afterGetResult = l => got = l;

        rank.SendNickname("  Pip\u0007 Puffington the Third ");
        Assert.Equal("  Pip\u0007 Puffington the Third ", rank.nickName); // set at once, before the server answers
        rank.SendCountryID(44);
        // Both confirmations are awaited before a score goes out, so the later rank entry can
        // carry the name and the country.
        net.RunUntil(() => names.Count == 1 && countries.Count == 1);
        rank.SendRequest(840f, RankType.Score);
        rank.SendRequest(420f, RankType.Score); // lower: the best one stays
        // No callback here tells when a score has arrived, so a fixed wait keeps the quest from
        // overtaking the two reports.
        net.RunFor(0.3);
        rank.SendQuest(RankType.Score);
        net.RunUntil(() => got is not null);

        // The bell character and outer spaces go, then the text is cut to 16 characters: "Pip
        // Puffington the Third" ends after the "t" of "the".
        Assert.Equal(["Pip Puffington t"], names); // the server's cleaned form replaces the local one
        Assert.Equal("Pip Puffington t", rank.nickName);
        Assert.Equal([44], countries);
        Assert.Equal((1, "Pip Puffington t", 840f, 44, (int)RankType.Score), (got!.UserRank, got.UserNickName, got.UserNum, got.UserCountryID, got.RankType));
        var me = Assert.Single(got.list!);
        Assert.Equal((1, CommonTool.GetMachineID(), 840f), (me.Rank, me.Machine, me.Num));
    }

    [Fact]
    public void A_refused_request_reaches_the_error_listeners_and_the_optimistic_nickname_stays()
    {
        var errors = new List<string>();
        mgr.ResisterErrorListener(errors.Add);
        int confirmed = 0;
        rank.changeNickName = _ => confirmed++;

        rank.SendNickname(" \u0001 "); // nothing printable: the server refuses it
        net.RunUntil(() => errors.Count == 1);

        Assert.Contains("HTTP 400", errors[0]);
        Assert.Equal(0, confirmed);
        // Only a confirmation replaces the local name, and none came.
        Assert.Equal(" \u0001 ", rank.nickName);
    }

    [Fact]
    public void With_the_server_gone_a_quest_fails_to_the_error_listeners_and_frames_go_on()
    {
        // Stopped before the quest, so the request finds no listener and fails without an HTTP
        // status.
        server.Dispose();
        var errors = new List<string>();
        mgr.ResisterErrorListener(errors.Add);
        bool answered = false;
        rank.afterGetResult = _ => answered = true;

        rank.SendQuest(RankType.Score);
        net.RunUntil(() => errors.Count == 1);

        Assert.Contains("network error", errors[0]);
        Assert.False(answered);
    }
}
