using System.Text;
using Engine;
using Framework.Net.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.Net.Tests.Behavior;

public sealed class NetMgrTests : PumpedNetMgr
{
    /// <summary>
    /// The two numbers are combined into one id on the wire: 2 and 5 travel as 20005.
    /// </summary>
    [MessageID(2, 5)]
    private sealed class Report : JsonMessage
    {
        public int KindID = 1;
        public string Name = "a";
    }

    [MessageID(2, 6)]
    private sealed class Ask : JsonMessage
    {
        public int N;
    }

    /// <summary>
    /// Carries no MessageID on purpose, for the test of refused messages.
    /// </summary>
    private sealed class NoId : JsonMessage
    {
        public int N = 1;
    }

    // A message of another kind whose body comes out as none.
    [MessageID(2, 9)]
    private sealed class Bodiless : IMessage
    {
        /// <summary>
        /// Null, not an empty array, so the sender has to cope with a missing body.
        /// </summary>
        public void ToData(out byte[] d) => d = null!;
        public void FromData(byte[] d) { }
    }

    [Fact]
    public void A_one_way_send_posts_the_substituted_json_to_the_url_with_the_combined_id_and_reports_nothing()
    {
        // A failing status, to show that even a failed one-way send does not reach the error
        // listeners.
        server.Answer = (_, _) => (500, [], 0);
        int errors = 0;
        mgr.ResisterErrorListener(_ => errors++);
        int live = HttpRequest.LiveCount;

        mgr.Send(new Report { Name = "zoë" });
        net.RunUntil(() => server.Received.Count == 1);
        // Waits until the request is fully finished, so an error report would have had its chance
        // before the count is checked.
        net.RunUntil(() => HttpRequest.LiveCount == live, 5, "the one-way request being released");

        Assert.True(server.Received.TryDequeue(out var got));
        Assert.Equal("20005", got.UrlId);
        Assert.Equal("{\"KindID\":1,\"Name\":\"zo\\u00EB\"}", Encoding.UTF8.GetString(got.Body));
        Assert.Equal(0, errors);
        Assert.Empty(mgr.webchannel.ssPool);
    }

    [Fact]
    public void A_message_without_body_bytes_goes_out_as_a_post_with_an_empty_body_both_ways()
    {
        mgr.Send(new Bodiless());
        mgr.Quest(new Bodiless());
        net.RunUntil(() => server.Received.Count == 2);

        Assert.All(server.Received, r => Assert.Equal(("20009", 0), (r.UrlId, r.Body.Length)));
    }

    [Fact]
    public void An_answer_goes_to_the_listener_of_the_id_it_carries_not_the_url_id()
    {
        // The question goes out as 20006 but the answer carries 20007, so only the listener for 2
        // and 7 may hear it.
        server.Answer = (_, _) => (200, ChannelStandIn.Frame(20007, "0123456789"), 0);
        byte[]? at6 = null, at7 = null;
        int calls7 = 0;
        mgr.RegisterListener(2, 6, d => at6 = d);
        mgr.RegisterListener(2, 7, d => { at7 = d; calls7++; });

        mgr.Quest(new Ask());
        net.RunUntil(() => calls7 > 0);
        // Pumps a little longer, so that a second delivery of the same answer would show up in
        // calls7.
        net.RunFor(0.05);

        Assert.Null(at6);
        Assert.Equal(1, calls7);
        Assert.Equal("0123456789"u8.ToArray(), at7);
    }

