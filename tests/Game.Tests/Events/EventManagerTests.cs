/*
 * Pins down how the process-wide event bus treats handlers and payloads: calling order,
 * duplicates, removal, nested posts, throwing handlers and the end of a payload's life. xUnit
 * builds a new instance for each test, so key, calls and registered start fresh every time.
 * Handlers append a text to calls, which lets one assertion check who ran, in what order and with
 * what payload. Handlers put under key go through Register or are added to registered by hand,
 * unless the test removes them itself, so that Dispose leaves nothing on the bus.
 */
using Engine;
using Xunit;

namespace Game.Tests.Events;

public sealed class EventManagerTests : IDisposable
{
    // The bus is process-wide; every test uses keys of its own.
    private readonly string key = "test-" + Guid.NewGuid().ToString("N");
    private readonly List<string> calls = new();
    private readonly List<Action<EventMessageArgs?>> registered = new();
    /// <summary>
    /// Console output is a global switch, so its value is saved here before the constructor turns
    /// it off, and Dispose puts it back.
    /// </summary>
    private readonly bool consoleWas = Log.ConsoleEnabled;

    public EventManagerTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        // A test may have removed some of these already; that does no harm, as removing an unknown
        // handler is silent.
        foreach (var h in registered) EventManager.UnRegisterEvent(key, h);
        Log.ConsoleEnabled = consoleWas;
    }

    /// <summary>
    /// Gives handlers a target object: delegates made from one instance's OnEvent compare equal,
    /// while those of two instances do not.
    /// </summary>
    private sealed class Listener(List<string> calls, string name)
    {
        public EventMessageArgs? Seen;

        public void OnEvent(EventMessageArgs? args)
        {
            Seen = args;
            // The text has to be built during the call, because the payload is dead once the post
            // returns. A null payload and a missing "n" both read as "null"; Seen tells them
            // apart.
            calls.Add(name + ":" + (args?.GetMessage("n") ?? "null"));
        }
    }

    private void Register(Action<EventMessageArgs?> handler)
    {
        registered.Add(handler);
        EventManager.RegisterEvent(key, handler);
    }

    /// <summary>
    /// The payload belongs to the post it is given to, which disposes it; one that is not posted
    /// has to be disposed by its user.
    /// </summary>
    private static EventMessageArgs Payload(object n)
    {
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("n", n);
        return args;
    }

    [Fact]
    public void The_same_member_registered_twice_through_separate_delegates_is_called_once()
    {
        var a = new Listener(calls, "a");
        Register(a.OnEvent);
        // A second delegate object with the same target and method equals the first, so the bus
        // must compare by equality; by reference, calls would hold "a:1" twice.
        Register(new Action<EventMessageArgs?>(a.OnEvent));

        EventManager.PostEvent(key, Payload(1));

        Assert.Equal(new[] { "a:1" }, calls);
        Assert.Equal(1, EventManager.HandlerCount(key));
    }

    [Fact]
    public void Handlers_run_in_registration_order_and_the_same_method_of_another_target_counts_apart()
    {
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        // b goes in first, although a was created first, so only registration order can give "b:2"
        // before "a:2".
        Register(b.OnEvent);
        Register(a.OnEvent);

        EventManager.PostEvent(key, Payload(2));

        Assert.Equal(new[] { "b:2", "a:2" }, calls);
    }

    [Fact]
    public void Removing_the_only_handler_removes_the_key()
    {
        var a = new Listener(calls, "a");
        EventManager.RegisterEvent(key, a.OnEvent);

        // A newly made delegate is enough to remove the handler, as it equals the registered one.
        // The post that follows finds no handlers and must do nothing.
        EventManager.UnRegisterEvent(key, new Action<EventMessageArgs?>(a.OnEvent));
        EventManager.PostEvent(key, null);

        Assert.False(EventManager.HasEvent(key));
        Assert.Empty(calls);
        // Unknown key and unknown handler are silent.
        EventManager.UnRegisterEvent(key, a.OnEvent);
        EventManager.UnRegisterEvent("never-registered-" + key, a.OnEvent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_payload_is_dead_after_its_post_whether_or_not_anyone_listened(bool listened)
    {
        var a = new Listener(calls, "a");
        if (listened) Register(a.OnEvent);
        var args = Payload(3);

        EventManager.PostEvent(key, args);

        Assert.False(args.IsAlive);
        // "a:3" shows that the payload was still readable inside the handler, though it is dead by
        // now.
        Assert.Equal(listened ? new[] { "a:3" } : Array.Empty<string>(), calls);
    }

    [Fact]
    public void A_null_payload_reaches_handlers_as_null()
    {
        var a = new Listener(calls, "a");
        Register(a.OnEvent);

        EventManager.PostEvent(key, null);

        Assert.Equal(new[] { "a:null" }, calls);
        Assert.Null(a.Seen);
    }

    [Fact]
    public void Changes_made_during_a_post_apply_to_later_posts_only()
    {
        var late = new Listener(calls, "late");
        Action<EventMessageArgs?> second = _ => calls.Add("second");
        Action<EventMessageArgs?> first = _ =>
        {
            calls.Add("first");
            // The first post still calls second, already removed, and not late, already added. The
            // second post gives "first" and "late:null"; there these two calls change nothing,
            // since second is gone and late is a duplicate.
            EventManager.UnRegisterEvent(key, second);
            EventManager.RegisterEvent(key, late.OnEvent);
        };
        Register(first);
        Register(second);
        // late is registered from inside a handler, past Register, so it is listed for clean-up by
        // hand.
        registered.Add(late.OnEvent);

        EventManager.PostEvent(key, null);
        EventManager.PostEvent(key, null);

        Assert.Equal(new[] { "first", "second", "first", "late:null" }, calls);
    }

    [Fact]
    public void A_nested_post_is_dispatched_and_disposed_before_the_outer_post_goes_on()
    {
        string inner = key + "-inner";
        var innerArgs = Payload("in");
        Action<EventMessageArgs?> onInner = args => calls.Add("inner:" + args!.GetMessage("n"));
        // Dispose only clears handlers under key, so this one, under another key, is removed by
        // the test itself.
        EventManager.RegisterEvent(inner, onInner);
        Register(args =>
        {
            // The post is synchronous: when it returns, innerArgs has been read and disposed,
            // while the outer args can still be read on the next line.
            EventManager.PostEvent(inner, innerArgs);
            calls.Add("outer:" + args!.GetMessage("n") + " innerAlive=" + innerArgs.IsAlive);
        });

        EventManager.PostEvent(key, Payload("out"));
        EventManager.UnRegisterEvent(inner, onInner);

        Assert.Equal(new[] { "inner:in", "outer:out innerAlive=False" }, calls);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_rest_still_run()
    {
        using var log = new LogCapture();
        var b = new Listener(calls, "b");
        // The throwing handler is registered first, so b running at all proves that the dispatch
        // went on after it.
        Register(_ => throw new InvalidOperationException("boom"));
        Register(b.OnEvent);
        var args = Payload(4);

        EventManager.PostEvent(key, args);

        Assert.Equal(new[] { "b:4" }, calls);
        Assert.False(args.IsAlive);
        Assert.Contains(log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Payload_reads_replaces_and_removes_by_exact_key()
    {
        using var args = new EventMessageArgs();
        args.AddOrReplaceMessage("npc", 1);
        args.AddOrReplaceMessage("npc", 2);
        args.AddOrReplaceMessage("ui", null);

        Assert.Equal(2, args.GetMessage("npc"));
        Assert.Equal(2, args.GetMessage<int>("npc"));
        Assert.Null(args.GetMessage("NPC"));
        Assert.Null(args.GetMessage("ui"));
        // The stored value is an int; asking for it as a string gives null, not a cast exception.
        Assert.Null(args.GetMessage<string>("npc"));

        args.RemoveMessage("npc");
        args.RemoveMessage("absent");
        Assert.Null(args.GetMessage("npc"));
    }

    [Fact]
    public void Payloads_joined_by_CopyMessage_share_one_dictionary()
    {
        var a = Payload(5);
        var b = new EventMessageArgs();

        b.CopyMessage(a);
        // Written through a after the copy, yet visible in b, which a copy of the entries would
        // not show.
        a.AddOrReplaceMessage("x", "shared");
        Assert.Equal("shared", b.GetMessage("x"));

        a.Dispose();
        Assert.Null(b.GetMessage("n")); // emptied through a, still usable as b
        b.Dispose();
    }

    [Fact]
    public void Using_a_dead_payload_logs_an_error_and_does_nothing()
    {
        using var log = new LogCapture();
        var args = Payload(6);
        // Nobody listens on this key; the post serves only to end the payload's life.
        EventManager.PostEvent(key, args);

        args.AddOrReplaceMessage("n", 7);
        Assert.Null(args.GetMessage("n"));
        args.RemoveMessage("n");
        new EventMessageArgs().CopyMessage(args);

        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        // One error for each of the four uses above: add, get, remove, and copying from the dead
        // payload into a live one.
        Assert.Equal(4, errors.Length);
        Assert.All(errors, e => Assert.StartsWith("EventMessageArgs.", e));
    }
}
