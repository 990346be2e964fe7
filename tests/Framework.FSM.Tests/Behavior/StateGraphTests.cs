/*
 * Checks how a StateMachine picks its first state, tests transitions and orders its calls within a
 * tick. States made with Journaled write their enter, exit and update calls to the fixture's
 * Journal; Tick clears that list, steps one frame and returns what was written, so an expected
 * array is the exact order of calls in one tick. States and transitions are added first, then
 * MachineStart enters the graph, and from then on frames drive it. A switch happens before the
 * update call of the state that was current when the tick began.
 */
using TovBasic.FSM;
using Xunit;

namespace Framework.FSM.Tests.Behavior;

public sealed class StateGraphTests : GraphFixture
{
    [Fact]
    public void The_first_state_added_is_the_default_and_start_enters_it_from_none()
    {
        // A StateMachine is a state too, so its own handlers are journaled and come before those
        // of the state it enters.
        var m = Journaled(new StateMachine("game"));
        var a = Journaled("a");
        m.AddState(a);
        m.AddState(Journaled("b"));

        m.MachineStart();

        Assert.Same(a, m.Default);
        Assert.Same(a, m.Current);
        Assert.Same(m, a.Parent);
        Assert.Equal(new[] { "enter game (none)", "enter a (none)" }, Journal);
        Assert.Equal(new[] { "update game", "update a" }, Tick());
    }

    [Fact]
    public void Of_two_true_transitions_only_the_first_added_fires()
    {
        var m = new StateMachine("m");
        State a = Journaled("a"), b = Journaled("b"), c = Journaled("c");
        foreach (var s in new[] { a, b, c }) m.AddState(s);
        // The transition to c is added first although b joined the graph before c: the order of
        // the transitions decides, not that of the states.
        a.AddTransition(new Transition(a, c, () => true));
        a.AddTransition(new Transition(a, b, () => true));
        m.MachineStart();

        var tick = Tick();

        Assert.Same(c, m.Current);
        // The state left during the tick still gets its update call in that tick; the new one from the next.
        Assert.Equal(new[] { "exit a (c)", "enter c (a)", "update a" }, tick);
        Assert.Equal(new[] { "update c" }, Tick());
    }

    [Fact]
    public void A_state_made_current_before_start_is_entered_instead_of_the_default()
    {
        var m = new StateMachine("m");
        State a = Journaled("a"), b = Journaled("b");
        m.AddState(a);
        m.AddState(b);
        // Setting Current before the start only records the choice; the journal shows b entered
        // once, by MachineStart, and a not at all.
        m.Current = b;

        m.MachineStart();

        Assert.Same(b, m.Current);
        Assert.Equal(new[] { "enter b (none)" }, Journal);
    }

