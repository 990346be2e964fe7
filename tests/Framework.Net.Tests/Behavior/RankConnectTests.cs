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
}
