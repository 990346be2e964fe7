using Framework.Net.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.Net.Tests.Behavior;

public sealed class RankConnectTests : PumpedNetMgr
{
    [Fact]
    public void A_disposed_client_frees_its_three_ids_so_the_next_client_hears_the_answers()
    {
        var first = new RankConnect(1, "1", () => mgr);
        // Sorted because a key collection promises no useful order.
        Assert.Equal([20006u, 20007u, 20008u], mgr.callBackLiseners.Keys.Order());
        first.Dispose();
        Assert.Empty(mgr.callBackLiseners);

        using var second = new RankConnect(1, "1", () => mgr);
        first.Dispose(); // a second dispose must not take the ids the next client holds now
        Assert.Equal(3, mgr.callBackLiseners.Count);
        // The server confirms 49 although 44 was sent, so the local value and the confirmed one
        // can be told apart.
        server.Answer = (_, _) => (200, ChannelStandIn.Frame(20007, "{\"CountryID\":49}"), 0);
        var heard = new List<int>();
        second.changeCountry = heard.Add;
        second.SendCountryID(44);
        Assert.Equal(44, second.countryID); // held at once, before the server answers
        net.RunUntil(() => heard.Count == 1);

        Assert.Equal([49], heard);
        Assert.Equal(49, second.countryID);
    }

    [Theory]
    [InlineData(20007u, "")]
    [InlineData(20007u, "not json")]
    [InlineData(20008u, "")]
    [InlineData(20008u, "not json")]
    [InlineData(20008u, "{\"CountryID\":49}")] // no nickname in it
    public void An_empty_or_unreadable_confirmation_keeps_the_value_set_and_tells_nobody(uint id, string json)
    {
        server.Answer = (_, _) => (200, ChannelStandIn.Frame(id, json), 0);
        using var rank = new RankConnect(1, "1", () => mgr);
        int told = 0;
        // Both callbacks share one counter, so it stays 0 only if neither is raised.
        rank.changeCountry = _ => told++;
        rank.changeNickName = _ => told++;
        using var log = new LogCapture(quiet: true);

        // Sends the request that belongs to the answer in this row, so the value that has to
        // survive is one this test has set.
        if (id == 20007u) rank.SendCountryID(44);
        else rank.SendNickname("zed");
        net.RunUntil(() => mgr.webchannel.ssPool.Count == 0);

        if (id == 20007u) Assert.Equal(44, rank.countryID);
        else Assert.Equal("zed", rank.nickName);
        Assert.Equal(0, told);
        // A bad body has to be handled as a normal case, not by an exception caught further up.
        Assert.DoesNotContain(log.Lines, l => l.Level == Engine.LogLevel.Exception);
    }

    [Fact]
    public void Without_a_message_client_nothing_is_sent_the_values_are_still_set_and_nothing_throws()
    {
        // The expected line belongs to the Net category, so that category has to be switched on
        // first.
        XDebug.SetLogActive(LogHelper.Net);
        try
        {
            using var log = new LogCapture(quiet: true);
            // The function returns null, so creating, sending and disposing must each manage
            // without a manager.
            var rank = new RankConnect(3, "old", static () => null);
            rank.SendRequest(10f, RankType.Score);
            rank.SendQuest(RankType.Star);
            rank.SendCountryID(44);
            rank.SendNickname("zed");
            rank.Dispose();
            // Leaves time for a request to arrive, so the empty list afterwards means something.
            net.RunFor(0.1);

            Assert.Equal((44, "zed"), (rank.countryID, rank.nickName));
            Assert.Empty(server.Received);
            Assert.Contains(log.Lines, l => l.Message.Contains("RankConnect: no message client; nothing sent"));
        }
        finally { XDebug.SetLogActive(0); }
    }

    [Theory]
    [InlineData(20006u, "{}")]
    [InlineData(20007u, "{\"CountryID\":49}")]
    [InlineData(20008u, "{\"NickName\":\"zed\"}")]
    public void A_throwing_listener_of_an_answer_is_logged_and_the_listeners_after_it_still_hear(uint id, string body)
    {
        // The id the answer carries picks the listener, whatever was asked.
        server.Answer = (_, _) => (200, ChannelStandIn.Frame(id, body), 0);
        using var rank = new RankConnect(1, "1", () => mgr);
        using var log = new LogCapture(quiet: true);
        int heard = 0;
        static void Bug() => throw new InvalidOperationException("listener bug");
        // For each event the faulty listener is added first, so the counter behind it moves only
        // when the exception does not stop the rest.
        rank.afterGetResult += _ => Bug();
        rank.afterGetResult += _ => heard++;
        rank.changeCountry += _ => Bug();
        rank.changeCountry += _ => heard++;
        rank.changeNickName += _ => Bug();
        rank.changeNickName += _ => heard++;

        rank.SendQuest(RankType.Score);
        // One answer raises one of the three events, so heard reaches 1 whichever row is running.
        net.RunUntil(() => heard == 1);

        Assert.True(log.Contains("listener bug"));
    }
}