    [Theory]
    [InlineData(20006u, 20006u, true)]   // an answer of just the id: the listener gets no body
    [InlineData(20008u, 20006u, false)]  // an id nobody listens to: dropped
    public void An_answer_without_body_or_without_listener(uint answerId, uint listenId, bool called)
    {
        server.Answer = (_, _) => (200, ChannelStandIn.Frame(answerId, ""), 0);
        bool heard = false;
        // Starts non-null, so a null afterwards proves that the listener was handed null.
        byte[]? body = [1];
        // Takes the combined id apart again, because listeners register with the two halves: 20006
        // becomes 2 and 6.
        mgr.RegisterListener(listenId / NetMgr.MAINNUM, listenId % NetMgr.MAINNUM, d => { heard = true; body = d; });
        using var log = new LogCapture(quiet: true);

        mgr.Quest(new Ask());
        // An emptied pool is the sign that the answer was handled, which also works for the row
        // where no listener is called.
        net.RunUntil(() => mgr.webchannel.ssPool.Count == 0);

        Assert.Equal(called, heard);
        if (called) Assert.Null(body);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void Two_answers_finished_before_one_pump_are_handed_over_in_start_order()
    {
        // The first request is answered later than the second; both are done before the client looks.
        server.Answer = (_, body) => Encoding.UTF8.GetString(body).Contains("\"N\":1")
            ? (200, ChannelStandIn.Frame(20006, "first"), 300)
            : (200, ChannelStandIn.Frame(20006, "second"), 0);
        var order = new List<string>();
        mgr.RegisterListener(2, 6, d => order.Add(Encoding.UTF8.GetString(d!)));
        // Takes the manager's update out of the loop, so both requests can finish without either
        // being handed over; the single OnUpdate below then meets two finished sessions at once.
        net.Pump.Tick = null;

        mgr.Quest(new Ask { N = 1 });
        mgr.Quest(new Ask { N = 2 });
        net.RunUntil(() => mgr.webchannel.ssPool.TrueForAll(s => s.request!.IsDone));
        mgr.OnUpdate();

        Assert.Equal(["first", "second"], order);
        Assert.Empty(mgr.webchannel.ssPool);
    }

    [Theory]
    [InlineData(503, 0, 5.0, "HTTP 503")]
    [InlineData(200, 2000, 0.3, "timeout")]
    public void A_failed_quest_reaches_every_error_listener_in_order_and_no_answer_listener(int status, int delay, double timeout, string expected)
    {
        server.Answer = (_, _) => (status, ChannelStandIn.Frame(20006, "{}"), delay);
        // Must be set before Quest. In the second row the server waits 2000 ms against a limit of
        // 0.3 seconds, so the timeout comes first.
        mgr.webchannel.QuestTimeout = timeout;
        var heard = new List<string>();
        bool answered = false;
        using var log = new LogCapture(quiet: true);
        mgr.RegisterListener(2, 6, _ => answered = true);
        mgr.ResisterErrorListener(e => heard.Add("A:" + e));
        // Sits between A and B, so B is heard only if each listener's exception is caught
        // separately.
        mgr.ResisterErrorListener(_ => throw new InvalidOperationException("listener bug"));
        mgr.ResisterErrorListener(e => heard.Add("B:" + e));

        mgr.Quest(new Ask());
        net.RunUntil(() => heard.Count == 2);

        Assert.StartsWith("A:", heard[0]);
        // Cuts off the "A:" and "B:" marks, leaving the error text, which must be the same for
        // both.
        Assert.Equal(heard[0][2..], heard[1][2..]);
        Assert.Contains(expected, heard[0]);
        Assert.False(answered);
        Assert.True(log.Contains("listener bug")); // the throwing one is logged; the one after it still heard
    }

    [Fact]
    public void Clear_with_a_quest_in_flight_calls_nothing_and_keeps_the_error_listeners()
    {
        server.Answer = (_, _) => (200, ChannelStandIn.Frame(20006, "{}"), 300);
        bool answered = false;
        int errors = 0;
        mgr.RegisterListener(2, 6, _ => answered = true);
        mgr.ResisterErrorListener(_ => errors++);

        mgr.Quest(new Ask());
        // Makes sure that the quest has reached the server and is waiting there when Clear is
        // called.
        net.RunUntil(() => server.Received.Count == 1);
        // Fetched before Clear, which empties the pool and would leave no way to reach the
        // request.
        var inFlight = mgr.webchannel.ssPool[0].request!;
        mgr.Clear();
        Assert.Empty(mgr.webchannel.ssPool);
        Assert.True(inFlight.IsDisposed); // aborted, not left to run out
        // Twice the server's delay of 300 ms, so an answer that was not cancelled would have
        // arrived by now.
        net.RunFor(0.6);

        Assert.False(answered);
        Assert.Equal(0, errors);
        Assert.Empty(mgr.webchannel.ssPool);
        Assert.Empty(mgr.callBackLiseners);
        // Clear drops the answer listeners, but the error listeners outlive it.
        Assert.NotNull(mgr.ErrorCall);
    }

    [Fact]
    public void A_second_listener_for_an_id_is_refused_and_the_first_stays()
    {
        server.Answer = (_, _) => (200, ChannelStandIn.Frame(20006, "x"), 0);
        var heard = new List<string>();
        // If the null were stored, the id would count as taken and "first" would be refused below.
        mgr.RegisterListener(2, 6, null!); // takes no id
        mgr.RegisterListener(2, 6, _ => heard.Add("first"));
        using var log = new LogCapture(quiet: true);
        XDebug.SetLogActive(LogHelper.Net);
        try { mgr.RegisterListener(2, 6, _ => heard.Add("second")); }
        finally { XDebug.SetLogActive(0); }

        mgr.Quest(new Ask());
        net.RunUntil(() => heard.Count > 0);

        Assert.Equal(["first"], heard);
        Assert.Contains(log.Lines, l => l.Message.Contains("Registered Listener:2_6_"));
    }

    [Fact]
    public void Error_listeners_are_removed_by_target_and_function()
    {
        server.Answer = (_, _) => (500, [], 0);
        var heard = new List<string>();
        Action<string> a = _ => heard.Add("a");
        Action<string> b = _ => heard.Add("b");
        mgr.ResisterErrorListener(a);
        mgr.ResisterErrorListener(b);
        // The list is now a, b, a. Removing a takes the last match, as Delegate.Remove does, and
        // leaves a, b; removing the first match would give b, a and fail the final check.
        mgr.ResisterErrorListener(a);
        mgr.UnResisterErrorListener(a);

        mgr.Quest(new Ask());
        net.RunUntil(() => heard.Count >= 2);

        Assert.Equal(["a", "b"], heard);
    }

    [Theory]
    [InlineData(false, "has no MessageIDAttribute")]
    [InlineData(true, "NetMgr: no message given; nothing sent")]
    public void A_message_class_without_an_id_or_no_message_is_refused_with_a_log_line_and_nothing_goes_out(bool none, string line)
    {
        using var log = new LogCapture(quiet: true);
        IMessage message = none ? null! : new NoId();

        mgr.Send(message);
        mgr.Quest(message);
        // Nothing can be waited for here, so the loop runs briefly to let a wrongly sent request
        // reach the server.
        net.RunFor(0.1);

        Assert.Empty(server.Received);
        Assert.Empty(mgr.webchannel.ssPool);
        // Two lines, one from Send and one from Quest.
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains(line)));
    }
}
