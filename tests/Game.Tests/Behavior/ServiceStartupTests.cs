/*
 * Checks that starting the game creates its services, that GameConst builds their addresses, and
 * that the message client is pumped before the ad centre in each frame. The statistics address is
 * a static setting, so tests that change it save the old value and restore it in a finally block.
 * The pump test forces a network failure and follows it through both pumps by frame number.
 */
using System.Net;
using System.Net.Sockets;
using IC.Adjust;
using IC.Analytics;
using TovBasic.AD;
using TovBasic.Common;

namespace Game.Tests.Behavior;

public class ServiceStartupTests
{
    [Fact]
    public void TheRootCreatesTheServicesAndTheAdCentreServesTheShippedRules()
    {
        using var game = new GameHarness().Start();
        var main = game.Main;
        Assert.Equal(GameConst.GameDataUrl, main.NetMgr.url);
        Assert.NotNull(main.ConfigMgr);
        Assert.Equal((1, "1"), (main.RankConnect.countryID, main.RankConnect.nickName));
        Assert.Same(main.ICMgr, EngineObject.FindObjectOfType<InformationCollection.ICMgr>());
        // Assert.Collection fixes both the number and the order of the collectors.
        Assert.Collection(main.ICMgr.ICBases, b => Assert.IsType<AdjustMgr>(b), b => Assert.IsType<FacebookAnalyticsMgr>(b));
        Assert.Equal(new[] { 1, 2, 3, 4 }, main.ADCenter.Rules.Select(r => r.Id));
        Assert.IsType<ADMgr_EXTypeAD>(Assert.Single(main.ADCenter.ADMgrs));
        // The ranking client registered its answers with the message client made before it.
        Assert.True(main.NetMgr.callBackLiseners.Count >= 3);
    }

    [Fact]
    public void GameConstFormatsTheRuleFileAddressOnceAndTheStatisticsAddressFollowsItsSetting()
    {
        var first = GameConst.ADCfgUrl;
        // Same compares references: the second read must return the stored array and not format a
        // new one.
        Assert.Same(first, GameConst.ADCfgUrl);
        Assert.EndsWith("/Config/1/1/ADRuleCfg_Android.json", Assert.Single(first));
        Assert.Equal(1, GameConst.Platfrom);
        Assert.Equal((int)PlatformID.Google, GameConst.Platfrom);
        var before = GameConst.StatisticsBase;
        try
        {
            // The base ends in a slash, and the result must still have just one before the path.
            GameConst.StatisticsBase = "http://example.test:81/";
            Assert.Equal("http://example.test:81/GameStatic.asmx/GameStaticData", GameConst.GameDataUrl);
        }
        finally { GameConst.StatisticsBase = before; }
    }

    [Fact]
    public void EachFrameTheMessageClientIsPumpedBeforeTheAdCentre()
    {
        var before = GameConst.StatisticsBase;
        GameConst.StatisticsBase = "http://127.0.0.1:" + ClosedPort();
        try
        {
            using var game = new GameHarness().Start();
            var seen = new List<(string What, int Frame)>();
            // A failed rank request reaches its listener inside the message client's pump; a result an
            // SDK thread posts right then must still be run by the ad centre's pump in the same frame.
            game.Main.NetMgr.ResisterErrorListener(_ =>
            {
                seen.Add(("net", Time.FrameCount));
                var t = new Thread(() => MSynchronizationContext.Instance.Post(_ => seen.Add(("ad", Time.FrameCount)), null));
                t.Start();
                // Join makes sure the post is queued before the listener returns, so the ad
                // centre's pump can find it in this very frame.
                t.Join();
            });
            game.Main.RankConnect.SendQuest(RankType.Score);
            // Stepped frames may run faster than a real connection fails, so after 1200 of them
            // WaitReal goes on with short sleeps for up to 15 s.
            Assert.True(game.StepUntil(() => seen.Count >= 2, 60 * 20) || WaitReal(game, () => seen.Count >= 2));
            Assert.Equal("net", seen[0].What);
            // With the pumps the other way round, the posted result would wait for the next frame
            // and carry a higher number.
            Assert.Equal(("ad", seen[0].Frame), seen[1]);
        }
        finally { GameConst.StatisticsBase = before; }
    }

    private static bool WaitReal(GameHarness game, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < 15)
        {
            game.Step();
            Thread.Sleep(2);
        }
        // Asks once more, so a result that came in with the last step still counts.
        return done();
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system choose a free port; once the listener stops, a connection to it
        // is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
