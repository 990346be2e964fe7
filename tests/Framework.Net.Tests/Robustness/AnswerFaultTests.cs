using Framework.Net.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.Net.Tests.Robustness;

public sealed class AnswerFaultTests : PumpedNetMgr
{
    public AnswerFaultTests() => XDebug.SetLogActive(LogHelper.Net);

    public override void Dispose()
    {
        // The log switch is static and would otherwise stay on for later tests.
        XDebug.SetLogActive(0);
        base.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void An_answer_shorter_than_an_id_is_dropped_with_a_line_under_net(int length)
    {
        // An id takes four bytes, so 3 is the longest answer that is still too short, and 0 is the
        // empty body.
        server.Answer = (_, _) => (200, new byte[length], 0);
        bool heard = false;
        mgr.RegisterListener(2, 6, _ => heard = true);
        using var log = new LogCapture(quiet: true);

        mgr.Quest(new PlayerRankDataQuest(1));
        net.RunUntil(() => mgr.webchannel.ssPool.Count == 0);

        Assert.False(heard);
        Assert.Contains(log.Lines, l => l.Message.Contains("an answer of " + length + " bytes carries no message id"));
        Assert.DoesNotContain(log.Lines, l => l.Level == Engine.LogLevel.Exception);
    }

    [Fact]
    public void A_listener_given_bytes_that_are_not_its_json_logs_and_the_frames_go_on()
    {
        // Valid JSON under the right id, but with a number where the list belongs, so the fault
        // shows up only in the listener's parsing.
        server.Answer = (_, _) => (200, ChannelStandIn.Frame(20006, "{\"list\": 5}"), 0);
        using var rank = new RankConnect(1, "1", () => mgr);
        int lists = 0;
        rank.afterGetResult = _ => lists++;
        using var log = new LogCapture(quiet: true);

        rank.SendQuest(RankType.Score);
        net.RunUntil(() => mgr.webchannel.ssPool.Count == 0);
        // Counted after the bad answer was handled, so a rise shows that frames still run.
        int frames = net.Pump.Frames;
        net.RunFor(0.05);

        Assert.Equal(0, lists);
        Assert.True(net.Pump.Frames > frames);
        Assert.Contains(log.Lines, l => l.Message.Contains("are no GameRankList"));
        Assert.DoesNotContain(log.Lines, l => l.Level == Engine.LogLevel.Exception);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_answer_still_reaches_it()
    {
        server.Answer = (_, _) => (200, ChannelStandIn.Frame(20006, "{}"), 0);
        int calls = 0;
        mgr.RegisterListener(2, 6, _ =>
        {
            // The count goes up before the throw, so the failed call is included in the two
            // expected below.
            if (++calls == 1) throw new InvalidOperationException("listener bug");
        });
        using var log = new LogCapture(quiet: true);

        mgr.Quest(new PlayerRankDataQuest(1));
        mgr.Quest(new PlayerRankDataQuest(1));
        net.RunUntil(() => mgr.webchannel.ssPool.Count == 0);

        Assert.Equal(2, calls);
        Assert.Single(log.Lines, l => l.Level == Engine.LogLevel.Exception && l.Message.Contains("listener bug"));
    }
}
