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
        Assert.Equal([20006u, 20007u, 20008u], mgr.callBackLiseners.Keys.Order());
        first.Dispose();
        Assert.Empty(mgr.callBackLiseners);

        using var second = new RankConnect(1, "1", () => mgr);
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
        rank.afterGetResult += _ => Bug();
        rank.afterGetResult += _ => heard++;
        rank.changeCountry += _ => Bug();
        rank.changeCountry += _ => heard++;
        rank.changeNickName += _ => Bug();
        rank.changeNickName += _ => heard++;

        rank.SendQuest(RankType.Score);
        net.RunUntil(() => heard == 1);

        Assert.True(log.Contains("listener bug"));
    }
}