    [Fact]
    public void A_false_transition_is_passed_over_for_the_next_true_one()
    {
        var m = new StateMachine("m");
        State a = Journaled("a"), b = Journaled("b"), c = Journaled("c");
        foreach (var s in new[] { a, b, c }) m.AddState(s);
        a.AddTransition(new Transition(a, b, () => false));
        a.AddTransition(new Transition(a, c, () => true));
        m.MachineStart();

        Assert.Equal(new[] { "exit a (c)", "enter c (a)", "update a" }, Tick());
        Assert.Equal(new[] { "update c" }, Tick()); // c has no transitions: every one is tested and none fires
        Assert.Same(c, m.Current);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// A false first transition hides a true second one, hence 0 entries. A true first one fires in
    /// each of the 3 frames, even when alarm is already current, hence 3.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 3)]
    [InlineData(true, true, 3)]
    public void Only_the_first_any_state_transition_is_tested_and_a_true_one_re_enters_every_tick(bool first, bool second, int entries)
    {
        var m = new StateMachine("m");
        State a = Journaled("a"), alarm = Journaled("alarm");
        m.AddState(a);
        m.AddState(alarm);
        m.AddAnyStateTransition(new Transition(a, alarm, () => first));
        m.AddAnyStateTransition(new Transition(a, alarm, () => second));
        m.MachineStart();

        // Drops the entry from the start. The loop uses W.Step because Tick would clear the
        // journal each frame and lose the running count.
        Journal.Clear();
        for (int i = 0; i < 3; i++) W.Step();

        // The name in brackets comes from the transition's own From, so it stays a on the second
        // and third entry, when alarm is the state being left.
        Assert.Equal(entries, Journal.Count(j => j == "enter alarm (a)"));
    }

    [Fact]
    public void A_current_transition_and_an_any_state_transition_both_fire_in_one_tick()
    {
        var m = new StateMachine("m");
        State a = Journaled("a"), b = Journaled("b"), hurt = Journaled("hurt");
        foreach (var s in new[] { a, b, hurt }) m.AddState(s);
        bool hit = false;
        a.AddTransition(new Transition(a, b, () => true));
        // From is b because the transition of the current state goes first: by the time this one
        // is tested in the same tick, the graph has moved from a to b.
        m.AddAnyStateTransition(new Transition(b, hurt, () => hit));
        m.MachineStart();
        hit = true;

        var tick = Tick();

        Assert.Equal(new[] { "exit a (b)", "enter b (a)", "exit b (hurt)", "enter hurt (b)", "update a" }, tick);
        Assert.Same(hurt, m.Current);
    }

    /// <summary>
    /// b is current, so removing it does nothing. a is removed and loses its Parent, yet Default
    /// still refers to it. One removal is enough although a was added twice, so the second add was
    /// ignored, as was the null.
    /// </summary>
    [Fact]
    public void RemoveState_leaves_the_current_state_and_the_default_alone()
    {
        var m = new StateMachine("m");
        State a = new("a"), b = new("b");
        m.AddState(a);
        m.AddState(b);
        m.AddState(a);
        m.AddState(null!);
        m.Current = b;

        m.RemoveState(b);
        m.RemoveState(a);

        Assert.Equal(new IState[] { b }, m.AllStates);
        Assert.Same(a, m.Default);
        Assert.Null(a.Parent);
    }

    [Fact]
    public void A_nested_graph_switches_only_while_its_parent_is_in_it()
    {
        var parent = new StateMachine("parent");
        var inner = Journaled(new StateMachine("inner"));
        inner.OnStateUpdate = null; // a graph's own work is its states'
        var rest = Journaled("rest");
        State x = Journaled("x"), y = Journaled("y");
        inner.AddState(x);
        inner.AddState(y);
        // GetBool gives a nullable bool, so a missing parameter matches neither "is true" nor "is
        // false". The condition runs only when tested, so adding the parameters further down,
        // before the start, is early enough.
        x.AddTransition(new Transition(x, y, () => P.GetBool("go") is true));
        parent.AddState(inner);
        parent.AddState(rest);
        inner.AddTransition(new Transition(inner, rest, () => P.GetBool("leave") is true));
        rest.AddTransition(new Transition(rest, inner, () => P.GetBool("leave") is false));
        P.AddBool("go", false);
        P.AddBool("leave", false);
        parent.MachineStart();
        // The inner graph needs its own start, since the parent's start only enters it as a state.
        // That is why "enter inner (none)" appears twice, and x is entered only by the second
        // call.
        inner.MachineStart();
        Assert.Equal(new[] { "enter inner (none)", "enter inner (none)", "enter x (none)" }, Journal);

        P.SetBool("leave", true);
        Assert.Equal(new[] { "exit inner (rest)", "enter rest (inner)", "update x" }, Tick());
        P.SetBool("go", true);
        // x keeps getting updates while the parent is in rest; only the inner graph's transition
        // checks stop, so go being true has no effect yet.
        Assert.Equal(new[] { "update x", "update rest" }, Tick());
        Assert.Same(x, inner.Current); // its checks are off the tick while the parent is elsewhere

        P.SetBool("leave", false);
        Assert.Equal(new[] { "exit rest (inner)", "enter inner (rest)", "update x", "update rest" }, Tick());
        // Re-entering inner put its check back behind x's update in the tick list, so x is updated
        // first and the switch follows. y gets its first update in the next tick.
        Assert.Equal(new[] { "update x", "exit x (y)", "enter y (x)" }, Tick());
        Assert.Same(y, inner.Current);
    }

    [Fact]
    public void A_second_start_is_warned_and_subscribes_nothing_more()
    {
        var m = new StateMachine("m");
        m.AddState(new State("a"));
        m.MachineStart();
        // Counted after the first start, so any rise would come from the second one.
        int handlers = StateUpdate.Instance!.HandlerCount;

        m.MachineStart();

        Assert.Equal(handlers, StateUpdate.Instance.HandlerCount);
        Assert.Contains("FSM: m was started already", Log.Warnings);
    }

    [Theory]
    [InlineData(false)] // a transition of the current state
    [InlineData(true)]  // an any-state transition
    public void A_transition_removed_from_a_running_graph_fires_no_more_and_the_next_one_is_tested_instead(bool anyState)
    {
        var m = new StateMachine("m");
        State a = Journaled("a"), b = Journaled("b"), c = Journaled("c");
        foreach (var s in new[] { a, b, c }) m.AddState(s);
        var toB = new Transition(a, b, () => true);
        var toC = new Transition(a, c, () => true);
        // Both lists offer the same add and remove, so the steps below run unchanged against
        // either one.
        Action<ITransition> add = anyState ? m.AddAnyStateTransition : a.AddTransition;
        Action<ITransition> remove = anyState ? m.RemoveAnyStateTransition : a.RemoveTransition;
        add(toB);
        add(toC);
        m.MachineStart();

        remove(toB);
        remove(toB); // gone already
        remove(null!);

        // toC has to move up to first place, which matters most for the any-state list, where only
        // the first entry is tested.
        Assert.Equal(new ITransition[] { toC }, anyState ? m.AnyStateTransitions : a.StateTransitions);
        Assert.Contains("enter c (a)", Tick());
        Assert.Same(c, m.Current);
        Assert.DoesNotContain(Journal, j => j.StartsWith("enter b", StringComparison.Ordinal));
    }
}
